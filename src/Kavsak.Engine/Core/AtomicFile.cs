using System;
using System.IO;

namespace Kavsak.Engine.Core
{
    /// <summary>Files written whole or not at all: the bytes go beside the file and are then moved over it.</summary>
    public static class AtomicFile
    {
        /// <summary>
        /// An interrupted write leaves the old file readable; a failed one leaves no temporary file behind
        /// (a full disk would otherwise keep an empty one). <paramref name="beforeReplace"/> runs between the two steps.
        /// </summary>
        public static void Write(string file, byte[] bytes, Action beforeReplace = null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = file + ".tmp";
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(true);
                }
                beforeReplace?.Invoke();
                File.Move(tmp, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                TryDelete(tmp);
                throw;
            }
        }

        private static void TryDelete(string file)
        {
            try { if (File.Exists(file)) File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
