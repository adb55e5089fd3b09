using System;
using System.Collections.Generic;
using System.IO;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Core;

namespace Kavsak.Game.Tests.Story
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

    internal static class StoryTestKit
    {
        // the story tests' data folders live under one folder of the test run, removed when the run ends
        private static readonly Lazy<string> Folders = new Lazy<string>(() =>
        {
            var root = Path.Combine(Path.GetTempPath(), "kavsak-story-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(root);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
            return root;
        });

        public static string Fixture(string name)
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "tests", "Kavsak.Game.Tests", "story", "fixtures", name + ".json");
                if (File.Exists(p)) return p;
            }
            throw new FileNotFoundException("fixture " + name);
        }

        /// <summary>A fresh headless world with its own data folder, the fixture scene loaded.</summary>
        public static GameHost Load(string fixture, Action<GameHost> beforeLoad = null)
        {
            GameBoot.Install();
            ComponentTypes.Refresh();
            var data = Path.Combine(Folders.Value, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            var host = GameHost.Headless(1, data);
            beforeLoad?.Invoke(host);
            host.LoadScene(Fixture(fixture));
            host.Step();
            return host;
        }

        /// <summary>An object by its full path, active or not.</summary>
        public static GameObject Obj(string path)
        {
            foreach (var go in World.Current.Scenes.AllObjects())
                if (go.GetPath() == path) return go;
            return null;
        }

        public static T Get<T>(string path) where T : class
        {
            var go = Obj(path);
            Assert.True(go != null, "no object " + path);
            var c = go.GetComponent<T>();
            Assert.True(c != null, path + " has no " + typeof(T).Name);
            return c;
        }
    }
}
