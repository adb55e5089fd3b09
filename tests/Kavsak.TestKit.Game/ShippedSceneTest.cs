using System;
using Kavsak.Engine.Hosting;

namespace Kavsak.TestKit.Game
{
    /// <summary>A test class each of whose tests plays a shipped scene in a headless run of its own, made before the test and removed after it.</summary>
    public abstract class ShippedSceneTest : IDisposable
    {
        protected readonly HeadlessRun run;
        protected GameHost host => run.Host;

        protected ShippedSceneTest(string scene, int seed) { run = GameRuns.Open(scene, seed); }

        public void Dispose()
        {
            run.Dispose();
            GC.SuppressFinalize(this);
        }
    }
}
