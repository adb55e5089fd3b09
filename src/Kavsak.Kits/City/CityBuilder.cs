using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// One build of the city: makes the objects under an inactive root (so nothing wakes up half-built), keeps
    /// the geometry of each group in two vertex-coloured meshes (lit and glowing), collects the citizens'
    /// destinations per district, then hangs the finished groups under the generator and switches them on.
    /// </summary>
    internal sealed class CityBuilder
    {
        public readonly CityGenerator cfg;
        public readonly CityPlan plan;
        public readonly Transform root;
        private readonly List<(Transform owner, MeshSink paint, MeshSink glow)> looks = new List<(Transform, MeshSink, MeshSink)>();
        private readonly Dictionary<Transform, int> lookIndex = new Dictionary<Transform, int>();
        public readonly Dictionary<District, Destinations> destinations = new Dictionary<District, Destinations>
        {
            [District.BigCity] = new Destinations(), [District.SmallCity] = new Destinations(),
        };
        public readonly List<WaypointsContainer> paths = new List<WaypointsContainer>();
        public readonly List<TrafficLightSideSwitcher> switchers = new List<TrafficLightSideSwitcher>();
        public readonly List<GameObject> marks = new List<GameObject>();
        public readonly List<StationSite> sites = new List<StationSite>();
        public TrafficNetwork traffic;
        /// <summary>Where the finished city hangs (the generator's object, once attached).</summary>
        public Transform home;
        public Transform water;
        public int Objects { get; private set; }

        public sealed class Destinations
        {
            public readonly List<Transform> walk = new List<Transform>(), dance = new List<Transform>(), sit = new List<Transform>(), homes = new List<Transform>();
        }

        public static readonly int Ground = LayerMask.NameToLayer("Ground"), Building = LayerMask.NameToLayer("Building"),
            Prop = LayerMask.NameToLayer("Prop"), Road = LayerMask.NameToLayer("Road"), Water = LayerMask.NameToLayer("Water"),
            IgnoreRaycast = LayerMask.NameToLayer("Ignore Raycast");

        public CityBuilder(CityGenerator cfg, CityPlan plan)
        {
            this.cfg = cfg;
            this.plan = plan;
            var go = new GameObject("City (building)");
            go.SetActive(false);
            root = go.transform;
        }

        public void BuildAll()
        {
            OutskirtsMaker.Ground(this);
            RoadMaker.Build(this);
            BlockMaker.Build(this);
            HarbourMaker.Build(this);
            AirfieldMaker.Build(this);
            ZoneMaker.Build(this);
            FinishLooks();
        }

        /// <summary>Hangs the built groups under the parent; they wake as they arrive.</summary>
        public void Attach(Transform parent)
        {
            home = parent;
            var groups = new List<Transform>();
            foreach (Transform t in root) groups.Add(t);
            foreach (var g in groups) g.SetParent(parent, false);
            EngineObject.DestroyImmediate(root.gameObject);
        }

        /// <summary>The traffic hand for everything this build made.</summary>
        public void ApplyHand(int hand)
        {
            foreach (var s in switchers) s.SetHand(hand);
            traffic?.SetHand(hand);
            foreach (var p in paths) { p.InvertNodesDirection(hand); p.ResetWay(); p.GetWaypoints(); }
            foreach (var m in marks)
            {
                bool rev = m.name == TrafficHand.MarkRevName;
                m.transform.GetChild(0).gameObject.SetActive(rev ? hand != 0 : hand == 0);
            }
        }

        private readonly Dictionary<(Transform, string), int> nameCounts = new Dictionary<(Transform, string), int>();

        /// <summary>A name not yet used under the parent ("Walk 0", "Walk 1"…), so paths to places that are referred to are unique.</summary>
        public string Unique(Transform parent, string name)
        {
            nameCounts.TryGetValue((parent, name), out int n);
            nameCounts[(parent, name)] = n + 1;
            return name + " " + n;
        }

        public Transform Group(string name, Transform parent = null, Vector3 at = default)
        {
            var t = Obj(name, parent ?? root, at).transform;
            return t;
        }

        /// <summary>An empty object at a world position (and turn about the vertical), by default never moving.</summary>
        public GameObject Obj(string name, Transform parent, Vector3 at, float yaw = 0f, bool isStatic = true, int layer = 0)
        {
            var go = new GameObject(name) { isStatic = isStatic, layer = layer };
            Objects++;
            go.transform.SetParent(parent, false);
            go.transform.position = at;
            if (yaw != 0f) go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
            return go;
        }

        /// <summary>A box collider standing over a rectangle of the ground from y0 to y1.</summary>
        public BoxCollider Solid(string name, Transform parent, Area a, float y0, float y1, int layer)
        {
            var go = Obj(name, parent, a.Center((y0 + y1) * 0.5f), 0f, true, layer);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(a.Width, y1 - y0, a.Depth);
            return box;
        }

        /// <summary>A box collider of a size at a world centre, turned about the vertical.</summary>
        public BoxCollider Solid(string name, Transform parent, Vector3 center, Vector3 size, float yaw, int layer)
        {
            var box = Obj(name, parent, center, yaw, true, layer).AddComponent<BoxCollider>();
            box.size = size;
            return box;
        }

        /// <summary>An upright post collider (lamp, tree trunk, bollard) standing on a point.</summary>
        public CapsuleCollider Post(string name, Transform parent, Vector3 foot, float radius, float height)
        {
            var go = Obj(name, parent, foot, 0f, true, Prop);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = radius;
            c.height = height;
            c.center = new Vector3(0f, height * 0.5f, 0f);
            return c;
        }

        /// <summary>The lit and glowing geometry of a group, relative to its object.</summary>
        public (MeshSink paint, MeshSink glow) Look(Transform owner)
        {
            if (lookIndex.TryGetValue(owner, out int k)) return (looks[k].paint, looks[k].glow);
            var o = owner.position;
            var entry = (owner, new MeshSink(owner.name, o), new MeshSink(owner.name + " glow", o));
            lookIndex[owner] = looks.Count;
            looks.Add(entry);
            return (entry.Item2, entry.Item3);
        }

        private void FinishLooks()
        {
            foreach (var (owner, paint, glow) in looks)
            {
                Emit(owner, "Look", paint.Build(), CityLook.Paint);
                Emit(owner, "Glow", glow.Build(), CityLook.Glow);
            }
        }

        private void Emit(Transform owner, string name, List<Mesh> meshes, Material material)
        {
            for (int i = 0; i < meshes.Count; i++)
            {
                var go = Obj(i == 0 ? name : name + " " + i, owner, owner.position);
                var r = go.AddComponent<MeshRenderer>();
                r.customMesh = meshes[i];
                r.material = material;
                r.castShadows = material != CityLook.Glow;
            }
        }

        private static readonly string[] SideNames = { "N", "E", "S", "W" };

        /// <summary>
        /// Straight paths along the four sides of a rectangle (north, east, south, west), each running
        /// clockwise seen from above: one per side, so every segment's nodes face along it.
        /// </summary>
        public void RingPaths(string name, Transform parent, Area ring, System.Func<float, float, float> heightAt, bool oneway, float width, int sides = 4)
        {
            var c = new[] { new Vector3(ring.x0, 0f, ring.z1), new Vector3(ring.x1, 0f, ring.z1), new Vector3(ring.x1, 0f, ring.z0), new Vector3(ring.x0, 0f, ring.z0) };
            for (int k = 0; k < sides; k++)
            {
                var a = c[k]; var z = c[(k + 1) % 4];
                a.y = heightAt(a.x, a.z); z.y = heightAt(z.x, z.z);
                Path(name + " " + SideNames[k], parent, new[] { a, z }, oneway, false, width);
            }
        }

        /// <summary>A citizens' path through the points in order.</summary>
        public WaypointsContainer Path(string name, Transform parent, IReadOnlyList<Vector3> nodes, bool oneway, bool doubleLine, float width, bool blocked = false)
        {
            var go = Obj(name, parent, nodes[0]);
            var p = go.AddComponent<WaypointsContainer>();
            p.oneway = oneway;
            p.doubleLine = doubleLine;
            p.width = width;
            p.widthToUse = width;
            p.bloked = blocked;
            for (int i = 0; i < nodes.Count; i++) Obj("Node " + i, go.transform, nodes[i]);
            paths.Add(p);
            return p;
        }
    }
}
