using Kavsak.Engine;

namespace Kavsak.Game.Tests
{
    public class ShippedContentTests
    {
        [Fact]
        public void Every_shipped_scene_and_prefab_loads_without_a_problem()
        {
            GameBoot.Install();
            var problems = ContentChecker.CheckAll(ContentPaths.Locate());
            Assert.True(!problems.Any, problems.ToString());
        }
    }
}
