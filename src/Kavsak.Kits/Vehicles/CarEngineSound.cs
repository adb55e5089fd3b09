using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Vehicles
{
    /// <summary>
    /// The running engine: a looping hum whose pitch follows the engine's revolutions (it drops at each gear
    /// change and climbs again) and whose volume rises with the throttle.
    /// </summary>
    public sealed class CarEngineSound : MonoBehaviour
    {
        public CarPhysics car;
        public AudioSource source;
        public float idlePitch = 0.7f;
        public float redlinePitch = 2.1f;
        public float idleVolume = 0.3f;
        public float fullVolume = 0.75f;
        /// <summary>How fast the pitch follows the revolutions (1/s).</summary>
        public float response = 10f;

        protected override void Awake()
        {
            if (car == null) car = GetComponentInParent<CarPhysics>();
            if (source == null) source = GetComponent<AudioSource>();
        }

        protected override void OnDisable()
        {
            if (source != null) source.Stop();
        }

        protected override void Update()
        {
            if (source == null || car == null) return;
            float dt = Time.deltaTime;
            float k = Mathf.Clamp01(response * dt);
            source.pitch = Mathf.Lerp(source.pitch, Mathf.Lerp(idlePitch, redlinePitch, car.revs), k);
            source.volume = Mathf.Lerp(source.volume, Mathf.Lerp(idleVolume, fullVolume, car.throttle), k);
            if (!source.isPlaying && source.clip != null && source.isActiveAndEnabled)
            {
                source.loop = true;
                source.Play();
            }
        }
    }
}
