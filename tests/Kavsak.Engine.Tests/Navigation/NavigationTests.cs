/*
 * Tests path queries and walking agents on baked ground. The helpers build a scene from a host, a
 * ground, walls and agents, and the host must come first. NavMesh queries answer at once, while
 * SetDestination only files a request that later frames serve within NavMeshWorld's budget, so
 * agent tests step the host until Arrived holds. Where a body is attached, the agent moves through
 * the Rigidbody and physics can push it off its way.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.Tests.Navigation
{
    public class NavigationTests
    {
        private static GameHost Host() => GameHost.Headless(1);

        /// <summary>
        /// The ground is centred on the origin, so the default size spans -10 to 10 in x and z. It
        /// has no collider, so nothing here holds up a falling body.
        /// </summary>
        private static GameObject Ground(float size = 20f)
        {
            var go = new GameObject("Ground");
            go.AddComponent<NavMeshSurface>().size = new Vector3(size, 0f, size);
            return go;
        }

        /// <summary>
        /// Has no collider: the bake reads the drawn cube. The cube is 1 m wide, so the scale is
        /// the wall's size in metres.
        /// </summary>
        private static GameObject Wall(Vector3 center, Vector3 size, string layer = "Building")
        {
            var go = new GameObject("Wall");
            go.layer = LayerMask.NameToLayer(layer);
            go.transform.position = center;
            go.transform.localScale = size;
            go.AddComponent<MeshRenderer>().mesh = "cube";
            return go;
        }

        /// <summary>
        /// The position is set before the component is added, so the agent is created where it is
        /// meant to start.
        /// </summary>
        private static NavMeshAgent Agent(Vector3 at, float stopping = 0f)
        {
            var go = new GameObject("Agent");
            go.transform.position = at;
            var a = go.AddComponent<NavMeshAgent>();
            a.stoppingDistance = stopping;
            a.speed = 3f;
            return a;
        }

        /// <summary>The arrival test the citizens run once a second.</summary>
        private static bool Arrived(NavMeshAgent a) =>
            !a.pathPending && a.remainingDistance <= a.stoppingDistance && (!a.hasPath || a.velocity.sqrMagnitude == 0f);

        /// <summary>A walker whose moving body the agent steers (a citizen), floating on the walkable area.</summary>
        private static Rigidbody SteeredBody(NavMeshAgent a)
        {
            // The object's origin is at the walker's feet, so the capsule is raised by 1 m to
            // stand on the ground.
            a.gameObject.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
            var rb = a.gameObject.AddComponent<Rigidbody>();
            rb.mass = 80f;
            // Gravity would pull the body through the ground, which has no collider.
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            return rb;
        }

        [Theory]
        [InlineData(0f, false)]
        [InlineData(1.5f, false)]
        [InlineData(0f, true)]
        [InlineData(1.5f, true)]
        public void Agent_walks_round_a_wall_and_stops_within_stopping_distance(float stopping, bool steersBody)
        {
            var host = Host();
            Ground();
            // The wall covers x from -0.5 to 0.5 and z from -6 to 6, right across the straight
            // line from start to goal.
            Wall(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 12f));
            var agent = Agent(new Vector3(-6f, 0f, 0f), stopping);
            var rb = steersBody ? SteeredBody(agent) : null;
            var goal = new Vector3(6f, 0f, 0f);

            Assert.True(agent.isOnNavMesh);
            Assert.True(agent.SetDestination(goal));
            // The request is accepted but not yet served, and Arrived must stay false meanwhile.
            // Without its pathPending test, an agent that has no path yet could look as if it had
            // finished.
            Assert.True(agent.pathPending);
            Assert.False(Arrived(agent));

            float widest = 0f;
            bool throughWall = false;
            // The condition doubles as a probe: each time RunUntil asks it, it records how far
            // aside the agent has gone and whether it stood inside the wall. The 30 s limit turns
            // a stuck agent into a failed assertion.
            bool reached = host.RunUntil(() =>
            {
                var p = agent.transform.position;
                widest = Math.Max(widest, Math.Abs(p.z));
                // This is the wall's own footprint, without the margin for the agent's radius.
                if (Math.Abs(p.x) < 0.5f && Math.Abs(p.z) < 6f) throughWall = true;
                return Arrived(agent);
            }, 30f);

            Assert.True(reached, "agent never arrived; at " + agent.transform.position);
            Assert.False(throughWall);
            Assert.True(widest > 6f, "the path should go round the wall's end");
            float left = Vector3.Distance(agent.transform.position, goal);
            // With a stopping distance of 1.5 the agent must halt 1.4 to 1.55 m from the goal, so
            // stopping early and running on both fail. With 0 only the upper limit, 0.05, has
            // effect.
            Assert.InRange(left, stopping - 0.1f, stopping + 0.05f);
            Assert.Equal(Vector3.zero, agent.velocity);
            // The body's velocity has to be cleared along with the agent's, or the body would
            // drift on after arrival.
            if (rb != null) Assert.Equal(Vector3.zero, rb.velocity);
            // facing where it walked last, not where it started
            Assert.True(agent.transform.forward.x > 0.3f || Math.Abs(agent.transform.forward.z) > 0.3f);
        }

        [Fact]
        public void Agent_reports_pending_and_distance_truthfully_while_walking()
        {
            var host = Host();
            Ground();
            var agent = Agent(new Vector3(-5f, 0f, 0f));
            agent.SetDestination(new Vector3(5f, 0f, 0f));
            host.Step();
            Assert.False(agent.pathPending);
            Assert.True(agent.hasPath);
            // The route is 10 m long and at most one frame of it has been walked.
            Assert.InRange(agent.remainingDistance, 9.5f, 10.01f);
            host.RunSeconds(1f);
            Assert.InRange(agent.velocity.magnitude, 2.5f, 3.01f);
            // A second at up to 3 m/s leaves about 7 m; the range allows for the time taken to get
            // up to speed.
            Assert.InRange(agent.remainingDistance, 6f, 8.5f);
            agent.isStopped = true;
            var at = agent.transform.position;
            host.RunSeconds(0.5f);
            // Compared exactly: stopping means no coasting, not even for one frame.
            Assert.Equal(at, agent.transform.position);
            Assert.Equal(Vector3.zero, agent.velocity);
            agent.ResetPath();
            Assert.False(agent.hasPath);
            // With no path the distance reads 0, which is what lets Arrived hold for an agent that
            // has nothing to do.
            Assert.Equal(0f, agent.remainingDistance);
        }

        [Fact]
        public void Sample_position_finds_nearest_walkable_point_or_none()
        {
            Host();
            Ground();
            Wall(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            var road = new GameObject("Road");
            road.transform.position = new Vector3(0f, 0f, 7f);
            // The volume marks a strip with z from 6 to 8 across the whole ground as road, and it
            // stays walkable under its own area bit.
            road.AddComponent<NavMeshModifierVolume>().size = new Vector3(20f, 2f, 2f);

            // on open ground the point itself
            Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0.4f, -5f), out var hit, 1f, NavMesh.AllAreas));
            Assert.True(hit.hit);
            Assert.InRange(hit.position.x, 4.99f, 5.01f);
            Assert.InRange(hit.position.z, -5.01f, -4.99f);
            Assert.Equal(0f, hit.position.y);
            // The point hovers 0.4 m above the ground, and that height counts towards the distance
            // and so towards the search limit.
            Assert.InRange(hit.distance, 0.39f, 0.41f);
            // mask is a bit mask holding the area found, not the area's index.
            Assert.Equal(1 << NavMesh.WalkableArea, hit.mask);

            // inside the building: its nearest free edge, just past the wall grown by the agent radius
            Assert.True(NavMesh.SamplePosition(new Vector3(1.5f, 0f, 0f), out hit, 3f, NavMesh.AllAreas));
            Assert.InRange(hit.position.x, 2.0f, 2.6f);
            Assert.InRange(Math.Abs(hit.position.z), 0f, 0.3f);

            // too far in
            Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out hit, 1f, NavMesh.AllAreas));
            Assert.False(hit.hit);
            // off the ground entirely
            Assert.False(NavMesh.SamplePosition(new Vector3(40f, 0f, 0f), out _, 5f, NavMesh.AllAreas));

            // on the road, but only walkable ground allowed: the nearest pavement beside it
            Assert.True(NavMesh.SamplePosition(new Vector3(-6f, 0f, 7.2f), out hit, 5f, 1 << NavMesh.WalkableArea));
            Assert.InRange(hit.position.z, 7.99f, 8.3f);
            // The same point with the road bit alone finds the road, so the mask decides the
            // result and not the position.
            Assert.True(NavMesh.SamplePosition(new Vector3(-6f, 0f, 7.2f), out hit, 5f, 1 << NavMesh.RoadArea));
            Assert.Equal(1 << NavMesh.RoadArea, hit.mask);
        }

        [Fact]
        public void Walled_in_goal_gives_partial_path_and_the_agent_still_arrives()
        {
            var host = Host();
            Ground(30f);
            // a closed pen round (8, 0, 0)
            Wall(new Vector3(8f, 1f, 3f), new Vector3(6f, 2f, 0.6f));
            Wall(new Vector3(8f, 1f, -3f), new Vector3(6f, 2f, 0.6f));
            // The side walls reach 3.3 m each way and overlap the ends of the other two, so no
            // corner of the pen is left open.
            Wall(new Vector3(5f, 1f, 0f), new Vector3(0.6f, 2f, 6.6f));
            Wall(new Vector3(11f, 1f, 0f), new Vector3(0.6f, 2f, 6.6f));
            var goal = new Vector3(8f, 0f, 0f);

            var path = new NavMeshPath();
            // A partial path still counts as success; the return value is false only when there is
            // no path, as at the end of this test.
            Assert.True(NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), goal, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            var end = path.corners[path.corners.Length - 1];
            Assert.True(end.x < 5f, "the partial path ends outside the pen, at " + end);

            var agent = Agent(new Vector3(-8f, 0f, 0f));
            Assert.True(agent.SetDestination(goal));
            // Arrived is measured to the end of the path it was given, so an agent with an
            // unreachable goal finishes its walk beside the pen instead of walking for ever.
            Assert.True(host.RunUntil(() => Arrived(agent), 30f));
            Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
            Assert.True(agent.transform.position.x < 5f);

            // nothing walkable anywhere near: no path at all
            Assert.False(agent.SetDestination(new Vector3(200f, 0f, 0f)));
            // The path object from the first query is used again, and its old PathPartial must be
            // overwritten with PathInvalid.
            Assert.False(NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(200f, 0f, 0f), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        }

        [Fact]
        public void Agent_off_the_walkable_area_is_not_on_it()
        {
            var host = Host();
            Ground();
            var inside = Agent(new Vector3(0f, 0f, 0f));
            var outside = Agent(new Vector3(30f, 0f, 0f));
            host.Step();
            Assert.True(inside.isOnNavMesh);
            Assert.False(outside.isOnNavMesh);
            // The goal itself is walkable; the request is refused because the agent, 20 m past the
            // ground's edge, has nowhere to start from.
            Assert.False(outside.SetDestination(Vector3.zero));
        }

        [Fact]
        public void Carving_obstacle_blocks_while_enabled()
        {
            var host = Host();
            Ground();
            Wall(new Vector3(0f, 1f, 5.5f), new Vector3(1f, 2f, 9f));
            // The two walls leave only z from -1 to 1 open and reach the ground's edges at -10 and
            // 10, so the gap is the one way across.
            Wall(new Vector3(0f, 1f, -5.5f), new Vector3(1f, 2f, 9f));
            // the gap between the walls is closed by a car standing in it
            var car = new GameObject("Car");
            car.transform.position = new Vector3(0f, 0.5f, 0f);
            var obstacle = car.AddComponent<NavMeshObstacle>();
            obstacle.carving = true;
            // 2.5 m along z covers -1.25 to 1.25, a little more than the 2 m gap.
            obstacle.size = new Vector3(1f, 1f, 2.5f);
            host.Step();

            var path = new NavMeshPath();
            NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path);
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

            // No step follows, so the next query must already see the gap open again.
            obstacle.enabled = false;
            NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }

        [Fact]
        public void A_steered_body_hit_by_a_moving_body_is_carried_off_and_walks_on_from_there()
        {
            var host = Host();
            Ground(40f);
            var agent = Agent(new Vector3(0f, 0f, -8f));
            agent.speed = 1.5f;
            var rb = SteeredBody(agent);
            agent.SetDestination(new Vector3(0f, 0f, 8f));
            host.RunSeconds(2f);
            // The pace is read from the Rigidbody, which shows that the agent drives the body and
            // does not just move the transform.
            Assert.True(rb.velocity.z > 1f, "the body walks at the agent's pace: " + rb.velocity);
            // a heavy box comes in from the side, level with the walker
            var ram = new GameObject("Ram");
            // Starts 4 m to the side and 1 m up, at the height of the capsule's centre, so the hit
            // is level.
            ram.transform.position = agent.transform.position + new Vector3(-4f, 1f, 0f);
            ram.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
            var ramBody = ram.AddComponent<Rigidbody>();
            ramBody.mass = 1000f;
            ramBody.useGravity = false;
            // At 8 m/s the box covers the 4 m in half a second, well inside the 1 s run below.
            ramBody.velocity = new Vector3(8f, 0f, 0f);
            float xBefore = agent.transform.position.x;
            host.RunSeconds(1f);
            Assert.True(agent.transform.position.x > xBefore + 0.3f, "the walker is pushed aside: " + agent.transform.position);
            // The box is taken away so that the rest of the walk depends on the agent alone,
            // starting from where it was pushed to.
            ram.SetActive(false);
            Assert.True(host.RunUntil(() => Arrived(agent), 20f), "never arrived from where it was pushed: " + agent.transform.position);
            // The walker's own height is used in the goal, so only the distance along the ground
            // counts.
            Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0f, agent.transform.position.y, 8f)) < 0.1f);
        }

        [Fact]
        public void Many_agents_repathing_are_served_over_several_frames()
        {
            var host = Host();
            Ground(200f);
            // 17 walls stand 10 m apart from x = -80 to 80, each reaching from z = -75 to 75.
            // Paths have to pass the ends, which makes each search large.
            for (int i = -8; i <= 8; i++) Wall(new Vector3(i * 10f, 1f, 0f), new Vector3(1f, 2f, 150f));
            var world = host.World.Service<NavMeshWorld>();
            // Small enough that 100 such searches cannot all be served in one frame.
            world.pathBudgetPerFrame = 20000;
            var agents = new List<NavMeshAgent>();
            // Places the agents in a 10 by 10 block, 1 m apart: i = 37 gives column 7 and row 3,
            // so x = -88 and z = -92.
            for (int i = 0; i < 100; i++) agents.Add(Agent(new Vector3(-95f + i % 10, 0f, -95f + i / 10)));
            foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(95f, 0f, 95f)));
            host.Step();
            Assert.True(agents.Exists(a => a.pathPending), "not all served in one frame");
            host.RunFrames(3);
            Assert.True(agents.Exists(a => !a.pathPending), "some served within a few frames");
            Assert.True(host.RunUntil(() => agents.TrueForAll(a => !a.pathPending), 5f));
            // A tight budget may delay a path but must not cut it short or drop the request.
            Assert.True(agents.TrueForAll(a => a.pathStatus == NavMeshPathStatus.PathComplete));
        }

        [Fact]
        public void A_long_search_goes_on_over_frames_within_the_budget_and_ends_as_one_made_at_once()
        {
            var from = new Vector3(-50f, 0f, 0f);
            var to = new Vector3(50f, 0f, 0f);
            (int frames, Vector3[] corners, Vector3[] atOnce) Run(bool queryMeanwhile)
            {
                // Each run builds a world of its own, so frame counts and corners of the two runs
                // can be compared.
                var host = Host();
                Ground(120f);
                // a comb of walls, open at alternate ends
                for (int i = -5; i <= 5; i++) Wall(new Vector3(i * 8f, 1f, i % 2 == 0 ? 8f : -8f), new Vector3(1f, 2f, 90f));
                var atOnce = new NavMeshPath();
                // The reference path is found in a single call, before the budget is lowered.
                Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, atOnce));
                host.World.Service<NavMeshWorld>().pathBudgetPerFrame = 400;
                var agent = Agent(from);
                agent.SetDestination(to);
                int frames = 0;
                // The limit of 600 ends the loop if the search never does, and the range check on
                // quiet.frames then fails, as it stops at 599.
                while (agent.pathPending && frames < 600)
                {
                    host.Step();
                    frames++;
                    // a query answered at once meanwhile has a scratch of its own: the search goes on undisturbed
                    if (queryMeanwhile && frames == 3) NavMesh.CalculatePath(from, new Vector3(0f, 0f, 40f), NavMesh.AllAreas, new NavMeshPath());
                }
                Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
                return (frames, agent.path.corners, atOnce.corners);
            }
            var quiet = Run(false);
            // At least 5 frames shows the search really was spread out, and also that the query
            // made at frame 3 of the second run falls in the middle of it.
            Assert.InRange(quiet.frames, 5, 599);
            // Corner by corner, pausing and resuming must lead to the same route as searching in
            // one go.
            Assert.Equal(quiet.atOnce, quiet.corners);
            var asked = Run(true);
            // Equal frame counts mean the extra query neither restarted the search nor used up its
            // budget.
            Assert.Equal(quiet.frames, asked.frames);
            Assert.Equal(quiet.corners, asked.corners);
        }

        [Fact]
        public void Two_agents_walking_towards_each_other_pass_without_overlapping()
        {
            var host = Host();
            Ground();
            var a = Agent(new Vector3(-6f, 0f, 0f));
            // The 5 cm offset in z keeps the two from meeting exactly head on.
            var b = Agent(new Vector3(6f, 0f, 0.05f));
            a.SetDestination(new Vector3(6f, 0f, 0f));
            b.SetDestination(new Vector3(-6f, 0f, 0f));
            float closest = float.MaxValue;
            Assert.True(host.RunUntil(() =>
            {
                // Taken each time the condition is asked, since the closest moment comes in
                // mid-walk and cannot be read from the final positions.
                closest = Math.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
                return Arrived(a) && Arrived(b);
            }, 20f));
            Assert.True(closest > 0.5f, "agents came within " + closest);
            Assert.True(Vector3.Distance(a.transform.position, new Vector3(6f, 0f, 0f)) < 0.6f);
        }
    }
}
