using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    /// <summary>Static parts of one spatial cell that look alike, merged into one mesh in world space.</summary>
    public sealed class StaticBatch
    {
        /// <summary>World-space triangles; each vertex carries its part's colour.</summary>
        public readonly Mesh mesh;
        /// <summary>The same with round parts in fewer faces, for when the cell is far; null when nothing in it is round.</summary>
        public Mesh farMesh { get; internal set; }
        /// <summary>What the parts share: their light (emission) and whether they are unlit. Its colour is white.</summary>
        public readonly Material material;
        public readonly Bounds bounds;
        /// <summary>The layers its parts are on, one bit each (cameras choose layers).</summary>
        public readonly int layerMask;
        /// <summary>The triangles of each layer, as runs of indices of <see cref="mesh"/> (and of <see cref="farMesh"/>), for a camera that shows only some.</summary>
        public IReadOnlyList<(int layer, int first, int count)> layerRuns { get; internal set; }
        public IReadOnlyList<(int layer, int first, int count)> farLayerRuns { get; internal set; }
        /// <summary>Made of parts wider than a cell (the ground, long roads), which lie under everything else.</summary>
        public readonly bool wide;
        /// <summary>How many renderers it stands for.</summary>
        public readonly int parts;

        internal StaticBatch(Mesh mesh, Material material, Bounds bounds, int layerMask, bool wide, int parts)
        {
            this.mesh = mesh;
            this.material = material;
            this.bounds = bounds;
            this.layerMask = layerMask;
            this.wide = wide;
            this.parts = parts;
        }
    }

    /// <summary>
    /// Merges the opaque mesh renderers of static objects (<see cref="GameObject.isStatic"/>) into a few meshes per
    /// square cell of <see cref="CellSize"/> metres and per look, so a city block costs one draw instead of dozens.
    /// A cell is merged again when one of its renderers is switched off, destroyed or comes back; static objects
    /// are taken not to move or change their mesh or material. Things that physics or an animator moves are never
    /// merged, whatever their flag says.
    /// </summary>
    public sealed class StaticGeometry
    {
        public const float CellSize = 40f;
        /// <summary>The drawing side indexes vertices with 16 bits.</summary>
        public const int MaxVertices = 65535;

        private sealed class Cell
        {
            public readonly List<MeshRenderer> sources = new List<MeshRenderer>();
            public readonly List<StaticBatch> batches = new List<StaticBatch>();
            public bool dirty;
        }

        private readonly World world;
        private readonly Dictionary<(int, int), Cell> cells = new Dictionary<(int, int), Cell>();
        private readonly Dictionary<MeshRenderer, (int, int)> cellOf = new Dictionary<MeshRenderer, (int, int)>(ReferenceEqualityComparer.Instance as IEqualityComparer<MeshRenderer>);
        private readonly List<MeshRenderer> pending = new List<MeshRenderer>();
        private readonly List<StaticBatch> all = new List<StaticBatch>();
        private bool anyDirty, started;

        public StaticGeometry() : this(World.Current) { }

        public StaticGeometry(World world)
        {
            this.world = world;
            world.Objects.RunningChanged += OnRunningChanged;
        }

        /// <summary>Every merged mesh, brought up to date first.</summary>
        public IReadOnlyList<StaticBatch> Batches { get { Refresh(); return all; } }

        /// <summary>True when the renderer is drawn as part of a merged mesh (so it must not be drawn on its own).</summary>
        public bool IsMerged(MeshRenderer r) => cellOf.ContainsKey(r);

        public void Refresh()
        {
            if (!started)
            {
                started = true;
                foreach (var r in world.Objects.Enabled<MeshRenderer>()) if (r.gameObject.isStatic) pending.Add(r);
            }
            if (pending.Count > 0)
            {
                foreach (var r in pending)
                {
                    if (cellOf.ContainsKey(r) || !Mergeable(r)) continue;
                    var key = KeyOf(r.bounds.center);
                    if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new Cell();
                    cell.sources.Add(r);
                    cell.dirty = true;
                    cellOf[r] = key;
                    anyDirty = true;
                }
                pending.Clear();
            }
            if (!anyDirty) return;
            anyDirty = false;
            foreach (var cell in cells.Values) if (cell.dirty) Rebuild(cell);
            all.Clear();
            foreach (var cell in cells.Values) all.AddRange(cell.batches);
        }

        private void OnRunningChanged(Component c, bool running)
        {
            if (c is not MeshRenderer r || !r.gameObject.isStatic) return;
            if (running) { pending.Add(r); return; }
            if (cellOf.Remove(r, out var key) && cells.TryGetValue(key, out var cell))
            {
                cell.sources.Remove(r);
                cell.dirty = true;
                anyDirty = true;
            }
        }

        private static (int, int) KeyOf(Vector3 p) => (Mathf.FloorToInt(p.x / CellSize), Mathf.FloorToInt(p.z / CellSize));

        /// <summary>Static, live, opaque, with a mesh, and moved by nothing.</summary>
        private static bool Mergeable(MeshRenderer r)
        {
            if (r.destroyed || !r.isActiveAndEnabled || !r.gameObject.isStatic) return false;
            var mesh = r.drawnMesh;
            if (mesh == null || mesh.vertices.Length == 0 || mesh.vertices.Length > MaxVertices || mesh.triangles.Length == 0) return false;
            var m = r.material;
            if (m != null && m.color.a < 0.99f) return false;
            return !MovedFromAbove(r.transform);
        }

        private static bool MovedFromAbove(Transform t)
        {
            for (; t != null; t = t.parent)
                foreach (var c in t.gameObject.AllComponents)
                    if (!c.destroyed && MovesTransformAttribute.IsOn(c.GetType())) return true;
            return false;
        }

        private void Rebuild(Cell cell)
        {
            cell.dirty = false;
            cell.batches.Clear();
            var byLook = new Dictionary<(Color, bool, bool), List<MeshRenderer>>();
            foreach (var r in cell.sources)
            {
                var m = r.material;
                var size = r.bounds.size;
                var look = (m != null ? m.emission : Color.black, m != null && m.unlit, Mathf.Max(size.x, size.z) > CellSize);
                if (!byLook.TryGetValue(look, out var list)) byLook[look] = list = new List<MeshRenderer>();
                list.Add(r);
            }
            foreach (var pair in byLook)
            {
                var material = new Material(Color.white, "static") { emission = pair.Key.Item1, unlit = pair.Key.Item2 };
                var merger = new Merger();
                // by layer, so each layer's triangles lie together
                pair.Value.Sort((a, b) => a.gameObject.layer.CompareTo(b.gameObject.layer));
                foreach (var r in pair.Value)
                {
                    if (merger.Full(r.drawnMesh.vertices.Length)) cell.batches.Add(merger.Finish(material, pair.Key.Item3));
                    merger.Add(r);
                }
                if (merger.Parts > 0) cell.batches.Add(merger.Finish(material, pair.Key.Item3));
            }
        }

        /// <summary>
        /// Gathers parts into one mesh, baking their transforms and colours into the vertices, and beside it the
        /// same parts with their round shapes in fewer faces (the medium ones: a tree's crown stays round), for when the cell is far.
        /// </summary>
        private sealed class Merger
        {
            private readonly Part fine = new Part(), far = new Part();
            private Bounds bounds;
            private bool anySimpler;
            private int layers;
            public int Parts { get; private set; }

            public bool Full(int more) => Parts > 0 && fine.vertices.Count + more > MaxVertices;

            public void Add(MeshRenderer r)
            {
                var m = r.transform.localToWorldMatrix;
                var tint = r.material != null ? r.material.color : Color.white;
                int layer = r.gameObject.layer;
                layers |= 1 << layer;
                fine.Add(r.drawnMesh, m, tint, layer);
                far.Add(r.mediumMesh, m, tint, layer);
                anySimpler |= !ReferenceEquals(r.mediumMesh, r.drawnMesh);
                var b = r.bounds;
                if (Parts == 0) bounds = b; else bounds.Encapsulate(b);
                Parts++;
            }

            public StaticBatch Finish(Material material, bool wide)
            {
                var batch = new StaticBatch(fine.Finish(), material, bounds, layers, wide, Parts)
                {
                    layerRuns = fine.Runs(),
                    farMesh = anySimpler ? far.Finish() : null,
                    farLayerRuns = anySimpler ? far.Runs() : null,
                };
                fine.Clear();
                far.Clear();
                anySimpler = false;
                layers = 0;
                Parts = 0;
                return batch;
            }

            private sealed class Part
            {
                public readonly List<Vector3> vertices = new List<Vector3>();
                private readonly List<Vector3> normals = new List<Vector3>();
                private readonly List<Color> colors = new List<Color>();
                private readonly List<int> triangles = new List<int>();
                private readonly List<(int layer, int first, int count)> runs = new List<(int, int, int)>();

                public void Add(Mesh mesh, Matrix4x4 m, Color tint, int layer)
                {
                    if (runs.Count == 0 || runs[^1].layer != layer) runs.Add((layer, triangles.Count, 0));
                    var normalMatrix = m.InverseAffine().Transposed();
                    if (mesh.normals == null || mesh.normals.Length != mesh.vertices.Length) mesh.RecalculateNormals();
                    bool hasColors = mesh.colors != null && mesh.colors.Length == mesh.vertices.Length;
                    int first = vertices.Count;
                    for (int i = 0; i < mesh.vertices.Length; i++)
                    {
                        vertices.Add(m.MultiplyPoint3x4(mesh.vertices[i]));
                        normals.Add(normalMatrix.MultiplyVector(mesh.normals[i]).normalized);
                        var c = hasColors ? mesh.colors[i] * tint : tint;
                        c.a = 1f;
                        colors.Add(c);
                    }
                    // a mirroring transform turns the faces inside out; the order of each triangle turns them back
                    bool mirrored = m.Determinant3x3() < 0f;
                    var t = mesh.triangles;
                    for (int i = 0; i + 2 < t.Length; i += 3)
                    {
                        triangles.Add(first + t[i]);
                        triangles.Add(first + (mirrored ? t[i + 2] : t[i + 1]));
                        triangles.Add(first + (mirrored ? t[i + 1] : t[i + 2]));
                    }
                    var run = runs[^1];
                    runs[^1] = (run.layer, run.first, triangles.Count - run.first);
                }

                public List<(int layer, int first, int count)> Runs() => new List<(int, int, int)>(runs);

                public Mesh Finish() => new Mesh
                {
                    name = "static cell",
                    vertices = vertices.ToArray(),
                    normals = normals.ToArray(),
                    colors = colors.ToArray(),
                    triangles = triangles.ToArray(),
                };

                public void Clear() { vertices.Clear(); normals.Clear(); colors.Clear(); triangles.Clear(); runs.Clear(); }
            }
        }
    }
}
