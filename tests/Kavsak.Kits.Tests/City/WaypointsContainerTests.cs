/*
 * Checks the paths that citizens follow, on small paths built by hand instead of a whole city. The
 * Path helper makes a straight path of two nodes and calls ResetWay, InvertNodesDirection and
 * GetWaypoints in that order, after which the tests read the lanes through Node and NodeRotation
 * and the citizens' spots through SpawnSegments. The node order test skips the helper, since it
 * needs nested and bent paths.
 */
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Kits.City;

namespace Kavsak.Kits.Tests.City
{
    /// <summary>Citizens' paths: node order, the two lanes under each traffic hand, and where citizens may be created.</summary>
    public class WaypointsContainerTests
    {
        private static WaypointsContainer Path(float length, bool oneway, bool doubleLine, int hand, float width = 2f)
        {
            var go = new GameObject("Path");
            var p = go.AddComponent<WaypointsContainer>();
            p.oneway = oneway;
            p.doubleLine = doubleLine;
            p.width = -width; // made non-negative by ResetWay
            // The path runs straight north, so in the expected values x shows the lane and z shows
            // the end at which it starts.
            foreach (var (name, z) in new[] { ("A", 0f), ("B", length) })
            {
                var n = new GameObject(name);
                n.transform.SetParent(go.transform, false);
                n.transform.position = new Vector3(0f, 0f, z);
            }
            p.ResetWay();
            // The hand is applied before the waypoints are collected, so the list reflects the
            // direction that the hand gives the path.
            p.InvertNodesDirection(hand);
            p.GetWaypoints();
            return p;
        }

        [Fact]
        public void Nodes_are_every_transform_below_the_path_depth_first_facing_the_next()
        {
            GameHost.Headless();
            var go = new GameObject("Path");
            var p = go.AddComponent<WaypointsContainer>();
            Transform Node(string name, Transform parent, Vector3 at)
            {
                var t = new GameObject(name).transform;
                t.SetParent(parent, false);
                // The world position is set after the parent, so A1 stands at z 5 whatever the
                // position of A.
                t.position = at;
                return t;
            }
            var a = Node("A", go.transform, new Vector3(0f, 0f, 0f));
            Node("A1", a, new Vector3(0f, 0f, 5f));
            Node("B", go.transform, new Vector3(0f, 0f, 10f));
            p.GetWaypoints();
            // A1 comes between A and B because a node's children are visited before its next
            // sibling.
            Assert.Equal(new[] { "A", "A1", "B" }, p.waypoints.Select(t => t.name));

            var flat = new GameObject("Flat").AddComponent<WaypointsContainer>();
            Node("P0", flat.transform, new Vector3(0f, 0f, 0f));
            Node("P1", flat.transform, new Vector3(10f, 0f, 0f));
            Node("P2", flat.transform, new Vector3(10f, 0f, 10f));
            flat.GetWaypoints();
            Assert.True(Vector3.Distance(flat.waypoints[0].forward, Vector3.right) < 1e-3f);
            // From P0 (0, 0, 0) to P2 (10, 0, 10) the direction is the diagonal, halfway between
            // the two segments that meet at P1.
            Assert.True(Vector3.Distance(flat.waypoints[1].forward, new Vector3(1f, 0f, 1f).normalized) < 1e-3f); // an inner node faces from its neighbours
            // The last node has no next one and keeps the direction of the segment that leads to
            // it, here north.
            Assert.True(Vector3.Distance(flat.waypoints[2].forward, Vector3.forward) < 1e-3f);
        }

        [Theory]
        // oneway, doubleLine, hand: where lane node 0 of each side is, on a 30 m path north from the origin, width 2
        [InlineData(false, false, 0, 2f, 0f, -2f, 30f)]
        [InlineData(false, false, 1, -2f, 0f, 2f, 30f)]
        [InlineData(true, false, 0, 0f, 0f, 0f, 0f)]
        [InlineData(true, false, 1, 0f, 30f, 0f, 30f)]
        [InlineData(true, true, 0, 2f, 0f, -2f, 0f)]
        [InlineData(true, true, 1, -2f, 30f, 2f, 30f)]
        public void LanesKeepToTheHandAndOneWayPathsTurnRoundWithIt(bool oneway, bool doubleLine, int hand, float x1, float z1, float x0, float z0)
        {
            GameHost.Headless();
            var p = Path(30f, oneway, doubleLine, hand);
            // The helper passed -2, so this shows that the sign was removed.
            Assert.Equal(2f, p.width);
            // Node takes the side first and the index second. On a two-way path under hand 0, side
            // 1 starts at (2, 0, 0) and goes north on the right, while side 0 starts at the far
            // end, (-2, 0, 30), and comes back. Under hand 1 the x values swap; a one-way path
            // starts at z 30 instead, turned round.
            Assert.True(Vector3.Distance(new Vector3(x1, 0f, z1), p.Node(1, 0)) < 1e-3f, "side 1: " + p.Node(1, 0));
            Assert.True(Vector3.Distance(new Vector3(x0, 0f, z0), p.Node(0, 0)) < 1e-3f, "side 0: " + p.Node(0, 0));
            // each lane points from its first node to its second
            for (int side = 0; side <= 1; side++)
            {
                var along = (p.Node(side, 1) - p.Node(side, 0)).normalized;
                // Two nodes at the same point would give a zero vector, which has no direction to
                // compare.
                if (along.sqrMagnitude > 0f) Assert.True(Vector3.Angle(p.NodeRotation(side, 0) * Vector3.forward, along) < 0.5f);
            }
        }

        [Theory]
        // length, oneway, doubleLine, hand, spawn points (each at half the segment from its start node)
        [InlineData(20f, false, false, 0, 0)]
        [InlineData(20.5f, false, false, 0, 2)]
        [InlineData(20.5f, false, false, 1, 2)]
        [InlineData(20.5f, true, false, 0, 1)]
        [InlineData(20.5f, true, false, 1, 1)]
        [InlineData(20.5f, true, true, 1, 2)]
        [InlineData(20f, true, true, 0, 0)]
        public void ASegmentGetsACitizenSpotOnlyWhenLongerThan20Metres(float length, bool oneway, bool doubleLine, int hand, int spots)
        {
            GameHost.Headless();
            // A one-way path with a single line gets width 0, the others 2 m.
            var p = Path(length, oneway, doubleLine, hand, oneway && !doubleLine ? 0f : 2f);
            var list = p.SpawnSegments();
            Assert.Equal(spots, list.Count);
            foreach (var s in list)
            {
                // Two nodes make one segment, so both lanes report index 0.
                Assert.Equal(0, s.node);
                Assert.Equal(10.25f, s.distance, 3);
                // half way along a lane of the path (a one-way double path under the left hand puts it on its partner lane)
                var mids = new[] { (p.Node(0, 0) + p.Node(0, 1)) * 0.5f, (p.Node(1, 0) + p.Node(1, 1)) * 0.5f };
                // Accepts the middle of either lane, since the side given in the entry need not be
                // the lane on which the spot lies.
                Assert.True(mids.Any(m => Vector3.Distance(m, s.position) < 1e-3f), "half way along a lane: " + s.position);
            }
            // The single lane is listed as side 1 under hand 0 and as side 0 under hand 1.
            if (oneway && !doubleLine && spots == 1) Assert.Equal(hand == 0 ? 1 : 0, list[0].side);
            // Set on a path whose spots have just been counted, so in the rows with spots the
            // empty list can come from this flag alone.
            p.bloked = true;
            Assert.Empty(p.SpawnSegments());
        }
    }
}
