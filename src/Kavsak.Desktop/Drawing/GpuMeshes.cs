using System;
using System.Collections.Generic;
using Kavsak.Engine.Rendering;
using Raylib_cs;
using Mesh = Kavsak.Engine.Rendering.Mesh;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// Engine meshes as vertex arrays on the graphics card: uploaded when first drawn and again when their version
    /// changes, let go when they have not been drawn for a while (merged city cells are made anew when a cell
    /// changes, and a scene's meshes go with the scene).
    /// </summary>
    internal sealed unsafe class GpuMeshes : IDisposable
    {
        /// <summary>Attribute slots, the ones raylib binds its own names to, so every shader here shares them.</summary>
        public const uint PositionSlot = 0, NormalSlot = 2, ColorSlot = 3;
        private const int Stride = 28; // position 3 floats, normal 3 floats, colour 4 bytes
        private const int UnusedFramesBeforeRelease = 600;

        public sealed class Entry
        {
            public uint Vao, Vbo, Ebo;
            public int IndexCount, Version, LastUsed;
            public bool Valid;
        }

        private readonly Dictionary<Mesh, Entry> entries = new Dictionary<Mesh, Entry>(ReferenceEqualityComparer.Instance as IEqualityComparer<Mesh>);
        private readonly List<Mesh> stale = new List<Mesh>();
        private int frame;

        public int Count => entries.Count;

        /// <summary>Call once a frame: counts frames and lets go of meshes long undrawn.</summary>
        public void NextFrame()
        {
            frame++;
            if (frame % 120 != 0) return;
            stale.Clear();
            foreach (var pair in entries)
                if (frame - pair.Value.LastUsed > UnusedFramesBeforeRelease) stale.Add(pair.Key);
            foreach (var m in stale) { Release(entries[m]); entries.Remove(m); }
        }

        /// <summary>The mesh's vertex array, uploading it first when needed; null when it cannot be drawn.</summary>
        public Entry Get(Mesh mesh)
        {
            if (entries.TryGetValue(mesh, out var e) && e.Version == mesh.version)
            {
                e.LastUsed = frame;
                return e.Valid ? e : null;
            }
            if (e != null) Release(e);
            e ??= new Entry();
            entries[mesh] = e;
            e.Version = mesh.version;
            e.LastUsed = frame;
            Upload(mesh, e);
            return e.Valid ? e : null;
        }

        private static void Upload(Mesh mesh, Entry e)
        {
            int n = mesh.vertices.Length;
            e.Valid = false;
            if (n == 0 || mesh.triangles.Length == 0) return;
            if (n > StaticGeometry.MaxVertices)
            {
                Kavsak.Engine.Core.Debug.LogWarning("mesh " + mesh.name + " has too many vertices to draw (" + n + ")");
                return;
            }
            if (mesh.normals == null || mesh.normals.Length != n) mesh.RecalculateNormals();
            bool colored = mesh.colors != null && mesh.colors.Length == n;
            var data = new byte[n * Stride];
            fixed (byte* p = data)
            {
                for (int i = 0; i < n; i++)
                {
                    float* f = (float*)(p + i * Stride);
                    var v = mesh.vertices[i];
                    var nn = mesh.normals[i];
                    // the engine is left-handed and the card right-handed: z flips
                    f[0] = v.x; f[1] = v.y; f[2] = -v.z;
                    f[3] = nn.x; f[4] = nn.y; f[5] = -nn.z;
                    var c = colored ? Conv.Col(mesh.colors[i]) : new Raylib_cs.Color(255, 255, 255, 255);
                    byte* cb = p + i * Stride + 24;
                    cb[0] = c.R; cb[1] = c.G; cb[2] = c.B; cb[3] = c.A;
                }
            }
            // the z flip mirrors the mesh, so each triangle's order flips too and front faces stay in front
            var tris = mesh.triangles;
            var idx = new ushort[tris.Length - tris.Length % 3];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                idx[i] = (ushort)tris[i];
                idx[i + 1] = (ushort)tris[i + 2];
                idx[i + 2] = (ushort)tris[i + 1];
            }
            e.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(e.Vao);
            fixed (byte* p = data) e.Vbo = Rlgl.LoadVertexBuffer(p, data.Length, false);
            Rlgl.SetVertexAttribute(PositionSlot, 3, Rlgl.FLOAT, false, Stride, 0);
            Rlgl.EnableVertexAttribute(PositionSlot);
            Rlgl.SetVertexAttribute(NormalSlot, 3, Rlgl.FLOAT, false, Stride, 12);
            Rlgl.EnableVertexAttribute(NormalSlot);
            Rlgl.SetVertexAttribute(ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 24);
            Rlgl.EnableVertexAttribute(ColorSlot);
            fixed (ushort* ip = idx) e.Ebo = Rlgl.LoadVertexBufferElement(ip, idx.Length * 2, false);
            Rlgl.DisableVertexArray();
            e.IndexCount = idx.Length;
            e.Valid = true;
        }

        private static void Release(Entry e)
        {
            if (!e.Valid) return;
            Rlgl.UnloadVertexArray(e.Vao);
            Rlgl.UnloadVertexBuffer(e.Vbo);
            Rlgl.UnloadVertexBuffer(e.Ebo);
            e.Valid = false;
        }

        public void Dispose()
        {
            foreach (var e in entries.Values) Release(e);
            entries.Clear();
        }
    }
}
