using System;
using System.Collections.Generic;
using System.IO;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Scenes
{
    /// <summary>Loads the scenes of one world from content, at once or a few objects a frame, and switches at the end of a frame.</summary>
    public sealed class SceneLoader
    {
        private readonly World world;
        internal AsyncOperation pending;
        public event Action<Scene> sceneLoaded;
        /// <summary>Objects built per frame by a background load; small enough that a frame stays smooth.</summary>
        public int BackgroundBudget = 40;

        private SceneLoader(World world) { this.world = world; }

        public static SceneLoader Of(World world) => world.Service(w => new SceneLoader(w));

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
            return world.Scenes.Active;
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
                    op.builder = SceneBuilder.ForScene(op.file, world.Scenes.Staging, new ContentProblems(), PrefabLibrary.Of(world));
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
            var scene = new Scene(op.builder.SceneName ?? op.sceneName) { path = op.file };
            world.Scenes.Switch(scene, world.Scenes.Staging, op.builder.Roots, world.Objects);
            op.Finish();
            if (pending == op) pending = null;
            try { sceneLoaded?.Invoke(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
