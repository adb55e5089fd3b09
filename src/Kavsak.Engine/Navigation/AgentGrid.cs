using System;
using System.Collections.Generic;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Navigation
{
    /// <summary>
    /// The agents of a frame filed by square cells of the ground, so that an agent steering round its neighbours
    /// looks at the few in the cells around it instead of the whole crowd. Filed once a frame, before the agents
    /// move: a cell is wider than any agent's reach plus a frame's walk, so the neighbours it returns hold every
    /// agent close enough to matter.
    /// </summary>
    internal sealed class AgentGrid
    {
        private int[] head = new int[64];
        private int[] next = new int[16];
        private NavMeshAgent[] items = new NavMeshAgent[16];
        private long[] keys = new long[64];
        private int count;
        private int mask = 63;
        public float cellSize = 2f;

        public void Clear()
        {
            count = 0;
            Array.Fill(head, -1);
        }

        /// <summary>Files the agents; the cell is grown to the widest reach among them.</summary>
        public void Build(List<NavMeshAgent> agents, Func<NavMeshAgent, bool> take, Func<NavMeshAgent, Vector3> at)
        {
            float widest = 0f;
            foreach (var a in agents) widest = Math.Max(widest, a.radius);
            cellSize = Math.Max(2f, 2f * widest + 0.5f);
            int size = 64;
            while (size < agents.Count * 2) size <<= 1;
            if (head.Length != size) { head = new int[size]; keys = new long[size]; }
            mask = size - 1;
            if (items.Length < agents.Count) { items = new NavMeshAgent[agents.Count]; next = new int[agents.Count]; }
            Clear();
            foreach (var a in agents)
            {
                if (!take(a)) continue;
                var p = at(a);
                long key = Key(Cell(p.x), Cell(p.z));
                int slot = Slot(key);
                items[count] = a;
                next[count] = head[slot];
                head[slot] = count;
                count++;
            }
        }

        private int Cell(float v) => (int)MathF.Floor(v / cellSize);
        private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

        // open addressing on the cell key; a slot holds the list of one cell
        private int Slot(long key)
        {
            int i = (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40) & mask;
            while (head[i] >= 0 && keys[i] != key) i = (i + 1) & mask;
            keys[i] = key;
            return i;
        }

        private int Find(long key)
        {
            int i = (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40) & mask;
            while (head[i] >= 0)
            {
                if (keys[i] == key) return head[i];
                i = (i + 1) & mask;
            }
            return -1;
        }

        /// <summary>The filed agents in the nine cells around a point, into a list (no callback allocation in the hot loop).</summary>
        public void Near(Vector3 p, List<NavMeshAgent> into)
        {
            into.Clear();
            int cx = Cell(p.x), cz = Cell(p.z);
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
                for (int k = Find(Key(cx + dx, cz + dz)); k >= 0; k = next[k]) into.Add(items[k]);
        }
    }
}
