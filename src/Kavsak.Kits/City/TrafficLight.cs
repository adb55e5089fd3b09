using Kavsak.Engine.Core;

namespace Kavsak.Kits.City
{
    public enum LightState { Red, Amber, Green }

    /// <summary>
    /// The signals of one junction: north-south and east-west take turns, each green, then amber, then a
    /// moment of red all round. Approaches are numbered by where traffic comes from: 0 south, 1 west, 2 north,
    /// 3 east. The state follows game time, so a paused game holds the lights.
    /// </summary>
    public sealed class TrafficLight : MonoBehaviour
    {
        public float greenTime = 12f;
        public float amberTime = 3f;
        public float allRedTime = 2f;
        /// <summary>Seconds added to the clock, so neighbouring junctions do not all switch at once.</summary>
        public float offset;
        /// <summary>The signal heads, each showing one approach.</summary>
        public TrafficSignalHead[] heads = System.Array.Empty<TrafficSignalHead>();

        private int shownPhase = -1;

        public float Cycle => 2f * (greenTime + amberTime + allRedTime);

        /// <summary>0 north-south green, 1 north-south amber, 2 red, 3 east-west green, 4 east-west amber, 5 red.</summary>
        public int PhaseAt(float time)
        {
            float c = Cycle;
            if (c <= 0f) return 0;
            float t = (time + offset) % c;
            if (t < 0f) t += c;
            float half = greenTime + amberTime + allRedTime;
            int axis = t < half ? 0 : 3;
            if (axis == 3) t -= half;
            return axis + (t < greenTime ? 0 : t < greenTime + amberTime ? 1 : 2);
        }

        public LightState StateOf(int approach) => StateIn(PhaseAt(Time.time), approach);

        public static LightState StateIn(int phase, int approach)
        {
            int axis = approach % 2 == 0 ? 0 : 3;
            int p = phase - axis;
            return p == 0 ? LightState.Green : p == 1 ? LightState.Amber : LightState.Red;
        }

        protected override void Update()
        {
            int phase = PhaseAt(Time.time);
            if (phase == shownPhase) return;
            shownPhase = phase;
            foreach (var h in heads)
                if (h != null) h.Show(StateIn(phase, h.approach));
        }
    }
}
