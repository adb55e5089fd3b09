/*
 * Checks that game, unscaled, fixed and real time stay accurate over long runs and uneven frames,
 * and that delayed calls land on an exact frame. The tests drive a headless host by frames, by
 * seconds or by one step of a given length, then read the clock of its world. Alarm turns a
 * delayed call into a list of frame numbers, so that a call early or late by one frame shows up.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;

namespace Kavsak.Engine.Tests.Core
{
    public class ClockTests
    {
        private sealed class Alarm : MonoBehaviour
        {
            public readonly List<int> rang = new List<int>();
            public void Ring() => rang.Add(Time.frameCount);
        }

        [Fact]
        public void Four_hours_of_60_Hz_frames_keep_every_clock_within_a_millisecond()
        {
            var host = GameHost.Headless();
            var alarm = new GameObject("Alarm").AddComponent<Alarm>();
            alarm.Invoke(nameof(Alarm.Ring), 4 * 3600f);

            host.RunSeconds(4 * 3600f);

            var c = host.World.Clock;
            // Four hours are 14,400 seconds, and at 60 frames a second that makes 864,000 frames.
            Assert.Equal(864_000, c.frameCount);
            Assert.InRange(c.timeAsDouble, 14_400 - 0.001, 14_400 + 0.001);
            Assert.InRange(c.unscaledTimeAsDouble, 14_400 - 0.001, 14_400 + 0.001);
            // Fixed time moves in whole steps of 0.02 s and may trail the frame by up to one step,
            // hence the wider lower bound.
            Assert.InRange(c.fixedTimeAsDouble, 14_400 - 0.02 - 0.001, 14_400 + 0.001);
            // Near 14,400 neighbouring float values lie about 0.001 apart, so this tolerance
            // leaves room for roughly one rounding step.
            Assert.InRange(Time.time, 14_400f - 0.001f, 14_400f + 0.001f);
            // a delay four hours long ends on its very frame
            Assert.Equal(new[] { 864_000 }, alarm.rang);
        }

        /// <summary>
        /// Each frame count is the delay times 60: 0.05 s gives 3 and 2.5 s gives 150. Most of
        /// these delays have no exact float form, so a small rounding error could shift the call by
        /// a frame.
        /// </summary>
        [Theory]
        [InlineData(0.05f, 3)]
        [InlineData(0.1f, 6)]
        [InlineData(0.25f, 15)]
        [InlineData(0.3f, 18)]
        [InlineData(0.5f, 30)]
        [InlineData(2.5f, 150)]
        public void A_delay_ends_exactly_that_many_frames_later_wherever_it_starts(float delay, int frames)
        {
            var host = GameHost.Headless();
            var alarm = new GameObject("Alarm").AddComponent<Alarm>();
            var expected = new List<int>();
            // from the first frames, after a minute, an hour and fifteen hours
            foreach (int wait in new[] { 1, 60, 3600, 50_400 })
            {
                host.RunFrames(wait);
                alarm.Invoke(nameof(Alarm.Ring), delay);
                expected.Add(host.World.Clock.frameCount + frames);
                // Running one frame past the due one lets a call that is a frame late still be
                // recorded, so it shows as a wrong number.
                host.RunFrames(frames + 1);
            }
            Assert.Equal(expected, alarm.rang);
        }

        [Fact]
        public void A_long_frame_counts_for_the_maximum_delta_in_game_and_unscaled_time_and_real_time_keeps_the_truth()
        {
            var host = GameHost.Headless();
            var c = host.World.Clock;
            // A frame of five seconds is cut to 0.1 s for game and unscaled time, while real time
            // takes the full five.
            host.Step(5.0);
            Assert.Equal(0.1, c.unscaledTimeAsDouble, 9);
            Assert.Equal(0.1, c.timeAsDouble, 9);
            Assert.Equal(5.0, c.realtimeSinceStartupAsDouble, 9);
            Assert.Equal(0.1, c.fixedTimeAsDouble, 9); // five fixed steps, none owed

            Time.timeScale = 0.5f;
            host.Step(5.0);
            // The second long frame is first cut to 0.1 and then halved by the time scale, so game
            // time goes from 0.1 to 0.15. Unscaled time takes the full 0.1 and reaches 0.2.
            Assert.Equal(0.15, c.timeAsDouble, 9);
            Assert.Equal(0.2, c.unscaledTimeAsDouble, 9);
            Assert.Equal(0.05f, Time.deltaTime, 6);
        }
    }
}
