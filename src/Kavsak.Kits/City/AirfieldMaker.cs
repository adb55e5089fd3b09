/*
 * Lays out the airfield in world coordinates, with x growing east, z growing north and the ground
 * at height 0. Build derives the field from the city plan, places runway, taxiway and apron
 * relative to one another, and hands the shared builder, parent group and mesh sinks to a helper
 * for each structure. What is seen and what is collided with are made separately: the paint and
 * glow sinks collect geometry, while Solid and the box colliders give the physics shapes. A change
 * of size usually has to be made in both. Random details come from one seeded generator, so the
 * order of its draws shapes the result.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// The airfield west of the ring road: an open field gliders may land on, a runway with a start point
    /// for the aeroplane, a taxiway from the ring, an apron with a hangar and a tower, a helipad, and a
    /// steep hill with a ramp and a launch deck for the glider.
    /// </summary>
    internal static class AirfieldMaker
    {
        public const float HillHeight = 24f;

        public static void Build(CityBuilder b)
        {
            var land = OutskirtsMaker.Land(b);
            float east = OutskirtsMaker.AirfieldEdge(b);
            var field = new Area(land.x0, land.z0, east, land.z1);
            var g = b.Group("Airfield", null, field.Center());
            var (paint, glow) = b.Look(g);
            // Seeded from the city's seed, so the same seed gives the same trees and rocks. Adding
            // or removing a draw shifts all the draws after it.
            var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 501));
            var landing = b.Solid("LandingField", g, field, -1f, 0f, CityBuilder.Ground);
            landing.gameObject.tag = "LandingField";
            // Painted layers on flat ground are stacked by tiny height steps, here 0, then 0.008
            // for the apron, 0.01 for asphalt and 0.02 for lines. Two overlapping layers at one
            // height would flicker.
            paint.Floor(field.x0, field.z0, field.x1, field.z1, 0f, CityLook.Field);
            // the runway along z, with its markings
            float rx = field.x0 + field.Width * 0.56f, rw = 30f, rl = Math.Min(340f, field.Depth - 50f);
            var runway = new Area(rx - rw * 0.5f, -rl * 0.5f, rx + rw * 0.5f, rl * 0.5f);
            var rc = b.Solid("Runway", g, runway, -0.3f, 0f, CityBuilder.Road);
            rc.gameObject.tag = "LandingField";
            paint.Floor(runway.x0, runway.z0, runway.x1, runway.z1, 0.01f, CityLook.Asphalt);
            paint.Floor(runway.x0 + 1f, runway.z0, runway.x0 + 1.5f, runway.z1, 0.02f, CityLook.Line);
            paint.Floor(runway.x1 - 1.5f, runway.z0, runway.x1 - 1f, runway.z1, 0.02f, CityLook.Line);
            // Dashes of 15 with gaps of 15, kept away from both ends. A runway of 340 gets nine,
            // the first starting at -130 and the last at 110.
            for (float z = runway.z0 + 40f; z < runway.z1 - 40f; z += 30f) paint.Floor(rx - 0.45f, z, rx + 0.45f, z + 15f, 0.02f, CityLook.Line);
            foreach (var end in new[] { runway.z0 + 4f, runway.z1 - 34f })
                for (int k = 0; k < 8; k++)
                {
                    // Bars are 1.6 wide with gaps of 1.6. The extra 2.6 from the fifth bar on
                    // widens the middle gap to 4.2, splitting them into two groups of four.
                    float x = runway.x0 + 3f + k * 3.2f + (k >= 4 ? 2.6f : 0f);
                    paint.Floor(x, end, x + 1.6f, end + 30f, 0.02f, CityLook.Line);
                }
            // Lamps stand in pairs just outside both edges. Counting starts at the south end, so
            // on a length of 340 the twelfth and last pair is 10 short of the north end.
            for (float z = runway.z0; z <= runway.z1; z += 30f)
                foreach (var x in new[] { runway.x0 - 1f, runway.x1 + 1f })
                    glow.Box(new Vector3(x - 0.15f, 0f, z - 0.15f), new Vector3(x + 0.15f, 0.4f, z + 0.15f), CityLook.Hex("#FFE9A8"));
            b.Obj("PlaneStart", rc.transform, new Vector3(rx, 0f, runway.z0 + 12f), 0f);
            // the taxiway from the ring road and an apron with a hangar and a tower
            float tz = b.plan.coord[b.plan.N / 2], tw = 12f;
            var taxi = new Area(runway.x1, tz - tw * 0.5f, -b.plan.Extent, tz + tw * 0.5f);
            b.Solid("Taxiway", g, taxi, -0.3f, 0f, CityBuilder.Road);
            paint.Floor(taxi.x0, taxi.z0, taxi.x1, taxi.z1, 0.01f, CityLook.Asphalt);
            paint.Floor(taxi.x0, tz - 0.15f, taxi.x1, tz + 0.15f, 0.02f, CityLook.Yellow);
            var apron = new Area(runway.x1 + 20f, tz + 10f, runway.x1 + 70f, tz + 60f);
            // Only painted, with no solid of its own: the landing field's top at height 0 carries
            // whatever stands here.
            paint.Floor(apron.x0, apron.z0, apron.x1, apron.z1, 0.008f, CityLook.Concrete);
            // Starts exactly where the apron ends, so the hangar's open south side gives straight
            // onto it.
            Hangar(b, g, paint, new Area(apron.x0 + 5f, apron.z1, apron.x0 + 40f, apron.z1 + 28f));
            Tower(b, g, paint, glow, new Vector3(runway.x1 + 55f, 0f, tz - 40f));
            Helipad(b, g, paint, glow, new Vector3(east - 30f, 0f, tz - 60f));
            Hill(b, g, paint, land, rng);
            // The path runs 1.5 outside the taxiway's north edge, from the ring end towards the
            // runway.
            var nodes = new List<Vector3> { new Vector3(taxi.x1 - 2f, 0f, tz + tw * 0.5f + 1.5f), new Vector3(taxi.x0 + 2f, 0f, tz + tw * 0.5f + 1.5f) };
            b.Path("Taxiway path", g, nodes, false, false, 0.8f, blocked: true);
            Furniture.Walk(b, g, new Vector3(apron.x1 - 5f, 0f, apron.z0 + 5f), District.SmallCity);
        }

        /// <summary>
        /// The three walls are both solid and painted, with all faces drawn since they are seen
        /// from inside as well. The roof and the gables are painted only.
        /// </summary>
        private static void Hangar(CityBuilder b, Transform g, MeshSink paint, Area a)
        {
            var wall = CityLook.Hex("#B7BEC4");
            // three walls, open to the south, under a curved roof of flat strips
            b.Solid("Hangar back", g, new Area(a.x0, a.z1 - 0.4f, a.x1, a.z1), 0f, 10f, CityBuilder.Building);
            b.Solid("Hangar side", g, new Area(a.x0, a.z0, a.x0 + 0.4f, a.z1), 0f, 10f, CityBuilder.Building);
            b.Solid("Hangar side", g, new Area(a.x1 - 0.4f, a.z0, a.x1, a.z1), 0f, 10f, CityBuilder.Building);
            paint.Box(new Vector3(a.x0, 0f, a.z1 - 0.4f), new Vector3(a.x1, 10f, a.z1), wall, MeshSink.Faces.All);
            paint.Box(new Vector3(a.x0, 0f, a.z0), new Vector3(a.x0 + 0.4f, 10f, a.z1), wall, MeshSink.Faces.All);
            paint.Box(new Vector3(a.x1 - 0.4f, 0f, a.z0), new Vector3(a.x1, 10f, a.z1), wall, MeshSink.Faces.All);
            paint.Floor(a.x0, a.z0, a.x1, a.z1, 0.009f, CityLook.ConcreteDark);
            float cx = (a.x0 + a.x1) * 0.5f, half = (a.x1 - a.x0) * 0.5f;
            const int strips = 8;
            for (int k = 0; k < strips; k++)
            {
                // Equal angle steps from 0 to π trace half an ellipse from the west wall to the
                // east one, 5 high at the middle. With a half width of 17.5 the first strip runs
                // from 17.5 to about 16.2 west of centre and climbs from 10 to about 11.9.
                float t0 = MathF.PI * k / strips, t1 = MathF.PI * (k + 1) / strips;
                float x0 = cx - MathF.Cos(t0) * half, x1 = cx - MathF.Cos(t1) * half;
                float y0 = 10f + MathF.Sin(t0) * 5f, y1 = 10f + MathF.Sin(t1) * 5f;
                var facing = new Vector3(-MathF.Cos((t0 + t1) * 0.5f), MathF.Sin((t0 + t1) * 0.5f), 0f);
                paint.Quad(new Vector3(x0, y0, a.z0), new Vector3(x0, y0, a.z1), new Vector3(x1, y1, a.z1), new Vector3(x1, y1, a.z0), facing, CityLook.Shade(wall, 0.85f + 0.02f * k));
                // Fills the gable between wall height and the curve at the back, and the next line
                // does so at the front. In the first and last strips one side has no height, so
                // the quad narrows to a triangle.
                paint.Quad(new Vector3(x0, 10f, a.z1), new Vector3(x0, y0, a.z1), new Vector3(x1, y1, a.z1), new Vector3(x1, 10f, a.z1), Vector3.forward, wall);
                paint.Quad(new Vector3(x0, 10f, a.z0), new Vector3(x1, 10f, a.z0), new Vector3(x1, y1, a.z0), new Vector3(x0, y0, a.z0), Vector3.back, wall);
            }
        }

        private static void Tower(CityBuilder b, Transform g, MeshSink paint, MeshSink glow, Vector3 at)
        {
            // One box of the shaft's width, 18 high, is all the physics gets; the wider cab and
            // slabs above are only drawn. The drawn parts stack without gaps: shaft to 16, slab to
            // 16.3, cab to 19.3, roof to 19.8, and the mast up to the lamp at 21.
            b.Solid("Control tower", g, new Area(at.x - 2.5f, at.z - 2.5f, at.x + 2.5f, at.z + 2.5f), 0f, 18f, CityBuilder.Building);
            paint.Box(at + new Vector3(-2.5f, 0f, -2.5f), at + new Vector3(2.5f, 16f, 2.5f), CityLook.White);
            paint.Box(at + new Vector3(-3.6f, 16f, -3.6f), at + new Vector3(3.6f, 16.3f, 3.6f), CityLook.DarkMetal, MeshSink.Faces.All);
            paint.Box(at + new Vector3(-3.4f, 16.3f, -3.4f), at + new Vector3(3.4f, 19.3f, 3.4f), CityLook.Hex("#2E4F63"));
            paint.Box(at + new Vector3(-3.8f, 19.3f, -3.8f), at + new Vector3(3.8f, 19.8f, 3.8f), CityLook.White, MeshSink.Faces.All);
            glow.Blob(at + Vector3.up * 21f, 0.3f, 1f, CityLook.Hex("#FF4A3A"), CityLook.Hex("#FF4A3A"));
            paint.Cylinder(at + Vector3.up * 19.8f, 0.06f, 1.2f, 4, CityLook.Metal);
        }

        /// <summary>A concrete pad with a yellow ring and an H, lit at its edge; its "Spot" is where a helicopter stands.</summary>
        private static void Helipad(CityBuilder b, Transform g, MeshSink paint, MeshSink glow, Vector3 at)
        {
            var pad = b.Obj("Helipad", g, at);
            paint.Floor(at.x - 10f, at.z - 10f, at.x + 10f, at.z + 10f, 0.012f, CityLook.ConcreteDark);
            const int n = 24;
            for (int k = 0; k < n; k++)
            {
                // Each of the 24 pieces spans 15 degrees of a ring between radius 7 and 7.8. Every
                // third one also gets a lamp at 9.2, which makes eight, still inside the pad's
                // half width of 10.
                float a0 = MathF.PI * 2f * k / n, a1 = MathF.PI * 2f * (k + 1) / n;
                var o0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)); var o1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                paint.Quad(at + o0 * 7f + Vector3.up * 0.02f, at + o0 * 7.8f + Vector3.up * 0.02f, at + o1 * 7.8f + Vector3.up * 0.02f, at + o1 * 7f + Vector3.up * 0.02f, Vector3.up, CityLook.Yellow);
                if (k % 3 == 0) glow.Box(at + o0 * 9.2f + new Vector3(-0.15f, 0f, -0.15f), at + o0 * 9.2f + new Vector3(0.15f, 0.25f, 0.15f), CityLook.Hex("#7CFF8A"));
            }
            // Two legs of 1 by 7 and a crossbar of 4 between them form the H, slightly above the
            // ring's height.
            paint.Floor(at.x - 3f, at.z - 3.5f, at.x - 2f, at.z + 3.5f, 0.025f, CityLook.White);
            paint.Floor(at.x + 2f, at.z - 3.5f, at.x + 3f, at.z + 3.5f, 0.025f, CityLook.White);
            paint.Floor(at.x - 2f, at.z - 0.5f, at.x + 2f, at.z + 0.5f, 0.025f, CityLook.White);
            b.Obj("Spot", pad.transform, at);
        }

        /// <summary>
        /// A steep, flat-topped hill in the airfield's far corner: grassy top, rocky slopes too steep to climb,
        /// a ramp up its south side and a launch deck on its east edge facing out over the field.
        /// </summary>
        private static void Hill(CityBuilder b, Transform g, MeshSink paint, Area land, GameRandom rng)
        {
            // How far the slopes spread outwards for a 56 degree incline: 24 / tan 56° is about
            // 16.2. The negative inset below grows the plateau by that much on each side, from 36
            // by 58 to about 68 by 90 at the foot.
            float top = HillHeight, run = top / MathF.Tan(56f * Mathf.Deg2Rad);
            var plateau = new Area(land.x0 + 20f, land.z1 - 82f, land.x0 + 56f, land.z1 - 24f);
            var foot = plateau.Inset(-run);
            var hill = b.Group("Hill", g, plateau.Center());
            b.Solid("Plateau", hill, plateau, 0f, top, CityBuilder.Building);
            paint.Floor(plateau.x0, plateau.z0, plateau.x1, plateau.z1, top + 0.002f, CityLook.Lawn);
            // four slopes, each a tilted slab for the physics and a trapezoid of rock bands and grass for the eye
            var topC = new[] { new Vector3(plateau.x0, top, plateau.z1), new Vector3(plateau.x1, top, plateau.z1), new Vector3(plateau.x1, top, plateau.z0), new Vector3(plateau.x0, top, plateau.z0) };
            var footC = new[] { new Vector3(foot.x0, 0f, foot.z1), new Vector3(foot.x1, 0f, foot.z1), new Vector3(foot.x1, 0f, foot.z0), new Vector3(foot.x0, 0f, foot.z0) };
            var bands = new[] { CityLook.RockDark, CityLook.Rock, CityLook.Shade(CityLook.Rock, 1.08f), CityLook.Hex("#7C8A5A"), CityLook.Hex("#6F9A4E") };
            for (int k = 0; k < 4; k++)
            {
                var outDir = BlockMaker.Out[k];
                // Downhill and normal are perpendicular by construction, since run × top cancels
                // top × run, so together they can orient the slab.
                var downhill = (outDir * run + Vector3.down * top).normalized;
                var normal = (outDir * top + Vector3.up * run).normalized;
                for (int band = 0; band < bands.Length; band++)
                {
                    // Bands go from foot to top in five equal parts, each 4.8 high, dark rock
                    // first and grass last. The cast keeps the division from truncating to 0.
                    float u0 = band / (float)bands.Length, u1 = (band + 1) / (float)bands.Length;
                    Vector3 L(float u) => Vector3.Lerp(footC[k], topC[k], u);
                    Vector3 R(float u) => Vector3.Lerp(footC[(k + 1) % 4], topC[(k + 1) % 4], u);
                    paint.Quad(L(u0), L(u1), R(u1), R(u0), normal, CityLook.Shade(bands[band], 0.94f + 0.04f * (k % 2)));
                }
                float side = k % 2 == 0 ? plateau.Width : plateau.Depth;
                var mid = (topC[k] + topC[(k + 1) % 4] + footC[k] + footC[(k + 1) % 4]) * 0.25f;
                // Sinking the centre by half the slab's thickness of 1 brings its upper face level
                // with the painted slope.
                var slab = b.Obj("Slope", hill, mid - normal * 0.5f, 0f, true, CityBuilder.Building);
                slab.transform.rotation = Quaternion.LookRotation(downhill, normal);
                // The width is that of the trapezoid at mid-height, 36 + 16.2 for the north side,
                // and the length is the slope's own, about 29.
                slab.AddComponent<BoxCollider>().size = new Vector3(side + run, 1f, MathF.Sqrt(run * run + top * top));
            }
            for (int k = 0; k < 14; k++)
            {
                // The margins keep plants off the ramp's upper end in the south and the launch
                // deck in the east. The first seven spots get trees and the rest get bushes.
                var at = new Vector3(rng.Range(plateau.x0 + 3f, plateau.x1 - 12f), top, rng.Range(plateau.z0 + 16f, plateau.z1 - 4f));
                if (k < 7) Furniture.Tree(b, hill, at, rng, false, 1.2f);
                else paint.Blob(at, rng.Range(0.8f, 1.6f), 0.6f, CityLook.Hex("#5C8A3E"), CityLook.Hex("#3F6B2E"));
            }
            for (int k = 0; k < 16; k++)
            {
                var o = BlockMaker.Out[k % 4];
                var along = new Vector3(-o.z, 0f, o.x);
                // Scatters four rocks per side, 0.5 to 3 beyond the foot. Even k means north or
                // south, where half the depth is the distance from the centre to the edge.
                var c = foot.Center() + o * ((k % 2 == 0 ? foot.Depth : foot.Width) * 0.5f + rng.Range(0.5f, 3f)) + along * rng.Range(-20f, 20f);
                paint.Blob(c, rng.Range(0.8f, 2.2f), 0.6f, CityLook.Rock, CityLook.RockDark);
            }
            // the ramp: a tilted slab rising north to the plateau's edge, railed on both sides
            float rampX = plateau.x0 + 12f, rampLen = top / MathF.Tan(20f * Mathf.Deg2Rad), w = 8f;
            var bottom = new Vector3(rampX, 0f, plateau.z0 - rampLen);
            var upper = new Vector3(rampX, top, plateau.z0);
            var along2 = (upper - bottom).normalized;
            var tilt = Quaternion.LookRotation(along2, Vector3.up);
            var up = tilt * Vector3.up;
            float len = Vector3.Distance(bottom, upper);
            // Lowered by half its thickness along its own up direction, so the collider's top
            // meets the painted gravel. The extra 0.6 of length reaches 0.3 past each end and
            // covers the seam at the plateau.
            var ramp = b.Obj("Ramp", hill, (bottom + upper) * 0.5f - up * 0.3f, 0f, true, CityBuilder.Building);
            ramp.transform.rotation = tilt;
            ramp.AddComponent<BoxCollider>().size = new Vector3(w, 0.6f, len + 0.6f);
            // A frame lying in the ramp's surface: x across, y away from it, z along it from the
            // bottom. Rails and posts are placed in the same axes and so tilt with the ramp.
            var rf = new Basis(bottom, Vector3.right, up, along2);
            paint.Quad(rf.P(-w * 0.5f, 0f, 0f), rf.P(-w * 0.5f, 0f, len), rf.P(w * 0.5f, 0f, len), rf.P(w * 0.5f, 0f, 0f), up, CityLook.Gravel);
            foreach (var s in new[] { -w * 0.5f, w * 0.5f })
            {
                var sideDir = s < 0 ? Vector3.left : Vector3.right;
                // Closes the side under the ramp with one triangle from the bottom edge to the
                // upper end and the ground straight below it.
                paint.Triangle(rf.P(s, 0f, 0f), rf.P(s, 0f, len), new Vector3(rampX + s, 0f, plateau.z0), sideDir, CityLook.Rock);
                var rail = b.Obj("Ramp rail", hill, rf.P(s, 0.55f, len * 0.5f), 0f, true, CityBuilder.Building);
                rail.transform.rotation = tilt;
                rail.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1.1f, len);
                paint.Box(new Basis(rf.P(s, 0f, 0f), Vector3.right, up, along2), -0.06f, 0.9f, 0f, 0.06f, 1.05f, len, CityLook.Wood, MeshSink.Faces.All);
                for (float d = 0f; d < len; d += 3f) paint.Box(new Basis(rf.P(s, 0f, d), Vector3.right, up, along2), -0.05f, 0f, -0.05f, 0.05f, 1.05f, 0.05f, CityLook.WoodDark, MeshSink.Faces.Sides);
            }
            // the launch deck on the east edge, reaching out over the slope
            var deck = new Area(plateau.x1 - 6f, plateau.Center().z - 5f, plateau.x1 + 5f, plateau.Center().z + 5f);
            b.Solid("Launch deck", hill, deck, top - 0.3f, top + 0.2f, CityBuilder.Building);
            paint.Box(new Vector3(deck.x0, top - 0.3f, deck.z0), new Vector3(deck.x1, top + 0.2f, deck.z1), CityLook.Wood, MeshSink.Faces.All);
            for (float x = deck.x0 + 0.5f; x < deck.x1; x += 0.6f) paint.Floor(x, deck.z0, x + 0.05f, deck.z1, top + 0.205f, CityLook.WoodDark);
            var windsock = new Vector3(deck.x0 + 1f, top + 0.2f, deck.z1 - 1f);
            paint.Cylinder(windsock, 0.06f, 5f, 6, CityLook.Metal);
            paint.Cone(windsock + new Vector3(0.3f, 4.3f, 0f), 0.35f, 0.12f, 0.1f, 8, CityLook.Hex("#FF7A1A"));
            // Placed 2 short of the deck's outer edge, with a heading of 90 degrees, which points
            // east.
            b.Obj("GliderLaunch", hill, new Vector3(deck.x1 - 2f, top + 0.2f, deck.Center().z), 90f);
            // railings along the plateau's edges, open at the ramp and the deck
            float deckZ0 = deck.z0, deckZ1 = deck.z1;
            // The gaps follow from the ramp's and deck's own measures, so moving either one moves
            // its opening: 8 wide in the south edge, 10 in the east. The last two entries rail the
            // deck's sides, while its outer end has none so that a glider can leave.
            foreach (var e in new[]
            {
                new Area(plateau.x0, plateau.z1 - 0.3f, plateau.x1, plateau.z1), new Area(plateau.x0, plateau.z0, rampX - w * 0.5f, plateau.z0 + 0.3f),
                new Area(rampX + w * 0.5f, plateau.z0, plateau.x1, plateau.z0 + 0.3f), new Area(plateau.x0, plateau.z0, plateau.x0 + 0.3f, plateau.z1),
                new Area(plateau.x1 - 0.3f, plateau.z0, plateau.x1, deckZ0), new Area(plateau.x1 - 0.3f, deckZ1, plateau.x1, plateau.z1),
                new Area(deck.x0, deck.z0, deck.x1, deck.z0 + 0.2f), new Area(deck.x0, deck.z1 - 0.2f, deck.x1, deck.z1),
            })
            {
                paint.Box(new Vector3(e.x0, top, e.z0), new Vector3(e.x1, top + 1f, e.z1), CityLook.Wood);
                b.Solid("Hill rail", hill, e, top, top + 1f, CityBuilder.Building);
            }
        }
    }
}
