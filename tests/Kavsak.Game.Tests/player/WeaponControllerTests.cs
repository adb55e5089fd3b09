/*
 * Tests drawing, holstering and removing the pistol through WeaponController. Make wires a player,
 * camera, item list and stand-alone button objects together, then steps the host once so the
 * controller can start. Each check then compares several views of one state: the controller's
 * flags, the shooter's aim, the camera state, the equipped slot and which objects are active.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Player;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Tests.Player
{
    public class WeaponControllerTests
    {
        /// <summary>
        /// Keeps the objects a test needs to look at after the controller has changed them.
        /// </summary>
        private sealed class Rig
        {
            public GameHost host;
            public WeaponController wc;
            public ThirdPersonCamera cam;
            public ShooterManager shooter;
            public ItemManager items;
            public GameObject holster, button, armed, unarmed;
        }

        private static Rig Make()
        {
            var r = new Rig { host = GameHost.Headless() };
            var pistol = new GameObject("Pistol");
            pistol.AddComponent<ShooterWeapon>();
            pistol.SetActive(false);
            var player = new GameObject("Player") { tag = "Player" };
            r.shooter = player.AddComponent<ShooterManager>();
            r.items = player.AddComponent<ItemManager>();
            // The controller's pistol is found through this id, and its prefab is the inactive
            // object built above.
            r.items.itemList.Add(new ItemDefinition { id = ItemManager.PistolId, prefab = pistol });
            r.holster = new GameObject("Holster");
            r.button = new GameObject("ChangeWeapon");
            r.armed = new GameObject("Armed");
            r.unarmed = new GameObject("Unarmed");
            var camGo = new GameObject("Main Camera");
            r.cam = camGo.AddComponent<ThirdPersonCamera>();
            r.cam.target = player.transform;
            r.wc = player.AddComponent<WeaponController>();
            r.wc.Player = player;
            r.wc.Holster = r.holster;
            r.wc.changeWeaponButton = r.button;
            r.wc.armedButton = r.armed;
            r.wc.unarmedButton = r.unarmed;
            // These settings must be in place before the first step, since the holster's state at
            // start depends on them.
            r.wc.AddOnStarted = true;
            r.wc.amount = 1;
            r.wc.autoEquip = true;
            r.host.Step();
            return r;
        }

        [Fact]
        public void Drawing_the_pistol_aims_and_putting_it_away_returns_to_default_and_shows_the_holster()
        {
            var r = Make();
            Assert.True(r.holster.activeSelf);
            // Starting with the pistol puts it in the holster, not in the hand, even with
            // autoEquip on.
            Assert.False(r.wc.Equiped);
            // The same call works as a switch: the first draws the pistol, the second puts it
            // away.
            r.wc.Change_Weapons();
            Assert.True(r.wc.Equiped && r.wc.Aiming);
            Assert.Equal("Aiming", r.cam.currentStateName);
            Assert.True(r.shooter.alwaysAim && r.shooter.isAiming);
            Assert.NotNull(r.items.EquippedAt(0));
            // The holster shows the pistol only while it is not in the hand, so it is the opposite
            // of Equiped here.
            Assert.False(r.holster.activeSelf);
            Assert.True(r.armed.activeSelf);
            Assert.False(r.unarmed.activeSelf);
            r.wc.Change_Weapons();
            Assert.False(r.wc.Equiped || r.wc.Aiming);
            Assert.Equal("Default", r.cam.currentStateName);
            Assert.False(r.shooter.alwaysAim);
            Assert.Null(r.items.EquippedAt(0));
            Assert.True(r.holster.activeSelf);
            Assert.True(r.unarmed.activeSelf);
            Assert.False(r.armed.activeSelf);
        }

        [Fact]
        public void Aiming_off_for_a_car_leaves_the_camera_and_weaponless_hides_everything()
        {
            var r = Make();
            r.wc.Change_Weapons();
            r.wc.AimingFalseForCar();
            Assert.False(r.wc.Aiming || r.shooter.alwaysAim);
            // Turning aim off for a car clears the aim flags but leaves the camera state alone; it
            // is Weaponless that returns the camera to Default.
            Assert.Equal("Aiming", r.cam.currentStateName);
            r.wc.Weaponless();
            Assert.False(r.wc.Equiped);
            // Unlike putting the pistol away, losing it hides the holster too, along with the
            // button for changing weapons.
            Assert.False(r.holster.activeSelf);
            Assert.False(r.button.activeSelf);
            Assert.Equal("Default", r.cam.currentStateName);
        }

        [Fact]
        public void Holster_hidden_at_start_without_add_on_started()
        {
            var host = GameHost.Headless();
            var holster = new GameObject("Holster");
            // No camera, shooter, items or buttons are set up here, so the controller must also
            // get through its start without them.
            var wc = new GameObject("Player").AddComponent<WeaponController>();
            wc.Holster = holster;
            host.Step();
            Assert.False(holster.activeSelf);
        }
    }
}
