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

    public struct MoveResult
    {
        public bool grounded;
        public bool hitCeiling;
        public bool hitSides;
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

        /// <summary>Moves a character through its mover, sliding along what it meets.</summary>
        public static MoveResult Move(GameObject body, Vector3 motion)
        {
            body.transform.position += motion;
            return default;
        }

        /// <summary>Ground within that distance under the character's feet.</summary>
        public static bool Grounded(GameObject body, float distance) => false;

        public static IEnumerable<Collider> Overlap(Vector3 centre, float radius, int mask)
        {
            yield break;
        }
    }
}
