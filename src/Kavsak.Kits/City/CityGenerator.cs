using System;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Builds the city when the scene loads, the same city every time for the same settings: a grid of blocks
    /// between avenues and streets (some one-way), junctions with crossings and traffic lights, lane markings
    /// for both traffic hands, a dense big-city centre of towers and a small city of houses, shops and parks,
    /// a harbour with deep water, an airfield with a runway, a helipad and a hill to launch gliders from, lots
    /// kept for the service stations, the citizens' paths, destinations and homes, the traffic lanes and the
    /// walkable area. Everything it makes goes under this object.
    /// </summary>
    public sealed class CityGenerator : MonoBehaviour, IContentCheck
    {
        public int seed = 1;
        public int blocksPerSide = 6;
        /// <summary>Metres from kerb to kerb of a block between two streets.</summary>
        public float blockSize = 30f;
        public float streetWidth = 10f;
        public float avenueWidth = 14f;
        /// <summary>Road lines (0 to blocksPerSide, the same both ways) that are avenues; the rest are streets.</summary>
        public int[] avenueLines = { 0, 3, 6 };
        public float sidewalkWidth = 3f;
        public float laneWidth = 3.5f;
        /// <summary>Share of the inner streets that are one-way.</summary>
        public float onewayShare = 0.35f;
        /// <summary>
        /// One row of letters per row of blocks, north first, west to east: B towers, Q a square, R a low block
        /// with a roof terrace (big city); S houses and shops, P a park (small city).
        /// </summary>
        public string[] districtLayout = { "SSPSSS", "SBBBSS", "SBQRBS", "PBBBBS", "SSBBSP", "SSSPSS" };
        /// <summary>Lowest and highest building, in metres.</summary>
        public Vector2 bigCityHeight = new Vector2(24f, 72f);
        public Vector2 smallCityHeight = new Vector2(6f, 13f);
        /// <summary>Height of the walkable roof of an R block.</summary>
        public float terraceHeight = 8f;
        /// <summary>0: traffic keeps to the right; anything else: to the left.</summary>
        public int trafficHand;
        /// <summary>Metres of harbour land east of the ring road, to the quay.</summary>
        public float harbourWidth = 63f;
        /// <summary>Metres of airfield west of the ring road.</summary>
        public float airfieldWidth = 210f;
        /// <summary>Metres of open land north and south of the ring road.</summary>
        public float fieldMargin = 73f;

        /// <summary>Water level of the sea; the quays stand at 0.</summary>
        public const float WaterLevel = -1f;

        /// <summary>What the last build made, for the tests and the benchmark.</summary>
        [DumpRead] public int builtObjects { get; private set; }

        protected override void Awake() => Build();

        /// <summary>The groups a build hangs under the generator (anything else under it is left alone).</summary>
        public static readonly string[] Groups = { "Ground", "Roads", "Traffic", "Blocks", "Sites", "Harbour", "Promenade", "Airfield", "Zones", "Destinations", "NavMesh" };

        /// <summary>Throws away what was built before and builds the city afresh under this object.</summary>
        public void Build()
        {
            for (int i = transform.childCount - 1; i >= 0; i--)
                if (Array.IndexOf(Groups, transform.GetChild(i).name) >= 0) DestroyImmediate(transform.GetChild(i).gameObject);
            builtObjects = Build(transform).Objects;
        }

        /// <summary>Builds the city under a parent and returns what it made (the parent may be outside any scene object).</summary>
        internal CityBuilder Build(Transform parent)
        {
            var b = new CityBuilder(this, new CityPlan(this));
            b.BuildAll();
            b.Attach(parent);
            b.ApplyHand(trafficHand);
            return b;
        }

        public void CheckContent(ContentProblems problems, string file, string objectPath)
        {
            foreach (var p in CityValidator.CheckSettings(this)) problems.Add(file, objectPath, p.field, p.message);
            var holder = new GameObject("City check");
            try
            {
                var b = Build(holder.transform);
                foreach (var p in CityValidator.CheckCity(b)) problems.Add(file, objectPath + "/" + p.path, null, p.message);
            }
            finally { DestroyImmediate(holder); }
        }
    }
}
