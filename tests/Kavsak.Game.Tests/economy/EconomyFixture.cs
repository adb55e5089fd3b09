/*
 * Builds a small economy in code, so tests can check prices, chests and the wheel without
 * depending on the shipped scenes. The constructor starts a headless run and fills a GameManager
 * with a profile and catalogues; WithInventory, WithChests and WithFortune each add one screen,
 * wire its fields and return the fixture for chaining. Tests then drive the screens through the
 * public fields, step time through Host and compare Profile in memory with Saved on disk.
 * Disposing the fixture ends the run.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Economy;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests.Economy
{
    /// <summary>A headless menu with a game manager, small catalogues and the economy screens built in code.</summary>
    public sealed class EconomyFixture : IDisposable
    {
        private readonly HeadlessRun run;
        public GameHost Host => run.Host;
        public string Dir => run.DataDir;
        public readonly GameManager Gm;
        public readonly GameObject NotEnough;
        /// <summary>
        /// This field and the three below stay null until the matching With method has been called;
        /// WithFortune sets both Fortune and Unlocked.
        /// </summary>
        public InventoryPanel Inventory;
        public ChestInventoryPanel Chests;
        public Fortune Fortune;
        public UnlockedDisplay Unlocked;

        /// <summary>
        /// Looked up through the manager on each use, so it still gives the current profile if the
        /// manager is handed another object.
        /// </summary>
        public PlayerAttributes Profile => Gm.playerAttributes;

        public EconomyFixture(int seed = 1)
        {
            // Comes first because the PlayerPrefs call and the GameObject constructors below take
            // no host and rely on a run being there.
            run = new HeadlessRun(seed);
            PlayerPrefs.SetInt("LoginCount", 1); // a later run: no first-run save over our profile
            var go = new GameObject("GameManager");
            Gm = go.AddComponent<GameManager>();
            // The purse is kept small on purpose of arithmetic: 100 money buys two pistols at 50
            // or one skin at 80, and 10 gold pays for two spins at 5. Item 0 of each kind is
            // already owned, so items from 1 upwards are the ones left to acquire.
            Gm.playerAttributes = new PlayerAttributes
            {
                money = 100, gold = 10,
                passedLevels = { new LevelAttributes { levelID = 0 } },
                acquiredPistols = { 0 }, acquiredSkins = { 0 }, acquiredKnives = { 0 }, acquiredRifles = { 0 }, acquiredHats = { 0 },
            };
            // Prices and stats differ from kind to kind but are equal within a kind, so a value
            // seen on a screen shows which catalogue it came from.
            Gm.pistols = Items("Pistol", 3, price: 50, stat: 5);
            Gm.skins = Items("Skin", 3, price: 80, stat: 100);
            Gm.skins[2].fortunePrice = 5; // won on the wheel only
            Gm.knives = Items("Knife", 2, price: 30, stat: 3);
            Gm.rifles = Items("Rifle", 1, price: 0, stat: 0);
            Gm.hats = Items("Hat", 3, price: 20, stat: 7);
            // A chest's position in this list is its type ID in playerChests, so the order must
            // stay: 0 Wooden, 1 Golden, 2 Inert. Wooden and Golden have a single prize each, which
            // makes the kind of reward certain and leaves just the amount to vary.
            Gm.chests = new List<Chest>
            {
                new Chest { chestName = "Wooden", openAmount = 2, prizesAvailable = { new ChestReward { rewardType = ChestReward.RewardTypes.Money, reward = 100 } } },
                new Chest { chestName = "Golden", openAmount = 3, prizesAvailable = { new ChestReward { rewardType = ChestReward.RewardTypes.Gold, reward = 10 } } },
                new Chest { chestName = "Inert", openAmount = 2, prizesAvailable =
                    { new ChestReward { rewardType = ChestReward.RewardTypes.RandomHero, reward = 50 }, new ChestReward { rewardType = ChestReward.RewardTypes.RandomHeroSkin, reward = 50 },
                      new ChestReward { rewardType = ChestReward.RewardTypes.HeroExp, reward = 50 }, new ChestReward { rewardType = ChestReward.RewardTypes.Hero, reward = 50 } } },
            };
            Gm.loadingIcon = new GameObject("LoadingIcon");
            // Starts hidden, so a test that sees it active knows that a refresh switched it on.
            Gm.loadingIcon.SetActive(false);
            Gm.moneyIcon = new GameObject("MoneyIcon").AddComponent<Image>();
            Gm.moneyIcon.sprite = new Sprite { name = "coin" };
            Gm.goldIcon = new GameObject("GoldIcon").AddComponent<Image>();
            Gm.goldIcon.sprite = new Sprite { name = "gold" };
            NotEnough = new GameObject("NotEnough");
            NotEnough.SetActive(false);
            // The same object is held in NotEnough, which lets a test see whether the manager's
            // panel was opened.
            Gm.notEnoughGoldPanel = NotEnough;
        }

        /// <summary>
        /// Makes the ID equal to the list position, which code that indexes a catalogue by ID
        /// depends on. Items("Pistol", 3, 50, 5) gives Pistol0 to Pistol2 with IDs 0 to 2, and each
        /// icon's sprite carries its item's name so that it can be recognised.
        /// </summary>
        private static List<ShopItem> Items(string name, int n, int price, int stat) =>
            Enumerable.Range(0, n).Select(i => new ShopItem { itemName = name + i, itemID = i, price = price, propertyValue = stat, itemIcon = new Sprite { name = name + i } }).ToList();

        /// <summary>
        /// Passing false to SetParent keeps the local placement instead of adjusting it to hold the
        /// world position.
        /// </summary>
        public static Text Label(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go.AddComponent<Text>();
        }

        /// <summary>
        /// A null parent is allowed and leaves the button at the root of the scene.
        /// </summary>
        public static Button MakeButton(string name, Transform parent)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }

        /// <summary>
        /// An empty container for the tiles, cards or models that a screen keeps as children.
        /// </summary>
        private static Transform Node(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go.transform;
        }

        /// <summary>
        /// Adds the shop screen and registers it with the manager. Call it before the host is
        /// stepped for the shop, since the panel's fields are filled in one after another here.
        /// </summary>
        public EconomyFixture WithInventory()
        {
            var screen = new GameObject("Inventory");
            Inventory = screen.AddComponent<InventoryPanel>();
            Inventory.gameManager = Gm;
            Gm.inventoryPanel = Inventory.gameObject;
            // The button's children end up as Icon 0, Equipped 1, EquipIt 2 and BuyIt 3. Keep this
            // order and these names when changing it, as a lookup by either would otherwise find
            // the wrong label.
            var equip = MakeButton("Equip", screen.transform);
            new GameObject("Icon").transform.SetParent(equip.transform, false);
            Label("Equipped", equip.transform).text = "EQUIPPED";
            Label("EquipIt", equip.transform).text = "EQUIP";
            Label("BuyIt", equip.transform).text = "BUY";
            Inventory.equipButton = equip;
            // Four tabs for the four lists below: pistols, skins, knives and hats. Rifles have an
            // icon for the current one but no list or tab.
            Inventory.upsideButtons = Enumerable.Range(0, 4).Select(i => MakeButton("Tab" + i, screen.transform)).ToArray();
            Inventory.revolverContentTransform = Node("Pistols", screen.transform);
            Inventory.skinContentTransform = Node("Skins", screen.transform);
            Inventory.knifeContentTransform = Node("Knives", screen.transform);
            Inventory.hatContentTransform = Node("Hats", screen.transform);
            Inventory.ItemDisplay = Tile("Tile", screen.transform);
            Inventory.ItemDisplayCash = Tile("CashTile", screen.transform);
            Inventory.currentRevolverIcon = new GameObject("CurPistol").AddComponent<Image>();
            Inventory.currentSkinIcon = new GameObject("CurSkin").AddComponent<Image>();
            Inventory.currentKnifeIcon = new GameObject("CurKnife").AddComponent<Image>();
            Inventory.currentRifleIcon = new GameObject("CurRifle").AddComponent<Image>();
            Inventory.currentHatIcon = new GameObject("CurHat").AddComponent<Image>();
            return this;
        }

        /// <summary>
        /// Builds a shop tile to serve as a pattern. It is switched off before the ShopItemDisplay
        /// is added, so the component does not wake while its fields are still empty and the
        /// pattern itself does not show on the screen.
        /// </summary>
        private static ShopItemDisplay Tile(string name, Transform parent)
        {
            var b = MakeButton(name, parent);
            b.gameObject.SetActive(false);
            var t = b.gameObject.AddComponent<ShopItemDisplay>();
            t.itemNameText = Label("Name", b.transform);
            t.itemPropertyText = Label("Stat", b.transform);
            // A recognisable text, so a stat label that was left alone can be told from one that
            // was written or cleared.
            t.itemPropertyText.text = "authored";
            t.priceText = Label("Price", b.transform);
            var icon = new GameObject("Icon");
            icon.transform.SetParent(b.transform, false);
            t.itemIcon = icon.AddComponent<Image>();
            t.equippedImage = new GameObject("Equipped");
            t.equippedImage.transform.SetParent(b.transform, false);
            t.equippedImage.SetActive(false);
            t.buyableSprite = new Sprite { name = "buyable" };
            t.selectableSprite = new Sprite { name = "selectable" };
            return t;
        }

        /// <summary>
        /// Adds the chest screen: a list with its tile pattern, the pop-up with its texts and
        /// image, and a row of reward cards with their own pattern.
        /// </summary>
        public EconomyFixture WithChests()
        {
            var screen = new GameObject("ChestScreen");
            Chests = screen.AddComponent<ChestInventoryPanel>();
            Chests.chestContentTransform = Node("ChestList", screen.transform);
            var tile = MakeButton("ChestTile", screen.transform);
            // Hidden like the shop tile, because this is the pattern. It hangs under the screen
            // and not under ChestList, so counting the children of that list gives the owned
            // chests alone.
            tile.gameObject.SetActive(false);
            var display = tile.gameObject.AddComponent<ItemDisplay>();
            display.itemName = Label("Name", tile.transform);
            display.amountText = Label("Amount", tile.transform);
            display.itemIcon = new GameObject("Icon").AddComponent<Image>();
            display.itemIcon.transform.SetParent(tile.transform, false);
            Chests.chestDisplay = display;
            Chests.ChestOpenPopUp = MakeButton("PopUp", screen.transform);
            Chests.ChestOpenPopUp.gameObject.SetActive(false);
            Chests.rewardNameText = Label("RewardName", screen.transform);
            Chests.remainingRewardsText = Label("Remaining", screen.transform);
            Chests.rewardImage = new GameObject("RewardImage").AddComponent<Image>();
            // Starts empty and gains one child per prize drawn. The card pattern below is parented
            // to the screen so that it does not add to that count.
            Chests.rewardsContentTransform = Node("Cards", screen.transform);
            var card = new GameObject("Card");
            card.transform.SetParent(screen.transform, false);
            card.SetActive(false);
            var rc = card.AddComponent<RewardCardDisplay>();
            rc.rewardText = Label("Text", card.transform);
            rc.rewardIcon = new GameObject("Icon").AddComponent<Image>();
            rc.rewardIcon.transform.SetParent(card.transform, false);
            Chests.rewardCardDisplay = rc;
            Chests.youGotPanel = new GameObject("YouGot");
            Chests.youGotPanel.SetActive(false);
            return this;
        }

        /// <summary>A wheel whose tiles carry the given names; tile 0 is the skin.</summary>
        public EconomyFixture WithFortune(params string[] tileNames)
        {
            var panel = new GameObject("Fortune");
            // Hidden before the component is added, so the board, the models and the labels can be
            // put in place before anything in Fortune runs.
            panel.SetActive(false);
            Fortune = panel.AddComponent<Fortune>();
            Fortune.gameManager = Gm; // Awake waits for the panel's first showing
            Gm.fortune = Fortune.gameObject;
            Fortune.rewardDisplaysTransform = Node("Board", panel.transform);
            // Children follow the order of the arguments, so the first name becomes tile 0. With
            // no names the board is left empty.
            foreach (var n in tileNames) { var t = new GameObject(n); t.transform.SetParent(Fortune.rewardDisplaysTransform, false); t.AddComponent<Image>(); }
            Fortune.viewTransform = Node("View", panel.transform);
            // One model per skin, with child i standing for skin i; with the catalogue above that
            // gives Model0 to Model2.
            for (int i = 0; i < Gm.skins.Count; i++) Node("Model" + i, Fortune.viewTransform);
            Fortune.remainingRewardsText = Label("Spins", panel.transform);
            Fortune.priceText = Label("Price", panel.transform);
            Fortune.bigRewardIcon = new GameObject("Big").AddComponent<Image>();
            Fortune.lockButtons = new[] { MakeButton("Spin", panel.transform), MakeButton("Back", panel.transform) };

            var up = new GameObject("Unlocked");
            // Hidden for the same reason as the wheel: its manager, avatars and name label are set
            // before it is first shown.
            up.SetActive(false);
            Unlocked = up.AddComponent<UnlockedDisplay>();
            Unlocked.gameManager = Gm;
            Unlocked.heroAvatar = new GameObject("Avatar").AddComponent<Image>();
            Unlocked.backHeroAvatar = new GameObject("BackAvatar").AddComponent<Image>();
            Unlocked.heroName = Label("Name", up.transform);
            Gm.unlockedDisplay = Unlocked.gameObject;
            return this;
        }

        /// <summary>The profile as the save file holds it now.</summary>
        public PlayerAttributes Saved() => XmlManager.Decode(File.ReadAllBytes(XmlManager.FilePath), GameSettings.Current.SaveKey);

        /// <summary>
        /// Compares the whole message, so a part of a line does not count as a match.
        /// </summary>
        public bool Logged(string line) => Host.World.Log.Lines.Any(l => l.Message == line);

        /// <summary>
        /// Invoking onClick directly would run the listeners of a disabled button as well; the
        /// check makes such a click do nothing, as it would for a player. It does not step the
        /// host, so delayed effects need a step from the test.
        /// </summary>
        public static void Click(Button b)
        {
            if (b.interactable) b.onClick.Invoke();
        }

        public void Dispose() => run.Dispose();
    }
}
