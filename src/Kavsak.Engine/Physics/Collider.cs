using System;

namespace Kavsak.Engine
{
    /// <summary>Shape of an object for contacts, triggers and queries.</summary>
    public abstract class Collider : Behaviour
    {
        public bool isTrigger;
        public PhysicMaterial sharedMaterial;

        // run-time state the physics world keeps up to date
        internal WorldShape shape;
        internal Rigidbody body;
        internal int id;
        internal bool registered, isMover, inGrid;
        internal int cellMinX, cellMinZ, cellMaxX, cellMaxZ;
        internal int queryStamp;
        internal Matrix4x4 syncedMatrix;
        internal bool everSynced;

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
            if (!CurrentShape().Raycast(ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
            hitInfo = RaycastHit.Make(this, ray.origin + ray.direction * t, n, t);
            return true;
        }

        /// <summary>Builds the world-space shape from the transform and the collider's own fields.</summary>
        internal abstract WorldShape BuildShape();

        /// <summary>Wheels are probes, not solids: they take part in no contacts and no queries.</summary>
        internal virtual bool IsSolid => true;

        /// <summary>
        /// The shape where the collider is now, without marking it synced: only the physics step may do that,
        /// or a moved static collider would never be filed again in the grid.
        /// </summary>
        private WorldShape CurrentShape() => everSynced && PhysicsWorld.SameMatrix(transform.localToWorldMatrix, syncedMatrix) ? shape : BuildShape();

        internal void Refresh() { shape = BuildShape(); everSynced = true; syncedMatrix = transform.localToWorldMatrix; }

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
        public Vector3 relativeVelocity;
        public Vector3 impulse;
        public ContactPoint[] contacts = System.Array.Empty<ContactPoint>();
        public GameObject gameObject => collider != null ? collider.gameObject : null;
        public Transform transform => collider != null ? collider.transform : null;
        public int contactCount => contacts.Length;
        public ContactPoint GetContact(int i) => contacts[i];
    }
}
