using Kavsak.Engine.Core;
using Kavsak.Engine.Navigation;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Which side of the road traffic keeps to (0 the right, anything else the left), applied to everything in
    /// the city that depends on it: signal poles, lane markings, traffic lanes and the citizens' paths.
    /// </summary>
    public static class TrafficHand
    {
        public const string MarkName = "Road-Mark", MarkChild = "RoadMark";
        public const string MarkRevName = "Road-Mark-Rev", MarkRevChild = "RoadMarkRev";

        public static void Apply(int hand)
        {
            bool polesMoved = false;
            foreach (var s in EngineObject.FindObjectsOfType<TrafficLightSideSwitcher>(true))
            {
                polesMoved |= s.hand != hand;
                s.SetHand(hand);
            }
            foreach (var n in EngineObject.FindObjectsOfType<TrafficNetwork>(true)) n.SetHand(hand);
            foreach (var p in EngineObject.FindObjectsOfType<WaypointsContainer>(true)) p.InvertNodesDirection(hand);
            ShowMarks(hand);
            // the signal poles moved: the walkable area round them changes (telling the hand in use again moves nothing)
            if (polesMoved)
                foreach (var surface in EngineObject.FindObjectsOfType<NavMeshSurface>()) surface.BuildNavMesh();
        }

        /// <summary>"RoadMark" is shown under hand 0, "RoadMarkRev" under any other.</summary>
        public static void ShowMarks(int hand)
        {
            foreach (var go in World.Current.Scenes.AllObjects())
            {
                if (go.name == MarkName) SetChild(go, MarkChild, hand == 0);
                else if (go.name == MarkRevName) SetChild(go, MarkRevChild, hand != 0);
            }
        }

        private static void SetChild(GameObject go, string child, bool active)
        {
            var t = go.transform.Find(child);
            if (t != null) t.gameObject.SetActive(active);
        }
    }
}
