using System.Collections.Generic;

namespace Kavsak.Game.Core
{
    /// <summary>The whole persistent state of a game; saved whole after every change.</summary>
    [System.Serializable]
    public sealed class PlayerAttributes
    {
        public int money;
        public int gold;
        public List<int> playerChests = new List<int>();
        public int currentMissionIndex;
        /// <summary>Carried in the file; nothing reads or changes it.</summary>
        public string currentMap;
        public int passedLastLevelIndex;
        public List<LevelAttributes> passedLevels = new List<LevelAttributes>();
        public int currentPistolID;
        public List<int> acquiredPistols = new List<int>();
        public int currentSkinID;
        public List<int> acquiredSkins = new List<int>();
        public int currentKnifeID;
        public List<int> acquiredKnives = new List<int>();
        public int currentRifleID;
        public List<int> acquiredRifles = new List<int>();
        public int currentHatID;
        public List<int> acquiredHats = new List<int>();

        /// <summary>True when a record for that level exists (duplicates are allowed, so only presence counts).</summary>
        public bool HasLevel(int levelID)
        {
            foreach (var l in passedLevels) if (l != null && l.levelID == levelID) return true;
            return false;
        }

        /// <summary>A deep copy, so the scene's starting profile is never changed through the live one.</summary>
        public PlayerAttributes Clone()
        {
            var c = (PlayerAttributes)MemberwiseClone();
            c.playerChests = new List<int>(playerChests);
            c.passedLevels = new List<LevelAttributes>();
            foreach (var l in passedLevels) c.passedLevels.Add(new LevelAttributes { levelID = l.levelID, levelPassedStarCount = l.levelPassedStarCount });
            c.acquiredPistols = new List<int>(acquiredPistols);
            c.acquiredSkins = new List<int>(acquiredSkins);
            c.acquiredKnives = new List<int>(acquiredKnives);
            c.acquiredRifles = new List<int>(acquiredRifles);
            c.acquiredHats = new List<int>(acquiredHats);
            return c;
        }
    }

    /// <summary>One open level of the profile.</summary>
    [System.Serializable]
    public sealed class LevelAttributes
    {
        public int levelID;
        /// <summary>Carried in the file; new records hold 0 and the game never changes it.</summary>
        public int levelPassedStarCount;
    }
}
