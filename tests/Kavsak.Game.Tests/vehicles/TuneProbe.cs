/*
 * Prints driving figures for three car prefabs and asserts nothing, so it serves for reading while
 * tuning. Four runs follow one another, each on its own ground with a new car: full throttle for
 * 40 s, a corner at 60 km/h, a hand brake turn at 70 km/h, and a straight at 150 km/h. The braking
 * distance is then taken with the car of the last run. Each run lets the car settle before any
 * input, and 60 steps make a second.
 */
using System;
using Kavsak.Engine;
using Kavsak.Kits.Vehicles;
using Xunit.Abstractions;

namespace Kavsak.Game.Tests.Vehicles
{
    public class TuneProbe
    {
        private readonly ITestOutputHelper o;
        public TuneProbe(ITestOutputHelper o) { this.o = o; }

        [Theory]
        [InlineData("CarSmall")]
        [InlineData("CarSedan")]
        [InlineData("CarVan")]
        public void Probe(string prefab)
        {
            var host = CarRig.Ground();
            var car = CarRig.Car(prefab, new Vector3(0, 1f, -1000f));
            var phys = CarRig.Drive(car);
            host.RunSeconds(1.5f);
            o.WriteLine($"rest y {car.transform.position.y:0.00} up {car.transform.up}");
            CarRig.Hold("Vertical", 1f, 60f);
            // A t100 of -1 means that 100 km/h has not been reached yet; if it never is, -1.00 is
            // printed.
            float t0 = World.Current.Clock.time; float t100 = -1;
            // The loop does not stop at 100 km/h but fills the 40 s, so the speed, gear and engine
            // speed printed afterwards show what the car works up to.
            while (World.Current.Clock.time - t0 < 40f)
            {
                host.Step();
                if (t100 < 0 && phys.speedKph >= 100f) t100 = World.Current.Clock.time - t0;
            }
            o.WriteLine($"0-100 {t100:0.00}s; after 40s {phys.speedKph:0} km/h gear {phys.currentGear} rpm {phys.engineRpm:0}; up {car.transform.up.y:0.000} x {car.transform.position.x:0.00}");
            // corner at 60
            var host2 = CarRig.Ground();
            var c2 = CarRig.Car(prefab, new Vector3(0, 1f, -1000f));
            var p2 = CarRig.Drive(c2);
            host2.RunSeconds(1f);
            c2.Body.velocity = c2.transform.forward * (60f / 3.6f);
            // The minimum and maximum figures start at values the first samples replace; 999 is
            // simply above the speeds driven here.
            float minUp = 1f; float maxRoll = 0; float minV = 999; float maxSlipC = 0;
            for (int i = 0; i < 60 * 3; i++)
            {
                CarRig.Hold("Horizontal", 0.5f, 0.02f);
                // Roll is measured the short way round, so 359 degrees counts as 1. The lowest
                // speed is taken only once i passes 60, after the first second, to leave out the
                // entry into the corner.
                CarRig.Hold("Vertical", p2.speedKph < 60 ? 1f : 0f, 0.02f); host2.Step(); minUp = MathF.Min(minUp, c2.transform.up.y); maxRoll = MathF.Max(maxRoll, MathF.Abs(Mathf.DeltaAngle(0, c2.transform.eulerAngles.z))); if (i > 60) minV = MathF.Min(minV, p2.speedKph);
                var vv = c2.Body.velocity; vv.y = 0; if (vv.magnitude > 3f) maxSlipC = MathF.Max(maxSlipC, Vector3.Angle(vv, new Vector3(c2.transform.forward.x, 0, c2.transform.forward.z)));
            }
            // This is the raw heading from 0 to 360 and not a difference, so a turn of 10 degrees
            // to the left would print as 350.
            o.WriteLine($"corner minV {minV:0} turned {c2.transform.eulerAngles.y:0} slip {maxSlipC:0.0}");
            o.WriteLine($"corner: min up {minUp:0.000} max roll {maxRoll:0.0} speed {p2.speedKph:0} kph");
            // handbrake
            var host3 = CarRig.Ground();
            var c3 = CarRig.Car(prefab, new Vector3(0, 1f, -1000f));
            var p3 = CarRig.Drive(c3);
            host3.RunSeconds(1f);
            c3.Body.velocity = c3.transform.forward * (70f / 3.6f);
            CarRig.Hold("Horizontal", 1f, 3f);
            // The hand brake is let go after 1.5 s while the steering stays on for all 3 s, so the
            // figures cover both the slide and the recovery.
            CarRig.Hold("B", 1f, 1.5f);
            float maxSlip = 0; float minUp3 = 1;
            for (int i = 0; i < 60 * 3; i++)
            {
                host3.Step();
                var v = c3.Body.velocity; v.y = 0;
                if (v.magnitude > 3f) maxSlip = MathF.Max(maxSlip, Vector3.Angle(v, new Vector3(c3.transform.forward.x, 0, c3.transform.forward.z)));
                minUp3 = MathF.Min(minUp3, c3.transform.up.y);
            }
            o.WriteLine($"handbrake: max slip {maxSlip:0.0} deg, min up {minUp3:0.000}, end {p3.speedKph:0} kph");
            // 150 straight stability
            var host4 = CarRig.Ground();
            var c4 = CarRig.Car(prefab, new Vector3(0, 1f, -1000f));
            var p4 = CarRig.Drive(c4);
            host4.RunSeconds(1f);
            CarRig.Hold("Vertical", 1f, 60f);
            // The result is not checked: a car that cannot get to 150 km/h within 50 s goes on to
            // the stability run at the speed it has.
            host4.RunUntil(() => p4.speedKph >= 150f, 50f);
            // The clock is printed as it stands, with no start time taken off, so the second of
            // settling is part of the figure.
            o.WriteLine($"reached 150 at {World.Current.Clock.time:0.0}");
            float maxYawRate = 0, minUp4 = 1; float x0 = c4.transform.position.x;
            for (int i = 0; i < 60 * 8; i++) { CarRig.Hold("Vertical", p4.speedKph < 150 ? 1f : 0f, 0.02f); host4.Step(); maxYawRate = MathF.Max(maxYawRate, MathF.Abs(c4.Body.angularVelocity.y)); minUp4 = MathF.Min(minUp4, c4.transform.up.y); }
            o.WriteLine($"150: speed {p4.speedKph:0} yawRate {maxYawRate:0.000} minUp {minUp4:0.000} dx {c4.transform.position.x - x0:0.00}");
            // brake from 100
            c4.Body.velocity = c4.transform.forward * (100f / 3.6f);
            CarRig.Hold("Vertical", -1f, 10f);
            var start = c4.transform.position;
            host4.RunUntil(() => p4.forwardSpeed < 0.5f, 10f);
            o.WriteLine($"brake 100-0: {(c4.transform.position - start).magnitude:0.0} m");
        }
    }
}
