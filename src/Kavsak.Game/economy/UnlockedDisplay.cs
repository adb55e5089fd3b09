/*
 * Announces a won skin by filling in its icon and name at once and showing the panel one second
 * later through a delayed call to OpenPanel.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>The panel that announces a skin won on the fortune wheel.</summary>
    public class UnlockedDisplay : MonoBehaviour
    {
        public GameManager gameManager;
        public Image heroAvatar;
        public Image backHeroAvatar;
        public Text heroName;

        public void HeroUnlocked(int heroID)
        {
            if (gameManager == null) gameManager = GameManager.Find();
            // The id is used as a position in the skins list, so it must be within that list's
            // range.
            var skin = gameManager.skins[heroID];
            heroAvatar.sprite = skin.itemIcon;
            backHeroAvatar.sprite = skin.itemIcon;
            heroName.text = "Unlocked Item: " + skin.itemName;
            Invoke(nameof(OpenPanel), 1f);
        }

        public void OpenPanel()
        {
            gameObject.SetActive(true);
        }
    }
}
