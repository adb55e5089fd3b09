/*
 * Plays a mission's dialogues in the loaded Dialogue scene and checks what the player sees and how
 * the story moves. Talk shows the current sentence for the talker it is given, and timers or the
 * skip button carry it to the next sentence and at last to the next dialogue, firing an end event
 * that StoryProbe records. The mission keeps its place in currentDialogIndex and
 * currentSentenceIndex, which tests set directly to start further on. Phone messages have an index
 * and a timer of their own. Time passes only when a test steps the host, so waits are chosen just
 * before and just after a limit.
 */
using System;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.Game.Missions;
using Kavsak.TestKit;
using static Kavsak.Game.Tests.Missions.MissionFixtures;
using Kavsak.Game.City;

namespace Kavsak.Game.Tests.Missions
{
    /// <summary>
    /// The scene's mission holds dialogues A, B, C and D at indices 0 to 3. A is Mert's, with two
    /// sentences of skipTime 2 and 5. B is the player's 3 s line and ends in two answers. C cannot
    /// be skipped and also lasts 3 s. D is the one that an answer to B removes or jumps to.
    /// Changing this content in the scene breaks the indices and waits below.
    /// </summary>
    public class DialogueTests
    {
        /// <summary>
        /// Bundles the run with the scene objects the tests look at; disposing it ends the run.
        /// </summary>
        private sealed class Scene : IDisposable
        {
            public HeadlessRun run;
            public GameHost host;
            public Mission mission;
            public GameObject mert, player, skip, options, subtitles;
            public StoryProbe probe;

            /// <summary>
            /// Containers that are not active in the hierarchy are left out, so the result is what
            /// is on screen now.
            /// </summary>
            public string[] Lines() => subtitles.GetComponentsInChildren<SubtitleContainer>()
                .Where(s => s.gameObject.activeInHierarchy).Select(s => s.subtitleText.text).ToArray();
            public Button[] Answers() => options.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy).ToArray();
            public bool Logged(string part) => host.World.Log.Lines.Any(l => l.Message.Contains(part));
            public void Dispose() => run.Dispose();
        }

        /// <summary>
        /// No language is stored unless english is asked for, which leaves the game on its Turkish
        /// default.
        /// </summary>
        private static Scene Open(bool english = false)
        {
            var run = Load("Dialogue", h => { if (english) PlayerPrefs.SetInt("Language", 1); });
            return new Scene
            {
                run = run,
                host = run.Host,
                mission = Get<Mission>("Missions/Mission 0"),
                mert = Obj("Mert"),
                player = Obj("Player"),
                skip = Obj("UI/Skip"),
                options = Obj("UI/Options"),
                subtitles = Obj("UI/Subtitles"),
                probe = Get<StoryProbe>("Probe"),
            };
        }

        [Fact]
        public void A_citizen_speaks_in_the_citizen_format_under_its_name_and_a_talker_that_is_both_under_its_story_name()
        {
            // With the Talker gone at once, Mert is known to Talk only through the NPC added
            // below.
            using var s = Open();
            // Mert as one of the city's people: a static citizen with his name and colour
            EngineObject.DestroyImmediate(s.mert.GetComponent<Talker>());
            // Adding the NPC while the object is inactive lets isStaticNPC be set before the
            // component is enabled.
            s.mert.SetActive(false);
            var citizen = s.mert.AddComponent<NPC>();
            citizen.isStaticNPC = true;
            s.mert.SetActive(true);
            citizen.npcName = "Mert Abi";
            citizen.talkerColor = "#A0E0FF";
            s.mission.Talk(s.mert);
            Assert.Equal(new[] { "<b><color=#A0E0FF>Mert Abi: </color></b><color=white>Merhaba</color>" }, s.Lines());
            s.host.RunSeconds(6.1f);
            // both a story character and a citizen: the story's name and colour
            var talker = s.mert.AddComponent<Talker>();
            talker.talkerName = "Mert";
            talker.talkerColor = "#FFB347";
            // Both indices go back to 0 so that Talk gives the first sentence again, wherever the
            // first talk had got to.
            s.mission.currentDialogIndex = 0;
            s.mission.currentSentenceIndex = 0;
            s.mission.Talk(s.mert);
            Assert.Contains("<b><color=#FFB347>Mert: </color></b><color=white>Merhaba</color>", s.Lines());
        }

        [Fact]
        public void Lines_use_their_formats_and_Turkish_when_no_language_is_stored()
        {
            using var s = Open();
            s.mission.Talk(s.mert);
            Assert.Equal(new[] { "<b><color=#FFB347>Mert: </color></b><color=white>Merhaba</color>" }, s.Lines());
            // Dialogue A makes the HUD fully transparent; B, spoken by the player, brings it back
            // to alpha 1.
            Assert.Equal(0f, Obj("UI/Hud").GetComponent<CanvasGroup>().alpha);

            s.mission.currentDialogIndex = 1;
            s.mission.currentSentenceIndex = 0;
            s.mission.Talk(s.player);
            // No time has passed since the first line, so it may still be on screen, and the check
            // looks for the new line among those shown.
            Assert.Contains("<b><color=#4BECFF>DIZO: </color></b><color=white>Ne yapalım?</color>", s.Lines());
            Assert.Equal(1f, Obj("UI/Hud").GetComponent<CanvasGroup>().alpha);

            s.mission.HaveNewMessage("Selin");
            Assert.Contains("<color=green>Selin</color>: </color></b><color=white>Çatıdayım.</color>", s.Lines());
        }

        [Fact]
        public void English_when_language_is_one()
        {
            // Same sentence as in the Turkish test: the words change, while the name, colour and
            // format stay.
            using var s = Open(english: true);
            s.mission.Talk(s.mert);
            Assert.Equal(new[] { "<b><color=#FFB347>Mert: </color></b><color=white>Hello</color>" }, s.Lines());
        }

        // skipTime 2: the skip button waits 2/3 rounded down = 0 s; skipTime 5 waits 1 s
        [Fact]
        public void Skip_button_timing_and_line_timers()
        {
            using var s = Open();
            s.mission.Talk(s.mert);
            s.host.Step();
            Assert.True(s.skip.activeSelf, "skipTime 2 shows the skip button at once");
            s.host.RunSeconds(1.9f);
            Assert.Equal(0, s.mission.currentSentenceIndex);
            // 1.9 s and 0.15 s together pass the first sentence's 2 s, and the timer alone moves
            // on to the second.
            s.host.RunSeconds(0.15f);
            Assert.Equal(1, s.mission.currentSentenceIndex);
            Assert.Single(s.Lines());
            Assert.Contains("Nasılsın?", s.Lines()[0]);
            Assert.False(s.skip.activeSelf, "the new line hides the button until its own skip timer");
            // About 0.05 s of the new line is already gone, so this reaches some 0.9 s, short of
            // the 1 s skip wait, and the next 0.15 s passes it.
            s.host.RunSeconds(0.85f);
            Assert.False(s.skip.activeSelf);
            s.host.RunSeconds(0.15f);
            Assert.True(s.skip.activeSelf);

            // Skipping A's last sentence ends the dialogue at once: the event fires, the story
            // moves to B's first sentence and the talker is cleared.
            s.skip.GetComponent<Button>().onClick.Invoke();
            Assert.False(s.skip.activeSelf);
            Assert.Equal(new[] { "A end" }, s.probe.hits);
            Assert.Equal(1, s.mission.currentDialogIndex);
            Assert.Equal(0, s.mission.currentSentenceIndex);
            Assert.Null(s.mission.CurrentTalker);
            // the skipped line's timer is gone: nothing more happens to the story
            s.host.RunSeconds(6f);
            Assert.Equal(new[] { "A end" }, s.probe.hits);
            Assert.Equal(1, s.mission.currentDialogIndex);
            Assert.Empty(s.Lines());
        }

        [Fact]
        public void Unskippable_dialogue_never_shows_the_skip_button()
        {
            using var s = Open();
            s.mission.currentDialogIndex = 2;
            s.mission.Talk(s.mert);
            // The button is checked after every step until the dialogue moves on. The cap keeps a
            // stuck dialogue from looping for ever, and the event checked afterwards proves that C
            // really ended.
            for (int i = 0; i < 200 && s.mission.currentDialogIndex == 2; i++)
            {
                s.host.Step();
                Assert.False(s.skip.activeSelf);
            }
            Assert.Equal(new[] { "C end" }, s.probe.hits);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Options_follow_the_players_last_line_timed_out_or_skipped(bool skipIt)
        {
            using var s = Open();
            s.mission.currentDialogIndex = 1;
            s.mission.Talk(s.player);
            // B lasts 3 s, so its skip button appears after 3 / 3 = 1 s. Clicking at 1.05 s or
            // waiting 3.05 s must lead to the same event, answers and index.
            if (skipIt)
            {
                s.host.RunSeconds(1.05f);
                s.skip.GetComponent<Button>().onClick.Invoke();
            }
            else s.host.RunSeconds(3.05f);
            Assert.Equal(new[] { "B end" }, s.probe.hits);
            var answers = s.Answers();
            Assert.Equal(new[] { "Hemen gidelim", "Bekleyelim" }, answers.Select(a => a.transform.GetChild(0).GetComponent<Text>().text));
            // The story already points at C while the answers wait, so an answer that jumps
            // nowhere leaves it there.
            Assert.Equal(2, s.mission.currentDialogIndex);
        }

        // A B C D with B just ended; B's first answer jumps nowhere and removes D
        [Fact]
        public void Answer_removes_a_later_dialogue_and_fires_its_event_a_second_later()
        {
            using var s = Open();
            s.mission.currentDialogIndex = 1;
            s.mission.Talk(s.player);
            s.host.RunSeconds(3.05f);
            // Kept to prove that the dialogue taken out is D: after the answer there are three
            // left and index 2 is still this object.
            var dialogC = s.mission.dialogs[2];
            s.Answers()[0].onClick.Invoke();
            s.host.Step();
            Assert.Empty(s.Answers());
            Assert.Equal(3, s.mission.dialogs.Count);
            Assert.Same(dialogC, s.mission.dialogs[2]);
            Assert.Equal(2, s.mission.currentDialogIndex);
            s.host.RunSeconds(0.9f);
            Assert.Equal(new[] { "B end" }, s.probe.hits);
            // 0.9 s and 0.15 s pass the one second between the answer and its event.
            s.host.RunSeconds(0.15f);
            Assert.Equal(new[] { "B end", "B option 0" }, s.probe.hits);

            s.mission.Talk(s.mert);
            Assert.Contains("C satırı", s.Lines().Single());
            s.host.RunSeconds(3.05f);
            // With D removed, C was the last dialogue. The index now equals the count, so Talk
            // reports the end instead of showing a line.
            s.mission.Talk(s.mert);
            Assert.True(s.Logged(Mission.TalkingsFinished));
        }

        [Fact]
        public void Answer_that_jumps_moves_the_story()
        {
            using var s = Open();
            s.mission.currentDialogIndex = 1;
            s.mission.Talk(s.player);
            s.host.RunSeconds(3.05f);
            s.Answers()[1].onClick.Invoke();
            Assert.Equal(3, s.mission.currentDialogIndex);
            // Jumping passes over C but leaves it in the list, unlike the first answer, which
            // removes a dialogue.
            Assert.Equal(4, s.mission.dialogs.Count);
            s.mission.Talk(s.mert);
            Assert.Contains("D satırı", s.Lines().Single());
        }

        [Fact]
        public void Talker_of_no_known_kind_is_a_content_error_and_changes_nothing()
        {
            using var s = Open();
            // The lamp is neither a story character, a citizen nor the player.
            s.mission.Talk(Obj("Lamp"));
            Assert.Contains(s.host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Lamp"));
            Assert.Empty(s.Lines());
            // Longer than the first sentence's 2 s, so a timer started by mistake would have moved
            // the story by now.
            s.host.RunSeconds(3f);
            Assert.Equal(0, s.mission.currentDialogIndex);
            Assert.Equal(0, s.mission.currentSentenceIndex);
            Assert.False(s.skip.activeSelf);
        }

        [Fact]
        public void Phone_message_shows_the_phone_for_its_time_and_runs_out_cleanly()
        {
            using var s = Open();
            var phone = Obj("Player/Phone");
            s.mission.HaveNewMessage("Selin");
            Assert.True(phone.activeSelf);
            Assert.Equal(1, s.mission.messageIndex);
            // A message advances messageIndex and leaves the dialogue's place alone.
            Assert.Equal(0, s.mission.currentDialogIndex);
            s.host.RunSeconds(3.9f);
            Assert.Single(s.Lines());
            // The message lasts 4 s: still there at 3.9 s, gone with the phone at 4.1 s.
            s.host.RunSeconds(0.2f);
            Assert.Empty(s.Lines());
            Assert.False(phone.activeSelf);

            // The mission has a single message, so this call logs that none is left, keeps the
            // phone hidden and does not advance the index.
            s.mission.HaveNewMessage("Selin");
            Assert.True(s.Logged("no phone message left"));
            Assert.False(phone.activeSelf);
            Assert.Equal(1, s.mission.messageIndex);
        }

        [Fact]
        public void Phone_message_does_not_take_the_dialogue_line_with_it()
        {
            using var s = Open();
            // C is used because its 3 s line runs out before the 4 s message that is opened right
            // after it.
            s.mission.currentDialogIndex = 2;
            s.mission.Talk(s.mert);
            s.mission.HaveNewMessage("Selin");
            s.host.RunSeconds(3.05f);
            // the dialogue line ended by its own timer while the message stays for its 4 s
            var lines = s.Lines();
            Assert.Single(lines);
            Assert.Contains("Çatıdayım", lines[0]);
        }
    }
}
