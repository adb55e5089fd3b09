using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// A car going up in flames: a fireball that swells and fades with a flash and a boom, a kick that throws
    /// the car up, and the wreck left burnt black with its engine dead.
    /// </summary>
    public sealed class ExplosionBlast : MonoBehaviour
    {
        public Transform fireball;
        public LampFlare flash;
        public float growTime = 0.6f;
        public float maxSize = 7f;
        /// <summary>Upward speed given to the wreck (m/s).</summary>
        public float kick = 6f;
        public Material burnt;

        private Material fire;
        private float age;

        [DumpRead] public float blastAge => age;

        protected override void Start()
        {
            if (fireball != null)
            {
                var r = fireball.GetComponent<MeshRenderer>();
                if (r != null) { fire = new Material(r.material ?? new Material(new Color(1f, 0.55f, 0.1f, 0.9f))) { unlit = true }; r.material = fire; }
            }
            var car = transform.parent;
            if (car == null) return;
            var rb = car.GetComponent<Rigidbody>();
            if (rb != null && !rb.isKinematic)
            {
                rb.AddForce(Vector3.up * kick, ForceMode.VelocityChange);
                rb.AddTorque(new Vector3(Random.Range(-1.5f, 1.5f), 0f, Random.Range(-1.5f, 1.5f)), ForceMode.VelocityChange);
            }
            // the engine is dead and the paint burnt off
            var physics = car.GetComponent<CarPhysics>();
            if (physics != null) physics.enabled = false;
            foreach (var sound in car.GetComponentsInChildren<CarEngineSound>()) sound.enabled = false;
            if (burnt == null) return;
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.transform.IsChildOf(transform) || r.GetComponentInParent<LampFlare>() != null || r.GetComponentInParent<SmokePlume>() != null) continue;
                if (r.GetComponentInParent<vCarUser>() != null) continue; // a driver still inside is not part of the car
                r.material = burnt;
            }
        }

        protected override void Update()
        {
            age += Time.deltaTime;
            float k = Mathf.Clamp01(age / growTime);
            if (fireball != null)
            {
                float s = Mathf.Lerp(0.8f, maxSize, 1f - (1f - k) * (1f - k));
                fireball.localScale = new Vector3(s, s, s);
                if (fire != null) fire.color = new Color(1f, Mathf.Lerp(0.85f, 0.35f, k), 0.1f, Mathf.Lerp(0.95f, 0f, Mathf.Clamp01((age - growTime * 0.5f) / (growTime * 1.5f))));
                if (age > growTime * 2f && fireball.gameObject.activeSelf) fireball.gameObject.SetActive(false);
            }
            if (flash != null) flash.brightness = Mathf.Max(0f, 3f * (1f - age / (growTime * 1.5f)));
        }
    }
}
