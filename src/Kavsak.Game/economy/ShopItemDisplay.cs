/*
 * Drives one shop tile and the equip button that tiles share through the inventory panel. Awake
 * finds the game manager and that button, and Start hooks the tile's click and sets its first
 * look. A click runs OnClickShopDisplay, which rebinds the shared button to equip, buy or open the
 * fortune panel, and then Preview, which shows the item on the menu character. Buy charges through
 * the profile and runs OnClickShopDisplay again, so the button follows the new ownership.
 * Ownership is read from the player's attributes each time and not stored here.
 */
using System.Globalization;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Player;

namespace Kavsak.Game.Economy
{
    /// <summary>One shop tile: shows an item, previews it on the menu character and sets up the equip button.</summary>
    public class ShopItemDisplay : MonoBehaviour
    {
        [System.NonSerialized] public GameManager gameManager;
        [System.NonSerialized] public Button equipButton;
        public int itemID;
        public Text itemNameText;
        public Text itemPropertyText;
        public Text priceText;
        public Image itemIcon;
        public GameObject equippedImage;
        public Sprite selectableSprite;
        public Sprite buyableSprite;
        public bool isFortuneItem;
        /// <summary>
        /// Set one flag per tile: Category tests them in a fixed order and takes the first that is
        /// true.
        /// </summary>
        public bool revolver, skin, knife, rifle, hat;

        /// <summary>
        /// With revolver and skin both true the result is Revolver; with no flag set it is Hat, so
        /// the hat flag itself is not read here.
        /// </summary>
        public ItemCategory Category =>
            revolver ? ItemCategory.Revolver : skin ? ItemCategory.Skin : knife ? ItemCategory.Knife : rifle ? ItemCategory.Rifle : ItemCategory.Hat;

        /// <summary>
        /// Without a game manager both Owned and Equipped are false, so the tile then reads as an
        /// item still to be bought.
        /// </summary>
        [DumpRead] public bool Owned => gameManager != null && ItemCategories.Owned(gameManager.playerAttributes, Category).Contains(itemID);
        [DumpRead] public bool Equipped => gameManager != null && ItemCategories.Equipped(gameManager.playerAttributes, Category) == itemID;

        protected override void Awake()
        {
            gameManager = GameManager.Find();
            // Each step is checked for null; if the panel is missing, equipButton stays unset.
            var panel = gameManager != null && gameManager.inventoryPanel != null ? gameManager.inventoryPanel.GetComponent<InventoryPanel>() : null;
            if (panel != null) equipButton = panel.equipButton;
        }

        protected override void Start()
        {
            var button = GetComponent<Button>();
            // The button is set up before the preview runs, in the order the listeners are added.
            button.onClick.AddListener(OnClickShopDisplay);
            button.onClick.AddListener(Preview);
            if (!Owned) GetComponent<Image>().sprite = buyableSprite;
            else if (Equipped && equippedImage != null) equippedImage.SetActive(true);
        }

        private void Preview()
        {
            var player = gameManager.player != null ? gameManager.player.GetComponent<PlayerManager>() : null;
            if (player == null) return;
            switch (Category)
            {
                case ItemCategory.Revolver: player.ShowRevolver(itemID); break;
                case ItemCategory.Skin: player.ShowSkin(itemID); break;
                case ItemCategory.Knife: player.ShowKnife(itemID); break;
                case ItemCategory.Hat: player.ShowHat(itemID); break;
            }
        }

        public void OnClickShopDisplay()
        {
            // The button still holds the action of the tile clicked before; without this, one
            // press would also equip or buy that earlier item.
            equipButton.onClick.RemoveAllListeners();
            if (Owned && Equipped)
            {
                InventoryPanel.ImageOf(equipButton).color = ShopColors.Equipped;
                EquipButtonText(1);
                equipButton.interactable = false;
            }
            else if (Owned)
            {
                InventoryPanel.ImageOf(equipButton).color = ShopColors.Equip;
                EquipButtonText(2);
                // The listener keeps these copies, so a later press equips the item that was
                // chosen here even if the tile's fields change.
                int id = itemID;
                var gm = gameManager;
                var category = Category;
                equipButton.onClick.AddListener(() => gm.Equip(category, id));
                equipButton.interactable = true;
                GetComponent<Image>().sprite = selectableSprite;
            }
            else
            {
                InventoryPanel.ImageOf(equipButton).color = ShopColors.Buy;
                EquipButtonText(3);
                equipButton.interactable = true;
                // A fortune skin is won rather than bought: its button opens the fortune panel for
                // this id and the price text is not read.
                if (skin && isFortuneItem)
                {
                    int id = itemID;
                    var fortune = gameManager.fortune != null ? gameManager.fortune.GetComponent<Fortune>() : null;
                    equipButton.onClick.AddListener(() => fortune.SetFortunePanel(id));
                }
                else if (int.TryParse(priceText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price))
                    equipButton.onClick.AddListener(() => Buy(price));
                else
                    Debug.LogError("Shop tile " + itemID + " has no price: '" + priceText.text + "'");
            }
        }

        /// <summary>Shows the equip button's label 1, 2 or 3; any other index hides them all.</summary>
        public void EquipButtonText(int textIndex)
        {
            var t = equipButton.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                // Children without a Text, such as an icon, keep their state.
                var child = t.GetChild(i);
                if (child.GetComponent<Text>() != null) child.gameObject.SetActive(false);
            }
            // The index counts all the button's children, not just the labels: 1 is the second
            // child, so label 3 needs at least four children.
            if (textIndex >= 1 && textIndex <= 3) t.GetChild(textIndex).gameObject.SetActive(true);
        }

        public void Buy(int Price)
        {
            // The price may use up the whole balance: with 500 money a price of 500 passes and 501
            // opens the panel.
            if (gameManager.playerAttributes.money < Price)
            {
                if (gameManager.notEnoughGoldPanel != null) gameManager.notEnoughGoldPanel.SetActive(true);
                Debug.Log("Yeterli Para yok");
                return;
            }
            // an owned item is never charged twice; the owned lists hold no duplicates
            if (Owned) { OnClickShopDisplay(); return; }
            // the currency bar and the equipped-item icons follow the profile's change
            gameManager.Profile.Buy(Category, itemID, Price);
            equipButton.onClick.RemoveAllListeners();
            OnClickShopDisplay();
        }
    }
}
