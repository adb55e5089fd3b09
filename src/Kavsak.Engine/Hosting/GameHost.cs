using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Scenes;
using Kavsak.Engine.Tweening;

namespace Kavsak.Engine.Hosting
{
    /// <summary>
    /// Runs frames of one world. The desktop drives it with real frame times and draws after each frame;
    /// headless runs and tests step it with simulated time.
    /// </summary>
    public sealed class GameHost
    {
        public readonly World World;
        /// <summary>A headless frame: exactly a 60th of a second of simulated time.</summary>
        public const double HeadlessFrameSeconds = 1.0 / 60.0;
        /// <summary>The headless frame for code that works in float.</summary>
        public const float HeadlessFrame = (float)HeadlessFrameSeconds;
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

        public void LoadScene(string nameOrFile) => SceneLoader.Of(World).LoadNow(nameOrFile);

        /// <summary>One frame; <paramref name="realDelta"/> is the wall time the desktop measured (headless passes the same value).</summary>
        public void Step(double unscaledDelta = HeadlessFrameSeconds, double? realDelta = null)
        {
            var w = World;
            if (!ReferenceEquals(World.Current, w)) World.Current = w;
            var c = w.Clock;
            c.BeginFrame(unscaledDelta, realDelta ?? unscaledDelta);

            w.Input.BeginFrame(c.unscaledDeltaTime);
            foreach (var s in w.Systems.ToArray()) Guard(s.BeforeFrame);

            int steps = 0;
            while (steps < MaxFixedStepsPerFrame && c.TakeFixedStep())
            {
                steps++;
                FixedStep();
            }
            if (steps == MaxFixedStepsPerFrame) c.DropOwedFixedTime();

            w.Objects.RunPendingStarts();
            RunEach(w.Objects.updaters, m => m.EngineUpdate());
            w.Scheduler.RunDue();
            w.Tweens.Run(c.deltaTime, c.unscaledDeltaTime);
            foreach (var s in w.Systems.ToArray()) Guard(s.AfterUpdate);
            RunEach(w.Objects.lateUpdaters, m => m.EngineLateUpdate());
            foreach (var s in w.Systems.ToArray()) Guard(s.AfterLateUpdate);
            w.Scheduler.EndOfFrame();
            SceneLoader.Of(w).Tick();
            w.Objects.FlushDestroyed();
        }

        private void FixedStep()
        {
            var w = World;
            var c = w.Clock;
            c.inFixedTimeStep = true;
            try
            {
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
            double end = World.Clock.unscaledTimeAsDouble + seconds - 1e-5;
            while (World.Clock.unscaledTimeAsDouble < end) Step();
        }

        /// <summary>Steps until the condition holds; false if it did not within the time given.</summary>
        public bool RunUntil(Func<bool> condition, float maxSeconds)
        {
            double end = World.Clock.unscaledTimeAsDouble + maxSeconds;
            while (!condition())
            {
                if (World.Clock.unscaledTimeAsDouble >= end) return false;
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
