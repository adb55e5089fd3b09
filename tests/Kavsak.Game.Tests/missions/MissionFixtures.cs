using System;
using System.Collections.Generic;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Missions
{
    /// <summary>Records the calls scene events make, so tests can see what a story step triggered and when.</summary>
    public sealed class StoryProbe : MonoBehaviour
    {
        [NonSerializedField] public List<string> hits = new List<string>();
        [NonSerializedField] public List<float> times = new List<float>();

        public void Hit(string what)
        {
            hits.Add(what);
            times.Add(Time.time);
        }
    }

    /// <summary>The missions' fixture scenes, each loaded in a headless run of its own.</summary>
    internal static class MissionFixtures
    {
        public static string Fixture(string name) => RepoFiles.At("tests/Kavsak.Game.Tests/missions/fixtures/" + name + ".json");

        /// <summary>A fresh headless run with its own data folder, the fixture scene loaded and one frame stepped.</summary>
        public static HeadlessRun Load(string fixture, Action<GameHost> beforeLoad = null)
        {
            var run = GameRuns.Unstarted(1);
            ComponentTypes.Refresh();
            run.Start();
            beforeLoad?.Invoke(run.Host);
            run.Load(Fixture(fixture));
            run.Step();
            return run;
        }

        /// <summary>An object by its full path, active or not.</summary>
        public static GameObject Obj(string path) => ScenarioScript.FindByPath(World.Current, path);

        public static T Get<T>(string path) where T : class => HeadlessRun.ComponentAt<T>(World.Current, path);
    }
}
