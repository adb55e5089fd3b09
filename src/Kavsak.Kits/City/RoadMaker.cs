/*
 * Turns the city plan into streets that can be seen, walked and driven. Build makes a tile for
 * each junction, hangs the segments on those tiles, creates and links the lanes for both hands,
 * and last adds crossing areas and painted approaches. Traffic lights come into being while lanes
 * are linked, so the tiles must exist by then. Lanes and marks both take their answers from Arm,
 * Allows, LaneOffset and Movements, which keeps the painted arrows in step with where cars can go.
 * Headings are indices 0 to 3, so adding 1, 2 or 3 modulo 4 means right, back or left.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// The streets: asphalt, markings and zebra crossings per junction tile, road colliders (the road area of
    /// the walkable map), crossing areas, the hand-dependent stop lines and arrows, traffic lanes for both
    /// hands and the traffic lights.
    /// </summary>
    internal static class RoadMaker
    {
        // headings in clockwise order; approach numbers follow them (a car heading north arrives from the south)
        private static readonly Vector3[] Heading = { Vector3.forward, Vector3.right, Vector3.back, Vector3.left };
        /// <summary>
        /// Indexed like Heading; the two arrays must keep the same order.
        /// </summary>
        private static readonly string[] HeadingName = { "N", "E", "S", "W" };
        /// <summary>
        /// Distances from a junction's kerb, outwards along the arm. The stop line is 0.4 thick and
        /// centred on 5, so it covers 4.8 to 5.2: clear of the zebra, which ends at 4.5, and ahead
        /// of cars, whose lane ends at 5.5.
        /// </summary>
        internal const float ZebraFrom = 0.5f, ZebraTo = 4.5f, StopLine = 5f, LaneStop = 5.5f, LaneStart = 0.5f;

        /// <summary>A road between two junctions: along z on line i (from j to j + 1) or along x on line j (from i to i + 1).</summary>
        private readonly struct Segment
        {
            public readonly bool alongZ;
            /// <summary>
            /// The meaning swaps with the direction: along z, line picks an x coordinate and from a
            /// z one; along x it is the other way round.
            /// </summary>
            public readonly int line, from;
            public Segment(bool alongZ, int line, int from) { this.alongZ = alongZ; this.line = line; this.from = from; }
            /// <summary>
            /// For example "Road X2 Z0-1". Lanes cuts off the first five characters to name its
            /// objects, so the prefix must keep that length.
            /// </summary>
            public string Name => alongZ ? "Road X" + line + " Z" + from + "-" + (from + 1) : "Road Z" + line + " X" + from + "-" + (from + 1);
        }

        /// <summary>
        /// A quarter turn clockwise seen from above: forward (0, 0, 1) gives (1, 0, 0).
        /// </summary>
        private static Vector3 Right(Vector3 h) => new Vector3(h.z, 0f, -h.x);

        public static void Build(CityBuilder b)
        {
            var plan = b.plan;
            var roads = b.Group("Roads");
            // N blocks along a side have N + 1 road lines, hence N + 1 junctions each way.
            var tiles = new Transform[plan.N + 1, plan.N + 1];
            for (int j = 0; j <= plan.N; j++)
                for (int i = 0; i <= plan.N; i++)
                {
                    var j0 = plan.Junction(i, j);
                    var tile = b.Group("Junction " + i + " " + j, roads, j0.Center());
                    tiles[i, j] = tile;
                    b.Solid("Junction", tile, j0, -0.3f, 0f, CityBuilder.Road);
                    // Asphalt lies at 0.01 and markings at 0.02 or higher, so paint shows on top.
                    // A junction counts as avenue when either of its roads is one.
                    b.Look(tile).paint.Floor(j0.x0, j0.z0, j0.x1, j0.z1, 0.01f, plan.avenue[i] || plan.avenue[j] ? CityLook.AvenueAsphalt : CityLook.Asphalt);
                }
            // segments belong to the tile of the junction they leave northwards or eastwards
            for (int line = 0; line <= plan.N; line++)
                for (int from = 0; from < plan.N; from++)
                {
                    BuildSegment(b, new Segment(true, line, from), tiles[line, from]);
                    BuildSegment(b, new Segment(false, line, from), tiles[from, line]);
                }
            var traffic = b.Obj("Traffic", b.root, Vector3.zero);
            b.traffic = traffic.AddComponent<TrafficNetwork>();
            // The first of these two calls creates the traffic lights under the tiles; the second
            // finds them there, so both hands share one set.
            b.traffic.rightHandLanes = Lanes(b, traffic.transform, 0, tiles);
            b.traffic.leftHandLanes = Lanes(b, traffic.transform, 1, tiles);
            for (int j = 0; j <= plan.N; j++)
                for (int i = 0; i <= plan.N; i++)
                {
                    Crossings(b, i, j, tiles[i, j]);
                    Marks(b, i, j, tiles[i, j]);
                }
        }

        // ---- geometry ----

        /// <summary>Where a segment runs: its centre line from the kerb of one junction to the kerb of the next.</summary>
        private static (Vector3 a, Vector3 z, float width) Span(CityPlan p, Segment s)
        {
            // Half of each crossing road is taken off the ends. With lines at 0 and 60 and widths
            // of 14 and 10, the span runs from 7 to 55. The first point is the one at the lower
            // index.
            float c = p.coord[s.line], w = p.width[s.line];
            float s0 = p.coord[s.from] + p.width[s.from] * 0.5f, s1 = p.coord[s.from + 1] - p.width[s.from + 1] * 0.5f;
            return s.alongZ ? (new Vector3(c, 0f, s0), new Vector3(c, 0f, s1), w) : (new Vector3(s0, 0f, c), new Vector3(s1, 0f, c), w);
        }

        private static void BuildSegment(CityBuilder b, Segment s, Transform tile)
        {
            var p = b.plan;
            var (a, z, w) = Span(p, s);
            // Points towards the higher index, whichever way traffic runs; one-way signs are read
            // against it.
            var dir = (z - a).normalized;
            var right = Right(dir);
            float len = Vector3.Distance(a, z);
            var area = new Area(a.x - right.x * w * 0.5f, a.z - right.z * w * 0.5f, z.x + right.x * w * 0.5f, z.z + right.z * w * 0.5f);
            b.Solid(s.Name, tile, area, -0.3f, 0f, CityBuilder.Road);
            var look = b.Look(tile).paint;
            bool avenue = p.avenue[s.line];
            look.Floor(area.x0, area.z0, area.x1, area.z1, 0.01f, avenue ? CityLook.AvenueAsphalt : CityLook.Asphalt);
            // markings between the two crossings
            float m0 = StopLine + 0.6f, m1 = len - StopLine - 0.6f;
            // Positive runs along dir, negative against it, and zero means two-way.
            int oneway = p.OneWay(s.line, s.alongZ);
            int k = p.LanesEachWay(s.line, s.alongZ);
            float L = b.cfg.laneWidth;
            if (oneway == 0)
            {
                if (avenue) { Stripe(look, a, dir, right, 0.16f, m0, m1, 0.12f, CityLook.Yellow); Stripe(look, a, dir, right, -0.16f, m0, m1, 0.12f, CityLook.Yellow); }
                else Dashes(look, a, dir, right, 0f, m0, m1, 0.12f, 3f, 3f, CityLook.Line);
                // Two-way lanes are counted outwards from the centre line. With k = 2 and L = 3.5
                // the dividers lie at 3.5 on both sides and the edge lines at 7.
                for (int lane = 1; lane < k; lane++)
                {
                    Dashes(look, a, dir, right, lane * L, m0, m1, 0.12f, 3f, 5f, CityLook.Line);
                    Dashes(look, a, dir, right, -lane * L, m0, m1, 0.12f, 3f, 5f, CityLook.Line);
                }
                Stripe(look, a, dir, right, k * L, m0, m1, 0.12f, CityLook.Line);
                Stripe(look, a, dir, right, -k * L, m0, m1, 0.12f, CityLook.Line);
            }
            else
            {
                // One-way lanes are centred on the road instead, so k = 3 and L = 3 gives dividers
                // at -1.5 and 1.5 and edge lines at -4.5 and 4.5.
                for (int lane = 1; lane < k; lane++) Dashes(look, a, dir, right, (lane - k * 0.5f) * L, m0, m1, 0.12f, 3f, 5f, CityLook.Line);
                Stripe(look, a, dir, right, k * 0.5f * L, m0, m1, 0.12f, CityLook.Line);
                Stripe(look, a, dir, right, -k * 0.5f * L, m0, m1, 0.12f, CityLook.Line);
                // painted arrows along a one-way street say which way it runs, whatever the hand
                var along = oneway > 0 ? dir : -dir;
                // Starting 14 from the kerb keeps these clear of the approach arrows painted by
                // Marks 9 from it. A length of 80 gets arrows at 14, 38 and 62; one of 28 or less
                // gets none.
                for (float d = 14f; d < len - 14f; d += 24f)
                    for (int lane = 0; lane < k; lane++)
                        Arrow(look, a + dir * d + right * ((lane - (k - 1) * 0.5f) * L), along, true, false, false, 0.022f);
            }
            // Zebra paints away from the kerb it is given, so the far end needs its directions
            // reversed.
            Zebra(look, a, dir, right, w);
            Zebra(look, z, -dir, -right, w);
        }

        private static void Stripe(MeshSink m, Vector3 a, Vector3 dir, Vector3 right, float offset, float d0, float d1, float thick, Color col)
        {
            // On a segment of 11.2 or shorter the range between the two crossings is empty or
            // reversed, and nothing is painted.
            if (d1 <= d0) return;
            var c = a + right * offset;
            var p0 = c + dir * d0 - right * thick * 0.5f; var p1 = c + dir * d1 - right * thick * 0.5f;
            var p2 = c + dir * d1 + right * thick * 0.5f; var p3 = c + dir * d0 + right * thick * 0.5f;
            // Heights of the incoming points are replaced by 0.02. The facing vector makes Quad
            // reorder the corners if needed, so callers may pass dir and right in either
            // handedness.
            m.Quad(Up(p0, 0.02f), Up(p1, 0.02f), Up(p2, 0.02f), Up(p3, 0.02f), Vector3.up, col);
        }

        private static void Dashes(MeshSink m, Vector3 a, Vector3 dir, Vector3 right, float offset, float d0, float d1, float thick, float dash, float gap, Color col)
        {
            // Only whole dashes are painted. From 5.6 to 20 with dash 3 and gap 3 they start at
            // 5.6 and 11.6; one at 17.6 would overrun. The sum of dash and gap must be positive or
            // the loop cannot advance.
            for (float d = d0; d + dash <= d1; d += dash + gap) Stripe(m, a, dir, right, offset, d, d + dash, thick, col);
        }

        private static Vector3 Up(Vector3 p, float y) => new Vector3(p.x, y, p.z);

        /// <summary>White bars across the road just outside the junction whose kerb is at <paramref name="edge"/>.</summary>
        private static void Zebra(MeshSink m, Vector3 edge, Vector3 dir, Vector3 right, float width)
        {
            // Here x is a bar's left edge; bars are 0.5 wide and start every 1.1. A road 8 wide
            // has six, the first from -3.3 and the last from 2.2 to 2.7.
            for (float x = -width * 0.5f + 0.7f; x + 0.5f <= width * 0.5f - 0.5f; x += 1.1f)
                Stripe(m, edge + right * (x + 0.25f), dir, right, 0f, ZebraFrom, ZebraTo, 0.5f, CityLook.Line);
        }

        /// <summary>A painted lane arrow: a shaft along <paramref name="along"/> with a head for each way the lane may go.</summary>
        private static void Arrow(MeshSink m, Vector3 at, Vector3 along, bool ahead, bool left, bool right, float y)
        {
            var r = Right(along);
            // The shaft starts 1.8 behind the arrow's point. It ends 0.6 ahead, where the straight
            // head begins, or only 0.1 ahead, where the side bends start.
            Stripe(m, at - along * 1.8f, along, r, 0f, 0f, ahead ? 2.4f : 1.9f, 0.22f, CityLook.Line);
            if (ahead)
            {
                var tip = at + along * 1.5f;
                m.Triangle(Up(tip, y), Up(at + along * 0.6f + r * 0.45f, y), Up(at + along * 0.6f - r * 0.45f, y), Vector3.up, CityLook.Line);
            }
            // Each side is handled alike, with its own sideways direction; a lane with several
            // moves gets several heads on one shaft.
            foreach (var (on, side) in new[] { (right, r), (left, -r) })
            {
                if (!on) continue;
                // a short bend out of the shaft and a head pointing to the side
                var root = at + along * 0.1f;
                // The stem is 0.8 long while the head starts at 0.65, so they overlap. The head's
                // y must therefore be above the stripe's 0.02.
                Stripe(m, root, side, Right(side), 0f, 0f, 0.8f, 0.22f, CityLook.Line);
                var tip = root + side * 1.4f;
                m.Triangle(Up(tip, y), Up(root + side * 0.65f + along * 0.42f, y), Up(root + side * 0.65f - along * 0.42f, y), Vector3.up, CityLook.Line);
            }
        }

        // ---- which way traffic may go ----

        /// <summary>Whether traffic on the segment may run with heading h (index into Heading).</summary>
        private static bool Allows(CityPlan p, Segment s, int h)
        {
            // Headings 0 and 1 run towards higher indices and need a sign of zero or more; 2 and 3
            // need zero or less. A heading across the segment is refused.
            int oneway = p.OneWay(s.line, s.alongZ);
            if (s.alongZ) return h == 0 ? oneway >= 0 : h == 2 && oneway <= 0;
            return h == 1 ? oneway >= 0 : h == 3 && oneway <= 0;
        }

        /// <summary>The arm of junction (i, j) a car leaves by when heading h, if the city has it.</summary>
        private static bool Arm(CityPlan p, int i, int j, int h, out Segment s)
        {
            // On failure s stays the default, which looks like a real segment, so the result has
            // to be checked unless the arm is already known to exist.
            s = default;
            switch (h)
            {
                case 0: if (j >= p.N) return false; s = new Segment(true, i, j); return true;
                case 2: if (j <= 0) return false; s = new Segment(true, i, j - 1); return true;
                case 1: if (i >= p.N) return false; s = new Segment(false, j, i); return true;
                default: if (i <= 0) return false; s = new Segment(false, j, i - 1); return true;
            }
        }

        /// <summary>The kerb-side offset of lane m (0 by the kerb) to the right of its heading, for hand 0.</summary>
        private static float LaneOffset(CityPlan p, Segment s, int m, float L)
        {
            int k = p.LanesEachWay(s.line, s.alongZ);
            // Lane 0 is the outermost. Two-way with k = 2 and L = 3.5 gives 5.25 and 1.75 from the
            // centre line; one-way with k = 3 gives 3.5, 0 and -3.5. Callers negate the result for
            // hand 1.
            return p.OneWay(s.line, s.alongZ) != 0 ? ((k - 1) * 0.5f - m) * L : (k - m - 0.5f) * L;
        }

        // ---- traffic lanes ----

        private static Transform Lanes(CityBuilder b, Transform parent, int hand, Transform[,] tiles)
        {
            var p = b.plan;
            float L = b.cfg.laneWidth;
            var set = b.Group(hand == 0 ? "Right hand" : "Left hand", parent);
            // Keyed by direction, line, from, heading and lane number, so the linking pass can
            // look up a lane on another segment.
            var lanes = new Dictionary<(bool, int, int, int, int), TrafficLane>();
            for (int line = 0; line <= p.N; line++)
                for (int from = 0; from < p.N; from++)
                    foreach (var s in new[] { new Segment(true, line, from), new Segment(false, line, from) })
                        for (int h = 0; h < 4; h++)
                        {
                            // Even headings belong to roads along z and odd ones to roads along x;
                            // headings against a one-way street are dropped too.
                            if (s.alongZ != (h % 2 == 0) || !Allows(p, s, h)) continue;
                            var (a, z, _) = Span(p, s);
                            var dir = Heading[h];
                            // Span has a fixed direction, so the ends are swapped when the heading
                            // runs against it.
                            var start = Vector3.Dot(z - a, dir) > 0f ? a : z;
                            var end = start == a ? z : a;
                            int k = p.LanesEachWay(s.line, s.alongZ);
                            for (int m = 0; m < k; m++)
                            {
                                float side = LaneOffset(p, s, m, L) * (hand == 0 ? 1f : -1f);
                                var off = Right(dir) * side;
                                var p0 = start + dir * LaneStart + off;
                                // Cars stop 5.5 before the next kerb, behind the painted stop
                                // line.
                                var p1 = end - dir * LaneStop + off;
                                var go = b.Obj("Lane " + s.Name.Substring(5) + " " + HeadingName[h] + " " + m, set, p0);
                                var lane = go.AddComponent<TrafficLane>();
                                lane.points = Points(p0, p1);
                                lane.laneIndex = m;
                                lane.lanesInDirection = k;
                                lane.oneway = p.OneWay(s.line, s.alongZ) != 0;
                                lane.speedLimit = p.avenue[s.line] ? 13.9f : 11.1f;
                                // Lights stores the same heading in the approach of its signal
                                // heads; the two numberings must agree.
                                lane.approach = h;
                                lanes[(s.alongZ, s.line, s.from, h, m)] = lane;
                            }
                        }
            // at the end of each lane: straight on, or a turn from the lane on that side
            foreach (var kv in lanes)
            {
                // Linking is a second pass because a lane's successors lie on other segments and
                // must already be in the dictionary.
                var (alongZ, line, from, h, m) = kv.Key;
                var lane = kv.Value;
                // the junction ahead
                int ji = alongZ ? line : (h == 1 ? from + 1 : from);
                int jj = alongZ ? (h == 0 ? from + 1 : from) : line;
                var next = new List<TrafficLane>();
                foreach (var (heading, target) in Movements(p, ji, jj, h, m, lane.lanesInDirection, hand))
                {
                    // The result can be ignored here: Movements lists a heading only if its arm
                    // exists and may be entered.
                    Arm(p, ji, jj, heading, out var o);
                    if (lanes.TryGetValue((o.alongZ, o.line, o.from, heading, target), out var t)) next.Add(t);
                }
                lane.next = next.ToArray();
                // The first lane to reach a lit junction builds its lights and later ones find
                // them by name, so the child must stay called "Lights".
                if (p.Lit(ji, jj)) lane.light = tiles[ji, jj].Find("Lights")?.GetComponent<TrafficLight>() ?? Lights(b, ji, jj, tiles[ji, jj]);
            }
            return set;
        }

        /// <summary>
        /// Where lane m of k, arriving at junction (i, j) with heading h, may go: straight on into any lane of
        /// the road ahead (its own first: cars change lanes crossing the junction), and a turn from the lane on
        /// that side (the kerb lane turns to the kerb side, the inner lane across); where the road does not go
        /// straight on, every lane turns, keeping its place when only one turn is left.
        /// </summary>
        private static List<(int heading, int lane)> Movements(CityPlan p, int i, int j, int h, int m, int k, int hand)
        {
            var list = new List<(int, int)>();
            // Near is the turn towards the kerb: right for hand 0, left for hand 1. Far is the
            // turn across oncoming traffic.
            int near = hand == 0 ? (h + 1) % 4 : (h + 3) % 4, far = hand == 0 ? (h + 3) % 4 : (h + 1) % 4;
            // Zero stands for no way out: either the arm is missing or its one-way street runs
            // towards the junction.
            int Lanes(int heading) => Arm(p, i, j, heading, out var o) && Allows(p, o, heading) ? p.LanesEachWay(o.line, o.alongZ) : 0;
            int straight = Lanes(h), toNear = Lanes(near), toFar = Lanes(far);
            if (straight > 0)
            {
                // The lane number is clamped when the road ahead is narrower. Lane 2 entering a
                // road with two lanes lists 1 first, then 0.
                list.Add((h, Math.Min(m, straight - 1)));
                for (int o = 0; o < straight; o++) if (o != Math.Min(m, straight - 1)) list.Add((h, o));
                // The near turn enters the kerb lane and the far turn the innermost one. With a
                // single lane m is both 0 and k - 1, so it may take both turns.
                if (m == 0 && toNear > 0) list.Add((near, 0));
                if (m == k - 1 && toFar > 0) list.Add((far, toFar - 1));
            }
            else if (toNear > 0 && toFar > 0)
            {
                if (m == 0) list.Add((near, 0));
                if (m == k - 1) list.Add((far, toFar - 1));
            }
            else if (toNear > 0) list.Add((near, Math.Min(m, toNear - 1)));
            else if (toFar > 0) list.Add((far, Math.Min(m, toFar - 1)));
            // A turn back is not offered, and the list is empty if no arm can be entered.
            return list;
        }

        private static Vector3[] Points(Vector3 a, Vector3 z)
        {
            // Splits the lane into equal parts of at most 20: a length of 45 gives three parts and
            // four points, 15 apart. The minimum of one part keeps both end points even for a very
            // short lane.
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, z) / 20f));
            var pts = new Vector3[parts + 1];
            for (int i = 0; i <= parts; i++) pts[i] = Vector3.Lerp(a, z, i / (float)parts);
            return pts;
        }

        // ---- crossings, marks and lights ----

        private static void Crossings(CityBuilder b, int i, int j, Transform tile)
        {
            var p = b.plan;
            var jn = p.Junction(i, j);
            for (int h = 0; h < 4; h++)
            {
                if (!Arm(p, i, j, h, out var s)) continue;
                var dir = Heading[h];
                // Leaving along z crosses the kerb of the road along x, so the distance is half of
                // that road's width, and the other way round.
                var edge = jn.Center() + dir * (h % 2 == 0 ? p.width[j] : p.width[i]) * 0.5f;
                var mid = edge + dir * (ZebraFrom + ZebraTo) * 0.5f;
                float w = p.width[s.line];
                var go = b.Obj("Crossing " + HeadingName[h], tile, mid);
                var vol = go.AddComponent<NavMeshModifierVolume>();
                vol.area = NavMesh.CrossingArea;
                // Covers the zebra with 0.3 to spare at both ends, from 0.2 to 4.8 off the kerb.
                float along = ZebraTo - ZebraFrom + 0.6f;
                // The long side must lie across the road, so the x and z sizes swap with the
                // heading.
                vol.size = h % 2 == 0 ? new Vector3(w, 2f, along) : new Vector3(along, 2f, w);
            }
        }

        /// <summary>Stop lines and lane arrows of the approaches for each hand, under "Road-Mark"/"Road-Mark-Rev".</summary>
        private static void Marks(CityBuilder b, int i, int j, Transform tile)
        {
            var p = b.plan;
            float L = b.cfg.laneWidth;
            // Both versions are built side by side under holders of their own, which go into
            // b.marks.
            for (int hand = 0; hand <= 1; hand++)
            {
                var holder = b.Obj(hand == 0 ? TrafficHand.MarkName : TrafficHand.MarkRevName, tile, tile.position, 0f, false);
                var child = b.Obj(hand == 0 ? TrafficHand.MarkChild : TrafficHand.MarkRevChild, holder.transform, tile.position, 0f, false);
                b.marks.Add(holder);
                // The sink subtracts this origin from its vertices, and the child stands at the
                // same point, so the mesh lands where it was computed.
                var sink = new MeshSink(child.name, tile.position);
                var jn = p.Junction(i, j);
                for (int h = 0; h < 4; h++)
                {
                    // traffic heading h arrives from the arm on the opposite side
                    int from = (h + 2) % 4;
                    // The arm lies behind the car but is tested with the car's own heading, so a
                    // one-way street leading away gets no stop line.
                    if (!Arm(p, i, j, from, out var s) || !Allows(p, s, h)) continue;
                    var dir = Heading[h];
                    var edge = jn.Center() - dir * (h % 2 == 0 ? p.width[j] : p.width[i]) * 0.5f;
                    int k = p.LanesEachWay(s.line, s.alongZ);
                    for (int m = 0; m < k; m++)
                    {
                        // The same offset and sign as in Lanes, which puts the marks on the lane's
                        // centre.
                        float off = LaneOffset(p, s, m, L) * (hand == 0 ? 1f : -1f);
                        var laneMid = edge - dir * StopLine + Right(dir) * off;
                        // Stripe gets the sideways vector as its direction, so the line runs
                        // across the lane: L long and 0.4 thick.
                        Stripe(sink, laneMid - Right(dir) * L * 0.5f, Right(dir), dir, 0f, 0f, L, 0.4f, CityLook.Line);
                        var at = laneMid - dir * 4f;
                        var moves = Movements(p, i, j, h, m, k, hand);
                        // The lane's moves become compass headings again and are compared with h,
                        // one step clockwise for right and three for left, so the result holds for
                        // both hands.
                        bool ahead = moves.Exists(x => x.heading == h), right = moves.Exists(x => x.heading == (h + 1) % 4), left = moves.Exists(x => x.heading == (h + 3) % 4);
                        Arrow(sink, at, dir, ahead, left, right, 0.025f);
                    }
                }
                // A junction without marks yields no mesh and so gets no renderer.
                foreach (var mesh in sink.Build())
                {
                    var r = child.AddComponent<MeshRenderer>();
                    r.customMesh = mesh;
                    r.material = CityLook.Paint;
                    r.castShadows = false;
                    break; // a junction's marks are far below the split size
                }
            }
        }

        private static TrafficLight Lights(CityBuilder b, int i, int j, Transform tile)
        {
            var p = b.plan;
            var go = b.Obj("Lights", tile, tile.position);
            var light = go.AddComponent<TrafficLight>();
            // Staggers neighbouring junctions in whole steps below the cycle. With a cycle of 20,
            // junction (2, 3) gives 29 and starts at 9. The cycle must be at least 1, or the
            // remainder fails.
            light.offset = (i * 7 + j * 5) % (int)light.Cycle;
            var switcher = go.AddComponent<TrafficLightSideSwitcher>();
            switcher.lights = light;
            b.switchers.Add(switcher);
            var heads = new List<TrafficSignalHead>();
            for (int h = 0; h < 4; h++)
            {
                int from = (h + 2) % 4;
                if (!Arm(p, i, j, from, out var s) || !Allows(p, s, h)) continue;
                var dir = Heading[h];
                // Each signal stands on a corner beyond the junction, 1.1 outside both kerbs,
                // where arriving drivers look towards it.
                float ahead = (h % 2 == 0 ? p.width[j] : p.width[i]) * 0.5f + 1.1f;
                float aside = (h % 2 == 0 ? p.width[i] : p.width[j]) * 0.5f + 1.1f;
                var rightPos = dir * ahead + Right(dir) * aside;
                var leftPos = dir * ahead - Right(dir) * aside;
                // Named after the arm the traffic comes from, whereas approach holds the heading
                // it drives in.
                var head = b.Obj("Signal " + HeadingName[(h + 2) % 4], go.transform, tile.position + rightPos, 0f, false, CityBuilder.Prop);
                head.transform.rotation = Quaternion.LookRotation(-dir);
                var sh = head.AddComponent<TrafficSignalHead>();
                sh.approach = h;
                // Both corners are kept as offsets from the tile, without its position. The head
                // itself starts at the right-hand one.
                sh.rightHandPosition = rightPos;
                sh.leftHandPosition = leftPos;
                sh.redLit = SignalLooks.Red; sh.amberLit = SignalLooks.Amber; sh.greenLit = SignalLooks.Green;
                sh.look = head.AddComponent<MeshRenderer>();
                sh.look.material = CityLook.Glow;
                sh.look.customMesh = SignalLooks.Red;
                var pole = head.AddComponent<CapsuleCollider>();
                // The centre is half the height, so the pole's collider starts at the ground.
                pole.radius = 0.15f; pole.height = 4.3f; pole.center = new Vector3(0f, 2.15f, 0f);
                heads.Add(sh);
            }
            light.heads = heads.ToArray();
            return light;
        }
    }
}
