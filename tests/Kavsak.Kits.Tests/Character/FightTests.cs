/*
 * Plays out fights against brawlers built by Brawler and checks the rules that keep them fair.
 * Timing carries most of these tests: waits are computed from the components' own windUp,
 * cooldown, stagger and regeneration settings plus a small margin, so they follow when those
 * values are tuned. Where one rule is studied alone, the opponent's AI is disabled or the player's
 * health is raised out of the way.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    /// <summary>What makes a fight winnable: turns, staggers, the player's lunge, health coming back, the magazine.</summary>
    public class FightTests
    {
        /// <summary>
        /// Builds a weak-hitting brawler with 40 health. The 0.45 s wind-up leaves a window in
        /// which a swing can be interrupted, and attackersAtOnce sets how many may hold a turn on
        /// the same target.
        /// </summary>
        private static MeleeEnemyAI Brawler(string name, Vector3 at, int attackersAtOnce)
        {
            var go = new GameObject(name) { tag = "Enemy", layer = LayerMask.NameToLayer("Enemy") };
            go.transform.position = at;
            var melee = go.AddComponent<MeleeManager>();
            melee.hitTags.Add("Player");
            melee.unarmedDamage = 5f;
            melee.windUp = 0.45f;
            melee.attackCooldown = 1.2f;
            var ai = go.AddComponent<MeleeEnemyAI>();
            ai.attackersAtOnce = attackersAtOnce;
            ai.maxHealth = 40f;
            ai.ResetHealth();
            return ai;
        }

        [Theory]
        [InlineData(1)]
        [InlineData(2)]
        public void Brawlers_round_the_player_take_turns_and_every_one_gets_his_go(int atOnce)
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var health = p.GetComponent<Health>();
            // Far more than the gang can take away: four brawlers each swinging every 1.2 s for 20
            // s at 5 damage come to about 340. The player therefore outlives the run.
            health.maxHealth = 10000f; health.ResetHealth();
            var gang = new List<MeleeEnemyAI>();
            for (int i = 0; i < 4; i++)
            {
                // Spaces the four evenly on a ring of radius 4; i = 1, for example, stands at x 4,
                // z 0.
                var b = Brawler("Brawler " + i, Quaternion.Euler(0f, i * 90f, 0f) * new Vector3(0f, 0f, 4f), atOnce);
                b.memoryTime = 60f;
                b.SetCurrentTarget(p.transform); // released at him, as the spawners do
                gang.Add(b);
            }
            var hitters = new HashSet<Transform>();
            health.onReceiveDamage.AddListener(d => hitters.Add(d.sender));
            int most = 0;
            // The condition never holds, so this runs the full 20 s and serves only to sample the
            // number of turn holders.
            host.RunUntil(() =>
            {
                most = Mathf.Max(most, CombatTurns.Holders(p.transform));
                return false;
            }, 20f);
            // The peak must equal the limit: more would break the turns, fewer would leave a turn
            // unused.
            Assert.Equal(atOnce, most);
            Assert.Equal(4, hitters.Count);
            Assert.True(health.currentHealth < health.maxHealth);
        }

        [Fact]
        public void A_hit_breaks_off_the_swing_being_wound_up_and_knocks_the_brawler_back()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var health = p.GetComponent<Health>();
            var brawler = Brawler("Brawler", new Vector3(0f, 0f, 1.2f), 1);
            var melee = brawler.GetComponent<MeleeManager>();
            // Stops as soon as the swing begins, so the punch below arrives while the wind-up is
            // still running.
            Assert.True(host.RunUntil(() => melee.inAttack, 3f), "the brawler swings");
            var before = brawler.transform.position;
            brawler.TakeDamage(new Damage(5f, p.transform, "Punch"));
            Assert.True(brawler.staggered);
            Assert.False(melee.inAttack);
            // Full health after the stagger shows that the broken-off swing never landed late.
            host.RunSeconds(brawler.staggerTime);
            Assert.Equal(health.maxHealth, health.currentHealth);
            // The player stands at the origin and the brawler at z 1.2, so being pushed away from
            // the sender means moving along +z.
            Assert.True((brawler.transform.position - before).z > brawler.knockBack * 0.6f, "knocked back to " + brawler.transform.position);
        }

        [Fact]
        public void A_punch_turns_and_steps_in_to_a_foe_just_out_of_reach_on_the_side()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var fist = p.GetComponent<MeleeManager>();
            fist.hitTags.Add("Enemy");
            fist.lungeDistance = 1.5f;
            var foe = Brawler("Foe", new Vector3(2.4f, 0f, 0f), 1);
            foe.enabled = false; // a standing target
            host.Step();
            Assert.True(fist.Attack());
            // The blow lands when the wind-up ends; the extra 0.05 s carries the run past that
            // moment.
            host.RunSeconds(fist.windUp + 0.05f);
            Assert.True(foe.currentHealth < foe.maxHealth, "the punch missed from " + p.transform.position);
            Assert.True(Vector3.Angle(p.transform.forward, Vector3.right) < 10f);
            Assert.InRange(p.transform.position.x, 0.8f, 1.7f);
            // without the lunge the same swing hits the air
            foe.ResetHealth();
            fist.lungeDistance = 0f;
            // The first punch left the player turned and close to the foe, so both position and
            // rotation are put back, or the second swing could hit without a lunge.
            p.transform.position = Vector3.zero;
            p.transform.rotation = Quaternion.identity;
            host.RunSeconds(fist.attackCooldown);
            fist.Attack();
            host.RunSeconds(fist.windUp + 0.05f);
            Assert.Equal(foe.maxHealth, foe.currentHealth);
        }

        [Fact]
        public void Health_comes_back_only_after_a_quiet_spell_and_the_magazine_reloads_when_empty()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out _, out _);
            var health = p.GetComponent<Health>();
            var regen = p.AddComponent<HealthRegen>();
            host.Step();
            health.TakeDamage(new Damage(40f));
            host.RunSeconds(regen.delay - 0.5f);
            Assert.Equal(60f, health.currentHealth);
            health.TakeDamage(new Damage(10f)); // a new hit starts the wait again
            host.RunSeconds(regen.delay - 0.5f);
            Assert.Equal(50f, health.currentHealth);
            // Half a second completes the delay, 50 / rate seconds restore the missing 50 points,
            // and the last half second is margin.
            host.RunSeconds(0.5f + 50f / regen.rate + 0.5f);
            Assert.Equal(health.maxHealth, health.currentHealth);

            var gun = new GameObject("Gun").AddComponent<ShooterWeapon>();
            gun.clipSize = 3; gun.reloadTime = 1f; gun.shootFrequency = 0.1f;
            int fired = 0;
            for (int i = 0; i < 20; i++) { if (gun.Shoot(Vector3.up, Vector3.forward, p.transform, out _)) fired++; host.RunSeconds(0.1f); }
            // 20 pulls over 2 s: three shots, a second of reloading, three more
            Assert.Equal(6, fired);
            Assert.True(gun.isReloading || gun.ammoInClip == 0);
            // The second clip is empty at about 1.4 s and its reload ends near 2.4 s, so 1.1 s
            // after the two-second loop the magazine is full again.
            host.RunSeconds(1.1f);
            Assert.Equal(3, gun.ammoInClip);
        }
    }
}
