using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.Character
{
    /// <summary>The on-foot HUD: health bar, a crosshair shown while aiming, and a red flash on every hit.</summary>
    public sealed class CharacterHud : MonoBehaviour
    {
        public Health health;
        public ShooterManager shooter;
        public Image healthBar;
        public GameObject crosshair;
        public Image hitFlash;
        /// <summary>An arrow round the screen's centre that points to where the last hit came from, then fades.</summary>
        public Image damageMarker;
        public float markerRadius = 170f;
        public float markerTime = 1.2f;
        public float flashAlpha = 0.45f;
        public float flashTime = 0.35f;
        /// <summary>The touch buttons (change weapon, aim, E, F…), shown only on a touch screen while the on-screen joystick setting is on.</summary>
        public GameObject touchControls;
        public string touchSettingKey = "DinamikJoystikAcik";
        private KitSound hurt;

        protected override void Start()
        {
            // a HUD made from a prefab finds the scene's player itself
            var player = health == null || shooter == null ? GameObject.FindWithTag("Player") : null;
            if (player != null && health == null) health = player.GetComponent<Health>();
            if (player != null && shooter == null) shooter = player.GetComponent<ShooterManager>();
            hurt = KitSound.For(health != null ? health.gameObject : gameObject, "Punch");
            if (health != null) health.onReceiveDamage.AddListener(d => { Flash(); Mark(d); });
            if (hitFlash != null) hitFlash.alpha = 0f;
            if (damageMarker != null) damageMarker.alpha = 0f;
        }

        private void Flash()
        {
            hurt?.Play();
            if (hitFlash == null) return;
            Tween.KillAll(hitFlash);
            hitFlash.alpha = flashAlpha;
            Tween.Fade(hitFlash, 0f, flashTime);
        }

        private Transform markedFrom;

        private void Mark(Damage d)
        {
            if (damageMarker == null || d == null || d.sender == null) return;
            markedFrom = d.sender;
            PlaceMarker();
            Tween.KillAll(damageMarker);
            damageMarker.alpha = 0.9f;
            Tween.Fade(damageMarker, 0f, markerTime);
        }

        // the attacker's bearing seen from the camera: straight up on screen is in front of the view
        private void PlaceMarker()
        {
            var cam = Camera.main;
            if (cam == null || markedFrom == null || health == null) return;
            var to = markedFrom.position - health.transform.position;
            var fwd = cam.transform.forward;
            float bearing = Mathf.DeltaAngle(Mathf.Atan2(fwd.x, fwd.z) * Mathf.Rad2Deg, Mathf.Atan2(to.x, to.z) * Mathf.Rad2Deg);
            markerBearing = bearing;
            var rt = damageMarker.rectTransform;
            if (rt == null) return;
            float r = bearing * Mathf.Deg2Rad;
            rt.anchoredPosition = new Vector2(Mathf.Sin(r), Mathf.Cos(r)) * markerRadius;
            rt.localRotation = Quaternion.Euler(0f, 0f, -bearing);
        }

        /// <summary>The bearing in degrees the damage marker shows (0 ahead, 90 to the right).</summary>
        [DumpRead] public float markerBearing { get; private set; }

        /// <summary>Touch controls show on a touch screen, unless the joystick setting is switched off (unset counts as on).</summary>
        public bool TouchOn => Input.touchSupported && (string.IsNullOrEmpty(touchSettingKey) || PlayerPrefs.GetInt(touchSettingKey, 1) == 1);

        protected override void LateUpdate()
        {
            if (touchControls != null && touchControls.activeSelf != TouchOn) touchControls.SetActive(TouchOn);
            if (damageMarker != null && damageMarker.alpha > 0f) PlaceMarker();
            if (healthBar != null && health != null)
            {
                float f = health.maxHealth > 0f ? Mathf.Clamp01(health.currentHealth / health.maxHealth) : 0f;
                healthBar.fillAmount = f;
                // a plain bar shrinks with its right anchor
                if (healthBar.type != ImageType.Filled && healthBar.rectTransform != null && healthBar.rectTransform.anchorMax.x != f)
                    healthBar.rectTransform.anchorMax = new Vector2(f, healthBar.rectTransform.anchorMax.y);
            }
            if (crosshair != null && shooter != null)
            {
                bool show = shooter.isAiming;
                if (crosshair.activeSelf != show) crosshair.SetActive(show);
            }
        }
    }
}
