using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// One lane a traffic car drives along: its points run from where it leaves a junction to its stop line at
    /// the next. At the end a car carries on into one of the next lanes; a lane under a traffic light waits
    /// there while its approach is not green. Lanes come in one set per traffic hand; only the set of the
    /// hand in use is active.
    /// </summary>
    public sealed class TrafficLane : MonoBehaviour
    {
        /// <summary>World points in driving order; the last one is at the stop line.</summary>
        public Vector3[] points = System.Array.Empty<Vector3>();
        public TrafficLane[] next = System.Array.Empty<TrafficLane>();
        /// <summary>The light at the lane's end, or none (an uncontrolled junction: give way).</summary>
        public TrafficLight light;
        /// <summary>The approach of that light the lane arrives by (0 from the south, 1 west, 2 north, 3 east).</summary>
        public int approach;
        /// <summary>0 is the lane by the kerb.</summary>
        public int laneIndex;
        public int lanesInDirection = 1;
        public bool oneway;
        /// <summary>Metres per second.</summary>
        public float speedLimit = 13.9f;

        public Vector3 start => points.Length > 0 ? points[0] : transform.position;
        public Vector3 end => points.Length > 0 ? points[points.Length - 1] : transform.position;

        public float Length
        {
            get
            {
                float d = 0f;
                for (int i = 1; i < points.Length; i++) d += Vector3.Distance(points[i - 1], points[i]);
                return d;
            }
        }

        /// <summary>Whether a car at the end may go on now.</summary>
        public bool MayEnterJunction() => light == null || light.StateOf(approach) == LightState.Green;
    }
}
