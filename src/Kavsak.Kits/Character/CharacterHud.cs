using Kavsak.Engine;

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
        public float flashAlpha = 0.45f;
        public float flashTime = 0.35f;
        /// <summary>The touch buttons (change weapon, aim, E, F…), shown only while the on-screen joystick setting is on.</summary>
        public GameObject touchControls;
        public string touchSettingKey = "DinamikJoystikAcik";
        private KitSound hurt;

        protected override void Start()
        {
            hurt = KitSound.For(health != null ? health.gameObject : gameObject, "Punch");
            if (health != null) health.onReceiveDamage.AddListener(_ => Flash());
            if (hitFlash != null) hitFlash.alpha = 0f;
        }

        private void Flash()
        {
            hurt?.Play();
            if (hitFlash == null) return;
            Tween.KillAll(hitFlash);
            hitFlash.alpha = flashAlpha;
            Tween.Fade(hitFlash, 0f, flashTime);
        }

        /// <summary>Touch controls show unless the joystick setting is switched off (unset counts as on).</summary>
        public bool TouchOn => string.IsNullOrEmpty(touchSettingKey) || PlayerPrefs.GetInt(touchSettingKey, 1) == 1;

        protected override void LateUpdate()
        {
            if (touchControls != null && touchControls.activeSelf != TouchOn) touchControls.SetActive(TouchOn);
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
