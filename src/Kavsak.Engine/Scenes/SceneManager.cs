/*
 * Offers static entry points for scene loading and the handle that tracks one load. Each call goes
 * to the loader of the current world, which records an AsyncOperation as pending; the loader's
 * later ticks build the scene, report progress through that handle and finish it.
 */
using System;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Scenes
{
    public static class SceneManager
    {
        /// <summary>
        /// Looked up on every use, so a sceneLoaded handler must be removed while the same world is
        /// current as when it was added.
        /// </summary>
        private static SceneLoader R => SceneLoader.Of(World.Current);

        public static Scene GetActiveScene() => World.Current.Scenes.Active;

        /// <summary>Loads at the end of this frame; the new scene runs from the next frame.</summary>
        public static void LoadScene(string name) => R.BeginLoad(name, false);

        public static void LoadScene(int buildIndex) => LoadScene(SceneList.NameOf(buildIndex));

        /// <summary>Builds the scene over several frames; progress runs to 0.9 and activation follows.</summary>
        public static AsyncOperation LoadSceneAsync(string name) => R.BeginLoad(name, true);

        public static AsyncOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(SceneList.NameOf(buildIndex));

        public static event Action<Scene> sceneLoaded
        {
            add => R.sceneLoaded += value;
            remove => R.sceneLoaded -= value;
        }
    }

    /// <summary>The shipped scenes in the game's order; index 0 is the first screen.</summary>
    public static class SceneList
    {
        public static string[] Names = { "Splash", "MainMenu", "City" };

        public static string NameOf(int index)
        {
            if (index < 0 || index >= Names.Length) throw new ArgumentOutOfRangeException(nameof(index), "no scene at index " + index);
            return Names[index];
        }
    }

    public sealed class AsyncOperation : CustomYieldInstruction
    {
        internal readonly string sceneName;
        internal readonly string file;
        internal readonly bool background;
        internal SceneBuilder builder;
        internal bool Cancelled;
        /// <summary>
        /// Set before Finish when a load fails, so isDone alone doesn't mean success.
        /// </summary>
        public Exception Error { get; internal set; }
        public float progress { get; private set; }
        public bool isDone { get; private set; }
        /// <summary>
        /// While false, a fully built scene waits at progress 0.9; the loader checks this again on
        /// each tick.
        /// </summary>
        public bool allowSceneActivation = true;
        public override bool keepWaiting => !isDone;
        public event Action<AsyncOperation> completed;

        internal AsyncOperation(string sceneName, string file, bool background)
        {
            this.sceneName = sceneName;
            this.file = file;
            this.background = background;
        }

        /// <summary>
        /// Progress never falls: after 0.45, a report of 0.3 is ignored.
        /// </summary>
        internal void SetProgress(float p) { if (p > progress) progress = p; }

        internal void Finish()
        {
            // State is set before the handlers run, so one that starts another load finds this
            // operation done and doesn't cancel it.
            progress = 1f;
            isDone = true;
            try { completed?.Invoke(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
