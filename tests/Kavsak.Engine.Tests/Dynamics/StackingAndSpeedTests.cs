/*
 * Tests the solver where small errors pile up or a step is longer than the obstacle: a ten-box
 * tower, drops onto a thin plate, fast balls at a thin wall, and threaded against single-threaded
 * stepping. Each run starts a headless host, builds its scene with the fixture's helpers, lets
 * simulated seconds pass and then inspects poses. In the impact tests a ContactLog is attached
 * before time runs, so the first touch and the number of touches are on record.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using static Kavsak.Engine.Tests.Dynamics.PhysicsFixture;

namespace Kavsak.Engine.Tests.Dynamics
{
    /// <summary>Piles that must stand, and fast bodies that must not pass through thin things.</summary>
    public class StackingAndSpeedTests
    {
        [Theory]
        [InlineData(true)]
        [InlineData(false)] // held up by the solver alone, step after step
        public void TowerOfTenBoxesStandsForAMinute(bool mayFallAsleep)
        {
            var host = GameHost.Headless();
            Ground();
            var boxes = new Rigidbody[10];
            for (int i = 0; i < boxes.Length; i++)
            {
                // Neighbouring boxes start exactly touching, with centres at 0.5, 1.5 and so on up
                // to 9.5, so the tower is loaded from the first step without a drop.
                boxes[i] = Body(Box("Box " + i, new Vector3(0f, 0.5f + i, 0f), Vector3.one), 10f);
                // A zero threshold keeps the box from ever counting as slow enough to sleep; the
                // last check relies on that.
                if (!mayFallAsleep) boxes[i].sleepThreshold = 0f;
            }
            host.RunSeconds(60f);
            for (int i = 0; i < boxes.Length; i++)
            {
                // each box still sits square on the one below, sunk by no more than the contacts' allowance
                var p = boxes[i].transform.position;
                // The bottom box has nothing beneath it and is measured against the origin. Just x
                // and z are used, so the zero height does no harm.
                var under = i == 0 ? Vector3.zero : boxes[i - 1].transform.position;
                Assert.True(new Vector3(p.x - under.x, 0f, p.z - under.z).magnitude < 0.1f, $"box {i} slid off to {p} over {under}");
                Assert.InRange(p.y, 0.5f + i - 0.15f, 0.5f + i + 0.01f);
                Assert.True(Vector3.Angle(boxes[i].transform.up, Vector3.up) < 3f, $"box {i} leans");
            }
            var top = boxes[9].transform.position;
            // Ten offsets just under 0.1 could add up to almost 1 m while each box passes on its
            // own, so the top's total drift gets its own, tighter limit.
            Assert.True(new Vector3(top.x, 0f, top.z).magnitude < 0.4f, "the tower leans over: top at " + top);
            Assert.Equal(mayFallAsleep, boxes[9].IsSleeping());
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Body_dropped_from_twenty_metres_stays_on_a_thin_plate(bool ball)
        {
            var host = GameHost.Headless();
            // At about 19.6 m/s a body covers 0.39 m in a 0.02 s step, nearly four times the
            // plate's thickness, so checking positions step by step could miss it.
            Box("Plate", Vector3.zero, new Vector3(4f, 0.1f, 4f)); // nothing below it: passing through is a fall for ever
            var go = new GameObject("Dropped");
            if (ball) go.AddComponent<SphereCollider>().radius = 0.5f; else go.AddComponent<BoxCollider>();
            go.transform.position = new Vector3(0f, 20f, 0f);
            var rb = Body(go, 10f);
            var log = go.AddComponent<ContactLog>();
            host.RunSeconds(5f);
            // The plate's top is at 0.05 and either shape reaches 0.5 below its centre, so the
            // ideal resting height is 0.55.
            Assert.InRange(go.transform.position.y, 0.5f, 0.58f);
            Assert.True(rb.velocity.magnitude < 0.05f);
            // A single enter event means the body did not bounce clear and touch down again.
            Assert.Equal(1, log.collisionEnter);
            // it met the plate at the speed of a 20 m fall, √(2 g h) ≈ 19.6 m/s
            Assert.InRange(log.firstCollision.relativeVelocity.magnitude, 18.5f, 20.5f);
        }

        [Theory]
        [InlineData(CollisionDetectionMode.Discrete)]
        [InlineData(CollisionDetectionMode.Continuous)]
        public void Ball_at_thirty_metres_a_second_stops_at_a_thin_wall(CollisionDetectionMode mode)
        {
            var host = GameHost.Headless();
            var wall = Box("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 0.2f)); // faces at z 9.9 and 10.1
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>().radius = 0.1f; // 0.6 m a step, three times the ball and the wall together
            ball.transform.position = new Vector3(0f, 1f, 0f);
            var rb = Body(ball, 0.5f);
            rb.useGravity = false;
            // Both modes must give the same outcome: a step of 0.6 m exceeds the ball's 0.2 m
            // width and the wall's 0.2 m thickness together, so the ball could be in front before
            // a step and behind after it.
            rb.collisionDetectionMode = mode;
            rb.velocity = new Vector3(0f, 0f, 30f);
            var log = ball.AddComponent<ContactLog>();
            host.RunSeconds(1f);
            Assert.True(ball.transform.position.z < 9.9f, "stopped in front of the wall: " + ball.transform.position);
            Assert.Equal(1, log.collisionEnter);
            Assert.Same(wall.GetComponent<BoxCollider>(), log.firstCollision.collider);
            Assert.InRange(log.firstCollision.relativeVelocity.magnitude, 29f, 31f);
            Assert.True(log.firstCollision.GetContact(0).normal.z < -0.99f, "the wall pushes back along -z");
        }

        [Fact]
        public void Steps_on_the_engines_threads_give_the_same_run_to_the_last_bit()
        {
            string Run(bool threads)
            {
                var host = GameHost.Headless();
                // The switch is static, so each run sets it for itself before any body exists.
                Physics.multithreaded = threads;
                Ground();
                // separate heaps that scatter and collide: groups for the threads to share out
                var bodies = new System.Collections.Generic.List<Rigidbody>();
                for (int i = 0; i < 120; i++)
                {
                    // Integer division lays out a 6 by 6 grid, 3 m apart, in layers of 36. Crate
                    // 40, for example, has column 4, row 0 and layer 1, which puts it at (12.2,
                    // 1.6, 0).
                    var rb = Body(Box("Crate " + i, new Vector3(i % 6 * 3f + (i % 3) * 0.2f, 0.5f + i / 36 * 1.1f, i / 6 % 6 * 3f), Vector3.one), 10f);
                    // The patterns repeat after 5 and 7 crates, not 36, so crates above one
                    // another start with different velocities and the heaps break up.
                    rb.velocity = new Vector3(i % 5 - 2f, 0f, i % 7 - 3f);
                    bodies.Add(rb);
                }
                host.RunSeconds(4f);
                var sb = new System.Text.StringBuilder();
                // The "R" format writes a float so that it reads back as the same value; shorter
                // text could hide a difference in the last bits.
                foreach (var rb in bodies) sb.Append(rb.transform.position.x.ToString("R")).Append(rb.transform.position.z.ToString("R")).Append(rb.transform.rotation.w.ToString("R")).Append(';');
                return sb.ToString();
            }
            Assert.Equal(Run(false), Run(true));
        }
    }
}
