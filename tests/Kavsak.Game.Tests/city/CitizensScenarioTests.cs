using System;
using System.Collections.Generic;
using System.Globalization;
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

namespace Kavsak.Game.Tests.City
{
    /// <summary>
    /// The runner's walk through the shipped City among its citizens, by input alone: from the menu into the first
    /// mission, round a block on the sidewalks, a punch at a citizen who cries out, the pistol against those who turn on
    /// the player, and the city filled up again afterwards.
    /// </summary>
    public sealed class CitizensScenarioTests : IDisposable
    {
        private const int Seed = 7;
        private readonly string dir = Path.Combine(Path.GetTempPath(), "kavsak-citizens-run-" + Guid.NewGuid().ToString("N"));

        public CitizensScenarioTests() => Directory.CreateDirectory(dir);
        public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

        private static string ScenarioFile => CitizenTown.Fixture("../scenarios/citizens-block");

        private GameHost Start()
        {
            GameBoot.Install();
            var host = GameHost.Headless(Seed, Path.Combine(dir, "data"));
            host.LoadScene("MainMenu");
            host.Step();
            return host;
        }

        [Fact]
        public void A_walk_round_a_block_a_punch_and_the_pistol_play_out_among_the_citizens_by_input_alone()
        {
            if (Environment.GetEnvironmentVariable("KAVSAK_RECORD_CITIZENS_RUN") == "1") CitizensRunRecorder.Record(ScenarioFile, dir);
            var text = File.ReadAllText(ScenarioFile);
            Assert.DoesNotContain("\"call\"", text);
            var script = ScenarioScript.Parse(text.Replace("\"dump\": \"", "\"dump\": \"" + dir.Replace("\\", "/") + "/"), dir);
            var host = Start();
            var gm = GameManager.Find();
            PlayerActions player = null;
            var punched = new HashSet<NPC>();
            int fellToThePlayer = 0;
            bool walkedTheBlock = false;
            while (!script.Finished || host.World.Clock.unscaledTime < script.LastAt + 0.5f)
            {
                script.RunDue(host.World, null);
                host.Step();
                player ??= EngineObject.FindObjectOfType<PlayerActions>();
                if (player == null) continue;
                var p = player.transform.position;
                if (p.x > 30f && p.z < -70f) walkedTheBlock = true; // the block's far corner
                // hurt by the player's fist (not only alarmed) and getting away as its kind does: cowering or walking off
                foreach (var n in EngineObject.FindObjectsOfType<NPC>())
                    if (!n.hostile && n.GetComponent<Health>() is Health h && h.currentHealth < h.maxHealth
                        && (n.IsInvoking(nameof(NPC.Escape)) || n.IsInvoking(nameof(NPC.EscapeControl)))) punched.Add(n);
            }
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Message.StartsWith("script step"));
            Assert.True(walkedTheBlock, "the player walked round the block");
            // the punched citizen got away by its kind, and its cry alarmed those around the player
            Assert.NotEmpty(punched);
            Assert.True(player.detector.alarmed >= 1, "nobody alarmed by the detector");
            // gunfire brought down citizens who had turned on the player; each counted for the mission
            var mission = gm.missionsPrefab.transform.GetChild(0).GetComponent<Mission>();
            fellToThePlayer = mission.experience.currentExperience;
            Assert.True(fellToThePlayer >= 1, "no mission point for the fighters who fell");
            Assert.False(player.GetComponent<Health>().isDead);
            // and the city is back at its count, every citizen alive
            var system = EngineObject.FindObjectOfType<CitizenSystem>();
            Assert.Equal(system.maxVehiclesWithPlayer, system.nVehicles);
            var citizens = EngineObject.FindObjectsOfType<NPC>(true).Where(n => !n.isStaticNPC).ToArray();
            Assert.Equal(system.maxVehiclesWithPlayer, citizens.Count(n => !n.dead));
            Assert.True(File.Exists(Path.Combine(dir, "citizens-block-end.json")));
        }
    }

    /// <summary>
    /// Plays the run once with a newcomer's hands (the view turned towards where to go, the stick held forward, the
    /// attack pressed when close) and writes every input it gave as the script, so the script replays it exactly.
    /// Set KAVSAK_RECORD_CITIZENS_RUN=1 when running the test to record it again after the citizens change.
    /// </summary>
    internal static class CitizensRunRecorder
    {
        public static void Record(string file, string dir)
        {
            GameBoot.Install();
            var host = GameHost.Headless(7, Path.Combine(dir, "record"));
            host.LoadScene("MainMenu");
            host.Step();
            var steps = new List<string>();
            var inv = CultureInfo.InvariantCulture;
            string F(float v) => v.ToString("0.###", inv);
            void Do(string json) { steps.Add(json); ScenarioScript.Parse("[" + json + "]", dir).RunDue(host.World, null); }
            void RunTo(float at) { while (host.World.Clock.unscaledTime < at - 1e-4f) host.Step(); }
            RunTo(1.5f); Do("{\"at\": 1.5, \"click\": \"Menu/PlayButton\"}");
            RunTo(24.5f); Do("{\"at\": 24.5, \"click\": \"GameManager/Interface/Options/StoryOptionButton(Clone)\"}");
            var cam = EngineObject.FindObjectOfType<ThirdPersonCamera>();
            Transform Player() => GameObject.FindWithTag("Player").transform;
            void Face(float at, Vector3 to)
            {
                float turn = Mathf.DeltaAngle(cam.mouseX, Mathf.Atan2(to.x, to.z) * Mathf.Rad2Deg);
                // a mouse unit turns the view 0.2 degrees a frame: this turns it all the way over the quarter second
                if (Mathf.Abs(turn) > 1f) Do("{\"at\": " + F(at) + ", \"hold\": \"Mouse X\", \"value\": " + F(Mathf.Clamp(turn / 3f, -1000f, 1000f)) + ", \"for\": 0.25}");
            }
            void Forward(float at) => Do("{\"at\": " + F(at) + ", \"hold\": \"Vertical\", \"value\": 1, \"for\": 0.25}");
            float t = 25f;
            // round the block south-east of the start, on its sidewalks
            var corners = new[] { new Vector3(8.6f, 0f, -46.6f), new Vector3(8.6f, 0f, -73.4f), new Vector3(33.4f, 0f, -73.4f), new Vector3(33.4f, 0f, -46.6f), new Vector3(12f, 0f, -46.6f) };
            for (int leg = 0; leg < corners.Length && t < 80f; t += 0.25f)
            {
                RunTo(t);
                var to = corners[leg] - Player().position; to.y = 0f;
                if (to.magnitude < 1.2f) { leg++; continue; }
                Face(t, to);
                Forward(t);
            }
            // a punch at the nearest citizen who cries for help, the pistol against the first who turns on the player,
            // then away from the rest
            NPC target = null;
            int phase = 0;
            bool killed = false, fleeing = false;
            float lastAttack = -10f, since = t, calm = 0f;
            for (; t < 220f; t += 0.25f)
            {
                RunTo(t);
                var p = Player();
                if (phase == 0 && target != null && !target.talkable)
                {
                    phase = 1; target = null; since = t;
                    Do("{\"at\": " + F(t) + ", \"press\": \"Weapon\"}");
                    t += 0.75f;
                    continue;
                }
                var living = EngineObject.FindObjectsOfType<NPC>().Where(n => !n.isStaticNPC && !n.dead).ToArray();
                if (phase == 1 && target != null && target.dead && !killed) { killed = true; since = t; }
                // done once nobody near has come for the player for a while
                if (phase == 1 && killed && !living.Any(h => h.hostile && Vector3.Distance(h.transform.position, p.position) < 30f)) calm += 0.25f; else calm = 0f;
                if (phase == 1 && killed && calm >= 8f) break;
                if (phase == 0 && (target == null || target.dead))
                    target = living.Where(n => n.callOthers && n.talkable).OrderBy(n => (n.transform.position - p.position).sqrMagnitude).FirstOrDefault();
                if (phase == 1 && (target == null || target.dead || !target.hostile))
                {
                    target = living.Where(n => n.hostile).OrderBy(n => (n.transform.position - p.position).sqrMagnitude).FirstOrDefault();
                    // after the first one falls the player only defends himself
                    if (killed && target != null && Vector3.Distance(target.transform.position, p.position) > 20f) target = null;
                }
                // badly hurt: run from those who came for the player until the health has come back
                var health = p.GetComponent<Health>();
                bool chased = living.Any(h => h.hostile && Vector3.Distance(h.transform.position, p.position) < 30f);
                // hurt, or done with the fight: away from those who came for the player, round the corners
                if (phase == 1 && chased && (killed || health.currentHealth < 40f || fleeing && health.currentHealth < 85f))
                {
                    // the gun away: a drawn pistol holds the player to a walk
                    if (!fleeing) Do("{\"at\": " + F(t) + ", \"press\": \"Unarmed\"}");
                    fleeing = true;
                    var away = Vector3.zero;
                    foreach (var h in living) if (h.hostile && Vector3.Distance(h.transform.position, p.position) < 30f) away += (p.position - h.transform.position).normalized;
                    away.y = 0f;
                    if (away.sqrMagnitude < 1e-4f) away = p.forward;
                    var run = new NavMeshPath();
                    var goal = p.position + away.normalized * 12f;
                    if (NavMesh.CalculatePath(p.position, goal, NavMesh.AllAreas, run) && run.corners.Length > 1) away = run.corners[1] - p.position;
                    away.y = 0f;
                    Face(t, away);
                    Forward(t);
                    Do("{\"at\": " + F(t) + ", \"hold\": \"Sprint\", \"value\": 1, \"for\": 0.25}");
                    calm = 0f;
                    continue;
                }
                if (fleeing) { fleeing = false; Do("{\"at\": " + F(t) + ", \"press\": \"Weapon\"}"); }
                if (target == null) continue;
                var to = target.transform.position - p.position; to.y = 0f;
                float d = to.magnitude;
                var way = new NavMeshPath();
                if (d > 2.5f && NavMesh.CalculatePath(p.position, target.transform.position, NavMesh.AllAreas, way) && way.corners.Length > 1)
                {
                    var c = way.corners;
                    int k = 1;
                    while (k < c.Length - 1 && Vector3.Distance(new Vector3(c[k].x, 0f, c[k].z), new Vector3(p.position.x, 0f, p.position.z)) < 0.8f) k++;
                    to = c[k] - p.position; to.y = 0f;
                }
                float turn = Mathf.DeltaAngle(cam.mouseX, Mathf.Atan2(to.x, to.z) * Mathf.Rad2Deg);
                Face(t, to);
                if (d > (phase == 0 ? 2.2f : 9f)) Forward(t);
                float every = phase == 0 ? 0.6f : 0.35f;
                bool inReach = phase == 0 ? d < 3.2f && Mathf.Abs(turn) < 40f : d < 25f && Mathf.Abs(turn) < 30f;
                if (inReach && t - lastAttack >= every) { Do("{\"at\": " + F(t) + ", \"press\": \"Attack\"}"); lastAttack = t; }
            }
            steps.Add("{\"at\": " + F(t + 25f) + ", \"dump\": \"citizens-block-end.json\"}");
            File.WriteAllText(file, "[\n  " + string.Join(",\n  ", steps) + "\n]\n");
        }
    }
}
