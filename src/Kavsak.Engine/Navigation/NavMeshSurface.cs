using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.Navigation
{
    /// <summary>
    /// Declares a rectangle of walkable ground (its top face, centred on the object) and bakes into the world's
    /// walkable area everything standing on it: objects on the obstacle layers are cut out, objects on the
    /// road layers become road area, the tops of level colliders on the walkable layers (sidewalks, quays)
    /// become walkable ground at their height. The bake runs at the first query after any change: a static
    /// collider on one of those layers switching on or off marks the area for a new bake, whatever the order
    /// objects load in; call BuildNavMesh after moving static colliders at run time.
    /// </summary>
    public sealed class NavMeshSurface : Behaviour
    {
        public Vector3 center;
        public Vector3 size = new Vector3(50f, 0f, 50f);
        public int defaultArea = NavMesh.WalkableArea;
        public string[] obstacleLayers = { "Building" };
        public string[] roadLayers = { "Road" };
        /// <summary>Layers whose colliders are walkable ground at their top (higher ground wins where they overlap).</summary>
        public string[] walkableLayers = Array.Empty<string>();
        public int roadArea = NavMesh.RoadArea;
        /// <summary>Only look at this object's children for obstacles and roads (else the whole scene).</summary>
        public bool childrenOnly;

        internal override void EngineOnEnable() { var w = World.Current.Service<NavMeshWorld>(); w.surfaces.Add(this); w.MarkDirty(); }
        internal override void EngineOnDisable() { var w = World.Current.Service<NavMeshWorld>(); w.surfaces.Remove(this); w.MarkDirty(); }

        public void BuildNavMesh() => World.Current.Service<NavMeshWorld>().MarkDirty();

        internal void Collect(List<NavMeshWorld.Source> into)
        {
            var rot = Quaternion.Euler(0f, transform.eulerAngles.y, 0f); // ground stays level
            var half = Vector3.Scale(size, transform.lossyScale) * 0.5f;
            var c = transform.position + rot * Vector3.Scale(center, transform.lossyScale);
            into.Add(new NavMeshWorld.Source { kind = NavMeshWorld.SourceKind.Walkable, center = c, half = half, rotation = rot, area = defaultArea });
            int obstacleMask = LayerMask.GetMask(obstacleLayers ?? Array.Empty<string>());
            int roadMask = LayerMask.GetMask(roadLayers ?? Array.Empty<string>());
            int walkMask = LayerMask.GetMask(walkableLayers ?? Array.Empty<string>());
            if (obstacleMask == 0 && roadMask == 0 && walkMask == 0) return;
            var footprint = new Bounds(c, new Vector3(2f * Reach(half, rot).x, 1e6f, 2f * Reach(half, rot).z));
            IEnumerable<GameObject> candidates = childrenOnly ? Descendants(transform) : World.Current.Scenes.AllObjects();
            foreach (var go in candidates)
            {
                if (!go.activeInHierarchy || go == gameObject) continue;
                int bit = 1 << go.layer;
                bool obstacle = (obstacleMask & bit) != 0, road = (roadMask & bit) != 0, walk = (walkMask & bit) != 0;
                if (!obstacle && !road && !walk) continue;
                if (go.GetComponent<NavMeshAgent>() != null) continue;
                var body = go.GetComponentInParent<Rigidbody>();
                if (body != null && !body.isKinematic) continue; // things that move are not part of the ground
                foreach (var box in Footprints(go))
                {
                    if (!footprint.Intersects(new Bounds(box.center, Reach(box.half, box.rotation) * 2f + new Vector3(0f, 2f * box.half.y, 0f)))) continue;
                    if (walk && !obstacle && !road)
                    {
                        // only a level top is ground one can stand on everywhere; a tilted box is left to the physics
                        if (Math.Abs((box.rotation * Vector3.up).y) < 0.999f) continue;
                        box.kind = NavMeshWorld.SourceKind.Walkable;
                        box.area = defaultArea;
                        into.Add(box);
                        continue;
                    }
                    box.kind = obstacle ? NavMeshWorld.SourceKind.Obstacle : NavMeshWorld.SourceKind.Modifier;
                    box.area = roadArea;
                    into.Add(box);
                }
            }
        }

        private static IEnumerable<GameObject> Descendants(Transform t)
        {
            foreach (Transform c in t)
            {
                yield return c.gameObject;
                foreach (var d in Descendants(c)) yield return d;
            }
        }

        /// <summary>Whether an object's static colliders are read by this surface's bake (so switching them changes it).</summary>
        internal bool Reads(GameObject go)
        {
            int mask = LayerMask.GetMask(obstacleLayers ?? Array.Empty<string>()) | LayerMask.GetMask(roadLayers ?? Array.Empty<string>())
                     | LayerMask.GetMask(walkableLayers ?? Array.Empty<string>());
            if ((mask & (1 << go.layer)) == 0 || go.GetComponent<NavMeshAgent>() != null) return false;
            var body = go.GetComponentInParent<Rigidbody>();
            return body == null || body.isKinematic;
        }

        internal static Vector3 Reach(Vector3 half, Quaternion rot)
        {
            float rx = 0f, ry = 0f, rz = 0f;
            foreach (var sx in new[] { -1f, 1f }) foreach (var sy in new[] { -1f, 1f }) foreach (var sz in new[] { -1f, 1f })
            {
                var v = rot * new Vector3(half.x * sx, half.y * sy, half.z * sz);
                rx = Math.Max(rx, Math.Abs(v.x)); ry = Math.Max(ry, Math.Abs(v.y)); rz = Math.Max(rz, Math.Abs(v.z));
            }
            return new Vector3(rx, ry, rz);
        }

        /// <summary>
        /// The boxes an object occupies: its solid colliders (a box as it is turned, a sphere or capsule by its
        /// bounds); an object with no collider at all is read by its drawn mesh. Triggers and wheels stand on
        /// nothing, so an object whose only colliders are those cuts nothing out.
        /// </summary>
        internal static List<NavMeshWorld.Source> Footprints(GameObject go)
        {
            var list = new List<NavMeshWorld.Source>();
            var t = go.transform;
            bool anyCollider = false;
            foreach (var comp in go.AllComponents)
            {
                if (comp is not Collider col) continue;
                anyCollider = true;
                if (col.isTrigger || !col.enabled || !col.IsSolid) continue;
                if (col is BoxCollider box) list.Add(Box(t, box.center, box.size));
                else
                {
                    // built afresh: reading col.bounds would mark a moved static collider as synced with the physics grid
                    var b = col.BuildShape().bounds;
                    list.Add(new NavMeshWorld.Source { center = b.center, half = b.extents, rotation = Quaternion.identity });
                }
            }
            if (anyCollider) return list;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr != null && mr.enabled)
            {
                var mesh = mr.customMesh ?? Primitives.Get(mr.mesh);
                if (mesh != null && mesh.vertices.Length > 0) { var b = mesh.bounds; list.Add(Box(t, b.center, b.size)); }
            }
            return list;
        }

        private static NavMeshWorld.Source Box(Transform t, Vector3 localCenter, Vector3 localSize) => new NavMeshWorld.Source
        {
            center = t.TransformPoint(localCenter),
            half = Vector3.Scale(localSize, Abs(t.lossyScale)) * 0.5f,
            rotation = t.rotation,
        };

        private static Vector3 Abs(Vector3 v) => new Vector3(Math.Abs(v.x), Math.Abs(v.y), Math.Abs(v.z));
    }

    /// <summary>Paints an area (road, not walkable, …) on the walkable ground inside a box.</summary>
    public sealed class NavMeshModifierVolume : Behaviour
    {
        public Vector3 center;
        public Vector3 size = new Vector3(4f, 4f, 4f);
        public int area = NavMesh.RoadArea;

        internal override void EngineOnEnable() { var w = World.Current.Service<NavMeshWorld>(); w.volumes.Add(this); w.MarkDirty(); }
        internal override void EngineOnDisable() { var w = World.Current.Service<NavMeshWorld>(); w.volumes.Remove(this); w.MarkDirty(); }
    }
}
