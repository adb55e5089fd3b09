using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>A blade in the hand: more damage and reach than a fist.</summary>
    public sealed class MeleeWeapon : MonoBehaviour
    {
        public float damage = 35f;
        public float range = 1.3f;
        public string damageType = "Knife";
    }

    /// <summary>
    /// Punches and knife cuts: an attack strikes after a short wind-up and hurts every receiver in a small
    /// sphere in front of the attacker once. Players and melee enemies share it.
    /// </summary>
    public sealed class MeleeManager : MonoBehaviour
    {
        public float unarmedDamage = 10f;
        public float unarmedRange = 1.1f;
        public float hitRadius = 0.7f;
        /// <summary>Seconds from the start of the swing to the hit.</summary>
        public float windUp = 0.15f;
        /// <summary>Seconds between two attacks.</summary>
        public float attackCooldown = 0.5f;
        public int hitLayers = LayerMask.DefaultRaycastLayers;
        /// <summary>Only these tags take melee damage; empty means anyone.</summary>
        public List<string> hitTags = new List<string>();
        public MeleeWeapon currentWeapon;
        /// <summary>How far a swing steps in to meet the nearest foe beyond its reach (the player's lunge); 0 stands still.</summary>
        public float lungeDistance;
        /// <summary>Degrees per second the attacker turns to the foe it lunges at.</summary>
        public float lungeTurnSpeed = 900f;
        /// <summary>Raised when a swing starts (animation, sound).</summary>
        public SceneEvent onAttack = new SceneEvent();
        /// <summary>Raised with each object a swing hurt.</summary>
        public SceneEvent<GameObject> onHit = new SceneEvent<GameObject>();
        private float lastAttack = float.NegativeInfinity;
        private IDisposable pendingHit;
        private KitSound swish, punch;
        private KitAnimation anim;
        private bool nextLeft;

        private Transform lungeFoe;
        private float lungeUntil;
        private CharacterController mover;

        [DumpRead] public bool inAttack { get; private set; }
        [DumpRead] public int hitsLanded { get; private set; }

        public void SetWeapon(MeleeWeapon weapon) => currentWeapon = weapon;

        protected override void Awake()
        {
            swish = KitSound.For(gameObject, "Whoosh");
            punch = KitSound.For(gameObject, "Punch");
            anim = KitAnimation.For(gameObject);
            mover = GetComponent<CharacterController>();
        }

        public bool CanAttack => enabled && Time.time - lastAttack >= attackCooldown;

        /// <summary>Starts a swing; false while the last one is still recovering.</summary>
        public bool Attack()
        {
            if (!CanAttack || !gameObject.activeInHierarchy) return false;
            lastAttack = Time.time;
            inAttack = true;
            swish?.Play(0.5f);
            anim.Trigger(currentWeapon != null ? "Slash" : (nextLeft = !nextLeft) ? "PunchLeft" : "PunchRight");
            onAttack.Invoke();
            if (lungeDistance > 0f) { lungeFoe = NearestFoe(); lungeUntil = Time.time + windUp; }
            pendingHit = World.Current.Scheduler.After(windUp, false, () => Strike(), this);
            return true;
        }

        /// <summary>Stops a swing before it lands (the attacker was hit and staggers).</summary>
        public void Interrupt()
        {
            pendingHit?.Dispose();
            pendingHit = null;
            inAttack = false;
            lungeFoe = null;
        }

        protected override void OnDisable() => Interrupt();

        private float Reach => currentWeapon != null ? currentWeapon.range : unarmedRange;

        // the living foe nearest the attacker within reach of a lunge, on any side (the swing turns to it)
        private Transform NearestFoe()
        {
            Transform best = null;
            float bestD = Reach + lungeDistance + hitRadius;
            foreach (var col in Physics.OverlapSphere(transform.position + Vector3.up * 1.1f, bestD, hitLayers, QueryTriggerInteraction.Ignore))
            {
                var receiver = DamageTargets.Find(col);
                if (receiver == null || DamageTargets.IsSelf(receiver, transform)) continue;
                if (receiver is Health h && h.isDead) continue;
                var go = ((Component)receiver).gameObject;
                if (hitTags.Count > 0 && !hitTags.Contains(go.tag)) continue;
                var flat = go.transform.position - transform.position; flat.y = 0f;
                if (flat.magnitude < bestD) { bestD = flat.magnitude; best = go.transform; }
            }
            return best;
        }

        // during the wind-up the attacker turns to its foe and steps in until the foe is at arm's length
        protected override void Update()
        {
            if (lungeFoe == null) return;
            float dt = Time.deltaTime;
            if (Time.time > lungeUntil || dt <= 0f) { lungeFoe = null; return; }
            var to = lungeFoe.position - transform.position; to.y = 0f;
            float d = to.magnitude;
            if (d < 1e-3f) return;
            transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(to / d), lungeTurnSpeed * dt);
            float gap = d - Reach * 0.85f;
            if (gap <= 0f) return;
            float step = Mathf.Min(gap, lungeDistance / Mathf.Max(windUp, 0.05f) * dt);
            var move = to / d * step;
            if (mover != null && mover.isActiveAndEnabled) mover.Move(move);
            else transform.position += move;
        }

        private bool Blocked(Collider col, Transform victim)
        {
            var chest = transform.position + Vector3.up * 1.1f;
            var to = col.ClosestPoint(chest) - chest;
            float d = to.magnitude;
            if (d < 0.05f) return false;
            return KitRays.FirstHit(chest, to, d - 0.02f, KitRays.WorldMask, transform, out var hit) && !(hit.transform == victim || hit.transform.IsChildOf(victim));
        }

        /// <summary>The moment of impact: hurts what the fist or blade reaches in a sphere before the chest, not through walls; public so tests and animations can strike directly.</summary>
        public int Strike()
        {
            pendingHit = null;
            inAttack = false;
            if (this == null || !isActiveAndEnabled) return 0;
            lungeFoe = null;
            float reach = Reach;
            float dmg = currentWeapon != null ? currentWeapon.damage : unarmedDamage;
            string kind = currentWeapon != null ? currentWeapon.damageType : "Punch";
            var centre = transform.position + Vector3.up * 1.1f + transform.forward * reach;
            var done = new HashSet<IDamageReceiver>();
            int count = 0;
            foreach (var col in Physics.OverlapSphere(centre, hitRadius, hitLayers, QueryTriggerInteraction.Ignore))
            {
                var receiver = DamageTargets.Find(col);
                if (receiver == null || DamageTargets.IsSelf(receiver, transform) || !done.Add(receiver)) continue;
                if (receiver is Health h && h.isDead) continue;
                var go = ((Component)receiver).gameObject;
                if (hitTags.Count > 0 && !hitTags.Contains(go.tag)) continue;
                if (Blocked(col, go.transform)) continue;
                receiver.TakeDamage(new Damage(dmg, transform, kind) { hitPosition = centre });
                count++;
                onHit.Invoke(go);
            }
            if (count > 0) { hitsLanded += count; punch?.Play(); }
            return count;
        }
    }
}
