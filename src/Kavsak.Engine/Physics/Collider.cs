namespace Kavsak.Engine
{
    /// <summary>Shape of an object for contacts, triggers and queries.</summary>
    public abstract class Collider : Behaviour
    {
        public bool isTrigger;
        public PhysicMaterial sharedMaterial;

        public Rigidbody attachedRigidbody => GetComponentInParent<Rigidbody>();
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
