/*
 * Fills the city's zone, destination and navigation objects through the shared CityBuilder. Build
 * first turns each row of the block grid into trigger boxes, then surrounds the grid with four
 * outskirts boxes, and Zone creates every one of them. It then copies the destination lists held
 * by the builder into one NpcAreas per district, so those lists must be filled beforehand. Last it
 * sets up a NavMeshSurface over the land without baking it here.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// The city-zone triggers ("bigCityCol" over the big city, "smallCityCol" over the small city and the
    /// outskirts), the citizens' destinations of each district, and the walkable area over the whole land.
    /// </summary>
    internal static class ZoneMaker
    {
        public const string BigZone = "bigCityCol", SmallZone = "smallCityCol";
        /// <summary>
        /// Vertical span of every trigger: the boxes are 200 high and centred at 90.
        /// </summary>
        private const float Low = -10f, High = 190f;

        public static void Build(CityBuilder b)
        {
            var p = b.plan;
            var zones = b.Group("Zones");
            // runs of same-district blocks along each row, reaching to the middle of the streets around them
            for (int j = 0; j < p.N; j++)
            {
                int i = 0;
                while (i < p.N)
                {
                    var d = CityPlan.DistrictOf(p.kind[i, j]);
                    // Extend the run while the next block has the same district. With N = 3 and
                    // districts big, big, small, the first box spans coord[0] to coord[2] and the
                    // second coord[2] to coord[3], so coord needs N + 1 entries.
                    int end = i;
                    while (end + 1 < p.N && CityPlan.DistrictOf(p.kind[end + 1, j]) == d) end++;
                    Zone(b, zones, d, new Area(p.coord[i], p.coord[j], p.coord[end + 1], p.coord[j + 1]));
                    i = end + 1;
                }
            }
            // the outskirts belong to the small city
            var land = OutskirtsMaker.Land(b);
            // The same coord array serves x and z, so c0 and c1 bound the grid on both axes. The
            // east strip reaches 160 past the land's edge.
            float c0 = p.coord[0], c1 = p.coord[p.N], sea = land.x1 + 160f;
            Zone(b, zones, District.SmallCity, new Area(land.x0, land.z0, c0, land.z1));
            Zone(b, zones, District.SmallCity, new Area(c1, land.z0, sea, land.z1));
            // The last two strips span only c0 to c1 in x, because the side strips already cover
            // the full depth and the corners.
            Zone(b, zones, District.SmallCity, new Area(c0, c1, c1, land.z1));
            Zone(b, zones, District.SmallCity, new Area(c0, land.z0, c1, c0));

            var dest = b.Group("Destinations");
            foreach (var (d, name) in new[] { (District.BigCity, "Big city"), (District.SmallCity, "Small city") })
            {
                var areas = b.Obj(name, dest, Vector3.zero, 0f, false).AddComponent<NpcAreas>();
                var lists = b.destinations[d];
                areas.walkTransforms = lists.walk.ToArray();
                areas.danceAreas = lists.dance.ToArray();
                areas.sitAreas = lists.sit.ToArray();
                areas.homeTransforms = lists.homes.ToArray();
            }

            var nav = b.Obj("NavMesh", b.root, land.Center(), 0f, true).AddComponent<NavMeshSurface>();
            nav.size = new Vector3(land.Width, 0f, land.Depth);
            nav.obstacleLayers = new[] { "Building", "Prop" };
            nav.roadLayers = new[] { "Road" };
            nav.walkableLayers = new[] { "Ground" };
        }

        private static void Zone(CityBuilder b, Transform zones, District d, Area a)
        {
            // An outskirts strip vanishes when the land ends at the grid's edge, so an empty or
            // inverted area makes no trigger.
            if (a.Width <= 0f || a.Depth <= 0f) return;
            var go = b.Obj(d == District.BigCity ? BigZone : SmallZone, zones, a.Center((Low + High) * 0.5f), 0f, true, CityBuilder.IgnoreRaycast);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(a.Width, High - Low, a.Depth);
        }
    }
}
