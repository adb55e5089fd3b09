using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Player
{
    /// <summary>
    /// The player's attention detector: a trigger volume around the player, switched on for half-second bursts.
    /// Every character at full health that it meets gets a start-of-damage event of one point (its health is not
    /// touched), which its own wiring turns into fleeing, cowering or fighting back. Characters already hurt are
    /// not alarmed again, nor is the player it belongs to.
    /// </summary>
    public sealed class AttentDetector : MonoBehaviour, ITriggerEnterHandler
    {
        [DumpRead] public int alarmed { get; private set; }

        public void OnTriggerEnter(Collider other)
        {
            var health = other.GetComponentInParent<Health>();
            if (health == null || health.transform.root == transform.root) return;
            if (health.currentHealth != health.maxHealth) return;
            alarmed++;
            health.onStartReceiveDamage.Invoke(new Damage(1f, transform.root, "Alert") { hitReaction = false });
        }
    }
}
