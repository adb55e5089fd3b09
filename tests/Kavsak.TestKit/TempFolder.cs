using System;
using System.IO;

namespace Kavsak.TestKit
{
    /// <summary>
    /// A folder of one test's own under the system's temporary folder (a data folder, a content folder, files to
    /// read back), removed with everything in it when disposed.
    /// </summary>
    public sealed class TempFolder : IDisposable
    {
        /// <summary>Where every test's folders go, so a stray one is easy to find.</summary>
        public static readonly string Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kavsak-tests");

        public string Path { get; }

        public TempFolder(string purpose = "test")
        {
            Path = System.IO.Path.Combine(Root, purpose + "-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        /// <summary>A path inside the folder (nothing is made).</summary>
        public string At(string relative) => System.IO.Path.Combine(Path, relative);

        /// <summary>A folder inside this one, made if it is not there.</summary>
        public string Folder(string relative)
        {
            var p = At(relative);
            Directory.CreateDirectory(p);
            return p;
        }

        /// <summary>Writes a file inside the folder, making the folders on its way; returns its path.</summary>
        public string Write(string relative, string text)
        {
            var p = At(relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p));
            File.WriteAllText(p, text);
            return p;
        }

        /// <summary>Copies a folder with everything in it to a folder inside this one (a copy of the shipped content, say); returns the copy's path.</summary>
        public string CopyTree(string from, string relative)
        {
            var to = Folder(relative);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, System.IO.Path.Combine(to, System.IO.Path.GetFileName(f)));
            foreach (var d in Directory.GetDirectories(from)) CopyTree(d, System.IO.Path.Combine(relative, System.IO.Path.GetFileName(d)));
            return to;
        }

        public void Dispose()
        {
            if (!Directory.Exists(Path)) return;
            try { Directory.Delete(Path, true); }
            catch (UnauthorizedAccessException)
            {
                // a test made part of it read-only to see the game cope; give it back, then remove it
                MakeWritable(new DirectoryInfo(Path));
                try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            catch (IOException) { }
        }

        private static void MakeWritable(DirectoryInfo dir)
        {
            const UnixFileMode all = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            try
            {
                if (!OperatingSystem.IsWindows()) dir.UnixFileMode |= all;
                foreach (var f in dir.EnumerateFiles())
                {
                    if (OperatingSystem.IsWindows()) f.IsReadOnly = false;
                    else f.UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }
                foreach (var d in dir.EnumerateDirectories()) MakeWritable(d);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
