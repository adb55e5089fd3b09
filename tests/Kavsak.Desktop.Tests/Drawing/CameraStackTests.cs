/*
 * Runs the built program under xvfb-run on a small scene with two cameras, then reads pixels of
 * its screenshot to see which camera's picture ended on top. The scene, the screenshot and the
 * run's data all live in one temporary folder, which goes when the test ends. A missing screenshot
 * is reported with the exit status and the error stream before any pixel is read.
 */
using System;
using System.Diagnostics;
using System.IO;
using Kavsak.TestKit;
using Raylib_cs;

namespace Kavsak.Desktop.Tests.Drawing
{
    /// <summary>A camera drawn after another sees its own scene, not holes cut by the first one's depth.</summary>
    public class CameraStackTests
    {
        // the first camera stands right before a white wall; the second, drawn after it, looks the other way at a red box
        private const string Scene = @"{ ""name"": ""Cameras"", ""objects"": [
  { ""name"": ""Sun"", ""rotation"": [50, -30, 0], ""components"": [ { ""type"": ""Light"" } ] },
  { ""name"": ""Near"", ""position"": [0, 1, -5], ""components"": [ { ""type"": ""Camera"", ""depth"": 0 } ] },
  { ""name"": ""Wall"", ""position"": [0, 1, -4], ""scale"": [40, 40, 0.2],
    ""components"": [ { ""type"": ""MeshRenderer"", ""mesh"": ""cube"", ""material"": { ""asset"": ""White"" } } ] },
  { ""name"": ""Second"", ""position"": [0, 1, 60], ""rotation"": [0, 180, 0],
    ""components"": [ { ""type"": ""Camera"", ""depth"": 1, ""clearFlags"": ""SolidColor"", ""backgroundColor"": ""#000000"" } ] },
  { ""name"": ""Box"", ""position"": [0, 1, 45], ""scale"": [6, 6, 6],
    ""components"": [ { ""type"": ""MeshRenderer"", ""mesh"": ""cube"", ""material"": { ""asset"": ""Red"" } } ] }
] }";

        [VirtualScreenFact]
        public async System.Threading.Tasks.Task The_later_camera_draws_its_scene_over_the_earlier_one()
        {
            var xvfb = SceneScreenshotTests.XvfbRun();
            using var folder = new TempFolder("cameras");
            var scene = folder.Write("Cameras.json", Scene);
            var shot = folder.At("shot.png");
            // Both streams are redirected, so both have to be drained below: a child that fills a
            // pipe nobody reads blocks and never exits.
            var psi = new ProcessStartInfo(xvfb) { WorkingDirectory = RepoFiles.Root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 640x360x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "kavsak.dll"),
                "--scene", scene, "--frames", "10", "--size", "640x360", "--data-dir", folder.At("data"), "--screenshot", shot })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            // Reading the error stream starts before the output is awaited, so neither pipe can
            // fill up while the test waits on the other.
            var err = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.True(File.Exists(shot), "no screenshot; exit " + p.ExitCode + ": " + await err);
            var image = Raylib.LoadImage(shot);
            try
            {
                // The wall's near face is 0.9 units from the first camera (-4.1 against -5), the
                // box's is 12 from the second (60 against 48). Depth left over from the wall would
                // therefore hide the box at the middle of the picture.
                var middle = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
                var corner = Raylib.GetImageColor(image, 4, 4);
                // Red is tested by ratio and not by an exact value, since the light shades the
                // box: 120,30,30 passes, 120,60,60 does not.
                Assert.True(middle.R > 40 && middle.R > 3 * middle.G && middle.R > 3 * middle.B, "the box is missing: the middle is " + middle.R + "," + middle.G + "," + middle.B);
                Assert.True(corner.R < 20 && corner.G < 20 && corner.B < 20, "the second camera's background is " + corner.R + "," + corner.G + "," + corner.B);
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
