using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>All the objects that make up one skin (body meshes, clothes).</summary>
    [System.Serializable]
    public sealed class SkinList
    {
        public Transform[] skinObjects = new Transform[0];
    }
}
