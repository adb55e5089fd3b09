/*
 * Checks the character controller by moving it through small scenes of boxes and bodies. Each test
 * creates a headless host first, builds its scene, then alternates a move call with a host step,
 * so that the mover and the physics world advance together. Walker puts the mover's feet at its
 * object's position, which lets the tests read transform.position.y as height above the floor.
 * Expected stopping points come from the obstacle's face minus the mover's radius of 0.5.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using static Kavsak.Engine.Tests.Dynamics.PhysicsFixture;

namespace Kavsak.Engine.Tests.Dynamics
{
    public class CharacterControllerTests
    {
        private static CharacterController Walker(Vector3 at)
        {
            var go = new GameObject("Walker");
            go.transform.position = at;
            var cc = go.AddComponent<CharacterController>();
            cc.center = new Vector3(0, 1, 0); // feet at the object's position
            return cc;
        }

        /// <summary>Walks along +z at 2 m/s for the time given, under gravity.</summary>
        private static void Walk(GameHost host, CharacterController cc, float seconds)
        {
            // The end is measured on the game clock, which advances only through host.Step, so
            // leaving the step out would loop for ever.
            float end = Time.time + seconds;
            while (Time.time < end)
            {
                // SimpleMove takes a speed in metres per second, whereas Move in the other tests
                // takes the displacement for one call.
                cc.SimpleMove(new Vector3(0, 0, 2f));
                host.Step();
            }
        }

        [Fact]
        public void Stands_grounded_on_the_floor_and_falls_when_it_is_gone()
        {
            var host = GameHost.Headless();
            var ground = Ground();
            // Starting a metre up makes the mover fall and land within the first second, so being
            // grounded is a result and not a starting state.
            var cc = Walker(new Vector3(0, 1f, 0));
            Walk(host, cc, 1f);
            Assert.True(cc.isGrounded);
            Assert.Equal(0f, cc.transform.position.y, 1);
            Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);
            Assert.InRange(cc.velocity.z, 1.9f, 2.1f);
            EngineObject.Destroy(ground);
            // One frame passes after Destroy before walking resumes, so the half second of falling
            // is not spent on a floor that is still there.
            host.Step();
            Walk(host, cc, 0.5f);
            Assert.False(cc.isGrounded);
            Assert.True(cc.transform.position.y < -0.5f);
        }

        [Theory]
        [InlineData(0.25f, true)]  // a kerb below stepOffset
        [InlineData(0.6f, false)]  // a ledge above it
        public void StepsUpOnlyWhatStepOffsetAllows(float stepHeight, bool climbs)
        {
            var host = GameHost.Headless();
            Ground();
            // Centring the box at half its height puts its top at stepHeight. It covers z 3 to 7,
            // and 3 seconds at 2 m/s is 6 metres at most, so a mover that climbs is still on top
            // at the end.
            Box("Step", new Vector3(0, stepHeight / 2f, 5f), new Vector3(4, stepHeight, 4));
            var cc = Walker(Vector3.zero);
            Walk(host, cc, 3f);
            if (climbs)
            {
                Assert.InRange(cc.transform.position.z, 4f, 6.5f);
                Assert.InRange(cc.transform.position.y, stepHeight - 0.02f, stepHeight + 0.02f);
                Assert.True(cc.isGrounded);
            }
            else
            {
                // Held back by the front face at z = 3, the mover stops one radius short, near
                // 2.5.
                Assert.InRange(cc.transform.position.z, 2.3f, 2.6f);
                Assert.True(cc.transform.position.y < 0.05f);
            }
        }

        [Fact]
        public void Slides_along_a_wall_it_meets_at_an_angle()
        {
            var host = GameHost.Headless();
            Ground();
            Box("Wall", new Vector3(0, 1, 3f), new Vector3(20, 2, 1));
            var cc = Walker(Vector3.zero);
            for (int i = 0; i < 120; i++)
            {
                // The vector is about 1.43 long before scaling, so each call moves about 0.035 on
                // x and on z. The wall stops z at 2 after some 57 calls, which is why side contact
                // is demanded only after 80. The small downward part keeps the mover pressed to
                // the floor.
                var flags = cc.Move(new Vector3(1f, -0.2f, 1f).normalized * 0.05f);
                if (i > 80) Assert.True((flags & CollisionFlags.Sides) != 0, i + " " + cc.transform.position + " " + flags);
                host.Step();
            }
            Assert.InRange(cc.transform.position.z, 1.9f, 2.05f); // wall face at 2.5, radius 0.5
            Assert.True(cc.transform.position.x > 2.5f, "kept going along the wall: " + cc.transform.position);
        }

        [Theory]
        [InlineData(30f, true)]
        [InlineData(60f, false)]
        public void Climbs_slopes_up_to_the_limit(float degrees, bool climbs)
        {
            var host = GameHost.Headless();
            Ground();
            // a ramp rising towards +z, starting at z = 2
            var ramp = Box("Ramp", Vector3.zero, new Vector3(6, 0.2f, 10));
            // Positive pitch tips +z down, so the angle is negated to make the far end rise.
            ramp.transform.rotation = Quaternion.Euler(-degrees, 0, 0);
            float s = Mathf.Sin(degrees * Mathf.Deg2Rad), c = Mathf.Cos(degrees * Mathf.Deg2Rad);
            // Places the ramp so that the near edge of its top face lies on the floor at z = 2:
            // from that edge the centre is 5 along the slope and 0.1 below the surface. At 30
            // degrees this gives y of about 2.41 and z of about 6.38.
            ramp.transform.position = new Vector3(0, 5f * s - 0.1f * c, 2f + 5f * c + 0.1f * s);
            var cc = Walker(Vector3.zero);
            Walk(host, cc, 4f);
            if (climbs) Assert.True(cc.transform.position.y > 1.5f, "went up: " + cc.transform.position);
            else Assert.True(cc.transform.position.y < 0.35f, "held back: " + cc.transform.position);
        }

        [Fact]
        public void Disabled_mover_neither_moves_nor_blocks()
        {
            var host = GameHost.Headless();
            var cc = Walker(new Vector3(0, 0, 0));
            // The mover is itself a collider that rays can hit, here at the height of its centre.
            Assert.True(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.forward, out var h));
            Assert.Same(cc, h.collider);
            cc.enabled = false;
            Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, 0, 1)));
            Assert.Equal(0f, cc.transform.position.z);
            // The ray misses with no host step in between, so disabling has to reach queries at
            // once.
            Assert.False(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.forward));
            host.Step();
        }

        [Fact]
        public void Bodies_bounce_off_the_mover_without_pushing_it()
        {
            var host = GameHost.Headless();
            var cc = Walker(Vector3.zero);
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>().radius = 0.3f;
            ball.transform.position = new Vector3(0, 1, -3);
            var rb = ball.AddComponent<Rigidbody>();
            // The surfaces meet when the ball is at z = -0.8 (radii 0.3 and 0.5), after about 0.37
            // seconds. Gravity is off so that the ball stays level with the mover's centre.
            rb.velocity = new Vector3(0, 0, 6);
            rb.useGravity = false;
            var log = ball.AddComponent<ContactLog>();
            host.RunSeconds(1.5f);
            Assert.Equal(1, log.collisionEnter);
            Assert.Same(cc, log.firstCollision.collider);
            // The limit is just past the touching distance of 0.8: a ball that went through or
            // sank in would fail it.
            Assert.True(ball.transform.position.z < -0.7f);
            Assert.Equal(0f, cc.transform.position.z);
        }
        [Theory]
        [InlineData(5f, 4.5f, 5.5f)]   // running into a body standing still: the impact is the runner's speed
        [InlineData(1f, 0.8f, 1.2f)]   // walking into it
        public void ContactWithABodyCarriesTheSpeedTheMoverWalksInto(float speed, float low, float high)
        {
            var host = GameHost.Headless();
            var cc = Walker(Vector3.zero);
            var post = new GameObject("Post");
            post.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            post.transform.position = new Vector3(0, 0, 1.4f);
            var rb = post.AddComponent<Rigidbody>();
            rb.mass = 80f;
            rb.useGravity = false;
            // A threshold of 0 keeps the motionless post from falling asleep before the mover
            // arrives.
            rb.sleepThreshold = 0f;
            var log = post.AddComponent<ContactLog>();
            // Stops at the first contact, or after 120 frames if there is none, so that the
            // recorded collision is the one from the approach.
            for (int i = 0; i < 120 && log.collisionEnter == 0; i++)
            {
                // The mover has no velocity set on it; its speed is known only through these
                // displacements, 5/60 or about 0.083 metres a frame in the fast case.
                cc.Move(new Vector3(0, 0, speed * (1f / 60f)));
                host.Step();
            }
            Assert.Equal(1, log.collisionEnter);
            Assert.Same(cc, log.firstCollision.collider);
            Assert.InRange(log.firstCollision.relativeVelocity.magnitude, low, high);
        }

        private sealed class HitLog : MonoBehaviour
        {
            public System.Collections.Generic.List<string> names = new System.Collections.Generic.List<string>();
            /// <summary>
            /// No interface or override ties this private method to the engine, so it is reached by
            /// its name, and renaming it would leave the list empty.
            /// </summary>
            private void OnControllerColliderHit(ControllerColliderHit hit) => names.Add(hit.collider.name);
        }

        [Fact]
        public void Mover_hears_what_it_runs_into()
        {
            var host = GameHost.Headless();
            Ground();
            Box("Wall", new Vector3(0, 1, 1.0f), new Vector3(4, 2, 0.4f));
            var cc = Walker(Vector3.zero);
            var log = cc.gameObject.AddComponent<HitLog>();
            // The wall's face is at z = 0.8 and the mover's front at 0.5, so half a metre forward
            // must hit it. The downward part brings in the floor during the same move.
            cc.Move(new Vector3(0, -0.1f, 0.5f));
            Assert.Contains("Wall", log.names);
            Assert.Contains("Ground", log.names);
            // The set has as many entries as the list only if no object was reported twice for
            // this one move.
            Assert.Equal(log.names.Count, new System.Collections.Generic.HashSet<string>(log.names).Count);
            host.Step();
        }
    }
}
