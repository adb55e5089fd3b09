using Kavsak.Engine.Core;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Where the citizens of one district go: random walk targets, dance floors (each one's children are its
    /// dance spots), seat groups (each one's children are its seats) and homes (each one's first child is its
    /// door, hinged so that a turn to (0, −90, 0) in the home's frame opens it inwards). A spot or seat is taken
    /// while something is parented under it.
    /// </summary>
    public sealed class NpcAreas : MonoBehaviour
    {
        public Transform[] walkTransforms = System.Array.Empty<Transform>();
        public Transform[] danceAreas = System.Array.Empty<Transform>();
        public Transform[] sitAreas = System.Array.Empty<Transform>();
        public Transform[] homeTransforms = System.Array.Empty<Transform>();
    }
}
