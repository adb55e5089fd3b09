using System.Collections.Generic;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>One chest type of the catalogue; the profile stores unopened chests by their type's position.</summary>
    public class Chest
    {
        public string chestName = "";
        public Sprite chestIcon;
        /// <summary>Prizes drawn from one chest.</summary>
        public int openAmount;
        /// <summary>Each equally likely per draw.</summary>
        public List<ChestReward> prizesAvailable = new List<ChestReward>();
    }
}
