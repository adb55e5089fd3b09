/*
 * Fires guns and throws punches in a small physics world and checks who gets hurt. KitWorld
 * supplies the ground, walls and the player, and Enemy builds the melee opponents. Tests about a
 * single hit disable the enemy's AI component so that it stands still but can still be damaged;
 * tests about behaviour leave it running and let the host play for seconds. Results are read from
 * Health values and from the damage and death events.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    public class CombatTests
    {
        /// <summary>
        /// Builds a melee enemy with 50 health that may hit anything tagged Player. ResetHealth
        /// comes after maxHealth is changed so that currentHealth starts at the new maximum.
        /// </summary>
        private static MeleeEnemyAI Enemy(string name, Vector3 at)
        {
            var go = new GameObject(name) { tag = "Enemy", layer = LayerMask.NameToLayer("Enemy") };
            go.transform.position = at;
            go.transform.rotation = Quaternion.Euler(0f, 180f, 0f); // facing the player at the origin
            go.AddComponent<MeleeManager>().hitTags.Add("Player");
            var ai = go.AddComponent<MeleeEnemyAI>();
            ai.maxHealth = 50f;
            ai.ResetHealth();
            return ai;
        }

        [Fact]
        public void A_shot_damages_only_the_first_enemy_on_its_line_through_its_damage_event()
        {
            var host = KitWorld.Ground();
            var player = new GameObject("Shooter") { tag = "Player" };
            player.AddComponent<Health>();
            var gun = new GameObject("Gun").AddComponent<ShooterWeapon>();
            gun.transform.SetParent(player.transform);
            var near = Enemy("Near", new Vector3(0f, 0f, 6f));
            var far = Enemy("Far", new Vector3(0f, 0f, 12f));
            near.enabled = far.enabled = false; // standing targets
            host.Step();
            // Filled by the listener below, so the sender and hit position are checked as the
            // event delivered them.
            Damage got = null;
            near.onReceiveDamage.AddListener(d => got = d);
            // The shot runs along +z at height 1.2, a line that crosses both bodies, at z 6 and z
            // 12.
            Assert.True(gun.Shoot(new Vector3(0f, 1.2f, 0f), Vector3.forward, player.transform, out var victim));
            Assert.Same(near, victim);
            Assert.Equal(near.maxHealth - gun.damage, near.currentHealth);
            Assert.Equal(far.maxHealth, far.currentHealth);
            Assert.Same(player.transform, got.sender);
            // The hit point lies on the near surface of the body, one radius before its centre at
            // z 6.
            Assert.Equal(6f - KitWorld.BodyRadius, got.hitPosition.z, 2);
            // still cycling: a second pull at once does not fire
            Assert.False(gun.Shoot(new Vector3(0f, 1.2f, 0f), Vector3.forward, player.transform, out _));
        }

        [Fact]
        public void A_wall_in_front_stops_the_shot_and_a_shooter_cannot_hit_itself()
        {
            var host = KitWorld.Ground();
            // The wall fills z 2.75 to 3.25 up to height 4, so it covers the line from the gun at
            // height 1.2 to the enemy at z 6.
            KitWorld.Box("Wall", new Vector3(0f, 2f, 3f), new Vector3(6f, 4f, 0.5f), "Building");
            var enemy = Enemy("Behind", new Vector3(0f, 0f, 6f));
            enemy.enabled = false;
            var self = new GameObject("Self") { tag = "Player" };
            var selfHealth = self.AddComponent<Health>();
            var gun = new GameObject("Gun").AddComponent<ShooterWeapon>();
            gun.transform.SetParent(self.transform);
            host.Step();
            // The shot starts on the shooter's own axis, where a ray that counted its owner would
            // hurt him first. The return value is left alone, since only the victim matters here.
            gun.Shoot(new Vector3(0f, 1.2f, 0f), Vector3.forward, self.transform, out var victim);
            Assert.Null(victim);
            Assert.Equal(enemy.maxHealth, enemy.currentHealth);
            Assert.Equal(selfHealth.maxHealth, selfHealth.currentHealth);
        }

        [Fact]
        public void Melee_enemy_chases_and_beats_the_player_to_death_and_death_fires_once()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out var cc, out _);
            var ai = Enemy("Brawler", new Vector3(0f, 0f, 8f));
            int deaths = 0;
            p.GetComponent<Health>().onDead.AddListener(_ => deaths++);
            Assert.True(host.RunUntil(() => cc.isDead, 60f), "player health " + p.GetComponent<Health>().currentHealth);
            // The brawler keeps running beside the body for two more seconds, so a death event
            // raised again by later blows would show in the count.
            host.RunSeconds(2f);
            Assert.Equal(1, deaths);
            Assert.True((ai.transform.position - p.transform.position).magnitude < 2f);
        }

        [Fact]
        public void Player_punches_hurt_the_enemy_in_front_until_its_death_event()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var ai = Enemy("Target", new Vector3(0f, 0f, 1.2f));
            ai.enabled = false;
            int deaths = 0;
            ai.onDead.AddListener(_ => deaths++);
            host.Step();
            var melee = p.GetComponent<MeleeManager>();
            // Waiting slightly longer than the cooldown lets each of the twelve swings start.
            for (int i = 0; i < 12; i++) { melee.Attack(); host.RunSeconds(melee.attackCooldown + 0.05f); }
            Assert.True(ai.isDead);
            Assert.Equal(1, deaths);
            // Five punches use up the 50 health; the swings after that land on a dead enemy and
            // must not be counted.
            Assert.Equal(5, melee.hitsLanded);
        }

        [Fact]
        public void Shooter_enemy_keeps_its_distance_and_shoots_the_player()
        {
            var host = KitWorld.Ground(5);
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var go = new GameObject("Gunman") { tag = "Enemy", layer = LayerMask.NameToLayer("Enemy") };
            go.transform.position = new Vector3(0f, 0f, 16f);
            go.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
            var gun = new GameObject("Pistol").AddComponent<ShooterWeapon>();
            gun.transform.SetParent(go.transform);
            gun.transform.localPosition = new Vector3(0.3f, 1.4f, 0.4f);
            // The manager takes the weapon's GameObject, not the ShooterWeapon component. Nothing
            // here gives the AI a target, so it has to find the player by itself.
            go.AddComponent<AIShooterManager>().rightHandWeapon = gun.gameObject;
            var ai = go.AddComponent<ShooterEnemyAI>();
            var health = p.GetComponent<Health>();
            host.RunSeconds(8f);
            float d = (go.transform.position - p.transform.position).magnitude;
            // The gunman starts 16 away and must have settled in its combat band after eight
            // seconds, with half a unit of slack at both ends.
            Assert.InRange(d, ai.combatSettings.minDistance - 0.5f, ai.combatSettings.maxDistance + 0.5f);
            Assert.True(health.currentHealth < health.maxHealth);
        }
    }
}
