using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>What touched in a step: contacts read off the engine's arbiters, and overlaps of triggers found in its tree.</summary>
    public sealed partial class PhysicsWorld
    {
        private readonly List<ContactData> points = new List<ContactData>(4);
        private readonly List<IDynamicTreeProxy> nearTrigger = new List<IDynamicTreeProxy>();

        /// <summary>
        /// Each trigger against the shapes whose boxes meet its own. The engine's contact filter only ever sees
        /// pairs with an awake dynamic body, so a character mover in a zone, or a crate asleep in one, would
        /// seem to leave it; the tree and the engine's overlap test see them all.
        /// </summary>
        private void GatherTriggers()
        {
            for (int t = 0; t < triggers.Count; t++)
            {
                var trigger = triggers[t];
                if (trigger.jshape == null) continue;
                var box = trigger.jshape.WorldBoundingBox;
                nearTrigger.Clear();
                engine.DynamicTree.Query(nearTrigger, in box);
                foreach (var p in nearTrigger)
                {
                    if (p is not IColliderShape s) continue;
                    var other = s.Owner;
                    if (ReferenceEquals(other, trigger) || other.jshape == null) continue;
                    if (other.placedAsTrigger && other.id < trigger.id) continue; // that trigger's own pass has the pair
                    if (trigger.body != null && ReferenceEquals(trigger.body, other.body)) continue;
                    // a trigger needs something that moves on one side
                    if (trigger.body == null && !(trigger is CharacterController) && other.body == null && !(other is CharacterController)) continue;
                    if (trigger.body != null && !trigger.body.detectCollisions || other.body != null && !other.body.detectCollisions) continue;
                    if (!PairAllowed(trigger, other) || !ContactEvents.Heard(trigger, other)) continue;
                    var wb = p.WorldBoundingBox;
                    if (!!JBoundingBox.Disjoint(in wb, in box)) continue;
                    if (Overlap(trigger, other)) events.Touch(trigger, other, true, null, Vector3.zero, Vector3.zero);
                }
            }
        }

        private static bool Overlap(Collider a, Collider b)
        {
            RigidBodyShape sa = a.jshape, sb = b.jshape;
            var pa = a.holder.Position; var pb = b.holder.Position;
            var qa = a.holder.Orientation; var qb = b.holder.Orientation;
            return NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb);
        }

        /// <summary>Every pair the engine solved this step (or keeps asleep) that is touching, with points, impact speed and impulse.</summary>
        private void GatherContacts()
        {
            float touch = contactOffset * 0.5f;
            var contacts = engine.RawData.Contacts;
            for (int i = 0; i < contacts.Length; i++)
            {
                ref var cd = ref contacts[i];
                // slots valid now, or used by the solver this step (a point that slid away is dropped after solving)
                uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
                if (used == 0) continue;
                var a = OwnerOf(cd.Key.Key1);
                var b = OwnerOf(cd.Key.Key2);
                if (a == null || b == null || !ContactEvents.Heard(a, b)) continue;
                ref var d1 = ref cd.Body1.Data;
                ref var d2 = ref cd.Body2.Data;
                points.Clear();
                float nearest = float.PositiveInfinity;
                bool pushed = false;
                var impulse = Vector3.zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((used & (1u << k)) == 0) continue;
                    ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                    var p1 = (d1.Position + c.RelativePosition1).V();
                    var p2 = (d2.Position + c.RelativePosition2).V();
                    var n = c.Normal.V(); // from the first shape towards the second
                    float sep = Vector3.Dot(p2 - p1, n);
                    if (sep < nearest) nearest = sep;
                    points.Add(new ContactData { point = (p1 + p2) * 0.5f, normal = n, separation = sep });
                    impulse += n * c.Impulse;
                    pushed |= c.Impulse > 0f;
                }
                // a speculative pair that has not met yet; one that stopped a fast body short of the surface has met it,
                // and a touch goes on until the gap is past the whole offset, so a body settling after a hit is not met twice
                if (nearest > touch && !pushed && !(nearest <= contactOffset && events.Touching(a, b))) continue;
                var at = points[0].point;
                var relative = PreStepVelocity(b, at) - PreStepVelocity(a, at);
                events.Touch(a, b, false, points, relative, impulse);
            }
        }

        private readonly List<ContactData> moverPoint = new List<ContactData>(1);

        /// <summary>A character mover ran into a collider on a body: both hear of it at the next step's contacts.</summary>
        internal void MoverTouched(CharacterController mover, Collider other, Vector3 point, Vector3 normal)
        {
            if (other.jshape == null || !PairAllowed(mover, other) || !ContactEvents.Heard(mover, other)) return;
            moverPoint.Clear();
            moverPoint.Add(new ContactData { point = point, normal = normal, separation = 0f });
            events.Touch(mover, other, false, moverPoint, other.body.velocity - mover.ImpactVelocity, Vector3.zero);
        }

        /// <summary>The speed of a collider's point before this step's contacts and joints acted: the speed of the impact.</summary>
        private static Vector3 PreStepVelocity(Collider c, Vector3 point)
        {
            if (c is CharacterController mover) return mover.ImpactVelocity;
            var b = c.body;
            if (b == null) return Vector3.zero;
            return b.preVelocity + Vector3.Cross(b.preAngular, point - b.preCentre);
        }
    }
}
