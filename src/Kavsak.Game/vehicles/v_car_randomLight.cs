/*
 * Scales a LampFlare's brightness and colour by a repeating wave. Start stores the lamp's own
 * values as the baseline, and Update multiplies that baseline by EvalWave each frame, so changes
 * don't build up from frame to frame. Without a LampFlare on the object, both do nothing.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Vehicles
{
    public enum enColorchannels { all = 0, red = 1, blue = 2, green = 3 }
    public enum enWaveFunctions { sinus = 0, triangle = 1, square = 2, sawtooth = 3, inverted_saw = 4, noise = 5 }

    /// <summary>Makes a lamp's glow pulse or flicker by a wave (a beacon, a failing lamp).</summary>
    public sealed class v_car_randomLight : MonoBehaviour
    {
        public enColorchannels colorChannel = enColorchannels.all;
        public enWaveFunctions waveFunction = enWaveFunctions.sinus;
        public float offset;
        public float amplitude = 1f;
        /// <summary>
        /// In seconds, since it is added to the time before the frequency is applied.
        /// </summary>
        public float phase;
        public float frequency = 0.5f;
        public bool affectsIntensity = true;
        /// <summary>
        /// Overwritten in Start when a lamp is found, as is originalIntensity.
        /// </summary>
        public Color originalColor;
        public float originalIntensity;
        private LampFlare flare;

        protected override void Start()
        {
            flare = GetComponent<LampFlare>();
            if (flare == null) return;
            originalColor = flare.color;
            originalIntensity = flare.brightness;
        }

        public float EvalWave()
        {
            float x = (Time.time + phase) * frequency;
            // Keeps only the fraction of the cycle: at 3 s, phase 0 and frequency 0.5, 1.5 becomes
            // 0.5, where the triangle peaks at 1.
            x -= Mathf.Floor(x);
            float y = waveFunction switch
            {
                enWaveFunctions.sinus => Mathf.Sin(2f * Mathf.PI * x),
                enWaveFunctions.triangle => x < 0.5f ? 4f * x - 1f : 3f - 4f * x,
                enWaveFunctions.square => x < 0.5f ? 1f : -1f,
                enWaveFunctions.sawtooth => x,
                enWaveFunctions.inverted_saw => 1f - x,
                enWaveFunctions.noise => 1f - 2f * Random.value,
                _ => 1f,
            };
            // The saws run between 0 and 1, the other waves between -1 and 1; for a sine, offset
            // 0.5 with amplitude 0.5 gives 0 to 1.
            return offset + y * amplitude;
        }

        protected override void Update()
        {
            if (flare == null) return;
            if (affectsIntensity) flare.brightness = originalIntensity * EvalWave();
            // Single-channel cases carry the other channels over from the current colour.
            var c = flare.color;
            switch (colorChannel)
            {
                case enColorchannels.all: flare.color = originalColor * EvalWave(); break;
                case enColorchannels.red: flare.color = new Color(originalColor.r * EvalWave(), c.g, c.b, c.a); break;
                case enColorchannels.green: flare.color = new Color(c.r, originalColor.g * EvalWave(), c.b, c.a); break;
                case enColorchannels.blue: flare.color = new Color(c.r, c.g, originalColor.b * EvalWave(), c.a); break;
            }
        }
    }
}
