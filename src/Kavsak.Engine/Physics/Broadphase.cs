/*
 * Narrows collision work to likely candidates using only the bounds of each collider's shape, so
 * that shape must be current before a collider is filed or sorted. StaticGrid files colliders by
 * ground column and answers box queries, keeping part of its bookkeeping (column range, inGrid,
 * queryStamp) on the collider itself. SweepAndPrune finds overlapping pairs within its own list,
 * and its Sort must run before Pairs whenever bounds or membership have changed.
 */
using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>
    /// Static world geometry in columns over the ground plane. The city is flat and wide, so columns
    /// (x, z) are enough; a collider that spans very many columns (the ground) sits in a short list of
    /// its own that every query looks at.
    /// </summary>
    internal sealed class StaticGrid
    {
        public const float Cell = 8f;
        private const int MaxCellsPerCollider = 256;
        private readonly Dictionary<long, List<Collider>> cells = new Dictionary<long, List<Collider>>();
        public readonly List<Collider> large = new List<Collider>();
        /// <summary>
        /// Starts inverted so a query on an empty grid loops zero times. Insert widens the range,
        /// but Remove never shrinks it.
        /// </summary>
        public int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        public int Count;

        /// <summary>
        /// The uint cast stops a negative z from sign-extending over the x half: (1, -1) gives
        /// 0x00000001FFFFFFFF.
        /// </summary>
        private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
        /// <summary>
        /// Floor keeps columns even across zero: -0.5 falls in column -1, where a bare cast would
        /// give 0.
        /// </summary>
        public static int CellOf(float v) => (int)MathF.Floor(v / Cell);

        public void Insert(Collider c)
        {
            var b = c.shape.bounds;
            int x0 = CellOf(b.min.x), z0 = CellOf(b.min.z), x1 = CellOf(b.max.x), z1 = CellOf(b.max.z);
            // Remove walks this stored range, so it finds the right columns even after the shape
            // has been rebuilt elsewhere.
            c.cellMinX = x0; c.cellMinZ = z0; c.cellMaxX = x1; c.cellMaxZ = z1;
            c.inGrid = true;
            Count++;
            // 16 by 16 columns (256) are still filed one by one; 17 by 16 (272) goes to the large
            // list, leaving the occupied range untouched.
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { large.Add(c); return; }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long k = Key(x, z);
                    if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<Collider>(4);
                    list.Add(c);
                }
            if (x0 < minX) minX = x0; if (z0 < minZ) minZ = z0;
            if (x1 > maxX) maxX = x1; if (z1 > maxZ) maxZ = z1;
        }

        public void Remove(Collider c)
        {
            if (!c.inGrid) return;
            c.inGrid = false;
            Count--;
            int x0 = c.cellMinX, z0 = c.cellMinZ, x1 = c.cellMaxX, z1 = c.cellMaxZ;
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { large.Remove(c); return; }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
        }

        /// <summary>
        /// Null means the column was never filled; an emptied column returns an empty list. Large
        /// colliders are not included.
        /// </summary>
        public List<Collider> At(int x, int z) => cells.TryGetValue(Key(x, z), out var list) ? list : null;

        /// <summary>Every collider whose columns meet the box; each reported once per stamp.</summary>
        public void Query(Bounds b, int stamp, List<Collider> into)
        {
            foreach (var c in large)
                if (c.queryStamp != stamp) { c.queryStamp = stamp; into.Add(c); }
            // Clamping to the occupied range keeps a huge box from walking empty columns.
            int x0 = Math.Max(CellOf(b.min.x), minX), z0 = Math.Max(CellOf(b.min.z), minZ);
            int x1 = Math.Min(CellOf(b.max.x), maxX), z1 = Math.Min(CellOf(b.max.z), maxZ);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var list = At(x, z);
                    if (list == null) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.queryStamp == stamp) continue;
                        c.queryStamp = stamp;
                        into.Add(c);
                    }
                }
        }
    }

    /// <summary>Moving colliders sorted along x; a nearly sorted list re-sorts in about linear time.</summary>
    internal sealed class SweepAndPrune
    {
        public readonly List<Collider> items = new List<Collider>();

        public void Add(Collider c) => items.Add(c);
        public void Remove(Collider c) => items.Remove(c);

        public void Sort()
        {
            // insertion sort: frame-to-frame order barely changes
            for (int i = 1; i < items.Count; i++)
            {
                var c = items[i];
                // Sorts by the left edge, which the early exit in Pairs relies on.
                float key = c.shape.bounds.center.x - c.shape.bounds.extents.x;
                int j = i - 1;
                while (j >= 0 && items[j].shape.bounds.center.x - items[j].shape.bounds.extents.x > key)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = c;
            }
        }

        public void Pairs(List<(Collider, Collider)> into)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var a = items[i];
                var ba = a.shape.bounds;
                float maxX = ba.center.x + ba.extents.x;
                for (int j = i + 1; j < items.Count; j++)
                {
                    var b = items[j];
                    var bb = b.shape.bounds;
                    // Later items start at least as far right, so none can reach a: if a ends at 2
                    // and b starts at 3, the scan stops.
                    if (bb.center.x - bb.extents.x > maxX) break;
                    if (ba.Intersects(bb)) into.Add((a, b));
                }
            }
        }
    }
}
