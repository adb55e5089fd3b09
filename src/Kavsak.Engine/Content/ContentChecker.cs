/*
 * Builds each scene and prefab of a content root in a world of its own and collects what goes
 * wrong in one ContentProblems. CheckAll keeps the caller's current world and puts it back, while
 * Check goes through scenes, then prefabs, then input.json. Scene objects are also walked for
 * components that implement IContentCheck, which RunCheck calls one at a time. A missing folder or
 * input.json is skipped and adds no problem.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Kavsak.Engine
{
    /// <summary>Loads every shipped scene and prefab without running them and gathers every problem in one pass.</summary>
    public static class ContentChecker
    {
        /// <summary>
        /// The prepare callback runs once per scene or prefab file, on the fresh world and before
        /// anything is built in it.
        /// </summary>
        public static ContentProblems CheckAll(string contentRoot, Action<World> prepare = null)
        {
            var problems = new ContentProblems();
            var saved = World.CurrentOrNull;
            // Check replaces World.Current for each file, so the finally restores the caller's
            // world, or null, even when building throws.
            try { Check(contentRoot, prepare, problems); }
            finally { World.Current = saved; }
            return problems;
        }

        private static void Check(string contentRoot, Action<World> prepare, ContentProblems problems)
        {
            var scenes = Path.Combine(contentRoot, "scenes");
            var prefabs = Path.Combine(contentRoot, "prefabs");
            var files = new List<string>();
            if (Directory.Exists(scenes)) files.AddRange(Directory.GetFiles(scenes, "*.json"));
            // Ordinal order keeps the report the same whatever order the file system lists files
            // in.
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files)
            {
                // Must be current before building, because AssetLibrary.Resolve looks up prefab
                // templates through World.Current.
                var world = World.Current = World.Create(new WorldOptions { ContentRoot = contentRoot });
                prepare?.Invoke(world);
                var builder = SceneBuilder.ForScene(file, world.Scenes.Staging, problems, world.Scenes.Prefabs);
                builder.Finish();
                foreach (var root in builder.Roots)
                    foreach (var go in SceneRegistry.Walk(root))
                        foreach (var c in go.AllComponents)
                            if (c is IContentCheck check) RunCheck(check, problems, file, go.GetPath());
            }
            if (Directory.Exists(prefabs))
            {
                var names = new List<string>(Directory.GetFiles(prefabs, "*.json"));
                names.Sort(StringComparer.Ordinal);
                foreach (var file in names)
                {
                    var world = World.Current = World.Create(new WorldOptions { ContentRoot = contentRoot });
                    prepare?.Invoke(world);
                    world.Scenes.Prefabs.Template(Path.GetFileNameWithoutExtension(file), problems);
                }
            }
            var input = Path.Combine(contentRoot, "input.json");
            if (File.Exists(input))
            {
                // The parsed bindings are dropped; only a failure matters here.
                try { InputBindings.Parse(File.ReadAllText(input), "input.json"); }
                catch (Exception e) when (e is FormatException || e is System.Text.Json.JsonException || e is InvalidOperationException)
                { problems.Add("input.json", null, null, e.Message); }
            }
        }

        private static void RunCheck(IContentCheck check, ContentProblems problems, string file, string path)
        {
            // An exception from one component becomes a problem at its path, so the remaining
            // components still get checked.
            try { check.CheckContent(problems, Path.GetFileName(file), path); }
            catch (Exception e) { problems.Add(Path.GetFileName(file), path, null, "could not be checked: " + e.GetType().Name + ": " + e.Message); }
        }
    }
}
