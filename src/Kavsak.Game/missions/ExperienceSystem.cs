using System.Collections.Generic;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>A mission's progress counter with its thresholds.</summary>
    [System.Serializable]
    public sealed class ExperienceSystem
    {
        public int experienceReq;
        public int currentExperience;
        public List<ExpEvent> expEvents = new List<ExpEvent>();
    }

    /// <summary>An action fired when the counter equals <see cref="expRequiement"/> exactly.</summary>
    [System.Serializable]
    public sealed class ExpEvent
    {
        public int expRequiement;
        public SceneEvent expEvents = new SceneEvent();
    }

    /// <summary>A character and the node whose position and rotation it is given.</summary>
    [System.Serializable]
    public sealed class MissionNPCs
    {
        public GameObject npc;
        public Transform npcStartTransform;
    }

    /// <summary>One map switch of a mission, used in order.</summary>
    [System.Serializable]
    public sealed class SwitchMap
    {
        public GameObject map;
        public SceneEvent mapStartEvent = new SceneEvent();
        public List<MissionNPCs> moveNPCs = new List<MissionNPCs>();
        public List<GameObject> disabledObjects = new List<GameObject>();
        public List<GameObject> activeObjects = new List<GameObject>();
    }
}
