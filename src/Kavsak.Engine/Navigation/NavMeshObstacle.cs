using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Navigation
{
    public enum NavMeshObstacleShape { Capsule, Box }

    /// <summary>
    /// Something agents keep away from. With carving it cuts its footprint out of the walkable area while
    /// enabled (paths go round it); without, agents only steer round it as they pass. Switch it off with enabled.
    /// </summary>
    public sealed class NavMeshObstacle : Behaviour
    {
        public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
        public Vector3 center;
        public Vector3 size = Vector3.one;
        [ContentProperty] public float radius { get => size.x * 0.5f; set => size = new Vector3(value * 2f, size.y, value * 2f); }
        [ContentProperty] public float height { get => size.y; set => size = new Vector3(size.x, value, size.z); }
        public bool carving;
        public float carvingMoveThreshold = 0.1f;
        public bool carveOnlyStationary = true;

        internal List<int> stampedCells;
        private Vector3 stampedAt;
        private Quaternion stampedRot;

        internal override void EngineOnEnable()
        {
            var w = World.Current.Service<NavMeshWorld>();
            if (!w.carvers.Contains(this)) w.carvers.Add(this);
            Stamp(w);
        }

        internal override void EngineOnDisable()
        {
            var w = World.Current.Service<NavMeshWorld>();
            Unstamp(w);
            w.carvers.Remove(this);
        }

        /// <summary>Footprint centre and half size on the ground, for local steering.</summary>
        internal Vector3 WorldCenter => transform.TransformPoint(center);
        internal float FlatRadius
        {
            get
            {
                var s = transform.lossyScale;
                return 0.5f * Mathf.Max(System.Math.Abs(size.x * s.x), System.Math.Abs(size.z * s.z));
            }
        }

        internal void Refresh(NavMeshWorld w)
        {
            if (!carving) { if (stampedCells != null) Unstamp(w); return; }
            if (stampedCells == null || (transform.position - stampedAt).magnitude > carvingMoveThreshold || Quaternion.Angle(transform.rotation, stampedRot) > 2f)
            {
                Unstamp(w);
                Stamp(w);
            }
        }

        internal void Stamp(NavMeshWorld w)
        {
            if (!carving || stampedCells != null || !isActiveAndEnabled) return;
            var g = w.Grid; // may bake, which stamps us through the carver list
            if (g == null || stampedCells != null) return;
            var cells = new List<int>();
            var s = transform.lossyScale;
            var half = new Vector3(System.Math.Abs(size.x * s.x), System.Math.Abs(size.y * s.y), System.Math.Abs(size.z * s.z)) * 0.5f;
            g.ForEachCellIn(WorldCenter, half, transform.rotation, w.agentRadius, i => { g.carved[i]++; cells.Add(i); });
            stampedCells = cells;
            stampedAt = transform.position;
            stampedRot = transform.rotation;
        }

        internal void Unstamp(NavMeshWorld w)
        {
            if (stampedCells == null) return;
            var g = w.CurrentGrid; // a fresh bake has no stamps to take back
            if (g != null) foreach (var i in stampedCells) if (i < g.carved.Length && g.carved[i] > 0) g.carved[i]--;
            stampedCells = null;
        }
    }
}
