/*
 * Builds floors, boxes and bodies for physics tests, and records the contact callbacks a body or
 * trigger receives. The builders put objects into the current world, so a host must exist before
 * they are called.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Tests.Dynamics
{
    /// <summary>Small builders for physics scenes made in code.</summary>
    internal static class PhysicsFixture
    {
        /// <summary>
        /// The slab is 1 thick and centred half a metre below y, so its top face lies exactly at y.
        /// </summary>
        public static GameObject Ground(float size = 200f, float y = 0f)
        {
            var g = new GameObject("Ground");
            g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
            g.transform.position = new Vector3(0f, y - 0.5f, 0f);
            return g;
        }

        /// <summary>
        /// The position is the centre of the box, not its base.
        /// </summary>
        public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
        {
            var g = new GameObject(name) { layer = layer };
            g.AddComponent<BoxCollider>().size = size;
            g.transform.position = position;
            return g;
        }

        public static Rigidbody Body(GameObject go, float mass = 1f)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            return rb;
        }
    }

    /// <summary>Counts what a script hears from the physics world.</summary>
    internal sealed class ContactLog : MonoBehaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        /// <summary>
        /// Counts only go up and are not reset, so a test reads totals since the component was
        /// added.
        /// </summary>
        public int triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit;
        public Collision firstCollision;
        public Collider lastTrigger;

        public void OnTriggerEnter(Collider other) { triggerEnter++; lastTrigger = other; }
        public void OnTriggerStay(Collider other) => triggerStay++;
        public void OnTriggerExit(Collider other) => triggerExit++;
        /// <summary>
        /// The increment yields the old count, so only the first collision is kept.
        /// </summary>
        public void OnCollisionEnter(Collision c) { if (collisionEnter++ == 0) firstCollision = c; }
        public void OnCollisionStay(Collision c) => collisionStay++;
        public void OnCollisionExit(Collision c) => collisionExit++;
    }
}
