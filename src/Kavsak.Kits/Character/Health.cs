using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    public enum HealthCompare { Less, LessOrEqual }

    /// <summary>A threshold on the health with its event; fires when the health crosses below it.</summary>
    public sealed class HealthCheck
    {
        public float value = 50f;
        public HealthCompare compare = HealthCompare.Less;
        /// <summary>Stays armed after it fires: it fires again each time the health falls back below after having risen above.</summary>
        public bool stayArmed;
        public SceneEvent onCheck = new SceneEvent();
        [System.NonSerialized] public bool fired;
        [System.NonSerialized] public bool spent;

        public bool Holds(float health) => compare == HealthCompare.Less ? health < value : health <= value;
    }

    /// <summary>
    /// Health of a character or a vehicle: damage comes in as records, each raising the start-of-damage
    /// event, then (when health is taken) the damage event, the health checks and, at zero, the death event once.
    /// </summary>
    public class Health : MonoBehaviour, IDamageReceiver
    {
        public float maxHealth = 100f;
        [ContentProperty] public float currentHealth { get => current; set => current = value; }
        private float current = -1f;
        /// <summary>Damage taken is ignored (cut scenes, a character inside a vehicle).</summary>
        public bool isImmortal;
        /// <summary>Seconds after a hit during which further hits are ignored; 0 takes every hit.</summary>
        public float hitCooldown;
        public SceneEvent<Damage> onStartReceiveDamage = new SceneEvent<Damage>();
        public SceneEvent<Damage> onReceiveDamage = new SceneEvent<Damage>();
        public SceneEvent<GameObject> onDead = new SceneEvent<GameObject>();
        public List<HealthCheck> healthChecks = new List<HealthCheck>();
        private bool dead;
        private float lastHitTime = float.NegativeInfinity;

        [DumpRead] public bool isDead { get => dead; }

        protected override void Awake()
        {
            if (current < 0f) current = maxHealth;
            if (current <= 0f) dead = true;
        }

        /// <summary>Marks the character dead without the death event (a body left by a car).</summary>
        public void SetDead(bool value) { dead = value; if (value) current = 0f; }

        public void ResetHealth()
        {
            dead = false;
            current = maxHealth;
            foreach (var c in healthChecks) if (!c.spent) c.fired = false;
        }

        public void AddHealth(float amount)
        {
            if (dead) return;
            current = Mathf.Min(maxHealth, current + amount);
            RearmChecks();
        }

        public void ChangeMaxHealth(float value)
        {
            maxHealth = value;
            if (current > maxHealth) current = maxHealth;
        }

        /// <summary>Adds a threshold check at run time (a car's smoke below 50, for example).</summary>
        public HealthCheck AddHealthCheck(float value, bool stayArmed, System.Action action, HealthCompare compare = HealthCompare.Less)
        {
            var c = new HealthCheck { value = value, stayArmed = stayArmed, compare = compare };
            if (action != null) c.onCheck.AddListener(action);
            healthChecks.Add(c);
            return c;
        }

        public virtual void TakeDamage(Damage damage)
        {
            if (damage == null || !gameObject.activeInHierarchy) return;
            onStartReceiveDamage.Invoke(damage);
            if (dead || isImmortal || damage.value <= 0f) return;
            float now = Time.time;
            if (hitCooldown > 0f && now - lastHitTime < hitCooldown) return;
            lastHitTime = now;
            current = Mathf.Max(0f, current - damage.value);
            onReceiveDamage.Invoke(damage);
            RunChecks();
            if (current <= 0f && !dead)
            {
                dead = true;
                OnDeath(damage);
                onDead.Invoke(gameObject);
            }
        }

        /// <summary>Subclasses (the enemy AI) stop moving and play their death here, before the event.</summary>
        protected virtual void OnDeath(Damage lastHit) { }

        private void RunChecks()
        {
            foreach (var c in healthChecks.ToArray())
            {
                if (c.spent) continue;
                if (!c.Holds(current)) { c.fired = false; continue; }
                if (c.fired) continue;
                c.fired = true;
                if (!c.stayArmed) c.spent = true;
                c.onCheck.Invoke();
            }
        }

        private void RearmChecks()
        {
            foreach (var c in healthChecks) if (!c.Holds(current)) c.fired = false;
        }
    }
}
