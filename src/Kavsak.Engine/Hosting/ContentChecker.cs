/*
 * Loads content into throwaway worlds and gathers what is wrong with it in one ContentProblems
 * list. CheckAll collects the entries of the scenes, prefabs and animators folders plus
 * input.json, passes them to CheckFiles and then, if asked, tests the text layout of the scenes
 * and prefabs. CheckFiles gives each file to Check, which makes a new World for it and picks the
 * reader by the name of the folder the file sits in. Making a world replaces the shared
 * World.Current, so CheckFiles keeps the caller's world and puts it back at the end.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;

namespace Kavsak.Engine.Hosting
{
    /// <summary>Loads every shipped scene, prefab, animator controller and the key bindings without running them and gathers every problem in one pass.</summary>
    public static class ContentChecker
    {
        /// <summary>
        /// prepare runs on each new world before its file is loaded, so once per file and not once
        /// per call.
        /// </summary>
        public static ContentProblems CheckAll(string contentRoot, Action<World> prepare = null, bool requireLayout = true)
        {
            var files = new List<string>();
            foreach (var folder in new[] { "scenes", "prefabs", "animators" }) files.AddRange(Entries(contentRoot, folder));
            var input = Path.Combine(contentRoot, "input.json");
            // A folder named input.json is added too, so it reaches the reader instead of passing
            // as a missing file.
            if (File.Exists(input) || Directory.Exists(input)) files.Add(input);
            var problems = CheckFiles(contentRoot, files, prepare);
            if (requireLayout) CheckLayout(contentRoot, problems);
            return problems;
        }

        /// <summary>Checks the given files of a content folder (a scene, a prefab, an animator controller, input.json), each as its kind asks.</summary>
        public static ContentProblems CheckFiles(string contentRoot, IEnumerable<string> files, Action<World> prepare = null)
        {
            var problems = new ContentProblems();
            // Kept before the first Check replaces it; the finally restores it even when a reader
            // or prepare throws.
            var saved = World.CurrentOrNull;
            try
            {
                foreach (var file in files) Check(contentRoot, file, prepare, problems);
            }
            finally { World.Current = saved; }
            return problems;
        }

        /// <summary>The shipped scenes and prefabs, in name order.</summary>
        public static List<string> ContentFiles(string contentRoot)
        {
            var files = new List<string>();
            foreach (var dir in new[] { "scenes", "prefabs" })
            {
                var path = Path.Combine(contentRoot, dir);
                if (!Directory.Exists(path)) continue;
                var found = Directory.GetFiles(path, "*.json");
                // GetFiles promises no order, so the names are sorted within each folder. Scenes
                // still come first: scenes/b.json stands before prefabs/a.json.
                Array.Sort(found, StringComparer.Ordinal);
                files.AddRange(found);
            }
            return files;
        }

        /// <summary>
        /// Takes its files from ContentFiles, so animators, input.json and folders named like files
        /// get no layout check.
        /// </summary>
        private static void CheckLayout(string contentRoot, ContentProblems problems)
        {
            foreach (var file in ContentFiles(contentRoot))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { continue; } // reported by the load
                bool formatted;
                try { formatted = ContentFormatter.IsFormatted(text); }
                catch (System.Text.Json.JsonException) { continue; } // reported by the load
                if (!formatted)
                    problems.Add(Path.GetFileName(file), null, null, "not in the content layout (./kavsak --format-content content/" + Path.GetFileName(Path.GetDirectoryName(file)) + "/" + Path.GetFileName(file) + ")");
            }
        }

        private static void Check(string contentRoot, string file, Action<World> prepare, ContentProblems problems)
        {
            // A new world per file keeps the objects built for one file out of the check of the
            // next.
            var world = Fresh(contentRoot, prepare);
            // The full path is taken first because a bare "a.json" has no parent folder in its
            // text. With it, content/scenes/a.json gives "scenes".
            switch (Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file))))
            {
                case "scenes":
                    var builder = SceneBuilder.ForScene(file, world.Scenes.Staging, problems, PrefabLibrary.Of(world));
                    builder.Finish();
                    // generators check what they build, as it is built at load
                    foreach (var root in builder.Roots)
                        foreach (var go in SceneRegistry.Walk(root))
                            foreach (var c in go.AllComponents)
                                if (c is IContentCheck check) RunCheck(check, problems, file, go.GetPath());
                    return;
                case "prefabs":
                    // The library gets only the bare name, "door" for prefabs/door.json, and not
                    // the path.
                    if (Directory.Exists(file)) problems.Add(Path.GetFileName(file), null, null, "is a folder, not a prefab file");
                    else PrefabLibrary.Of(world).Template(Path.GetFileNameWithoutExtension(file), problems);
                    return;
                case "animators":
                    AnimatorController.Read(file, "animators/" + Path.GetFileName(file), problems);
                    return;
                default:
                    // A file outside the three folders that is not called input.json is passed
                    // over without a problem being added.
                    if (Path.GetFileName(file) == "input.json") InputBindings.Read(file, "input.json", problems);
                    return;
            }
        }

        // folders named like files are listed too: a scene that is a folder is a problem, not a scene that is not there
        private static List<string> Entries(string contentRoot, string folder)
        {
            var dir = Path.Combine(contentRoot, folder);
            var files = new List<string>();
            if (Directory.Exists(dir)) files.AddRange(Directory.GetFileSystemEntries(dir, "*.json"));
            files.Sort(StringComparer.Ordinal);
            return files;
        }

        /// <summary>
        /// Sets World.Current before prepare runs, so prepare can rely on it. It does not restore
        /// the old world; that is left to CheckFiles.
        /// </summary>
        private static World Fresh(string contentRoot, Action<World> prepare)
        {
            var world = World.Current = World.Create(new WorldOptions { ContentRoot = contentRoot });
            prepare?.Invoke(world);
            return world;
        }

        /// <summary>
        /// An exception from one component's check becomes a problem at that object's path, so the
        /// components after it are still checked.
        /// </summary>
        private static void RunCheck(IContentCheck check, ContentProblems problems, string file, string path)
        {
            try { check.CheckContent(problems, Path.GetFileName(file), path); }
            catch (Exception e) { problems.Add(Path.GetFileName(file), path, null, "could not be checked: " + e.GetType().Name + ": " + e.Message); }
        }
    }
}
