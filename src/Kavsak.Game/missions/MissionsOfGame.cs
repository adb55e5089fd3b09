/*
 * Adds a CurrentMission property to GameManager that uses the profile's mission index as a child
 * position under missionsPrefab.
 */
using Kavsak.Game.Core;

namespace Kavsak.Game.Missions
{
    public static class MissionsOfGame
    {
        extension(GameManager gm)
        {
            /// <summary>The mission object at the profile's index, if the city is loaded.</summary>
            public Mission CurrentMission
            {
                get
                {
                    if (gm.missionsPrefab == null) return null;
                    int i = gm.playerAttributes.currentMissionIndex;
                    var root = gm.missionsPrefab.transform;
                    // With 3 children, indexes 0 to 2 are looked up and 3 gives null, as does a
                    // child without a Mission component.
                    return i >= 0 && i < root.childCount ? root.GetChild(i).GetComponent<Mission>() : null;
                }
            }
        }
    }
}
