using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>
    /// Runs frames of one world. The desktop drives it with real frame times and draws after each frame;
    /// headless runs and tests step it with simulated time.
    /// </summary>
    public sealed class GameHost
    {
        public readonly World World;
        public const float HeadlessFrame = 1f / 60f;
        /// <summary>Runs after the world is made and before the first scene, once per host (game layers register assets here).</summary>
        public static event Action<GameHost> Booting;
        private readonly List<MonoBehaviour> buffer = new List<MonoBehaviour>(256);
        public int MaxFixedStepsPerFrame = 8;

        public GameHost(WorldOptions options)
        {
            World = World.Reset(options);
            World.Log.EchoToConsole = options.EchoLogToConsole;
            Booting?.Invoke(this);
        }

        /// <summary>A host for tests and tools: its device facts are fixed (a Turkish 8 GB machine), not read from this one.</summary>
        public static GameHost Headless(int seed = 0, string dataDir = null)
        {
            var host = new GameHost(new WorldOptions { Seed = seed, DataDir = dataDir, Headless = true });
            host.World.Device = new FixedDeviceInfo { Language = SystemLanguage.Turkish };
            return host;
        }

        public void LoadScene(string nameOrFile) => World.Scenes.LoadNow(nameOrFile);

        /// <summary>One frame; <paramref name="realDelta"/> is the wall time the desktop measured (headless passes the same value).</summary>
        public void Step(float unscaledDelta = HeadlessFrame, float? realDelta = null)
        {
            var w = World;
            if (!ReferenceEquals(World.Current, w)) World.Current = w;
            var c = w.Clock;
            c.frameCount++;
            c.unscaledDeltaTime = unscaledDelta;
            c.unscaledTime += unscaledDelta;
            c.realtimeSinceStartup += realDelta ?? unscaledDelta;
            c.deltaTime = Math.Min(unscaledDelta, c.maximumDeltaTime) * c.timeScale;
            c.time += c.deltaTime;

            w.Input.BeginFrame(unscaledDelta);
            foreach (var s in w.Systems.ToArray()) Guard(s.BeforeFrame);

            c.fixedAccumulator += c.deltaTime;
            int steps = 0;
            while (c.fixedAccumulator >= c.fixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
            {
                c.fixedAccumulator -= c.fixedDeltaTime;
                steps++;
                FixedStep();
            }
            if (steps == MaxFixedStepsPerFrame) c.fixedAccumulator = 0f; // a very long frame drops physics time instead of spiralling

            w.Objects.RunPendingStarts();
            RunEach(w.Objects.updaters, m => m.EngineUpdate());
            w.Scheduler.RunDue();
            w.Tweens.Run(c.deltaTime, unscaledDelta);
            foreach (var s in w.Systems.ToArray()) Guard(s.AfterUpdate);
            RunEach(w.Objects.lateUpdaters, m => m.EngineLateUpdate());
            foreach (var s in w.Systems.ToArray()) Guard(s.AfterLateUpdate);
            w.Scheduler.EndOfFrame();
            w.Scenes.Tick();
            w.Objects.FlushDestroyed();
        }

        private void FixedStep()
        {
            var w = World;
            var c = w.Clock;
            c.inFixedTimeStep = true;
            try
            {
                c.fixedTime += c.fixedDeltaTime;
                w.Objects.RunPendingStarts();
                RunEach(w.Objects.fixedUpdaters, m => m.EngineFixedUpdate());
                foreach (var s in w.Systems.ToArray()) { var sys = s; Guard(() => sys.FixedStep(c.fixedDeltaTime)); }
                w.Scheduler.AfterFixedStep();
            }
            finally { c.inFixedTimeStep = false; }
        }

        private void RunEach(List<MonoBehaviour> list, Action<MonoBehaviour> call)
        {
            buffer.Clear();
            buffer.AddRange(list);
            foreach (var m in buffer)
            {
                if (!m.started || !m.isActiveAndEnabled) continue;
                try { call(m); }
                catch (Exception e) { Debug.LogException(e, m); }
            }
        }

        private static void Guard(Action a)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        public void RunFrames(int frames)
        {
            for (int i = 0; i < frames; i++) Step();
        }

        /// <summary>Steps until that much unscaled time has passed.</summary>
        public void RunSeconds(float seconds)
        {
            float end = World.Clock.unscaledTime + seconds - 1e-5f;
            while (World.Clock.unscaledTime < end) Step();
        }

        /// <summary>Steps until the condition holds; false if it did not within the time given.</summary>
        public bool RunUntil(Func<bool> condition, float maxSeconds)
        {
            float end = World.Clock.unscaledTime + maxSeconds;
            while (!condition())
            {
                if (World.Clock.unscaledTime >= end) return false;
                Step();
            }
            return true;
        }

        /// <summary>Writes preferences and closes the log, as quitting the game does.</summary>
        public void Shutdown()
        {
            if (!ReferenceEquals(World.Current, World)) World.Current = World;
            var folder = World.Service<DataFolder>();
            try { World.Prefs.Save(); }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException) { folder.WriteFailed(e); }
            folder.Dispose();
            World.Log.Close();
        }
    }
}
