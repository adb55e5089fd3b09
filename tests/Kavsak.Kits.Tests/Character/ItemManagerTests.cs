/*
 * Checks how an item manager stores items and puts a weapon into the player's hand. Each test
 * starts from Make, which opens a headless host, builds a player and registers a single pistol
 * definition. The test then adds items by reference and reads back the stored amount, the object
 * held at area 0 and, for the pistol, the weapon of the shooter manager on the same player.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    public class ItemManagerTests
    {
        private static ItemManager Make(out GameObject pistolTemplate)
        {
            GameHost.Headless();
            pistolTemplate = new GameObject("Pistol");
            // The weapon is added first and the template switched off after it, so the template
            // itself never counts as a gun in the world; the equipped object is expected to be
            // active all the same.
            pistolTemplate.AddComponent<ShooterWeapon>();
            pistolTemplate.SetActive(false);
            var player = new GameObject("Player");
            player.AddComponent<ShooterManager>();
            var items = player.AddComponent<ItemManager>();
            items.itemList.Add(new ItemDefinition { id = ItemManager.PistolId, name = "Pistol", prefab = pistolTemplate });
            return items;
        }

        [Fact]
        public void Auto_equip_puts_the_gun_in_the_hand_and_unequip_takes_it_away_at_once()
        {
            var items = Make(out _);
            var shooter = items.GetComponent<ShooterManager>();
            // An amount of 0 still has to store one pistol, as the next check shows.
            items.AddItem(new ItemReference(ItemManager.PistolId) { amount = 0, autoEquip = true });
            Assert.Equal(1, items.Amount(ItemManager.PistolId));
            Assert.Equal(ItemManager.PistolId, items.ItemIdAt(0));
            Assert.NotNull(shooter.rWeapon);
            Assert.True(items.EquippedAt(0).activeInHierarchy);
            // Kept in a variable before unequipping, because the area no longer leads to the
            // object afterwards. An engine object converts to false once destroyed, which is what
            // the last check on it relies on.
            var held = items.EquippedAt(0);
            items.UnequipItemAtArea(0, true);
            Assert.Null(shooter.rWeapon);
            Assert.False(held);
            Assert.Equal(-1, items.ItemIdAt(0));
        }

        [Fact]
        public void Without_auto_equip_the_item_is_only_kept_and_unknown_ids_are_refused()
        {
            var items = Make(out _);
            items.AddItem(new ItemReference(ItemManager.PistolId) { amount = 3 });
            // Id 99 has no entry in itemList, so the item is dropped even though autoEquip is set.
            items.AddItem(new ItemReference(99) { autoEquip = true });
            Assert.Equal(3, items.Amount(ItemManager.PistolId));
            Assert.Equal(0, items.Amount(99));
            Assert.Null(items.EquippedAt(0));
        }

        [Fact]
        public void A_disabled_manager_empties_the_hands_and_refuses_to_equip()
        {
            var items = Make(out _);
            items.AddItem(new ItemReference(ItemManager.PistolId) { autoEquip = true });
            // No frame is run after this, so the hand must be emptied by the disabling itself.
            items.enabled = false;
            Assert.Null(items.EquippedAt(0));
            Assert.False(items.EquipItem(ItemManager.PistolId, 0));
        }
    }
}
