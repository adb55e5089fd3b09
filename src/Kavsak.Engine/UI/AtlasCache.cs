using System;
using System.IO;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// The interface atlas kept in a file between runs, so a start does not paint it again: the pixels, deflated,
    /// under a name made of what they were painted from. A file that cannot be read is painted over.
    /// </summary>
    internal static class AtlasCache
    {
        private const string Prefix = "ui-atlas-";

        private static string FileFor(string folder, string key) => Path.Combine(folder, Prefix + key + ".bin");

        public static bool TryLoad(string folder, string key, Texture2D tex)
        {
            var file = FileFor(folder, key);
            if (!File.Exists(file)) return false;
            try
            {
                using var stream = new DeflateStream(File.OpenRead(file), CompressionMode.Decompress);
                var bytes = MemoryMarshal.AsBytes(tex.pixels.AsSpan());
                int read = 0;
                while (read < bytes.Length)
                {
                    int n = stream.Read(bytes.Slice(read));
                    if (n == 0) return false;
                    read += n;
                }
                return stream.ReadByte() < 0; // nothing beyond the pixels
            }
            catch (Exception e) when (e is IOException || e is InvalidDataException || e is UnauthorizedAccessException)
            {
                return false;
            }
        }

        /// <summary>Writes the atlas beside a temporary name and moves it in place, dropping atlases of older builds.</summary>
        public static void Save(string folder, string key, Texture2D tex)
        {
            var file = FileFor(folder, key);
            var temp = file + "." + Environment.ProcessId + ".tmp";
            try
            {
                Directory.CreateDirectory(folder);
                using (var stream = new DeflateStream(File.Create(temp), CompressionLevel.Fastest))
                    stream.Write(MemoryMarshal.AsBytes(tex.pixels.AsSpan()));
                File.Move(temp, file, overwrite: true);
                foreach (var old in Directory.GetFiles(folder, Prefix + "*.bin"))
                    if (!string.Equals(old, file, StringComparison.Ordinal)) File.Delete(old);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Debug.LogWarning("the interface atlas could not be kept in " + folder + ": " + e.Message);
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
