/*
 * Runs whole frames of the character kit to check an enemy's way round a wall, input events under
 * a lock, and two parts of the HUD: the touch buttons and the damage arrow. Each test takes its
 * host from KitWorld.Ground, arranges the scene, sets the input or the damage, and then steps the
 * host so that the components can react. Results are read from events, health, transforms or HUD
 * elements after the step.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.UI;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    public class NavAndInputTests
    {
        [Fact]
        public void An_enemy_on_the_nav_mesh_walks_round_a_wall_to_the_player_and_hits_him()
        {
            var host = KitWorld.Ground();
            new GameObject("NavMesh").AddComponent<NavMeshSurface>().size = new Vector3(60f, 0f, 60f);
            // a wall straight between them, open at its ends
            var wall = KitWorld.Box("Wall", new Vector3(0f, 2f, 5f), new Vector3(12f, 4f, 1f), "Building");
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var go = new GameObject("Brawler") { tag = "Enemy", layer = LayerMask.NameToLayer("Enemy") };
            go.transform.position = new Vector3(0f, 0f, 10f);
            go.AddComponent<NavMeshAgent>().speed = 3.5f;
            // The brawler's blows must be allowed to land on the Player tag, otherwise the
            // player's health would never drop and the wait below would time out.
            go.AddComponent<MeleeManager>().hitTags.Add("Player");
            var ai = go.AddComponent<MeleeEnemyAI>();
            var health = p.GetComponent<Health>();
            // The agent gets one frame to settle on the mesh before OnNavMesh is read.
            host.Step();
            Assert.True(ai.OnNavMesh);
            ai.SetCurrentTarget(p.transform); // as if shot at: it knows where the player is without seeing him
            // The extra 0.6 m is split over both sides, so the box reaches 0.3 m beyond each face:
            // the wall spans z 4.5 to 5.5 and the box 4.2 to 5.8. An enemy whose middle comes that
            // close counts as being in the wall.
            var wallBox = new Bounds(wall.transform.position, wall.transform.localScale + new Vector3(0.6f, 0f, 0.6f));
            bool inWall = false;
            // The condition doubles as a probe: each time it is evaluated it also tests the
            // enemy's position, raised by 1 m to lie well inside the wall's height of 0 to 4 m.
            // The flag is only ever set, so a short pass through the wall is still known at the
            // end. The run ends at the first loss of health, or fails after 20 s.
            Assert.True(host.RunUntil(() => { inWall |= wallBox.Contains(go.transform.position + Vector3.up); return health.currentHealth < health.maxHealth; }, 20f),
                "enemy stuck at " + go.transform.position);
            Assert.False(inWall);
            // Compared to one decimal: the enemy has arrived on the ground and has not climbed or
            // sunk on the way.
            Assert.Equal(0f, go.transform.position.y, 1);
        }

        [Fact]
        public void Enter_and_fuel_presses_reach_their_events_even_with_input_locked()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var input = p.GetComponent<ShooterMeleeInput>();
            int enters = 0, fuels = 0, weapons = 0;
            input.onEnterExitInput.AddListener(() => enters++);
            input.onFuelInput.AddListener(() => fuels++);
            input.onWeaponInput.AddListener(() => weapons++);
            host.Step();
            input.SetLockAllInput(true);
            // A scripted press is made before the step in which it is to be read.
            World.Current.Input.ScriptPress("E");
            host.Step();
            World.Current.Input.ScriptPress("F");
            World.Current.Input.ScriptPress("ChangeWeapon"); // locked: no weapon change
            host.Step();
            // The count of 1 for E also shows that the press did not fire again in the second
            // step.
            Assert.Equal((1, 1, 0), (enters, fuels, weapons));
            input.SetLockAllInput(false);
            World.Current.Input.ScriptPress("ChangeWeapon");
            // The total reaches 1, not 2, so the press made under the lock is discarded and not
            // kept for later.
            host.Step();
            Assert.Equal(1, weapons);
        }

        [Theory]
        [InlineData(true, null, true)]
        [InlineData(true, 1, true)]
        [InlineData(true, 0, false)]
        [InlineData(false, null, false)] // a computer: keys and mouse, no buttons over the view
        [InlineData(false, 1, false)]
        public void Touch_buttons_show_on_a_touch_screen_and_follow_the_on_screen_joystick_setting(bool touchScreen, int? setting, bool shown)
        {
            var host = KitWorld.Ground();
            World.Current.Input.touchSupported = touchScreen;
            // With null the preference is not written, which tests the HUD's behaviour without a
            // setting. It is set before the HUD is created, so the HUD finds it in its first
            // frame.
            if (setting != null) PlayerPrefs.SetInt("DinamikJoystikAcik", setting.Value);
            var hud = new GameObject("HUD").AddComponent<CharacterHud>();
            hud.touchControls = new GameObject("Touch");
            hud.touchControls.transform.SetParent(hud.transform);
            host.RunFrames(2);
            Assert.Equal(shown, hud.touchControls.activeSelf);
        }

        // the arrow points where the blow came from, seen from the camera: ahead is up, right is right
        [Theory]
        [InlineData(0f, 0f, 5f, 0f)]
        [InlineData(0f, 5f, 0f, 90f)]
        [InlineData(0f, -5f, 0f, -90f)]
        [InlineData(90f, 0f, 5f, -90f)] // the view turned right: a blow from the north now comes from the left
        [InlineData(0f, 0f, -5f, 180f)]
        public void The_damage_arrow_points_to_the_attacker_relative_to_the_view(float viewYaw, float x, float z, float bearing)
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out var cam);
            // The yaw is set on the camera before any frame runs, so the two frames below bring
            // the view round before the blow falls.
            cam.mouseX = viewYaw;
            var hud = new GameObject("HUD").AddComponent<CharacterHud>();
            hud.health = p.GetComponent<Health>();
            var marker = RectTransform.NewObject("Marker").AddComponent<Image>();
            hud.damageMarker = marker;
            host.RunFrames(2);
            var attacker = new GameObject("Attacker");
            attacker.transform.position = new Vector3(x, 0f, z);
            // Damage carries the attacker's transform, from which the bearing can be worked out.
            // With view yaw 90 and an attacker at (0, 0, 5), the world bearing is 0 and the
            // bearing in the view 0 - 90 = -90, to the left.
            hud.health.TakeDamage(new Damage(5f, attacker.transform, "Punch"));
            host.Step();
            // Taking the difference as an angle makes 180 and -180 equal, which the blow from
            // behind needs. The result is compared to whole degrees.
            Assert.Equal(0f, Mathf.DeltaAngle(bearing, hud.markerBearing), 0);
            var at = marker.rectTransform.anchoredPosition;
            // x goes first into Atan2, so the angle counts clockwise from straight up: a marker at
            // the right edge, with y 0, gives 90. The marker's place on screen must therefore
            // agree with markerBearing.
            Assert.Equal(0f, Mathf.DeltaAngle(bearing, Mathf.Atan2(at.x, at.y) * Mathf.Rad2Deg), 0);
            Assert.True(marker.alpha > 0.5f);
            // Just past the marker's lifetime, when it must have faded out entirely.
            host.RunSeconds(hud.markerTime + 0.1f);
            Assert.Equal(0f, marker.alpha, 2);
        }
    }
}
