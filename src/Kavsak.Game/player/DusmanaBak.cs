/*
 * Turns the player to face the nearest tagged enemy for a short time after an attack.
 * DusmanaBaksin picks the target and raises the see and Attacking flags, LateUpdate turns the body
 * while both hold, and the delayed Attacked call lowers Attacking again.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Player
{
    /// <summary>Turns the player towards the nearest enemy within reach for a moment when an attack starts.</summary>
    public sealed class DusmanaBak : MonoBehaviour
    {
        public int range = 5;
        public bool see;
        public GameObject Dusman;
        private bool Attacking;
        private ThirdPersonController controller;

        [DumpRead] public bool attacking => Attacking;

        protected override void Awake() => controller = GetComponent<ThirdPersonController>();

        private bool PlayerDead => controller != null && controller.isDead;

        /// <summary>The object tagged "Enemy" nearest to the player; the first found wins a tie.</summary>
        public GameObject FindClosestEnemy()
        {
            GameObject best = null;
            float bestSqr = float.PositiveInfinity;
            var here = transform.position;
            foreach (var e in GameObject.FindGameObjectsWithTag("Enemy"))
            {
                float d = (e.transform.position - here).sqrMagnitude;
                if (d < bestSqr) { bestSqr = d; best = e; }
            }
            return best;
        }

        /// <summary>
        /// Compares squares to avoid a root: range 5 accepts up to 25, the edge included. Height
        /// counts too.
        /// </summary>
        private bool InReach(GameObject enemy) => (enemy.transform.position - transform.position).sqrMagnitude <= (float)range * range;

        public void DusmanaBaksin()
        {
            var enemy = FindClosestEnemy();
            if (enemy == null || PlayerDead) return;
            if (InReach(enemy)) { see = true; Attacking = true; Dusman = enemy; }
            else { see = false; Attacking = false; }
        }

        public void HorseEnemyHealthShow()
        {
            var enemy = FindClosestEnemy();
            if (enemy == null || PlayerDead) return;
            // The target is kept even out of reach, and Attacking is left alone, so this call does
            // not start a turn by itself.
            Dusman = enemy;
            see = InReach(enemy);
        }

        private void Attacked() => Attacking = false;

        protected override void LateUpdate()
        {
            if (!see || Dusman == null || !Attacking || controller == null) return;
            // No Attacked call is scheduled on these frames, so an attack begun in the air can
            // still turn the player after landing.
            if (controller.isDead || !controller.isGrounded || controller.customAction || controller.isJumping
                || controller.isCrouching || controller.isRolling) return;
            var dir = Dusman.transform.position - transform.position;
            dir.y = 0f;
            // Skips a target straight above or below, which gives no direction. The blend is 25
            // times the frame time: about 0.42 at 60 frames a second, a full snap from 0.04 s.
            if (dir.sqrMagnitude > 1e-8f)
                transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(dir), Mathf.Clamp01(Time.deltaTime * 25f));
            Invoke(nameof(Attacked), 0.15f);
        }
    }
}
