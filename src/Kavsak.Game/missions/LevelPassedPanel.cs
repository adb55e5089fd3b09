/*
 * Pays for a finished mission and wires the buttons that lead on from it. Awake does all of it in
 * order: it finds the game manager, SaveLevelStats gives the rewards and records the level, then
 * SetLevelPassedPanel locks the player's input and binds the buttons. Next and retry close the
 * panel after calling the game manager; main menu only calls it.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>Shown 2 s after a mission completes: pays the rewards, records the level, opens the next chapter and offers the ways on.</summary>
    public sealed class LevelPassedPanel : MonoBehaviour
    {
        [System.NonSerialized] public GameManager gameManager;
        public Button nextLevelButton;
        public Button retryLevelButton;
        public Button mainMenuButton;

        public const int MoneyReward = 10;
        public const int GoldReward = 1;

        protected override void Awake()
        {
            gameManager = GameManager.Find();
            SaveLevelStats();
            SetLevelPassedPanel();
        }

        /// <summary>
        /// Each call pays again, so it belongs to the one run of Awake. It must come before a
        /// button moves the mission index, because the level recorded is the current one.
        /// </summary>
        public void SaveLevelStats()
        {
            gameManager.GiveChest(0);
            gameManager.GiveChest(1);
            gameManager.GiveGold(GoldReward);
            gameManager.GiveMoney(MoneyReward);
            // the next level opens also after the last mission, where level + 1 names no mission yet
            gameManager.Profile.PassLevel(gameManager.playerAttributes.currentMissionIndex);
        }

        public void SetLevelPassedPanel()
        {
            var player = KitBridge.FindPlayer();
            if (player != null) KitBridge.LockInput(player, true);
            var root = gameManager.missionsPrefab;
            // Missions are the root's children: with 5 of them, index 3 still has a next one and
            // index 4 does not.
            bool nextExists = root != null && gameManager.playerAttributes.currentMissionIndex < root.transform.childCount - 1;
            // Old listeners go first, so a second call does not make one press act twice.
            Clear(nextLevelButton);
            Clear(retryLevelButton);
            Clear(mainMenuButton);
            if (nextExists)
            {
                nextLevelButton.interactable = true;
                // The order matters: DestroyLevelPassedPanel looks one place behind the current
                // index, so NextMission has to run before it.
                nextLevelButton.onClick.AddListener(() => { gameManager.NextMission(); DestroyLevelPassedPanel(); });
            }
            else
            {
                nextLevelButton.interactable = false;
                Debug.Log("New chapters are on the way; meanwhile the open city is yours to play.");
            }
            // retry and main menu work after the last mission too
            retryLevelButton.onClick.AddListener(() => { gameManager.RetryLevel(); DestroyPanel(); });
            mainMenuButton.onClick.AddListener(() => gameManager.BackToMainMenu());
        }

        private static void Clear(Button b) { if (b != null) b.onClick.RemoveAllListeners(); }

        public void DestroyPanel() => Destroy(gameObject);

        public void DestroyLevelPassedPanel()
        {
            // With the index now at 3, the finished mission is child 2. Its info box hangs under
            // the mission's own container, so destroying this panel alone would leave it on
            // screen.
            var finished = gameManager.missionsPrefab.transform.GetChild(gameManager.playerAttributes.currentMissionIndex - 1).GetComponent<Mission>();
            if (finished != null && finished.missionInfo != null) Destroy(finished.missionInfo);
            Destroy(gameObject);
        }
    }
}
