/*
 * Checks how rigid bodies move and respond: settling, rolling, force modes, body-frame and
 * off-centre pushes, constraints, kinematic motion, re-parenting, sleep and poses set by hand.
 * Each test starts a headless host before it creates any object, builds a small scene with the
 * fixture's helpers, then lets time pass through the host or one direct physics step. Game objects
 * are never handed to the host, so scene and simulation meet through state the engine shares.
 * Results are read back from the body and its transform, mostly as ranges, because contact solving
 * leaves small errors.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using static Kavsak.Engine.Tests.Dynamics.PhysicsFixture;

namespace Kavsak.Engine.Tests.Dynamics
{
    public class RigidbodyTests
    {
        [Fact]
        public void Dropped_box_settles_on_the_ground_and_stays()
        {
            var host = GameHost.Headless();
            Ground();
            var box = Box("Crate", new Vector3(0f, 3f, 0f), Vector3.one);
            // The tilt makes the crate land on a corner, so it has to tip over onto a face before
            // it can rest.
            box.transform.rotation = Quaternion.Euler(10f, 20f, 5f);
            var rb = Body(box, 10f);
            host.RunSeconds(4f);
            // A unit cube lying flat has its centre 0.5 above the ground; the range lets it sink
            // slightly into the contact.
            Assert.InRange(box.transform.position.y, 0.45f, 0.52f);
            // The first half accepts the crate upright. The second accepts its up axis level with
            // the horizon or below it, which covers lying on a side or upside down.
            Assert.True(Vector3.Angle(box.transform.up, Vector3.up) < 1f || Vector3.Dot(box.transform.up, Vector3.up) < 0.05f, "lies on a face");
            var rest = box.transform.position;
            host.RunSeconds(3f);
            Assert.True((box.transform.position - rest).magnitude < 0.005f);
            Assert.True(rb.IsSleeping());
        }

        [Fact]
        public void Stacked_boxes_stay_stacked()
        {
            var host = GameHost.Headless();
            Ground();
            var low = Body(Box("Low", new Vector3(0f, 0.5f, 0f), Vector3.one));
            // The upper box starts 0.1 above its resting height of 1.5 and 0.1 off to the side, so
            // it lands with a small knock. The x range below is centred on that offset and fails
            // if the box creeps.
            var high = Body(Box("High", new Vector3(0.1f, 1.6f, 0f), Vector3.one));
            host.RunSeconds(4f);
            Assert.InRange(high.transform.position.y, 1.42f, 1.52f);
            Assert.InRange(high.transform.position.x, 0.05f, 0.15f);
            Assert.InRange(low.transform.position.y, 0.45f, 0.52f);
        }

        [Fact]
        public void Ball_rolls_down_a_slope()
        {
            var host = GameHost.Headless();
            Ground();
            var slope = Box("Slope", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.5f, 12f));
            slope.transform.rotation = Quaternion.Euler(15f, 0f, 0f); // falls towards -z... pitch tips +z down
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>().radius = 0.3f;
            // At z -3 the slope's surface is about 3.06 high, so the ball drops roughly 1.1 m onto
            // the raised end. That takes nearly half a second and leaves about one second for
            // rolling.
            ball.transform.position = new Vector3(0f, 4.5f, -3f);
            var rb = Body(ball, 2f);
            host.RunSeconds(1.5f);
            // pitching by +15 degrees lowers the +z end, so the ball goes that way and spins about +x
            Assert.True(rb.velocity.z > 1.5f, "rolls downhill: " + rb.velocity);
            // Rolling without slip at 1.5 m/s on a 0.3 m radius means about 5 rad/s, so a
            // threshold of 3 leaves room for some slip while a ball that merely slides still
            // fails.
            Assert.True(rb.angularVelocity.x > 3f, "rolls rather than slides: " + rb.angularVelocity);
        }

        [Theory]
        [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
        [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step, mass aside
        [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
        [InlineData(ForceMode.VelocityChange, 10f)]
        public void ForceModesChangeVelocityAsNamed(ForceMode mode, float expected)
        {
            var host = GameHost.Headless();
            var go = new GameObject("B");
            go.AddComponent<SphereCollider>();
            var rb = Body(go, 2f);
            rb.useGravity = false;
            host.Step();
            rb.AddForce(new Vector3(10f, 0f, 0f), mode);
            // One explicit step applies the force for exactly 0.02 s, whatever the host's frame
            // length. Force and Acceleration scale with that time; the other two modes do not.
            Physics.Simulate(0.02f);
            Assert.Equal(expected, rb.velocity.x, 3);
        }

        [Fact]
        public void Relative_force_and_torque_act_in_the_body_frame()
        {
            var host = GameHost.Headless();
            var go = Box("B", Vector3.zero, new Vector3(1f, 1f, 2f));
            go.transform.rotation = Quaternion.Euler(0f, 90f, 0f); // forward is world +x
            var rb = Body(go, 1f);
            rb.useGravity = false;
            // Damping would take a little off the spin during the step, and the check below allows
            // an error of just 0.001.
            rb.angularDrag = 0f;
            host.Step();
            rb.AddRelativeForce(Vector3.forward, ForceMode.VelocityChange);
            rb.AddRelativeTorque(Vector3.right, ForceMode.VelocityChange);
            Physics.Simulate(0.02f);
            Assert.True((rb.velocity - Vector3.right).magnitude < 1e-3f, rb.velocity.ToString());
            // A quarter turn about +y carries the body's right axis onto world -z, so a unit spin
            // about local right must read as (0, 0, -1). VelocityChange keeps the box's uneven
            // inertia out of the result.
            Assert.True((rb.angularVelocity - new Vector3(0f, 0f, -1f)).magnitude < 1e-3f, rb.angularVelocity.ToString());
        }

        [Fact]
        public void Force_at_a_point_off_the_centre_turns_the_body()
        {
            var host = GameHost.Headless();
            var go = Box("B", Vector3.zero, Vector3.one);
            var rb = Body(go, 1f);
            rb.useGravity = false;
            host.Step();
            // The turning effect is offset × impulse: (1,0,0) × (0,0,1) = (0,-1,0). A uniform 1 kg
            // unit cube has an inertia of 1/6, which gives about -6 rad/s, well past the
            // threshold.
            rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
            // No step runs between the push and these checks, so an impulse has to show in the
            // velocities at once.
            Assert.True(rb.velocity.z > 0.99f);
            Assert.True(rb.angularVelocity.y < -1f, "pushing the right side forward turns it left: " + rb.angularVelocity);
        }

        [Fact]
        public void Constraints_freeze_their_axes()
        {
            var host = GameHost.Headless();
            var go = Box("B", new Vector3(0f, 5f, 0f), Vector3.one);
            var rb = Body(go, 1f);
            // Gravity stays on, so the frozen height must hold against it as well as against the
            // upward push below.
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            host.Step();
            rb.AddForce(new Vector3(1f, 1f, 0f), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
            host.RunSeconds(1f);
            Assert.Equal(5f, go.transform.position.y, 3);
            // The free x axis keeps its 1 m/s, so about 1 m is covered in the second; 0.9 leaves
            // room for small losses.
            Assert.True(go.transform.position.x > 0.9f);
            Assert.True(Quaternion.Angle(go.transform.rotation, Quaternion.identity) < 0.01f);
        }

        [Fact]
        public void Kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
        {
            var host = GameHost.Headless();
            Ground();
            var pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 3f));
            var kin = Body(pusher, 1f);
            kin.isKinematic = true;
            var crate = Body(Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one), 1f);
            host.RunSeconds(1f);
            for (int i = 0; i < 120; i++)
            {
                // The target is set afresh from the current position, so the pusher advances 2 m/s
                // × one frame each time. The final check expects 120 such moves to add up to 4 m,
                // which makes a frame 1/60 s.
                kin.MovePosition(pusher.transform.position + new Vector3(2f * GameHost.HeadlessFrame, 0f, 0f));
                host.Step();
            }
            // With both boxes 1 m wide along x, touching centres are 1 m apart; 0.9 tolerates a
            // slight overlap.
            Assert.True(crate.transform.position.x > pusher.transform.position.x + 0.9f, "ahead of the pusher: " + crate.transform.position + " " + pusher.transform.position);
            Assert.True(crate.transform.position.x > 2.5f, "pushed along: " + crate.transform.position);
            Assert.Equal(-2f + 4f, pusher.transform.position.x, 2);
        }

        [Fact]
        public void A_collider_goes_with_the_body_it_is_put_under_and_stays_where_it_is_left()
        {
            var host = GameHost.Headless();
            Ground();
            var crate = Box("Crate", new Vector3(0f, 3f, 0f), Vector3.one);
            host.RunSeconds(0.5f);
            Assert.Equal(3f, crate.transform.position.y, 3); // static: hangs in the air

            // given a body of its own, it falls and lands
            var rb = Body(crate, 5f);
            host.RunSeconds(2f);
            Assert.InRange(crate.transform.position.y, 0.45f, 0.52f);

            // put under another body by a change of parent, it moves with that one
            EngineObject.Destroy(rb);
            // The crate must be rid of its own body before it goes under the cart, since its
            // collider is expected to belong to the cart's body afterwards.
            host.Step();
            var cart = Body(Box("Cart", new Vector3(4f, 0.5f, 0f), new Vector3(2f, 1f, 2f)), 50f);
            host.RunSeconds(1f);
            // Keeping the world pose leaves the crate about 4 m to the side of the cart, so it is
            // carried along at a distance and not by touch.
            crate.transform.SetParent(cart.transform, true);
            cart.velocity = new Vector3(0f, 0f, 3f);
            host.RunSeconds(0.5f);
            Assert.True(crate.transform.position.z > 0.5f, "carried along: " + crate.transform.position);
            Assert.Same(cart, crate.GetComponent<BoxCollider>().attachedRigidbody);

            // and taken off again it is static where it was left
            crate.transform.SetParent(null, true);
            var left = crate.transform.position;
            host.RunSeconds(1f);
            // No tolerance is given: a collider without a body must not drift at all.
            Assert.Equal(left, crate.transform.position);
            Assert.Null(crate.GetComponent<BoxCollider>().attachedRigidbody);
        }

        [Fact]
        public void A_sleeping_body_wakes_when_its_speed_is_set()
        {
            var host = GameHost.Headless();
            Ground();
            var rb = Body(Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one), 10f);
            Assert.True(host.RunUntil(rb.IsSleeping, 5f), "falls asleep at rest");
            rb.velocity = new Vector3(2f, 0f, 0f);
            // The wait is kept short because friction slows the crate, and once at rest it could
            // fall asleep again and fail the next check.
            host.RunSeconds(0.3f);
            Assert.False(rb.IsSleeping());
            Assert.True(rb.transform.position.x > 0.2f, "slides off: " + rb.transform.position);
        }

        [Fact]
        public void AMovingBodyTurnedByHandIsMetInItsNewPoseFromTheNextStep()
        {
            var host = GameHost.Headless();
            var plank = Box("Plank", Vector3.zero, new Vector3(4f, 1f, 0.5f));
            var rb = Body(plank, 10f);
            rb.useGravity = false;
            // A creeping speed keeps the plank in motion yet shifts it far too little to affect
            // the ray checks.
            rb.velocity = new Vector3(0f, 0f, 0.01f);
            host.Step();
            // The ray runs along x at z 1.5. The plank first reaches only 0.25 in z and is missed;
            // after the quarter turn its 4 m length lies along z, reaches 2 and is hit.
            var across = new Ray(new Vector3(-5f, 0f, 1.5f), Vector3.right);
            Assert.False(Physics.Raycast(across, 10f));
            // turned on the spot while awake, as a walker facing its way is each frame
            plank.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            host.Step();
            Assert.True(Physics.Raycast(across, out var hit, 10f));
            Assert.Same(plank, hit.collider.gameObject);
            // The step must keep the rotation set by hand and not write the body's earlier one
            // back over it.
            Assert.Equal(90f, plank.transform.eulerAngles.y, 1);
            // and it still moves on from where it was turned
            Assert.True(plank.transform.position.z > 0f);
        }
    }
}
