using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Sandbox
{
    /// <summary>Bends a looping engine hum's pitch and volume with the body's speed, so the car sounds as fast as it goes.</summary>
    public sealed class EngineSound : MonoBehaviour
    {
        public AudioSource source;
        public Rigidbody body;
        public float idlePitch = 0.8f;
        public float topPitch = 2.2f;
        /// <summary>Speed (m/s) at which the hum reaches its top pitch.</summary>
        public float topSpeed = 30f;
        public float idleVolume = 0.35f;
        public float topVolume = 0.8f;

        protected override void Awake()
        {
            if (source == null) source = GetComponent<AudioSource>();
            if (body == null) body = GetComponentInParent<Rigidbody>();
        }

        protected override void Update()
        {
            if (source == null) return;
            float speed = body != null ? body.velocity.magnitude : 0f;
            float k = Mathf.Clamp01(speed / System.MathF.Max(0.1f, topSpeed));
            source.pitch = Mathf.Lerp(idlePitch, topPitch, k);
            source.volume = Mathf.Lerp(idleVolume, topVolume, k);
            if (!source.isPlaying && source.clip != null && source.isActiveAndEnabled) source.Play();
        }
    }
}
