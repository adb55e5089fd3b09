/*
 * Loads the Town fixture into a headless game host and gives tests a small toolbox for it. The
 * constructor makes a private data folder, installs the game, loads the scene, lets the caller
 * change it, then steps one frame. A test next places citizens and paths, advances time with Run
 * or RunUntil, and reads the result through lookups that search the world again at each access.
 * Disposing prints the notable log lines and removes the folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Game.City;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Game.Player;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.City;
using Kavsak.Engine.Content;

namespace Kavsak.Game.Tests.City
{
    /// <summary>The Town fixture loaded headless, with helpers to place citizens, paths and cars in it.</summary>
    internal sealed class CitizenTown : IDisposable
    {
        public readonly GameHost Host;
        /// <summary>
        /// The new Guid keeps runs from sharing a folder. The global:: prefix is needed because
        /// this class has members called System and Path, which would hide the namespace and the
        /// type.
        /// </summary>
        public readonly string Dir = global::System.IO.Path.Combine(global::System.IO.Path.GetTempPath(), "kavsak-town-" + Guid.NewGuid().ToString("N"));
        public CitizenSystem System => EngineObject.FindObjectOfType<CitizenSystem>();
        public PlayerActions Player => EngineObject.FindObjectOfType<PlayerActions>();
        public NpcAreas Town => Find("Town").GetComponent<NpcAreas>();

        /// <summary>Loads the town; <paramref name="setUp"/> runs before the first frame (the spawner starts then).</summary>
        public CitizenTown(int seed = 1, Action<CitizenTown> setUp = null)
        {
            Directory.CreateDirectory(Dir);
            GameBoot.Install();
            ComponentTypes.Refresh();
            Host = GameHost.Headless(seed, Dir);
            Host.LoadScene(Fixture("Town"));
            setUp?.Invoke(this);
            Host.Step();
        }

        /// <summary>
        /// Warnings and errors go to the console so that they appear beside a failing test. A
        /// folder that is still locked or denied is left behind rather than failing the test.
        /// </summary>
        public void Dispose() { foreach (var l in Host.World.Log.Lines) if (l.Level != LogLevel.Info) global::System.Console.WriteLine("LOG " + l); try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }

        public static string Fixture(string name)
        {
            // Climbs from the test binaries' folder towards the drive root until the file turns
            // up. The name may hold a relative part: "../scenarios/citizens-block" resolves beside
            // the fixtures folder.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = global::System.IO.Path.Combine(dir.FullName, "tests", "Kavsak.Game.Tests", "city", "fixtures", name + ".json");
                if (File.Exists(p)) return p;
            }
            throw new FileNotFoundException("fixture " + name);
        }

        public GameObject Find(string path) => ScenarioScript.FindByPath(Host.World, path);

        /// <summary>A citizen made from a shipped template, at a point of the town.</summary>
        public NPC Citizen(string template, Vector3 at, params NpcAction.States[] states)
        {
            var go = EngineObject.Instantiate(PrefabLibrary.Of(World.Current).Template(template), at, Quaternion.identity);
            go.SetActive(true);
            var npc = go.GetComponent<NPC>();
            // With no states given, the citizen keeps those of its template.
            if (states.Length > 0) npc._states = states;
            return npc;
        }

        /// <summary>A straight citizens' path through the nodes given, as the generator lays them out.</summary>
        public WaypointsContainer Path(string name, params Vector3[] nodes)
        {
            var go = new GameObject(name);
            var path = go.AddComponent<WaypointsContainer>();
            for (int i = 0; i < nodes.Length; i++)
            {
                var n = new GameObject("Node " + i);
                n.transform.SetParent(go.transform, false);
                // Set after parenting and in world space, so the node lands on the given town
                // point wherever the container stands.
                n.transform.position = nodes[i];
            }
            return path;
        }

        public void Run(float seconds) => Host.RunSeconds(seconds);
        public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

        /// <summary>Citizens of the city now (not counting the ones being removed this frame).</summary>
        public NPC[] Citizens => EngineObject.FindObjectsOfType<NPC>();
    }
}
