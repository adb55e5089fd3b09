using Kavsak.Engine.Core;

namespace Kavsak.Kits.Character
{
    /// <summary>Out of a fight for a while, the character's health slowly comes back up to full.</summary>
    public sealed class HealthRegen : MonoBehaviour
    {
        public Health health;
        /// <summary>Seconds without taking damage before health starts to come back.</summary>
        public float delay = 5f;
        /// <summary>Health points per second.</summary>
        public float rate = 5f;
        private float lastHit = float.NegativeInfinity;

        [DumpRead] public bool regenerating { get; private set; }

        protected override void Awake()
        {
            if (health == null) health = GetComponent<Health>();
            if (health != null) health.onReceiveDamage.AddListener(_ => lastHit = Time.time);
        }

        protected override void Update()
        {
            regenerating = health != null && !health.isDead && health.currentHealth < health.maxHealth && Time.time - lastHit >= delay;
            if (regenerating) health.AddHealth(rate * Time.deltaTime);
        }
    }
}
