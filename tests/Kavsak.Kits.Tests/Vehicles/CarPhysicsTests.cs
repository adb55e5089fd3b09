/*
 * Builds a car from primitives on a flat ground slab and checks its driving, steering,
 * self-righting and input driver, plus a lamp glow that needs no car. Ground has to come first, as
 * it makes the host that the car is then created in and stepped by. Tests command the car through
 * Move or scripted input, or set its body's velocity directly, then run simulated time and read
 * the car's state. Most limits are loose, since the motion comes out of the physics simulation.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Kits.Tests.Vehicles
{
    /// <summary>The car physics kit on a car built in code: the move call, the switch, the righting and the lamp glow.</summary>
    public class CarPhysicsTests
    {
        /// <summary>
        /// The slab is 1 thick and centred at -0.5, so its top lies at height 0; it reaches 1000
        /// units each way, which leaves room to drive from z = -500.
        /// </summary>
        private static GameHost Ground()
        {
            var host = GameHost.Headless();
            var g = new GameObject("Ground");
            g.transform.position = new Vector3(0f, -0.5f, 0f);
            g.transform.localScale = new Vector3(2000f, 1f, 2000f);
            g.AddComponent<BoxCollider>();
            return host;
        }

        /// <summary>A 1200 kg body on four wheels at its corners, rear-wheel drive.</summary>
        private static CarPhysics Car(Vector3 at)
        {
            var go = new GameObject("Car");
            go.transform.position = at;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            // The box is scaled on a child object so that the car's root keeps a scale of 1 and
            // the wheels' local positions are not stretched.
            var shell = new GameObject("Shell");
            shell.transform.SetParent(go.transform, false);
            shell.transform.localScale = new Vector3(1.8f, 0.6f, 4.2f);
            shell.AddComponent<BoxCollider>();
            var spots = new[] { new Vector3(-0.8f, -0.3f, 1.4f), new Vector3(0.8f, -0.3f, 1.4f), new Vector3(-0.8f, -0.3f, -1.4f), new Vector3(0.8f, -0.3f, -1.4f) };
            foreach (var p in spots)
            {
                var w = new GameObject("Wheel");
                w.transform.SetParent(go.transform, false);
                w.transform.localPosition = p;
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = 0.34f;
                wc.mass = 70f;
                wc.suspensionSpring = new JointSpring { spring = 30000f, damper = 4000f, targetPosition = 0f };
            }
            // Added last because the wheels must already exist when it looks for them; the first
            // test reads frontLeft before any step.
            return go.AddComponent<CarPhysics>(); // finds its wheels front-left, front-right, rear-left, rear-right
        }

        [Fact]
        public void Move_drives_brakes_and_steers_and_a_switched_off_car_only_rolls()
        {
            var host = Ground();
            var car = Car(new Vector3(0f, 1f, -500f));
            Assert.NotNull(car.frontLeft);
            Assert.True(car.frontLeft.transform.localPosition.x < 0f && car.rearRight.transform.localPosition.z < 0f);
            host.RunSeconds(1f);
            Assert.Equal(car.centerOfMass, car.Body.centerOfMass);

            // The first argument steers, the second is the throttle and the third the foot brake.
            // One call is enough for the three seconds, as the car keeps the last values it was
            // given.
            car.Move(0f, 1f, 0f, 0f);
            host.RunSeconds(3f);
            Assert.True(car.forwardSpeed > 8f, "drives: " + car.forwardSpeed);
            Assert.True(car.currentGear >= 1 && car.engineRpm > car.idleRpm);
            Assert.True(car.rearLeft.motorTorque > 0f && car.frontLeft.motorTorque == 0f, "rear-wheel drive");

            car.Move(1f, 0.3f, 0f, 0f);
            host.RunSeconds(0.5f);
            Assert.True(car.frontLeft.steerAngle > 5f && car.rearLeft.steerAngle == 0f);

            // what the stations do when a car rolls in: no steering or throttle, full foot brake
            car.Move(0f, 0f, 1f, 0f);
            Assert.True(host.RunUntil(() => car.speed < 0.2f, 4f), "stops: " + car.speed);
            Assert.True(car.isFootBraking);

            // Full throttle is given and the car switched off before any step, so the checks below
            // show that disabling drops a pending command.
            car.Move(0f, 1f, 0f, 0f);
            car.enabled = false;
            host.RunSeconds(1f);
            Assert.Equal(0f, car.rearLeft.motorTorque);
            Assert.True(car.speed < 0.2f, "switched off, the throttle does nothing");
            Assert.Equal(0f, car.throttle);
        }

        [Fact]
        public void Speed_narrows_the_steering()
        {
            var host = Ground();
            var car = Car(new Vector3(0f, 1f, -500f));
            host.RunSeconds(1f);
            car.Move(1f, 0f, 0f, 0f);
            host.RunSeconds(1f);
            float standing = car.steerAngleNow;
            // Sets the speed directly to skip the run-up; the full-lock steering from the Move
            // call above is still in force.
            car.Body.velocity = car.transform.forward * 30f;
            host.RunSeconds(0.5f);
            Assert.Equal(car.maxSteerAngle, standing, 1);
            // The angle has to fall below 60% of the standing one; with a standing angle of 30
            // degrees, for example, it would have to be under 18.
            Assert.True(car.steerAngleNow < standing * 0.6f, $"at speed {car.steerAngleNow} against {standing}");
        }

        /// <summary>
        /// Makes a car rolled about its long axis: 90 degrees lays it on its side with up.y near 0,
        /// and 180 puts it on its roof with up.y near -1.
        /// </summary>
        private static CarPhysics Lying(Vector3 at, float roll, bool righting)
        {
            var car = Car(at);
            car.transform.rotation = Quaternion.Euler(0f, 0f, roll);
            car.Body.centerOfMass = Vector3.zero; // steady on its side, so only the righting can lift it
            if (righting) car.gameObject.AddComponent<CarSelfRighting>();
            return car;
        }

        [Fact]
        public void A_car_left_on_its_side_rolls_back_onto_its_wheels_but_one_on_its_roof_is_left_alone()
        {
            var host = Ground();
            var side = Lying(new Vector3(0f, 1f, 0f), 90f, true);
            // The control car: the same pose without the righting component, 10 units away so that
            // the two do not touch.
            var still = Lying(new Vector3(10f, 1f, 0f), 90f, false);
            var roof = Lying(new Vector3(20f, 1.2f, 0f), 180f, true);
            // An up.y of 0.95 is about 18 degrees from upright.
            Assert.True(host.RunUntil(() => side.transform.up.y > 0.95f, 6f), "rolled back: " + side.transform.up);
            host.RunSeconds(1f);
            // A second after coming upright, the righting must have ended by itself and the car
            // must stay up.
            Assert.False(side.GetComponent<CarSelfRighting>().righting);
            Assert.True(side.transform.up.y > 0.95f);
            Assert.True(Mathf.Abs(still.transform.up.y) < 0.3f, "without it the other stays on its side: " + still.transform.up);
            Assert.True(roof.transform.up.y < -0.9f);
        }

        [Fact]
        public void The_input_driver_pulls_back_into_a_brake_then_into_reverse_and_lets_go_with_the_hand_brake_on()
        {
            var host = Ground();
            var car = Car(new Vector3(0f, 1f, -500f));
            var driver = car.gameObject.AddComponent<CarInputDriver>();
            host.RunSeconds(1f);
            car.Body.velocity = car.transform.forward * 10f;
            World.Current.Input.ScriptHold("Vertical", -1f, 8f);
            host.RunSeconds(0.3f);
            // Rolling forward at about 10, the pull back has to act as foot brake alone, with no
            // reverse throttle yet.
            Assert.True(driver.footbrake > 0.5f && driver.accel == 0f);
            Assert.True(host.RunUntil(() => driver.accel < 0f, 5f), "reverses once slow");
            Assert.True(host.RunUntil(() => car.isReversing, 3f));
            World.Current.Input.ScriptHold("B", 1f, 0.3f);
            // Checked 0.1 s into a 0.3 s hold, while the button is still down.
            host.RunSeconds(0.1f);
            Assert.Equal(1f, driver.handbrake);
            // No step follows, so the hand brake and the zero throttle have to be set by the act
            // of disabling.
            driver.enabled = false;
            Assert.True(car.isHandBraking);
            Assert.Equal(0f, car.throttle);
        }

        [Fact]
        public void A_lamp_glow_faces_the_camera_and_dims_with_its_brightness()
        {
            var host = GameHost.Headless();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // Off all three axes from the lamp at the origin, so a glow left in its default
            // direction would fail the facing check.
            cam.transform.position = new Vector3(3f, 1f, 5f);
            var lamp = new GameObject("Lamp").AddComponent<LampFlare>();
            lamp.size = 0.5f;
            // The glow child is looked up only after a step, which gives the lamp a frame to set
            // it up and turn it.
            host.Step();
            var glow = lamp.transform.Find("Glow");
            var r = glow.GetComponent<MeshRenderer>();
            var toCamera = (cam.transform.position - lamp.transform.position).normalized;
            Assert.True(Vector3.Dot(glow.forward, toCamera) > 0.99f);
            Assert.True(r.enabled && r.material.unlit && r.material.color.a > 0.5f);
            lamp.brightness = 0f;
            host.Step();
            // At zero brightness the renderer itself is switched off, not just drawn with no
            // opacity.
            Assert.False(r.enabled);
        }
    }
}
