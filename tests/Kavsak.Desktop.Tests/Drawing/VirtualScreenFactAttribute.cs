namespace Kavsak.Desktop.Tests.Drawing
{
    /// <summary>A fact that needs a virtual screen: without xvfb-run it is reported as skipped, with the reason.</summary>
    public sealed class VirtualScreenFactAttribute : FactAttribute
    {
        public VirtualScreenFactAttribute()
        {
            if (SceneScreenshotTests.XvfbRun() == null)
                Skip = "xvfb-run is not installed, so there is no virtual screen to open a window on (apt-get install xvfb xauth)";
        }
    }
}
