using Kavsak.Engine;

namespace Kavsak.Engine.Tests.UI
{
    public class EventSystemTests
    {
        [Fact]
        public void TapClicksTheTopMostButtonOnly()
        {
            var ui = new UiFixture();
            var under = ui.Button("Under", new Vector2(200, 100), Vector2.zero);
            var over = ui.Button("Over", new Vector2(200, 100), Vector2.zero);
            int underClicks = 0, overClicks = 0;
            under.onClick.AddListener(() => underClicks++);
            over.onClick.AddListener(() => overClicks++);
            ui.Host.Step();
            ui.Click(over);
            Assert.Equal(1, overClicks);
            Assert.Equal(0, underClicks);
        }
    }
}
