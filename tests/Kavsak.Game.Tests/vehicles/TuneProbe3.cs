/*
 * Prints the forces on the sedan for 12 single steps of full throttle, one second after pulling
 * away. Each line sets the acceleration gained in that step beside the torque, slip and load of
 * the wheels, and nothing is asserted.
 */
using System;
using Kavsak.Engine;
using Kavsak.Kits.Vehicles;
using Xunit.Abstractions;

namespace Kavsak.Game.Tests.Vehicles
{
    public class TuneProbe3
    {
        private readonly ITestOutputHelper o;
        public TuneProbe3(ITestOutputHelper o) { this.o = o; }

        [Fact]
        public void Forces()
        {
            var host = CarRig.Ground();
            var car = CarRig.Car("CarSedan", new Vector3(0, 1f, -1000f));
            var phys = CarRig.Drive(car);
            host.RunSeconds(1.5f);
            CarRig.Hold("Vertical", 1f, 60f);
            host.RunSeconds(1f);
            for (int i = 0; i < 12; i++)
            {
                float v0 = phys.forwardSpeed;
                host.Step();
                // The gain over one step times 60 steps a second gives the acceleration: 0.05 more
                // speed reads as 3.00.
                float a = (phys.forwardSpeed - v0) * 60f;
                var s = "";
                foreach (var w in phys.Wheels)
                {
                    w.GetGroundHit(out var h);
                    s += $" [{w.name} tq {w.motorTorque:0} br {w.brakeTorque:0} rpm {w.rpm:0} slip {h.forwardSlip:0.00} load {h.force:0}]";
                }
                o.WriteLine($"v {phys.forwardSpeed:0.00} a {a:0.00} drag {car.Body.drag} acc {phys.throttle:0.00}{s}");
            }
        }
    }
}
