/*
 * Turns one step's contact points and hinge joints into velocity changes, by applying impulses to
 * one constraint after another and repeating the sweep. Begin sets the step length and empties the
 * lists, AddJoint and AddContacts fill them, Solve sweeps the joints and then the contact rows,
 * and End lets go of the joints. For contacts, lever arms, masses and target speeds are worked out
 * while adding, so SolveRow has just velocities to read and push. Joints solve themselves but
 * share the static helpers here, whose impulses leave null, kinematic and sleeping bodies
 * untouched.
 */
using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>
    /// Sequential impulses over the contacts and joints of one step. A null body is the static world;
    /// kinematic bodies have no inverse mass but bring the speed they were moved at.
    /// </summary>
    internal sealed class ContactSolver
    {
        private struct Row
        {
            public Rigidbody a, b;
            public Vector3 ra, rb, n, t1, t2;
            /// <summary>
            /// An effective mass of zero means neither body can respond in that direction. The acc
            /// fields total the impulse of the step, so a later sweep can take back part of an
            /// earlier push.
            /// </summary>
            public float mN, mT1, mT2, target, accN, accT1, accT2, mu;
            // responses worked out once per step: linear per unit impulse and turning per unit impulse
            public Vector3 linA, linB, aN, bN, aT1, bT1, aT2, bT2;
        }

        /// <summary>
        /// Reused from step to step, with count marking the live part. Old entries keep their
        /// values, so AddContacts must write every field of a row.
        /// </summary>
        private Row[] rows = new Row[256];
        private int count;
        private readonly List<HingeJoint> joints = new List<HingeJoint>();
        internal float dt;
        private const float Beta = 0.2f, Slop = 0.005f, MaxPush = 3f, BounceThreshold = 1f;

        /// <summary>
        /// Has to run before anything is added, because the target speeds are divided by dt.
        /// </summary>
        public void Begin(float step) { dt = step; count = 0; joints.Clear(); }
        public void End() { joints.Clear(); }

        public void AddJoint(HingeJoint j)
        {
            // Prepare already applies the joint's spring impulse, so contacts added afterwards
            // read the changed velocities.
            if (j.Prepare(this)) joints.Add(j);
        }

        // ---- body helpers shared with joints and wheels ----

        internal static bool Dynamic(Rigidbody r) => r != null && !r.isKinematic && !r.sleeping;

        internal static Vector3 PointVelocity(Rigidbody r, Vector3 rel)
        {
            if (r == null) return Vector3.zero;
            if (r.isKinematic) return r.kinematicVelocity + Vector3.Cross(r.kinematicAngular, rel);
            return r.velocity + Vector3.Cross(r.angularVelocity, rel);
        }

        /// <summary>
        /// The inertia is diagonal in the body's own frame, so the vector is turned into that
        /// frame, scaled and turned back. angularFactor then acts along world axes.
        /// </summary>
        internal static Vector3 InvInertia(Rigidbody r, Vector3 v)
        {
            var q = r.solverRot;
            var l = Quaternion.Inverse(q) * v;
            l = Vector3.Scale(l, r.invInertiaLocal);
            return Vector3.Scale(q * l, r.angularFactor);
        }

        /// <summary>Inverse effective mass of a point along a direction.</summary>
        internal static float InvMassAlong(Rigidbody r, Vector3 rel, Vector3 dir)
        {
            if (!Dynamic(r)) return 0f;
            var lin = r.invMass * Vector3.Dot(Vector3.Scale(dir, r.linearFactor), dir);
            // An off-centre push also spins the body, so a longer lever arm makes the point easier
            // to move.
            var rn = Vector3.Cross(rel, dir);
            return lin + Vector3.Dot(rn, InvInertia(r, rn));
        }

        internal static void ApplyImpulse(Rigidbody r, Vector3 rel, Vector3 p)
        {
            if (!Dynamic(r)) return;
            r.velocity += Vector3.Scale(p * r.invMass, r.linearFactor);
            r.angularVelocity += InvInertia(r, Vector3.Cross(rel, p));
        }

        internal static void ApplyAngularImpulse(Rigidbody r, Vector3 l)
        {
            if (!Dynamic(r)) return;
            r.angularVelocity += InvInertia(r, l);
        }

        internal static Vector3 Centre(Rigidbody r) => r.solverPos + r.solverRot * r.centerOfMass;

        // ---- contacts ----

        /// <summary>Adds a pair's contact rows; returns the pair's relative velocity (second minus first) before solving.</summary>
        public Vector3 AddContacts(Collider ca, Collider cb, List<ContactData> contacts)
        {
            var a = ca.body; var b = cb.body;
            if (ca is CharacterController) a = null; // a character mover holds its ground and pushes nothing
            if (cb is CharacterController) b = null;
            float mu = Combine(ca.sharedMaterial, cb.sharedMaterial, out float bounce);
            Vector3 rel = Vector3.zero; bool relSet = false;
            Vector3 comA = a != null ? Centre(a) : Vector3.zero, comB = b != null ? Centre(b) : Vector3.zero;
            foreach (var c in contacts)
            {
                if (count == rows.Length) Array.Resize(ref rows, rows.Length * 2);
                // The reference is taken after any resize; one taken earlier would write to the
                // abandoned array.
                ref var r = ref rows[count++];
                r.a = a; r.b = b;
                r.ra = a != null ? c.point - comA : Vector3.zero;
                r.rb = b != null ? c.point - comB : Vector3.zero;
                r.n = c.normal;
                var vrel = PointVelocity(b, r.rb) - PointVelocity(a, r.ra);
                // The first contact speaks for the pair; an empty list returns zero.
                if (!relSet) { rel = vrel; relSet = true; }
                float vn = Vector3.Dot(vrel, r.n);
                var vt = vrel - r.n * vn;
                // Friction is lined up with the sliding. When there is next to none, any direction
                // in the contact plane will do.
                r.t1 = vt.sqrMagnitude > 1e-8f ? vt.normalized : AnyPerpendicular(r.n);
                r.t2 = Vector3.Cross(r.n, r.t1);
                r.mN = Inv(InvMassAlong(a, r.ra, r.n) + InvMassAlong(b, r.rb, r.n));
                r.mT1 = Inv(InvMassAlong(a, r.ra, r.t1) + InvMassAlong(b, r.rb, r.t1));
                r.mT2 = Inv(InvMassAlong(a, r.ra, r.t2) + InvMassAlong(b, r.rb, r.t2));
                float s = c.separation;
                // A gap allows just enough approach to close it: 0.01 at dt 0.02 gives -0.5. An
                // overlap is pushed out gradually: 0.015 gives 0.2 * 0.01 / 0.02 = 0.1, and deep
                // ones stop at MaxPush.
                float target = s > 0f ? -s / dt : MathF.Min(Beta * (-s - Slop) / dt, MaxPush);
                // Overlap within Slop would give a negative target and let the bodies sink
                // further, so it is held at zero.
                if (s <= 0f && target < 0f) target = 0f;
                // vn is negative on approach: with bounce 0.5 and vn -4 the bodies should part at
                // 2. Slower hits than the threshold don't bounce, which lets things come to rest.
                if (bounce > 0f && vn < -BounceThreshold) target = MathF.Max(target, -bounce * vn);
                r.target = target;
                bool dynA = Dynamic(a), dynB = Dynamic(b);
                r.linA = dynA ? a.linearFactor * a.invMass : Vector3.zero;
                r.linB = dynB ? b.linearFactor * b.invMass : Vector3.zero;
                r.aN = dynA ? InvInertia(a, Vector3.Cross(r.ra, r.n)) : Vector3.zero;
                r.bN = dynB ? InvInertia(b, Vector3.Cross(r.rb, r.n)) : Vector3.zero;
                r.aT1 = dynA ? InvInertia(a, Vector3.Cross(r.ra, r.t1)) : Vector3.zero;
                r.bT1 = dynB ? InvInertia(b, Vector3.Cross(r.rb, r.t1)) : Vector3.zero;
                r.aT2 = dynA ? InvInertia(a, Vector3.Cross(r.ra, r.t2)) : Vector3.zero;
                r.bT2 = dynB ? InvInertia(b, Vector3.Cross(r.rb, r.t2)) : Vector3.zero;
                r.accN = r.accT1 = r.accT2 = 0f;
                r.mu = mu;
            }
            return rel;
        }

        /// <summary>
        /// Zero instead of a division by zero, so a row between two immovable bodies yields no
        /// impulse.
        /// </summary>
        private static float Inv(float k) => k > 1e-12f ? 1f / k : 0f;

        internal static Vector3 AnyPerpendicular(Vector3 n)
        {
            // Crossing with an axis nearly parallel to n would give a vector too short to
            // normalise well, hence the switch to up.
            var t = MathF.Abs(n.x) < 0.9f ? Vector3.Cross(n, Vector3.right) : Vector3.Cross(n, Vector3.up);
            return t.normalized;
        }

        private static float Combine(PhysicMaterial a, PhysicMaterial b, out float bounce)
        {
            float fa = a != null ? a.dynamicFriction : 0.6f, fb = b != null ? b.dynamicFriction : 0.6f;
            bounce = ((a != null ? a.bounciness : 0f) + (b != null ? b.bounciness : 0f)) * 0.5f;
            return (fa + fb) * 0.5f;
        }

        public void Solve(int iterations)
        {
            for (int it = 0; it < iterations; it++)
            {
                // Contacts come after joints, so within a sweep they have the last word.
                foreach (var j in joints) j.SolveVelocity(this);
                for (int i = 0; i < count; i++) SolveRow(ref rows[i]);
            }
        }

        private static Vector3 Vel(Rigidbody r, Vector3 rel)
        {
            if (r == null) return Vector3.zero;
            if (r.isKinematic) return r.kinematicVelocity + Vector3.Cross(r.kinematicAngular, rel);
            return r.velocity + Vector3.Cross(r.angularVelocity, rel);
        }

        private static void Push(ref Row r, Vector3 dir, float lambda, Vector3 angA, Vector3 angB)
        {
            // Zero responses mark a body that was null, kinematic or asleep when the row was
            // built, so this test also keeps null bodies from being touched.
            if (r.linA.x != 0f || r.linA.y != 0f || r.linA.z != 0f || angA.sqrMagnitude > 0f)
            {
                r.a.velocity -= Vector3.Scale(dir, r.linA) * lambda;
                r.a.angularVelocity -= angA * lambda;
            }
            if (r.linB.x != 0f || r.linB.y != 0f || r.linB.z != 0f || angB.sqrMagnitude > 0f)
            {
                r.b.velocity += Vector3.Scale(dir, r.linB) * lambda;
                r.b.angularVelocity += angB * lambda;
            }
        }

        private static void SolveRow(ref Row r)
        {
            var vrel = Vel(r.b, r.rb) - Vel(r.a, r.ra);
            // friction first, bounded by the normal impulse found so far
            float lim = r.mu * r.accN;
            // accN is zero in the first sweep, so friction starts to act in the second.
            float old = r.accT1;
            r.accT1 = Math.Clamp(old - Vector3.Dot(vrel, r.t1) * r.mT1, -lim, lim);
            Push(ref r, r.t1, r.accT1 - old, r.aT1, r.bT1);
            old = r.accT2;
            r.accT2 = Math.Clamp(old - Vector3.Dot(vrel, r.t2) * r.mT2, -lim, lim);
            Push(ref r, r.t2, r.accT2 - old, r.aT2, r.bT2);

            // Friction has changed the velocities, so they are read again before the normal
            // impulse.
            vrel = Vel(r.b, r.rb) - Vel(r.a, r.ra);
            float vn = Vector3.Dot(vrel, r.n);
            old = r.accN;
            // The total is clamped, not the change: with 5 so far and -7 wanted, the total becomes
            // 0 and -5 is applied. A contact can thus give back impulse but not pull.
            r.accN = MathF.Max(0f, old + (r.target - vn) * r.mN);
            Push(ref r, r.n, r.accN - old, r.aN, r.bN);
        }
    }
}
