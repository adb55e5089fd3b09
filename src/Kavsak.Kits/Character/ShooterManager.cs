using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// The player's shooting: aims while the aim button is held or "always aim" is on, and fires the gun
    /// in the right hand along the camera's line of sight, so the shot lands under the crosshair.
    /// </summary>
    public sealed class ShooterManager : MonoBehaviour
    {
        /// <summary>Aim without holding the aim button (the weapon controller's aiming mode).</summary>
        public bool alwaysAim;
        public ShooterWeapon rWeapon;
        /// <summary>The camera whose line of sight shots follow; the main camera's kit camera when empty.</summary>
        public ThirdPersonCamera tpCamera;
        /// <summary>Raised with what a shot hit (null for a miss), for hit markers.</summary>
        public SceneEvent<GameObject> onShotHit = new SceneEvent<GameObject>();
        [System.NonSerialized] public bool aimButtonHeld;

        [DumpRead] public bool isAiming => (alwaysAim || aimButtonHeld) && rWeapon != null;
        [DumpRead] public bool hasWeapon => rWeapon != null;

        public void SetWeapon(ShooterWeapon weapon) => rWeapon = weapon;

        public ThirdPersonCamera AimCamera
        {
            get
            {
                if (tpCamera == null) tpCamera = FindObjectOfType<ThirdPersonCamera>();
                return tpCamera;
            }
        }

        /// <summary>Where the crosshair points: the camera's line from the camera, else the character's forward from the chest.</summary>
        public Ray AimRay()
        {
            var cam = AimCamera;
            if (cam != null && cam.isActiveAndEnabled) return new Ray(cam.transform.position, cam.transform.forward);
            return new Ray(transform.position + Vector3.up * 1.4f, transform.forward);
        }

        /// <summary>Fires the gun in hand; true when a shot left the barrel.</summary>
        public bool Shoot()
        {
            if (rWeapon == null || !rWeapon.gameObject.activeInHierarchy) return false;
            var ray = AimRay();
            bool fired = rWeapon.Shoot(ray.origin, ray.direction, transform, out var victim);
            if (fired) onShotHit.Invoke(victim is Component c ? c.gameObject : null);
            return fired;
        }
    }
}
