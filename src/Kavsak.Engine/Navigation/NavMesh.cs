using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.Navigation
{
    public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

    public struct NavMeshHit
    {
        public Vector3 position;
        public Vector3 normal;
        public float distance;
        /// <summary>The area bit of the cell found (1 &lt;&lt; area).</summary>
        public int mask;
        public bool hit;
    }

    /// <summary>A computed path: its corners from start to end and whether it reaches the goal.</summary>
    public sealed class NavMeshPath
    {
        internal readonly List<Vector3> cornerList = new List<Vector3>();
        public NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
        public Vector3[] corners => cornerList.ToArray();
        public int GetCornersNonAlloc(Vector3[] results)
        {
            int n = Math.Min(results.Length, cornerList.Count);
            for (int i = 0; i < n; i++) results[i] = cornerList[i];
            return n;
        }
        public void ClearCorners() { cornerList.Clear(); status = NavMeshPathStatus.PathInvalid; }

        public float Length
        {
            get
            {
                float d = 0f;
                for (int i = 1; i < cornerList.Count; i++) d += Vector3.Distance(cornerList[i - 1], cornerList[i]);
                return d;
            }
        }
    }

    /// <summary>
    /// Queries on the running game's walkable area. Areas are bits: walkable 0, not walkable 1, jump 2, road 3,
    /// crossing 4 (the part of a road people walk over; cars drive over it too).
    /// </summary>
    public static class NavMesh
    {
        public const int AllAreas = -1;
        public const int WalkableArea = 0, NotWalkableArea = 1, JumpArea = 2, RoadArea = 3, CrossingArea = 4;

        private static NavMeshWorld W => World.Current.Service<NavMeshWorld>();

        public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
            W.Sample(sourcePosition, maxDistance, areaMask, out hit);

        /// <summary>Computes a path now (agents queue theirs instead). False when either end is off the walkable area.</summary>
        public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        {
            int work = 0;
            return W.Compute(sourcePosition, targetPosition, areaMask, path, ref work);
        }

        /// <summary>Walks a straight line over the walkable area; true when something blocks it (hit is where).</summary>
        public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
            W.Raycast(sourcePosition, targetPosition, areaMask, out hit);

        public static int GetAreaFromName(string areaName) => Array.IndexOf(W.areaNames, areaName);
        public static void SetAreaCost(int areaIndex, float cost) { if (areaIndex >= 0 && areaIndex < 32) W.areaCost[areaIndex] = Math.Max(1f, cost); }
        public static float GetAreaCost(int areaIndex) => areaIndex >= 0 && areaIndex < 32 ? W.areaCost[areaIndex] : 0f;
        public static void SetAreaName(int areaIndex, string areaName) { if (areaIndex >= 0 && areaIndex < 32) W.areaNames[areaIndex] = areaName; }

        /// <summary>Adds walkable ground (the top of a box) for code such as the city generator; returns a handle for removal.</summary>
        public static object AddWalkableArea(Bounds box, int area = WalkableArea) => W.AddSource(new NavMeshWorld.Source { center = box.center, half = box.extents, rotation = Quaternion.identity, area = area, kind = NavMeshWorld.SourceKind.Walkable });
        /// <summary>Repaints the area of walkable cells inside a box (roads, for example).</summary>
        public static object AddAreaVolume(Bounds box, int area) => W.AddSource(new NavMeshWorld.Source { center = box.center, half = box.extents, rotation = Quaternion.identity, area = area, kind = NavMeshWorld.SourceKind.Modifier });
        /// <summary>Cuts a static obstacle out of the walkable area.</summary>
        public static object AddObstacle(Bounds box) => W.AddSource(new NavMeshWorld.Source { center = box.center, half = box.extents, rotation = Quaternion.identity, kind = NavMeshWorld.SourceKind.Obstacle });
        public static void Remove(object handle) { if (handle is NavMeshWorld.Source s) W.RemoveSource(s); }
        public static void RemoveAllNavMeshData() => W.Clear();

        /// <summary>Cells of the baked grid (0 before anything is walkable); forces a bake.</summary>
        public static int BakedCellCount => W.Grid?.CellCount ?? 0;
    }

    /// <summary>
    /// The world's walkable area and path service: gathers sources (surfaces, volumes, obstacles), bakes the
    /// grid lazily when they change, answers queries and serves agents' path requests a slice per frame.
    /// </summary>
    public sealed class NavMeshWorld : IFrameSystem
    {
        public int Order => 20;
        internal enum SourceKind { Walkable, Modifier, Obstacle }

        internal sealed class Source
        {
            public SourceKind kind;
            public Vector3 center, half;
            public Quaternion rotation = Quaternion.identity;
            public int area;
        }

        internal readonly string[] areaNames = new string[32];
        internal readonly float[] areaCost = new float[32];
        private readonly List<Source> sources = new List<Source>();
        private NavGrid grid;
        private bool dirty = true;
        public float cellSize = 0.5f;
        /// <summary>How far walls are pushed back so that agents of this radius pass clear of them.</summary>
        public float agentRadius = 0.3f;
        /// <summary>Cells the agents' path searches may expand in one frame; a search that needs more goes on in the next.</summary>
        public int pathBudgetPerFrame = 6000;
        internal readonly List<NavMeshAgent> agents = new List<NavMeshAgent>();
        /// <summary>This frame's agents by where they stand, for steering round neighbours.</summary>
        internal readonly AgentGrid crowd = new AgentGrid();
        private readonly Queue<NavMeshAgent> requests = new Queue<NavMeshAgent>();
        internal readonly List<NavMeshObstacle> carvers = new List<NavMeshObstacle>();
        internal readonly List<NavMeshSurface> surfaces = new List<NavMeshSurface>();
        internal readonly List<NavMeshModifierVolume> volumes = new List<NavMeshModifierVolume>();

        public NavMeshWorld()
        {
            for (int i = 0; i < 32; i++) { areaNames[i] = ""; areaCost[i] = 1f; }
            areaNames[0] = "Walkable"; areaNames[1] = "Not Walkable"; areaNames[2] = "Jump"; areaNames[3] = "Road"; areaNames[4] = "Crossing";
            areaCost[2] = 2f;
            World.Current.Objects.RunningChanged += OnRunningChanged;
        }

        /// <summary>
        /// A static collider (or a drawn shape without one) that a surface reads switching on or off changes the
        /// walkable area: the next query bakes again, so a wall listed after an agent in a scene is still cut out.
        /// </summary>
        private void OnRunningChanged(Component c, bool running)
        {
            if (dirty || surfaces.Count == 0) return;
            GameObject go = c.gameObject;
            if (go == null) return;
            if (c is Collider col) { if (col.isTrigger || !col.IsSolid) return; }
            else if (c is not MeshRenderer || go.GetComponent<Collider>() != null) return;
            foreach (var s in surfaces)
                if (s.Reads(go)) { dirty = true; return; }
        }

        public NavGrid Grid { get { Rebake(); return grid; } }
        internal NavGrid CurrentGrid => grid;
        public int PendingRequests => requests.Count;

        internal Source AddSource(Source s) { sources.Add(s); dirty = true; return s; }
        internal void RemoveSource(Source s) { if (sources.Remove(s)) dirty = true; }
        internal void Clear() { sources.Clear(); dirty = true; }
        internal void MarkDirty() => dirty = true;

        private void Rebake()
        {
            if (!dirty) return;
            dirty = false;
            // surfaces gather their ground and obstacles now, so objects loaded after them are seen
            var all = new List<Source>(sources);
            foreach (var surf in surfaces) surf.Collect(all);
            foreach (var v in volumes)
                all.Add(new Source { kind = SourceKind.Modifier, center = v.transform.TransformPoint(v.center), half = Vector3.Scale(v.size, v.transform.lossyScale) * 0.5f, rotation = v.transform.rotation, area = v.area });
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var s in all)
            {
                if (s.kind != SourceKind.Walkable) continue;
                Reach(s, out float rx, out float rz);
                minX = Math.Min(minX, s.center.x - rx); maxX = Math.Max(maxX, s.center.x + rx);
                minZ = Math.Min(minZ, s.center.z - rz); maxZ = Math.Max(maxZ, s.center.z + rz);
            }
            if (minX > maxX) { grid = null; return; }
            float cs = cellSize;
            int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs)), d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
            // keep very large cities within memory by widening the cells
            while ((long)w * d > 9_000_000) { cs *= 1.5f; w = (int)MathF.Ceiling((maxX - minX) / cs); d = (int)MathF.Ceiling((maxZ - minZ) / cs); }
            var g = new NavGrid(minX, minZ, w, d, cs);
            // higher walkable ground wins where sources overlap (a sidewalk over the street-level ground);
            // ground marked not walkable is taken away whatever its height
            var ground = all.FindAll(s => s.kind == SourceKind.Walkable && s.area != NavMesh.NotWalkableArea);
            foreach (var s in System.Linq.Enumerable.OrderBy(ground, Top)) // a stable sort: equal heights keep their order
            {
                float top = Top(s);
                byte a = (byte)Math.Clamp(s.area, 0, 31);
                g.ForEachCellIn(s.center, s.half, s.rotation, 0f, i => { g.area[i] = a; g.height[i] = top; });
            }
            foreach (var s in all)
                if (s.kind == SourceKind.Walkable && s.area == NavMesh.NotWalkableArea)
                    g.ForEachCellIn(s.center, s.half, s.rotation, 0f, i => g.area[i] = NavGrid.NoArea);
            foreach (var s in all)
                if (s.kind == SourceKind.Modifier)
                {
                    byte a = (byte)Math.Clamp(s.area, 0, 31);
                    g.ForEachCellIn(s.center, s.half, s.rotation, 0f, i => { if (g.area[i] != NavGrid.NoArea) g.area[i] = a == NavMesh.NotWalkableArea ? NavGrid.NoArea : a; });
                }
            foreach (var s in all)
                if (s.kind == SourceKind.Obstacle)
                    g.ForEachCellIn(s.center, s.half, s.rotation, agentRadius, i =>
                    {
                        // an obstacle only blocks ground it stands on (not a bridge far below it)
                        if (g.area[i] != NavGrid.NoArea && s.center.y + Math.Abs(s.half.y) + 0.5f >= g.height[i] && s.center.y - Math.Abs(s.half.y) <= g.height[i] + 2f)
                            g.area[i] = NavGrid.NoArea;
                    });
            grid = g;
            foreach (var c in carvers) c.stampedCells = null;
            foreach (var c in carvers) c.Stamp(this);
            g.MarkChanged();
        }

        private static float Top(Source s) => s.center.y + (s.rotation * new Vector3(0f, s.half.y, 0f)).y;

        private static void Reach(Source s, out float rx, out float rz)
        {
            rx = 0f; rz = 0f;
            foreach (var sx in new[] { -1f, 1f }) foreach (var sy in new[] { -1f, 1f }) foreach (var sz in new[] { -1f, 1f })
            {
                var c = s.rotation * new Vector3(s.half.x * sx, s.half.y * sy, s.half.z * sz);
                rx = Math.Max(rx, Math.Abs(c.x)); rz = Math.Max(rz, Math.Abs(c.z));
            }
        }

        // ---- queries ----

        internal bool Sample(Vector3 p, float maxDistance, int mask, out NavMeshHit hit)
        {
            hit = default;
            hit.position = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
            hit.distance = float.PositiveInfinity;
            var g = Grid;
            if (g == null || !g.Sample(p, maxDistance, mask, out var q, out int cell)) return false;
            hit.position = q;
            hit.normal = Vector3.up;
            hit.distance = Vector3.Distance(p, q);
            hit.mask = 1 << g.area[cell];
            hit.hit = true;
            return true;
        }

        internal bool Raycast(Vector3 a, Vector3 b, int mask, out NavMeshHit hit)
        {
            hit = default;
            var g = Grid;
            if (g == null) { hit.position = a; hit.hit = true; return true; }
            bool clear = g.LineClear(a, b, mask, out var stop);
            hit.position = stop;
            hit.distance = Vector3.Distance(a, stop);
            hit.normal = clear ? Vector3.zero : (a - stop).normalized;
            hit.hit = !clear;
            return !clear;
        }

        /// <summary>Snap distance for path ends: how far off the walkable area a start or goal may lie.</summary>
        internal const float EndSnap = 2f;

        internal bool Compute(Vector3 from, Vector3 to, int mask, NavMeshPath path, ref int work, float goalSnap = EndSnap)
        {
            var job = Begin(from, to, mask, path, goalSnap, ref work, carriedOver: false);
            if (job == null) return path.status != NavMeshPathStatus.PathInvalid;
            job.grid.Continue(job.search, ref work, int.MaxValue);
            Finish(job, path);
            return true;
        }

        /// <summary>A path being worked out, perhaps over several frames.</summary>
        internal sealed class PathJob
        {
            public NavGrid grid;
            public NavGrid.CellSearch search;
            public Vector3 start, goal, target;
            public int mask;
            public NavMeshAgent agent;
        }

        /// <summary>
        /// Snaps both ends to the walkable area and settles the easy cases at once (an end off the area: invalid; in
        /// sight of each other: a straight path, written into <paramref name="path"/>); otherwise starts the search.
        /// </summary>
        internal PathJob BeginPath(Vector3 from, Vector3 to, int mask, NavMeshPath path, float goalSnap, ref int work) => Begin(from, to, mask, path, goalSnap, ref work);

        /// <param name="work">grows by the cells the straight-line test walks, so a crowd of easy requests is spread too</param>
        private PathJob Begin(Vector3 from, Vector3 to, int mask, NavMeshPath path, float goalSnap, ref int work, bool carriedOver = true)
        {
            path.cornerList.Clear();
            path.status = NavMeshPathStatus.PathInvalid;
            var g = Grid;
            if (g == null) return null;
            if (!g.Sample(from, EndSnap, mask, out var start, out int sc)) return null;
            if (!g.Sample(to, goalSnap, mask, out var goal, out int gc)) return null;
            work += 4 + (int)((Math.Abs(goal.x - start.x) + Math.Abs(goal.z - start.z)) / g.cellSize);
            if (sc == gc || g.LineClear(start, goal, mask, out _))
            {
                path.cornerList.Add(start);
                path.cornerList.Add(goal);
                path.status = NavMeshPathStatus.PathComplete;
                return null;
            }
            return new PathJob { grid = g, search = g.BeginSearch(sc, gc, mask, areaCost, carriedOver), start = start, goal = goal, target = to, mask = mask };
        }

        /// <summary>The corners of a finished search, pulled tight.</summary>
        private static void Finish(PathJob job, NavMeshPath path)
        {
            var g = job.grid;
            var cells = job.search.Cells;
            var end = job.search.Complete ? job.goal : g.CellCenter(cells[cells.Count - 1]);
            path.cornerList.Clear();
            path.cornerList.AddRange(cells.Count <= 1 ? new List<Vector3> { job.start, end } : g.Smooth(job.start, cells, end, job.mask));
            path.status = job.search.Complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        }

        // ---- agents ----

        internal void Request(NavMeshAgent a)
        {
            if (!requests.Contains(a)) requests.Enqueue(a);
        }

        private PathJob serving;

        /// <summary>
        /// Serves the agents' path requests in the order they came, within the frame's budget of searched cells: a long
        /// search goes on in the next frame where it stopped, so no frame pays for a crowd asking at once.
        /// </summary>
        private void ServeRequests()
        {
            int work = 0;
            while (work < pathBudgetPerFrame)
            {
                if (serving != null && !StillWanted(serving))
                {
                    // the walkable area changed under the search: the agent asks again from the back of the queue
                    var a = serving.agent;
                    serving = null;
                    if (!a.destroyed && a.isActiveAndEnabled && a.pathPending) Request(a);
                }
                if (serving == null)
                {
                    if (requests.Count == 0) return;
                    var a = requests.Dequeue();
                    if (a.destroyed || !a.isActiveAndEnabled || !a.pathPending) continue;
                    var path = new NavMeshPath();
                    var job = a.BeginPending(this, path, ref work);
                    if (job == null) { a.EndPending(path); continue; }
                    job.agent = a;
                    serving = job;
                }
                if (!serving.grid.Continue(serving.search, ref work, pathBudgetPerFrame)) return;
                // pulling the path tight walks its cells again
                work += serving.search.Cells.Count;
                var done = new NavMeshPath();
                Finish(serving, done);
                var agent = serving.agent;
                serving = null;
                agent.EndPending(done);
            }
        }

        // the agent still waits for this path: alive, asking for the same place, and the walkable area unchanged
        private bool StillWanted(PathJob job)
        {
            var a = job.agent;
            if (a.destroyed || !a.isActiveAndEnabled || !a.pathPending || !ReferenceEquals(job.grid, grid) || dirty) return false;
            return a.PendingTarget == job.target;
        }

        public void AfterUpdate()
        {
            // carving obstacles that moved re-stamp themselves
            foreach (var c in carvers) c.Refresh(this);
            ServeRequests();
            float dt = World.Current.Clock.deltaTime;
            if (dt <= 0f) return;
            var moving = agents.ToArray();
            crowd.Build(agents, a => !a.destroyed && a.isActiveAndEnabled && a.Placed, a => a.SimPosition);
            foreach (var a in moving)
                if (!a.destroyed && a.isActiveAndEnabled) a.Step(this, dt);
        }
    }
}
