using System;
using System.IO;

namespace Kavsak.TestKit
{
    /// <summary>Files of the repository the tests run from (fixtures, scenario scripts, the shipped content).</summary>
    public static class RepoFiles
    {
        private static readonly Lazy<string> root = new Lazy<string>(() =>
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kavsak.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("no repository (Kavsak.slnx) above " + AppContext.BaseDirectory);
        });

        public static string Root => root.Value;

        /// <summary>A file by its path from the repository root, which must exist.</summary>
        public static string At(string relative)
        {
            var p = Path.Combine(Root, relative);
            if (!File.Exists(p) && !Directory.Exists(p)) throw new FileNotFoundException("no " + relative + " in the repository", p);
            return p;
        }
    }
}
