namespace Kavsak.Game.Core
{
    /// <summary>One prize a chest can draw; <see cref="reward"/> is the exclusive upper bound of the amount.</summary>
    public class ChestReward
    {
        public enum RewardTypes
        {
            RandomHero = 0,
            RandomHeroSkin = 1,
            HeroExp = 2,
            Money = 3,
            Gold = 4,
            Hero = 5,
        }

        public RewardTypes rewardType = RewardTypes.Money;
        public int reward;

        /// <summary>Only money and gold are granted; the other kinds are declared and give nothing yet.</summary>
        public bool Grants => rewardType == RewardTypes.Money || rewardType == RewardTypes.Gold;
    }
}
