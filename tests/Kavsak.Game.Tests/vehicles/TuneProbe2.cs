/*
 * Prints a time trace of the small car on full steering for 6 s, starting at 60 km/h with the
 * throttle switched on and off to keep that speed. It asserts nothing; the lines show how slip,
 * yaw and steering develop through the corner.
 */
using System;
using Kavsak.Engine;
using Kavsak.Kits.Vehicles;
using Xunit.Abstractions;

namespace Kavsak.Game.Tests.Vehicles
{
    public class TuneProbe2
    {
        private readonly ITestOutputHelper o;
        public TuneProbe2(ITestOutputHelper o) { this.o = o; }

        [Fact]
        public void Corner()
        {
            var host2 = CarRig.Ground();
            var c2 = CarRig.Car("CarSmall", new Vector3(0, 1f, -1000f));
            var p2 = CarRig.Drive(c2);
            host2.RunSeconds(1f);
            c2.Body.velocity = c2.transform.forward * (60f / 3.6f);
            CarRig.Hold("Horizontal", 1f, 8f);
            for (int i = 0; i < 60 * 6; i++)
            {
                CarRig.Hold("Vertical", p2.speedKph < 60 ? 1f : 0f, 0.02f); host2.Step();
                // One line for every 15 steps gives four a second, 24 in all.
                if (i % 15 == 0)
                {
                    var v = c2.Body.velocity; v.y = 0;
                    // The angle keeps its sign, which shows to which side of the nose the car is
                    // sliding. At 1 unit a second or less it is set to 0, as the direction means
                    // little there.
                    float slip = v.magnitude > 1 ? Vector3.SignedAngle(new Vector3(c2.transform.forward.x, 0, c2.transform.forward.z), v, Vector3.up) : 0;
                    o.WriteLine($"t {i / 60f:0.00} v {p2.speedKph:0} fwd {p2.forwardSpeed:0.0} yaw {c2.transform.eulerAngles.y:0} slipAngle {slip:0} wy {c2.Body.angularVelocity.y:0.00} steer {p2.steerAngleNow:0.0} gear {p2.currentGear} acc {p2.throttle:0.0}");
                }
            }
        }
    }
}
