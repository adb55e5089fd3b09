using System;
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>Rays, sweeps and overlaps through the engine's tree of shapes, with masks, triggers and a tree to leave out.</summary>
    public sealed partial class PhysicsWorld
    {
        // the one query running now: filters read these instead of allocating a closure per call
        private int queryMask;
        private bool queryTriggers;
        private Transform queryIgnore;
        private readonly List<RaycastHit> allHits = new List<RaycastHit>();
        private readonly List<IDynamicTreeProxy> candidates = new List<IDynamicTreeProxy>();
        private JVector queryOrigin, queryDirection;
        private DynamicTree.RayCastFilterPre rayPre;
        private DynamicTree.RayCastFilterPost rayPost, rayCollect;
        private DynamicTree.SweepCastFilterPre sweepPre;
        private DynamicTree.SweepCastFilterPost sweepPost;

        private static bool Wanted(Collider c, int mask, bool triggers, Transform ignoreTree)
        {
            if ((mask & (1 << c.gameObject.layer)) == 0) return false;
            if (c.isTrigger && !triggers) return false;
            if (ignoreTree != null && c.transform.IsChildOf(ignoreTree)) return false;
            return true;
        }

        private bool WantedProxy(IDynamicTreeProxy p) => p is IColliderShape s && Wanted(s.Owner, queryMask, queryTriggers, queryIgnore);

        private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers;

        private void BeginQuery(int mask, QueryTriggerInteraction q, Transform ignoreTree)
        {
            SyncTransforms(false);
            queryMask = mask;
            queryTriggers = HitsTriggers(q);
            queryIgnore = ignoreTree;
            rayPre ??= WantedProxy;
            // a ray that starts inside a shape does not see it, as rays from inside never do
            rayPost ??= r => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;
            rayCollect ??= r =>
            {
                if (rayPost(r)) allHits.Add(Hit(r.Entity, queryOrigin.V() + queryDirection.V() * r.Lambda, r.Normal.V(), r.Lambda));
                return false; // keep looking: every hit is wanted
            };
            sweepPre ??= WantedProxy;
            sweepPost ??= r => r.Lambda > 0f; // starting in touch is no hit, as for rays
        }

        private static RaycastHit Hit(IDynamicTreeProxy p, Vector3 point, Vector3 normal, float distance) =>
            RaycastHit.Make(((IColliderShape)p).Owner, point, normal, distance);

        private static float Reach(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e7f;

        internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit, Transform ignoreTree)
        {
            hit = default;
            if (direction.sqrMagnitude < 1e-12f || !(maxDistance > 0f)) return false;
            BeginQuery(mask, q, ignoreTree);
            var dir = direction.normalized;
            if (!engine.DynamicTree.RayCast(origin.J(), dir.J(), Reach(maxDistance), rayPre, rayPost, out var proxy, out var n, out float lambda)) return false;
            hit = Hit(proxy, origin + dir * lambda, n.V(), lambda);
            return true;
        }

        internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
        {
            if (direction.sqrMagnitude < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
            BeginQuery(mask, q, null);
            var dir = direction.normalized;
            queryOrigin = origin.J(); queryDirection = dir.J();
            allHits.Clear();
            engine.DynamicTree.RayCast(queryOrigin, queryDirection, Reach(maxDistance), rayPre, rayCollect, out _, out _, out _);
            allHits.Sort((x, y) => x.distance.CompareTo(y.distance));
            return allHits.ToArray();
        }

        internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
        {
            hit = default;
            if (direction.sqrMagnitude < 1e-12f || !(maxDistance > 0f)) return false;
            if (!(radius > 0f)) return Raycast(origin, direction, maxDistance, mask, q, out hit, null);
            BeginQuery(mask, q, null);
            var dir = direction.normalized;
            var o = origin.J(); var d = dir.J();
            if (!engine.DynamicTree.SweepCastSphere(radius, in o, in d, Reach(maxDistance), sweepPre, sweepPost, out var proxy, out _, out var onHit, out var n, out float lambda)) return false;
            var normal = n.V();
            if (Vector3.Dot(normal, dir) > 0f) normal = -normal; // facing back at the sweep, as a ray's normal does
            hit = Hit(proxy, onHit.V(), normal.normalized, lambda);
            return true;
        }

        internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q)
        {
            BeginQuery(mask, q, null);
            float r = MathF.Max(0f, radius);
            var list = new List<Collider>();
            Candidates(new Bounds(center, Vector3.one * (2f * r)));
            var pos = center.J();
            var turn = JQuaternion.Identity;
            foreach (var p in candidates)
            {
                if (!WantedProxy(p)) continue;
                var c = ((IColliderShape)p).Owner;
                var shape = c.jshape;
                var at = c.holder.Position; var rot = c.holder.Orientation;
                bool touches;
                if (r > 0f)
                {
                    var sphere = SupportPrimitives.CreateSphere(r);
                    touches = NarrowPhase.Overlap(in sphere, in shape, in turn, in rot, in pos, in at);
                }
                else
                {
                    var point = SupportPrimitives.CreatePoint();
                    touches = NarrowPhase.Overlap(in point, in shape, in turn, in rot, in pos, in at);
                }
                if (touches) list.Add(c);
            }
            return list.ToArray();
        }

        /// <summary>Shapes whose boxes meet a box, into <see cref="candidates"/>.</summary>
        private void Candidates(Bounds box)
        {
            candidates.Clear();
            var jb = new JBoundingBox(box.min.J(), box.max.J());
            engine.DynamicTree.Query(candidates, in jb);
            // the tree keeps its boxes a little wide; the shapes' own boxes decide
            int kept = 0;
            for (int i = 0; i < candidates.Count; i++)
            {
                var wb = candidates[i].WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in wb, in jb)) candidates[kept++] = candidates[i];
            }
            candidates.RemoveRange(kept, candidates.Count - kept);
        }

        /// <summary>Colliders (wanted by the mask and the trigger rule) whose boxes meet a box.</summary>
        internal void Gather(Bounds box, int mask, bool triggers, Transform ignoreTree, List<Collider> into)
        {
            SyncTransforms(false);
            Candidates(box);
            foreach (var p in candidates)
                if (p is IColliderShape s && Wanted(s.Owner, mask, triggers, ignoreTree)) into.Add(s.Owner);
        }

        /// <summary>
        /// The deepest point between a capsule and a placed collider when they overlap, else the nearest points
        /// when they are closer than the margin. The overlap test and the distance each cost a fraction of the
        /// engine's combined signed-distance call, and movers mostly meet the first case.
        /// </summary>
        internal static bool CapsuleContact(in WorldShape capsule, Collider c, float margin, out ContactData contact)
        {
            contact = default;
            var shape = c.jshape;
            if (shape == null) return false;
            var cap = SupportPrimitives.CreateCapsule(MathF.Max(1e-4f, capsule.radius), capsule.HalfLength);
            var posA = capsule.center.J(); var rotA = capsule.Orientation.J();
            var posB = c.holder.Position; var rotB = c.holder.Orientation;
            if (NarrowPhase.MprEpa(in cap, in shape, in rotA, in rotB, in posA, in posB, out _, out var deepB, out var normal, out float penetration, DeepOverlap))
            {
                contact = new ContactData { point = deepB.V(), normal = normal.V(), separation = -penetration };
                return true;
            }
            if (margin <= 0f) return false;
            if (!NarrowPhase.Distance(in cap, in shape, in rotA, in rotB, in posA, in posB, out _, out var nearB, out var towards, out float distance)) return false;
            if (distance > margin) return false;
            contact = new ContactData { point = nearB.V(), normal = towards.V(), separation = distance };
            return true;
        }

        /// <summary>
        /// Overlaps deeper than this are refined by the engine's slower exact search; a mover pushes itself out a
        /// little at a time anyway, and between rounded shapes the quick estimate is already close.
        /// </summary>
        private const float DeepOverlap = 0.25f;

        /// <summary>The box the engine keeps for a placed collider.</summary>
        internal static Bounds PlacedBounds(Collider c)
        {
            var b = c.jshape.WorldBoundingBox;
            var box = new Bounds();
            box.SetMinMax(b.Min.V(), b.Max.V());
            return box;
        }
    }
}
