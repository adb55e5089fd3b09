using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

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
        /// <summary>A shot within this many degrees of a foe's chest goes to it (the aim assist).</summary>
        public float aimAssistAngle = 6f;
        public float aimAssistRange = 45f;
        /// <summary>A foe this close, off the crosshair, turns the view to it when firing (the auto-turn of the gun hand).</summary>
        public float closeTurnRange = 6f;
        /// <summary>Firing with no foe under the crosshair turns the view to the nearest one within this many degrees of it.</summary>
        public float snapAngle = 35f;
        public int foeLayers = LayerMask.GetMask("Enemy");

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

        // the foe nearest the crosshair within the assist cone, else the nearest close one (the view turns to it)
        private Ray Assisted(Ray ray)
        {
            Transform cone = null, close = null, snap = null;
            float coneBest = aimAssistAngle, closeBest = closeTurnRange, snapBest = snapAngle;
            foreach (var col in Physics.OverlapSphere(transform.position, aimAssistRange, foeLayers, QueryTriggerInteraction.Ignore))
            {
                var foe = col.GetComponentInParent<Health>();
                if (foe == null || foe.isDead || DamageTargets.IsSelf(foe, transform)) continue;
                var chest = foe.transform.position + Vector3.up * 1.2f;
                if (!InSight(ray.origin, chest, foe.transform)) continue;
                float angle = Vector3.Angle(ray.direction, chest - ray.origin);
                if (angle < coneBest) { coneBest = angle; cone = foe.transform; }
                if (angle < snapBest) { snapBest = angle; snap = foe.transform; }
                float d = Vector3.Distance(transform.position, foe.transform.position);
                if (d < closeBest) { closeBest = d; close = foe.transform; }
            }
            var aimAt = cone != null ? cone : close != null ? close : snap;
            if (aimAt == null) return ray;
            var to = aimAt.position + Vector3.up * 1.2f - ray.origin;
            if (cone == null)
            {
                var cam = AimCamera;
                if (cam != null && cam.isActiveAndEnabled)
                {
                    var flat = aimAt.position - transform.position;
                    cam.mouseX = Mathf.Atan2(flat.x, flat.z) * Mathf.Rad2Deg;
                }
                var face = aimAt.position - transform.position; face.y = 0f;
                if (face.sqrMagnitude > 1e-4f) transform.rotation = Quaternion.LookRotation(face.normalized);
            }
            return new Ray(ray.origin, to.normalized);
        }

        private bool InSight(Vector3 from, Vector3 to, Transform foe)
        {
            var d = to - from;
            if (!KitRays.FirstHit(from, d, d.magnitude, KitRays.WorldMask | foeLayers, transform, out var hit)) return true;
            return hit.transform == foe || hit.transform.IsChildOf(foe);
        }

        /// <summary>Fires the gun in hand; true when a shot left the barrel.</summary>
        public bool Shoot()
        {
            if (rWeapon == null || !rWeapon.gameObject.activeInHierarchy) return false;
            var ray = AimRay();
            if (rWeapon.CanShoot) ray = Assisted(ray);
            bool fired = rWeapon.Shoot(ray.origin, ray.direction, transform, out var victim);
            if (fired) onShotHit.Invoke(victim is Component c ? c.gameObject : null);
            return fired;
        }
    }
}
