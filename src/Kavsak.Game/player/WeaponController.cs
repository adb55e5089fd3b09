/*
 * Keeps the weapon item, the aiming mode, the holster object and the HUD buttons in step.
 * Change_Weapons is the full toggle and picks its direction from Equiped; EquipWeapon and
 * UnEquipWeapon change only the item and buttons, and the Aiming methods only the camera, the
 * shooter and the Aiming flag. Callers using those pieces directly must handle the holster
 * themselves.
 */
using Kavsak.Engine.Core;
using Kavsak.Game.Core;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Player
{
    /// <summary>Switches the player between unarmed and the pistol, and between the normal and the aiming camera.</summary>
    public sealed class WeaponController : MonoBehaviour
    {
        public bool AddOnStarted;
        public GameObject Player;
        public GameObject Holster;
        public bool Aiming;
        /// <summary>
        /// Set by the calls here and not read from the inventory, so an item change made elsewhere
        /// does not show in it.
        /// </summary>
        public bool Equiped;
        public GameObject unarmedButton;
        public GameObject armedButton;
        public int amount;
        public bool autoEquip;
        public GameObject changeWeaponButton;

        /// <summary>
        /// These names must match states known to the third person camera.
        /// </summary>
        private const string AimingState = "Aiming";
        private const string DefaultState = "Default";

        // the controller sits on the player, so an empty reference means this character
        protected override void Awake()
        {
            if (Player == null) Player = gameObject;
        }

        protected override void Start()
        {
            if (Holster != null) Holster.SetActive(AddOnStarted);
            Aiming = false;
            Equiped = false;
        }

        /// <summary>
        /// Looked up on every read, so a change of Player takes effect at the next call; null when
        /// there is no player or no shooter.
        /// </summary>
        private ShooterManager Shooter => Player != null ? Player.GetComponent<ShooterManager>() : null;
        private static ThirdPersonCamera Camera => FindObjectOfType<ThirdPersonCamera>();

        public void AimingTrue()
        {
            Camera?.ChangeState(AimingState, false);
            var s = Shooter;
            if (s != null) s.alwaysAim = true;
            Aiming = true;
        }

        public void AimingFalse()
        {
            Camera?.ChangeState(DefaultState, false);
            var s = Shooter;
            if (s != null) s.alwaysAim = false;
            Aiming = false;
        }

        public void ChangeAiming()
        {
            if (Aiming) AimingFalse();
            else AimingTrue();
        }

        /// <summary>Aiming off without touching the camera: the vehicle takes the camera over.</summary>
        public void AimingFalseForCar()
        {
            var s = Shooter;
            if (s != null) s.alwaysAim = false;
            // Cleared here too, so the next ChangeAiming turns aiming on.
            Aiming = false;
        }

        public void EquipWeapon()
        {
            if (changeWeaponButton != null) changeWeaponButton.SetActive(true);
            var items = Player != null ? Player.GetComponent<ItemManager>() : null;
            // Every call hands over a new item reference; Change_Weapons avoids repeats by
            // checking Equiped first.
            if (items == null) Debug.LogError("WeaponController: the player has no ItemManager");
            else items.AddItem(new ItemReference(ItemManager.PistolId) { amount = amount, autoEquip = autoEquip });
            Equiped = true;
            // The pair is swapped only if the button to be shown exists; otherwise the other one
            // keeps its state and the player is not left without a button.
            if (armedButton != null)
            {
                armedButton.SetActive(true);
                if (unarmedButton != null) unarmedButton.SetActive(false);
            }
        }

        public void UnEquipWeapon()
        {
            // the scene's item manager: the player is its only holder
            var items = FindObjectOfType<ItemManager>();
            if (items != null)
            {
                // Both areas are emptied, so the caller need not know which one holds the weapon.
                items.UnequipItemAtArea(0, true);
                items.UnequipItemAtArea(1, true);
            }
            Equiped = false;
            if (unarmedButton != null)
            {
                unarmedButton.SetActive(true);
                if (armedButton != null) armedButton.SetActive(false);
            }
        }

        public void HolsterActive()
        {
            if (Holster != null) Holster.SetActive(true);
        }

        public void Change_Weapons()
        {
            // Armed: the item goes, aiming stops and the holster appears. Unarmed: the item is
            // added, aiming starts and the holster disappears.
            if (Equiped)
            {
                UnEquipWeapon();
                AimingFalse();
                if (Holster != null) Holster.SetActive(true);
            }
            else
            {
                EquipWeapon();
                AimingTrue();
                if (Holster != null) Holster.SetActive(false);
            }
        }

        /// <summary>The weapon controller of a character, from any of its objects.</summary>
        public static WeaponController Of(GameObject character)
        {
            // Gives null when no body is found or the body has no controller, so callers must
            // check.
            var body = KitBridge.Body(character);
            return body != null ? body.GetComponent<WeaponController>() : null;
        }

        public void Weaponless()
        {
            UnEquipWeapon();
            AimingFalse();
            // Unlike putting the weapon away in Change_Weapons, this hides the holster and the
            // change button too; EquipWeapon brings the button back.
            if (Holster != null) Holster.SetActive(false);
            if (changeWeaponButton != null) changeWeaponButton.SetActive(false);
        }

        public void ActiveChangeWeaponButton()
        {
            // Hides the button and leaves weapon and aiming alone.
            if (changeWeaponButton != null) changeWeaponButton.SetActive(false);
        }
    }
}
