namespace Kavsak.Desktop.Tests.Drawing
{
    /// <summary>A theory that needs a virtual screen: without xvfb-run it is reported as skipped, with the reason, not as passed.</summary>
    public sealed class VirtualScreenTheoryAttribute : TheoryAttribute
    {
        public VirtualScreenTheoryAttribute()
        {
            if (SceneScreenshotTests.XvfbRun() == null)
                Skip = "xvfb-run is not installed, so there is no virtual screen to draw on (apt-get install xvfb xauth)";
        }
    }
}
