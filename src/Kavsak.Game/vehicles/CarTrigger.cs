using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Kits.Joystick;

namespace Kavsak.Game.Vehicles
{
    /// <summary>A zone round a car: the player walking in shows the action (enter) button, walking out hides it.</summary>
    public sealed class CarTrigger : MonoBehaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public GameObject root;
        public GameObject actionButton;
        /// <summary>The touch button name of the enter/exit action, by which the action button is found when not set.</summary>
        public string actionButtonName = "E";

        /// <summary>The on-foot enter button (a touch button of that name outside the vehicle HUD), looked up when first needed.</summary>
        private GameObject ActionButton
        {
            get
            {
                if (actionButton != null) return actionButton;
                foreach (var b in FindObjectsOfType<TouchButton>(true))
                    if (b.buttonName == actionButtonName && b.GetComponentInParent<v_vehicle_UI>() == null) { actionButton = b.gameObject; break; }
                return actionButton;
            }
        }

        public void OnTriggerEnter(Collider other)
        {
            // a burnt-out car is not offered
            var wreck = GetComponentInParent<CarHealth>();
            if (wreck != null && wreck.hasExploded) return;
            var button = other.CompareTag("Player") ? ActionButton : null;
            if (button != null) button.SetActive(true);
        }

        public void OnTriggerExit(Collider other)
        {
            var button = other.CompareTag("Player") ? ActionButton : null;
            if (button != null) button.SetActive(false);
        }
    }
}
