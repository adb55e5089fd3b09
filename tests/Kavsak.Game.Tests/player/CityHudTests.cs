/*
 * Walks one new game from the menu's play button to the first junction and reads the HUD along the
 * way. The test is a single sequence in which each stage depends on the state left by the one
 * before: loading, empty hands, wanted stars, driving, the first punch, the drawn pistol, then the
 * mission marker. Labels are read through scene paths, while the hint and wanted states come from
 * CityHud itself. Player actions enter either as scripted input or as direct changes to the game
 * objects.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Game.Player;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Maps;
using Kavsak.TestKit.Game;
using Kavsak.Game.City;

namespace Kavsak.Game.Tests.Player
{
    /// <summary>The city's HUD as a newcomer meets it, from the menu's play button on.</summary>
    public sealed class CityHudTests : ShippedSceneTest
    {
        private readonly GameManager gm;

        public CityHudTests() : base("MainMenu", 7)
        {
            host.Step();
            gm = GameManager.Find();
        }

        private static string TextAt(string path) => GameObject.Find(path).GetComponent<Text>().text;

        [Fact]
        public void The_hud_shows_money_the_weapon_and_its_rounds_and_the_hint_goes_once_used()
        {
            host.RunSeconds(1.1f);
            gm.playButton.onClick.Invoke();
            host.Step();
            // the loading bar starts empty and fills with the load
            var bar = gm.loadingPanel.loadingBar;
            Assert.True(bar.value < 0.5f);
            Assert.True(bar.fillRect != null && bar.fillRect.anchorMax.x < 0.5f, "the bar's fill is not tied to its value");
            // Loading is over once a mission is current and the loading panel is gone, so the bar
            // must be read before this wait.
            Assert.True(host.RunUntil(() => gm.CurrentMission != null && gm.loadingPanel == null, 15f));
            var hud = EngineObject.FindObjectOfType<CityHud>();
            host.Step();
            // Formats with the invariant culture, so the expected text does not depend on the
            // machine's regional settings.
            Assert.Equal(gm.playerAttributes.money.ToString(System.Globalization.CultureInfo.InvariantCulture), TextAt("HUD/Money/Amount"));
            Assert.Equal("YUMRUK", TextAt("HUD/Weapon/Name"));
            Assert.Equal("", TextAt("HUD/Weapon/Rounds"));
            Assert.True(hud.hintShown);
            // Passes either when no crosshair can be found or when it is found but switched off.
            Assert.False(GameObject.Find("HUD/Crosshair") != null && GameObject.Find("HUD/Crosshair").activeSelf);

            // the wanted stars light under the map once the player is wanted
            Assert.False(hud.wantedShown);
            GameObject.FindWithTag("Player").GetComponent<PlayerActions>().SetWanted();
            host.Step();
            Assert.True(hud.wantedShown);
            // Counts the star objects under the parent; whether the row is showing is covered by
            // wantedShown above.
            Assert.Equal(3, GameObject.Find("HUD/Wanted/Stars").transform.childCount);

            // at the wheel the on-foot hint steps aside, and comes back on foot
            var user = GameObject.FindWithTag("Player").GetComponent<vCarUser>();
            // Sets the flag directly, so the hint's reaction is tested without a car or the act of
            // getting in.
            user.driving = true;
            host.Step();
            Assert.False(hud.hintShown);
            user.driving = false;
            host.Step();
            Assert.True(hud.hintShown);

            // The hint goes only after both actions have been used, so attacking alone must leave
            // it up.
            host.World.Input.ScriptPress("Attack");
            host.RunSeconds(1f);
            Assert.True(hud.hintShown, "the hint stays until the pistol has been drawn too");
            host.World.Input.ScriptPress("Weapon");
            host.RunSeconds(0.5f);
            Assert.Equal("TABANCA", TextAt("HUD/Weapon/Name"));
            Assert.Equal("8 / 8", TextAt("HUD/Weapon/Rounds"));
            Assert.True(GameObject.Find("HUD/Crosshair").activeSelf, "drawing the pistol aims: the crosshair shows");
            host.World.Input.ScriptPress("Attack");
            host.RunSeconds(0.2f);
            Assert.Equal("7 / 8", TextAt("HUD/Weapon/Rounds"));
            Assert.False(hud.hintShown);
            // The used hint is also stored in the preferences, not just hidden on screen.
            Assert.Equal(1, PlayerPrefs.GetInt(CityHud.HintKey));

            // the junction, once Mert sends DIZO there, is marked on the minimap too
            var junction = ScenarioScript.FindByPath(host.World, "Missions/Mission 0/StoryChapter1/Junction");
            // The story can get here in two ways: the junction comes on by itself, or a choice
            // appears first. In the second case the first option is clicked and the junction must
            // follow within 15 seconds.
            Assert.True(host.RunUntil(() => junction.activeSelf || gm.optionsContentTransform.childCount > 0, 60f));
            if (!junction.activeSelf)
            {
                gm.optionsContentTransform.GetChild(0).GetComponent<Button>().onClick.Invoke();
                Assert.True(host.RunUntil(() => junction.activeSelf, 15f));
            }
            host.Step();
            Assert.NotNull(junction.GetComponent<MinimapIcon>());
            // The map's images are matched by sprite, so the check does not depend on the name or
            // position of the icon object.
            Assert.Contains(GameObject.Find("HUD/Map/View").GetComponentsInChildren<Image>(), i => i.sprite == junction.GetComponent<MinimapIcon>().sprite);
        }
    }
}
