/*
 * Gives a test a GameHost with folders of its own under the system's temp path. A test writes
 * scenes and prefabs as JSON with Scene and Prefab, drives Host, and disposes the object to remove
 * the folder. Probe, in the same namespace, records the callbacks it receives.
 */
using System;
using System.IO;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;

namespace Kavsak.Engine.Tests
{
    /// <summary>A headless host with its own data folder and a content folder of the test's making.</summary>
    public sealed class TestWorld : IDisposable
    {
        public readonly GameHost Host;
        public readonly string Dir;
        public string Content => Path.Combine(Dir, "content");

        public TestWorld(int seed = 0)
        {
            // The new GUID keeps tests that run at the same time out of each other's folders.
            Dir = Path.Combine(Path.GetTempPath(), "kavsak-test-" + Guid.NewGuid().ToString("N"));
            // Made up front because File.WriteAllText does not create missing folders.
            Directory.CreateDirectory(Path.Combine(Content, "scenes"));
            Directory.CreateDirectory(Path.Combine(Content, "prefabs"));
            Host = new GameHost(new WorldOptions { Seed = seed, DataDir = Path.Combine(Dir, "data"), ContentRoot = Content });
        }

        public World World => Host.World;

        /// <summary>
        /// Writing the same name again replaces the earlier file.
        /// </summary>
        public void Scene(string name, string json) => File.WriteAllText(Path.Combine(Content, "scenes", name + ".json"), json);
        public void Prefab(string name, string json) => File.WriteAllText(Path.Combine(Content, "prefabs", name + ".json"), json);

        public void Dispose()
        {
            // A file still held open, or a folder already gone on a second call, must not fail the
            // test; other exceptions pass through.
            try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Records lifecycle calls in order, for tests.</summary>
    public class Probe : MonoBehaviour
    {
        public readonly System.Collections.Generic.List<string> Calls = new System.Collections.Generic.List<string>();
        public int number;
        public GameObject other;
        public Probe peer;
        public int updates;
        public SceneEvent onClick = new SceneEvent();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        /// <summary>
        /// Counted, not listed, so frames do not crowd the other callbacks out of Calls.
        /// </summary>
        protected override void Update() => updates++;
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        public void Bump() => number++;
        public void Add(int n) => number += n;
        public void Fail() => throw new InvalidOperationException("boom");
    }
}
