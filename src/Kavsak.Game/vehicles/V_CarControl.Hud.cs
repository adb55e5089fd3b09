/*
 * Connects the car to the HUD and writes the driving values to it. BindHud must run first where
 * the car's own references are empty, since HudStep skips the text and gauge it has no reference
 * for. HudStep then refreshes the speed, the dial and the armour, which is derived from the car's
 * health.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Game.Vehicles
{
    /// <summary>The vehicle HUD while the player drives: speed, dial, fuel, nitro and armour.</summary>
    public sealed partial class V_CarControl
    {
        /// <summary>The name shown on the HUD while the car is driven; the object's name when empty.</summary>
        public string displayName = "";

        /// <summary>Takes from the HUD's record every reference the car's own records leave empty.</summary>
        public void BindHud(GameObject hud)
        {
            // The search includes inactive children, so a HUD that is still hidden can be bound.
            if (myUI == null && hud != null) myUI = hud.GetComponent<v_vehicle_UI>() ?? hud.GetComponentInChildren<v_vehicle_UI>(true);
            if (PlayerHub == null) PlayerHub = hud;
            var ui = myUI;
            if (ui == null) return;
            // References already set win, here and below. This also means that binding a second
            // HUD does not replace those taken from the first.
            if (FuelSystem.GasTankFill == null) FuelSystem.GasTankFill = ui.Fuel_FillImage;
            if (NitrousSystem.NitroGauge == null) NitrousSystem.NitroGauge = ui.Nitro_FillImage;
            if (GUISystem.MPH_SPEED == null) GUISystem.MPH_SPEED = ui.Mph_text;
            if (GUISystem.MPH_GAUGE == null) GUISystem.MPH_GAUGE = ui.Mph_FillImage;
            if (ArmorSystem.PlayerHealth_HUD == null) ArmorSystem.PlayerHealth_HUD = ui.Health_FillImage;
            if (exitPaintShopText == null) exitPaintShopText = ui.ExitPaintText;
            if (applyPaintShopText == null) applyPaintShopText = ui.ApplyPaintText;
            if (exitPaintShopIcon == null) exitPaintShopIcon = ui.ExitPaintIcon;
            if (applyPaintShopIcon == null) applyPaintShopIcon = ui.ApplyPaintIcon;
            if (FadeInOut == null) FadeInOut = ui.FadeInOut;
            if (UIColorPicker == null) UIColorPicker = ui.UIColorPicker;
            if (MyMessageMinor == null) MyMessageMinor = ui.MessageMinor;
            if (MyMessageMajor == null) MyMessageMajor = ui.MessageMajor;
            // a car has nitro and no rotor or boat levers
            Activate(ui.Nitro_BackImage, true); Activate(ui.Nitro_FillImage, true); Activate(ui.Nitro_Icon, true);
            Activate(ui.Mph_text_BackImage, true); Activate(ui.Mph_text, true);
            // Switched off explicitly, because HUD objects keep the active state they were last
            // given.
            Activate(ui.Rotor_BackImage, false); Activate(ui.Rotor_FillImage, false); Activate(ui.Rotor_Icon, false);
            if (ui.boatStuff != null) ui.boatStuff.SetActive(false);
            if (ui.Speedometer_Gauge != null) ui.Speedometer_Gauge.SetActive(true);
            if (ui.playerName != null) ui.playerName.text = string.IsNullOrEmpty(displayName) ? name : displayName;
        }

        private static void Activate(Component c, bool on)
        {
            // Compares the object's own switch, not its parents', so parts can be prepared while
            // the whole HUD is hidden.
            if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
        }

        private void HudStep()
        {
            // The physics speed comes in its own unit; without physics the body's metres per
            // second become km/h, so 10 gives 36. With neither, the speed is 0.
            float speed = physics != null ? physics.currentSpeed : body != null ? body.velocity.magnitude * 3.6f : 0f;
            GUISystem.CurrentCarSpeed = speed;
            var text = GUISystem.MPH_SPEED;
            if (text != null)
            {
                // Without physics the label is km/h, which matches the 3.6 factor above.
                bool mph = physics != null && physics.speedUnit == Kavsak.Kits.Vehicles.SpeedUnit.MilesPerHour;
                // Halves go to the even number: 42.5 shows 42 and 43.5 shows 44.
                text.text = ((int)Math.Round(speed, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture) + (mph ? " mph" : " km/h");
            }
            // dialTopSpeed must be in the same unit as speed: 110 on a 220 dial fills half. A top
            // speed of zero gives an empty gauge instead of a division by zero.
            if (GUISystem.MPH_GAUGE != null) GUISystem.MPH_GAUGE.fillAmount = dialTopSpeed > 0f ? speed / dialTopSpeed : 0f;
            v_car_speedometer.ShowSpeed(speed, 0f, dialTopSpeed);
            // Runs before Armor() so that currentArmor already holds this step's value.
            ArmorFromHealth();
            Armor();
        }

        /// <summary>The armour left follows the car's health, so every hit the car takes shows on the gauges.</summary>
        private void ArmorFromHealth()
        {
            var h = Health;
            var a = ArmorSystem;
            // Without health or a positive maximum, currentArmor keeps its last value.
            if (h == null || a.MaxArmor <= 0 || h.maxHealth <= 0f) return;
            // Rounding up keeps a sliver of health visible: with MaxArmor 100 and health 0.5 of
            // 100, the armour is 1. The small subtraction stops float error from adding a point,
            // as when 70.00001 would become 71; at zero health the result is still 0.
            a.currentArmor = (int)Math.Ceiling(a.MaxArmor * Mathf.Clamp01(h.currentHealth / h.maxHealth) - 1e-4);
        }
    }
}
