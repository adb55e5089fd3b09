using Kavsak.Engine;
using Kavsak.Kits;

namespace Kavsak.Game
{
    /// <summary>A zone round a car: the player walking in shows the action (enter) button, walking out hides it.</summary>
    public sealed class CarTrigger : MonoBehaviour
    {
        public GameObject root;
        public GameObject actionButton;
        /// <summary>The touch button name of the enter/exit action, by which the action button is found when not set.</summary>
        public string actionButtonName = "E";

        protected override void Awake()
        {
            if (actionButton != null) return;
            foreach (var b in FindObjectsOfType<TouchButton>())
                if (b.buttonName == actionButtonName && b.GetComponentInParent<v_vehicle_UI>() == null) { actionButton = b.gameObject; break; }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (actionButton != null && other.CompareTag("Player")) actionButton.SetActive(true);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (actionButton != null && other.CompareTag("Player")) actionButton.SetActive(false);
        }
    }
}
