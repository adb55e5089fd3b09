using System;
using System.Collections.Generic;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Navigation
{
    /// <summary>
    /// The walkable area as a grid of square cells: each cell has an area (or none) and a ground height.
    /// Obstacles are cut out grown by the agents' radius, so a path through free cells keeps agents clear of walls.
    /// Paths are A* over 8 neighbours (no corner cutting) and then pulled tight with line-of-sight checks.
    /// </summary>
    public sealed class NavGrid
    {
        public const byte NoArea = 255;
        public readonly float cellSize;
        public readonly float originX, originZ;
        public readonly int width, depth;
        internal readonly byte[] area;
        internal readonly float[] height;
        internal readonly ushort[] carved;
        private int[] component;
        private bool componentsDirty = true;

        // search scratch, reused between searches (one world, one thread): the agents' searches carried over
        // frames have their own, so a query answered at once never makes one of them start over
        private Scratch sliced, immediate;
        public float HeuristicWeight = 1.5f;
        private static readonly int[] OffX = { -1, -1, -1, 0, 0, 1, 1, 1 };
        private static readonly int[] OffZ = { -1, 0, 1, -1, 1, -1, 0, 1 };

        public NavGrid(float originX, float originZ, int width, int depth, float cellSize)
        {
            if (width <= 0 || depth <= 0) throw new ArgumentException("a nav grid needs at least one cell");
            if ((long)width * depth > 16_000_000) throw new ArgumentException("nav grid of " + width + "×" + depth + " cells is too large; use bigger cells");
            this.originX = originX; this.originZ = originZ; this.width = width; this.depth = depth; this.cellSize = cellSize;
            area = new byte[width * depth];
            height = new float[width * depth];
            carved = new ushort[width * depth];
            Array.Fill(area, NoArea);
        }

        public int CellCount => width * depth;
        public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth;
        public int CellX(float wx) => (int)MathF.Floor((wx - originX) / cellSize);
        public int CellZ(float wz) => (int)MathF.Floor((wz - originZ) / cellSize);
        public Vector3 CellCenter(int i) => new Vector3(originX + (i % width + 0.5f) * cellSize, height[i], originZ + (i / width + 0.5f) * cellSize);

        public bool Walkable(int i, int mask) => area[i] != NoArea && carved[i] == 0 && (mask & (1 << area[i])) != 0;
        public bool Walkable(int x, int z, int mask) => InGrid(x, z) && Walkable(z * width + x, mask);

        internal void MarkChanged() => componentsDirty = true;

        // ---- baking helpers ----

        /// <summary>Calls back every cell whose centre lies inside an oriented box footprint grown by <paramref name="grow"/>.</summary>
        public void ForEachCellIn(Vector3 center, Vector3 halfExtents, Quaternion rotation, float grow, Action<int> each)
        {
            var inv = Quaternion.Inverse(rotation);
            // the box's reach on the ground, to bound the scan
            float rx = 0f, rz = 0f;
            foreach (var sx in new[] { -1f, 1f }) foreach (var sy in new[] { -1f, 1f }) foreach (var sz in new[] { -1f, 1f })
            {
                var c = rotation * new Vector3(halfExtents.x * sx, halfExtents.y * sy, halfExtents.z * sz);
                rx = Math.Max(rx, Math.Abs(c.x)); rz = Math.Max(rz, Math.Abs(c.z));
            }
            rx += grow; rz += grow;
            int x0 = Math.Max(0, CellX(center.x - rx)), x1 = Math.Min(width - 1, CellX(center.x + rx));
            int z0 = Math.Max(0, CellZ(center.z - rz)), z1 = Math.Min(depth - 1, CellZ(center.z + rz));
            bool upright = Math.Abs((rotation * Vector3.up).y) > 0.999f;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * width + x;
                var p = new Vector3(originX + (x + 0.5f) * cellSize, center.y, originZ + (z + 0.5f) * cellSize);
                if (upright)
                {
                    var l = inv * (p - center);
                    if (Math.Abs(l.x) > halfExtents.x + grow || Math.Abs(l.z) > halfExtents.z + grow) continue;
                }
                each(i);
            }
        }

        // ---- queries ----

        /// <summary>Nearest walkable point within maxDistance (3D), searching outward ring by ring.</summary>
        public bool Sample(Vector3 p, float maxDistance, int mask, out Vector3 point, out int cell)
        {
            point = p; cell = -1;
            if (maxDistance < 0f || float.IsNaN(p.x) || float.IsNaN(p.z)) return false;
            int cx = CellX(p.x), cz = CellZ(p.z);
            float best = maxDistance * maxDistance;
            int maxRing = (int)MathF.Ceiling(maxDistance / cellSize) + 1;
            // start from the nearest cell of the grid when the point lies outside it
            int sx = Math.Clamp(cx, 0, width - 1), sz = Math.Clamp(cz, 0, depth - 1);
            int offset = Math.Max(Math.Abs(sx - cx), Math.Abs(sz - cz));
            maxRing = Math.Min(maxRing, Math.Max(width, depth) + offset);
            for (int r = 0; r <= maxRing; r++)
            {
                float ringMin = Math.Max(0f, (r - 1) * cellSize);
                if (ringMin * ringMin > best) break;
                for (int dz = -r; dz <= r; dz++)
                {
                    int z = cz + dz;
                    if (z < 0 || z >= depth) continue;
                    bool edgeRow = dz == -r || dz == r;
                    for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                    {
                        int x = cx + dx;
                        if (x >= 0 && x < width)
                        {
                            int i = z * width + x;
                            if (Walkable(i, mask))
                            {
                                float minX = originX + x * cellSize, minZ = originZ + z * cellSize;
                                var q = new Vector3(Math.Clamp(p.x, minX, minX + cellSize), height[i], Math.Clamp(p.z, minZ, minZ + cellSize));
                                float d = (q - p).sqrMagnitude;
                                if (d <= best) { best = d; point = q; cell = i; }
                            }
                        }
                        if (r == 0) break;
                    }
                }
            }
            return cell >= 0;
        }

        /// <summary>True when the straight line from a to b crosses only walkable cells; hit is the last free point.</summary>
        public bool LineClear(Vector3 a, Vector3 b, int mask, out Vector3 hit)
        {
            hit = a;
            float ax = (a.x - originX) / cellSize, az = (a.z - originZ) / cellSize;
            float bx = (b.x - originX) / cellSize, bz = (b.z - originZ) / cellSize;
            int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
            int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
            float dx = bx - ax, dz = bz - az;
            int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
            float tdx = stepX != 0 ? Math.Abs(1f / dx) : float.PositiveInfinity;
            float tdz = stepZ != 0 ? Math.Abs(1f / dz) : float.PositiveInfinity;
            float tmx = stepX > 0 ? (x + 1 - ax) * tdx : stepX < 0 ? (ax - x) * tdx : float.PositiveInfinity;
            float tmz = stepZ > 0 ? (z + 1 - az) * tdz : stepZ < 0 ? (az - z) * tdz : float.PositiveInfinity;
            int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
            float t = 0f;
            while (true)
            {
                if (!Walkable(x, z, mask)) { hit = Vector3.Lerp(a, b, Math.Max(0f, t - 1e-3f)); return false; }
                if (x == ex && z == ez || guard-- <= 0) break;
                // a line through a corner touches both side cells: check both so paths never squeeze between diagonal walls
                if (Math.Abs(tmx - tmz) < 1e-6f)
                {
                    if (!Walkable(x + stepX, z, mask) || !Walkable(x, z + stepZ, mask)) { hit = Vector3.Lerp(a, b, tmx); return false; }
                    t = tmx; x += stepX; z += stepZ; tmx += tdx; tmz += tdz; guard--;
                }
                else if (tmx < tmz) { t = tmx; x += stepX; tmx += tdx; }
                else { t = tmz; z += stepZ; tmz += tdz; }
            }
            hit = b;
            return true;
        }

        private Scratch ScratchFor(bool carriedOver)
        {
            ref var sc = ref carriedOver ? ref sliced : ref immediate;
            if (sc == null || sc.g.Length != CellCount) sc = new Scratch(CellCount);
            return sc;
        }

        /// <summary>What one search keeps per cell and its open list.</summary>
        internal sealed class Scratch
        {
            public readonly float[] g;
            public readonly int[] parent, stamp;
            public readonly bool[] closed;
            public int generation;
            public float[] heapF = new float[1024];
            public int[] heapI = new int[1024];
            public int heapCount;
            public CellSearch owner;

            public Scratch(int n) { g = new float[n]; parent = new int[n]; stamp = new int[n]; closed = new bool[n]; }

            public void Touch(int i)
            {
                if (stamp[i] == generation) return;
                stamp[i] = generation; g[i] = float.PositiveInfinity; closed[i] = false; parent[i] = -1;
            }

            public void Push(float f, int i)
            {
                if (heapCount == heapF.Length) { Array.Resize(ref heapF, heapCount * 2); Array.Resize(ref heapI, heapCount * 2); }
                int c = heapCount++;
                while (c > 0)
                {
                    int p = (c - 1) >> 1;
                    if (heapF[p] <= f) break;
                    heapF[c] = heapF[p]; heapI[c] = heapI[p];
                    c = p;
                }
                heapF[c] = f; heapI[c] = i;
            }

            public int Pop()
            {
                int top = heapI[0];
                int n = --heapCount;
                if (n > 0)
                {
                    float f = heapF[n]; int item = heapI[n];
                    int c = 0;
                    while (true)
                    {
                        int l = 2 * c + 1;
                        if (l >= n) break;
                        int m = l + 1 < n && heapF[l + 1] < heapF[l] ? l + 1 : l;
                        if (heapF[m] >= f) break;
                        heapF[c] = heapF[m]; heapI[c] = heapI[m];
                        c = m;
                    }
                    heapF[c] = f; heapI[c] = item;
                }
                return top;
            }
        }

        private void EnsureComponents()
        {
            if (!componentsDirty && component != null) return;
            componentsDirty = false;
            component ??= new int[CellCount];
            Array.Fill(component, -1);
            var stack = new Stack<int>();
            int label = 0;
            for (int s = 0; s < component.Length; s++)
            {
                if (component[s] >= 0 || area[s] == NoArea) continue; // islands of the baked ground; carving can only split them further
                component[s] = label;
                stack.Push(s);
                while (stack.Count > 0)
                {
                    int i = stack.Pop();
                    int x = i % width, z = i / width;
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if (!InGrid(nx, nz)) continue;
                        int j = nz * width + nx;
                        if (component[j] >= 0 || area[j] == NoArea) continue;
                        component[j] = label;
                        stack.Push(j);
                    }
                }
                label++;
            }
        }

        /// <summary>
        /// A* from cell to cell, carried on over as many calls as it takes: each call expands cells until the work
        /// it is given is spent, so a long search costs no single frame more than its share. One search carried over
        /// at a time holds the grid's scratch for those (another, answered at once, has its own); a search that finds
        /// another has used its scratch since starts again.
        /// </summary>
        public sealed class CellSearch
        {
            internal int start, goal, mask, best;
            internal float bestH, minCost, goalX, goalZ;
            internal float[] areaCost;
            internal bool done, complete, redirected;
            internal List<int> cells;
            internal Scratch scratch;
            /// <summary>The search has ended; <see cref="Cells"/> holds the chain from the start.</summary>
            public bool Done => done;
            /// <summary>The chain reaches the goal (else it ends at the reached cell nearest to it).</summary>
            public bool Complete => complete;
            public List<int> Cells => cells;
        }

        /// <summary>
        /// A search from one cell to another. When the goal lies on another island of the walkable area (for a search
        /// over every area), it heads for the part of the start's island nearest the goal instead of flooding it all.
        /// </summary>
        public CellSearch BeginSearch(int start, int goal, int mask, float[] areaCost, bool carriedOver = true)
        {
            var s = new CellSearch { start = start, goal = goal, mask = mask, areaCost = areaCost, scratch = ScratchFor(carriedOver) };
            if (mask == -1)
            {
                EnsureComponents();
                if (component[start] != component[goal] && component[start] >= 0)
                {
                    int near = NearestInComponent(goal, component[start]);
                    if (near < 0) { s.done = true; s.cells = new List<int> { start }; return s; }
                    s.goal = near;
                    s.redirected = true;
                }
            }
            float minCost = float.MaxValue;
            for (int a = 0; a < 32; a++) if ((mask & (1 << a)) != 0 && areaCost[a] < minCost) minCost = areaCost[a];
            s.minCost = Math.Max(minCost, 0.01f);
            s.goalX = s.goal % width; s.goalZ = s.goal / width;
            Restart(s);
            return s;
        }

        private void Restart(CellSearch s)
        {
            var sc = s.scratch;
            sc.owner = s;
            sc.generation++;
            if (sc.generation == int.MaxValue) { Array.Clear(sc.stamp, 0, sc.stamp.Length); sc.generation = 1; }
            sc.heapCount = 0;
            sc.Touch(s.start); sc.g[s.start] = 0f; sc.parent[s.start] = -1;
            float h = H(s, s.start);
            sc.Push(h, s.start);
            s.best = s.start; s.bestH = h;
        }

        // over-estimated on purpose: street grids have huge plateaus of equal cost that plain A* floods;
        // the smoothing afterwards straightens what this costs in length
        private float H(CellSearch s, int i)
        {
            float ddx = Math.Abs(i % width - s.goalX), ddz = Math.Abs(i / width - s.goalZ);
            return (Math.Max(ddx, ddz) + 0.41421356f * Math.Min(ddx, ddz)) * s.minCost * HeuristicWeight;
        }

        /// <summary>Expands cells until the search ends or <paramref name="work"/> reaches <paramref name="budget"/>; true when it has ended.</summary>
        public bool Continue(CellSearch s, ref int work, int budget)
        {
            if (s.done) return true;
            var sc = s.scratch;
            if (!ReferenceEquals(sc.owner, s)) Restart(s);
            var areaCost = s.areaCost;
            int mask = s.mask, goal = s.goal;
            var g = sc.g; var closed = sc.closed; var parent = sc.parent;
            while (sc.heapCount > 0)
            {
                if (work >= budget) return false;
                int i = sc.Pop();
                if (closed[i]) continue;
                closed[i] = true;
                work++;
                if (i == goal) { s.complete = !s.redirected; s.best = i; break; }
                float hi = H(s, i);
                if (hi < s.bestH) { s.bestH = hi; s.best = i; }
                int x = i % width, z = i / width;
                for (int k = 0; k < 8; k++)
                {
                    int ox = OffX[k], oz = OffZ[k];
                    int nx = x + ox, nz = z + oz;
                    if (!Walkable(nx, nz, mask)) continue;
                    bool diagonal = ox != 0 && oz != 0;
                    if (diagonal && (!Walkable(x + ox, z, mask) || !Walkable(x, z + oz, mask))) continue;
                    int j = nz * width + nx;
                    sc.Touch(j);
                    if (closed[j]) continue;
                    float step = (diagonal ? 1.41421356f : 1f) * areaCost[area[j]];
                    float ng = g[i] + step;
                    if (ng < g[j])
                    {
                        g[j] = ng; parent[j] = i;
                        sc.Push(ng + H(s, j), j);
                    }
                }
            }
            var cells = new List<int>();
            for (int c = s.best; c >= 0; c = parent[c]) cells.Add(c);
            cells.Reverse();
            s.cells = cells;
            s.done = true;
            sc.owner = null;
            return true;
        }

        /// <summary>
        /// A* from cell to cell at once. Returns the cell chain; when the goal cannot be reached the chain ends at the
        /// reached cell nearest to it and <paramref name="complete"/> is false. Counts expanded cells in <paramref name="work"/>.
        /// </summary>
        public List<int> FindCells(int start, int goal, int mask, float[] areaCost, out bool complete, ref int work)
        {
            var s = BeginSearch(start, goal, mask, areaCost, carriedOver: false);
            Continue(s, ref work, int.MaxValue);
            complete = s.complete;
            return s.cells;
        }

        private int NearestInComponent(int goal, int label)
        {
            int gx = goal % width, gz = goal / width;
            int maxR = Math.Max(width, depth);
            int found = -1; float bestD = float.MaxValue;
            for (int r = 1; r <= maxR; r++)
            {
                if (found >= 0 && r - 1 > MathF.Sqrt(bestD)) break;
                for (int dz = -r; dz <= r; dz++)
                {
                    bool edge = dz == -r || dz == r;
                    for (int dx = -r; dx <= r; dx += edge ? 1 : 2 * r)
                    {
                        int x = gx + dx, z = gz + dz;
                        if (!InGrid(x, z)) continue;
                        int j = z * width + x;
                        if (component[j] != label || !Walkable(j, -1)) continue;
                        float d = dx * dx + dz * dz;
                        if (d < bestD) { bestD = d; found = j; }
                    }
                }
            }
            return found;
        }

        /// <summary>Pulls a cell chain tight: keeps only the corners where the straight line would leave the free cells.</summary>
        public List<Vector3> Smooth(Vector3 start, List<int> cells, Vector3 end, int mask)
        {
            var pts = new List<Vector3>(cells.Count + 2) { start };
            for (int k = 1; k < cells.Count - 1; k++) pts.Add(CellCenter(cells[k]));
            pts.Add(end);
            var corners = new List<Vector3> { start };
            int anchor = 0;
            while (anchor < pts.Count - 1)
            {
                int last = pts.Count - 1;
                int next;
                if (LineClear(pts[anchor], pts[last], mask, out _)) next = last;
                else
                {
                    // gallop out while the points stay in sight, then narrow down between the last seen and the first hidden
                    int seen = anchor + 1, hidden = -1;
                    for (int stride = 2; ; stride *= 2)
                    {
                        int j = Math.Min(last, anchor + stride);
                        if (LineClear(pts[anchor], pts[j], mask, out _)) { seen = j; if (j == last) break; }
                        else { hidden = j; break; }
                    }
                    if (hidden > 0)
                    {
                        while (hidden - seen > 1)
                        {
                            int mid = (seen + hidden) / 2;
                            if (LineClear(pts[anchor], pts[mid], mask, out _)) seen = mid; else hidden = mid;
                        }
                    }
                    next = seen;
                }
                corners.Add(pts[next]);
                anchor = next;
            }
            return corners;
        }
    }
}
