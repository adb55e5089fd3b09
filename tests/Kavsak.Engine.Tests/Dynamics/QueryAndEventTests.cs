/*
 * Checks ray, sphere and overlap queries, and the trigger and collision events sent during physics
 * steps. Query tests build a scene and often ask at once, with no host step, so they also require
 * queries to see fresh objects. Event tests attach a ContactLog, run the host for a set time and
 * then read its counts. Distances and times follow from the box sizes and speeds given in each
 * test, so changing one number usually means working out the others again.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.TestKit;
using static Kavsak.Engine.Tests.Dynamics.PhysicsFixture;

namespace Kavsak.Engine.Tests.Dynamics
{
    public class QueryAndEventTests
    {
        /// <summary>
        /// This is a layer index. A mask needs the shifted form 1 &lt;&lt; Enemy, while Box and
        /// IgnoreLayerCollision take the index itself.
        /// </summary>
        private static readonly int Enemy = LayerMask.NameToLayer("Enemy");

        /// <summary>Along +z: a trigger at 2, an "Ignore Raycast" wall at 4, an Enemy wall at 6, a Default wall at 8.</summary>
        private static void Corridor()
        {
            // All four boxes are 0.2 thick, so each one reaches 0.1 to either side of its z; the
            // linecast and overlap tests depend on those gaps.
            var trig = Box("Trigger", new Vector3(0, 1, 2), new Vector3(2, 2, 0.2f));
            trig.GetComponent<BoxCollider>().isTrigger = true;
            Box("Glass", new Vector3(0, 1, 4), new Vector3(2, 2, 0.2f), 2);
            Box("EnemyWall", new Vector3(0, 1, 6), new Vector3(2, 2, 0.2f), Enemy);
            Box("Wall", new Vector3(0, 1, 8), new Vector3(2, 2, 0.2f));
        }

        /// <summary>
        /// The nearest box that passes both the mask and the trigger rule wins. Layer 8 in the last
        /// row holds none of the corridor's boxes, so null there means that a miss is expected.
        /// </summary>
        [Theory]
        [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Trigger")]
        [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "EnemyWall")]
        [InlineData(LayerMask.AllLayers, QueryTriggerInteraction.Ignore, "Glass")]
        [InlineData(1, QueryTriggerInteraction.Ignore, "Wall")] // Default only
        [InlineData(1 << 8, QueryTriggerInteraction.Ignore, null)]
        public void RayHonoursMasksIgnoreRaycastAndTriggers(int mask, QueryTriggerInteraction q, string expected)
        {
            GameHost.Headless();
            Corridor();
            bool hit = Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out var h, 100f, mask, q);
            Assert.Equal(expected != null, hit);
            if (hit) Assert.Equal(expected, h.collider.name);
        }

        [Fact]
        public void Reading_bounds_of_a_moved_static_collider_does_not_hide_its_new_place()
        {
            using var t = new HeadlessRun(ownContent: true);
            var wall = Box("Wall", new Vector3(0, 1, 8), new Vector3(2, 2, 0.2f));
            // This step lets the world take in the wall at its first place, so the later move has
            // to be noticed as a change.
            t.Host.Step();
            wall.transform.position = new Vector3(40, 1, 8);
            var seen = wall.GetComponent<BoxCollider>().bounds; // a read must not count as the physics step's sync
            Assert.Equal(40f, seen.center.x, 3);
            t.Host.Step();
            // The ray starts at x = 40, where only the wall's new place can be hit.
            Assert.True(Physics.Raycast(new Vector3(40, 1, 0), Vector3.forward, out var hit, 20f));
            Assert.Same(wall.transform, hit.transform);
        }

        [Fact]
        public void Hit_gives_point_normal_distance_and_body()
        {
            GameHost.Headless();
            Corridor();
            // The ball stands in front of the corridor, between the ray's start and the trigger.
            // No step is run, so gravity has not moved it.
            var go = new GameObject("Ball");
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.transform.position = new Vector3(0, 1, 1);
            var rb = go.AddComponent<Rigidbody>();
            // The near side of the ball is at z = 1 - 0.5 = 0.5, which is 5.5 from the start at
            // -5.
            Assert.True(Kavsak.Engine.Dynamics.Physics.Raycast(new Ray(new Vector3(0, 1, -5), Vector3.forward), out var h));
            Assert.Equal(5.5f, h.distance, 3);
            Assert.True((h.point - new Vector3(0, 1, 0.5f)).magnitude < 1e-3f);
            Assert.True((h.normal - Vector3.back).magnitude < 1e-3f);
            Assert.Same(rb, h.rigidbody);
            Assert.Same(go.transform, h.transform);
            // a ray from inside a collider does not see it; the next one along is hit
            Assert.True(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 1, 1), Vector3.forward, out h, 100f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
            Assert.Equal("EnemyWall", h.collider.name);
            // nothing within reach
            Assert.False(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.forward, 4f));
        }

        [Fact]
        public void Raycast_all_linecast_and_overlap_sphere()
        {
            GameHost.Headless();
            Corridor();
            var all = Kavsak.Engine.Dynamics.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.forward, 100f, LayerMask.AllLayers);
            // The expected names run from nearest to farthest, so the order of the results is
            // checked as well. The trigger is included, and AllLayers lets the "Ignore Raycast"
            // box in.
            Assert.Equal(new[] { "Trigger", "Glass", "EnemyWall", "Wall" }, System.Array.ConvertAll(all, x => x.collider.name));
            Assert.True(Kavsak.Engine.Dynamics.Physics.Linecast(new Vector3(0, 1, 5), new Vector3(0, 1, 7), out var h));
            Assert.Equal("EnemyWall", h.collider.name);
            // The segment from 6.5 to 7.5 lies in the gap between the Enemy wall, ending at 6.1,
            // and the Default wall, starting at 7.9.
            Assert.False(Kavsak.Engine.Dynamics.Physics.Linecast(new Vector3(0, 1, 6.5f), new Vector3(0, 1, 7.5f)));
            // The sphere spans z 3.8 to 6.2 and so reaches into both walls. With no mask given,
            // the box on "Ignore Raycast" is found too, unlike with a ray's default mask.
            var near = Kavsak.Engine.Dynamics.Physics.OverlapSphere(new Vector3(0, 1, 5), 1.2f);
            // Names are sorted before comparing, so the test does not depend on the order of
            // overlap results.
            Assert.Equal(new[] { "EnemyWall", "Glass" }, System.Linq.Enumerable.ToArray(System.Linq.Enumerable.OrderBy(System.Array.ConvertAll(near, c => c.name), n => n)));
            Assert.Single(Kavsak.Engine.Dynamics.Physics.OverlapSphere(new Vector3(0, 1, 5), 1.2f, 1 << Enemy));
            Assert.Empty(Kavsak.Engine.Dynamics.Physics.OverlapSphere(new Vector3(5, 1, 5), 1f));
        }

        [Fact]
        public void Rays_see_objects_moved_since_the_last_step_and_far_across_the_grid()
        {
            var host = GameHost.Headless();
            var far = Box("Far", new Vector3(300, 1, 0), Vector3.one);
            // The ray crosses about 600 metres without a length argument, so a default reach or a
            // grid walk that gave up early would miss.
            Assert.True(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(-300, 1, 0), Vector3.right, out var h));
            Assert.Equal("Far", h.collider.name);
            host.Step();
            far.transform.position = new Vector3(0, 1, 300);
            host.Step();
            // Checks that nothing is left behind at the old place; the next ray checks the new
            // one, whose near face is at 300 - 0.5.
            Assert.False(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(-300, 1, 0), Vector3.right));
            Assert.True(Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out h));
            Assert.Equal(299.5f, h.distance, 3);
        }

        [Fact]
        public void Sphere_cast_finds_the_first_touch()
        {
            GameHost.Headless();
            Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 4, 1));
            // The sphere's centre line meets the wall, whose edge is at x = 2 and whose face is at
            // z = 4.5. It travels 4.5 - 0.5 = 4 before touching.
            Assert.True(Kavsak.Engine.Dynamics.Physics.SphereCast(new Vector3(1.8f, 1, 0), 0.5f, Vector3.forward, out var h, 20f));
            Assert.InRange(h.distance, 3.99f, 4.01f);
            // At x = 2.6 the sphere reaches down to 2.1, so it passes the edge with 0.1 to spare.
            Assert.False(Kavsak.Engine.Dynamics.Physics.SphereCast(new Vector3(2.6f, 1, 0), 0.5f, Vector3.forward, out _, 20f));
        }

        [Fact]
        public void Trigger_reports_enter_stay_and_exit_on_both_sides()
        {
            var host = GameHost.Headless();
            var zone = Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
            zone.GetComponent<BoxCollider>().isTrigger = true;
            var zoneLog = zone.AddComponent<ContactLog>();
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.useGravity = false;
            // The ball touches the zone from z = 3.75 to 6.25, which at 5 m/s lasts half a second.
            // Three seconds therefore cover the approach, the whole touch and the exit.
            rb.velocity = new Vector3(0, 0, 5);
            var ballLog = ball.AddComponent<ContactLog>();
            host.RunSeconds(3f);
            foreach (var log in new[] { zoneLog, ballLog })
            {
                Assert.Equal(1, log.triggerEnter);
                Assert.Equal(1, log.triggerExit);
                // Stay is counted per physics step and not per second, so a range is allowed
                // instead of an exact count.
                Assert.InRange(log.triggerStay, 8, 30);
                Assert.Equal(0, log.collisionEnter);
            }
            Assert.Same(ball.GetComponent<SphereCollider>(), zoneLog.lastTrigger);
            Assert.True(rb.velocity.z > 4.99f, "a trigger does not slow what passes");
        }

        [Fact]
        public void Static_trigger_and_static_collider_never_meet()
        {
            var host = GameHost.Headless();
            var zone = Box("Zone", Vector3.zero, new Vector3(2, 2, 2));
            zone.GetComponent<BoxCollider>().isTrigger = true;
            var log = zone.AddComponent<ContactLog>();
            // The post overlaps the zone from the start, but neither object has a Rigidbody, so no
            // event may be sent.
            Box("Post", Vector3.zero, Vector3.one);
            host.RunSeconds(0.5f);
            Assert.Equal(0, log.triggerEnter);
        }

        [Fact]
        public void Disabling_a_collider_inside_a_trigger_ends_the_touch()
        {
            var host = GameHost.Headless();
            var zone = Box("Zone", Vector3.zero, new Vector3(4, 4, 4));
            zone.GetComponent<BoxCollider>().isTrigger = true;
            var log = zone.AddComponent<ContactLog>();
            var player = new GameObject("Player");
            // The mover needs no Rigidbody to set off a trigger, unlike the plain collider in the
            // test before. It starts at the origin, inside the zone.
            var cc = player.AddComponent<CharacterController>();
            host.RunSeconds(0.2f);
            Assert.Equal(1, log.triggerEnter);
            cc.enabled = false;
            // Nothing moved away, so the exit has to come from the collider being disabled;
            // otherwise the zone would count the player as inside for good.
            host.RunSeconds(0.2f);
            Assert.Equal(1, log.triggerExit);
        }

        [Fact]
        public void Collision_of_two_moving_bodies_reports_their_relative_speed()
        {
            var host = GameHost.Headless();
            GameObject Ball(string n, float x, float vx)
            {
                var g = new GameObject(n);
                g.AddComponent<SphereCollider>().radius = 0.5f;
                g.transform.position = new Vector3(x, 5, 0);
                var rb = g.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.velocity = new Vector3(vx, 0, 0);
                g.AddComponent<ContactLog>();
                return g;
            }
            // The gap between the surfaces is 5 and closes at 6 m/s, so they meet after about 0.83
            // seconds. That leaves more than a second for the stay count to pass 10.
            var a = Ball("A", -3f, 4f);
            var b = Ball("B", 3f, -2f);
            host.RunSeconds(2f);
            var la = a.GetComponent<ContactLog>(); var lb = b.GetComponent<ContactLog>();
            Assert.Equal(1, la.collisionEnter);
            Assert.Equal(1, lb.collisionEnter);
            // without bounciness a head-on hit of equal masses is perfectly inelastic: they go on together, touching
            Assert.Equal(0, la.collisionExit);
            Assert.True(la.collisionStay > 10);
            // Equal masses that move on together share their momentum: (4 - 2) / 2 = 1 m/s each.
            Assert.Equal(1f, a.GetComponent<Rigidbody>().velocity.x, 2);
            Assert.Equal(1f, b.GetComponent<Rigidbody>().velocity.x, 2);
            var ca = la.firstCollision;
            // Relative velocity is taken from before the impact, 4 - (-2) = 6; after it the
            // difference would be close to 0.
            Assert.Equal(6f, ca.relativeVelocity.magnitude, 1);
            Assert.Same(b.GetComponent<SphereCollider>(), ca.collider);
            Assert.True(ca.contactCount > 0);
            var p = ca.GetContact(0);
            Assert.Same(a.GetComponent<SphereCollider>(), p.thisCollider);
            Assert.True(p.normal.x < -0.99f, "normal points into the side that hears it");
            Assert.Equal(-3f, ca.impulse.x, 1); // the hit pushed A back: 1 kg from 4 m/s to 1 m/s
            // momentum is kept
            Assert.Equal(2f, a.GetComponent<Rigidbody>().velocity.x + b.GetComponent<Rigidbody>().velocity.x, 2);
        }

        [Fact]
        public void Ignored_layers_pass_through_each_other()
        {
            var host = GameHost.Headless();
            Kavsak.Engine.Dynamics.Physics.IgnoreLayerCollision(Enemy, 0, true);
            Ground();
            var ball = new GameObject("Ghost") { layer = Enemy };
            ball.AddComponent<SphereCollider>();
            ball.transform.position = new Vector3(0, 2, 0);
            ball.AddComponent<Rigidbody>();
            host.RunSeconds(1f);
            // The floor slab reaches down to y = -1, so the ball's centre has gone right through
            // it and is not just sinking in.
            Assert.True(ball.transform.position.y < -1f);
            // The layers are asked for in the opposite order from the call that set them, so the
            // rule must hold both ways.
            Assert.True(Kavsak.Engine.Dynamics.Physics.GetIgnoreLayerCollision(0, Enemy));
        }

        [Fact]
        public void An_ignored_pair_passes_through_while_others_still_meet()
        {
            var host = GameHost.Headless();
            var ground = Ground();
            Rigidbody Ball(float x)
            {
                var g = new GameObject("Ball");
                g.AddComponent<SphereCollider>();
                g.transform.position = new Vector3(x, 2, 0);
                return g.AddComponent<Rigidbody>();
            }
            var ghost = Ball(-2f);
            var solid = Ball(2f);
            // Both balls share a layer, a shape and a start height; only this pair of colliders
            // separates them, so the second ball shows that the floor still works.
            Kavsak.Engine.Dynamics.Physics.IgnoreCollision(ghost.GetComponent<SphereCollider>(), ground.GetComponent<BoxCollider>());
            host.RunSeconds(1f);
            Assert.True(ghost.transform.position.y < -1f, "fell through: " + ghost.transform.position);
            Assert.InRange(solid.transform.position.y, 0.45f, 0.55f);
        }

        [Fact]
        public void Child_colliders_report_to_their_body()
        {
            var host = GameHost.Headless();
            Ground();
            var car = new GameObject("Car");
            car.transform.position = new Vector3(0, 2, 0);
            var rb = car.AddComponent<Rigidbody>();
            var log = car.AddComponent<ContactLog>();
            var shell = Box("Shell", Vector3.zero, new Vector3(2, 1, 4));
            // Passing false keeps the shell's local position of zero, so it jumps to the car's
            // centre at y = 2 instead of staying at the origin.
            shell.transform.SetParent(car.transform, false);
            host.RunSeconds(2f);
            // The log is on the car while the collider is on its child, so the event has to be
            // sent to the object with the body. One enter also means that the landing did not
            // break into several touches.
            Assert.Equal(1, log.collisionEnter);
            Assert.Same(rb, shell.GetComponent<BoxCollider>().attachedRigidbody);
            // The shell is 1 high and centred on the car, so at rest the car's centre is half a
            // metre up.
            Assert.InRange(car.transform.position.y, 0.45f, 0.55f);
        }
        private sealed class Prober : MonoBehaviour
        {
            /// <summary>
            /// NaN equals no height, so the test fails if the ray never hits.
            /// </summary>
            public float seenY = float.NaN;
            protected override void Update()
            {
                // Runs each frame and keeps the latest hit, so after the run it holds what the
                // last Update saw.
                if (Kavsak.Engine.Dynamics.Physics.Raycast(new Vector3(0, 20, 0), Vector3.down, out var h, 50f)) seenY = h.point.y;
            }
        }

        [Fact]
        public void Queries_in_update_see_bodies_where_the_physics_step_left_them()
        {
            var host = GameHost.Headless();
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            ball.transform.position = new Vector3(0, 10, 0);
            ball.AddComponent<Rigidbody>();
            var probe = new GameObject("Probe").AddComponent<Prober>();
            host.RunSeconds(0.5f);
            // The ball is still falling and has a new height after each step. The hit equals its
            // top, centre plus 0.5, only if Update runs after physics in the frame and the query
            // uses the moved collider.
            Assert.Equal(ball.transform.position.y + 0.5f, probe.seenY, 3);
        }
    }
}
