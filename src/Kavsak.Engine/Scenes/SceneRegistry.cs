using System;
using System.Collections.Generic;
using System.IO;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Scenes
{
    /// <summary>The loaded scenes of a world, the survivors of scene loads, and the pending load.</summary>
    public sealed class SceneRegistry
    {
        private readonly World world;
        internal Scene Active;
        internal readonly Scene Survivors = new Scene("DontDestroyOnLoad");
        internal readonly Scene Templates = new Scene("(templates)", templateHolder: true);
        internal readonly Scene Staging = new Scene("(loading)", templateHolder: true);
        public readonly PrefabLibrary Prefabs;
        internal AsyncOperation pending;
        public event Action<Scene> sceneLoaded;
        /// <summary>Objects built per frame by a background load; small enough that a frame stays smooth.</summary>
        public int BackgroundBudget = 40;

        internal SceneRegistry(World world)
        {
            this.world = world;
            Active = new Scene("Untitled");
            Prefabs = new PrefabLibrary(Templates);
        }

        internal Scene ActiveForNewObjects => Active;

        /// <summary>Every object of every loaded scene, depth first: the active scene, then the survivors.</summary>
        public IEnumerable<GameObject> AllObjects()
        {
            foreach (var root in Active.roots.ToArray())
                foreach (var go in Walk(root)) yield return go;
            foreach (var root in Survivors.roots.ToArray())
                foreach (var go in Walk(root)) yield return go;
        }

        public IEnumerable<Scene> LoadedScenes()
        {
            yield return Active;
            if (Survivors.roots.Count > 0) yield return Survivors;
        }

        public static IEnumerable<GameObject> Walk(GameObject go)
        {
            if (go.destroyed) yield break;
            yield return go;
            foreach (var c in go.transform.children.ToArray())
                foreach (var d in Walk(c.gameObject)) yield return d;
        }

        internal void MoveToSurvivors(GameObject root)
        {
            if (root.scene == Survivors) return;
            root.scene?.RemoveRoot(root);
            MoveTree(root, Survivors);
            Survivors.AddRoot(root);
        }

        internal static void MoveTree(GameObject go, Scene scene)
        {
            go.scene = scene;
            foreach (var c in go.transform.children) MoveTree(c.gameObject, scene);
        }

        /// <summary>Starts loading a scene by name or file; the switch happens at the end of the frame.</summary>
        internal AsyncOperation BeginLoad(string nameOrFile, bool background)
        {
            var file = ResolveFile(nameOrFile);
            var op = new AsyncOperation(nameOrFile, file, background);
            if (pending != null && !pending.isDone) pending.Cancelled = true;
            pending = op;
            return op;
        }

        public static string ResolveFile(string nameOrFile)
        {
            if (nameOrFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return Path.GetFullPath(nameOrFile);
            if (!ContentPaths.IsPlainName(nameOrFile)) throw new ArgumentException("not a scene name: " + nameOrFile);
            return ContentPaths.Scene(nameOrFile);
        }

        /// <summary>Builds a scene at once and makes it the active one (used for the first scene and by at-once loads).</summary>
        public Scene LoadNow(string nameOrFile)
        {
            var op = BeginLoad(nameOrFile, false);
            Advance(op, int.MaxValue, logFailure: false); // the caller hears of a failure through the exception
            if (op.Error != null) throw op.Error;
            return Active;
        }

        /// <summary>Called once a frame by the loop: moves the pending load on and switches when it is ready.</summary>
        internal void Tick()
        {
            var op = pending;
            if (op == null) return;
            if (op.Cancelled || op.isDone) { pending = null; return; }
            Advance(op, op.background ? BackgroundBudget : int.MaxValue);
        }

        private void Advance(AsyncOperation op, int budget, bool logFailure = true)
        {
            try
            {
                if (op.builder == null)
                {
                    if (!File.Exists(op.file)) throw new FileNotFoundException("no scene '" + op.sceneName + "' (" + op.file + ")");
                    op.builder = SceneBuilder.ForScene(op.file, Staging, new ContentProblems(), Prefabs);
                    if (op.builder.Problems.Any) throw new ContentException(op.builder.Problems);
                    if (op.background) { op.SetProgress(0f); return; } // parsing is this frame's work
                }
                bool built = op.builder.Step(budget);
                op.SetProgress(0.9f * op.builder.Progress);
                if (!built) return;
                if (!op.allowSceneActivation) { op.SetProgress(0.9f); return; }
                op.builder.Finish();
                if (op.builder.Problems.Any) throw new ContentException(op.builder.Problems);
                Activate(op);
            }
            catch (Exception e) when (e is IOException || e is ContentException || e is ArgumentException)
            {
                op.Error = e;
                op.Finish();
                if (pending == op) pending = null;
                if (logFailure) Debug.LogError("Scene '" + op.sceneName + "' could not be loaded: " + e.Message);
                foreach (var root in op.builder?.Roots ?? new List<GameObject>()) world.Objects.DestroyNow(root);
            }
        }

        private void Activate(AsyncOperation op)
        {
            // the old scene's objects go now: their OnDisable/OnDestroy run before the new ones wake
            var old = Active;
            old.isLoaded = false;
            foreach (var root in old.roots.ToArray()) world.Objects.DestroyNow(root);
            var scene = new Scene(op.builder.SceneName ?? op.sceneName) { path = op.file };
            Active = scene;
            foreach (var root in op.builder.Roots)
            {
                Staging.RemoveRoot(root);
                MoveTree(root, scene);
                scene.AddRoot(root);
            }
            foreach (var root in op.builder.Roots.ToArray())
                if (!root.destroyed) Lifecycle.ActivateBuiltTree(root);
            op.Finish();
            if (pending == op) pending = null;
            try { sceneLoaded?.Invoke(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
