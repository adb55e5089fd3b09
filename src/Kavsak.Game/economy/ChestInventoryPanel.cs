/*
 * Lists the player's unopened chests and pays out their prizes. RefreshChestContent empties the
 * screen and half a second later SetChestContent builds one tile per chest. Tapping a tile runs
 * ShowChest, which takes the chest from the profile and binds the pop-up button to OpenChest; each
 * tap there draws one prize until none remain, and the next shows the summary. The methods share
 * the count of prizes left and the won totals, which ShowChest sets for each chest. A chest is
 * identified by its type, an index into gameManager.chests.
 */
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>The chest screen: the unopened chests as tiles, and the pop-up that draws their prizes one tap at a time.</summary>
    public class ChestInventoryPanel : MonoBehaviour
    {
        public GameManager gameManager;
        public Transform chestContentTransform;
        public ItemDisplay chestDisplay;
        public Button ChestOpenPopUp;
        public Text rewardNameText;
        public Text remainingRewardsText;
        public Image rewardImage;
        public Transform rewardsContentTransform;
        public RewardCardDisplay rewardCardDisplay;
        public GameObject youGotPanel;
        /// <summary>Shown while there is no chest: how to earn one.</summary>
        public GameObject emptyHint;
        /// <summary>
        /// A count, not an index: the prizes still to be drawn from the chest in the pop-up.
        /// ShowChest sets it from openAmount.
        /// </summary>
        private int remainingRewardIndex;

        [DumpRead] public int RemainingRewards => remainingRewardIndex;

        protected override void Awake() => FindManager();

        // the panel can be called before it is first shown, when its Awake has not run yet
        private void FindManager()
        {
            if (gameManager == null) gameManager = GameManager.Find();
        }

        public void RefreshChestContent()
        {
            FindManager();
            // Drops the handler of the chest shown before, which was bound to that chest's type.
            ChestOpenPopUp.onClick.RemoveAllListeners();
            ChestOpenPopUp.gameObject.SetActive(false);
            remainingRewardIndex = 0;
            if (emptyHint != null) emptyHint.SetActive(false);
            DestroyChildren(chestContentTransform);
            DestroyChildren(rewardsContentTransform);
            gameManager.loadingIcon.SetActive(true);
            Invoke(nameof(SetChestContent), 0.5f);
        }

        private static void DestroyChildren(Transform t)
        {
            // Counting down keeps the remaining indexes valid even if a child leaves the list as
            // soon as it is destroyed.
            for (int i = t.childCount - 1; i >= 0; i--) Destroy(t.GetChild(i).gameObject);
        }

        /// <summary>
        /// Only adds tiles, so it relies on RefreshChestContent having emptied the container first.
        /// </summary>
        public void SetChestContent()
        {
            FindManager();
            gameManager.loadingIcon.SetActive(false);
            if (emptyHint != null) emptyHint.SetActive(gameManager.playerAttributes.playerChests.Count == 0);
            var chests = gameManager.chests;
            int n = 0;
            foreach (int type in gameManager.playerAttributes.playerChests)
            {
                var chest = chests[type];
                var tile = Instantiate(chestDisplay, chestContentTransform);
                // Numbered by position in the list, not by chest type: two chests of type 2 become
                // Chest0 and Chest1, and both open type 2.
                tile.gameObject.name = "Chest" + n++; // scripts tap tiles by path
                tile.gameObject.SetActive(true);
                tile.itemName.text = chest.chestName;
                tile.itemIcon.sprite = chest.chestIcon;
                tile.amountText.text = chest.openAmount + GameLanguage.Pick(" Ödül", " Prize");
                int chestID = type;
                tile.GetComponent<Button>().onClick.AddListener(() => ShowChest(chestID));
            }
        }

        public void ShowChest(int chestID)
        {
            FindManager();
            // a tile left from before the chest was taken must not open it a second time
            if (!gameManager.Profile.TakeChest(chestID)) return;
            var chest = gameManager.chests[chestID];
            rewardImage.sprite = chest.chestIcon;
            ChestOpenPopUp.gameObject.SetActive(true);
            // Listeners add up, so without this a tap would also run OpenChest for the chest shown
            // earlier.
            ChestOpenPopUp.onClick.RemoveAllListeners();
            ChestOpenPopUp.onClick.AddListener(() => OpenChest(chestID));
            rewardNameText.text = chest.chestName;
            remainingRewardIndex = chest.openAmount;
            wonMoney = wonGold = 0;
            remainingRewardsText.text = EconomyTexts.ChestRemaining(remainingRewardIndex);
        }

        public void OpenChest(int chestID)
        {
            FindManager();
            // The summary takes a tap of its own: a chest with an openAmount of 3 draws on the
            // first three taps and shows the totals on the fourth.
            if (remainingRewardIndex <= 0)
            {
                youGotPanel.SetActive(true);
                // the last card says what the chest gave, not only that it is empty
                var summary = youGotPanel.GetComponentInChildren<Text>();
                if (summary != null) summary.text = EconomyTexts.ChestWon(wonMoney, wonGold);
                return;
            }
            var prizes = gameManager.chests[chestID].prizesAvailable;
            var prize = prizes[Random.Range(0, prizes.Count)];
            // Leaves before the count drops, so a draw that grants nothing uses up no prize and
            // the next tap draws again.
            if (!prize.Grants) return;

            var animator = ChestOpenPopUp.GetComponent<Animator>();
            if (animator != null) animator.SetTrigger("ShowReward");

            // Every reward type other than Money is paid as gold, here and in the icon and text
            // below.
            bool money = prize.rewardType == ChestReward.RewardTypes.Money;
            int amount = Random.Range(1, prize.reward);
            // saved at once, with the chest taken out of the list; the currency bar animates the prize
            gameManager.Profile.Earn(money ? Currency.Money : Currency.Gold, amount);
            // These totals only feed the summary; Earn has already credited the amount.
            if (money) wonMoney += amount; else wonGold += amount;

            remainingRewardIndex--;
            remainingRewardsText.text = EconomyTexts.ChestRemaining(remainingRewardIndex);

            var picture = (money ? gameManager.moneyIcon : gameManager.goldIcon).sprite;
            rewardImage.sprite = picture;
            rewardNameText.text = "+ " + amount + (money ? " Cash!" : " Gold!");

            // The cards collect beside the pop-up as a record of the draws and stay until
            // RefreshChestContent destroys them.
            var card = Instantiate(rewardCardDisplay, rewardsContentTransform);
            card.gameObject.SetActive(true);
            card.rewardIcon.sprite = picture;
            card.rewardText.text = "+" + amount;
            // each prize pops in
            Tween.KillAll(rewardImage.transform);
            // Set after the older tweens are stopped, so that one still running from a quick
            // previous tap cannot overwrite the starting scale. The new card has no tweens to
            // stop.
            rewardImage.transform.localScale = Vector3.one * 0.6f;
            Tween.Scale(rewardImage.transform, Vector3.one, 0.25f);
            card.transform.localScale = Vector3.one * 0.6f;
            Tween.Scale(card.transform, Vector3.one, 0.25f);
        }

        /// <summary>
        /// Totals for the current chest, set to zero in ShowChest and read when the chest is empty.
        /// </summary>
        private int wonMoney, wonGold;
    }
}
