using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>A gun in the hand: fires a ray that hurts the first thing on its line, with a flash and a sound.</summary>
    public sealed class ShooterWeapon : MonoBehaviour
    {
        public float damage = 25f;
        public float range = 120f;
        /// <summary>Seconds between two shots.</summary>
        public float shootFrequency = 0.3f;
        /// <summary>Where the ray and the flash start; the weapon's own position when empty.</summary>
        public Transform muzzle;
        public GameObject muzzleFlash;
        public float muzzleFlashTime = 0.06f;
        public int hitLayers = LayerMask.DefaultRaycastLayers;
        /// <summary>Enemies this close hear the player's shot and come for the shooter.</summary>
        public float alertRadius = 40f;
        /// <summary>Raised after every shot (sounds, camera kick, alerting citizens).</summary>
        public SceneEvent onShot = new SceneEvent();
        /// <summary>Raised with the point of every impact.</summary>
        public SceneEvent<Vector3> onHit = new SceneEvent<Vector3>();
        /// <summary>Rounds in a full magazine; 0 never runs dry (the gunmen's guns).</summary>
        public int clipSize;
        /// <summary>Seconds a reload takes; the magazine reloads by itself when it runs dry.</summary>
        public float reloadTime = 1.4f;
        private int ammo = -1;
        private float reloadDone = float.NegativeInfinity;
        private bool refilling;
        private float lastShot = float.NegativeInfinity;
        private KitSound sound;

        [DumpRead] public int shotsFired { get; private set; }

        public Vector3 MuzzlePosition => muzzle != null ? muzzle.position : transform.position;
        public bool CanShoot => Time.time - lastShot >= shootFrequency && !isReloading && (clipSize <= 0 || ammoInClip > 0);

        /// <summary>Rounds left in the magazine (the clip size while reloading ends).</summary>
        [DumpRead] public int ammoInClip
        {
            get
            {
                if (ammo < 0 || refilling && !isReloading) { ammo = clipSize; refilling = false; }
                return ammo;
            }
        }
        [DumpRead] public bool isReloading => Time.time < reloadDone;

        /// <summary>Starts filling the magazine again; nothing while already full or reloading.</summary>
        public void Reload()
        {
            if (clipSize <= 0 || isReloading || ammoInClip >= clipSize) return;
            reloadDone = Time.time + reloadTime;
            refilling = true;
            ammo = 0;
            sound?.Play(0.3f);
        }

        protected override void Awake()
        {
            if (muzzleFlash != null) muzzleFlash.SetActive(false);
            sound = KitSound.For(gameObject, "Gunshot");
        }

        /// <summary>
        /// Fires along the line from <paramref name="origin"/> in <paramref name="direction"/>; the shooter's own
        /// body is passed through. Returns what was hit, or null; false when the gun is still cycling.
        /// </summary>
        public bool Shoot(Vector3 origin, Vector3 direction, Transform shooter, out IDamageReceiver victim)
        {
            victim = null;
            if (!CanShoot || direction.sqrMagnitude < 1e-8f) return false;
            lastShot = Time.time;
            shotsFired++;
            if (clipSize > 0 && --ammo <= 0) Reload();
            if (muzzleFlash != null)
            {
                muzzleFlash.SetActive(true);
                World.Current.Scheduler.After(muzzleFlashTime, false, () => { if (muzzleFlash != null) muzzleFlash.SetActive(false); }, this);
            }
            sound?.Play();
            onShot.Invoke();
            if (shooter != null && shooter.CompareTag("Player")) EnemyAI.Alert(shooter.position, alertRadius, shooter);
            if (KitRays.FirstHit(origin, direction.normalized, range, hitLayers, shooter, out var hit))
            {
                victim = DamageTargets.Find(hit.collider);
                if (victim != null && DamageTargets.IsSelf(victim, shooter)) victim = null;
                if (victim != null)
                    victim.TakeDamage(new Damage(damage, shooter, "Bullet") { hitPosition = hit.point });
                onHit.Invoke(hit.point);
            }
            return true;
        }
    }
}
