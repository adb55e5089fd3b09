/*
 * Tests the built-in shapes, the camera frustum and the draw lists that a RenderView builds. The
 * view tests follow one path: Part adds renderers while a HeadlessRun is live, a host step runs,
 * View builds the lists for a new camera, and Holds looks a renderer up by its position. Parts in
 * one test therefore need distinct positions. The expected results rest on distances and sizes
 * chosen against a 16:9 view, so moving a part can change which rule it exercises.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Rendering
{
    public class ShapeAndViewTests
    {
        public static TheoryData<string, int> Shapes()
        {
            var data = new TheoryData<string, int>();
            // Three rows per shape name: 0 asks for the full mesh, 1 for the medium one and 2 for
            // the coarse one.
            foreach (var n in Primitives.Names) { data.Add(n, 0); data.Add(n, 1); data.Add(n, 2); }
            return data;
        }

        // back faces are culled, so a triangle wound the wrong way is a hole and a shape wound inside out shows its far side
        [Theory]
        [MemberData(nameof(Shapes))]
        public void Every_triangle_of_a_primitive_faces_out(string name, int detail)
        {
            var m = detail == 0 ? Primitives.Get(name) : detail == 1 ? Primitives.GetMedium(name) : Primitives.GetCoarse(name);
            var t = m.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
                // The cross product of two edges points to the side the winding faces. With a at
                // the origin, b at (0,1,0) and c at (1,0,0) it is (0,0,-1), which agrees with a
                // normal of (0,0,-1); swapping b and c would flip the sign.
                var face = Vector3.Cross(b - a, c - a);
                // The squared length is compared, so the cut-off is a cross product shorter than
                // 1e-6. Such a thin triangle has no dependable direction to test.
                if (face.sqrMagnitude < 1e-12f) continue; // a pole's sliver
                // The sum is left unnormalised because the assertion needs only the sign of the
                // dot product.
                var outward = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
                Assert.True(Vector3.Dot(face, outward) > 0f, name + " triangle " + i / 3 + " faces in");
            }
        }

        [Fact]
        public void Simpler_round_shapes_have_fewer_vertices_and_plain_ones_are_the_same()
        {
            foreach (var n in new[] { "sphere", "capsule", "cylinder" })
            {
                Assert.True(Primitives.GetMedium(n).vertices.Length < Primitives.Get(n).vertices.Length, n);
                Assert.True(Primitives.GetCoarse(n).vertices.Length < Primitives.GetMedium(n).vertices.Length, n);
            }
            // Same compares references, so plain shapes must hand out the very same mesh object at
            // each detail level, not an equal copy.
            Assert.Same(Primitives.Get("cube"), Primitives.GetCoarse("cube"));
            Assert.Same(Primitives.Get("plane"), Primitives.GetMedium("plane"));
        }

        /// <summary>
        /// The box is 2 wide, so it reaches 1 each way. At depth 10 the half height is 10 * tan 30°
        /// = 5.77 and the half width 5.77 * 16/9 = 10.26; a box at x 10.5 spans 9.5 to 11.5 and is
        /// still partly in. At y 9 its underside is at 8, above the 6.35 that the view reaches at
        /// the box's far face.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, 10f, true)]      // straight ahead
        [InlineData(0f, 0f, -10f, false)]    // behind
        [InlineData(30f, 0f, 10f, false)]    // far off to the right of a 16:9 view
        [InlineData(10.5f, 0f, 10f, true)]   // half out at the right edge
        [InlineData(0f, 0f, 0.1f, true)]     // round the camera
        [InlineData(0f, 0f, 120f, false)]    // beyond the far end
        [InlineData(0f, 9f, 10f, false)]     // above a 60 degree view
        public void The_frustum_keeps_a_box_unless_it_is_wholly_outside(float x, float y, float z, bool seen)
        {
            using var t = new HeadlessRun(ownContent: true);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.fieldOfView = 60f;
            var f = Frustum.Of(cam, 16f / 9f, 100f);
            Assert.Equal(seen, f.Intersects(new Bounds(new Vector3(x, y, z), Vector3.one * 2f)));
        }

        /// <summary>
        /// The mesh name doubles as the object name, and no colour means white. An alpha below 1 in
        /// the colour is what the tests use to get a see-through part.
        /// </summary>
        private static MeshRenderer Part(string mesh, Vector3 at, float size, Color? color = null)
        {
            var go = new GameObject(mesh);
            go.transform.position = at;
            go.transform.localScale = Vector3.one * size;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(color ?? Color.white);
            return r;
        }

        /// <summary>
        /// Each call adds another camera to the world and leaves the quality level set there, so a
        /// later call in the same test starts from that world.
        /// </summary>
        private static RenderView View(int quality = 5)
        {
            World.Current.Render.qualityLevel = quality;
            var cam = new GameObject("Cam").AddComponent<Camera>();
            // Farther than the part at depth 500 below, so that part is within the clip plane and
            // has to be dropped for another reason.
            cam.farClipPlane = 600f;
            var v = new RenderView();
            v.Build(World.Current, cam, 16f / 9f, 720f);
            return v;
        }

        private static bool Holds(System.Collections.Generic.List<MeshDraw> list, MeshRenderer r)
        {
            // Column 3 of the draw's matrix is its translation. Two parts at one position could
            // not be told apart here.
            foreach (var d in list) if (d.matrix.GetColumn3(3) == r.transform.position) return true;
            return false;
        }

        [Fact]
        public void The_view_keeps_what_is_on_screen_near_enough_and_big_enough_and_simplifies_what_is_small()
        {
            using var t = new HeadlessRun(ownContent: true);
            var ahead = Part("cube", new Vector3(0, 1, 10), 1f);
            var behind = Part("cube", new Vector3(0, 1, -10), 1f);
            var speck = Part("sphere", new Vector3(0, 1, 300), 0.2f);
            // Three balls of the same size at depths 10, 30 and 80, so distance alone decides
            // between the full, medium and coarse mesh.
            var nearBall = Part("sphere", new Vector3(2, 1, 10), 1f);
            var midBall = Part("sphere", new Vector3(-2, 1, 30), 1f);
            var farBall = Part("sphere", new Vector3(2, 1, 80), 1f);
            var beyondFog = Part("cube", new Vector3(0, 10, 500), 40f);
            t.Host.Step();
            var v = View();
            Assert.True(Holds(v.opaque, ahead));
            Assert.False(Holds(v.opaque, behind));
            Assert.False(Holds(v.opaque, speck), "a part under a pixel is drawn");
            Assert.False(Holds(v.opaque, beyondFog), "a moving thing past the fog's reach is drawn");
            foreach (var d in v.opaque)
            {
                if (d.matrix.GetColumn3(3) == nearBall.transform.position) Assert.Same(Primitives.Get("sphere"), d.mesh);
                if (d.matrix.GetColumn3(3) == midBall.transform.position) Assert.Same(Primitives.GetMedium("sphere"), d.mesh);
                if (d.matrix.GetColumn3(3) == farBall.transform.position) Assert.Same(Primitives.GetCoarse("sphere"), d.mesh);
            }
            // off screen, yet near enough for its shadow to fall in view
            Assert.True(Holds(v.casters, behind));
            Assert.False(Holds(v.casters, beyondFog));
            // Comes last because it lowers the world's quality level, at which no shadow casters
            // are collected.
            Assert.Empty(View(quality: 1).casters);
        }

        [Fact]
        public void A_cell_of_two_layers_is_one_batch_and_a_camera_hiding_one_layer_draws_only_the_other()
        {
            using var t = new HeadlessRun(ownContent: true);
            var wall = Part("cube", new Vector3(0, 1, 20), 2f);
            var sign = Part("cube", new Vector3(1, 1, 21), 1f);
            // Both parts are static and close together, so they share a cell; only their layers
            // differ.
            wall.gameObject.isStatic = sign.gameObject.isStatic = true;
            wall.gameObject.layer = LayerMask.NameToLayer("Building");
            t.Host.Step();
            var all = View();
            Assert.Single(all.batches);
            // A null entry means the whole batch is drawn, with no list of index ranges.
            Assert.Null(all.batchRuns[0]);

            var cam = new GameObject("Picky").AddComponent<Camera>();
            // Clears one bit and leaves the others set: for layer 3, 1 << 3 is 8, and ~8 hides
            // just that layer.
            cam.cullingMask = ~(1 << wall.gameObject.layer);
            var picky = new RenderView();
            picky.Build(World.Current, cam, 16f / 9f, 720f);
            var runs = picky.batchRuns[0];
            Assert.Single(runs);
            // The count is in indices, not triangles: 6 faces * 2 triangles * 3 corners = 36.
            Assert.Equal(36, runs[0].count); // one cube's triangles
            var m = picky.batchMeshes[0];
            // The run's first and count address the triangles array. A corner of the unit cube
            // lies about 0.87 from its centre, inside the limit of 1, while the nearest corner of
            // the hidden wall, such as (1,2,21), is exactly 1 away and would fail.
            for (int i = runs[0].first; i < runs[0].first + runs[0].count; i++)
                Assert.True((m.vertices[m.triangles[i]] - sign.transform.position).magnitude < 1f, "a hidden layer's triangle is drawn");
        }

        [Fact]
        public void See_through_parts_are_drawn_farthest_first_and_static_cells_only_when_in_view()
        {
            using var t = new HeadlessRun(ownContent: true);
            var near = Part("cube", new Vector3(0, 1, 5), 1f, new Color(1, 1, 1, 0.5f));
            var far = Part("cube", new Vector3(0, 1, 15), 1f, new Color(1, 1, 1, 0.5f));
            var front = Part("cube", new Vector3(0, 1, 20), 2f);
            // A second static cell, 100 to the side at depth 0 and so out of view; it is why the
            // single batch below proves culling.
            var aside = Part("cube", new Vector3(-100, 1, 0), 2f);
            front.gameObject.isStatic = aside.gameObject.isStatic = true;
            t.Host.Step();
            var v = View();
            Assert.Equal(2, v.transparent.Count);
            // Blending needs what lies behind to be drawn already, so depth 15 comes before depth
            // 5, though the nearer part was created first.
            Assert.Equal(far.transform.position, v.transparent[0].matrix.GetColumn3(3));
            Assert.Equal(near.transform.position, v.transparent[1].matrix.GetColumn3(3));
            Assert.Single(v.batches);
            Assert.True(v.batches[0].bounds.Contains(front.transform.position));
            Assert.False(Holds(v.opaque, front), "a merged part is drawn on its own too");
        }
    }
}
