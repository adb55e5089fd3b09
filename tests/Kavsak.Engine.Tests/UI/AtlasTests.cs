/*
 * Tests the painting of the interface atlas and its cache file. Paint runs UiSprites.PaintAtlas
 * either quickly or with full sampling, and with or without a cache folder. The first test
 * compares the two ways pixel by pixel; the second paints repeatedly into one folder and damages
 * the file in between.
 */
using System;
using System.IO;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Kavsak.TestKit;
using Xunit;

namespace Kavsak.Engine.Tests.UI
{
    /// <summary>
    /// xUnit runs tests of one collection one after another, never side by side.
    /// </summary>
    [Collection("Interface atlas")]
    public class AtlasTests
    {
        private static Texture2D Paint(bool quick, string cache = null) => UiSprites.PaintAtlas(quick, cache, out _);

        [Fact]
        public void Quick_painting_matches_sampling_every_pixel_fully()
        {
            var quick = Paint(true);
            var full = Paint(false);
            int off = 0;
            for (int i = 0; i < full.pixels.Length; i++)
            {
                var q = quick.pixels[i];
                var f = full.pixels[i];
                int da = Math.Abs(q.a - f.a);
                // Colour counts only where both pixels are at least about half opaque, since it
                // hardly shows below that. The largest of the three channel differences is taken.
                int dc = q.a < 128 || f.a < 128 ? 0 : Math.Max(Math.Abs(q.r - f.r), Math.Max(Math.Abs(q.g - f.g), Math.Abs(q.b - f.b)));
                // rounding moves a level or three; a sliver thinner than the probes (a point, a tick's end) is at
                // most two samples of the sixteen
                Assert.True(da <= 32 && dc <= 40, "pixel " + i + " is " + q.r + "," + q.g + "," + q.b + "," + q.a + ", should be " + f.r + "," + f.g + "," + f.b + "," + f.a);
                // Two limits work together: no pixel may be far off, and fewer than 64 may differ
                // by more than rounding.
                if (da > 2 || dc > 3) off++;
            }
            Assert.True(off < 64, off + " pixels differ beyond rounding");
        }

        [Fact]
        public void Kept_atlas_is_read_back_and_a_broken_one_is_painted_over()
        {
            using var folder = new TempFolder("atlas");
            var dir = folder.Path;
            var painted = Paint(true, dir);
            var files = Directory.GetFiles(dir, "ui-atlas-*.bin");
            Assert.Single(files);
            var read = Paint(true, dir);
            Assert.Equal(painted.pixels, read.pixels);

            // Three bytes cannot hold an atlas, so the next call has to paint, return the same
            // pixels and write a full file again.
            File.WriteAllBytes(files[0], new byte[] { 1, 2, 3 });
            Assert.Equal(painted.pixels, Paint(true, dir).pixels);
            Assert.True(new FileInfo(files[0]).Length > 3, "the broken file was not painted over");

            // an atlas of another build is dropped when this one is kept
            File.WriteAllBytes(Path.Combine(dir, "ui-atlas-OLD.bin"), new byte[] { 0 });
            // With the kept file gone the next call must write one, which is when the stale file
            // is cleared. Equal lists also show that the new file gets the same name as before.
            File.Delete(files[0]);
            Paint(true, dir);
            Assert.Equal(files, Directory.GetFiles(dir, "ui-atlas-*.bin"));
        }
    }
}
