using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    /// <summary>One mesh to draw once: where, in what colour.</summary>
    public struct MeshDraw
    {
        public Mesh mesh;
        /// <summary>Object to world.</summary>
        public Matrix4x4 matrix;
        public Color color;
        public Color emission;
        public bool unlit;
        /// <summary>The matrix mirrors, so front faces wind the other way.</summary>
        public bool mirrored;
        public float sqrDistance;
    }

    /// <summary>
    /// What one camera will draw this frame: merged static cells and moving renderers that are on screen, within
    /// the draw distance and big enough to see, the few-faced form of round parts drawn small, and what casts a
    /// shadow into the view. The drawing side only submits it.
    /// </summary>
    public sealed class RenderView
    {
        /// <summary>Within reach of the fog's far end: beyond this moving things are not drawn (the fog has all but hidden them).</summary>
        public const float FogHides = 0.9f;
        /// <summary>Round parts up to this many times the coarse size on screen take the medium shape.</summary>
        public const float MediumTimesCoarse = 4f;

        public readonly List<StaticBatch> batches = new List<StaticBatch>();
        /// <summary>Which mesh of each of <see cref="batches"/> to draw: its far one when the cell is far.</summary>
        public readonly List<Mesh> batchMeshes = new List<Mesh>();
        /// <summary>For each of <see cref="batches"/>, the runs of indices to draw, or null for all of them (the camera shows every layer in it).</summary>
        public readonly List<List<(int first, int count)>> batchRuns = new List<List<(int, int)>>();
        private readonly List<List<(int, int)>> spareRuns = new List<List<(int, int)>>();
        public readonly List<MeshDraw> opaque = new List<MeshDraw>();
        public readonly List<MeshDraw> transparent = new List<MeshDraw>();
        public readonly List<MeshDraw> casters = new List<MeshDraw>();
        public QualityProfile quality;
        public float farDistance, fogStart, fogEnd, drawDistance;
        /// <summary>The region whose ground receives shadows from <see cref="casters"/>.</summary>
        public Vector3 shadowCentre;
        public float shadowRadius;
        /// <summary>The box round every caster: the sun's view need cover no more (a lone figure gets sharp shadows).</summary>
        public Bounds casterBounds;
        /// <summary>Moving renderers looked at, and how many of them were left out.</summary>
        public int considered, skipped;

        private readonly List<float> batchDistances = new List<float>();

        /// <param name="aspect">Width over height of the camera's part of the screen.</param>
        /// <param name="pixelHeight">Its height in pixels, for judging how big a part is drawn.</param>
        public void Build(World world, Camera camera, float aspect, float pixelHeight)
        {
            batches.Clear(); batchMeshes.Clear(); opaque.Clear(); transparent.Clear(); casters.Clear();
            foreach (var runs in batchRuns) if (runs != null) { runs.Clear(); spareRuns.Add(runs); }
            batchRuns.Clear();
            considered = skipped = 0;
            var rs = world.Render;
            quality = QualityProfile.For(rs.qualityLevel);
            var t = camera.transform;
            var eye = t.position;
            farDistance = Mathf.Max(camera.nearClipPlane + 1f, camera.farClipPlane * quality.viewDistanceScale);
            fogStart = rs.fog ? rs.fogStart * quality.viewDistanceScale : 1e6f;
            fogEnd = rs.fog ? rs.fogEnd * quality.viewDistanceScale : 1e7f;
            drawDistance = Mathf.Min(farDistance, fogStart + FogHides * (fogEnd - fogStart));
            var frustum = Frustum.Of(camera, aspect, farDistance);
            int mask = camera.cullingMask;

            var statics = world.Service<StaticGeometry>();
            foreach (var b in statics.Batches)
            {
                if ((mask & b.layerMask) == 0 || !frustum.Intersects(b.bounds)) continue;
                batches.Add(b);
            }
            // nearest first, so the depth test turns away most of what is behind; the ground and long roads,
            // under everything, last
            batchDistances.Clear();
            foreach (var b in batches) batchDistances.Add(b.bounds.SqrDistance(eye) + (b.wide ? 1e12f : 0f));
            SortByKey(batches, batchDistances);
            float pixelsPerMetre = pixelHeight / (2f * Mathf.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad));
            // a cell is far when four metres there (a tree's crown) are drawn smaller than a round part needs all its faces
            float farFrom = pixelsPerMetre * 4f / (quality.coarsePixels * MediumTimesCoarse);
            foreach (var b in batches)
            {
                bool far = b.farMesh != null && b.bounds.SqrDistance(eye) > farFrom * farFrom;
                batchMeshes.Add(far ? b.farMesh : b.mesh);
                if ((mask & b.layerMask) == b.layerMask) { batchRuns.Add(null); continue; }
                // the camera hides some of the cell's layers: only the others' triangles
                var runs = spareRuns.Count > 0 ? spareRuns[^1] : new List<(int, int)>();
                if (spareRuns.Count > 0) spareRuns.RemoveAt(spareRuns.Count - 1);
                foreach (var (layer, first, count) in far ? b.farLayerRuns : b.layerRuns)
                    if ((mask & (1 << layer)) != 0) runs.Add((first, count));
                batchRuns.Add(runs);
            }

            bool shadows = quality.shadowMapSize > 0 && quality.shadowDistance > 0f;
            shadowRadius = quality.shadowDistance * 0.65f;
            shadowCentre = eye + t.forward * (quality.shadowDistance * 0.4f);
            float draw2 = drawDistance * drawDistance, shadow2 = shadowRadius * shadowRadius;
            foreach (var r in world.Objects.Enabled<MeshRenderer>())
            {
                if (statics.IsMerged(r) || !r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0) continue;
                var mesh = r.drawnMesh;
                if (mesh == null || mesh.vertices.Length == 0) continue;
                considered++;
                var m = r.transform.localToWorldMatrix;
                var box = mesh.bounds.Transformed(m);
                var mat = r.material;
                var color = mat != null ? mat.color : Color.white;
                bool opaquePart = color.a >= 0.99f;
                var draw = new MeshDraw
                {
                    mesh = mesh,
                    matrix = m,
                    color = color,
                    emission = mat != null ? mat.emission : Color.black,
                    unlit = mat != null && mat.unlit,
                    mirrored = m.Determinant3x3() < 0f,
                };
                if (shadows && opaquePart && r.castShadows && box.SqrDistance(shadowCentre) <= shadow2)
                {
                    var caster = draw;
                    caster.mesh = r.coarseMesh;
                    if (casters.Count == 0) casterBounds = box; else casterBounds.Encapsulate(box);
                    casters.Add(caster);
                }
                float d2 = box.SqrDistance(eye);
                if (d2 > draw2 || !frustum.Intersects(box)) { skipped++; continue; }
                float size = 2f * box.extents.magnitude * pixelsPerMetre / Mathf.Max(camera.nearClipPlane, Mathf.Sqrt(d2));
                if (size < quality.detailPixels) { skipped++; continue; }
                if (size < quality.coarsePixels) draw.mesh = r.coarseMesh;
                else if (size < quality.coarsePixels * MediumTimesCoarse) draw.mesh = r.mediumMesh;
                draw.sqrDistance = (box.center - eye).sqrMagnitude;
                if (opaquePart) opaque.Add(draw);
                else transparent.Add(draw);
            }
            transparent.Sort((a, b) => b.sqrDistance.CompareTo(a.sqrDistance));
        }

        private static void SortByKey(List<StaticBatch> items, List<float> keys)
        {
            // insertion sort without allocating: a few dozen cells
            for (int i = 1; i < items.Count; i++)
            {
                var item = items[i];
                float k = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k) { items[j + 1] = items[j]; keys[j + 1] = keys[j]; j--; }
                items[j + 1] = item;
                keys[j + 1] = k;
            }
        }
    }
}
