/*
 * Starts the built program once for each scene and size under xvfb-run, lets it draw 30 frames and
 * save a screenshot, then counts the colours in it. XvfbRun finds the wrapper, and the two
 * VirtualScreen attributes call it too, so a test is skipped when it returns null and the test
 * bodies can use its result unchecked.
 */
using System;
using System.Diagnostics;
using System.IO;
using Kavsak.TestKit;
using Raylib_cs;

namespace Kavsak.Desktop.Tests.Drawing
{
    /// <summary>Draws every shipped scene in a window on a virtual screen and checks the picture is not blank.</summary>
    public class SceneScreenshotTests
    {
        /// <summary>
        /// Gives the first match in PATH order, or null when no folder on PATH has the file; an
        /// unset PATH counts as empty.
        /// </summary>
        internal static string XvfbRun()
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }

        [VirtualScreenTheory]
        [InlineData("Splash", "1280x720")]
        [InlineData("MainMenu", "1280x720")]
        [InlineData("City", "1280x720")]
        [InlineData("Arena", "1280x720")]
        [InlineData("Sandbox", "1280x720")]
        [InlineData("UiGallery", "1280x720")]
        [InlineData("UiGallery", "1920x1080")]
        public async System.Threading.Tasks.Task Scene_draws_something(string scene, string size)
        {
            var xvfb = XvfbRun();
            var root = RepoFiles.Root;
            var dll = Path.Combine(AppContext.BaseDirectory, "kavsak.dll");
            using var folder = new TempFolder("screenshot");
            var shot = folder.At(scene + "-" + size + ".png");
            var data = folder.At("data");
            var wh = size.Split('x');
            var psi = new ProcessStartInfo(xvfb) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The virtual screen gets the same width and height as the window, so the window fits
            // it and the screenshot can be checked against the size asked for.
            foreach (var a in new[] { "-a", "-s", "-screen 0 " + wh[0] + "x" + wh[1] + "x24", "dotnet", dll, "--scene", scene, "--frames", "30", "--size", size, "--data-dir", data, "--screenshot", shot })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            var errTask = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            var err = await errTask;
            await p.WaitForExitAsync();
            Assert.True(File.Exists(shot), "no screenshot; exit " + p.ExitCode + ": " + err);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(int.Parse(wh[0]), image.Width);
                var colours = new System.Collections.Generic.HashSet<int>();
                // A grid of every seventh pixel is enough to tell a picture from a blank: 1280x720
                // gives 183 x 103 = 18849 samples.
                for (int y = 0; y < image.Height; y += 7)
                    for (int x = 0; x < image.Width; x += 7)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Packs the three channels into one int, so equal colours fall together in
                        // the set; alpha is left out.
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                // At least nine different colours are needed, so a plain background with a few
                // flat shapes still counts as blank.
                Assert.True(colours.Count > 8, scene + " looks blank: " + colours.Count + " colours");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
