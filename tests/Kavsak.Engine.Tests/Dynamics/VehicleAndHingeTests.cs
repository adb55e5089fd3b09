/*
 * Tests wheel colliders on a small car and hinge joints on a door, including a door hung on the
 * moving car. Car and Door build the two rigs, and Drive sets torque, brake and steering on the
 * four wheels, which hold until the next Drive call. Tests start a headless host and lay the
 * ground before building a rig. Those that drive first give the car a second to settle on its
 * suspension, then apply input and judge speed, heading, slip or hinge angle after a stretch of
 * simulated time.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using static Kavsak.Engine.Tests.Dynamics.PhysicsFixture;

namespace Kavsak.Engine.Tests.Dynamics
{
    public class VehicleAndHingeTests
    {
        /// <summary>A 1200 kg car with a 2 x 0.6 x 4 m body and a wheel at each corner (front pair first).</summary>
        internal static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 at, float comHeight = -0.3f)
        {
            // The root object carries the rigid body, while the shell and wheels are children
            // without bodies of their own, so their forces act on the root's body.
            var car = new GameObject("Car");
            car.transform.position = at;
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            // The centre of mass is in the car's own space. The default of -0.3 puts it level with
            // the wheel mounts and makes the car hard to tip; the rollover test raises it.
            rb.centerOfMass = new Vector3(0, comHeight, 0);
            var shell = Box("Shell", Vector3.zero, new Vector3(1.8f, 0.6f, 4f));
            // The shell keeps its local pose and so lands at the car's origin. Keeping its world
            // pose would leave it at the world's origin, away from the car.
            shell.transform.SetParent(car.transform, false);
            var wheels = new WheelCollider[4];
            // The order is front left, front right, rear left, rear right. Drive depends on it:
            // indexes 0 and 1 steer, 2 and 3 are driven.
            var spots = new[] { new Vector3(-0.85f, -0.3f, 1.4f), new Vector3(0.85f, -0.3f, 1.4f), new Vector3(-0.85f, -0.3f, -1.4f), new Vector3(0.85f, -0.3f, -1.4f) };
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject("Wheel" + i);
                w.transform.SetParent(car.transform, false);
                w.transform.localPosition = spots[i];
                wheels[i] = w.AddComponent<WheelCollider>();
                wheels[i].radius = 0.35f;
            }
            return (rb, wheels);
        }

        private static void Drive(WheelCollider[] wheels, float torque, float brake, float steer)
        {
            for (int i = 0; i < 4; i++)
            {
                wheels[i].motorTorque = i >= 2 ? torque : 0f; // rear-wheel drive
                // The brake acts on all four wheels, and passing 0 releases it, as each call
                // overwrites the previous settings.
                wheels[i].brakeTorque = brake;
                if (i < 2) wheels[i].steerAngle = steer;
            }
        }

        [Fact]
        public void Car_rests_on_its_suspension_and_reports_ground_contact()
        {
            var host = GameHost.Headless();
            Ground();
            var (rb, wheels) = Car(new Vector3(0, 1.2f, 0));
            host.RunSeconds(3f);
            Assert.True(rb.velocity.magnitude < 0.05f);
            // Lying on its shell, the car's origin would be just 0.3 above the ground, so 0.6
            // rules that out.
            Assert.InRange(rb.transform.position.y, 0.6f, 1.1f); // on the wheels, not the shell
            foreach (var w in wheels)
            {
                Assert.True(w.isGrounded);
                Assert.True(w.GetGroundHit(out var hit));
                Assert.True(Vector3.Angle(hit.normal, Vector3.up) < 1f);
                // The weight is 1200 × 9.81 ≈ 11770 N. The load is centred between the wheels, so
                // each carries about 2940 N.
                Assert.InRange(hit.force, 2400f, 3500f); // a quarter of the weight each
                w.GetWorldPose(out var pos, out _);
                // A wheel of radius 0.35 standing on the ground has its centre at that height.
                Assert.InRange(pos.y, 0.33f, 0.37f); // the drawn wheel touches the ground
            }
        }

        [Fact]
        public void Car_accelerates_to_a_steady_speed_turns_and_brakes_to_a_stop()
        {
            var host = GameHost.Headless();
            Ground(600f);
            var (rb, wheels) = Car(new Vector3(0, 1f, -200f));
            // Drag is what gives the car a top speed. Two wheels at 400 N·m and 0.35 m push with
            // about 2290 N, or 1.9 m/s²; a drag of 0.1 balances that near 19 m/s.
            rb.drag = 0.1f;
            host.RunSeconds(1f);
            Drive(wheels, 400f, 0f, 0f);
            host.RunSeconds(4f);
            float v4 = Vector3.Dot(rb.velocity, rb.transform.forward);
            Assert.True(v4 > 5f, "accelerates: " + v4);
            host.RunSeconds(20f);
            float v24 = Vector3.Dot(rb.velocity, rb.transform.forward);
            host.RunSeconds(2f);
            float v26 = Vector3.Dot(rb.velocity, rb.transform.forward);
            Assert.True(v24 > v4);
            Assert.True(MathF.Abs(v26 - v24) < 0.5f, $"steady: {v24} then {v26}");
            Assert.True(MathF.Abs(rb.transform.position.x) < 1f, "runs straight: " + rb.transform.position);

            // steer right: the heading swings towards +x
            float yaw0 = rb.transform.eulerAngles.y;
            Drive(wheels, 150f, 0f, 20f);
            host.RunSeconds(2f);
            // DeltaAngle takes the short way round, so a heading going from 359 to 30 counts as
            // +31. More than half a circle would come out negative, which bounds how long the turn
            // may last.
            float turned = Mathf.DeltaAngle(yaw0, rb.transform.eulerAngles.y);
            Assert.True(turned > 20f, "turned right by " + turned);
            Assert.True(Vector3.Dot(rb.transform.up, Vector3.up) > 0.9f, "still on its wheels");

            Drive(wheels, 0f, 3000f, 0f);
            Assert.True(host.RunUntil(() => rb.velocity.magnitude < 0.1f, 10f), "stops under the brake: " + rb.velocity);
            // Another second under the brake shows that the car stays stopped and does not creep
            // or rock away.
            host.RunSeconds(1f);
            Assert.True(rb.velocity.magnitude < 0.1f);
        }

        [Fact]
        public void A_wheel_in_the_air_reports_no_contact()
        {
            var host = GameHost.Headless();
            Ground(40f);
            Box("Ledge", new Vector3(-10.5f, 0.5f, 0), new Vector3(20, 1, 20)); // ends at x = -0.5
            // The left wheels stand at x -2.15 on the ledge, the right ones at -0.45, just past
            // its edge. Their mounts are 0.3 above the ledge's top, within the 0.35 radius, but
            // 1.3 above the ground.
            var (rb, wheels) = Car(new Vector3(-1.3f, 1.6f, 0));
            rb.isKinematic = true; // held over the edge: the right wheels hang in the air
            host.RunSeconds(0.5f);
            Assert.True(wheels[0].isGrounded);
            Assert.False(wheels[1].isGrounded);
            // Without contact the out value must be cleared, so a caller that ignores the result
            // finds a zero normal and no collider.
            Assert.False(wheels[1].GetGroundHit(out var hit));
            Assert.Equal(Vector3.zero, hit.normal);
            Assert.Null(hit.collider);
        }

        [Fact]
        public void Locked_wheels_on_a_fast_car_skid()
        {
            var host = GameHost.Headless();
            Ground(600f);
            var (rb, wheels) = Car(new Vector3(0, 1f, -200f));
            host.RunSeconds(1f);
            rb.velocity = rb.transform.forward * 20f;
            Drive(wheels, 0f, 20000f, 0f);
            host.RunSeconds(0.3f);
            Assert.True(wheels[0].GetGroundHit(out var hit), "grounded at " + rb.velocity + " " + rb.transform.eulerAngles);
            // Forward slip is negative when the wheel turns slower than the road passes beneath
            // it, as under braking.
            Assert.True(hit.forwardSlip < -0.5f, "a locked wheel slides: " + hit.forwardSlip);
            Assert.Equal(0f, wheels[0].rpm, 1);
        }

        [Fact]
        public void A_sharp_turn_at_speed_with_a_high_centre_rolls_the_car_over()
        {
            var host = GameHost.Headless();
            Ground(600f);
            var (rb, wheels) = Car(new Vector3(0, 1f, -200f), comHeight: 1.2f);
            // The friction curve is read, changed and assigned back, so the wheel itself receives
            // the change. The extra sideways grip lets the tyres hold in the turn and tip the car
            // where they might otherwise slide.
            foreach (var w in wheels) { var f = w.sidewaysFriction; f.stiffness = 2.5f; w.sidewaysFriction = f; }
            host.RunSeconds(1f);
            // The raised centre of mass is roughly 2 m above the ground with the wheels 0.85 m to
            // either side, so a sideways pull of about 0.4 g is enough to tip the car.
            rb.velocity = rb.transform.forward * 25f;
            Drive(wheels, 0f, 0f, 35f);
            host.RunSeconds(3f);
            // A value under 0.3 means the car leans more than about 72 degrees from upright.
            Assert.True(Vector3.Dot(rb.transform.up, Vector3.up) < 0.3f, "rolled: up is " + rb.transform.up);
        }

        /// <summary>
        /// Builds a 1 m wide door hinged to the world along the vertical line through x 0, z 0. It
        /// starts at angle 0, and its motor pushes it towards the 90 degree limit as soon as time
        /// runs.
        /// </summary>
        private static (GameObject door, HingeJoint hinge) Door()
        {
            var door = Box("Door", new Vector3(0.5f, 1.5f, 0f), new Vector3(1f, 2f, 0.1f));
            var hinge = door.AddComponent<HingeJoint>();
            hinge.anchor = new Vector3(-0.5f, 0f, 0f); // the left edge
            hinge.axis = Vector3.up;
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = 0f, max = 90f };
            hinge.useMotor = true;
            hinge.motor = new JointMotor { force = 100f, targetVelocity = 120f };
            // The body exists because adding the joint created it, so the mass can be set no
            // earlier than this.
            door.GetComponent<Rigidbody>().mass = 20f;
            return (door, hinge);
        }

        [Fact]
        public void Hinged_door_swings_to_its_limit_and_shuts_again()
        {
            var host = GameHost.Headless();
            Ground();
            var (door, hinge) = Door();
            Assert.NotNull(door.GetComponent<Rigidbody>()); // the joint brings its body
            Assert.True(host.RunUntil(() => hinge.angle > 89f, 5f), "opens: " + hinge.angle);
            host.RunSeconds(1f);
            Assert.InRange(hinge.angle, 88f, 91f);
            // the hinge holds the door's edge in place while it turns
            var edge = door.transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
            // The anchor began at (0, 1.5, 0), and a sound hinge keeps it there however far the
            // door has turned.
            Assert.True((edge - new Vector3(0f, 1.5f, 0f)).magnitude < 0.03f, "edge stays: " + edge);
            // positive turns about +y swing the free end towards -z
            Assert.True(door.transform.position.z < -0.4f);

            // shut: limits closed and the motor still pulling, as the cars do it
            hinge.limits = new JointLimits { min = 0f, max = 0f };
            // The motor still drives towards opening here, so the closed limits have to overpower
            // it.
            Assert.True(host.RunUntil(() => MathF.Abs(hinge.angle) < 1f, 3f), "shuts: " + hinge.angle);

            // or reversed by the motor
            hinge.limits = new JointLimits { min = 0f, max = 90f };
            // The door needs time to swing open again, or the reversed motor below would have
            // nothing to close.
            host.RunSeconds(2f);
            hinge.motor = new JointMotor { force = 100f, targetVelocity = -160f };
            Assert.True(host.RunUntil(() => hinge.angle < 1f, 3f), "swings back: " + hinge.angle);
        }

        [Fact]
        public void A_spring_swings_the_door_to_its_target_angle()
        {
            var host = GameHost.Headless();
            Ground();
            var (_, hinge) = Door();
            // With the motor off the spring alone moves the door. The 0 to 90 limits stay on, and
            // the 45 degree target lies between them.
            hinge.useMotor = false;
            hinge.useSpring = true;
            hinge.spring = new JointSpring { spring = 400f, damper = 60f, targetPosition = 45f };
            host.RunSeconds(4f);
            Assert.InRange(hinge.angle, 42f, 48f);
            Assert.True(MathF.Abs(hinge.velocity) < 2f, "comes to rest: " + hinge.velocity);
        }

        [Fact]
        public void Removing_the_hinge_at_run_time_frees_the_door()
        {
            var host = GameHost.Headless();
            Ground();
            var (door, hinge) = Door();
            // Without the motor the door just hangs, so its height shows whether the hinge carries
            // it.
            hinge.useMotor = false;
            host.RunSeconds(1f);
            Assert.InRange(door.transform.position.y, 1.49f, 1.51f); // held up by the hinge
            EngineObject.Destroy(hinge);
            host.RunSeconds(2f);
            Assert.True(door.transform.position.y < 1.2f, "falls once free: " + door.transform.position);
            EngineObject.Destroy(door.GetComponent<Rigidbody>());
            // The removal of the body gets time to take effect before the height is noted; from
            // then on the door must not move at all.
            host.RunSeconds(0.5f);
            var y = door.transform.position.y;
            host.RunSeconds(0.5f);
            Assert.Equal(y, door.transform.position.y);
        }

        [Fact]
        public void Door_on_a_car_body_follows_the_car()
        {
            var host = GameHost.Headless();
            Ground(600f);
            var (rb, wheels) = Car(new Vector3(0, 1f, -200f));
            var door = Box("DoorL", Vector3.zero, new Vector3(0.1f, 0.5f, 1f));
            door.transform.SetParent(rb.transform, false);
            door.transform.localPosition = new Vector3(-0.95f, 0.1f, 0.3f);
            host.RunSeconds(1f);
            // Until now the door has been part of the car's body. The joint gives it a body of its
            // own, and connectedBody ties that to the car and not to a fixed place in the world.
            var hinge = door.AddComponent<HingeJoint>();
            hinge.connectedBody = rb;
            // The door is 1 m long in z, so this puts the hinge on its front edge.
            hinge.anchor = new Vector3(0, 0, 0.5f);
            hinge.axis = Vector3.up;
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = 0, max = 0 };
            door.GetComponent<Rigidbody>().mass = 20f;
            Drive(wheels, 300f, 0f, 0f);
            host.RunSeconds(3f);
            var local = rb.transform.InverseTransformPoint(door.transform.position);
            Assert.True((local - new Vector3(-0.95f, 0.1f, 0.3f)).magnitude < 0.05f, "door stays in its frame: " + local);
            // This guards the check above, which a car that never moved would pass without effort.
            Assert.True(rb.velocity.magnitude > 2f);
        }
    }
}
