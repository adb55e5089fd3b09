/*
 * Checks a generated city for repeatability, traffic lanes and lights, road marks, doors, walking
 * routes, sidewalk paths, zones and mesh winding. Each test calls Build, which opens a headless
 * host and generates the city in its current world, and then finds the parts by type, name or
 * path. Walking tests collect destinations and hand them to AllReachableOnFoot, while the
 * repeatability test compares texts made by Fingerprint. Most checks read the finished scene
 * directly; the check of the running lights also advances the host.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.City;

namespace Kavsak.Kits.Tests.City
{
    /// <summary>The generated city as the citizens, the traffic and the stations will use it.</summary>
    public class CityTests
    {
        /// <summary>A city from the generator's default settings (those the shipped City uses) and a seed.</summary>
        internal static CityGenerator Build(int seed = 1, int hand = 0) => Build(out _, seed, hand);

        /// <summary>
        /// The object is switched off before the generator is added, so seed and hand can be set
        /// before the component wakes; switching it on then starts the generation with those
        /// values. The host has its own fixed seed of 3, so a difference between two cities comes
        /// from the generator's seed.
        /// </summary>
        internal static CityGenerator Build(out GameHost host, int seed = 1, int hand = 0)
        {
            host = GameHost.Headless(3);
            var go = new GameObject("City");
            go.SetActive(false);
            var g = go.AddComponent<CityGenerator>();
            g.seed = seed;
            g.trafficHand = hand;
            go.SetActive(true);
            return g;
        }

        /// <summary>
        /// A bit mask of navigation areas: walkers may use ordinary ground and crossings, and a
        /// route that needs another area does not count.
        /// </summary>
        private const int OnFoot = (1 << NavMesh.WalkableArea) | (1 << NavMesh.CrossingArea);

        /// <summary>
        /// The true includes inactive objects, so parts that are switched off are checked too.
        /// </summary>
        private static T[] All<T>() where T : class => EngineObject.FindObjectsOfType<T>(true);

        /// <summary>Fails with the places a walker cannot reach from the first one (reachability is symmetric, so this covers every pair).</summary>
        private static void AllReachableOnFoot(IReadOnlyList<Vector3> places, string what, float near = 1.6f)
        {
            // With fewer than two places the loop would not run and the check would pass without
            // testing anything.
            Assert.True(places.Count >= 2, "more than one " + what);
            var path = new NavMeshPath();
            var bad = new List<string>();
            for (int k = 1; k < places.Count; k++)
            {
                // The same path object is filled again for each place, so its status and corners
                // must be read before the next round.
                bool found = NavMesh.CalculatePath(places[0], places[k], OnFoot, path);
                var end = found && path.corners.Length > 0 ? path.corners[^1] : Vector3.positiveInfinity;
                // Measured on the ground plane, so a target may lie above or below the mesh.
                // Without a path the end is at infinity, which makes the gap infinite too. The gap
                // is needed as well as the status because a path may end on the mesh some way from
                // the place asked for.
                var gap = new Vector3(end.x - places[k].x, 0f, end.z - places[k].z).magnitude;
                // Failures are collected and reported together, so one run names all the places
                // cut off.
                if (!found || path.status != NavMeshPathStatus.PathComplete || gap > near) bad.Add(what + " at " + places[k] + " (" + path.status + ", ends " + gap.ToString("0.0") + " m off)");
            }
            Assert.True(bad.Count == 0, "not reachable on foot from " + places[0] + ":\n" + string.Join("\n", bad));
        }

        /// <summary>
        /// Joins a hash of the generated meshes with the dumped scene state into one text, so two
        /// cities can be compared with a single equality check. The hash depends on the order in
        /// which the renderers are listed, which therefore has to repeat as well.
        /// </summary>
        private static string Fingerprint(World w)
        {
            // the dump names meshes only; their contents go into the fingerprint as well
            long h = 17;
            foreach (var r in w.Objects.Enabled<MeshRenderer>())
                if (r.customMesh != null)
                {
                    var m = r.customMesh;
                    h = h * 31 + m.vertices.Length;
                    // Coordinates are cut to whole centimetres, so 1.239 m counts as 123 and
                    // smaller differences there may go unnoticed. The different factors keep x, y
                    // and z from standing in for each other, and overflow of the long just wraps
                    // round.
                    foreach (var v in m.vertices) h = h * 31 + (long)(v.x * 100f) * 7 + (long)(v.y * 100f) * 13 + (long)(v.z * 100f);
                    foreach (var c in m.colors) h = h * 31 + (long)(c.r * 255f) + (long)(c.g * 255f) * 5 + (long)(c.b * 255f) * 11;
                }
            var dump = StateDump.ToJson(w);
            // The text before the objects section is left out of the comparison. If the section
            // were missing, the index would be -1 and Substring would throw.
            int cut = dump.IndexOf("\"objects\"", StringComparison.Ordinal);
            return h + "|" + dump.Substring(cut);
        }

        [Fact]
        public void The_same_seed_builds_the_same_city_and_another_seed_another_complete_one()
        {
            Build(1);
            // Must be taken before the next Build, which puts another world in World.Current.
            var first = Fingerprint(World.Current);
            Build(1);
            Assert.Equal(first, Fingerprint(World.Current));
            var other = Build(2);
            Assert.NotEqual(first, Fingerprint(World.Current));
            var problems = new ContentProblems();
            other.CheckContent(problems, "test", "City");
            Assert.False(problems.Any, problems.ToString());
            // Sorted by enum value, so the order in which the sites are found does not matter. The
            // lists must match in length too: a second garage would fail the check.
            Assert.Equal(new[] { SiteKind.GasStation, SiteKind.Garage, SiteKind.PaintShop }, All<StationSite>().Select(s => s.kind).OrderBy(k => k));
        }

        /// <summary>
        /// Follows the lane graph first and then checks each lane's place on its road. One-way
        /// lanes are grouped by the second word of their name; the dot product with (2, 0, 1) is 1
        /// for north, -1 for south, 2 for east and -2 for west, so one distinct value per street
        /// means one direction.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void Traffic_lanes_connect_every_street_keep_to_the_hand_and_stop_at_the_lights(int hand)
        {
            Build(1, hand);
            var lanes = EngineObject.FindObjectOfType<TrafficNetwork>().ActiveLanes();
            Assert.True(lanes.Length > 200, "lanes: " + lanes.Length);
            Assert.Equal(lanes.Length, EngineObject.FindObjectsOfType<TrafficLane>().Length); // only the hand's set is switched on
            // from any lane a car can reach every other, and back
            var seen = new HashSet<TrafficLane> { lanes[0] };
            // The queue starts with the first lane. Add returns false for a lane already seen, so
            // each lane is queued once and the loop ends even though the streets form circles.
            var todo = new Queue<TrafficLane>(seen);
            while (todo.Count > 0) foreach (var n in todo.Dequeue().next) if (seen.Add(n)) todo.Enqueue(n);
            Assert.True(lanes.Length == seen.Count, "cannot be reached from " + lanes[0].name + ": " + string.Join(", ", lanes.Where(l => !seen.Contains(l)).Select(l => l.name).Take(30)));
            // All lanes that some other lane, or the lane itself, leads onto; one missing here
            // could never be entered from the network.
            var into = lanes.SelectMany(l => l.next).ToHashSet();
            Assert.All(lanes, l => Assert.Contains(l, into));
            bool oneway = false, twoway = false, lit = false, unlit = false;
            foreach (var l in lanes)
            {
                var dir = (l.end - l.start).normalized;
                // The direction turned a quarter clockwise seen from above: north (0, 0, 1) gives
                // east (1, 0, 0).
                var right = new Vector3(dir.z, 0f, -dir.x);
                // the lane's road runs along one of the grid lines; its centre is the nearest multiple of 40 m across it
                float across = Math.Abs(dir.z) > 0.5f ? l.start.x : l.start.z;
                // A northbound lane at x 43 gives 43 / 40 = 1.075, rounded to 1, so its road's
                // centre is x 40.
                float centre = MathF.Round(across / 40f) * 40f;
                // Positive when the lane lies to the right of the centre as its own traffic sees
                // it. Northbound at x 43 gives 3 * 1 = 3; southbound at x 37 gives -3 * -1 = 3, so
                // one test serves both directions.
                var offset = Vector3.Dot((Math.Abs(dir.z) > 0.5f ? new Vector3(l.start.x - centre, 0f, 0f) : new Vector3(0f, 0f, l.start.z - centre)), right);
                // Leaves before the side and light checks, so lit and unlit are gathered from
                // two-way lanes alone.
                if (l.oneway) { oneway = true; continue; }
                twoway = true;
                Assert.True(hand == 0 ? offset > 0.5f : offset < -0.5f, l.name + " keeps to the wrong side: " + offset);
                if (l.light != null)
                {
                    lit = true;
                    // Numbers the direction of travel clockwise: 0 north, 1 east, 2 south, 3 west.
                    // The lane and one of the light's heads must both use this number, or cars
                    // would obey the wrong signal.
                    int approach = Math.Abs(dir.z) > 0.5f ? (dir.z > 0 ? 0 : 2) : (dir.x > 0 ? 1 : 3);
                    Assert.Equal(approach, l.approach);
                    Assert.Contains(l.light.heads, h => h.approach == approach);
                    // it ends just before the stop line of the junction its light stands at
                    float toLight = Vector3.Dot(l.light.transform.position - l.end, dir);
                    // Measured along the direction of travel, so a lane that ran past its light
                    // would give a negative number and fail.
                    Assert.InRange(toLight, 5f, 14f);
                }
                else unlit = true;
            }
            Assert.True(oneway && twoway && lit && unlit, "the city has one-way and two-way streets, lit and unlit junctions");
            // every lane of a one-way street runs the same way
            foreach (var street in lanes.Where(l => l.oneway).GroupBy(l => l.name.Split(' ')[1]))
                Assert.Single(street.Select(l => MathF.Round(Vector3.Dot((l.end - l.start).normalized, Vector3.forward + Vector3.right * 2f))).Distinct());
        }

        [Fact]
        public void The_lights_cycle_one_axis_at_a_time_and_the_switcher_takes_the_hand()
        {
            Build(1);
            var light = All<TrafficLight>()[0];
            int greensTogether = 0, ns = 0, ew = 0;
            var seen = new List<LightState>();
            // Covers two whole cycles, so both axes are sampled over full rounds and their green
            // counts can be compared. PhaseAt takes the time as an argument, so no frames are
            // needed.
            for (float t = 0f; t < light.Cycle * 2f; t += 0.25f)
            {
                int phase = light.PhaseAt(t);
                var a = TrafficLight.StateIn(phase, 0); var b = TrafficLight.StateIn(phase, 1);
                // Amber counts here as well as green: whenever one axis is not red, the other must
                // be.
                if (a != LightState.Red && b != LightState.Red) greensTogether++;
                if (a == LightState.Green) ns++;
                if (b == LightState.Green) ew++;
                // Records changes only: red, red, green, green, amber becomes red, green, amber.
                // That lets the order be checked by neighbouring entries, whatever the length of
                // each phase.
                if (seen.Count == 0 || seen[^1] != a) seen.Add(a);
            }
            Assert.Equal(0, greensTogether);
            Assert.Equal(ns, ew);
            // red, then green, amber, red again, round and round
            int g = seen.IndexOf(LightState.Green);
            Assert.Equal(LightState.Amber, seen[g + 1]);
            Assert.Equal(LightState.Red, seen[g + 2]);
            Build(out var host);
            // Fetched again, because the light found earlier belongs to the world of the first
            // Build.
            light = All<TrafficLight>()[0];
            host.RunSeconds(light.greenTime + 1f); // the lights read game time each frame
            foreach (var h in light.heads) Assert.Equal(light.StateOf(h.approach), h.shown);
            var head = light.heads[0];
            var switcher = light.GetComponent<TrafficLightSideSwitcher>();
            switcher.SetHand(1);
            Assert.True(Vector3.Distance(head.transform.localPosition, head.leftHandPosition) < 1e-3f);
            switcher.SetHand(0);
            Assert.True(Vector3.Distance(head.transform.localPosition, head.rightHandPosition) < 1e-3f);
            // Were the two positions equal, the distance checks above would pass even if the
            // switcher moved nothing.
            Assert.NotEqual(head.leftHandPosition, head.rightHandPosition);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void Road_marks_show_the_set_of_the_hand_in_use(int hand)
        {
            // The city is always built for hand 0 and switched afterwards, so the case of hand 1
            // tests a change in a finished city, and the case of hand 0 that applying the same
            // hand again does no harm.
            Build(1, 0);
            TrafficHand.Apply(hand);
            var marks = World.Current.Scenes.AllObjects().Where(o => o.name == TrafficHand.MarkName).ToList();
            var revs = World.Current.Scenes.AllObjects().Where(o => o.name == TrafficHand.MarkRevName).ToList();
            Assert.Equal(49, marks.Count);
            Assert.Equal(marks.Count, revs.Count);
            // The parents stay and one child of each is toggled. A mark shows for hand 0 and its
            // counterpart for the other hand, so the two sets are never visible together.
            Assert.All(marks, m => Assert.Equal(hand == 0, m.transform.Find(TrafficHand.MarkChild).gameObject.activeSelf));
            Assert.All(revs, m => Assert.Equal(hand != 0, m.transform.Find(TrafficHand.MarkRevChild).gameObject.activeSelf));
            // Despite its name, rightHand holds the hand number itself, 0 or 1.
            Assert.All(All<WaypointsContainer>(), p => Assert.Equal(hand, p.rightHand));
            Assert.Equal(hand, EngineObject.FindObjectOfType<TrafficNetwork>().hand);
        }

        [Fact]
        public void Every_home_has_a_door_that_swings_inwards_at_minus_ninety()
        {
            Build(1);
            var homes = All<NpcAreas>().SelectMany(a => a.homeTransforms).ToList();
            Assert.True(homes.Count >= 20, "homes: " + homes.Count);
            foreach (var home in homes)
            {
                // Relies on the hierarchy: the home's first child is the door, which acts as the
                // hinge, and the door's first child is the leaf that swings with it.
                var door = home.GetChild(0);
                Assert.Equal("Door", door.name);
                var leaf = door.GetChild(0);
                // Kept before the door is turned, as the reference for the swing and for the
                // return.
                var closed = leaf.position;
                // closed, the leaf spans the doorway in front of the home point (towards the street)
                Assert.True(Vector3.Dot(closed - home.position, home.forward) < -0.3f, home.name + " door is not at the doorway");
                Assert.True(Math.Abs(Vector3.Dot(closed - home.position, home.right)) < 0.1f, home.name + " door is not across the doorway");
                door.localEulerAngles = new Vector3(0f, -90f, 0f);
                var open = leaf.position;
                // opened, it has swung into the house about its hinge and cleared the doorway
                Assert.True(Vector3.Dot(open - closed, home.forward) > 0.45f, home.name + " door swings the wrong way");
                // A quarter turn moves the leaf's middle by its hinge distance inwards and by
                // about 1.41 times that in all: at 0.5 m from the hinge, 0.5 m inwards and 0.71 m
                // in total, which just satisfies both limits.
                Assert.True(Vector3.Distance(open, closed) > 0.7f);
                Assert.True(Vector3.Distance(door.position, home.position) < 1f);
                door.localEulerAngles = Vector3.zero;
                // Turning the hinge back must bring the leaf to its starting place, so open and
                // closed depend on the angle alone.
                Assert.True(Vector3.Distance(leaf.position, closed) < 1e-3f);
            }
        }

        [Fact]
        public void Every_dance_floor_seat_group_home_and_walk_target_is_reachable_on_foot()
        {
            Build(1);
            var areas = All<NpcAreas>();
            Assert.Equal(2, areas.Length);
            foreach (var a in areas)
            {
                Assert.NotEmpty(a.walkTransforms);
                // Each child is a place for one citizen, so a group needs a minimum number of
                // them.
                Assert.All(a.danceAreas, d => Assert.True(d.childCount >= 6));
                Assert.All(a.sitAreas, s => Assert.True(s.childCount >= 2));
            }
            var places = new List<Vector3>();
            foreach (var a in areas)
            {
                places.AddRange(a.danceAreas.Select(t => t.position));
                places.AddRange(a.sitAreas.Select(t => t.position));
                // Takes the targets at index 0, 3, 6 and so on, a third of them, to limit the
                // number of path searches.
                places.AddRange(a.walkTransforms.Where((t, i) => i % 3 == 0).Select(t => t.position));
            }
            Assert.True(areas.Sum(a => a.danceAreas.Length) >= 4 && areas.Sum(a => a.sitAreas.Length) >= 20);
            AllReachableOnFoot(places, "a destination");
            // Starts from the same first place as the list above, so the homes are tied into the
            // same connected network. The walker may stop up to 1.8 m from a home point, a little
            // more than the default.
            AllReachableOnFoot(new[] { places[0] }.Concat(areas.SelectMany(a => a.homeTransforms).Select(h => h.position)).ToList(), "a home", 1.8f);
        }

        [Fact]
        public void The_sites_harbour_airfield_and_hill_are_reachable_on_foot()
        {
            Build(1);
            // Goes first in the list, so it is the point from which all the other places are
            // searched.
            var start = new Vector3(0f, 0f, -36f);
            var places = new List<Vector3> { start };
            foreach (var s in All<StationSite>())
            {
                places.Add(s.bay.position);
                places.Add(s.exitPoint.position);
                // The ray starts 3 m above the bay and is 5 m long, so it still finds ground up to
                // 2 m below the bay's point. The first thing hit must be the lot, which also rules
                // out a roof or slab in that stretch.
                Assert.True(Physics.Raycast(s.bay.position + Vector3.up * 3f, Vector3.down, out var hit, 5f));
                Assert.Equal("Site ground", hit.collider.name); // a car drives in from the street: the lot is lowered to it
            }
            var water = GameObject.Find("City/Harbour/Water").GetComponent<BoxCollider>();
            Assert.True(water.isTrigger && water.size.x >= 100f && water.size.z >= 300f);
            // The top of the trigger box has to agree with the constant, so that code using either
            // gets the same water surface.
            Assert.Equal(CityGenerator.WaterLevel, water.bounds.max.y, 3);
            places.Add(new Vector3(166f, 0f, -166f)); // the quay apron
            places.Add(GameObject.Find("City/Harbour/Pier 0").transform.position + new Vector3(30f, 0f, 0f));
            places.Add(GameObject.Find("City/Airfield/Helipad/Spot").transform.position);
            places.Add(GameObject.Find("City/Airfield/Runway/PlaneStart").transform.position + new Vector3(-18f, 0f, 0f)); // beside the runway
            var ramp = GameObject.Find("City/Airfield/Hill/Ramp").transform;
            AllReachableOnFoot(places, "a place");
            // the glider launch stands on the hill, above the field, facing out over it
            var launch = GameObject.Find("City/Airfield/Hill/GliderLaunch").transform;
            Assert.True(launch.position.y > 20f);
            // Starts 1 m above the launch and reaches 1 m below it, so there must be ground close
            // under the point.
            Assert.True(Physics.Raycast(launch.position + Vector3.up, Vector3.down, out _, 2f));
            // The y part of a unit direction is the sine of its slope, so 0.2 to 0.5 allows about
            // 12 to 30 degrees.
            Assert.True(ramp.forward.y > 0.2f && ramp.forward.y < 0.5f, "a ramp one can walk up");
            Assert.False(Physics.Raycast(launch.position + Vector3.up * 0.5f, launch.forward, 150f), "nothing in front of the launch");
        }

        [Fact]
        public void Sidewalk_paths_run_along_each_side_of_their_block_and_leave_room_for_citizens()
        {
            Build(1);
            var paths = All<WaypointsContainer>();
            var sidewalks = paths.Where(p => p.name.StartsWith("Sidewalk ", StringComparison.Ordinal)).ToList();
            // Four sides for each of the 36 blocks.
            Assert.Equal(36 * 4, sidewalks.Count);
            foreach (var p in sidewalks)
            {
                Assert.Equal(2, p.waypoints.Count);
                var a = p.waypoints[0].position; var b = p.waypoints[1].position;
                var block = p.transform.parent.position;
                Assert.True(Math.Abs(a.x - b.x) < 1e-3f || Math.Abs(a.z - b.z) < 1e-3f, "a path runs along its side of the block");
                // With x east and z north, a positive y means a clockwise step. On the north side,
                // from (-1, 1) to (1, 1) relative to the block, y is 1 * 1 - (-1) * 1 = 2.
                Assert.True(Vector3.Cross(a - block, b - block).y > 0f, "clockwise round the block seen from above");
                Assert.True(Vector3.Angle(p.waypoints[0].forward, b - a) < 0.5f && Vector3.Angle(p.waypoints[1].forward, b - a) < 0.5f);
                // One spot for each of the two lanes; a side too short for citizens would give
                // none.
                Assert.Equal(2, p.SpawnSegments().Count);
            }
            Assert.Contains(paths, p => p.oneway);
            Assert.Contains(paths, p => p.bloked);
            // citizens created on a sidewalk stand on it, and the way along it is clear
            foreach (var s in sidewalks.SelectMany(p => p.SpawnSegments().Select(x => (p, x))))
            {
                Assert.True(NavMesh.SamplePosition(s.x.position, out var hit, 0.1f, OnFoot), "spawn point off the walkable sidewalk: " + s.x.position);
                // Looks along the whole lane of the spawn point, from its second node to its
                // first, 1 m above the ground. Triggers are ignored because the zone boxes cover
                // the blocks and would otherwise stop the line.
                var from = s.p.Node(s.x.side, 1) + Vector3.up; var to = s.p.Node(s.x.side, 0) + Vector3.up;
                Assert.False(Physics.Linecast(from, to, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "something stands in the lane of " + s.p.name + " at " + s.x.position);
            }
        }

        [Fact]
        public void Zones_cover_each_block_with_its_district_and_generated_things_stay_still()
        {
            var g = Build(1);
            var zones = All<BoxCollider>().Where(c => c.name == "bigCityCol" || c.name == "smallCityCol").ToList();
            Assert.All(zones, z => Assert.True(z.isTrigger));
            // A plan made from the same generator supplies the kind of each block, so the zones
            // are compared with the plan and not with one another.
            var plan = new CityPlan(g);
            for (int j = 0; j < plan.N; j++)
                for (int i = 0; i < plan.N; i++)
                {
                    var c = plan.Block(i, j).Center(1f);
                    // Names are reduced to distinct ones: zones of the same kind may overlap, but
                    // a block inside both kinds, or inside none, fails the comparison below.
                    var inside = zones.Where(z => z.bounds.Contains(c)).Select(z => z.name).Distinct().ToList();
                    Assert.Equal(new[] { CityPlan.DistrictOf(plan.kind[i, j]) == District.BigCity ? "bigCityCol" : "smallCityCol" }, inside);
                }
            Assert.Contains(zones, z => z.bounds.Contains(new Vector3(166f, 1f, -166f)) && z.name == "smallCityCol");
            // the city's geometry is marked as never moving, grouped per block, in a few shared materials
            var renderers = World.Current.Objects.Enabled<MeshRenderer>().ToList();
            Assert.All(renderers.Where(r => r.transform.parent.name.StartsWith("Block ")), r => Assert.True(r.gameObject.isStatic));
            Assert.True(renderers.Select(r => r.material).Distinct().Count() <= 3);
            // The heads move when the traffic hand changes, so they must not be marked as never
            // moving like the rest.
            Assert.All(All<TrafficSignalHead>(), h => Assert.False(h.gameObject.isStatic));
        }

        [Fact]
        public void Generated_meshes_face_outwards()
        {
            Build(1);
            foreach (var r in World.Current.Objects.Enabled<MeshRenderer>())
            {
                var m = r.customMesh;
                if (m == null) continue;
                // Three indices make one triangle.
                for (int t = 0; t < m.triangles.Length; t += 3)
                {
                    var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
                    // The cross product of two edges gives the side the triangle faces, by the
                    // order of its corners. It must agree with the stored normal, or the face
                    // would be lit from one side and drawn from the other.
                    var n = Vector3.Cross(b - a, c - a);
                    if (n.sqrMagnitude < 1e-10f) continue; // a sliver with no face
                    Assert.True(Vector3.Dot(n, m.normals[m.triangles[t]]) > 0f, m.name + ": a triangle winds against its normal");
                }
                // Keeps each mesh within reach of 16-bit vertex indices.
                Assert.True(m.vertices.Length <= 65535);
            }
        }
    }
}
