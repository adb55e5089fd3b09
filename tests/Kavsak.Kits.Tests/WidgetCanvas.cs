using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.Tests
{
    /// <summary>A headless game with one interface canvas, for the kits' on-screen widgets.</summary>
    internal static class WidgetCanvas
    {
        public static (GameHost host, Canvas canvas) Make()
        {
            var host = GameHost.Headless();
            var canvas = RectTransform.NewObject("Canvas").AddComponent<Canvas>();
            return (host, canvas);
        }
    }
}
