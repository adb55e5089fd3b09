using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    public enum ItemType { ShooterWeapon, MeleeWeapon, Consumable }

    /// <summary>One entry of the item list: what an item ID means and what appears in the hand.</summary>
    public sealed class ItemDefinition
    {
        public int id;
        public string name = "";
        public ItemType type = ItemType.ShooterWeapon;
        /// <summary>The object placed in the hand when equipped (a template with a ShooterWeapon or MeleeWeapon).</summary>
        public GameObject prefab;
    }

    /// <summary>A request to add an item: which, how many, and whether to equip it at once and where.</summary>
    public sealed class ItemReference
    {
        public int id;
        public int amount = 1;
        public bool autoEquip;
        public int indexArea;

        public ItemReference() { }
        public ItemReference(int id) { this.id = id; }
    }

    /// <summary>A held item and its count.</summary>
    public sealed class ItemEntry
    {
        public int id;
        public int amount;
    }

    /// <summary>A place an item is held: area 0 the right hand (pistol), area 1 the left hand (knife).</summary>
    public sealed class EquipArea
    {
        public string name = "";
        /// <summary>The bone the item object hangs from; the character's root when empty.</summary>
        public Transform hand;
        [System.NonSerialized] public int currentItemId = -1;
        [System.NonSerialized] public GameObject equipped;
    }

    /// <summary>
    /// The character's items by ID and what is in its hands. Disabling it puts the hands away and refuses
    /// new equipment until it is enabled again (missions without weapons).
    /// </summary>
    public sealed class ItemManager : MonoBehaviour
    {
        public const int PistolId = 10;
        public List<ItemDefinition> itemList = new List<ItemDefinition>();
        public List<ItemEntry> items = new List<ItemEntry>();
        public List<EquipArea> equipAreas = new List<EquipArea> { new EquipArea { name = "Right hand" }, new EquipArea { name = "Left hand" } };
        /// <summary>Raised with the item ID when an item goes into a hand, and with -1 when an area is emptied.</summary>
        public SceneEvent<int> onEquipItem = new SceneEvent<int>();

        public ItemDefinition Definition(int id)
        {
            foreach (var d in itemList) if (d.id == id) return d;
            return null;
        }

        public int Amount(int id)
        {
            foreach (var e in items) if (e.id == id) return e.amount;
            return 0;
        }

        public bool HasItem(int id) => Amount(id) > 0;

        public GameObject EquippedAt(int area) => area >= 0 && area < equipAreas.Count ? equipAreas[area].equipped : null;
        public int ItemIdAt(int area) => area >= 0 && area < equipAreas.Count ? equipAreas[area].currentItemId : -1;

        /// <summary>Adds the item to the inventory (at least one of it) and equips it when asked.</summary>
        public void AddItem(ItemReference reference)
        {
            if (reference == null) return;
            var def = Definition(reference.id);
            if (def == null) { Debug.LogWarning("ItemManager on " + name + ": no item with ID " + reference.id + " in the item list"); return; }
            // an item added with no count is still one item: the weapon controller adds the pistol with its default amount 0
            int amount = Mathf.Max(1, reference.amount);
            ItemEntry entry = null;
            foreach (var e in items) if (e.id == def.id) entry = e;
            if (entry == null) items.Add(entry = new ItemEntry { id = def.id });
            entry.amount += amount;
            if (reference.autoEquip) EquipItem(def.id, reference.indexArea);
        }

        // a figure's own grips: area 0 the right hand, area 1 the left
        private Transform FigureHand(int area)
        {
            var figure = GetComponentInChildren<HumanoidFigure>();
            if (figure == null) return null;
            return area == 0 ? figure.rightHandAttach : area == 1 ? figure.leftHandAttach : null;
        }

        /// <summary>Puts the item in the area's hand, replacing what was there.</summary>
        public bool EquipItem(int id, int area)
        {
            if (!enabled) return false;
            if (area < 0 || area >= equipAreas.Count) { Debug.LogWarning("ItemManager on " + name + ": no equip area " + area); return false; }
            var def = Definition(id);
            if (def == null || !HasItem(id)) return false;
            var slot = equipAreas[area];
            if (slot.currentItemId == id && slot.equipped != null) return true;
            UnequipItemAtArea(area, true);
            var hand = slot.hand != null ? slot.hand : FigureHand(area) ?? transform;
            if (def.prefab != null)
            {
                slot.equipped = Instantiate(def.prefab, hand);
                slot.equipped.name = def.prefab.name;
                slot.equipped.transform.localPosition = Vector3.zero;
                slot.equipped.transform.localRotation = Quaternion.identity;
                slot.equipped.SetActive(true);
            }
            slot.currentItemId = id;
            Tell(slot.equipped, true);
            onEquipItem.Invoke(id);
            return true;
        }

        /// <summary>Empties an area; at once removes the object now, otherwise at the end of the frame.</summary>
        public void UnequipItemAtArea(int area, bool immediate)
        {
            if (area < 0 || area >= equipAreas.Count) return;
            var slot = equipAreas[area];
            if (slot.currentItemId < 0 && slot.equipped == null) return;
            var held = slot.equipped;
            Tell(held, false);
            slot.equipped = null;
            slot.currentItemId = -1;
            if (held != null)
            {
                if (immediate) DestroyImmediate(held);
                else Destroy(held);
            }
            onEquipItem.Invoke(-1);
        }

        public void UnequipAll(bool immediate)
        {
            for (int i = 0; i < equipAreas.Count; i++) UnequipItemAtArea(i, immediate);
        }

        protected override void OnDisable() => UnequipAll(true);

        // the managers learn of a new weapon in the hand here, so they never look it up every frame
        private void Tell(GameObject held, bool on)
        {
            var shooter = GetComponent<ShooterManager>();
            var melee = GetComponent<MeleeManager>();
            var gun = held != null ? held.GetComponentInChildren<ShooterWeapon>(true) : null;
            var blade = held != null ? held.GetComponentInChildren<MeleeWeapon>(true) : null;
            if (shooter != null && gun != null) shooter.SetWeapon(on ? gun : null);
            if (melee != null && blade != null) melee.SetWeapon(on ? blade : null);
        }
    }
}
