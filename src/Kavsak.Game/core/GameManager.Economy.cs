namespace Kavsak.Game
{
    public partial class GameManager
    {
        public InventoryPanel inventoryPanel;
        public UnlockedDisplay unlockedDisplay;
        public Fortune fortune;

        // equipping rebuilds that category's tiles and the equipped-item icons, and leaves the equip button empty
        partial void AfterEquip(string category)
        {
            if (inventoryPanel == null) return;
            switch (category)
            {
                case "pistols": inventoryPanel.ListRevolvers(); break;
                case "skins": inventoryPanel.ListSkins(); break;
                case "knives": inventoryPanel.ListKnives(); break;
                case "hats": inventoryPanel.ListHats(); break;
            }
            inventoryPanel.SetEquippedItemsIcons();
            inventoryPanel.equipButton.onClick.RemoveAllListeners();
        }
    }
}
