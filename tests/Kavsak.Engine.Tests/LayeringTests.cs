using Kavsak.Engine.Core;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests
{
    public class LayeringTests
    {
        /// <summary>The engine's folders from the bottom up: each may use those before it, never one after it.</summary>
        public static readonly string[] Order =
        {
            "Maths", "Core", "Content", "Tweening", "Devices", "Dynamics", "Rendering", "Animation", "Audio",
            "Navigation", "UI", "Scenes", "Hosting",
        };

        [Fact]
        public void No_engine_folder_uses_one_above_it()
        {
            var problems = Layering.UsesAgainst(typeof(World).Assembly, "Kavsak.Engine", Order);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }
}
