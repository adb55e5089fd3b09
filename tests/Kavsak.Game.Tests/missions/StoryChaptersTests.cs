using System;
using System.IO;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Kits.Character;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Missions
{
    /// <summary>Chapters 1 and 2 of the City played through the shipped scenes, from the menu to each level-passed panel.</summary>
    public sealed class StoryChaptersTests : ShippedSceneTest
    {
        private readonly GameManager gm;

        public StoryChaptersTests() : base("MainMenu", 7)
        {
            City.QuietStreets.Install(host);
            host.Step();
            gm = GameManager.Find();
        }

        private GameObject Obj(string path) => ScenarioScript.FindByPath(host.World, path);

        private string Objective(Mission m) => m.missionInfo.transform.GetChild(0).GetChild(0).GetComponent<Text>().text;

        private Button[] Answers() => gm.optionsContentTransform.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy).ToArray();

        private string[] Subtitles() => gm.subtitleContentTransform.GetComponentsInChildren<SubtitleContainer>()
            .Where(s => s.gameObject.activeInHierarchy).Select(s => s.subtitleText.plainText).ToArray();

        private Transform Player => Obj("Player").transform;

        private static Vector3 Flat(Vector3 v) => new Vector3(v.x, 0f, v.z);

        // a newcomer's hands: the mouse turns the view toward the point, the stick walks (or runs) along it
        private void Steer(Vector3 point, float forward, bool run)
        {
            var cam = EngineObject.FindObjectOfType<ThirdPersonCamera>();
            var to = Flat(point - Player.position);
            float yaw = Mathf.Atan2(to.x, to.z) * Mathf.Rad2Deg;
            float turn = Mathf.DeltaAngle(cam.mouseX, yaw);
            // one mouse unit turns the view 0.2 degrees a frame; half the turn per frame settles without swinging
            if (Mathf.Abs(turn) > 0.5f) host.World.Input.ScriptHold("Mouse X", Mathf.Clamp(turn * 2.5f, -1000f, 1000f), 1f / 60f);
            if (forward != 0f) host.World.Input.ScriptHold("Vertical", forward, 1.5f / 60f);
            if (run) host.World.Input.ScriptHold("Sprint", 1f, 1.5f / 60f);
        }

        // walks along the streets (the corners given) to the place, following the view like a player would
        private void WalkTo(GameObject place, params Vector3[] corners)
        {
            foreach (var p in corners.Append(place.transform.position))
                Until(() =>
                {
                    if (Flat(p - Player.position).magnitude < 1.5f) return true;
                    Steer(p, 1f, true);
                    return false;
                }, 40f, "walked from " + Player.position + " to " + p + " on the way to " + place.name);
            host.Step();
        }

        private void Until(Func<bool> what, float seconds, string why) => Assert.True(host.RunUntil(what, seconds), why);

        // the one-time gang and its boss, just released at their points (the reinforcements give no points)
        private void DefeatSpawned(GameObject spawner, Mission mission)
        {
            host.Step(); // the spawner starts on its first frame
            var points = spawner.GetComponentsInChildren<Transform>(true).Where(t => t.parent != null && t.parent.name == "Points" || t.name.EndsWith("Point")).Select(t => t.position).ToList();
            var gang = EngineObject.FindObjectsOfType<EnemyAI>()
                .Where(e => !e.isDead && points.Any(p => Vector3.Distance(p, e.transform.position) < 1.5f)).ToList();
            Assert.Equal(5, gang.Count);
            // released to fight: every one of them comes for DIZO, even those spawned behind him
            var health = Obj("Player").GetComponent<Health>();
            float full = health.currentHealth;
            host.RunSeconds(4f);
            Assert.All(gang, e => Assert.True(e.targetSeen, e.name + " ignores the player"));
            Assert.True(health.currentHealth < full, "the gang hurts the player");
            Assert.False(health.isDead);
            int before = mission.experience.currentExperience;
            foreach (var e in gang) e.TakeDamage(new Damage(10000f, Player, "Punch"));
            Assert.Equal(before + 5, mission.experience.currentExperience);
        }

        [Fact]
        public void Both_chapters_play_to_the_level_passed_panel()
        {
            host.RunSeconds(1.1f);
            gm.playButton.onClick.Invoke();
            Until(() => gm.CurrentMission != null && gm.CurrentMission.missionInfo != null, 15f, "chapter 1 is set up");
            var m0 = gm.CurrentMission;
            Assert.Equal("Mert'i dinle", Objective(m0));
            Assert.Contains(Subtitles(), s => s.StartsWith("Mert: DIZO!"));

            // Mert, then DIZO's question and the two answers; the quick one drops Mert's plan
            Until(() => Answers().Length == 2, 40f, "chapter 1 offers answers");
            Assert.Equal(7, m0.dialogs.Count);
            Answers()[0].onClick.Invoke();
            Assert.Equal(6, m0.dialogs.Count);
            var junction = Obj("Missions/Mission 0/StoryChapter1/Junction");
            Until(() => junction.activeSelf, 15f, "Mert sends DIZO to the junction");
            Assert.Equal("İşaretli kavşağa git", Objective(m0));
            host.Step();
            var marker = junction.GetComponent<WaypointMarker>();
            Assert.EndsWith("m", marker.MeterText);
            Assert.True(int.Parse(marker.MeterText.TrimEnd('m')) > 50);

            WalkTo(junction, new Vector3(0f, 0f, 40f)); // up the avenue, then right along the cross street
            Assert.False(junction.activeSelf);
            Assert.Contains(Subtitles(), s => s.StartsWith("Selin: I can see") || s.StartsWith("Selin: Seni görüyorum"));
            var sequence = Obj("Missions/Mission 0/StoryChapter1/Sequence");
            Until(() => !sequence.activeSelf, 20f, "the camera sequence ends");
            var gang = Obj("Missions/Mission 0/StoryChapter1/Gang");
            Until(() => gang.activeSelf, 20f, "the fight starts after Selin and DIZO speak");
            Assert.Equal("Kara Çete'yi dağıt", Objective(m0));
            var reinforcements = Obj("Missions/Mission 0/StoryChapter1/Reinforcements").GetComponent<Spawner>();
            Assert.True(reinforcements.spawnerActive);
            DefeatSpawned(gang, m0);
            Assert.False(reinforcements.spawnerActive, "Selin cuts the reinforcements at three points");
            Assert.Equal(Mission.CompletedTr, Objective(m0));
            Until(() => EngineObject.FindObjectOfType<LevelPassedPanel>() != null, 3f, "chapter 1 passed");

            // chapter 2: Selin's message, Kemal's garage, the answer that skips the details, the harbour
            EngineObject.FindObjectOfType<LevelPassedPanel>().nextLevelButton.onClick.Invoke();
            Until(() => gm.CurrentMission != m0 && gm.CurrentMission.missionInfo != null, 10f, "chapter 2 is set up");
            var m1 = gm.CurrentMission;
            Assert.Empty(EngineObject.FindObjectsOfType<EnemyAI>()); // chapter 1's gang and reinforcements left with it
            Assert.Equal("Kemal Usta'nın garajına git", Objective(m1));
            Assert.Equal(1, m1.messageIndex);
            WalkTo(Obj("Missions/Mission 1/StoryChapter2/Garage"));
            Until(() => Answers().Length == 2, 30f, "chapter 2 offers answers");
            Answers()[1].onClick.Invoke();
            Assert.Equal(6, m1.dialogs.Count);
            var shipment = Obj("Missions/Mission 1/StoryChapter2/Shipment");
            Until(() => shipment.activeSelf, 15f, "the map switch opens the harbour");
            Assert.True(Obj("Missions/Mission 1/StoryChapter2/Harbour").activeSelf);
            Assert.True(Vector3.Distance(Obj("Missions/Mission 1/StoryChapter2/HarbourStart").transform.position, Obj("Player").transform.position) < 0.5f);
            Assert.Equal("Limandaki sevkiyatı bul", Objective(m1));
            WalkTo(shipment);
            var sequence2 = Obj("Missions/Mission 1/StoryChapter2/Sequence");
            Until(() => !sequence2.activeSelf, 20f, "the harbour sequence ends on its turn-only pose");
            var dock = Obj("Missions/Mission 1/StoryChapter2/DockGang");
            Until(() => dock.activeSelf, 20f, "the dock fight starts");
            Assert.Equal("Limanı temizle", Objective(m1));
            DefeatSpawned(dock, m1);
            Assert.False(Obj("Missions/Mission 1/StoryChapter2/QuayReinforcements").GetComponent<Spawner>().spawnerActive);
            Assert.Equal(Mission.CompletedTr, Objective(m1));
            Until(() => EngineObject.FindObjectsOfType<LevelPassedPanel>().Length > 0 && gm.playerAttributes.HasLevel(2), 3f, "chapter 2 passed");
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error && (l.Message.Contains("Mission") || l.Message.Contains("Story")));
        }

        // arrows and Enter (or the d-pad and A) choose an answer; focus never leaves the answers for the pause button;
        // lines before them are skipped with a key
        [Fact]
        public void Answers_are_chosen_with_the_keys()
        {
            host.RunSeconds(1.1f);
            gm.playButton.onClick.Invoke();
            // with the mouse held by the game, Tab (or the gamepad's Back) presses the skip button
            Until(() => gm.skipButton.gameObject.activeInHierarchy, 30f, "a line can be skipped");
            var line = Subtitles().Single();
            host.World.Input.ScriptPress("Tab");
            host.Step();
            host.Step();
            Assert.NotEqual(line, Subtitles().SingleOrDefault());
            Until(() => Answers().Length == 2, 60f, "chapter 1 offers answers");
            var answers = Answers();
            var es = EventSystem.current;
            host.RunFrames(2); // capture is asked for frame by frame: let go the frame after the answers show
            Assert.Same(answers[0].gameObject, es.currentSelectedGameObject);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            var player = Obj("Player").transform.position;
            foreach (var (key, expected) in new[] { ("DownArrow", 1), ("DownArrow", 1), ("UpArrow", 0), ("GamepadDpadUp", 0), ("GamepadDpadDown", 1) })
            {
                host.World.Input.ScriptPress(key);
                host.Step();
                host.Step();
                Assert.Same(answers[expected].gameObject, es.currentSelectedGameObject);
            }
            Assert.Equal(7, gm.CurrentMission.dialogs.Count);
            host.World.Input.ScriptPress("Return");
            host.Step();
            Assert.Empty(Answers());
            Assert.False(gm.pausePanel.activeSelf);
            Assert.Equal(7, gm.CurrentMission.dialogs.Count); // the second answer keeps Mert's plan
            Assert.True(Vector3.Distance(player, Obj("Player").transform.position) < 0.01f, "the arrows walked the player while he chose");
            Until(() => Cursor.lockState == CursorLockMode.Locked, 2f, "the cursor is captured again once the answer is chosen");
            // playing again, the arrows and Enter walk and do nothing to the interface (no focus on the pause button)
            foreach (var key in new[] { "DownArrow", "UpArrow", "Return" })
            {
                host.World.Input.ScriptPress(key);
                host.RunFrames(2);
            }
            Assert.NotSame(gm.pauseButton, es.currentSelectedGameObject);
            Assert.False(gm.pausePanel.activeSelf);
        }

        private void RunScript(string name)
        {
            var file = RepoFiles.At("tests/Kavsak.Game.Tests/missions/scenarios/" + name + ".json");
            var text = File.ReadAllText(file);
            // fights are fought with input: a script that scored them by calls would prove nothing
            Assert.DoesNotContain("\"call\"", text);
            var script = ScenarioScript.Parse(text, run.DataDir);
            while (!script.Finished || host.World.Clock.unscaledTime < script.LastAt + 1f)
            {
                script.RunDue(host.World, null);
                host.Step();
            }
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Message.StartsWith("script step"));
        }

        // the first fight of the game, won by a newcomer who stands at the junction and punches (or fires the
        // pistol) whenever he can: no steps but clicks, walks, turns and presses
        [Theory]
        [InlineData("chapter1-punching")]
        [InlineData("chapter1-pistol")]
        public void Chapter_one_is_won_standing_and_fighting(string script)
        {
            RunScript(script);
            var m0 = gm.missionsPrefab.transform.GetChild(0).GetComponent<Mission>();
            Assert.Equal(5, m0.experience.currentExperience);
            Assert.True(m0.isCompleted);
            Assert.False(Obj("Player").GetComponent<Health>().isDead);
            Assert.True(gm.playerAttributes.HasLevel(1));
            Assert.NotNull(EngineObject.FindObjectOfType<LevelPassedPanel>());
        }

        // the runner's script (missions/scenarios/chapters-1-2.json) clicks the menu, the answers and the panel's next button,
        // walks and turns with the stick and mouse, punches through chapter 1 and shoots through chapter 2
        [Fact]
        public void Scenario_script_plays_both_chapters()
        {
            RunScript("chapters-1-2");
            // the places were reached on foot: the garage was taken and DIZO stands by the shipment
            Assert.False(Obj("Missions/Mission 1/StoryChapter2/Garage").activeSelf);
            Assert.True(Vector3.Distance(Obj("Missions/Mission 1/StoryChapter2/Shipment").transform.position, Player.position) < 5f);
            var missions = gm.missionsPrefab.transform;
            Assert.Equal(5, missions.GetChild(0).GetComponent<Mission>().experience.currentExperience);
            Assert.Equal(5, missions.GetChild(1).GetComponent<Mission>().experience.currentExperience);
            Assert.True(gm.playerAttributes.HasLevel(2));
            Assert.NotNull(EngineObject.FindObjectOfType<LevelPassedPanel>());
        }
    }
}
