/*
 * Measures how the car prefabs drive and asserts that the figures stay within set bands. Rig
 * builds a fresh ground and a settled car, then each test feeds held axis inputs through CarRig
 * and advances the host step by step or until a condition holds. Peaks such as yaw rate, lean and
 * slip are gathered after every step, since a momentary slide or tip would be missed by looking
 * only at the end. The loops count 60 steps to a second. The main figures also go to the test
 * output, so a change in tuning can be read there.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Vehicles;
using Xunit.Abstractions;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>How the shipped cars feel, driven by their input driver on a flat ground: the figures are printed for the record.</summary>
    public class CarTuningTests
    {
        private readonly ITestOutputHelper output;
        public CarTuningTests(ITestOutputHelper output) { this.output = output; }

        /// <summary>
        /// The car is dropped from one unit up, far back along z to leave a long run, and is given
        /// a second to settle. The tests take their start time, position or speed after this, so
        /// the drop does not count in their figures.
        /// </summary>
        private static (GameHost host, V_CarControl car, CarPhysics physics) Rig(string prefab)
        {
            var host = CarRig.Ground();
            var car = CarRig.Car(prefab, new Vector3(0f, 1f, -1200f));
            var physics = CarRig.Drive(car);
            host.RunSeconds(1f); // settle on the springs
            return (host, car, physics);
        }

        /// <summary>
        /// Gives the angle in degrees between where the car travels and where its nose points, with
        /// height removed from both so that pitch and bounce do not count. Below 3 units a second
        /// it gives 0, because the direction of a very small velocity is mostly noise.
        /// </summary>
        private static float SlipAngle(V_CarControl car)
        {
            var v = car.Body.velocity; v.y = 0f;
            var f = car.transform.forward; f.y = 0f;
            return v.magnitude < 3f ? 0f : Vector3.Angle(v, f);
        }

        [Theory]
        [InlineData("CarSmall", 4f, 6.5f)]
        [InlineData("CarSedan", 4f, 6.5f)]
        [InlineData("CarVan", 4.5f, 8f)]
        public void Full_throttle_reaches_100_kmh_in_about_five_seconds_straight_and_level(string prefab, float fastest, float slowest)
        {
            var (host, car, physics) = Rig(prefab);
            CarRig.Hold("Vertical", 1f, 30f);
            float start = Time.time;
            Assert.True(host.RunUntil(() => physics.speedKph >= 100f, 15f), prefab + " never reached 100 km/h: " + physics.speedKph);
            float took = Time.time - start;
            output.WriteLine($"{prefab}: 0-100 km/h in {took:0.00} s");
            Assert.InRange(took, fastest, slowest);
            // The car starts at x = 0 and drives along z, so x by itself is the sideways drift.
            Assert.True(MathF.Abs(car.transform.position.x) < 0.5f, "went straight: " + car.transform.position);
            Assert.True(car.transform.up.y > 0.99f);
        }

        [Fact]
        public void An_ordinary_car_holds_150_kmh_on_a_straight_without_wandering()
        {
            var (host, car, physics) = Rig("CarSedan");
            CarRig.Hold("Vertical", 1f, 60f);
            Assert.True(host.RunUntil(() => physics.speedKph >= 150f, 40f), "tops out at " + physics.speedKph);
            // The drift is counted from here, so any wander during the run-up to 150 km/h is left
            // out of it.
            float x0 = car.transform.position.x, maxYawRate = 0f, minUp = 1f;
            for (int i = 0; i < 8 * 60; i++)
            {
                // The speed is held by switching between full throttle and none. The hold of 0.02
                // s just outlasts one step of 1/60 s (about 0.0167 s), so it is renewed before
                // every step and can follow the speed.
                CarRig.Hold("Vertical", physics.speedKph < 150f ? 1f : 0f, 0.02f);
                host.Step();
                maxYawRate = MathF.Max(maxYawRate, MathF.Abs(car.Body.angularVelocity.y));
                minUp = MathF.Min(minUp, car.transform.up.y);
            }
            output.WriteLine($"150 km/h for 8 s: drift {car.transform.position.x - x0:0.000} m, yaw rate up to {maxYawRate:0.0000} rad/s");
            Assert.InRange(physics.speedKph, 140f, 160f);
            Assert.True(MathF.Abs(car.transform.position.x - x0) < 0.5f);
            Assert.True(maxYawRate < 0.05f && minUp > 0.99f);
        }

        [Theory]
        [InlineData("CarSmall")]
        [InlineData("CarSedan")]
        [InlineData("CarVan")]
        public void An_ordinary_corner_at_60_kmh_neither_tips_nor_slides(string prefab)
        {
            var (host, car, physics) = Rig(prefab);
            // Setting the velocity skips the run-up: 60 / 3.6 is about 16.7 metres a second along
            // the nose.
            car.Body.velocity = car.transform.forward * (60f / 3.6f);
            float minUp = 1f, maxSlip = 0f, yaw0 = car.transform.eulerAngles.y;
            for (int i = 0; i < 3 * 60; i++)
            {
                CarRig.Hold("Horizontal", 0.5f, 0.02f);
                CarRig.Hold("Vertical", physics.speedKph < 60f ? 1f : 0f, 0.02f);
                host.Step();
                minUp = MathF.Min(minUp, car.transform.up.y);
                maxSlip = MathF.Max(maxSlip, SlipAngle(car));
            }
            // DeltaAngle takes the short way round, so a heading going from 350 to 80 counts as 90
            // and not -270. The result is signed, so a turn to the other side would fail the check
            // below.
            float turned = Mathf.DeltaAngle(yaw0, car.transform.eulerAngles.y);
            output.WriteLine($"{prefab}: half steering at 60 km/h for 3 s turned {turned:0} degrees, least up {minUp:0.000}, most slip {maxSlip:0.0} degrees");
            Assert.True(turned > 60f, "turned " + turned);
            Assert.True(minUp > 0.95f, "leaned to " + minUp);
            Assert.True(maxSlip < 15f, "slid " + maxSlip);
        }

        [Theory]
        [InlineData("CarSmall")]
        [InlineData("CarSedan")]
        public void The_hand_brake_in_a_turn_throws_the_tail_out(string prefab)
        {
            var (host, car, _) = Rig(prefab);
            car.Body.velocity = car.transform.forward * (70f / 3.6f);
            CarRig.Hold("Horizontal", 1f, 2f);
            // The hand brake is held for the first second and the steering for both, so the loop
            // also sees the slide that goes on after the brake is let go.
            CarRig.Hold("B", 1f, 1f);
            float maxSlip = 0f, minUp = 1f;
            for (int i = 0; i < 2 * 60; i++)
            {
                host.Step();
                maxSlip = MathF.Max(maxSlip, SlipAngle(car));
                minUp = MathF.Min(minUp, car.transform.up.y);
            }
            output.WriteLine($"{prefab}: hand brake at 70 km/h: slip up to {maxSlip:0} degrees");
            Assert.True(maxSlip > 25f, "a drift, slip " + maxSlip);
            Assert.True(minUp > 0.95f);

            // the same turn without the hand brake keeps the tyres gripping
            var (host2, car2, _) = Rig(prefab);
            // The same speed and full steering as above, so the hand brake is the difference
            // between the two runs. The limit scales with the drift: a slip of 30 degrees there
            // allows less than 15 here.
            car2.Body.velocity = car2.transform.forward * (70f / 3.6f);
            CarRig.Hold("Horizontal", 1f, 1f);
            float grip = 0f;
            for (int i = 0; i < 60; i++) { host2.Step(); grip = MathF.Max(grip, SlipAngle(car2)); }
            Assert.True(grip < maxSlip / 2f, $"gripping {grip} against drifting {maxSlip}");
        }

        [Fact]
        public void Pulling_back_brakes_to_a_stop_and_then_reverses()
        {
            var (host, car, physics) = Rig("CarSedan");
            car.Body.velocity = car.transform.forward * (100f / 3.6f);
            var start = car.transform.position;
            // Ten seconds of pulling back cover the three waits below, which take at most 0.2 + 6
            // + 3 = 9.2 s. The same held input must first brake and then reverse.
            CarRig.Hold("Vertical", -1f, 10f);
            host.RunSeconds(0.2f);
            Assert.True(physics.isFootBraking && physics.throttle == 0f, "brakes rather than spinning the wheels backwards");
            Assert.True(host.RunUntil(() => physics.forwardSpeed < 0.3f, 6f));
            float distance = (car.transform.position - start).magnitude;
            output.WriteLine($"100-0 km/h in {distance:0.0} m");
            // From 27.8 metres a second, 20 m means a mean deceleration of about 19 metres a
            // second squared and 50 m about 7.7. The distance includes the first 0.2 s, as the
            // start was taken before the brakes came on.
            Assert.InRange(distance, 20f, 50f);
            Assert.True(host.RunUntil(() => physics.forwardSpeed < -2f, 3f), "reverses");
            Assert.True(physics.isReversing);
        }
    }
}
