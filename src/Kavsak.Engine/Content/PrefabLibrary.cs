using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Content
{
    /// <summary>Prefab documents and their inert template trees, read once per world.</summary>
    public sealed class PrefabLibrary
    {
        private readonly Dictionary<string, JsonDocument> documents = new Dictionary<string, JsonDocument>();
        private readonly Dictionary<string, GameObject> templates = new Dictionary<string, GameObject>();
        private readonly Scene holder;
        // prefabs being built right now, in order: a template asking for one of them would never finish
        private readonly List<string> building = new List<string>();

        internal PrefabLibrary(Scene holder) { this.holder = holder; }

        /// <summary>The prefabs of a world, kept beside its scenes in an inert holder.</summary>
        public static PrefabLibrary Of(World world) => world.Service(w => new PrefabLibrary(w.Scenes.Templates));

        public JsonDocument Document(string name, ContentProblems problems)
        {
            if (!ContentPaths.IsPlainName(name)) return null;
            if (documents.TryGetValue(name, out var d)) return d;
            var file = ContentPaths.Prefab(name);
            if (!File.Exists(file)) return null;
            d = SceneBuilder.ReadDocument(file, problems ?? new ContentProblems());
            documents[name] = d;
            return d;
        }

        /// <summary>The template of a prefab (never active, never in a scene); Instantiate copies it.</summary>
        public GameObject Template(string name, ContentProblems problems = null)
        {
            if (!ContentPaths.IsPlainName(name)) return null;
            if (templates.TryGetValue(name, out var t) && t != null) return t;
            var file = ContentPaths.Prefab(name);
            if (!File.Exists(file)) return null;
            var own = problems ?? new ContentProblems();
            building.Add(name);
            try { t = SceneBuilder.BuildPrefab(file, holder, own, this); }
            finally { building.Remove(name); }
            if (problems == null && own.Any) throw new ContentException(own);
            if (t != null) templates[name] = t;
            return t;
        }

        public bool IsBuilding(string name) => building.Contains(name);

        /// <summary>The chain of prefabs that leads back to <paramref name="name"/>, as "A → B → A".</summary>
        public string BuildChain(string name)
        {
            int from = building.IndexOf(name);
            return from < 0 ? name : string.Join(" → ", building.GetRange(from, building.Count - from)) + " → " + name;
        }

        /// <summary>Registers a template built in code (tests and generated content).</summary>
        public void Add(string name, GameObject template) => templates[name] = template;
    }
}
