/*
 * Checks audio playback without a sound device. Source and Tone make a speaker and a clip of known
 * length; the host then runs for a set time and the tests read isPlaying and time. Synthesised
 * clips are compared sample by sample, and the mixer is called directly on a buffer whose level is
 * measured.
 */
using System;
using System.Linq;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Tests.Audio
{
    public class AudioTests
    {
        /// <summary>
        /// playOnAwake is switched off so that sound starts only when a test calls Play.
        /// </summary>
        private static AudioSource Source(AudioClip clip, bool loop = false, float pitch = 1f)
        {
            var go = new GameObject("Speaker");
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            s.loop = loop;
            s.pitch = pitch;
            return s;
        }

        /// <summary>
        /// A mono sine at 8000 samples a second, so 0.5 s gives 4000 samples. The length must be
        /// exact, as the tests time the end of the clip by it.
        /// </summary>
        private static AudioClip Tone(float seconds)
        {
            int n = (int)(seconds * 8000);
            var c = AudioClip.Create("tone", n, 1, 8000);
            c.SetData(Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 0);
            return c;
        }

        /// <summary>
        /// Expected time is clip length over pitch: the 1 s tone at pitch 2 lasts 0.5 s. The test
        /// looks 0.05 s before that end and 0.05 s after it.
        /// </summary>
        [Theory]
        [InlineData(1f, 1.0f)]
        [InlineData(2f, 0.5f)]
        [InlineData(0.5f, 2.0f)]
        public void Source_stops_when_the_clip_has_played_at_its_pitch(float pitch, float expectedSeconds)
        {
            var host = GameHost.Headless();
            var s = Source(Tone(1f), pitch: pitch);
            s.Play();
            Assert.True(s.isPlaying);
            host.RunSeconds(expectedSeconds - 0.05f);
            Assert.True(s.isPlaying);
            // time is the position in the clip, not the time elapsed: at pitch 2, 0.45 s of
            // running gives about 0.9, inside 0.8 to 1.0.
            Assert.InRange(s.time, (expectedSeconds - 0.1f) * pitch, expectedSeconds * pitch);
            host.RunSeconds(0.1f);
            Assert.False(s.isPlaying);
            // Reaching the end also rewinds the source.
            Assert.Equal(0f, s.time);
        }

        [Fact]
        public void Loops_wrap_and_pause_holds()
        {
            var host = GameHost.Headless();
            var s = Source(Tone(0.5f), loop: true);
            s.Play();
            host.RunSeconds(1.3f);
            Assert.True(s.isPlaying);
            // 1.3 s is two full rounds of 0.5 s and 0.3 s into the third.
            Assert.InRange(s.time, 0.25f, 0.35f);
            s.Pause();
            Assert.False(s.isPlaying);
            float at = s.time;
            host.RunSeconds(0.5f);
            // Pause keeps the position exactly, where Stop below sets it back to 0.
            Assert.Equal(at, s.time);
            s.UnPause();
            host.RunSeconds(0.1f);
            Assert.True(s.isPlaying);
            s.Stop();
            Assert.False(s.isPlaying);
            Assert.Equal(0f, s.time);
        }

        [Fact]
        public void Sound_goes_on_under_the_time_scale_but_not_under_listener_pause()
        {
            var host = GameHost.Headless();
            var s = Source(Tone(1f));
            s.Play();
            Time.timeScale = 0f; // the pause menu
            host.RunSeconds(0.5f);
            // The source advanced by the full 0.5 s although game time stood still.
            Assert.InRange(s.time, 0.45f, 0.55f);
            AudioListener.pause = true;
            host.RunSeconds(1f);
            // Under a listener pause the source still counts as playing, unlike after its own
            // Pause; only its position is held.
            Assert.True(s.isPlaying);
            AudioListener.pause = false;
            // 0.5 s was played before the pause, so 0.6 s more passes the end of the 1 s tone. Had
            // the paused second counted, the source would have stopped already.
            host.RunSeconds(0.6f);
            Assert.False(s.isPlaying);
        }

        [Fact]
        public void One_shots_play_over_the_clip_and_disabling_stops()
        {
            var host = GameHost.Headless();
            var shot = Tone(0.3f);
            var s = Source(Tone(2f));
            // The source's own clip is never started here, so isPlaying is true because of the
            // one-shot alone and turns false once its 0.3 s are over.
            s.PlayOneShot(shot);
            Assert.True(s.isPlaying);
            Assert.NotSame(shot, s.clip);
            host.RunSeconds(0.35f);
            Assert.False(s.isPlaying);

            s.Play();
            s.enabled = false;
            Assert.False(s.isPlaying);
            // playOnAwake starts the clip when the source comes on
            s.playOnAwake = true;
            s.enabled = true;
            Assert.True(s.isPlaying);
            s.clip = null;
            s.Stop();
            // With no clip, Play does nothing and doesn't throw.
            s.Play();
            Assert.False(s.isPlaying);
        }

        [Fact]
        public void Synth_clips_are_normalised_and_the_same_every_time()
        {
            // Local functions, so that each call synthesises afresh and the comparison is between
            // two separate runs.
            AudioClip Hum() => Synth.Make("hum", 0.5f, (i, t) => Synth.Saw(45, t) * 3f + new Synth.Lowpass().Step(0.5f, 0.2f));
            AudioClip Song() => Synth.Tune("song", 120, new[] { 0, 3, 5, 4 }, new[] { 0, 2, 4, 7 }, 196f, liftOddBars: true);
            foreach (var (a, b) in new[] { (Hum(), Hum()), (Song(), Song()) })
            {
                var once = new float[a.samples];
                var again = new float[b.samples];
                a.GetData(once, 0);
                b.GetData(again, 0);
                Assert.Equal(once, again);
                // Whatever level the recipe produces, the loudest sample is scaled to 0.9.
                Assert.Equal(0.9f, once.Max(MathF.Abs), 3);
            }
            Assert.Equal(8f, Song().length, 2); // four bars of four beats at 120 a minute
        }

        [Fact]
        public void Mixer_fades_with_distance_from_the_listener()
        {
            var host = GameHost.Headless();
            var ears = new GameObject("Ears");
            ears.AddComponent<AudioListener>();
            var near = Source(Synth.Make("hum", 1f, (i, t) => Synth.Saw(45, t)), loop: true);
            // Fully spatial, so that distance and direction affect the mix.
            near.spatialBlend = 1f;
            near.transform.position = new Vector3(1f, 0f, 0f);
            near.Play();
            var mixer = new AudioMixer(22050);
            var buf = new float[1024 * 2];
            // Mixes 1024 stereo frames over the old contents of buf and returns the mean absolute
            // sample. The host isn't stepped, so moving or muting the source shows in the very
            // next mix.
            float Level() { mixer.Mix(host.World, buf, 1024); return buf.Select(MathF.Abs).Average(); }

            float close = Level();
            near.transform.position = new Vector3(40f, 0f, 0f);
            float far = Level();
            Assert.True(close > 0.05f);
            // A plain inverse fall-off from 1 to 40 units would give close / 40; the bounds leave
            // room on either side.
            Assert.InRange(far, close / 80f, close / 10f);
            // to the right: the right channel is louder
            float left = 0f, right = 0f;
            // Samples are interleaved, left at 2i and right at 2i + 1. buf still holds the far
            // mix, with the source on the positive x side.
            for (int i = 0; i < 1024; i++) { left += Math.Abs(buf[2 * i]); right += Math.Abs(buf[2 * i + 1]); }
            Assert.True(right > left * 2f);

            near.mute = true;
            Assert.Equal(0f, Level());
            near.mute = false;
            AudioListener.volume = 0f;
            Assert.Equal(0f, Level());
            // Gain depends on the distance passed in, not on where the source stands, and listener
            // volume 0 doesn't enter into it. At 0.5 it is full.
            Assert.Equal(1f, AudioMixer.DistanceGain(near, 0.5f));
        }
    }
}
