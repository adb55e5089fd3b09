/*
 * Covers the Health component alone: the order of its events, immortality and the threshold
 * checks. Make supplies a target with full health, and the tests then call TakeDamage and
 * AddHealth directly without stepping the host again, so events and checks must run inside those
 * calls.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    public class HealthTests
    {
        /// <summary>
        /// Sets the maximum before ResetHealth so that health starts full, then steps once before
        /// handing the component over.
        /// </summary>
        private static (GameHost host, Health health) Make(float max = 100f)
        {
            var host = GameHost.Headless();
            var go = new GameObject("Target");
            var h = go.AddComponent<Health>();
            h.maxHealth = max;
            h.ResetHealth();
            host.Step();
            return (host, h);
        }

        [Fact]
        public void Damage_runs_start_damage_and_death_events_in_order_and_death_only_once()
        {
            var (_, h) = Make(30f);
            var seen = new List<string>();
            h.onStartReceiveDamage.AddListener(d => seen.Add("start " + d.value));
            h.onReceiveDamage.AddListener(d => seen.Add("damage " + d.value));
            h.onDead.AddListener(go => seen.Add("dead " + go.name));
            h.TakeDamage(new Damage(20f));
            h.TakeDamage(new Damage(20f));
            h.TakeDamage(new Damage(20f));
            // Health goes 30, 10, then 0 rather than -10. The third hit on the dead target still
            // raises the start event but neither damage nor death.
            Assert.Equal(new[] { "start 20", "damage 20", "start 20", "damage 20", "dead Target", "start 20" }, seen);
            Assert.True(h.isDead);
            Assert.Equal(0f, h.currentHealth);
        }

        [Fact]
        public void Immortal_or_zero_damage_only_raises_the_start_event()
        {
            var (_, h) = Make();
            int start = 0, damage = 0;
            h.onStartReceiveDamage.AddListener(_ => start++);
            h.onReceiveDamage.AddListener(_ => damage++);
            h.TakeDamage(new Damage(0f));
            h.isImmortal = true;
            h.TakeDamage(new Damage(50f));
            // Both hits announce themselves, the one of zero and the one on an immortal target,
            // but neither gets as far as the damage event.
            Assert.Equal((2, 0), (start, damage));
            Assert.Equal(100f, h.currentHealth);
        }

        [Theory]
        // threshold, compare, hits that bring health to..., fires expected
        [InlineData(50f, HealthCompare.Less, new[] { 50f }, 0)]
        [InlineData(50f, HealthCompare.LessOrEqual, new[] { 50f }, 1)]
        [InlineData(50f, HealthCompare.Less, new[] { 49f, 30f, 10f }, 1)]
        public void Check_fires_when_crossing_its_threshold_not_again_while_below(float value, HealthCompare compare, float[] healthAfterHits, int fires)
        {
            var (_, h) = Make();
            int count = 0;
            h.AddHealthCheck(value, stayArmed: true, () => count++, compare);
            // Each hit is sized to bring health exactly to the listed value: 49, 30, 10 means hits
            // of 51, 19 and 20, and only the first crosses 50.
            foreach (var target in healthAfterHits) h.TakeDamage(new Damage(h.currentHealth - target));
            Assert.Equal(fires, count);
        }

        [Theory]
        [InlineData(true, 2)]
        [InlineData(false, 1)]
        public void Armed_check_fires_again_after_health_rose_above_it_one_shot_does_not(bool stayArmed, int fires)
        {
            var (_, h) = Make();
            int count = 0;
            // The comparison is left at its default. Both drops end at 40, clearly under 50, so
            // the result does not hinge on how equality is treated.
            h.AddHealthCheck(50f, stayArmed, () => count++);
            h.TakeDamage(new Damage(60f)); // 40
            h.AddHealth(30f);              // 70
            h.TakeDamage(new Damage(30f)); // 40
            Assert.Equal(fires, count);
        }

        [Fact]
        public void Content_check_event_calls_its_target()
        {
            var (_, h) = Make();
            var lamp = new GameObject("Lamp");
            var check = new HealthCheck { value = 50f, stayArmed = true };
            // The method is named by a string, so renaming SetActive would not fail to compile but
            // would break this call at run time.
            check.onCheck.calls.Add(new PersistentCall { target = lamp, method = "SetActive", arg = false });
            // Added straight to the list instead of through AddHealthCheck, so checks placed there
            // must be evaluated too; the hit leaves 30 health, below the 50 threshold.
            h.healthChecks.Add(check);
            h.TakeDamage(new Damage(70f));
            Assert.False(lamp.activeSelf);
        }
    }
}
