using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>
    /// The hidden promotion code: every 25th tap on a hidden spot shows a text field; the right code opens
    /// every chapter and gives chests, money and gold. The code is a setting and is never logged or shown.
    /// </summary>
    public class PromotionCode : MonoBehaviour
    {
        public GameManager gameManager;
        public InputField inputField;
        private int touchCount;

        public const int TapsToShow = 25;

        protected override void Start()
        {
            if (inputField != null) inputField.gameObject.SetActive(false);
        }

        /// <summary>One tap on the hidden spot.</summary>
        public void OpenPanel()
        {
            int before = touchCount;
            touchCount++;
            if (before == TapsToShow - 1)
            {
                inputField.gameObject.SetActive(true);
                touchCount = 0;
            }
            else inputField.gameObject.SetActive(false);
        }

        /// <summary>The field's submit.</summary>
        public void ControlCode()
        {
            if (gameManager == null) gameManager = GameManager.Find();
            string entered = inputField.text;
            // what was typed does not stay on screen for the next person to read
            inputField.SetTextWithoutNotify("");
            if (string.Equals(entered, ExpectedCode(), System.StringComparison.Ordinal))
            {
                // one record per chapter without asking whether it is open already
                gameManager.Profile.OpenLevels(gameManager.chaptersContent.Count);
                foreach (int type in new[] { 0, 0, 1, 1, 1 }) gameManager.GiveChest(type);
                gameManager.GiveMoney(1000);
                gameManager.RefreshCurrencies(true, false);
                gameManager.GiveGold(1000);
                gameManager.RefreshCurrencies(true, true);
                gameManager.Profile.Save();
                gameManager.SetChapterContent();
            }
            inputField.gameObject.SetActive(false);
        }

        private static string ExpectedCode() => GameSettings.Current.PromotionCode;
    }
}
