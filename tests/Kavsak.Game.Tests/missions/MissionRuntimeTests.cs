/*
 * Tests a mission's scoring, completion and objective text on the first mission of the shipped
 * City scene. The constructor runs before each test, swaps the scene's experience events for two
 * counting listeners and sets the mission up again. Tests then drive it by direct calls and
 * compare the counters and the displayed text.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Missions;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Missions
{
    public sealed class MissionRuntimeTests : ShippedSceneTest
    {
        private readonly Mission mission;
        private int fired2, fired3, completions;

        public MissionRuntimeTests() : base("City", 1)
        {
            host.Step();
            mission = GameObject.Find("Missions").transform.GetChild(0).GetComponent<Mission>();
            // Clearing first leaves only the listeners added here, at 2 and 3 points, so the
            // scene's own story steps don't fire on these scores.
            mission.experience.expEvents.Clear();
            mission.experience.expEvents.Add(new ExpEvent { expRequiement = 2 });
            mission.experience.expEvents[0].expEvents.AddListener(() => fired2++);
            mission.experience.expEvents.Add(new ExpEvent { expRequiement = 3 });
            mission.experience.expEvents[1].expEvents.AddListener(() => fired3++);
            mission.missionCompleteEvent.AddListener(() => completions++);
            mission.SetMission();
        }

        /// <summary>
        /// Looked up on each read, so it follows the info object the mission holds after another
        /// SetMission.
        /// </summary>
        private Text Objective => mission.missionInfo.transform.GetChild(0).GetChild(0).GetComponent<Text>();

        [Fact]
        public void Thresholds_are_exact_and_completion_comes_once()
        {
            // The score goes 1, then 3, stepping over 2: the event at 2 stays silent, while the
            // one at 3 and the completion fire once each.
            mission.experience.experienceReq = 3;
            mission.AddExp(1);
            mission.AddExp(2);
            Assert.Equal("0 1 1", fired2 + " " + fired3 + " " + completions);
            mission.AddExp(1);
            mission.ControlQuestStatus();
            Assert.Equal(4, mission.experience.currentExperience);
            Assert.Equal(1, completions);
            Assert.Equal(Mission.CompletedTr, Objective.text);
        }

        [Fact]
        public void Zero_requirement_completes_on_the_first_check_not_at_set_up()
        {
            mission.experience.experienceReq = 0;
            mission.SetMission();
            Assert.Equal(0, completions);
            // Set before the check that completes the mission, which is why the English text is
            // expected here.
            PlayerPrefs.SetInt("Language", 1);
            mission.ControlQuestStatus();
            Assert.Equal(1, completions);
            Assert.Equal(Mission.CompletedEn, Objective.text);
        }

        [Fact]
        public void NextInfo_past_the_last_text_keeps_the_last_one()
        {
            // Set-up left the mission on its first text, so one NextInfo reaches "b" and the next
            // runs past the array.
            mission.missionDSCR = new[] { "a", "b" };
            mission.NextInfo();
            Assert.Equal("b", Objective.text);
            Assert.ThrowsAny<IndexOutOfRangeException>(() => mission.NextInfo());
            Assert.Equal("b", Objective.text);
        }
    }
}
