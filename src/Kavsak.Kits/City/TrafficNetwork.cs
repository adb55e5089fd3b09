using Kavsak.Engine.Core;

namespace Kavsak.Kits.City
{
    /// <summary>The traffic lanes of the city, one set per traffic hand; the set of the hand in use is active.</summary>
    public sealed class TrafficNetwork : MonoBehaviour
    {
        public Transform rightHandLanes;
        public Transform leftHandLanes;
        [DumpRead] public int hand { get; private set; }

        public void SetHand(int value)
        {
            hand = value;
            if (rightHandLanes != null) rightHandLanes.gameObject.SetActive(value == 0);
            if (leftHandLanes != null) leftHandLanes.gameObject.SetActive(value != 0);
        }

        /// <summary>The lanes cars drive on now.</summary>
        public TrafficLane[] ActiveLanes()
        {
            var set = hand == 0 ? rightHandLanes : leftHandLanes;
            return set != null ? set.GetComponentsInChildren<TrafficLane>() : System.Array.Empty<TrafficLane>();
        }
    }
}
