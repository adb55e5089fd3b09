using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Economy
{
    /// <summary>One drawn prize in the row under the chest pop-up.</summary>
    public class RewardCardDisplay : MonoBehaviour
    {
        public Text rewardText;
        public Image rewardIcon;
        // part of the card's look; nothing fills them yet
        public Text unlockedText;
        public Image expRewardIcon;
    }
}
