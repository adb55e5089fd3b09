using System;
using System.Collections.Generic;
using System.IO;

namespace Kavsak.Engine
{
    /// <summary>Loads every shipped scene, prefab, animator controller and the key bindings without running them and gathers every problem in one pass.</summary>
    public static class ContentChecker
    {
        public static ContentProblems CheckAll(string contentRoot, Action<World> prepare = null)
        {
            var problems = new ContentProblems();
            var saved = World.CurrentOrNull;
            try { Check(contentRoot, prepare, problems); }
            finally { World.Current = saved; }
            return problems;
        }

        private static void Check(string contentRoot, Action<World> prepare, ContentProblems problems)
        {
            foreach (var file in Entries(contentRoot, "scenes"))
            {
                var world = Fresh(contentRoot, prepare);
                SceneBuilder.ForScene(file, world.Scenes.Staging, problems, world.Scenes.Prefabs).Finish();
            }
            foreach (var file in Entries(contentRoot, "prefabs"))
            {
                if (Directory.Exists(file)) { problems.Add(Path.GetFileName(file), null, null, "is a folder, not a prefab file"); continue; }
                var world = Fresh(contentRoot, prepare);
                world.Scenes.Prefabs.Template(Path.GetFileNameWithoutExtension(file), problems);
            }
            foreach (var file in Entries(contentRoot, "animators"))
            {
                Fresh(contentRoot, prepare);
                AnimatorController.Read(file, "animators/" + Path.GetFileName(file), problems);
            }
            var input = Path.Combine(contentRoot, "input.json");
            if (File.Exists(input) || Directory.Exists(input)) InputBindings.Read(input, "input.json", problems);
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

        private static World Fresh(string contentRoot, Action<World> prepare)
        {
            var world = World.Current = World.Create(new WorldOptions { ContentRoot = contentRoot });
            prepare?.Invoke(world);
            return world;
        }
    }
}
