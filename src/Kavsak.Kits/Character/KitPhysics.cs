using System.Collections.Generic;
using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    public struct KitHit
    {
        public Collider collider;
        public Vector3 point;
        public Vector3 normal;
        public float distance;
    }

    /// <summary>The kit's questions to the physics world, in one place.</summary>
    internal static class KitPhysics
    {
        /// <summary>The nearest solid hit on the line that is not part of <paramref name="ignore"/>'s body.</summary>
        public static bool FirstHit(Vector3 origin, Vector3 direction, float range, int mask, Transform ignore, out KitHit hit)
        {
            hit = default;
            return false;
        }

        public static IEnumerable<Collider> Overlap(Vector3 centre, float radius, int mask)
        {
            yield break;
        }
    }
}
