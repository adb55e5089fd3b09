using System;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>A physics-engine shape that knows the collider it stands for.</summary>
    internal interface IColliderShape
    {
        Collider Owner { get; }
    }

    internal sealed class ColliderBox : BoxShape, IColliderShape
    {
        public ColliderBox(Collider owner, JVector size) : base(size) { Owner = owner; }
        public Collider Owner { get; }
    }

    internal sealed class ColliderSphere : SphereShape, IColliderShape
    {
        public ColliderSphere(Collider owner, float radius) : base(radius) { Owner = owner; }
        public Collider Owner { get; }
    }

    internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
    {
        public ColliderCapsule(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
        public Collider Owner { get; }
    }

    /// <summary>A collider placed off its body's centre of mass, or turned against it.</summary>
    internal sealed class ColliderOffset : TransformedShape, IColliderShape
    {
        public ColliderOffset(Collider owner, RigidBodyShape shape, JVector translation, JMatrix turn) : base(shape, translation, turn) { Owner = owner; }
        public Collider Owner { get; }

        /// <summary>The wrapped shape's own ray test in its frame: the turn is a rotation, so its transpose undoes it.</summary>
        public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            var turn = Transformation;
            var o = JVector.TransposedTransform(origin - Translation, turn);
            var d = JVector.TransposedTransform(direction, turn);
            if (!OriginalShape.LocalRayCast(in o, in d, out var n, out lambda)) { normal = JVector.Zero; return false; }
            normal = JVector.Transform(n, turn);
            return true;
        }
    }

    /// <summary>Turns the engine's vectors and the colliders' world shapes into the physics engine's.</summary>
    internal static class JitterShapes
    {
        public static JVector J(this Vector3 v) => new JVector(v.x, v.y, v.z);
        public static Vector3 V(this JVector v) => new Vector3(v.X, v.Y, v.Z);
        public static JQuaternion J(this Quaternion q) => new JQuaternion(q.x, q.y, q.z, q.w);
        public static Quaternion Q(this JQuaternion q) => new Quaternion(q.X, q.Y, q.Z, q.W);

        private const float Smallest = 1e-4f;

        /// <summary>The shape standing at the origin of its own frame, turned by <see cref="WorldShape.Orientation"/>.</summary>
        public static RigidBodyShape Plain(Collider owner, in WorldShape s)
        {
            if (s.kind == ShapeKind.Box)
            {
                var size = s.half * 2f;
                return new ColliderBox(owner, new JVector(MathF.Max(Smallest, size.x), MathF.Max(Smallest, size.y), MathF.Max(Smallest, size.z)));
            }
            float r = MathF.Max(Smallest, s.radius);
            if (s.IsSphere) return new ColliderSphere(owner, r);
            return new ColliderCapsule(owner, r, 2f * s.HalfLength);
        }

        /// <summary>The shape in a body's frame (its centre of mass and turn); plain where it sits on that centre unturned.</summary>
        public static RigidBodyShape InFrame(Collider owner, in WorldShape s, in BodyFrameSpec spec)
        {
            var plain = Plain(owner, s);
            if (spec.translation.sqrMagnitude < 1e-12f && IsIdentity(spec.turn)) return plain;
            // the wrapped shape reports the collider too, so it is built for the same owner
            return new ColliderOffset(owner, plain, spec.translation.J(), JMatrix.CreateFromQuaternion(spec.turn.J()));
        }

        private static bool IsIdentity(Quaternion q) => MathF.Abs(q.x) < 1e-7f && MathF.Abs(q.y) < 1e-7f && MathF.Abs(q.z) < 1e-7f;

        // ---- one shape on its own: rays and overlaps without the world ----

        public static bool RayCast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
        {
            var o = origin.J(); var d = dir.J();
            var rot = s.Orientation.J(); var pos = s.center.J();
            bool hit;
            float lambda; JVector n;
            if (s.kind == ShapeKind.Box)
            {
                var box = SupportPrimitives.CreateBox(Positive(s.half));
                hit = NarrowPhase.RayCast(in box, in rot, in pos, in o, in d, out lambda, out n);
            }
            else
            {
                var cap = SupportPrimitives.CreateCapsule(MathF.Max(Smallest, s.radius), s.HalfLength);
                hit = NarrowPhase.RayCast(in cap, in rot, in pos, in o, in d, out lambda, out n);
            }
            t = lambda; normal = n.V();
            // a ray that starts inside does not hit, as queries expect
            return hit && lambda > 0f && lambda <= maxDistance && normal.sqrMagnitude > 0f;
        }

        public static JVector Positive(Vector3 half) => new JVector(MathF.Max(Smallest * 0.5f, half.x), MathF.Max(Smallest * 0.5f, half.y), MathF.Max(Smallest * 0.5f, half.z));
    }

    /// <summary>Where a collider sits in its body's frame: the offset from the centre of mass and the turn against the body.</summary>
    internal struct BodyFrameSpec
    {
        public ShapeKind kind;
        public Vector3 dims;          // box half extents, or (radius, half length, 0)
        public Vector3 translation;
        public Quaternion turn;

        public readonly bool SameSize(in BodyFrameSpec o) => kind == o.kind && (dims - o.dims).sqrMagnitude < 1e-10f;

        public readonly bool Near(in BodyFrameSpec o) =>
            kind == o.kind && (dims - o.dims).sqrMagnitude < 1e-10f && (translation - o.translation).sqrMagnitude < 1e-10f
            && (Close(turn, o.turn) || Close(turn, new Quaternion(-o.turn.x, -o.turn.y, -o.turn.z, -o.turn.w)));

        private static bool Close(Quaternion a, Quaternion b)
        {
            float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z, dw = a.w - b.w;
            return dx * dx + dy * dy + dz * dz + dw * dw < 1e-10f;
        }
    }
}
