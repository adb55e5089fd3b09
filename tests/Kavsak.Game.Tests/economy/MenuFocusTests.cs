using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Economy
{
    /// <summary>The shipped menu driven with the keyboard only: focus enters the screen on top, stays there, and comes back.</summary>
    public sealed class MenuFocusTests : IDisposable
    {
        private readonly HeadlessRun run = GameRuns.Unstarted();
        private GameHost host => run.Host;

        public void Dispose() => run.Dispose();

        private void OpenMenu()
        {
            run.Start(0).Load("MainMenu");
            host.RunSeconds(0.2f);
        }

        private void Press(string key) { host.World.Input.ScriptPress(key); host.RunSeconds(0.2f); }
        private string Selected() => EventSystem.current.currentSelectedGameObject?.name;

        [Fact]
        public void Settings_opened_by_keyboard_takes_focus_keeps_it_through_a_language_change_and_gives_it_back()
        {
            OpenMenu();
            var settingsButton = ScenarioScript.FindByPath(host.World, "Menu/SettingsButton");
            var panel = ScenarioScript.FindByPath(host.World, "Menu/SettingsPanel");
            EventSystem.current.SetSelectedGameObject(settingsButton);

            Press("Return");
            Assert.True(panel.activeInHierarchy);
            Assert.Equal("Low", Selected()); // not the button hidden behind the panel
            Press("DownArrow"); // the wide volume bar sits right of Low's centre: it is still the next control down
            Assert.Equal("Volume", Selected());
            Press("DownArrow");
            Press("DownArrow");
            Press("DownArrow");
            Assert.Equal("English", Selected());
            Press("Return"); // the language change switches the whole menu off and on
            Assert.Equal(1, PlayerPrefs.GetInt(GameLanguage.Key));
            Assert.Equal("English", Selected());
            for (int i = 0; i < 6; i++) Press("LeftArrow");
            Assert.True(EventSystem.current.currentSelectedGameObject.transform.IsChildOf(panel.transform));

            Press("Escape");
            Assert.False(panel.activeInHierarchy);
            Assert.Equal("SettingsButton", Selected());
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        }

        // the pause panel answers its own Pause key: it only holds the focus, and Cancel presses nothing on it
        [Fact]
        public void Pause_panel_takes_the_focus_from_the_pause_button_behind_it()
        {
            OpenMenu();
            var panel = ScenarioScript.FindByPath(host.World, "GameManager/Interface/PausePanel");
            EventSystem.current.SetSelectedGameObject(ScenarioScript.FindByPath(host.World, "Menu/SettingsButton"));
            panel.SetActive(true);
            Press("DownArrow");
            Assert.Equal("Resume", Selected());
            Press("Cancel");
            Assert.True(panel.activeSelf);
            panel.SetActive(false);
            Assert.Equal("SettingsButton", Selected());
        }

        [Fact]
        public void The_hidden_promotion_spot_is_not_reached_by_arrows()
        {
            OpenMenu();
            for (int i = 0; i < 8; i++)
            {
                Press(i % 2 == 0 ? "DownArrow" : "RightArrow");
                Assert.NotEqual("PromotionSpot", Selected());
            }
        }
    }
}
