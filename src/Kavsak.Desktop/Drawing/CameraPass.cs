using System;
using System.Collections.Generic;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Raylib_cs;
using Mesh = Kavsak.Engine.Rendering.Mesh;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// One camera's frame on its way to the card: its <see cref="RenderView"/>, the moving parts grouped by shape
    /// (one instanced call per shape), and every instance of the frame in one buffer, filled before the first draw
    /// (refilling a buffer the card is still reading from would make it wait).
    /// </summary>
    internal sealed unsafe class CameraPass : IDisposable
    {
        public sealed class Group
        {
            public Mesh mesh;
            public bool mirrored;
            public readonly List<int> items = new List<int>();
            public int first;
        }

        public readonly RenderView view = new RenderView();
        public Camera camera;
        /// <summary>The camera's part of the target, in pixels from the bottom left.</summary>
        public int x, y, width, height;
        public bool shadows;
        public readonly Dictionary<(Mesh, bool), Group> opaque = new Dictionary<(Mesh, bool), Group>();
        public readonly Dictionary<(Mesh, bool), Group> casters = new Dictionary<(Mesh, bool), Group>();
        public int batchFirst, transparentFirst;
        public uint buffer;

        private float[] instances = new float[WorldShaders.InstanceFloats * 1024];
        private int count, bufferBytes;

        public void Aim(Camera cam, int targetWidth, int targetHeight)
        {
            camera = cam;
            var r = cam.rect;
            x = (int)(Mathf.Clamp01(r.x) * targetWidth);
            y = (int)(Mathf.Clamp01(r.y) * targetHeight);
            width = Math.Max(1, (int)(Mathf.Clamp01(r.width) * targetWidth));
            height = Math.Max(1, (int)(Mathf.Clamp01(r.height) * targetHeight));
        }

        /// <summary>Lays out this frame's instances (shadow casters only when asked) and sends them to the card.</summary>
        public void Fill(bool withShadows)
        {
            count = 0;
            shadows = withShadows;
            if (shadows) GroupByShape(casters, view.casters);
            GroupByShape(opaque, view.opaque);
            batchFirst = count;
            foreach (var b in view.batches) Add(Kavsak.Engine.Maths.Matrix4x4.identity, Kavsak.Engine.Maths.Color.white, b.material.emission, b.material.unlit);
            transparentFirst = count;
            foreach (var d in view.transparent) Add(d.matrix, d.color, d.emission, d.unlit);
            Upload();
        }


        private void GroupByShape(Dictionary<(Mesh, bool), Group> groups, List<MeshDraw> draws)
        {
            if (groups.Count > 512) groups.Clear(); // shapes of scenes gone
            foreach (var g in groups.Values) g.items.Clear();
            for (int i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                var key = (d.mesh, d.mirrored);
                if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Group { mesh = d.mesh, mirrored = d.mirrored };
                g.items.Add(i);
            }
            foreach (var g in groups.Values)
            {
                g.first = count;
                foreach (int i in g.items)
                {
                    var d = draws[i];
                    Add(d.matrix, d.color, d.emission, d.unlit);
                }
            }
        }

        /// <summary>The engine's matrix seen in the card's right-handed frame (z flipped on both sides), column by column.</summary>
        private void Add(Kavsak.Engine.Maths.Matrix4x4 m, Kavsak.Engine.Maths.Color color, Kavsak.Engine.Maths.Color emission, bool unlit)
        {
            int need = (count + 1) * WorldShaders.InstanceFloats;
            if (need > instances.Length) Array.Resize(ref instances, Math.Max(need, instances.Length * 2));
            int o = count * WorldShaders.InstanceFloats;
            var f = instances;
            f[o + 0] = m.m00; f[o + 1] = m.m10; f[o + 2] = -m.m20; f[o + 3] = m.m30;
            f[o + 4] = m.m01; f[o + 5] = m.m11; f[o + 6] = -m.m21; f[o + 7] = m.m31;
            f[o + 8] = -m.m02; f[o + 9] = -m.m12; f[o + 10] = m.m22; f[o + 11] = -m.m32;
            f[o + 12] = m.m03; f[o + 13] = m.m13; f[o + 14] = -m.m23; f[o + 15] = m.m33;
            f[o + 16] = color.r; f[o + 17] = color.g; f[o + 18] = color.b; f[o + 19] = color.a;
            f[o + 20] = emission.r; f[o + 21] = emission.g; f[o + 22] = emission.b; f[o + 23] = unlit ? 1f : 0f;
            count++;
        }

        private void Upload()
        {
            int size = Math.Max(1, count) * WorldShaders.InstanceFloats * 4;
            fixed (float* p = instances)
            {
                if (buffer == 0 || bufferBytes < size)
                {
                    if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                    bufferBytes = Math.Max(size, bufferBytes * 2);
                    buffer = Rlgl.LoadVertexBuffer(null, bufferBytes, true);
                }
                if (count > 0) Rlgl.UpdateVertexBuffer(buffer, p, count * WorldShaders.InstanceFloats * 4, 0);
            }
        }

        public void Dispose()
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            buffer = 0;
        }
    }
}
