using Kavsak.Engine.Core;

namespace Kavsak.Game.City
{
    /// <summary>Holds the states a citizen's life goes through; the component itself does nothing.</summary>
    public sealed class NpcAction : MonoBehaviour
    {
        public enum States { randomWalk = 0, dance = 1, sit = 2, terrified = 3, goHome = 4 }
    }
}
