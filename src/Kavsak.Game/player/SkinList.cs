using Kavsak.Engine.Core;

namespace Kavsak.Game.Player
{
    /// <summary>All the objects that make up one skin (body meshes, clothes).</summary>
    [System.Serializable]
    public sealed class SkinList
    {
        public Transform[] skinObjects = new Transform[0];
    }
}
