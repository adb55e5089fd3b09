using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    public enum BlockKind { Towers, Square, Terrace, Houses, Park }

    public enum District { BigCity, SmallCity }

    /// <summary>A level rectangle of the ground, x0 ≤ x1 and z0 ≤ z1.</summary>
    public readonly struct Area
    {
        public readonly float x0, z0, x1, z1;
        public Area(float x0, float z0, float x1, float z1) { this.x0 = Math.Min(x0, x1); this.z0 = Math.Min(z0, z1); this.x1 = Math.Max(x0, x1); this.z1 = Math.Max(z0, z1); }
        public float Width => x1 - x0;
        public float Depth => z1 - z0;
        public Vector3 Center(float y = 0f) => new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f);
        public Area Inset(float d) => new Area(x0 + d, z0 + d, x1 - d, z1 - d);
        public bool Contains(float x, float z) => x >= x0 && x <= x1 && z >= z0 && z <= z1;
    }

    /// <summary>
    /// The city's layout worked out from the generator's settings before anything is built: where the road
    /// lines run and how wide they are, which streets are one-way, what each block is and where the service
    /// sites go. Road lines run both ways at the same coordinates: line i is the street along z at x = coord[i]
    /// and the street along x at z = coord[i].
    /// </summary>
    public sealed class CityPlan
    {
        public readonly int N;
        public readonly float[] coord;
        public readonly float[] width;
        public readonly bool[] avenue;
        /// <summary>One-way direction of the street along z at x = coord[i]: +1 north, −1 south, 0 two-way.</summary>
        public readonly int[] onewayAlongZ;
        /// <summary>One-way direction of the street along x at z = coord[j]: +1 east, −1 west, 0 two-way.</summary>
        public readonly int[] onewayAlongX;
        public readonly BlockKind[,] kind;
        public readonly List<(SiteKind kind, int i, int j, int side)> sites = new List<(SiteKind, int, int, int)>();
        public readonly float sidewalk;

        public CityPlan(CityGenerator g)
        {
            N = Math.Max(2, g.blocksPerSide);
            sidewalk = g.sidewalkWidth;
            float pitch = g.blockSize + g.streetWidth;
            coord = new float[N + 1];
            width = new float[N + 1];
            avenue = new bool[N + 1];
            for (int k = 0; k <= N; k++)
            {
                coord[k] = (k - N * 0.5f) * pitch;
                avenue[k] = Array.IndexOf(g.avenueLines ?? Array.Empty<int>(), k) >= 0;
                width[k] = avenue[k] ? g.avenueWidth : g.streetWidth;
            }
            var rng = new GameRandom(Mix(g.seed, 11));
            onewayAlongZ = ChooseOneWay(rng, g.onewayShare);
            onewayAlongX = ChooseOneWay(rng, g.onewayShare);
            kind = new BlockKind[N, N];
            for (int j = 0; j < N; j++)
                for (int i = 0; i < N; i++)
                    kind[i, j] = KindAt(g.districtLayout, i, j);
            ChooseSites(new GameRandom(Mix(g.seed, 23)));
        }

        /// <summary>A seed for one part of the city, so a change in one part leaves the others as they were.</summary>
        public static int Mix(int seed, int a, int b = 0, int c = 0)
        {
            unchecked
            {
                uint h = (uint)seed * 0x9E3779B1u;
                h ^= (uint)a * 0x85EBCA77u; h = (h << 13) | (h >> 19);
                h ^= (uint)b * 0xC2B2AE3Du; h = (h << 11) | (h >> 21);
                h ^= (uint)c * 0x27D4EB2Fu;
                h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
                return (int)h;
            }
        }

        private int[] ChooseOneWay(GameRandom rng, float share)
        {
            var dirs = new int[N + 1];
            var candidates = new List<int>();
            for (int k = 1; k < N; k++) if (!avenue[k]) candidates.Add(k);
            bool any = false;
            foreach (var k in candidates)
                if (rng.Value() < share) { dirs[k] = rng.Range(0, 2) == 0 ? 1 : -1; any = true; }
            if (!any && share > 0f && candidates.Count > 0) dirs[candidates[rng.Range(0, candidates.Count)]] = 1;
            return dirs;
        }

        /// <summary>The layout's rows run from north to south, each letter a block from west to east.</summary>
        private BlockKind KindAt(string[] layout, int i, int j)
        {
            int row = N - 1 - j;
            char ch = layout != null && row < layout.Length && layout[row] != null && i < layout[row].Length ? layout[row][i] : 'S';
            return ch switch
            {
                'B' => BlockKind.Towers,
                'Q' => BlockKind.Square,
                'R' => BlockKind.Terrace,
                'P' => BlockKind.Park,
                _ => BlockKind.Houses,
            };
        }

        public static bool KnownLetter(char ch) => ch == 'B' || ch == 'Q' || ch == 'R' || ch == 'P' || ch == 'S';

        public static District DistrictOf(BlockKind k) => k == BlockKind.Houses || k == BlockKind.Park ? District.SmallCity : District.BigCity;

        private void ChooseSites(GameRandom rng)
        {
            var lots = new List<(int i, int j)>();
            for (int j = 0; j < N; j++) for (int i = 0; i < N; i++) if (kind[i, j] == BlockKind.Houses) lots.Add((i, j));
            for (int k = lots.Count - 1; k > 0; k--) { int s = rng.Range(0, k + 1); (lots[k], lots[s]) = (lots[s], lots[k]); }
            var kinds = new[] { SiteKind.GasStation, SiteKind.Garage, SiteKind.PaintShop };
            for (int k = 0; k < kinds.Length && k < lots.Count; k++) sites.Add((kinds[k], lots[k].i, lots[k].j, rng.Range(0, 4)));
        }

        /// <summary>A block from kerb to kerb.</summary>
        public Area Block(int i, int j) => new Area(coord[i] + width[i] * 0.5f, coord[j] + width[j] * 0.5f, coord[i + 1] - width[i + 1] * 0.5f, coord[j + 1] - width[j + 1] * 0.5f);

        /// <summary>How far the built-up city reaches from its centre (to the outer kerb of the ring).</summary>
        public float Extent => coord[N] + width[N] * 0.5f;

        /// <summary>The junction square where lines i (along z) and j (along x) cross.</summary>
        public Area Junction(int i, int j) => new Area(coord[i] - width[i] * 0.5f, coord[j] - width[j] * 0.5f, coord[i] + width[i] * 0.5f, coord[j] + width[j] * 0.5f);

        /// <summary>Lanes each way: two on an avenue, one on a two-way street, two on a one-way street (all one way).</summary>
        public int LanesEachWay(int line, bool alongZ) => avenue[line] ? 2 : OneWay(line, alongZ) != 0 ? 2 : 1;

        public int OneWay(int line, bool alongZ) => alongZ ? onewayAlongZ[line] : onewayAlongX[line];

        public bool Lit(int i, int j) => i > 0 && j > 0 && i < N && j < N;
    }
}
