using Kavsak.Engine;

namespace Kavsak.Game
{
    public partial class GameManager
    {
        public InventoryPanel inventoryPanel;
        public UnlockedDisplay unlockedDisplay;
        public Fortune fortune;
        /// <summary>Where the menu camera goes for the shop: the character fills the left part, beside the lists.</summary>
        public Vector3 shopCameraPosition = new Vector3(-0.35f, 1.1f, -3.2f);

        public void ShopCamera() { var c = Camera.main; if (c != null) Tween.Move(c.transform, shopCameraPosition, 1f); }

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
