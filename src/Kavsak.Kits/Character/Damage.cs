using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>One hit: how much, from whom and where. Passed to every damage event.</summary>
    public sealed class Damage
    {
        public float value = 1f;
        /// <summary>The attacker; null for the world (falls, explosions without an owner).</summary>
        [System.NonSerialized] public Transform sender;
        public Vector3 hitPosition;
        /// <summary>Free text for reactions: "Punch", "Knife", "Bullet", "Car", "Alert".</summary>
        public string damageType = "";
        /// <summary>False for damage that should not play a flinch (alerts, scripted hits).</summary>
        public bool hitReaction = true;

        public Damage() { }
        public Damage(float value) { this.value = value; }
        public Damage(float value, Transform sender, string damageType)
        {
            this.value = value;
            this.sender = sender;
            this.damageType = damageType ?? "";
            if (sender != null) hitPosition = sender.position;
        }

        public Damage Copy() => (Damage)MemberwiseClone();
    }

    /// <summary>Anything a weapon can hurt: the kit's health, the enemy AI, a car's health.</summary>
    public interface IDamageReceiver
    {
        void TakeDamage(Damage damage);
    }

    /// <summary>Finds who takes the damage for a hit collider: the nearest receiver on it or above it.</summary>
    public static class DamageTargets
    {
        public static IDamageReceiver Find(Component hit) => hit == null ? null : hit.GetComponentInParent<IDamageReceiver>();

        /// <summary>True when the receiver is the attacker itself (a weapon in the hand is a child of its holder).</summary>
        public static bool IsSelf(IDamageReceiver receiver, Transform attacker)
        {
            if (receiver is not Component c || attacker == null) return false;
            return c.transform == attacker || attacker.IsChildOf(c.transform);
        }
    }
}
