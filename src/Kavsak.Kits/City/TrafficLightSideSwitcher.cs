using Kavsak.Engine.Core;

namespace Kavsak.Kits.City
{
    /// <summary>Moves a junction's signal poles to the corners that face the drivers of the given traffic hand.</summary>
    public sealed class TrafficLightSideSwitcher : MonoBehaviour
    {
        public TrafficLight lights;
        [DumpRead] public int hand { get; private set; }

        public void SetHand(int value)
        {
            hand = value;
            if (lights == null) return;
            foreach (var h in lights.heads)
                if (h != null) h.SetHand(value);
        }
    }
}
