/*
 * Checks the character shown in the main menu against the catalogue and the player's profile. The
 * constructor lets the scene run briefly, then takes the character from the GameManager. The tests
 * compare models by appearance, switch equipment through the profile and through previews, and
 * feed touch phases straight into RotatePlayer. The profile ids are the lasting choice:
 * ResetCharacterView shows them again, whatever was previewed before.
 */
using System;
using System.Linq;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Player;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Player
{
    /// <summary>The dressed menu character of the shipped main menu: its skins, pistols and hats, the equipment it shows and its drag.</summary>
    public sealed class MenuCharacterTests : ShippedSceneTest
    {
        private readonly GameManager gm;
        private readonly PlayerManager player;

        public MenuCharacterTests() : base("MainMenu", 5)
        {
            host.RunSeconds(0.3f);
            gm = GameManager.Find();
            player = gm.Character;
        }

        // what the eye tells apart: the meshes, colours and sizes of an outfit's pieces
        private static string Looks(Transform root) => string.Join(";", root.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => r.mesh + r.material.color + r.transform.localScale).OrderBy(s => s, StringComparer.Ordinal));

        /// <summary>
        /// Sorts the pieces' descriptions before joining them, so two skins made of the same pieces
        /// in a different order count as the same look.
        /// </summary>
        private static string SkinLooks(SkinList s) => string.Join(";", s.skinObjects.Select(o => Looks(o)).OrderBy(x => x, StringComparer.Ordinal));

        [Fact]
        public void Every_catalogue_skin_pistol_and_hat_has_a_model_of_its_own()
        {
            Assert.Equal(gm.skins.Count, player.playerSkins.Count);
            Assert.Equal(gm.pistols.Count, player.getWeapon.pistols.Count);
            Assert.Equal(gm.hats.Count, player.hats.Count);
            // The number of distinct looks equals the catalogue size only if no two skins look
            // alike; the same test is applied to pistols and hats.
            Assert.Equal(gm.skins.Count, player.playerSkins.Select(SkinLooks).Distinct().Count());
            Assert.Equal(gm.pistols.Count, player.getWeapon.pistols.Select(p => Looks(p.transform)).Distinct().Count());
            Assert.Equal(gm.hats.Count, player.hats.Select(h => Looks(h.transform)).Distinct().Count());
            // the pistol sits in the right hand and the hat on the head, so they follow the animated figure
            Assert.Equal("RightHandAttach", player.getWeapon.transform.parent.name);
            // Hats hang one level deeper than the pistols' holder, so the attachment point is the
            // grandparent.
            Assert.Equal("HeadAttach", player.hats[0].transform.parent.parent.name);
            Assert.Equal("Idle", player.GetComponent<Animator>().currentStateName);
            Assert.All(Enumerable.Range(0, gm.pistols.Count), i => Assert.Equal(gm.pistols[i].itemIcon, UiSprites.Get("pistol" + i)));
        }

        [Fact]
        public void The_profile_equipment_is_shown_and_a_preview_lasts_until_the_view_is_reset()
        {
            var p = gm.playerAttributes;
            // Writing the ids changes the profile only; the model follows when the view is reset.
            p.currentSkinID = 3; p.currentPistolID = 2; p.currentHatID = 1;
            gm.ResetCharacterView();
            // Shown and hidden are tested apart rather than by negating one, because a half-shown
            // skin must fail both.
            bool SkinShown(int i) => player.playerSkins[i].skinObjects.All(o => o.gameObject.activeSelf);
            bool SkinHidden(int i) => player.playerSkins[i].skinObjects.All(o => !o.gameObject.activeSelf);
            Assert.True(SkinShown(3));
            Assert.All(new[] { 0, 1, 2, 4, 5 }, i => Assert.True(SkinHidden(i)));
            // The position in the list is the id, so id 2 lights the third pistol and no other.
            Assert.Equal(new[] { false, false, true, false }, player.getWeapon.pistols.Select(o => o.activeSelf));
            Assert.Equal(new[] { false, true, false, false }, player.hats.Select(o => o.activeSelf));

            player.ShowSkin(5);
            player.ShowRevolver(0);
            Assert.True(SkinShown(5) && SkinHidden(3));
            Assert.True(player.getWeapon.pistols[0].activeSelf && !player.getWeapon.pistols[2].activeSelf);
            // A preview must not reach the profile: the ids are still 3 and 2, which is what lets
            // the reset bring them back.
            Assert.Equal((3, 2), (p.currentSkinID, p.currentPistolID));
            gm.ResetCharacterView();
            Assert.True(SkinShown(3) && SkinHidden(5));
            Assert.True(player.getWeapon.pistols[2].activeSelf);
        }

        [Fact]
        public void A_drag_turns_the_character_only_when_it_begins_on_it()
        {
            var rotate = player.GetComponent<RotatePlayer>();
            var cam = Camera.main;
            // Aims one unit above the character's origin, so the touch lands on the body rather
            // than at its base.
            var on = cam.WorldToScreenPoint(player.transform.position + Vector3.up);
            var onPoint = new Vector2(on.x, on.y);
            var offPoint = onPoint + new Vector2(300f, 0f);
            float yaw = player.transform.eulerAngles.y;

            // This drag starts 300 pixels to the side and then moves onto the character. Where it
            // began decides, so nothing turns.
            rotate.Handle(TouchPhase.Began, offPoint, Vector2.zero);
            rotate.Handle(TouchPhase.Moved, onPoint, new Vector2(-300f, 0f));
            rotate.Handle(TouchPhase.Ended, onPoint, Vector2.zero);
            Assert.Equal(yaw, player.transform.eulerAngles.y, 3);

            rotate.Handle(TouchPhase.Began, onPoint, Vector2.zero);
            // A finger resting in place must not end the drag, so the move after it still turns
            // the character.
            rotate.Handle(TouchPhase.Stationary, onPoint, Vector2.zero);
            rotate.Handle(TouchPhase.Moved, onPoint + new Vector2(40f, 0f), new Vector2(40f, 0f));
            // A move of 40 pixels to the right turns the character by -40 degrees. Repeat keeps
            // the expected angle within 0 to 360: a yaw of 10 would give -30, which becomes 330.
            Assert.Equal(Mathf.Repeat(yaw - 40f, 360f), player.transform.eulerAngles.y, 2);
            rotate.Handle(TouchPhase.Ended, onPoint, Vector2.zero);
            // After the end of a touch a further move is ignored until a new one begins on the
            // character.
            rotate.Handle(TouchPhase.Moved, onPoint, new Vector2(40f, 0f));
            Assert.Equal(Mathf.Repeat(yaw - 40f, 360f), player.transform.eulerAngles.y, 2);
            Assert.Contains(host.World.Log.Lines, l => l.Message == "Touch Phase Ended.");
        }
    }
}
