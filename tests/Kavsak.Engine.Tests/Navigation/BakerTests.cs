/*
 * Tests how NavMeshSurface turns scene objects into walkable ground. Each test starts a headless
 * host, lays a ground surface, places obstacles or raised slabs, and then probes points through
 * NavMesh queries. Apart from one explicit BuildNavMesh, the tests only ask: the queries
 * themselves must reflect objects added, switched off or switched on since the surface was made.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Navigation
{
    /// <summary>What the surface bake cuts out of the walkable ground, read from the objects' real colliders.</summary>
    public class BakerTests
    {
        /// <summary>
        /// MeshOnly stands for an object with no collider, where only the drawn mesh can cut the
        /// ground.
        /// </summary>
        public enum Shape { Box, Sphere, Capsule, MeshOnly }

        /// <summary>
        /// The 0.1 m search radius makes this a test of the point itself: a spot inside a cut fails
        /// unless it is within 0.1 m of free ground.
        /// </summary>
        private static bool Walkable(Vector3 p) => NavMesh.SamplePosition(p, out _, 0.1f, NavMesh.AllAreas);

        /// <summary>
        /// A 20 by 20 m area round the origin, so x and z run from -10 to 10. It has no collider,
        /// only the surface.
        /// </summary>
        private static GameObject Ground()
        {
            var go = new GameObject("Ground");
            go.AddComponent<NavMeshSurface>().size = new Vector3(20f, 0f, 20f);
            return go;
        }

        [Theory]
        // shape, layer, trigger, drawn cube as well, body (none/kinematic/dynamic), cuts
        [InlineData(Shape.Box, "Building", false, false, "none", true)]
        [InlineData(Shape.Sphere, "Building", false, false, "none", true)]
        [InlineData(Shape.Capsule, "Building", false, false, "none", true)]
        [InlineData(Shape.MeshOnly, "Building", false, true, "none", true)]
        [InlineData(Shape.Box, "Building", false, false, "kinematic", true)]
        // a trigger zone is no wall, even when it is drawn
        [InlineData(Shape.Box, "Building", true, true, "none", false)]
        [InlineData(Shape.Sphere, "Building", true, false, "none", false)]
        // only the obstacle layers cut; things that move are no part of the ground
        [InlineData(Shape.Box, "Default", false, true, "none", false)]
        [InlineData(Shape.Box, "Building", false, true, "dynamic", false)]
        public void ObstacleCutsTheWalkableAreaByItsCollider(Shape shape, string layer, bool trigger, bool drawn, string body, bool cuts)
        {
            GameHost.Headless(1);
            Ground();
            var go = new GameObject("Thing");
            go.layer = LayerMask.NameToLayer(layer);
            // At height 1 the 2 m high box stands on the ground. The sphere reaches from -1 to 3
            // and at ground level is still about 1.73 m in radius (the root of 4 - 1), so the
            // probe at 1.5 lies inside it.
            go.transform.position = new Vector3(0f, 1f, 0f);
            if (drawn) go.AddComponent<MeshRenderer>().mesh = "cube"; // a 1 m cube: smaller than every collider below
            Collider col = shape switch
            {
                Shape.Box => go.AddComponent<BoxCollider>(),
                Shape.Sphere => go.AddComponent<SphereCollider>(),
                Shape.Capsule => go.AddComponent<CapsuleCollider>(),
                _ => null,
            };
            if (col is BoxCollider b) b.size = new Vector3(4f, 2f, 4f);
            if (col is SphereCollider s) s.radius = 2f;
            // A height of 4 with radius 2 leaves no straight part, so this capsule has the same
            // outline as the sphere.
            if (col is CapsuleCollider c) { c.radius = 2f; c.height = 4f; }
            if (col != null) col.isTrigger = trigger;
            // No frame is stepped in this test, so even the dynamic body stays in place; it is
            // left uncut for its kind, not because it moved away.
            if (body != "none") { var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = body == "kinematic"; rb.useGravity = false; }

            Assert.Equal(!cuts, Walkable(new Vector3(0f, 0f, 0f)));
            // MeshOnly is left out because its 1 m cube reaches only 0.5 m from the centre, so 1.5
            // would rightly stay walkable.
            if (cuts && col != null)
            {
                // the collider's full extent is cut, not just the drawn 1 m cube
                Assert.False(Walkable(new Vector3(1.5f, 0f, 0f)));
                // The colliders end 2 m out, and the margin for the agent's radius must not reach
                // as far as 3.
                Assert.True(Walkable(new Vector3(3f, 0f, 0f)));
            }
            // Checked in every case, so a bake that yields no ground at all cannot pass for a cut.
            Assert.True(Walkable(new Vector3(6f, 0f, 6f)));
        }

        [Fact]
        public void Turned_box_collider_cuts_along_its_own_axes()
        {
            GameHost.Headless(1);
            Ground();
            var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer("Building") };
            wall.transform.position = new Vector3(0f, 1f, 0f);
            wall.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
            // Turned by 45 degrees, the 12 m length reaches about 4.24 m along both x and z. The
            // points (3, 3) and (3, -3) are equally far from the centre, so cutting the
            // axis-aligned bounds, about 4.6 m each way, would wrongly remove all four probes.
            wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 12f);

            // along the diagonal the wall runs on, off it the ground stays
            Assert.False(Walkable(new Vector3(3f, 0f, 3f)));
            Assert.False(Walkable(new Vector3(-3f, 0f, -3f)));
            Assert.True(Walkable(new Vector3(3f, 0f, -3f)));
            Assert.True(Walkable(new Vector3(-3f, 0f, 3f)));
        }

        [Fact]
        public void Reading_the_bake_leaves_a_moved_static_collider_to_the_physics_grid()
        {
            var host = GameHost.Headless(1);
            var ground = Ground();
            var block = new GameObject("Block") { layer = LayerMask.NameToLayer("Building") };
            block.transform.position = new Vector3(0f, 1f, 0f);
            block.AddComponent<SphereCollider>().radius = 1f;
            // This step lets physics take in the block at its first place, so the later change of
            // position is a real move for it.
            host.Step();
            block.transform.position = new Vector3(9f, 1f, 0f);
            // The bake has to run between the move and the next step. If reading the collider here
            // used up its pending move, physics would keep the block at x = 0 and the ray below
            // would miss.
            ground.GetComponent<NavMeshSurface>().BuildNavMesh();
            Assert.False(Walkable(new Vector3(9f, 0f, 0f)));
            host.Step();
            // The ray runs from y = 10 down to -10, and the block is the only collider in the
            // scene.
            Assert.True(Physics.Raycast(new Vector3(9f, 10f, 0f), Vector3.down, out var hit, 20f));
            Assert.Equal("Block", hit.collider.gameObject.name);
        }
    
        // a scene that lists its wall after an agent: the agent's placement bakes the area before the wall exists
        private const string WallAfterAgent = @"{ ""name"": ""WallAfterAgent"", ""objects"": [
            { ""name"": ""Ground"", ""components"": [ { ""type"": ""NavMeshSurface"", ""size"": [20, 0, 20] } ] },
            { ""name"": ""Walker"", ""position"": [-5, 0, 0], ""components"": [ { ""type"": ""NavMeshAgent"" } ] },
            { ""name"": ""Wall"", ""layer"": ""Building"", ""position"": [0, 1, 0], ""active"": true,
              ""components"": [ { ""type"": ""BoxCollider"", ""size"": [1, 2, 12] } ] } ] }";

        [Fact]
        public void A_wall_listed_after_an_agent_is_cut_out_and_switching_it_rebakes()
        {
            var host = GameHost.Headless(1);
            // The folder is gone once the scene is loaded, so nothing after this line may read the
            // file again.
            using (var folder = new TempFolder("wall")) host.LoadScene(folder.Write("Wall.json", WallAfterAgent));
            var agent = EngineObject.FindObjectOfType<NavMeshAgent>();
            Assert.True(agent.isOnNavMesh);
            // Holds only if the area baked for the agent is redone once the wall has been added.
            Assert.False(Walkable(new Vector3(0f, 0f, 0f)));
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(agent.transform.position, new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // Straight across is 10 m. Round the wall's end at z = 6 it is at least 2 * sqrt(25 +
            // 36), about 15.6 m, so 12 separates the two cases.
            Assert.True(path.Length > 12f, "the path goes round the wall, not through it: " + path.Length);

            var wall = GameObject.Find("Wall");
            wall.SetActive(false);
            // Neither a step nor a BuildNavMesh lies between the switch and the query.
            Assert.True(Walkable(new Vector3(0f, 0f, 0f)));
            wall.SetActive(true);
            Assert.False(Walkable(new Vector3(0f, 0f, 0f)));
            // a wall the bake does not read (a trigger, a moving body) changes nothing
            var zone = new GameObject("Zone") { layer = LayerMask.NameToLayer("Building") };
            zone.transform.position = new Vector3(6f, 1f, 6f);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            Assert.True(Walkable(new Vector3(6f, 0f, 6f)));
        }

        [Fact]
        public void Walkable_layers_raise_the_ground_and_the_higher_top_wins()
        {
            GameHost.Headless(1);
            var ground = Ground();
            ground.GetComponent<NavMeshSurface>().walkableLayers = new[] { "Ground" };
            var kerb = new GameObject("Sidewalk") { layer = LayerMask.NameToLayer("Ground") };
            kerb.transform.position = new Vector3(5f, 0.075f, 0f);
            // Centred at 0.075 and 0.15 thick, the slab has its top at 0.15, the height expected
            // below.
            kerb.AddComponent<BoxCollider>().size = new Vector3(4f, 0.15f, 20f);
            var ramp = new GameObject("Ramp") { layer = LayerMask.NameToLayer("Ground") };
            ramp.transform.position = new Vector3(-5f, 1f, 0f);
            ramp.transform.rotation = Quaternion.Euler(0f, 0f, 20f);
            ramp.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 4f);
            Assert.True(NavMesh.SamplePosition(new Vector3(5f, 1f, 0f), out var hit, 2f, NavMesh.AllAreas));
            Assert.Equal(0.15f, hit.position.y, 3);
            // The sample point is the ramp's centre, only about 0.1 m under its top, yet the
            // answer must be the flat ground 1 m below.
            Assert.True(NavMesh.SamplePosition(new Vector3(-5f, 1f, 0f), out hit, 2f, NavMesh.AllAreas));
            Assert.Equal(0f, hit.position.y, 3); // a tilted top is no level ground: the surface stays below it
        }
    }
}
