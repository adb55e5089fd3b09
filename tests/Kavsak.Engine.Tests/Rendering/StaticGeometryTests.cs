/*
 * Tests how static renderers are merged into one mesh per cell and look, and how the static flag
 * is read from content. Part builds a renderer, a host step runs, and Merged fetches the world's
 * StaticGeometry, whose Batches and IsMerged show the outcome. Positions matter: parts meant to
 * merge stand a few units apart, and those meant to stay separate stand 40 or more apart. The last
 * test uses no renderers and checks only the flag on loaded and copied objects.
 */
using System.Linq;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Rendering
{
    public class StaticGeometryTests
    {
        /// <summary>
        /// The parent is set before the position, so the given point is a world position even under
        /// a parent. The size is local and would be multiplied by a parent's scale. The mesh is
        /// left at its default unless a test sets it.
        /// </summary>
        private static MeshRenderer Part(string name, Vector3 at, Vector3 size, Color color, Transform parent = null, bool isStatic = true)
        {
            var go = new GameObject(name) { isStatic = isStatic };
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = at;
            go.transform.localScale = size;
            var r = go.AddComponent<MeshRenderer>();
            r.material = new Material(color);
            return r;
        }

        private static StaticGeometry Merged() => World.Current.Service<StaticGeometry>();

        [Fact]
        public void Static_parts_of_a_cell_merge_by_look_and_what_may_move_or_shows_through_stays_apart()
        {
            using var t = new HeadlessRun(ownContent: true);
            var red = new Color(0.9f, 0.1f, 0.1f);
            var blue = new Color(0.1f, 0.1f, 0.9f);
            var wall = Part("Wall", new Vector3(5, 2, 5), new Vector3(4, 4, 1), red);
            var roof = Part("Roof", new Vector3(5, 4.5f, 5), new Vector3(4, 1, 4), blue);
            var lamp = Part("Lamp", new Vector3(8, 3, 8), Vector3.one, Color.white);
            // Emission belongs to the look of a batch, so this lamp needs a batch of its own
            // although it shares the cell.
            lamp.material.emission = new Color(1f, 0.9f, 0.6f);
            var crate = new GameObject("Crate") { isStatic = true };
            // The body sits on the parent, not on the lid: a static part is also kept out when
            // something above it is moved by physics.
            crate.AddComponent<Rigidbody>();
            var lid = Part("Lid", new Vector3(2, 0.5f, 2), Vector3.one, red, crate.transform);
            var glass = Part("Glass", new Vector3(3, 1, 3), Vector3.one, new Color(1, 1, 1, 0.4f));
            var car = Part("Car", new Vector3(6, 0.5f, 6), Vector3.one, red, isStatic: false);
            t.Host.Step();

            var batches = Merged().Batches;
            Assert.Equal(2, batches.Count); // the plain look and the glowing one
            // Black emission means no glow, which singles out the batch of wall and roof.
            var plain = batches.Single(b => b.material.emission == Color.black);
            Assert.Equal(2, plain.parts);
            // Two cubes of 24 vertices, 4 for each of 6 faces, since corners are not shared
            // between faces with different normals.
            Assert.Equal(48, plain.mesh.vertices.Length);
            Assert.Contains(red, plain.mesh.colors);
            Assert.Contains(blue, plain.mesh.colors);
            // The colours now live in the vertices, which is how red and blue fit in one batch.
            // The material is white so that it does not tint them a second time.
            Assert.Equal(Color.white, plain.material.color);
            Assert.Equal(lamp.material.emission, batches.Single(b => b != plain).material.emission);
            Assert.True(Merged().IsMerged(wall) && Merged().IsMerged(roof) && Merged().IsMerged(lamp));
            Assert.False(Merged().IsMerged(lid), "a part physics moves was merged");
            Assert.False(Merged().IsMerged(glass), "a see-through part was merged");
            Assert.False(Merged().IsMerged(car), "a part not marked static was merged");
            // the merged vertices sit where the parts are
            Assert.True(plain.bounds.Contains(wall.transform.position) && plain.bounds.Contains(roof.transform.position));
        }

        [Fact]
        public void A_cell_is_merged_again_when_a_part_goes_comes_back_or_is_destroyed()
        {
            using var t = new HeadlessRun(ownContent: true);
            var a = Part("A", new Vector3(1, 0, 1), Vector3.one, Color.white);
            var b = Part("B", new Vector3(3, 0, 1), Vector3.one, Color.white);
            t.Host.Step();
            Assert.Equal(2, Merged().Batches.Single().parts);

            // No step follows this change or the next two: the batches read straight afterwards
            // must already be up to date. The part count goes 2, 1, 2, 1.
            a.gameObject.SetActive(false);
            Assert.Equal(1, Merged().Batches.Single().parts);
            Assert.False(Merged().IsMerged(a));

            a.gameObject.SetActive(true);
            Assert.Equal(2, Merged().Batches.Single().parts);
            Assert.True(Merged().IsMerged(a));

            // Switching off the renderer alone counts the same as switching off its object.
            b.enabled = false;
            Assert.Equal(1, Merged().Batches.Single().parts);
            EngineObject.Destroy(a.gameObject);
            // The destroyed object is given a step to go. With b still disabled nothing is left,
            // and the cell's batch disappears instead of staying with zero parts.
            t.Host.Step();
            Assert.Empty(Merged().Batches);
        }

        [Fact]
        public void Cells_keep_apart_the_wide_ground_is_its_own_and_a_mirrored_part_still_faces_out()
        {
            using var t = new HeadlessRun(ownContent: true);
            Part("Here", new Vector3(5, 0, 5), Vector3.one, Color.white);
            Part("There", new Vector3(105, 0, 5), Vector3.one, Color.white);
            Part("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), Color.white);
            // A negative scale on one axis mirrors the mesh and reverses its winding, so merging
            // has to turn the triangles round again or back-face culling would hide them.
            var mirror = Part("Mirror", new Vector3(5, 0, 105), new Vector3(-2, 1, 1), Color.white);
            t.Host.Step();
            var batches = Merged().Batches;
            // One batch each for Here, There, Mirror and the wide Ground.
            Assert.Equal(4, batches.Count);
            Assert.Single(batches, b => b.wide);
            // The widest ordinary part is the mirror at 2, plus a little for rounding. Had Here
            // and There been merged, the span would be 101.
            foreach (var b in batches.Where(b => !b.wide)) Assert.True(b.bounds.size.x <= 2.01f, "a cell spans " + b.bounds.size.x);

            // Wide batches are left out because the ground's bounds are 400 across and reach under
            // the mirror too.
            var m = batches.Single(b => !b.wide && b.bounds.Contains(mirror.transform.position)).mesh;
            var centre = mirror.transform.position;
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                Vector3 p = m.vertices[m.triangles[i]], q = m.vertices[m.triangles[i + 1]], r = m.vertices[m.triangles[i + 2]];
                // For a convex shape, the line from the centre to a triangle's middle points
                // outwards, so its dot product with the winding's normal must be positive.
                Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), (p + q + r) / 3f - centre) > 0f, "mirrored triangle " + i / 3 + " faces in");
            }
        }

        [Fact]
        public void Round_parts_of_a_cell_have_a_far_form_and_a_cell_of_boxes_has_none()
        {
            using var t = new HeadlessRun(ownContent: true);
            Part("Box", new Vector3(5, 0, 5), Vector3.one, Color.white);
            // Placed 40 from the box so that it falls in another cell and each batch holds one
            // kind of shape.
            var ball = Part("Ball", new Vector3(45, 0, 5), Vector3.one, Color.white);
            ball.mesh = "sphere";
            t.Host.Step();
            var boxes = Merged().Batches.Single(b => b.bounds.Contains(new Vector3(5, 0, 5)));
            var balls = Merged().Batches.Single(b => b.bounds.Contains(ball.transform.position));
            // Boxes have no simpler mesh, so null tells that there is no far form to switch to.
            Assert.Null(boxes.farMesh);
            // The ball is alone in its cell, so the far mesh has just the vertices of one medium
            // sphere.
            Assert.Equal(Primitives.GetMedium("sphere").vertices.Length, balls.farMesh.vertices.Length);
        }

        [Fact]
        public void Static_in_content_holds_for_everything_under_the_object_and_copies_keep_it()
        {
            using var t = new HeadlessRun(ownContent: true);
            t.Prefab("Kiosk", @"{ ""name"": ""Kiosk"", ""children"": [ { ""name"": ""Counter"" } ] }");
            // Covers each way to get the flag: Wall and Brick inherit it from Block, Door
            // overrides it with false, Kiosk A sets it where the prefab is used and passes it to
            // the prefab's Counter, and Loose gets the default.
            t.Scene("S", @"{ ""name"": ""S"", ""objects"": [
                { ""name"": ""Block"", ""static"": true, ""children"": [
                    { ""name"": ""Wall"", ""children"": [ { ""name"": ""Brick"" } ] },
                    { ""name"": ""Door"", ""static"": false } ] },
                { ""prefab"": ""Kiosk"", ""name"": ""Kiosk A"", ""static"": true },
                { ""name"": ""Loose"" } ] }");
            t.Host.LoadScene("S");
            Assert.True(GameObject.Find("Block/Wall/Brick").isStatic);
            Assert.False(GameObject.Find("Block/Door").isStatic);
            Assert.True(GameObject.Find("Kiosk A/Counter").isStatic);
            Assert.False(GameObject.Find("Loose").isStatic);
            // The copy is made from Wall, which has no flag of its own in the content, and does
            // not stand under Block. Its child is still static, so the flag is kept on the objects
            // and not looked up from Block.
            Assert.True(EngineObject.Instantiate(GameObject.Find("Block/Wall")).transform.GetChild(0).gameObject.isStatic);

            // A number where true or false belongs must stop the load, with a message that names
            // the key.
            t.Scene("Bad", @"{ ""name"": ""Bad"", ""objects"": [ { ""name"": ""X"", ""static"": 3 } ] }");
            var e = Assert.Throws<ContentException>(() => t.Host.LoadScene("Bad"));
            Assert.Contains("static", e.Message);
        }
    }
}
