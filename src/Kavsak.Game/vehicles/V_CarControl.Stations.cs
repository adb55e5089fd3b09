/*
 * Takes the car out of ordinary driving while it stands in a station, and hands it back
 * afterwards. The two portal methods set the shared flags, start the screen fade and call
 * PutInside, which freezes the car. While isInGarage is set, Update runs StationFrame in place of
 * the driving steps, and InGarage passes each frame on to PaintCar or UpgradeCar. In the garage
 * the hand brake calls LeaveGarage, which clears the flags, unfreezes the car and places it at the
 * exit. PutInside and LeaveGarage belong together: what one switches off, the other must switch on
 * again.
 */
using System.Collections;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Kits.ColorPicker;

namespace Kavsak.Game.Vehicles
{
    /// <summary>
    /// The car's stay in the paint shop or the garage: the stations put it inside with a named message
    /// ("PortalToPaintShop", "PortalToGarage"); there it turns on a turntable while the player paints or repairs it.
    /// </summary>
    public sealed partial class V_CarControl
    {
        [SerializeField] private GameObject exitPaintShopIcon;
        [SerializeField] private GameObject applyPaintShopIcon;
        [SerializeField] private Image FadeInOut;
        [SerializeField] private GameObject UIColorPicker;
        /// <summary>
        /// Also the colour PaintCar receives when no colour picker is found.
        /// </summary>
        private Color originalColor;
        /// <summary>
        /// At most one of these is true, and isInGarage is true with either; set all three
        /// together, since Update looks only at isInGarage and InGarage only at these two.
        /// </summary>
        private bool inPaintShop, inGarageShop;

        [DumpRead] public bool paintShopMode => inPaintShop;
        [DumpRead] public bool garageMode => inGarageShop;

        private void PortalToPaintShop(Vector3 position)
        {
            // The first body part stands for the whole car. Its colour has to be read here, before
            // the first PaintCar call paints over it; without a renderer or material the earlier
            // value stays.
            var first = PaintSystem.BodyPartsToColor.Length > 0 ? PaintSystem.BodyPartsToColor[0] : null;
            var r = first != null ? first.GetComponent<Renderer>() : null;
            if (r != null && r.material != null) originalColor = r.material.color;
            inPaintShop = true; inGarageShop = false; isInGarage = true;
            if (User != null) User.inGarage = true;
            var ui = myUI;
            if (ui != null)
            {
                Activate(ui.Nitro_BackImage, false); Activate(ui.Nitro_FillImage, false); Activate(ui.Nitro_Icon, false);
                Activate(ui.Mph_text_BackImage, false); Activate(ui.Mph_text, false);
            }
            if (UIColorPicker != null) UIColorPicker.SetActive(true);
            StartCoroutine(Fade(0.4f));
            PutInside(position);
        }

        private void PortalToGarage(Vector3 position)
        {
            inPaintShop = false; inGarageShop = true; isInGarage = true;
            if (User != null) User.inGarage = true;
            StartCoroutine(Fade(0.4f));
            PutInside(position);
        }

        private void PutInside(Vector3 position)
        {
            transform.position = position;
            // The speed is cleared while the body is still dynamic, so the car does not arrive
            // with the motion it had outside.
            if (body != null) { body.velocity = Vector3.zero; body.angularVelocity = Vector3.zero; }
            transform.rotation = Quaternion.identity;
            if (inputDriver != null) inputDriver.enabled = false;
            // A kinematic body is not moved by forces or gravity, which leaves the turntable's
            // transform.Rotate as the only thing turning the car.
            if (body != null) body.isKinematic = true;
        }

        private void StationFrame()
        {
            // This runs on each station frame, so the icons and texts need no separate step on
            // entry, and hiding them elsewhere during the stay would not last.
            if (exitPaintShopIcon != null) exitPaintShopIcon.SetActive(true);
            if (applyPaintShopIcon != null) applyPaintShopIcon.SetActive(true);
            if (exitPaintShopText != null) exitPaintShopText.enabled = true;
            if (applyPaintShopText != null) applyPaintShopText.enabled = true;
            if (FadeInOut != null) FadeInOut.enabled = true;
            if (myUI != null && myUI.Speedometer_Gauge != null && GUISystem.useSpeedometerImage) myUI.Speedometer_Gauge.SetActive(false);
            InGarage();
        }

        public void InGarage()
        {
            if (inPaintShop)
            {
                // The search includes inactive children, so a picker that is switched off is found
                // as well.
                var picker = UIColorPicker != null ? UIColorPicker.GetComponentInChildren<HsvColorPicker>(true) : null;
                PaintCar(picker != null ? picker.color : originalColor);
            }
            else if (inGarageShop) UpgradeCar();
        }

        /// <summary>Shows the picked colour on the body live; the hand brake cancels back to the colour the car came in with.</summary>
        public void PaintCar(Color color)
        {
            foreach (var part in PaintSystem.BodyPartsToColor)
            {
                var r = part != null ? part.GetComponent<Renderer>() : null;
                if (r != null) Paint(r, color);
            }
            Input.GetButtonDown(s_brake); // applying is the station's exit; the press itself changes nothing here
            if (Input.GetButtonDown(s_handbrake))
                foreach (var part in PaintSystem.BodyPartsToColor)
                    if (part != null) foreach (var r in part.GetComponentsInChildren<Renderer>(true)) Paint(r, originalColor);
            // A full turn takes 6 seconds at 60 degrees per second, whatever the frame rate.
            transform.Rotate(0f, -60f * Time.deltaTime, 0f);
        }

        /// <summary>Each renderer gets its own copy of its material the first time it is painted.</summary>
        private static void Paint(Renderer r, Color c)
        {
            // The material's name marks a renderer that already has its own copy. Without that
            // test PaintCar would create a new material for each part on each frame, and without
            // the copy a shared material would recolour other objects too.
            if (r.material == null) { r.material = new Material(c, "Paint"); return; }
            if (r.material.name != "Paint") r.material = new Material(r.material) { name = "Paint" };
            r.material.color = c;
        }

        /// <summary>Repairs one armour point per frame while the brake is held; the hand brake drives out.</summary>
        public void UpgradeCar()
        {
            var a = ArmorSystem;
            if (Input.GetButton(s_brake) && a.currentArmor < a.MaxArmor)
            {
                a.currentArmor += 1;
                // the armour shows the car's health, so the repair mends that health too
                var h = Health;
                // The amount is the gap between the armour's share of full health and the present
                // health. With maxHealth 100, armour 25 of 50 and health 30, it is 100 * 25 / 50 -
                // 30 = 20.
                if (h != null && a.MaxArmor > 0) h.AddHealth(h.maxHealth * a.currentArmor / a.MaxArmor - h.currentHealth);
            }
            if (a.PlayerHealth_HUD != null) Gauge(a.PlayerHealth_HUD);
            if (Input.GetButtonDown(s_handbrake)) LeaveGarage();
            transform.Rotate(0f, -60f * Time.deltaTime, 0f);
        }

        private void LeaveGarage()
        {
            // Once isInGarage is false, the next Update goes back to the driving steps.
            inPaintShop = inGarageShop = isInGarage = false;
            if (User != null) User.inGarage = false;
            if (exitPaintShopIcon != null) exitPaintShopIcon.SetActive(false);
            if (applyPaintShopIcon != null) applyPaintShopIcon.SetActive(false);
            if (exitPaintShopText != null) exitPaintShopText.enabled = false;
            if (applyPaintShopText != null) applyPaintShopText.enabled = false;
            StartCoroutine(Fade(0.2f));
            if (body != null) { body.velocity = Vector3.zero; body.angularVelocity = Vector3.zero; }
            // This turn shows only when there is no GarageExitPoint; otherwise the exit point's
            // rotation replaces it below.
            transform.Rotate(0f, 115f, 0f);
            if (inputDriver != null) inputDriver.enabled = true;
            if (body != null) body.isKinematic = false;
            // The last argument is the hand brake, which LeaveTheWheel sets to 1; here it is let
            // go.
            if (physics != null) { physics.enabled = true; physics.Move(0f, 0f, 1f, 0f); }
            // If the source is still playing something, the exit sound is left out and does not
            // cut it off.
            if (GarageExitSound != null && AudioComponents.OtherAudio != null && !AudioComponents.OtherAudio.isPlaying)
            {
                AudioComponents.OtherAudio.clip = GarageExitSound;
                AudioComponents.OtherAudio.Play();
            }
            // The trailer hitch is shown only on this path. Without an exit point the car goes to
            // a fixed spot one unit above the world's origin.
            if (GarageExitPoint != null)
            {
                if (trailerhitch != null) trailerhitch.SetActive(true);
                transform.SetPositionAndRotation(GarageExitPoint.position, GarageExitPoint.rotation);
            }
            else transform.position = new Vector3(0f, 1f, 0f);
        }

        private IEnumerator Fade(float wait)
        {
            if (FadeInOut == null) yield break;
            // A slow fade-out from an earlier call may still be running and would pull against the
            // new one, so it is ended first.
            Tween.KillAll(FadeInOut);
            Tween.Fade(FadeInOut, 1f, 0.01f);
            // The image is opaque almost at once, stays so for the wait, then clears over 3
            // seconds; entering with 0.4 takes about 3.4 seconds in all.
            yield return new WaitForSeconds(wait);
            Tween.Fade(FadeInOut, 0f, 3f);
        }
    }
}
