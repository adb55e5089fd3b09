using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>
    /// The fortune wheel for one fortune-only skin: a board of prize tiles (tile 0 is the skin), spins paid in gold,
    /// a highlight that slows down and lands on the prize drawn when the spin began.
    /// </summary>
    public class Fortune : MonoBehaviour
    {
        public GameManager gameManager;
        /// <summary>One preview model per skin, in skin ID order.</summary>
        public Transform viewTransform;
        /// <summary>The prize tiles in order; child 0 is the skin.</summary>
        public Transform rewardDisplaysTransform;
        [System.NonSerialized] public List<GameObject> rewardList = new List<GameObject>();
        /// <summary>The highlight delay in seconds; the first spin starts from this, every later one from 0.1.</summary>
        public float rewardPassSpeed = 0.25f;
        public Text remainingRewardsText;
        public Text priceText;
        public Image bigRewardIcon;
        /// <summary>Locked during a spin; the first (the spin button) stays locked once the skin is won.</summary>
        public Button[] lockButtons = new Button[0];

        public const int SkinChancePercent = 6;
        public const float SlowestDelay = 0.6f;
        public const float DelayStep = 0.025f;
        public const float LaterSpinDelay = 0.1f;
        private static readonly Color Highlight = new Color(0f, 144f / 255f, 1f, 1f);

        private int heroIndex;
        private int remainingRewardIndex;
        private int passedRewardIndex;
        private int rewardIndex;
        private int earnedRewardIndex;

        [DumpRead] public int HeroIndex => heroIndex;
        [DumpRead] public int RemainingSpins => remainingRewardIndex;
        [DumpRead] public int HighlightedTile => rewardIndex;
        [DumpRead] public int PrizeTile => earnedRewardIndex;
        [DumpRead] public bool Spinning => IsInvoking(nameof(RewardPass));
        [DumpRead] public int TilesInPlay => rewardList.Count;

        protected override void Awake() => FindManager();

        // the panel can be called before it is first shown, when its Awake has not run yet
        private void FindManager()
        {
            if (gameManager == null) gameManager = GameManager.Find();
        }

        public void SetRewardList()
        {
            FindManager();
            SetLocks(true, 0);
            rewardList.Clear();
            for (int i = 0; i < rewardDisplaysTransform.childCount; i++)
            {
                var tile = rewardDisplaysTransform.GetChild(i).gameObject;
                rewardList.Add(tile);
                Tint(tile, Color.grey);
            }
            remainingRewardIndex = rewardList.Count - 1;
            remainingRewardsText.text = EconomyTexts.FortuneRemaining(remainingRewardIndex);
        }

        public void SetFortunePanel(int heroID)
        {
            FindManager();
            SetRewardList();
            heroIndex = heroID;
            gameObject.SetActive(true);
            var skin = gameManager.skins[heroID];
            priceText.text = skin.fortunePrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bigRewardIcon.sprite = skin.itemIcon;
            // the player should see what the wheel is for
            if (viewTransform != null && heroID < viewTransform.childCount)
            {
                Show3DPreview(heroID);
                // the preview model stands where the menu character does
                if (gameManager.player != null) gameManager.player.SetActive(false);
            }
        }

        public void Show3DPreview(int heroID)
        {
            for (int i = 0; i < viewTransform.childCount; i++)
            {
                var child = viewTransform.GetChild(i);
                child.localRotation = Quaternion.Euler(0f, 5f, 0f);
                child.gameObject.SetActive(false);
            }
            viewTransform.GetChild(heroID).gameObject.SetActive(true);
        }

        public void BackMenu()
        {
            gameObject.SetActive(false);
            if (viewTransform != null)
                for (int i = 0; i < viewTransform.childCount; i++) viewTransform.GetChild(i).gameObject.SetActive(false);
            // the preview may have dressed the menu character in the wheel's skin
            FindManager();
            if (gameManager != null && gameManager.player != null)
            {
                gameManager.player.SetActive(true);
                gameManager.ResetCharacterView();
            }
        }

        public void TryFortune()
        {
            FindManager();
            // the locked buttons keep this from running twice; a scripted or repeated call must not either
            if (Spinning || IsInvoking(nameof(SetRewardList)) || remainingRewardIndex <= 0 || rewardList.Count < 2) return;
            int price = gameManager.skins[heroIndex].fortunePrice;
            if (gameManager.playerAttributes.gold < price)
            {
                if (gameManager.notEnoughGoldPanel != null) gameManager.notEnoughGoldPanel.SetActive(true);
                Debug.Log("Yeterli gold yok. Markete git.");
                return;
            }
            SetLocks(false, 0);
            earnedRewardIndex = Random.Range(0, 100) < SkinChancePercent ? 0 : Random.Range(1, rewardList.Count);
            RewardPass();
            remainingRewardIndex--;
            remainingRewardsText.text = EconomyTexts.FortuneRemaining(remainingRewardIndex);
            // saved at once, so leaving during the spin does not give the gold back
            gameManager.Profile.Spend(Currency.Gold, price);
        }

        public void RewardPass()
        {
            if (rewardList.Count > 1)
            {
                int next;
                do next = Random.Range(0, rewardList.Count); while (next == passedRewardIndex);
                rewardIndex = next;
            }
            else rewardIndex = 0;
            RewardShow();
        }

        public void RewardShow()
        {
            passedRewardIndex = rewardIndex;
            rewardPassSpeed += DelayStep;
            if (rewardPassSpeed <= SlowestDelay)
            {
                Invoke(nameof(RewardPass), rewardPassSpeed);
                foreach (var tile in rewardList) Tint(tile, Color.grey);
                Tint(rewardList[rewardIndex], Highlight);
                return;
            }

            foreach (var tile in rewardList) Tint(tile, Color.grey);
            var won = rewardList[earnedRewardIndex];
            Tint(won, Color.red);
            rewardPassSpeed = LaterSpinDelay;

            if (earnedRewardIndex != 0)
            {
                GrantTile(won.name);
                rewardList.RemoveAt(earnedRewardIndex); // it stays on the board, red
                if (remainingRewardIndex <= 0) Invoke(nameof(SetRewardList), 3f);
                else SetLocks(true, 0);
                return;
            }

            gameManager.Profile.GiveItem(ItemCategory.Skin, heroIndex);
            priceText.text = "Unlocked";
            SetLocks(true, 1);
            var unlocked = gameManager.unlockedDisplay != null ? gameManager.unlockedDisplay.GetComponent<UnlockedDisplay>() : null;
            if (unlocked != null) unlocked.HeroUnlocked(heroIndex);
        }

        private void GrantTile(string tileName)
        {
            switch (tileName)
            {
                case "chestReward": gameManager.GiveChest(1); break;
                case "legendCoin": gameManager.GiveMoney(100); break;
                case "diamond": gameManager.GiveGold(20); break;
                // any other tile grants nothing; the spin's gold was saved when it was paid
            }
        }

        private void SetLocks(bool interactable, int from)
        {
            for (int i = from; i < lockButtons.Length; i++) lockButtons[i].interactable = interactable;
        }

        private static void Tint(GameObject tile, Color c)
        {
            var image = tile.GetComponent<Image>();
            if (image != null) image.color = c;
        }
    }
}
