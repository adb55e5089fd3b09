using System;
using System.Diagnostics;
using System.IO;
using Raylib_cs;

namespace Kavsak.Desktop.Tests.Drawing
{
    /// <summary>Draws every shipped scene in a window on a virtual screen and checks the picture is not blank.</summary>
    public class SceneScreenshotTests
    {
        internal static string RepoRoot()
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kavsak.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }

        internal static string XvfbRun()
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }

        [Theory]
        [InlineData("Splash", "1280x720")]
        [InlineData("MainMenu", "1280x720")]
        [InlineData("City", "1280x720")]
        [InlineData("UiGallery", "1280x720")]
        [InlineData("UiGallery", "1920x1080")]
        public async System.Threading.Tasks.Task SceneDrawsSomething(string scene, string size)
        {
            var xvfb = XvfbRun();
            if (xvfb == null)
            {
                Console.WriteLine("skipped: xvfb-run is not installed, so there is no virtual screen to draw " + scene + " on");
                return;
            }
            var root = RepoRoot();
            var dll = Path.Combine(AppContext.BaseDirectory, "kavsak.dll");
            var shot = Path.Combine(Path.GetTempPath(), "kavsak-" + scene + "-" + size + "-" + Guid.NewGuid().ToString("N") + ".png");
            var data = Path.Combine(Path.GetTempPath(), "kavsak-data-" + Guid.NewGuid().ToString("N"));
            var wh = size.Split('x');
            var psi = new ProcessStartInfo(xvfb) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
                for (int y = 0; y < image.Height; y += 7)
                    for (int x = 0; x < image.Width; x += 7)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                Assert.True(colours.Count > 8, scene + " looks blank: " + colours.Count + " colours");
            }
            finally
            {
                Raylib.UnloadImage(image);
                File.Delete(shot);
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
    }
}
