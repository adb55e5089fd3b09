using System;
using System.IO;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Xunit;

namespace Kavsak.TestKit
{
    /// <summary>
    /// A headless game for one test: a seed, a data folder of its own (removed at the end) and, if asked for, a
    /// content folder the test writes its scenes and prefabs into. It steps simulated time only: a frame, a span
    /// of seconds, up to a time, or until something holds.
    /// </summary>
    public sealed class HeadlessRun : IDisposable
    {
        private readonly int seed;
        private bool shutDown;

        public TempFolder Folder { get; }
        public string DataDir { get; }
        /// <summary>The test's own content, or null when the run reads the shipped content.</summary>
        public string ContentDir { get; }
        /// <summary>The running game; null until <see cref="Start"/> when the run was made not to start.</summary>
        public GameHost Host { get; private set; }
        public World World => Host.World;

        /// <param name="ownContent">scenes and prefabs come from the test (<see cref="Scene"/>, <see cref="Prefab"/>), not the shipped content</param>
        /// <param name="start">false to put files in the data folder before the game starts (then call <see cref="Start"/>)</param>
        public HeadlessRun(int seed = 0, bool ownContent = false, bool start = true)
        {
            this.seed = seed;
            Folder = new TempFolder("run");
            DataDir = Folder.Folder("data");
            if (ownContent)
            {
                ContentDir = Folder.Folder("content");
                Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
                Directory.CreateDirectory(Path.Combine(ContentDir, "prefabs"));
            }
            if (start) Start();
        }

        /// <summary>
        /// Starts the game on the run's folders (a fixed Turkish device, as every headless run has). Started again, it is
        /// a new game on the same folders and the last one is dropped unquit (its preferences unwritten);
        /// <see cref="Restart"/> quits first.
        /// </summary>
        public HeadlessRun Start(int? seed = null)
        {
            Host = new GameHost(new WorldOptions { Seed = seed ?? this.seed, DataDir = DataDir, ContentRoot = ContentDir, Headless = true });
            Host.World.Device = new FixedDeviceInfo { Language = SystemLanguage.Turkish };
            shutDown = false;
            return this;
        }

        /// <summary>Quits as the game does (preferences written, the folder let go) and starts again on the same folders.</summary>
        public HeadlessRun Restart(int? seed = null)
        {
            Shutdown();
            return Start(seed);
        }

        public HeadlessRun Load(string sceneNameOrFile)
        {
            Host.LoadScene(sceneNameOrFile);
            return this;
        }

        public void Step(int frames = 1) => Host.RunFrames(frames);

        /// <summary>Steps for that many seconds of unscaled time.</summary>
        public void RunFor(float seconds) => Host.RunSeconds(seconds);

        /// <summary>Steps until the unscaled clock reads that many seconds since the game started.</summary>
        public void RunTo(double seconds)
        {
            while (World.Clock.unscaledTimeAsDouble < seconds - 1e-5) Host.Step();
        }

        /// <summary>Steps until the condition holds; fails the test, saying what did not happen, when it does not within the time given.</summary>
        public void Until(Func<bool> condition, float maxSeconds, string what) =>
            Assert.True(Host.RunUntil(condition, maxSeconds), what + " (not within " + maxSeconds + " s of game time)");

        /// <summary>An object by its full path from the scene root, active or not; null when there is none.</summary>
        public GameObject Find(string path) => ScenarioScript.FindByPath(World, path);

        /// <summary>A component of the object at the path; fails the test when the object or the component is missing.</summary>
        public T Get<T>(string path) where T : class => ComponentAt<T>(World, path);

        /// <summary>As <see cref="Get"/>, in any world.</summary>
        public static T ComponentAt<T>(World world, string path) where T : class
        {
            var go = ScenarioScript.FindByPath(world, path);
            Assert.True(go != null, "no object " + path);
            var c = go.GetComponent<T>();
            Assert.True(c != null, path + " has no " + typeof(T).Name);
            return c;
        }

        /// <summary>A file of the data folder (the save file, preferences, the log).</summary>
        public string DataFile(string name) => Path.Combine(DataDir, name);

        public void Scene(string name, string json) => File.WriteAllText(Path.Combine(OwnContent(), "scenes", name + ".json"), json);
        public void Prefab(string name, string json) => File.WriteAllText(Path.Combine(OwnContent(), "prefabs", name + ".json"), json);

        private string OwnContent() => ContentDir ?? throw new InvalidOperationException("the run reads the shipped content; make it with ownContent: true");

        /// <summary>Quits as the game does: preferences written, the log closed, the data folder let go.</summary>
        public void Shutdown()
        {
            if (Host == null || shutDown) return;
            shutDown = true;
            Host.Shutdown();
        }

        public void Dispose()
        {
            Shutdown();
            Folder.Dispose();
        }
    }
}
