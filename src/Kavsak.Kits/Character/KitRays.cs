using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>Line-of-fire and line-of-sight questions the kit asks the physics layer.</summary>
    internal static class KitRays
    {
        /// <summary>The nearest solid hit on the line that is not part of <paramref name="ignore"/>'s own body.</summary>
        public static bool FirstHit(Vector3 origin, Vector3 direction, float range, int mask, Transform ignore, out RaycastHit hit)
        {
            hit = default;
            if (direction.sqrMagnitude < 1e-10f || range <= 0f) return false;
            bool found = false;
            float best = float.PositiveInfinity;
            foreach (var h in Physics.RaycastAll(origin, direction.normalized, range, mask, QueryTriggerInteraction.Ignore))
            {
                if (h.distance >= best) continue;
                if (ignore != null && h.transform != null && (h.transform == ignore || h.transform.IsChildOf(ignore))) continue;
                best = h.distance;
                hit = h;
                found = true;
            }
            return found;
        }

        /// <summary>What a character's body and the world count as solid for walking and seeing.</summary>
        public static int WorldMask => LayerMask.GetMask("Default", "Ground", "Building", "Road", "Prop", "Vehicle");
    }
}
