/*
 * Plays the shipped scenes headless: from the menu through a passed mission to the next one,
 * through pause, retry and return, and through a restart with stored settings. The constructor
 * starts a run for each test, since xUnit makes a new instance per test. The tests then drive the
 * game with Step, RunSeconds and RunUntil, so each check depends on the frames run before it.
 * Shutdown followed by Start restarts the game on the same HeadlessRun, which is how stored
 * preferences are tested.
 */
using System;
using System.IO;
using System.Linq;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Scenes;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>The loop played through the shipped scenes: first start, menu, play, mission, completion, next.</summary>
    public sealed class GameFlowTests : IDisposable
    {
        /// <summary>
        /// Created unstarted, so that Start does the starting both in the constructor and after a
        /// Shutdown.
        /// </summary>
        private readonly HeadlessRun run = GameRuns.Unstarted(3);
        /// <summary>
        /// Read through the run at each use, so no test holds on to a host from before a restart.
        /// </summary>
        private GameHost host => run.Host;

        public GameFlowTests() { Start(); }

        private void Start(SystemLanguage language = SystemLanguage.Turkish)
        {
            run.Start();
            // The device has to be in place before the menu loads, because the first start picks
            // language and quality from it: a German system gives language 1 and 2500 MB gives
            // quality level 2.
            host.World.Device = new FixedDeviceInfo { Language = language, SystemMemorySizeMb = 2500 };
            host.LoadScene("MainMenu");
            host.Step();
        }

        public void Dispose() => run.Dispose();

        /// <summary>
        /// Looked up at each use, because going back to the main menu brings another manager.
        /// </summary>
        private static GameManager Gm => GameManager.Find();

        // the story's chapters score by fights; the flow only needs the requirement met
        private void CollectAll(Mission m) => m.AddExp(m.experience.experienceReq - m.experience.currentExperience);

        [Fact]
        public void First_start_to_mission_passed_and_the_next_mission()
        {
            // The start in the constructor has already written the profile and counted one login,
            // before any button is pressed.
            Assert.True(File.Exists(Path.Combine(run.DataDir, XmlManager.FileName)));
            Assert.Equal(1, PlayerPrefs.GetInt("LoginCount"));
            var gm = Gm;
            Assert.True(gm.chaptersContent[0].GetComponent<Button>().interactable);
            Assert.False(gm.chaptersContent[1].GetComponent<Button>().interactable);
            Assert.True(gm.chaptersContent[1].LockImage.gameObject.activeSelf);
            // play does nothing in the first second, and looks it (greyed until it is wired)
            Assert.Equal(0, gm.playButton.onClick.ListenerCount);
            Assert.False(gm.playButton.interactable);
            host.RunSeconds(1.1f);
            Assert.True(gm.playButton.interactable);
            gm.playButton.onClick.Invoke();
            Assert.NotNull(gm.loadingPanel);
            // The result of RunUntil is asserted, so a scene that does not arrive within the limit
            // fails here and not later on a null.
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "City", 10f));
            // The manager outlives the change of scene, which is why the reference taken in the
            // menu stays usable in City.
            Assert.Same(gm, Gm);
            Assert.True(host.RunUntil(() => gm.CurrentMission != null && gm.CurrentMission.gameObject.activeSelf, 2f));
            var mission = gm.CurrentMission;
            host.RunSeconds(0.6f);
            Assert.NotNull(mission.missionInfo);
            var title = mission.missionInfo.transform.GetChild(0).GetComponent<Text>();
            Assert.Equal("Kavşakta İlk Gün", title.text);
            host.RunSeconds(1.5f);
            Assert.Null(gm.loadingPanel);
            Assert.True(gm.pauseButton.activeSelf);

            // Taken before completion, so the reward is checked as a difference: 10 money and 1
            // gold.
            int money = gm.playerAttributes.money, gold = gm.playerAttributes.gold;
            CollectAll(mission);
            var objective = mission.missionInfo.transform.GetChild(0).GetChild(0).GetComponent<Text>();
            Assert.Equal(Mission.CompletedTr, objective.text);
            mission.AddExp(1); // later points do not complete again
            // The panel and the reward are checked after a delay. A single panel and a single
            // reward also show that the extra point above did not complete the mission twice.
            host.RunSeconds(2.1f);
            var panels = EngineObject.FindObjectsOfType<LevelPassedPanel>();
            Assert.Single(panels);
            Assert.Equal(money + 10, gm.playerAttributes.money);
            Assert.Equal(gold + 1, gm.playerAttributes.gold);
            Assert.Equal(new[] { 0, 1 }, gm.playerAttributes.playerChests);
            Assert.True(gm.playerAttributes.HasLevel(1));
            Assert.Equal(0, gm.playerAttributes.passedLastLevelIndex);
            // The label is read three seconds after the profile, which leaves the shown sum time
            // to catch up.
            host.RunSeconds(3f);
            Assert.Equal((money + 10).ToString(), gm.moneyText.text);

            var scene = SceneManager.GetActiveScene();
            panels[0].nextLevelButton.onClick.Invoke();
            host.RunSeconds(2.7f);
            // The next mission starts inside the loaded scene: the old mission is switched off and
            // CurrentMission moves on, with no scene load.
            Assert.Same(scene, SceneManager.GetActiveScene());
            Assert.Equal(1, gm.playerAttributes.currentMissionIndex);
            Assert.False(mission.gameObject.activeSelf);
            // Accepts a null reference as well as a destroyed object. The cast to object compares
            // the bare reference, and the conversion to bool is false for a destroyed object, so
            // both end as null.
            Assert.Null((object)mission.missionInfo == null ? null : (mission.missionInfo ? mission.missionInfo : null));
            var next = gm.CurrentMission;
            Assert.True(next.gameObject.activeSelf);
            Assert.Equal("Liman Yolu", next.missionInfo.transform.GetChild(0).GetComponent<Text>().text);
        }

        [Fact]
        public void Pause_retry_and_main_menu()
        {
            // The play button is wired only after the first second; pressed earlier, it would do
            // nothing and City would never load.
            host.RunSeconds(1.1f);
            Gm.playButton.onClick.Invoke();
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "City", 10f));
            host.RunSeconds(2.2f);
            var gm = Gm;
            // The panel is activated by hand because the test calls the manager directly.
            // OpenPausePanel then stops the clock, and RetryLevel has to set the time scale back
            // to 1 and hide the panel.
            gm.pausePanel.SetActive(true);
            gm.OpenPausePanel();
            Assert.Equal(0f, Time.timeScale);
            gm.RetryLevel();
            Assert.Equal(1f, Time.timeScale);
            Assert.False(gm.pausePanel.activeSelf);
            Assert.True(host.RunUntil(() => gm.CurrentMission != null && gm.CurrentMission.missionInfo != null, 10f));
            gm.deadPanel.SetActive(true);
            gm.BackToMainMenu();
            host.Step(); host.Step();
            Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
            Assert.NotSame(gm, Gm);
            // The old reference is not null in C#, but a destroyed engine object converts to
            // false. This shows that the City manager is gone and not merely replaced.
            Assert.False(gm);
        }

        [Fact]
        public void Settings_survive_a_restart_and_english_follows_the_preference()
        {
            // Cleared before the restart, so that nothing stored by the constructor's Turkish
            // start can decide the language or quality.
            PlayerPrefs.DeleteAll(); // a fresh machine with a German system
            run.Shutdown();
            Start(SystemLanguage.German);
            // The panel starts inactive, so it is reached through its parent's transform, and it
            // gets two frames after activation before it is read.
            var panelObject = GameObject.Find("Menu").transform.Find("SettingsPanel").gameObject;
            panelObject.SetActive(true);
            host.Step(); host.Step();
            var panel = panelObject.GetComponent<SettingsPanel>();
            // 2500 MB is medium; a German device chooses English
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            Assert.Equal(1, PlayerPrefs.GetInt("Language"));
            // the labels built before the language was chosen follow it at once
            Assert.Equal("PLAY", GameObject.Find("Menu/PlayButton").transform.Find("Label").GetComponent<Text>().text);
            panel.LowGraphics();
            panel.VolumeSlider(0.3f);
            Assert.Equal(0.3f, AudioListener.volume);
            // every label follows a change at once, the currency bar's outside the menu's tree too
            panel.SetLanguage(0);
            var shopLabels = EngineObject.FindObjectsOfType<TalkTextLocal>(includeInactive: true).Where(t => t.Eng == "SHOP").ToList();
            // Assert.All passes on an empty list. This check rules that out and makes sure a label
            // outside the menu's tree is among those tested.
            Assert.Contains(shopLabels, t => !t.transform.IsChildOf(GameObject.Find("Menu").transform));
            Assert.All(shopLabels, t => Assert.Equal("MAĞAZA", t.GetComponent<Text>().text));
            panel.SetLanguage(1);
            Assert.All(shopLabels, t => Assert.Equal("SHOP", t.GetComponent<Text>().text));
            // on a computer the joystick row gives its place to the invert switch of the look
            Assert.False(panelObject.transform.Find("Joystick").gameObject.activeSelf);
            Assert.True(panelObject.transform.Find("InvertY").gameObject.activeSelf);
            panelObject.transform.Find("InvertY").GetComponent<Toggle>().isOn = true;
            // This time the preferences are not deleted: low graphics, volume 0.3, English and the
            // inverted look must come back from storage.
            run.Shutdown();

            Start(SystemLanguage.German);
            // stored settings hold from the start, before the panel is ever opened
            Assert.Equal(1, QualitySettings.GetQualityLevel());
            Assert.Equal(0.5f, host.World.Render.resolutionScale);
            // Compared to three decimals after the round trip through storage, where the check
            // before the restart was exact.
            Assert.Equal(0.3f, AudioListener.volume, 3);
            Assert.True(Kavsak.Kits.Character.CameraStateList.ForWorld(Kavsak.Kits.Character.CameraStateList.PlayerStates).invertY);
            var again = GameObject.Find("Menu").transform.Find("SettingsPanel").gameObject;
            again.SetActive(true);
            host.Step(); host.Step();
            Assert.Equal("SETTINGS", again.transform.Find("Title").GetComponent<Text>().text);
            Assert.Equal("PLAY", GameObject.Find("Menu/PlayButton").transform.Find("Label").GetComponent<Text>().text);
        }
    }
}
