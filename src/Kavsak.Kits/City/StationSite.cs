using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    public enum SiteKind { GasStation, Garage, PaintShop }

    /// <summary>
    /// A lot kept for a service station: a marked bay a car drives into from the street, the point inside
    /// where a station puts the car (a turntable spot at the back) and the point it leaves from, facing the
    /// street. The station itself (trigger, sounds, prompts) is added on top.
    /// </summary>
    public sealed class StationSite : MonoBehaviour
    {
        public SiteKind kind;
        /// <summary>Width, height and length of the marked bay, centred on the bay point.</summary>
        public Vector3 baySize = new Vector3(4f, 3f, 7f);
        public Transform bay;
        public Transform enterPoint;
        public Transform exitPoint;
    }
}
