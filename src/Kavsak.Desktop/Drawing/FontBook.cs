using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// A TrueType font with the Turkish letters, loaded at a few sizes. DejaVu Sans is looked for through
    /// fontconfig and the usual folders; without one the built-in font is used and a warning logged.
    /// </summary>
    public sealed class FontBook : IDisposable
    {
        private readonly Dictionary<(int size, bool bold), Font> loaded = new Dictionary<(int, bool), Font>();
        private readonly string regularPath, boldPath;
        public readonly bool HasTrueType;
        private static readonly int[] Sizes = { 16, 24, 36, 56, 84 };
        private static int[] codepoints;

        public FontBook()
        {
            regularPath = Find("DejaVuSans.ttf", "DejaVu Sans");
            boldPath = Find("DejaVuSans-Bold.ttf", "DejaVu Sans:bold") ?? regularPath;
            HasTrueType = regularPath != null;
            if (!HasTrueType) Kavsak.Engine.Core.Debug.LogWarning("no TrueType font with Turkish letters found; using the built-in font (install fonts-dejavu-core)");
        }

        private static int[] Codepoints()
        {
            if (codepoints != null) return codepoints;
            var list = new List<int>();
            for (int c = 32; c < 127; c++) list.Add(c);
            for (int c = 0xA0; c <= 0x17F; c++) list.Add(c); // Latin-1 and Latin Extended-A: ç ğ ı İ ö ş ü
            foreach (var c in "₺€•…–—‘’“”←→↑↓★☆✓✗") list.Add(c);
            codepoints = list.ToArray();
            return codepoints;
        }

        private static string Find(string file, string pattern)
        {
            var dirs = new[]
            {
                "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts",
                "/Library/Fonts", "/System/Library/Fonts/Supplemental",
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
            };
            foreach (var d in dirs)
            {
                if (string.IsNullOrEmpty(d)) continue;
                var p = Path.Combine(d, file);
                if (File.Exists(p)) return p;
            }
            var viaFc = FontConfig(pattern);
            if (viaFc != null) return viaFc;
            if (OperatingSystem.IsWindows())
            {
                var win = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts", file.Contains("Bold") ? "arialbd.ttf" : "arial.ttf");
                if (File.Exists(win)) return win;
            }
            if (OperatingSystem.IsMacOS() && File.Exists("/System/Library/Fonts/Supplemental/Arial.ttf")) return "/System/Library/Fonts/Supplemental/Arial.ttf";
            return null;
        }

        private static string FontConfig(string pattern)
        {
            try
            {
                // fc-match is asked with a fixed pattern: no user input reaches the command
                var psi = new System.Diagnostics.ProcessStartInfo("fc-match", new[] { "--format=%{file}", pattern })
                { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                using var p = System.Diagnostics.Process.Start(psi);
                var output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                return output.Length > 0 && File.Exists(output) && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? output : null;
            }
            catch (System.ComponentModel.Win32Exception) { return null; }
            catch (InvalidOperationException) { return null; }
        }

        /// <summary>The loaded size nearest above the pixel size asked for (scaled down when drawn).</summary>
        public Font Get(float pixelSize, bool bold)
        {
            int want = Sizes[^1];
            foreach (var s in Sizes) if (s >= pixelSize * 0.9f) { want = s; break; }
            if (loaded.TryGetValue((want, bold), out var f)) return f;
            if (!HasTrueType) f = Raylib.GetFontDefault();
            else
            {
                var cps = Codepoints();
                f = Raylib.LoadFontEx(bold ? boldPath : regularPath, want, cps, cps.Length);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            }
            loaded[(want, bold)] = f;
            return f;
        }

        /// <summary>The font whose advances lay text out (one size for every size, so layouts do not jump).</summary>
        public Font Metrics(bool bold) => Get(36f, bold);

        public void Dispose()
        {
            if (HasTrueType) foreach (var f in loaded.Values) Raylib.UnloadFont(f);
            loaded.Clear();
        }
    }
}
