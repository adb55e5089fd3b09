using System;
using System.Collections.Generic;
using System.IO;

namespace Kavsak.Engine
{
    /// <summary>Loads every shipped scene and prefab without running them and gathers every problem in one pass.</summary>
    public static class ContentChecker
    {
        /// <summary>Whether the check also refuses a scene or prefab that is not in the formatter's layout.</summary>
        public const bool LayoutRequiredByDefault = false;

        public static ContentProblems CheckAll(string contentRoot, Action<World> prepare = null, bool? requireLayout = null)
        {
            var problems = new ContentProblems();
            var saved = World.CurrentOrNull;
            try { Check(contentRoot, prepare, problems); }
            finally { World.Current = saved; }
            if (requireLayout ?? LayoutRequiredByDefault) CheckLayout(contentRoot, problems);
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
                Array.Sort(found, StringComparer.Ordinal);
                files.AddRange(found);
            }
            return files;
        }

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

        private static void Check(string contentRoot, Action<World> prepare, ContentProblems problems)
        {
            var scenes = Path.Combine(contentRoot, "scenes");
            var prefabs = Path.Combine(contentRoot, "prefabs");
            var files = new List<string>();
            if (Directory.Exists(scenes)) files.AddRange(Directory.GetFiles(scenes, "*.json"));
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var world = World.Current = World.Create(new WorldOptions { ContentRoot = contentRoot });
                prepare?.Invoke(world);
                var builder = SceneBuilder.ForScene(file, world.Scenes.Staging, problems, world.Scenes.Prefabs);
                builder.Finish();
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
                try { InputBindings.Parse(File.ReadAllText(input), "input.json"); }
                catch (Exception e) when (e is FormatException || e is System.Text.Json.JsonException || e is InvalidOperationException)
                { problems.Add("input.json", null, null, e.Message); }
            }
        }
    }
}
