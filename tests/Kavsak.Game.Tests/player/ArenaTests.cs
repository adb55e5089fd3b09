/*
 * Plays the Arena scene to both of its endings. xUnit builds the class anew for each test, so the
 * constructor loads a fresh scene, steps it once and looks up the player. One test leaves the
 * player idle until health reports death, while the other plays the fight itself by setting the
 * camera angles and calling the shooter, with no input devices involved. Both wait through
 * RunUntil with a 90 second limit, so a fight that stalls fails instead of hanging.
 */
using System;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Game.Player;
using Kavsak.Kits.Character;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Player
{
    /// <summary>The shipped arena, played headless: it can be lost by standing still and won by shooting.</summary>
    public sealed class ArenaTests : ShippedSceneTest
    {
        private readonly GameObject player;

        public ArenaTests() : base("Arena", 3)
        {
            host.Step();
            player = ScenarioScript.FindByPath(host.World, "Player");
        }

        /// <summary>
        /// Searches the scene again on each read, so a caller works with the enemies that exist at
        /// that moment.
        /// </summary>
        private EnemyAI[] Enemies => EngineObject.FindObjectsOfType<EnemyAI>().ToArray();

        [Fact]
        public void Standing_still_the_player_is_beaten_and_the_death_hook_shows_the_dead_panel()
        {
            var health = player.GetComponent<Health>();
            int deaths = 0;
            // Counts the calls rather than setting a flag, so that a hook firing twice for one
            // death fails the check below.
            health.onDead.AddListener(_ => deaths++);
            host.RunSeconds(2f);
            // everyone stands on the ground, none floats or sinks
            foreach (var e in Enemies) Assert.Equal(0f, e.transform.position.y, 1);
            Assert.Equal(0f, player.transform.position.y, 1);
            Assert.True(host.RunUntil(() => health.isDead, 90f), "player health " + health.currentHealth);
            host.RunSeconds(1f);
            Assert.Equal(1, deaths);
            Assert.True(ScenarioScript.FindByPath(host.World, "HUD/DeadPanel").activeInHierarchy);
        }

        [Fact]
        public void Shooting_every_enemy_in_sight_wins_the_fight()
        {
            var health = player.GetComponent<Health>();
            var shooter = player.GetComponent<ShooterManager>();
            var cam = EngineObject.FindObjectOfType<ThirdPersonCamera>();
            player.GetComponent<WeaponController>().Change_Weapons();
            host.RunSeconds(0.5f);
            Assert.True(shooter.hasWeapon);
            // The condition doubles as the player's hands: each evaluation aims at one enemy at
            // most, perhaps fires, and returns false so the game runs on until nobody is left
            // alive.
            bool won = host.RunUntil(() =>
            {
                var alive = Enemies.Where(e => !e.isDead).OrderBy(e => (e.transform.position - player.transform.position).sqrMagnitude).ToArray();
                if (alive.Length == 0) return true;
                foreach (var e in alive)
                {
                    var chest = e.transform.position + Vector3.up * 1.2f;
                    var to = chest - cam.transform.position;
                    // The Player layer is masked out so the player's own body cannot block the
                    // view. A ray that hits nothing counts as a clear view; only a hit on some
                    // other transform skips this enemy.
                    if (Physics.Raycast(cam.transform.position, to.normalized, out var hit, to.magnitude + 1f, LayerMask.DefaultRaycastLayers & ~LayerMask.GetMask("Player"), QueryTriggerInteraction.Ignore)
                        && hit.transform != e.transform) continue; // behind cover: try the next one
                    // turn the camera onto it, as a player would with the mouse
                    cam.mouseX = Mathf.Atan2(to.x, to.z) * Mathf.Rad2Deg;
                    // Yaw is measured from +z towards +x, so an offset of (3, 0, 3) gives 45
                    // degrees. Pitch is negated because looking down is positive: a normalized y
                    // of -0.5 gives 30.
                    cam.mouseY = -Mathf.Asin(to.normalized.y) * Mathf.Rad2Deg;
                    var aim = shooter.AimRay();
                    // The aim ray may not point at the chest yet, so a shot is held back until it
                    // is within 1.5 degrees.
                    if (Vector3.Angle(aim.direction, to) < 1.5f) shooter.Shoot();
                    break;
                }
                return false;
            }, 90f);
            Assert.True(won, "enemies left " + Enemies.Count(e => !e.isDead) + ", player health " + health.currentHealth);
            Assert.False(health.isDead);
        }
    }
}
