using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>Shape of an object for contacts, triggers and queries.</summary>
    public abstract class Collider : Behaviour
    {
        public bool isTrigger;
        public PhysicMaterial sharedMaterial;

        // run-time state the physics world keeps up to date
        internal Rigidbody body;                           // the body it moves with; null for a static collider or a character mover
        internal Jitter2.Collision.Shapes.RigidBodyShape jshape; // its shape in the physics engine, null until placed
        internal Jitter2.Dynamics.RigidBody holder;        // the physics-engine body carrying the shape
        internal BodyFrameSpec frameSpec;                  // where the shape was built in its body's frame
        internal int id;
        internal bool registered, queued, moveQueued, placedAsTrigger;
        internal System.Action movedHook;
        private Matrix4x4 syncedMatrix;
        private WorldShape lastShape;
        private bool everBuilt;

        public Rigidbody attachedRigidbody => registered ? body : GetComponentInParent<Rigidbody>();

        public PhysicMaterial material { get => sharedMaterial; set => sharedMaterial = value; }

        /// <summary>World-space box around the collider.</summary>
        public Bounds bounds => CurrentShape().bounds;

        /// <summary>The point of the collider nearest to a position (the position itself when inside).</summary>
        public Vector3 ClosestPoint(Vector3 position) => CurrentShape().ClosestPoint(position);

        public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

        /// <summary>A ray against this collider alone.</summary>
        public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
        {
            hitInfo = default;
            var dir = ray.direction.normalized;
            if (dir.sqrMagnitude < 1e-12f) return false;
            if (!JitterShapes.RayCast(CurrentShape(), ray.origin, dir, maxDistance, out float t, out var n)) return false;
            hitInfo = RaycastHit.Make(this, ray.origin + dir * t, n, t);
            return true;
        }

        /// <summary>Builds the world-space shape from the transform and the collider's own fields.</summary>
        internal abstract WorldShape BuildShape();

        /// <summary>The shape in the object's own frame (its position and turn), sized by the scale given.</summary>
        internal virtual WorldShape LocalShape(Vector3 scale)
        {
            var w = BuildShape();
            var inv = Quaternion.Inverse(transform.rotation);
            var o = transform.position;
            if (w.kind == ShapeKind.Box) return WorldShape.Box(inv * (w.center - o), inv * w.rotation, w.half);
            return WorldShape.Capsule(inv * (w.a - o), inv * (w.b - o), w.radius);
        }

        /// <summary>Wheels are probes, not solids: they take part in no contacts and no queries.</summary>
        internal virtual bool IsSolid => true;

        /// <summary>The shape where the collider is now, built again only when its transform has moved.</summary>
        internal WorldShape CurrentShape()
        {
            var m = transform.localToWorldMatrix;
            if (everBuilt && PhysicsWorld.SameMatrix(m, syncedMatrix)) return lastShape;
            lastShape = BuildShape();
            syncedMatrix = m;
            everBuilt = true;
            return lastShape;
        }

        /// <summary>The shape built afresh from the fields and the transform, as the physics world places it.</summary>
        internal WorldShape FreshShape()
        {
            lastShape = BuildShape();
            syncedMatrix = transform.localToWorldMatrix;
            everBuilt = true;
            return lastShape;
        }

        internal override void EngineOnEnable() => World.Current.Service<PhysicsWorld>().AddCollider(this);
        internal override void EngineOnDisable()
        {
            if (World.Current.HasService<PhysicsWorld>()) World.Current.Service<PhysicsWorld>().RemoveCollider(this);
        }

        internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    }

    public sealed class BoxCollider : Collider
    {
        public Vector3 center;
        public Vector3 size = Vector3.one;

        internal override WorldShape BuildShape()
        {
            var t = transform;
            var s = t.lossyScale;
            var half = new Vector3(MathF.Abs(size.x * s.x), MathF.Abs(size.y * s.y), MathF.Abs(size.z * s.z)) * 0.5f;
            return WorldShape.Box(t.TransformPoint(center), t.rotation, half);
        }

        internal override WorldShape LocalShape(Vector3 s)
        {
            var half = new Vector3(MathF.Abs(size.x * s.x), MathF.Abs(size.y * s.y), MathF.Abs(size.z * s.z)) * 0.5f;
            return WorldShape.Box(Vector3.Scale(center, s), Quaternion.identity, half);
        }
    }

    public sealed class SphereCollider : Collider
    {
        public Vector3 center;
        public float radius = 0.5f;

        internal override WorldShape BuildShape()
        {
            var t = transform;
            var s = t.lossyScale;
            float r = MathF.Abs(radius) * MathF.Max(MaxAbs(s.x, s.y), MathF.Abs(s.z));
            var c = t.TransformPoint(center);
            return WorldShape.Capsule(c, c, r);
        }

        internal override WorldShape LocalShape(Vector3 s)
        {
            float r = MathF.Abs(radius) * MathF.Max(MaxAbs(s.x, s.y), MathF.Abs(s.z));
            var c = Vector3.Scale(center, s);
            return WorldShape.Capsule(c, c, r);
        }
    }

    public sealed class CapsuleCollider : Collider
    {
        public Vector3 center;
        public float radius = 0.5f;
        public float height = 2f;
        /// <summary>Axis of the capsule in the object's frame: 0 x, 1 y, 2 z.</summary>
        public int direction = 1;

        internal override WorldShape BuildShape()
        {
            var t = transform;
            var s = t.lossyScale;
            int d = Math.Clamp(direction, 0, 2);
            float r = MathF.Abs(radius) * (d == 0 ? MaxAbs(s.y, s.z) : d == 1 ? MaxAbs(s.x, s.z) : MaxAbs(s.x, s.y));
            float h = MathF.Abs(height * s[d]);
            float halfSeg = MathF.Max(0f, h * 0.5f - r);
            var axis = d == 0 ? Vector3.right : d == 1 ? Vector3.up : Vector3.forward;
            var c = t.TransformPoint(center);
            var w = t.rotation * axis * halfSeg;
            return WorldShape.Capsule(c - w, c + w, r);
        }

        internal override WorldShape LocalShape(Vector3 s)
        {
            int d = Math.Clamp(direction, 0, 2);
            float r = MathF.Abs(radius) * (d == 0 ? MaxAbs(s.y, s.z) : d == 1 ? MaxAbs(s.x, s.z) : MaxAbs(s.x, s.y));
            float halfSeg = MathF.Max(0f, MathF.Abs(height * s[d]) * 0.5f - r);
            var w = (d == 0 ? Vector3.right : d == 1 ? Vector3.up : Vector3.forward) * halfSeg;
            var c = Vector3.Scale(center, s);
            return WorldShape.Capsule(c - w, c + w, r);
        }
    }

    public sealed class PhysicMaterial : INamedAsset
    {
        public string name { get; set; } = "physic material";
        public float dynamicFriction = 0.6f;
        public float staticFriction = 0.6f;
        public float bounciness;
    }

    public struct ContactPoint
    {
        public Vector3 point;
        public Vector3 normal;
        public Collider thisCollider;
        public Collider otherCollider;
        public float separation;
    }

    /// <summary>What a contact callback hears: the other side, the points and the speed of the impact.</summary>
    public sealed class Collision
    {
        public Collider collider;
        public Rigidbody rigidbody;
        /// <summary>The other side's speed less this side's at the first point, before the step's contacts acted: the speed of the impact.</summary>
        public Vector3 relativeVelocity;
        /// <summary>What the contact pushed this side with during the step, in newton seconds.</summary>
        public Vector3 impulse;
        public ContactPoint[] contacts = System.Array.Empty<ContactPoint>();
        public GameObject gameObject => collider != null ? collider.gameObject : null;
        public Transform transform => collider != null ? collider.transform : null;
        public int contactCount => contacts.Length;
        public ContactPoint GetContact(int i) => contacts[i];
    }
}
