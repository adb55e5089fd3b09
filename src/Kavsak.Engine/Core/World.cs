using System;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// Everything one running game owns: clocks, scenes, scheduler, logs, and the services the layers above
    /// attach (input, physics, rendering state, tweens, …). Kept per thread so that tests can run games side by
    /// side without sharing state.
    /// </summary>
    public sealed class World
    {
        [ThreadStatic] private static World current;

        /// <summary>The thread's world if one exists (never creates one).</summary>
        internal static World CurrentOrNull => current;

        public static World Current
        {
            get => current ??= new World();
            set => current = value;
        }

        /// <summary>Throws away the thread's world and starts a fresh one (each test and each run starts here).</summary>
        public static World Reset(WorldOptions options = null)
        {
            current?.Dispose();
            current = Create(options);
            return current;
        }

        /// <summary>A fresh world that is not yet the thread's current one (checks build throwaway worlds).</summary>
        public static World Create(WorldOptions options = null)
        {
            var w = new World(options ?? new WorldOptions());
            var previous = current;
            current = w; // initialising reads the world's own options
            try { w.Initialise(); }
            finally { current = previous; }
            return w;
        }

        public WorldOptions Options { get; }
        public readonly Clock Clock = new Clock();
        public readonly Scheduler Scheduler = new Scheduler();
        public readonly LogBook Log = new LogBook();
        public readonly GameRandom Random = new GameRandom(0);
        public readonly ObjectRegistry Objects = new ObjectRegistry();
        public readonly SceneRegistry Scenes;
        public readonly PreferenceStore Prefs;
        public IDeviceInfo Device = new DefaultDeviceInfo();
        public Vector2 ScreenSize = new Vector2(1280, 720);
        public bool QuitRequested;

        /// <summary>Systems that later layers attach (physics, navigation, animation, UI events) run at fixed points of the frame.</summary>
        internal readonly System.Collections.Generic.List<IFrameSystem> Systems = new System.Collections.Generic.List<IFrameSystem>();
        private readonly System.Collections.Generic.Dictionary<Type, object> services = new System.Collections.Generic.Dictionary<Type, object>();

        private World() : this(new WorldOptions()) { }

        private World(WorldOptions options)
        {
            Options = options;
            Scenes = new SceneRegistry();
            Prefs = new PreferenceStore(() => Application.persistentDataPath);
        }

        private void Initialise()
        {
            Random.InitState(Options.Seed);
            Log.FilePath = Options.LogToFile ? System.IO.Path.Combine(Application.persistentDataPath, "kavsak.log") : null;
        }

        /// <summary>A per-world singleton service (physics world, nav mesh, UI event system), created on first use.</summary>
        public T Service<T>() where T : class, new() => Service(_ => new T());

        /// <summary>A per-world singleton service that is made for this world (a scene loader, say), created on first use.</summary>
        public T Service<T>(Func<World, T> create) where T : class
        {
            if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
            var made = create(this);
            services[typeof(T)] = made;
            if (made is IFrameSystem system) AddSystem(system);
            return made;
        }

        public bool HasService<T>() where T : class => services.ContainsKey(typeof(T));

        public void AddSystem(IFrameSystem system)
        {
            Systems.Add(system);
            Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }

        private void Dispose()
        {
            foreach (var s in services.Values) (s as IDisposable)?.Dispose(); // the data folder's lock, for one
            Log.Close();
        }
    }

    public sealed class WorldOptions
    {
        public int Seed;
        public string DataDir;
        public string ContentRoot;
        public bool LogToFile;
        public bool EchoLogToConsole;
        public bool Headless = true;
    }

    /// <summary>Hooks into the frame for engine subsystems that are not components.</summary>
    public interface IFrameSystem
    {
        /// <summary>Lower runs first within a phase.</summary>
        int Order { get; }
        void BeforeFrame() { }
        void FixedStep(float dt) { }
        void AfterUpdate() { }
        void AfterLateUpdate() { }
    }
}
