using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>A simple brawler: runs at its target and punches (or cuts) when close.</summary>
    public sealed class MeleeEnemyAI : EnemyAI
    {
        public float attackDistance = 1.4f;
        /// <summary>Where an enemy waiting for its turn stands off the target.</summary>
        public float waitDistance = 3f;
        private MeleeManager melee;

        protected override float AttackRange => attackDistance;

        protected override void Awake()
        {
            base.Awake();
            melee = GetComponent<MeleeManager>();
        }

        protected override void Engage(float dt)
        {
            if (currentTarget == null) { Stand(dt); return; }
            if (!HasTurn()) { WaitTurn(dt); return; }
            if (TargetDistance > attackDistance) { MoveTowards(currentTarget.position, chaseSpeed, dt, attackDistance * 0.8f); return; }
            Face(currentTarget.position, dt);
            Stand(dt);
            if (melee == null) melee = GetComponent<MeleeManager>();
            if (melee != null && melee.isActiveAndEnabled) melee.Attack(); // the swing triggers its own animation
        }

        // out of turn: keep a step beyond reach, facing the target, ready to come in
        private void WaitTurn(float dt)
        {
            float d = TargetDistance;
            if (d > waitDistance + 0.6f) MoveTowards(currentTarget.position, chaseSpeed, dt, waitDistance);
            else if (d < waitDistance - 0.6f)
            {
                var away = transform.position - currentTarget.position; away.y = 0f;
                if (away.sqrMagnitude < 1e-4f) away = -transform.forward;
                MoveTowards(currentTarget.position + away.normalized * waitDistance, walkSpeed, dt, 0.2f, false);
                Face(currentTarget.position, dt);
            }
            else { Face(currentTarget.position, dt); Stand(dt); }
        }
    }

    /// <summary>How a shooter fights: the band of distances it keeps and how well and how often it fires.</summary>
    public sealed class AICombatSettings
    {
        public float minDistance = 4f;
        public float maxDistance = 12f;
        public float attackRange = 22f;
        public float timeBetweenShots = 1.1f;
        /// <summary>Seconds of aiming after first sighting before the first shot.</summary>
        public float aimTime = 0.6f;
        /// <summary>Largest angle in degrees a shot strays from the target's chest.</summary>
        public float spread = 4f;
        public float damage = 8f;

        public static AICombatSettings DefaultShooterSettings() => new AICombatSettings();
        public AICombatSettings Copy() => (AICombatSettings)MemberwiseClone();
    }

    /// <summary>The enemy's gun hand: the weapon object it holds in its right hand.</summary>
    public sealed class AIShooterManager : MonoBehaviour
    {
        public GameObject rightHandWeapon;

        protected override void Start()
        {
            // a gun laid out beside a figure goes into its grip once the figure has built its bones
            var figure = GetComponentInChildren<HumanoidFigure>();
            var grip = figure != null ? figure.rightHandAttach : null;
            if (rightHandWeapon == null || grip == null || rightHandWeapon.transform.IsChildOf(grip)) return;
            rightHandWeapon.transform.SetParent(grip, false);
            rightHandWeapon.transform.localPosition = Vector3.zero;
            rightHandWeapon.transform.localRotation = Quaternion.identity;
        }

        public ShooterWeapon Weapon
        {
            get
            {
                if (rightHandWeapon == null || !rightHandWeapon.activeInHierarchy) return null;
                return rightHandWeapon.GetComponentInChildren<ShooterWeapon>();
            }
        }
    }

    /// <summary>A gunman: keeps between the minimum and maximum distance of its combat settings and fires at its target.</summary>
    public sealed class ShooterEnemyAI : EnemyAI
    {
        public AICombatSettings combatSettings = AICombatSettings.DefaultShooterSettings();
        private AIShooterManager shooter;
        private float nextShot;
        private HeadTrack headTrack;

        protected override float AttackRange => combatSettings.attackRange;

        protected override void Update()
        {
            base.Update();
            if (brain != null && state != "Combat") anim.Set("Aim", false);
        }

        protected override void Awake()
        {
            base.Awake();
            shooter = GetComponent<AIShooterManager>();
            headTrack = GetComponent<HeadTrack>();
        }

        public void SetDefaultShooterSettings() => combatSettings = AICombatSettings.DefaultShooterSettings();

        protected override void Engage(float dt)
        {
            if (currentTarget == null) { Stand(dt); return; }
            float d = TargetDistance;
            var c = combatSettings;
            if (headTrack != null && headTrack.isActiveAndEnabled) headTrack.lookTarget = currentTarget;
            anim.Set("Aim", true);
            if (d > c.maxDistance) MoveTowards(currentTarget.position, chaseSpeed, dt, c.maxDistance * 0.9f);
            else if (d < c.minDistance)
            {
                // back off to the near edge of the band, still facing the target
                var away = transform.position - currentTarget.position; away.y = 0f;
                if (away.sqrMagnitude < 1e-4f) away = -transform.forward;
                MoveTowards(currentTarget.position + away.normalized * (c.minDistance + 1f), walkSpeed, dt, 0.2f, false);
            }
            else Stand(dt);
            Face(currentTarget.position, dt);
            if (nextShot <= 0f) nextShot = Time.time + c.aimTime;
            if (d <= c.attackRange && Time.time >= nextShot && CanSeeTarget() && HasTurn()) Fire();
        }

        private void Fire()
        {
            if (shooter == null) shooter = GetComponent<AIShooterManager>();
            var gun = shooter != null ? shooter.Weapon : null;
            if (gun == null) return;
            nextShot = Time.time + combatSettings.timeBetweenShots;
            var from = gun.MuzzlePosition;
            var aim = currentTarget.position + Vector3.up * 1.2f - from;
            var stray = Quaternion.Euler(Random.Range(-1f, 1f) * combatSettings.spread, Random.Range(-1f, 1f) * combatSettings.spread, 0f);
            gun.damage = combatSettings.damage;
            if (gun.Shoot(from, Quaternion.LookRotation(aim) * stray * Vector3.forward, transform, out _)) anim.Trigger("Shoot");
        }
    }
}
