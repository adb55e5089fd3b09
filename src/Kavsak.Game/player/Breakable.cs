/*
 * SetChild is the entry point and breaks the prop in one of two ways. With a fractureObject it
 * hides the whole prop, shows the fractured copy and schedules removal. Otherwise it gives the
 * children named P1, P2 and P3 physics, gathers the lamps of a traffic light, and hands both lists
 * to RigidbodiesActive, which lets the pieces fall, shuts the light down and schedules removal.
 * The collide flag keeps a second call from bursting the prop again.
 */
using System.Collections.Generic;
using System.Reflection;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Player
{
    /// <summary>A prop (barrel, traffic light) that bursts when a car hits it: a fractured copy or falling pieces.</summary>
    public sealed class Breakable : MonoBehaviour
    {
        public GameObject fractureObject;
        public GameObject particleFX;
        public bool particleIsCurrentPos;
        private bool collide;
        private readonly List<Rigidbody> rigidbodies = new List<Rigidbody>();
        private readonly List<GameObject> disableObjects = new List<GameObject>();

        [DumpRead] public bool broken => collide;
        /// <summary>
        /// Stays 0 for a prop with a fractureObject, because that path returns before pieces are
        /// collected.
        /// </summary>
        [DumpRead] public int pieces => rigidbodies.Count;

        public void SetChild()
        {
            // Done before the collide check, so even a repeated call leaves the body light and
            // unconstrained, and it gives way to what hits it.
            var body = GetComponent<Rigidbody>();
            if (body != null)
            {
                body.mass = 0.1f;
                body.constraints = RigidbodyConstraints.None;
            }
            if (collide) return;
            if (particleFX != null)
            {
                // Here the effect stands alone in the scene and outlasts the prop; in the other
                // case it is a child and is destroyed with it.
                if (particleIsCurrentPos) Instantiate(particleFX, transform.position, particleFX.transform.rotation);
                else Instantiate(particleFX, transform);
            }
            if (fractureObject != null)
            {
                // a fractured prop counts as broken too, so a second hit does not burst it again
                collide = true;
                var mesh = GetComponent<MeshRenderer>();
                if (mesh != null) mesh.enabled = false;
                var col = GetComponent<Collider>();
                if (col != null) col.enabled = false;
                fractureObject.SetActive(true);
                // The prop is only hidden until then: its renderer and collider are off, but the
                // object must stay active for the delayed call.
                Invoke(nameof(DestroyObject), 5f);
                return;
            }
            collide = true;
            // the whole prop's own collider would hold the pieces inside it
            var whole = GetComponent<Collider>();
            if (whole != null) whole.enabled = false;
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).gameObject;
                // Pieces are found by exact name among direct children, so a renamed or deeper
                // nested piece stays attached and does not fall.
                if (child.name != "P1" && child.name != "P2" && child.name != "P3") continue;
                // the physics layer's box collider, found by its content name
                var box = ComponentTypes.Find("BoxCollider");
                // A piece that already has a box collider keeps it, and when the type is not found
                // the piece gets a body without an added collider.
                if (box != null && child.GetComponent(box) == null) child.AddComponent(box);
                var rb = child.GetComponent<Rigidbody>() ?? child.AddComponent<Rigidbody>();
                rigidbodies.Add(rb);
            }
            // The lamps are read from the light's public GameObject fields by name, ignoring case:
            // a field called GreenLamp is matched through "green". Renaming such a field can leave
            // its lamp glowing on a broken prop.
            var light = TrafficLight(gameObject);
            if (light != null)
                foreach (var f in light.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.FieldType != typeof(GameObject)) continue;
                    var n = f.Name.ToLowerInvariant();
                    if ((n.Contains("green") || n.Contains("red") || n.Contains("yellow") || n.Contains("pedestrian")) && f.GetValue(light) is GameObject g && g != null)
                        disableObjects.Add(g);
                }
            RigidbodiesActive();
        }

        public void RigidbodiesActive()
        {
            // Bodies that were kinematic in the content would hang in the air, so they are handed
            // to the physics here.
            foreach (var rb in rigidbodies) if (rb != null) rb.isKinematic = false;
            foreach (var g in disableObjects) if (g != null) Destroy(g);
            var light = TrafficLight(gameObject);
            if (light != null)
            {
                light.enabled = false;
                var parent = transform.parent;
                // A controller is looked for on the direct parent only. It is stopped as a whole,
                // coroutines and delayed calls included, so it no longer works on lamps that have
                // just been destroyed.
                var controller = parent != null ? TrafficLight(parent.gameObject) : null;
                if (controller != null) { controller.StopAllCoroutines(); controller.CancelInvoke(); controller.enabled = false; }
            }
            Invoke(nameof(DestroyObject), 10f);
        }

        public void DestroyObject() => Destroy(gameObject);

        // the city package's traffic light and its controller are recognised by name, so props need no link to it
        private static MonoBehaviour TrafficLight(GameObject go)
        {
            // Returns the first component whose type name contains the text, so the order of
            // components decides when several match.
            foreach (var c in go.GetComponents<MonoBehaviour>())
                if (c.GetType().Name.Contains("TrafficLight")) return c;
            return null;
        }
    }
}
