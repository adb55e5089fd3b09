using System;
using System.IO;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Content
{
    /// <summary>Where the shipped content folder is: set by the host, else found next to the program or above it.</summary>
    public static class ContentPaths
    {
        private static string overrideRoot;

        public static string Root
        {
            get
            {
                var w = World.CurrentOrNull?.Options.ContentRoot ?? overrideRoot;
                if (w != null) return w;
                overrideRoot = Locate();
                return overrideRoot;
            }
            set => overrideRoot = value;
        }

        public static string Locate()
        {
            var env = Environment.GetEnvironmentVariable("KAVSAK_CONTENT_DIR");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
            throw new DirectoryNotFoundException("content folder not found near " + AppContext.BaseDirectory + " (set KAVSAK_CONTENT_DIR)");
        }

        public static string Scene(string name) => Path.Combine(Root, "scenes", name + ".json");
        public static string Prefab(string name) => Path.Combine(Root, "prefabs", name + ".json");
        public static string File(string relative) => Path.Combine(Root, relative);

        /// <summary>Asset and scene names are plain names: no folders, no dots that climb out of content.</summary>
        public static bool IsPlainName(string name) =>
            !string.IsNullOrEmpty(name) && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && name != "." && name != "..";
    }
}
