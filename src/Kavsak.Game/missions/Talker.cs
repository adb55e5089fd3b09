using Kavsak.Engine.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>A story character who is not a citizen but speaks in dialogues.</summary>
    public sealed class Talker : MonoBehaviour
    {
        public string talkerName = "";
        /// <summary>Any colour the rich-text label accepts, e.g. "#FFB347".</summary>
        public string talkerColor = "#FFFFFF";
    }
}
