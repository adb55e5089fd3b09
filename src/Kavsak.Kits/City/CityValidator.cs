/*
 * Gathers problems as text instead of throwing, so one run of the content check can report several
 * at once. CityGenerator.CheckContent first passes the raw settings to CheckSettings, then builds
 * a trial city under a temporary holder whatever that found, and hands the attached builder to
 * CheckCity. The second pass tests what the build really produced: paths, lanes, destinations,
 * zones, sites, harbour and airfield. Object names and child order matter here, because several
 * checks look things up by them.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;

namespace Kavsak.Kits.City
{
    /// <summary>What the content check reports about a generator's settings and about the city they build.</summary>
    internal static class CityValidator
    {
        /// <summary>
        /// Reads the settings as they were entered, before CityPlan makes up for bad ones: the plan
        /// raises blocksPerSide to at least 2 and turns missing or unknown letters into houses, so
        /// a mistake would otherwise show up only as a different city.
        /// </summary>
        public static List<(string field, string message)> CheckSettings(CityGenerator g)
        {
            var list = new List<(string, string)>();
            int n = g.blocksPerSide;
            if (n < 2 || n > 16) list.Add(("blocksPerSide", "must be from 2 to 16"));
            if (g.sidewalkWidth < 1.5f) list.Add(("sidewalkWidth", "must be at least 1.5 m"));
            // Two sidewalks come out of the block, so the default 3 m sidewalks need a block of at
            // least 2 × 3 + 12 = 18 m.
            if (g.blockSize < 2f * g.sidewalkWidth + 12f) list.Add(("blockSize", "leaves too little room inside the sidewalks (at least 12 m)"));
            if (g.streetWidth < 2f * g.laneWidth) list.Add(("streetWidth", "must hold two lanes"));
            if (g.avenueWidth < 4f * g.laneWidth) list.Add(("avenueWidth", "must hold four lanes"));
            // Road lines are spaced by blockSize + streetWidth, so an avenue takes its extra width
            // from the blocks. Between two avenues a 30 m block loses 14 − 10 = 4 m with the
            // defaults; the limit leaves it at least half its size.
            if (g.avenueWidth - g.streetWidth > g.blockSize * 0.5f) list.Add(("avenueWidth", "is too much wider than a street for the blocks beside it"));
            // There is one more line than blocks, so n itself is valid. CityPlan only looks its
            // own line numbers up in this array and would pass over any other value without a
            // word.
            foreach (var a in g.avenueLines ?? System.Array.Empty<int>())
                if (a < 0 || a > n) list.Add(("avenueLines", "line " + a + " is not one of 0 to " + n));
            if (g.districtLayout == null || g.districtLayout.Length != n) list.Add(("districtLayout", "needs " + n + " rows"));
            else
                for (int r = 0; r < n; r++)
                {
                    // A null row counts as empty, so it is reported for its length and the loop
                    // over its letters does nothing.
                    var row = g.districtLayout[r] ?? "";
                    if (row.Length != n) list.Add(("districtLayout", "row " + r + " needs " + n + " letters"));
                    foreach (var ch in row) if (!CityPlan.KnownLetter(ch)) list.Add(("districtLayout", "row " + r + ": '" + ch + "' is not one of B Q R S P"));
                }
            if (g.bigCityHeight.x > g.bigCityHeight.y || g.bigCityHeight.x < 10f) list.Add(("bigCityHeight", "must run from at least 10 m upwards"));
            if (g.smallCityHeight.x > g.smallCityHeight.y || g.smallCityHeight.x < 3.5f) list.Add(("smallCityHeight", "must run from at least 3.5 m upwards"));
            if (g.terraceHeight < 5f) list.Add(("terraceHeight", "must be at least 5 m"));
            if (g.harbourWidth < 30f) list.Add(("harbourWidth", "must be at least 30 m"));
            if (g.airfieldWidth < 150f) list.Add(("airfieldWidth", "must be at least 150 m"));
            if (g.fieldMargin < 30f) list.Add(("fieldMargin", "must be at least 30 m"));
            return list;
        }

        /// <summary>
        /// Needs a builder whose BuildAll and Attach have run, as CityGenerator.Build does before
        /// returning it. An empty list means that no check failed.
        /// </summary>
        public static List<(string path, string message)> CheckCity(CityBuilder b)
        {
            var list = new List<(string, string)>();
            void Problem(Component c, string message) => list.Add((Rel(c.transform), message));
            // every check below reads the city as attached under its generator
            int spawns = 0;
            // Spawn segments are summed over the whole city: a path without one is accepted as
            // long as another path has some.
            foreach (var p in b.paths)
            {
                if (p.waypoints.Count < 2) Problem(p, "a path needs at least two nodes");
                spawns += p.SpawnSegments().Count;
            }
            if (spawns == 0) list.Add(("", "no path has a segment longer than " + WaypointsContainer.SpawnSegmentLength + " m: no citizen could be created"));
            // Both lane sets are checked whatever trafficHand says, so a fault in the hand not in
            // use is reported too.
            foreach (var set in new[] { b.traffic.rightHandLanes, b.traffic.leftHandLanes })
                foreach (var lane in set.GetComponentsInChildren<TrafficLane>(true))
                {
                    if (lane.points.Length < 2) Problem(lane, "a lane needs at least two points");
                    if (lane.next.Length == 0) Problem(lane, "the lane ends nowhere");
                }
            foreach (var s in b.switchers)
                if (s.lights == null || s.lights.heads.Length < 2) Problem(s, "a junction's lights need at least two signals");
            foreach (var m in b.marks)
            {
                // The mark's own name decides which child it must have.
                string child = m.name == TrafficHand.MarkRevName ? TrafficHand.MarkRevChild : TrafficHand.MarkChild;
                if (m.transform.Find(child) == null) Problem(m.transform, "has no child \"" + child + "\"");
            }
            foreach (var d in new[] { District.BigCity, District.SmallCity })
            {
                var l = b.destinations[d];
                string name = d == District.BigCity ? "the big city" : "the small city";
                if (l.walk.Count == 0) list.Add(("Destinations", name + " has no walk targets"));
                if (l.dance.Count == 0) list.Add(("Destinations", name + " has no dance floor"));
                if (l.sit.Count == 0) list.Add(("Destinations", name + " has no seats"));
                if (l.homes.Count == 0) list.Add(("Destinations", name + " has no homes"));
                foreach (var f in l.dance) if (f.childCount < 2) Problem(f, "a dance floor needs several spots");
                foreach (var s in l.sit) if (s.childCount < 1) Problem(s, "a seat group needs seats");
                // Matches what Furniture.Home builds: the door comes first and holds its leaf. The
                // count is tested before GetChild(0), so a home without children is reported and
                // not indexed.
                foreach (var h in l.homes) if (h.childCount < 1 || h.GetChild(0).name != "Door" || h.GetChild(0).childCount < 1) Problem(h, "a home's first child must be its door");
            }
            bool big = false, small = false;
            foreach (var z in b.home.GetComponentsInChildren<BoxCollider>(true))
            {
                // One trigger of the right name is enough; a box of that name that is not a
                // trigger does not count.
                if (z.name == ZoneMaker.BigZone) big |= z.isTrigger;
                if (z.name == ZoneMaker.SmallZone) small |= z.isTrigger;
            }
            if (!big) list.Add(("Zones", "no \"" + ZoneMaker.BigZone + "\" trigger"));
            if (!small) list.Add(("Zones", "no \"" + ZoneMaker.SmallZone + "\" trigger"));
            // CityPlan gives shuffled house blocks to these kinds in this order, so with only two
            // such blocks it is the paint shop that goes without.
            foreach (var kind in new[] { SiteKind.GasStation, SiteKind.Garage, SiteKind.PaintShop })
            {
                var site = b.sites.Find(s => s.kind == kind);
                if (site == null) list.Add(("Sites", "no site for a " + kind + " (it needs a block of houses, S)"));
                else if (site.bay == null || site.enterPoint == null || site.exitPoint == null) Problem(site, "a site needs its bay, enter and exit points");
            }
            var water = b.water != null ? b.water.GetComponent<BoxCollider>() : null;
            if (water == null || !water.isTrigger || water.size.x < 60f || water.size.z < 100f || water.size.y < 3f)
                list.Add(("Harbour", "the harbour needs a trigger volume of water at least 60 × 100 m and 3 m deep"));
            // A missing airfield leaves each lookup below null, so it is reported as three
            // problems: runway, launch and helipad.
            var airfield = b.home.Find("Airfield");
            var runway = airfield?.Find("Runway")?.GetComponent<BoxCollider>();
            if (runway == null || runway.size.z < 250f) list.Add(("Airfield", "the runway must be at least 250 m long"));
            var launch = airfield?.Find("Hill/GliderLaunch");
            if (launch == null || launch.position.y < 15f) list.Add(("Airfield", "the glider launch must stand at least 15 m up"));
            if (airfield?.Find("Helipad/Spot") == null) list.Add(("Airfield", "no helipad"));
            return list;
        }

        /// <summary>
        /// Climbs from the object and puts each name in front, stopping below the generator, the
        /// trial holder or a root. An object B under A under the holder gives "A/B", which
        /// CheckContent appends to the generator's own path.
        /// </summary>
        private static string Rel(Transform t)
        {
            var parts = new List<string>();
            for (var x = t; x != null && x.parent != null && x.GetComponent<CityGenerator>() == null && x.name != "City check"; x = x.parent) parts.Insert(0, x.name);
            return string.Join("/", parts);
        }
    }
}
