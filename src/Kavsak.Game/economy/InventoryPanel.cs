/*
 * Shows the player's items and the shop catalogue as tiles, one category at a time, and keeps the
 * equipped-item icons up to date. Each List call empties all four tabs, resets the equip button
 * and then builds the chosen category's tiles from the catalogue and the player's attributes. The
 * panel listens to the profile's Changed event, so equipping an item rebuilds its tab without the
 * tile having to call back here. FindManager sets up that subscription and runs at the start of
 * every path that reads the manager, because a tab may be listed early.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>The inventory screen, which is also the shop: four tabs of tiles and one equip button.</summary>
    public class InventoryPanel : MonoBehaviour
    {
        public GameManager gameManager;
        /// <summary>Children 1, 2 and 3 are the labels: equipped, equip, buy.</summary>
        public Button equipButton;
        public Transform revolverContentTransform;
        public Transform skinContentTransform;
        public Transform knifeContentTransform;
        public Transform hatContentTransform;
        /// <summary>Tile for skins, knives and hats.</summary>
        public ShopItemDisplay ItemDisplay;
        /// <summary>Tile for pistols.</summary>
        public ShopItemDisplay ItemDisplayCash;
        /// <summary>Tabs: 0 skins, 1 pistols, 2 knives, 3 hats.</summary>
        public Button[] upsideButtons = new Button[0];
        public Image currentRevolverIcon, currentSkinIcon, currentKnifeIcon, currentRifleIcon, currentHatIcon;

        private GameManager listeningTo;

        protected override void Awake() => FindManager();

        protected override void Start()
        {
            SetEquippedItemsIcons();
        }

        protected override void OnDestroy()
        {
            // The event holds a reference to this panel, so without this step a later profile
            // change would still call into the destroyed panel.
            if (listeningTo != null && listeningTo.Profile != null) listeningTo.Profile.Changed -= AfterChange;
            listeningTo = null;
        }

        // the currency bar lists a tab as it shows the screen, before the screen's first frame
        private void FindManager()
        {
            if (gameManager == null) gameManager = GameManager.Find();
            // Already listening to this manager means nothing to do, which keeps repeated calls
            // from subscribing twice and handling each change twice. With no profile yet,
            // listeningTo stays as it was, so the next call tries again.
            if (gameManager == listeningTo || gameManager == null || gameManager.Profile == null) return;
            // When the manager has been replaced, the old subscription goes first, so that one
            // panel follows one profile.
            if (listeningTo != null && listeningTo.Profile != null) listeningTo.Profile.Changed -= AfterChange;
            gameManager.Profile.Changed += AfterChange;
            listeningTo = gameManager;
        }

        // equipping rebuilds that category's tiles and the equipped-item icons and leaves the equip button empty;
        // owning an item redraws the icons
        private void AfterChange(ProfileChange c)
        {
            if (c.equipped)
            {
                List(c.category);
                SetEquippedItemsIcons();
                // For the four tabbed categories ClearList has already done this. An equipped
                // rifle has no case in List, so here is where the button loses its old listeners.
                equipButton.onClick.RemoveAllListeners();
            }
            else if (c.owned) SetEquippedItemsIcons();
        }

        public void SetEquippedItemsIcons()
        {
            // Start or an event can lead here, so the manager is looked up before its attributes
            // are read.
            FindManager();
            var p = gameManager.playerAttributes;
            SetIcon(currentRevolverIcon, gameManager.pistols, p.currentPistolID);
            SetIcon(currentSkinIcon, gameManager.skins, p.currentSkinID);
            SetIcon(currentKnifeIcon, gameManager.knives, p.currentKnifeID);
            SetIcon(currentRifleIcon, gameManager.rifles, p.currentRifleID);
            SetIcon(currentHatIcon, gameManager.hats, p.currentHatID);
        }

        internal static Image ImageOf(Button b) => b.GetComponent<Image>();

        /// <summary>The pressed-state sprite is a tab's normal look, the selected-state sprite its chosen look.</summary>
        private static void TabLook(Button tab, bool chosen)
        {
            var image = ImageOf(tab);
            if (image != null) image.sprite = chosen ? tab.spriteState.selectedSprite : tab.spriteState.pressedSprite;
        }

        /// <summary>
        /// The ID is used as a position in the catalogue, so items must be stored in ID order from
        /// 0; an ID outside the list throws. An unassigned image is skipped before the catalogue is
        /// touched.
        /// </summary>
        private static void SetIcon(Image image, List<ShopItem> catalogue, int id)
        {
            if (image != null) image.sprite = catalogue[id].itemIcon;
        }

        /// <summary>
        /// Puts the screen into its neutral state: the button is disabled with the equipped label
        /// showing, no tab is chosen and all four lists are empty. The label children are found by
        /// position, so reordering them under the button breaks this.
        /// </summary>
        public void ClearList()
        {
            equipButton.interactable = false;
            ImageOf(equipButton).color = ShopColors.Equipped;
            var t = equipButton.transform;
            t.GetChild(1).gameObject.SetActive(true);
            t.GetChild(2).gameObject.SetActive(false);
            t.GetChild(3).gameObject.SetActive(false);
            equipButton.onClick.RemoveAllListeners();

            foreach (var tab in upsideButtons) TabLook(tab, false);

            // All four lists are emptied, not just the visible one, so tiles from the previous tab
            // cannot remain. Counting down keeps the remaining indexes valid even if a child
            // leaves its parent at once.
            foreach (var list in new[] { revolverContentTransform, skinContentTransform, knifeContentTransform, hatContentTransform })
                for (int i = list.childCount - 1; i >= 0; i--) Destroy(list.GetChild(i).gameObject);
        }

        public void ListRevolvers() => List(ItemCategory.Revolver);
        public void ListSkins() => List(ItemCategory.Skin);
        public void ListKnives() => List(ItemCategory.Knife);
        public void ListHats() => List(ItemCategory.Hat);

        /// <summary>Fills the tab of a category with its tiles (rifles have no tab).</summary>
        public void List(ItemCategory category)
        {
            switch (category)
            {
                case ItemCategory.Revolver: List(category, 1, revolverContentTransform, ItemDisplayCash); break;
                case ItemCategory.Skin: List(category, 0, skinContentTransform, ItemDisplay); break;
                case ItemCategory.Knife: List(category, 2, knifeContentTransform, ItemDisplay); break;
                case ItemCategory.Hat: List(category, 3, hatContentTransform, ItemDisplay); break;
            }
        }

        /// <summary>
        /// ClearList has to run before the tab is marked and the tiles are added, since it resets
        /// every tab's look and destroys whatever the lists hold.
        /// </summary>
        private void List(ItemCategory category, int tabIndex, Transform content, ShopItemDisplay template)
        {
            FindManager();
            ClearList();
            var tab = upsideButtons[tabIndex];
            TabLook(tab, true);

            var p = gameManager.playerAttributes;
            int equipped = ItemCategories.Equipped(p, category);
            var owned = ItemCategories.Owned(p, category);
            foreach (var item in ItemCategories.Catalogue(gameManager, category))
            {
                var tile = Instantiate(template, content);
                tile.gameObject.name = "Item" + item.itemID; // scripts click tiles by path
                // The copy is switched on explicitly, so a template that is kept inactive in the
                // scene still gives visible tiles.
                tile.gameObject.SetActive(true);
                tile.itemNameText.text = item.itemName;
                tile.itemID = item.itemID;
                tile.itemIcon.sprite = item.itemIcon;
                tile.revolver = category == ItemCategory.Revolver;
                tile.skin = category == ItemCategory.Skin;
                tile.knife = category == ItemCategory.Knife;
                tile.hat = category == ItemCategory.Hat;
                tile.priceText.text = item.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (tile.itemPropertyText != null)
                    tile.itemPropertyText.text = category switch
                    {
                        ItemCategory.Revolver => "ATTACK:+" + item.propertyValue,
                        ItemCategory.Skin => "HP:+" + item.propertyValue,
                        _ => "",
                    };
                if (item.itemID == equipped) ImageOf(tile.GetComponent<Button>()).color = ShopColors.Equipped;
                // A skin with a fortune price that is not yet owned shows the wheel label in place
                // of the price written above. Once owned, the same skin fails this test and is
                // listed with its ordinary price, as is a skin whose fortunePrice is 0.
                if (category == ItemCategory.Skin && item.fortunePrice > 0 && !owned.Contains(item.itemID))
                {
                    tile.isFortuneItem = true;
                    tile.priceText.text = GameLanguage.Pick("Çark", "Fortune");
                }
            }
        }
    }
}
