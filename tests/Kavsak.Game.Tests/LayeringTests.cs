using Kavsak.Game.Core;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests
{
    public class LayeringTests
    {
        /// <summary>
        /// The game's folders from the bottom up: each may use those before it, never one after it. Everything finds
        /// the game manager in core; core knows no screen, mission or vehicle. The root (GameBoot) installs them all.
        /// </summary>
        public static readonly string[] Order = { "Core", "Player", "Economy", "Vehicles", "City", "Missions", "Samples", "" };

        [Fact]
        public void No_game_folder_uses_one_above_it()
        {
            var problems = Layering.UsesAgainst(typeof(GameManager).Assembly, "Kavsak.Game", Order);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }
}
