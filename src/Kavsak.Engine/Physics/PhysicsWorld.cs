/*
 * Keeps moving colliders in a sweep list and the rest in a static grid, and uses both to find
 * contact pairs and to answer ray, sphere and overlap queries. FixedStep re-reads the transforms,
 * builds candidate pairs, filters them through HandlePair into the solver or the contact events,
 * then moves the bodies and dispatches the events. Queries sync at most once per frame, test boxes
 * first and exact shapes after. Registration decides which structure holds a collider, and Rebind
 * moves it across when its body changes. The scratch lists and the query stamp are shared, so
 * steps and queries must not overlap.
 */
using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>
    /// The physics of one world: bodies, colliders, joints and wheels, stepped at the fixed rate.
    /// A step gathers forces, integrates velocities, finds and solves contacts and joints, moves the
    /// bodies and then tells scripts about contacts and triggers that began, lasted or ended.
    /// </summary>
    public sealed class PhysicsWorld : IFrameSystem
    {
        public int Order => 0;
        public Vector3 gravity = new Vector3(0f, -9.81f, 0f);
        public bool queriesHitTriggers = true;
        public int solverIterations = 10;
        /// <summary>Contacts are kept from this distance on, so fast bodies slow before they touch.</summary>
        public float contactOffset = 0.02f;

        /// <summary>
        /// Bit b of entry a is set while layers a and b collide. IgnoreLayerCollision writes both
        /// entries, which keeps the table symmetric, so LayersCollide may read either side.
        /// </summary>
        private readonly int[] layerMasks = new int[32];
        private readonly HashSet<long> ignoredPairs = new HashSet<long>();
        internal readonly StaticGrid statics = new StaticGrid();
        internal readonly SweepAndPrune movers = new SweepAndPrune();
        internal readonly List<Rigidbody> bodies = new List<Rigidbody>();
        internal readonly List<HingeJoint> joints = new List<HingeJoint>();
        internal readonly List<WheelCollider> wheels = new List<WheelCollider>();
        /// <summary>
        /// The same colliders as in the grid, kept as a plain list so SyncTransforms can walk them
        /// and look for moved ones.
        /// </summary>
        private readonly List<Collider> staticList = new List<Collider>();
        private int nextId = 1;
        /// <summary>
        /// Raised for each grid query. A collider can be listed in several cells, and a matching
        /// queryStamp tells a ray walk that it has been tested already.
        /// </summary>
        private int stamp;
        /// <summary>
        /// Set when a body is added or removed, so the costly search for each collider's parent
        /// body waits for the next sync and runs once for a batch of changes.
        /// </summary>
        private bool bodiesChanged = true;
        /// <summary>
        /// Frame of the last sync. An unforced sync in the same frame returns at once.
        /// </summary>
        private int syncedFrame = -1;
        private int stepCount;
        internal readonly ContactSolver solver = new ContactSolver();
        private readonly ContactEvents events = new ContactEvents();

        // scratch lists reused every step
        private readonly List<(Collider, Collider)> pairs = new List<(Collider, Collider)>();
        /// <summary>
        /// Used by both FixedStep and Gather, which clear it first. Gather must therefore not be
        /// called while a loop over this list is running.
        /// </summary>
        private readonly List<Collider> found = new List<Collider>();
        private readonly List<ContactData> contactScratch = new List<ContactData>();
        private readonly HashSet<long> joinedPairs = new HashSet<long>();
        private readonly List<Collider> rebind = new List<Collider>();

        public PhysicsWorld()
        {
            // All 32 bits set: each layer collides with each other layer until told otherwise.
            for (int i = 0; i < 32; i++) layerMasks[i] = ~0;
        }

        public int BodyCount => bodies.Count;
        public int StaticCount => statics.Count;

        // ---- layers ----

        public void IgnoreLayerCollision(int a, int b, bool ignore)
        {
            // Checked before shifting, because C# uses only the low five bits of the shift count:
            // 1 << 33 equals 1 << 1, so layer 33 would silently change layer 1.
            if (a < 0 || a > 31 || b < 0 || b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
            // Ignoring 8 and 9 clears bit 9 in entry 8 and bit 8 in entry 9.
            if (ignore) { layerMasks[a] &= ~(1 << b); layerMasks[b] &= ~(1 << a); }
            else { layerMasks[a] |= 1 << b; layerMasks[b] |= 1 << a; }
        }

        /// <summary>The layers a layer collides with, as a mask.</summary>
        public int CollisionMaskOf(int layer) => layerMasks[layer & 31];

        /// <summary>
        /// Layers wrap here instead of throwing, so 32 reads as layer 0.
        /// </summary>
        public bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1 << (b & 31))) != 0;

        public void IgnoreCollision(Collider a, Collider b, bool ignore)
        {
            if (a == null || b == null) return;
            long k = PairKey(a, b);
            if (ignore) ignoredPairs.Add(k); else ignoredPairs.Remove(k);
        }

        private static long PairKey(Collider a, Collider b)
        {
            // The smaller id fills the upper 32 bits and the larger the lower, so the order of the
            // arguments does not matter: ids 5 and 9 give 21474836489 either way. The uint cast
            // stops a negative id from spreading its sign over the upper half.
            int x = a.GetInstanceID(), y = b.GetInstanceID();
            return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
        }

        internal bool PairAllowed(Collider a, Collider b) =>
            LayersCollide(a.gameObject.layer, b.gameObject.layer) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b)));

        // ---- registration ----

        internal void AddCollider(Collider c)
        {
            // Registering twice would put the collider into the lists twice, so a second call does
            // nothing.
            if (c.registered) return;
            c.registered = true;
            c.id = nextId++;
            // The body is found before Place, which reads it to choose between the mover list and
            // the grid.
            c.body = c.GetComponentInParent<Rigidbody>();
            c.Refresh();
            Place(c);
            if (c is WheelCollider w) wheels.Add(w);
        }

        private void Place(Collider c)
        {
            // The choice is stored because Unplace later relies on it to find the right structure.
            // It may change only while the collider is in neither.
            c.isMover = c.body != null || c is CharacterController;
            // A collider that is not solid enters neither structure, so pairs and queries do not
            // meet it.
            if (!c.IsSolid) return;
            if (c.isMover) movers.Add(c);
            else { statics.Insert(c); staticList.Add(c); }
        }

        private void Unplace(Collider c)
        {
            // Goes by the stored isMover, not by the current body, so it has to run before Place
            // sets a new value.
            if (!c.IsSolid) return;
            if (c.isMover) movers.Remove(c);
            else { statics.Remove(c); staticList.Remove(c); }
        }

        internal void RemoveCollider(Collider c)
        {
            if (!c.registered) return;
            Unplace(c);
            c.registered = false;
            if (c is WheelCollider w) wheels.Remove(w);
            // bodies resting on it must notice it is gone
            foreach (var b in bodies) if (b.sleeping && b.boundsCache.Intersects(c.shape.bounds)) b.WakeUp();
            events.Forget(c);
        }

        internal void AddBody(Rigidbody b)
        {
            if (bodies.Contains(b)) return;
            bodies.Add(b);
            // Colliders already registered under this body still point at their old one; the flag
            // below makes the next sync rebind them.
            b.ResetSolverPose();
            bodiesChanged = true;
        }

        internal void RemoveBody(Rigidbody b)
        {
            if (bodies.Remove(b)) bodiesChanged = true;
        }

        internal void AddJoint(HingeJoint j) { if (!joints.Contains(j)) joints.Add(j); }
        internal void RemoveJoint(HingeJoint j) => joints.Remove(j);

        // ---- keeping shapes in step with transforms ----

        /// <summary>Re-reads every transform when asked to or once per frame before a query.</summary>
        internal void SyncTransforms(bool force)
        {
            // FixedStep forces a sync, while queries pass false and share one per frame. A
            // transform moved after that sync is seen by queries only after the next one.
            int frame = World.Current.Clock.frameCount;
            if (!force && frame == syncedFrame) return;
            syncedFrame = frame;
            if (bodiesChanged)
            {
                bodiesChanged = false;
                // a body came or went: every collider may belong to another body now
                foreach (var c in movers.items.ToArray()) Rebind(c);
                // Rebind takes colliders out of these lists and adds them to others, so the loops
                // run over copies.
                foreach (var c in staticList.ToArray()) Rebind(c);
                foreach (var w in wheels) w.body = w.GetComponentInParent<Rigidbody>();
            }
            // Colliders that need another body are only collected here and rebound after both
            // loops, because rebinding changes the lists being indexed.
            rebind.Clear();
            for (int i = 0; i < movers.items.Count; i++)
            {
                var c = movers.items[i];
                // a collider may have been moved under another body (or out from under one) by reparenting
                if (force && !(c is CharacterController) && c.GetComponentInParent<Rigidbody>() != c.body) rebind.Add(c);
                c.Refresh();
            }
            for (int i = 0; i < staticList.Count; i++)
            {
                var c = staticList[i];
                var m = c.transform.localToWorldMatrix;
                // An unmoved static costs only this comparison and keeps its place in the grid.
                if (SameMatrix(m, c.syncedMatrix)) continue;
                // A static that now sits under a body becomes a mover, so it is left to Rebind
                // rather than put back into the grid.
                if (c.GetComponentInParent<Rigidbody>() != null) { rebind.Add(c); continue; }
                // Taken out before its shape changes and inserted again afterwards, so that its
                // cells match its new bounds.
                statics.Remove(c);
                c.Refresh();
                statics.Insert(c);
            }
            foreach (var c in rebind) Rebind(c);
            foreach (var w in wheels) w.Refresh();
        }

        private void Rebind(Collider c)
        {
            var body = c.GetComponentInParent<Rigidbody>();
            bool mover = body != null || c is CharacterController;
            // Nothing is touched while both the body and the kind of storage stay the same, which
            // is the usual case.
            if (body == c.body && mover == c.isMover) return;
            // The order matters: leave the old structure while isMover still names it, then change
            // the body and shape, then let Place choose again.
            Unplace(c);
            c.body = body;
            c.Refresh();
            Place(c);
        }

        /// <summary>
        /// Exact comparison is enough, since an untouched transform gives the same numbers again.
        /// The bottom row is left out because it is constant for an affine matrix. A matrix holding
        /// NaN never equals itself and counts as moved.
        /// </summary>
        internal static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b) =>
            a.m03 == b.m03 && a.m13 == b.m13 && a.m23 == b.m23 &&
            a.m00 == b.m00 && a.m01 == b.m01 && a.m02 == b.m02 &&
            a.m10 == b.m10 && a.m11 == b.m11 && a.m12 == b.m12 &&
            a.m20 == b.m20 && a.m21 == b.m21 && a.m22 == b.m22;

        // ---- the step ----

        public void FixedStep(float dt)
        {
            if (dt <= 0f) return;
            stepCount++;
            // Forced, because scripts may have moved things since a query synced this frame.
            // Sorting follows, as the sweep depends on the refreshed boxes.
            SyncTransforms(true);
            movers.Sort();

            // bodies: mass, pose and kinematic motion
            foreach (var b in bodies) b.BeginStep(dt);
            // Hands the bodies their colliders for this step, after BeginStep and before the mass
            // properties are updated. Colliders of a body that is not registered are passed over.
            foreach (var c in movers.items) if (c.body != null && c.body.registeredInWorld) c.body.stepColliders.Add(c);
            foreach (var b in bodies) b.UpdateMassProperties();

            // wheels push on their bodies before velocities move on
            foreach (var w in wheels.ToArray()) if (w.isActiveAndEnabled) w.Step(this, dt);

            // Runs before contacts are solved, so the solver works on velocities that already
            // include gravity and the gathered forces.
            foreach (var b in bodies) b.IntegrateVelocity(gravity, dt);

            // pairs
            pairs.Clear();
            // Gives the pairs among movers. The loop below adds mover against static, always with
            // the mover first; two statics are never paired.
            movers.Pairs(pairs);
            stamp++;
            foreach (var m in movers.items)
            {
                // Triggers are excepted so that their overlap with static shapes is still reported
                // while the body sleeps.
                if (m.body != null && m.body.sleeping && !m.isTrigger) continue; // a sleeping body needs no ground checks
                found.Clear();
                statics.Query(m.shape.bounds, ++stamp, found);
                foreach (var s in found)
                    if (s.shape.bounds.Intersects(m.shape.bounds)) pairs.Add((m, s));
            }

            // Bodies linked by an active joint that does not enable collision are noted here, and
            // HandlePair then skips contacts between them.
            joinedPairs.Clear();
            foreach (var j in joints)
            {
                var jb = j.GetComponent<Rigidbody>();
                if (j.isActiveAndEnabledJoint && !j.enableCollision && jb != null && j.connectedBody != null) joinedPairs.Add(BodyKey(jb, j.connectedBody));
            }
            // The solver and the events are opened before HandlePair feeds them. Contacts and
            // joints must both be in before Solve, and positions move only with the solved
            // velocities.
            solver.Begin(dt);
            events.BeginStep();
            foreach (var (a, b) in pairs) HandlePair(a, b);
            foreach (var j in joints) if (j.isActiveAndEnabledJoint) solver.AddJoint(j);
            solver.Solve(solverIterations);

            // parents first, so a child body's world pose is not carried off by its parent afterwards
            SortByDepth();
            foreach (var b in bodies) b.IntegratePosition(dt);
            foreach (var b in bodies) b.UpdateSleep(dt);
            solver.End();
            // queries until the next step see where the bodies went
            for (int i = 0; i < movers.items.Count; i++) { var m = movers.items[i]; if (m.body != null && !m.body.sleeping) m.Refresh(); }
            // Wheels are refreshed along with the awake movers, so the shapes agree with the new
            // poses before scripts are told anything.
            foreach (var w in wheels) w.Refresh();

            // scripts hear of contacts last, when the world has moved
            events.Dispatch();
        }

        private void HandlePair(Collider a, Collider b)
        {
            if (!a.isActiveAndEnabled || !b.isActiveAndEnabled) return;
            var ra = a.body; var rb = b.body;
            // Colliders of one body never collide with each other. The null test keeps two shapes
            // without a body from counting as the same body.
            if (ra != null && ra == rb) return;
            if (ra != null && !ra.detectCollisions || rb != null && !rb.detectCollisions) return;
            if (!PairAllowed(a, b)) return;
            if (ra != null && rb != null && joinedPairs.Count > 0 && joinedPairs.Contains(BodyKey(ra, rb))) return;
            if (a.isTrigger || b.isTrigger)
            {
                // a trigger needs something that moves on one side
                if (!(a.isMover || b.isMover)) return;
                // Triggers use the exact overlap test and pass no contact points. They never reach
                // the solver, so they do not push or wake anything.
                if (Narrowphase.Overlap(a.shape, b.shape)) events.Touch(a, b, true, null, 0, Vector3.zero);
                return;
            }
            // Only a body that is not kinematic can be pushed, and a contact needs at least one
            // such side.
            bool da = ra != null && !ra.isKinematic, db = rb != null && !rb.isKinematic;
            if (!da && !db) return; // kinematic and static shapes pass through each other
            contactScratch.Clear();
            if (Narrowphase.Collide(a.shape, b.shape, contactOffset, contactScratch) == 0) return;
            // A kinematic side never counts as awake here. It wakes a sleeper only while
            // kinematicMoving is set, so a platform at rest lets its load sleep.
            bool awakeA = da && !ra.sleeping, awakeB = db && !rb.sleeping;
            // an awake body or a moving kinematic one wakes what it touches
            if (da && ra.sleeping && (awakeB || rb != null && rb.isKinematic && rb.kinematicMoving)) { ra.WakeUp(); awakeA = true; }
            if (db && rb.sleeping && (awakeA || ra != null && ra.isKinematic && ra.kinematicMoving)) { rb.WakeUp(); awakeB = true; }
            if (!awakeA && !awakeB)
            {
                // both asleep: still touching, nothing to solve
                if (HasTouch(contactScratch)) events.Touch(a, b, false, contactScratch, contactScratch.Count, Vector3.zero);
                return;
            }
            // Contacts still a little apart are solved too, but only those close enough for
            // HasTouch are reported.
            var rel = solver.AddContacts(a, b, contactScratch);
            if (HasTouch(contactScratch)) events.Touch(a, b, false, contactScratch, contactScratch.Count, rel);
        }

        /// <summary>
        /// Same order-free key as PairKey, but built from body ids, so it covers all colliders of
        /// the two bodies.
        /// </summary>
        private static long BodyKey(Rigidbody a, Rigidbody b)
        {
            int x = a.GetInstanceID(), y = b.GetInstanceID();
            return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
        }

        private void SortByDepth()
        {
            // Depth is the number of ancestors of the transform, whether or not they carry bodies.
            // It is counted anew each step, since parents can change.
            foreach (var b in bodies)
            {
                int d = 0;
                for (var t = b.transform.parent; t != null; t = t.parent) d++;
                b.depth = d;
            }
            // Insertion sort, in place. The list keeps its order from the last step, so there is
            // usually little to move, and bodies of equal depth keep their order. Depths 2, 0, 1
            // become 0, 2, 1 and then 0, 1, 2.
            for (int i = 1; i < bodies.Count; i++)
            {
                var b = bodies[i];
                int j = i - 1;
                while (j >= 0 && bodies[j].depth > b.depth) { bodies[j + 1] = bodies[j]; j--; }
                bodies[j + 1] = b;
            }
        }

        private bool HasTouch(List<ContactData> list)
        {
            // A touch needs half the contact offset or less. With the offset at 0.02, a gap of
            // 0.015 is solved but not reported, and one of 0.01 or an overlap is.
            foreach (var c in list) if (c.separation <= contactOffset * 0.5f) return true;
            return false;
        }

        // ---- queries ----

        private bool Wanted(Collider c, int mask, bool triggers, Transform ignoreTree)
        {
            if (!c.isActiveAndEnabled || !c.IsSolid) return false;
            if ((mask & (1 << c.gameObject.layer)) == 0) return false;
            if (c.isTrigger && !triggers) return false;
            if (ignoreTree != null && c.transform.IsChildOf(ignoreTree)) return false;
            return true;
        }

        /// <summary>
        /// UseGlobal falls back to queriesHitTriggers; any value other than these two leaves
        /// triggers out.
        /// </summary>
        private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers;

        internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit, Transform ignoreTree)
        {
            hit = default;
            // Written as a negation so that a NaN distance is refused as well as zero and negative
            // ones.
            if (direction.sqrMagnitude < 1e-12f || !(maxDistance > 0f)) return false;
            SyncTransforms(false);
            var dir = direction.normalized;
            bool trig = HitsTriggers(q);
            // The search radius shrinks to the nearest hit so far, which lets later tests drop out
            // early. A null bestC at the end means nothing was hit.
            float best = maxDistance; Collider bestC = null; Vector3 bestN = Vector3.zero;
            foreach (var c in movers.items)
                TestRay(c, origin, dir, mask, trig, ignoreTree, ref best, ref bestC, ref bestN);
            // Large statics are tested up front and stamped, so the column walk skips them should
            // it meet them again.
            int s = ++stamp;
            foreach (var c in statics.large)
            {
                c.queryStamp = s;
                TestRay(c, origin, dir, mask, trig, ignoreTree, ref best, ref bestC, ref bestN);
            }
            WalkColumns(origin, dir, maxDistance, s, (list, tEnter) =>
            {
                // Columns come in order of distance, so once one starts beyond the best hit, no
                // later one can hold a nearer. The walk cannot stop at the first hit, because a
                // collider may be struck beyond the column that listed it.
                if (tEnter > best) return false;
                foreach (var c in list)
                {
                    if (c.queryStamp == s) continue;
                    c.queryStamp = s;
                    TestRay(c, origin, dir, mask, trig, ignoreTree, ref best, ref bestC, ref bestN);
                }
                return true;
            });
            if (bestC == null) return false;
            hit = RaycastHit.Make(bestC, origin + dir * best, bestN, best);
            return true;
        }

        private static void TestRay(Collider c, Vector3 o, Vector3 d, int mask, bool trig, Transform ignore, ref float best, ref Collider bestC, ref Vector3 bestN)
        {
            // The box test comes first as the cheap one, and drops shapes whose box begins behind
            // the best hit. There is no IsSolid test, since both structures hold only solid
            // colliders.
            if (!c.shape.bounds.IntersectRay(new Ray(o, d), out float enter) || enter > best) return;
            if (!c.isActiveAndEnabled || (mask & (1 << c.gameObject.layer)) == 0 || c.isTrigger && !trig) return;
            if (ignore != null && c.transform.IsChildOf(ignore)) return;
            if (c.shape.Raycast(o, d, best, out float t, out var n) && t <= best) { best = t; bestC = c; bestN = n; }
        }

        internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
        {
            if (direction.sqrMagnitude < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
            SyncTransforms(false);
            var dir = direction.normalized;
            bool trig = HitsTriggers(q);
            var hits = new List<RaycastHit>();
            // Unlike Raycast this keeps the full distance for each test and records at most one
            // hit per collider.
            void Test(Collider c)
            {
                if (!Wanted(c, mask, trig, null)) return;
                if (c.shape.Raycast(origin, dir, maxDistance, out float t, out var n)) hits.Add(RaycastHit.Make(c, origin + dir * t, n, t));
            }
            foreach (var c in movers.items) Test(c);
            int s = ++stamp;
            foreach (var c in statics.large) { c.queryStamp = s; Test(c); }
            WalkColumns(origin, dir, maxDistance, s, (list, _) =>
            {
                foreach (var c in list) { if (c.queryStamp == s) continue; c.queryStamp = s; Test(c); }
                return true;
            });
            // The colliders were met in storage order, so the hits are sorted nearest first. The
            // sort is not stable: equal distances may come in either order.
            hits.Sort((x, y) => x.distance.CompareTo(y.distance));
            return hits.ToArray();
        }

        /// <summary>Visits the grid columns a ray crosses in order; the visitor returns false to stop.</summary>
        private void WalkColumns(Vector3 o, Vector3 d, float maxDistance, int s, Func<List<Collider>, float, bool> visit)
        {
            // Inverted limits mean that the grid is empty.
            if (statics.minX > statics.maxX) return;
            // Cell maxX ends at (maxX + 1) * cell, which is why the far edges below take one cell
            // more.
            float cell = StaticGrid.Cell;
            // clip the ray to the occupied area so endless rays end
            float gx0 = statics.minX * cell, gx1 = (statics.maxX + 1) * cell, gz0 = statics.minZ * cell, gz1 = (statics.maxZ + 1) * cell;
            float t0 = 0f, t1 = maxDistance;
            if (!ClipSlab(o.x, d.x, gx0, gx1, ref t0, ref t1) || !ClipSlab(o.z, d.z, gz0, gz1, ref t0, ref t1)) return;
            var p = o + d * t0;
            // The walk begins in the column where the ray enters the occupied area, not at the
            // ray's origin.
            int x = StaticGrid.CellOf(p.x), z = StaticGrid.CellOf(p.z);
            int stepX = d.x > 0 ? 1 : -1, stepZ = d.z > 0 ? 1 : -1;
            // Distance along the ray to the next boundary in x. With cells of 10, p.x = 3, d.x =
            // 0.5 and t0 = 0 it is (10 - 3) / 0.5 = 14, and further boundaries follow every 20. An
            // axis the ray runs along in parallel gets infinity and is never stepped.
            float tMaxX = MathF.Abs(d.x) < 1e-9f ? float.PositiveInfinity : t0 + (((x + (stepX > 0 ? 1 : 0)) * cell) - p.x) / d.x;
            float tMaxZ = MathF.Abs(d.z) < 1e-9f ? float.PositiveInfinity : t0 + (((z + (stepZ > 0 ? 1 : 0)) * cell) - p.z) / d.z;
            float tDX = MathF.Abs(d.x) < 1e-9f ? float.PositiveInfinity : cell / MathF.Abs(d.x);
            float tDZ = MathF.Abs(d.z) < 1e-9f ? float.PositiveInfinity : cell / MathF.Abs(d.z);
            float tEnter = t0;
            // The ray normally leaves through the t1 test; the counter only bounds the loop.
            for (int guard = 0; guard < 100000; guard++)
            {
                var list = statics.At(x, z);
                if (list != null && !visit(list, tEnter)) return;
                // Steps across whichever boundary comes first. At an exact corner z goes first.
                if (tMaxX < tMaxZ) { tEnter = tMaxX; tMaxX += tDX; x += stepX; }
                else { tEnter = tMaxZ; tMaxZ += tDZ; z += stepZ; }
                if (tEnter > t1) return;
            }
        }

        /// <summary>
        /// Narrows the range t0 to t1 to the part of the ray between lo and hi. From o = -5 with d
        /// = 1, a slab of 0 to 10 turns 0..100 into 5..15. A parallel ray keeps its range if it
        /// lies within the slab and misses otherwise.
        /// </summary>
        private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
            return t0 <= t1;
        }

        internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q)
        {
            SyncTransforms(false);
            // A capsule with both ends at the centre is a sphere, so the common overlap test
            // serves. A negative radius becomes zero.
            var probe = WorldShape.Capsule(center, center, MathF.Max(0f, radius));
            var list = new List<Collider>();
            Gather(probe.bounds, mask, HitsTriggers(q), null, list);
            list.RemoveAll(c => !Narrowphase.Overlap(probe, c.shape));
            return list.ToArray();
        }

        /// <summary>Colliders (solid, wanted) whose boxes meet a box.</summary>
        internal void Gather(Bounds box, int mask, bool triggers, Transform ignoreTree, List<Collider> into)
        {
            // Works on the shapes as last synced, so callers sync first. Results are appended; the
            // list is not cleared here.
            foreach (var c in movers.items)
                if (c.shape.bounds.Intersects(box) && Wanted(c, mask, triggers, ignoreTree)) into.Add(c);
            found.Clear();
            statics.Query(box, ++stamp, found);
            foreach (var c in found)
                if (c.shape.bounds.Intersects(box) && Wanted(c, mask, triggers, ignoreTree)) into.Add(c);
        }

        internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
        {
            hit = default;
            if (direction.sqrMagnitude < 1e-12f) return false;
            SyncTransforms(false);
            var dir = direction.normalized;
            // The box around the sweep needs a finite size, so an endless cast reaches 1000 units.
            float reach = float.IsInfinity(maxDistance) ? 1000f : maxDistance;
            var swept = new Bounds(origin, Vector3.zero);
            swept.Encapsulate(origin + dir * reach);
            // The box around the two end centres is grown by the radius to cover the whole swept
            // sphere.
            swept.extents += new Vector3(radius, radius, radius);
            var list = new List<Collider>();
            Gather(swept, mask, HitsTriggers(q), null, list);
            float best = reach; Collider bestC = null; Vector3 bestN = Vector3.zero, bestP = Vector3.zero;
            foreach (var c in list)
            {
                // conservative advancement: step by the distance to the surface until touching
                float t = 0f;
                for (int i = 0; i < 64 && t <= best; i++)
                {
                    var p = origin + dir * t;
                    // No surface is nearer than this gap, so the sphere can advance by it without
                    // passing through anything. With a wall 5 ahead and a radius of 0.5, the first
                    // step goes 4.5 and the second finds the gap closed.
                    float d = c.shape.PointDistance(p, out var n, out var surface) - radius;
                    if (d < 1e-3f)
                    {
                        if (i == 0 && d < 0f) break; // starts overlapping: not a hit, as rays from inside
                        if (t < best) { best = t; bestC = c; bestN = n; bestP = surface; }
                        break;
                    }
                    t += d;
                }
            }
            if (bestC == null) return false;
            // The point lies on the collider's surface, while the distance is how far the sphere's
            // centre travelled.
            hit = RaycastHit.Make(bestC, bestP, bestN, best);
            return true;
        }

        internal int StepCount => stepCount;
    }
}
