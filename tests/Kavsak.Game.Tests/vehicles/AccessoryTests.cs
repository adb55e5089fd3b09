/*
 * Tests small vehicle components one at a time, each in a headless world that CarRig.Ground
 * creates before any other object. Most tests hang the component on a bare object, set its public
 * fields, step the host and read back a transform, a flare or an audio source; the last one uses
 * the shipped car, player and prompt prefabs. The world advances only when the host is stepped, so
 * the waits in RunSeconds and RunUntil are game seconds.
 */
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>The small pieces on cars and the HUD: righting, the speed needle, flickering lamps, the horn, the zone round a car.</summary>
    public class AccessoryTests
    {
        /// <summary>
        /// The ground's top face is at y = 0, so a crate centred at 0.5 starts at rest on it
        /// instead of dropping, and the time it has lain still counts from the start.
        /// </summary>
        private static (GameHost host, Rigidbody body, FlipCar flip) Box(Quaternion lying)
        {
            var host = CarRig.Ground();
            var go = new GameObject("Crate");
            go.transform.SetPositionAndRotation(new Vector3(0f, 0.5f, 0f), lying);
            go.AddComponent<BoxCollider>();
            var body = go.AddComponent<Rigidbody>();
            body.mass = 100f;
            var flip = go.AddComponent<FlipCar>();
            return (host, body, flip);
        }

        [Fact]
        public void A_car_lying_still_on_its_roof_is_righted_after_three_seconds_heading_kept()
        {
            var (host, body, _) = Box(Quaternion.Euler(0f, 40f, 180f));
            // 2.8 s and then 0.4 s more put the two checks on either side of the three second
            // limit.
            host.RunSeconds(2.8f);
            Assert.True(body.transform.up.y < -0.9f, "still on its roof");
            host.RunSeconds(0.4f);
            Assert.True(body.transform.up.y > 0.99f, "upright: " + body.transform.up);
            Assert.InRange(Mathf.DeltaAngle(body.transform.eulerAngles.y, 40f), -2f, 2f); // its nose still points the way it did
        }

        [Fact]
        public void A_car_sliding_on_its_roof_is_not_righted_until_it_has_been_slow_for_three_seconds()
        {
            var (host, body, flip) = Box(Quaternion.Euler(0f, 0f, 180f));
            // The sideways speed is set again before each step because friction would otherwise
            // slow the crate; the vertical speed is left to the physics. The loop outlasts three
            // seconds, so a timer that ignored speed would already have righted it.
            for (int i = 0; i < 4 * 60; i++)
            {
                body.velocity = new Vector3(2f, body.velocity.y, 0f);
                host.Step();
            }
            Assert.True(body.transform.up.y < -0.9f, "not righted while sliding");
            float stopped = Time.time;
            body.velocity = Vector3.zero;
            Assert.True(host.RunUntil(() => body.transform.up.y > 0.9f, 4f));
            // Counted from the stop, which shows that the time spent sliding gave no credit.
            Assert.InRange(Time.time - stopped, 2.9f, 3.4f);
        }

        /// <summary>
        /// The needle falls in a straight line from 199 by 219 degrees over the range 0 to 220: at
        /// 110 that is 199 - 109.5 = 89.5. The rows at -10 and 400 check that speeds outside the
        /// range stop at its ends.
        /// </summary>
        [Theory]
        [InlineData(-10f, 199f)]
        [InlineData(0f, 199f)]
        [InlineData(110f, 89.5f)]
        [InlineData(220f, -20f)]
        [InlineData(400f, -20f)]
        public void The_speed_needle_sweeps_from_199_degrees_to_minus_20(float speed, float angle)
        {
            var host = CarRig.Ground();
            var needle = new GameObject("Needle").AddComponent<v_car_speedometer>();
            host.Step();
            Assert.Same(needle, v_car_speedometer.thisSpeedometer);
            v_car_speedometer.ShowSpeed(speed, 0f, 220f);
            Assert.Equal(angle, v_car_speedometer.NeedleAngle(speed, 0f, 220f), 3);
            // Euler angles may come back as 340 for -20, so the two are compared by their angular
            // difference.
            Assert.Equal(0f, Mathf.DeltaAngle(angle, needle.transform.eulerAngles.z), 2);
        }

        [Fact]
        public void A_square_wave_alternates_between_one_and_minus_one_each_half_cycle()
        {
            var host = CarRig.Ground();
            var lamp = new GameObject("Beacon");
            var flare = lamp.AddComponent<LampFlare>();
            flare.brightness = 2f;
            var wave = lamp.AddComponent<v_car_randomLight>();
            wave.waveFunction = enWaveFunctions.square;
            wave.frequency = 0.5f; // a cycle of 2 s
            wave.colorChannel = enColorchannels.red;
            host.Step();
            // The counter only sets the number of passes: eight samples half a second apart cover
            // two whole cycles, two samples to each half cycle.
            for (float t = 0.1f; t < 4f; t += 0.5f)
            {
                host.RunSeconds(0.5f);
                float phase = (Time.time * 0.5f) % 1f;
                float want = phase < 0.5f ? 1f : -1f;
                Assert.Equal(want, wave.EvalWave());
                // The wave multiplies the starting brightness of 2, so the flare swings between 2
                // and -2.
                Assert.Equal(2f * want, flare.brightness, 3);
            }
        }

        [Fact]
        public void Noise_ignores_frequency_and_phase_and_draws_afresh_each_time()
        {
            var host = CarRig.Ground(seed: 11);
            var wave = new GameObject("Lamp").AddComponent<v_car_randomLight>();
            wave.waveFunction = enWaveFunctions.noise;
            host.Step();
            float first = wave.EvalWave();
            wave.frequency = 9f;
            wave.phase = 3f;
            float second = wave.EvalWave();
            Assert.NotEqual(first, second);
            // Frequency 9 and phase 3 are still set here, so values staying within -1 to 1 show
            // that neither scales or shifts the noise.
            for (int i = 0; i < 200; i++) Assert.InRange(wave.EvalWave(), -1f, 1f);
        }

        [Theory]
        [InlineData(enWaveFunctions.sinus, 0.25f, 1f)]
        [InlineData(enWaveFunctions.triangle, 0.25f, 0f)]
        [InlineData(enWaveFunctions.sawtooth, 0.25f, 0.25f)]
        [InlineData(enWaveFunctions.inverted_saw, 0.25f, 0.75f)]
        public void The_other_waves_at_a_quarter_cycle(enWaveFunctions kind, float x, float y)
        {
            CarRig.Ground();
            var wave = new GameObject("Lamp").AddComponent<v_car_randomLight>();
            wave.waveFunction = kind;
            wave.frequency = 1f;
            wave.offset = 0.5f;
            wave.amplitude = 2f;
            // At frequency 1 the wave's position is the time plus the phase, so this cancels the
            // time. The sawtooth row then expects 0.5 + 2 * 0.25 = 1.
            wave.phase = x - Time.time; // puts the wave at x now
            Assert.Equal(0.5f + 2f * y, wave.EvalWave(), 3);
        }

        /// <summary>
        /// The horn has two triggers, the pointer handlers and the Horn input. The clip loops and
        /// does not play on awake, so both the start and the stop must come from the horn itself.
        /// </summary>
        [Fact]
        public void The_horn_sounds_while_its_button_is_held()
        {
            var host = CarRig.Ground();
            var button = new GameObject("Horn");
            var source = button.AddComponent<AudioSource>();
            source.clip = AssetLibrary.Load<AudioClip>("Horn");
            source.loop = true;
            source.playOnAwake = false;
            var horn = button.AddComponent<CarHorn>();
            host.Step();
            horn.OnPointerDown(null);
            host.RunSeconds(0.3f);
            Assert.True(source.isPlaying);
            horn.OnPointerUp(null);
            Assert.False(source.isPlaying);
            CarRig.Hold("Horn", 1f, 0.2f);
            host.Step();
            Assert.True(source.isPlaying);
            host.RunSeconds(0.3f);
            Assert.False(source.isPlaying);
        }

        /// <summary>
        /// The player starts 6 units from the car, too far for the prompt, and only the walk
        /// forwards brings it into reach.
        /// </summary>
        [Fact]
        public void Walking_up_to_a_car_shows_the_get_in_button_and_walking_off_hides_it()
        {
            var host = CarRig.Ground();
            var prompts = CarRig.Prefab("VehiclePrompts", Vector3.zero);
            var button = prompts.transform.Find("ActionButton").gameObject;
            var car = CarRig.Car("CarSedan", new Vector3(0f, 1f, 6f));
            var user = CarRig.Player(Vector3.zero);
            host.RunSeconds(0.5f);
            Assert.False(button.activeSelf);
            CarRig.Hold("Vertical", 1f, 1.2f);
            Assert.True(host.RunUntil(() => button.activeSelf, 1.5f), "shown near the car");
            host.RunSeconds(0.5f);
            CarRig.Hold("Vertical", -1f, 2f);
            Assert.True(host.RunUntil(() => !button.activeSelf, 2.5f), "hidden again");
        }
    }
}
