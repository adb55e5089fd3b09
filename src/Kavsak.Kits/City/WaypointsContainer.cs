using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>A place along a path where a citizen may be created: the middle of a long segment of one lane.</summary>
    public struct SpawnSegment
    {
        public int side;
        /// <summary>Index of the segment's start node in lane order.</summary>
        public int node;
        /// <summary>Distance from the start node: half the segment.</summary>
        public float distance;
        public Vector3 position;
        public Quaternion rotation;
    }

    /// <summary>
    /// A citizens' path: its nodes are the transforms below it in depth-first order. Each path has two lanes
    /// (sides 0 and 1) offset from the node line by the width; which way a lane runs depends on the traffic
    /// hand and on whether the path is one-way.
    /// </summary>
    public sealed class WaypointsContainer : MonoBehaviour
    {
        /// <summary>Segments must be longer than this for a citizen to be created on them.</summary>
        public const float SpawnSegmentLength = 20f;

        public bool oneway;
        /// <summary>A one-way path with two lanes.</summary>
        public bool doubleLine;
        public float width = 2f;
        public float widthToUse = 2f;
        public List<Transform> waypoints = new List<Transform>();
        public int rightHand;
        /// <summary>The path gets no spawn points.</summary>
        public bool bloked;

        public void ResetWay() => width = Mathf.Abs(width);

        public void GetWaypoints()
        {
            waypoints.Clear();
            Collect(transform, waypoints);
            WaypointsSetAngle();
        }

        private static void Collect(Transform t, List<Transform> into)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                into.Add(c);
                Collect(c, into);
            }
        }

        public void WaypointsSetAngle()
        {
            int n = waypoints.Count;
            if (n < 2) return;
            waypoints[0].LookAt(waypoints[1].position);
            for (int i = 1; i < n - 1; i++) Face(waypoints[i], waypoints[i + 1].position - waypoints[i - 1].position);
            Face(waypoints[n - 1], waypoints[n - 1].position - waypoints[n - 2].position);
        }

        private static void Face(Transform t, Vector3 dir)
        {
            if (dir.sqrMagnitude > 1e-8f) t.rotation = Quaternion.LookRotation(dir);
        }

        public void InvertNodesDirection(int hand)
        {
            rightHand = hand;
            widthToUse = hand == 0 ? Mathf.Abs(width) : -Mathf.Abs(width);
        }

        private bool Forward(int side) => oneway ? rightHand == 0 : side == 1;

        private Vector3 P(int j) => waypoints[j].position;

        public Vector3 Node(int side, int idx)
        {
            int n = waypoints.Count;
            int j = Forward(side) ? idx : n - 1 - idx;
            var t = waypoints[j];
            if (oneway && !doubleLine) return t.position;
            var r = t.right * widthToUse;
            return side == 1 ? t.position + r : t.position - r;
        }

        public Vector3 AvanceNode(int side, int idx, float metres)
        {
            int n = waypoints.Count;
            float w = widthToUse;
            float m = side == 0 && doubleLine ? -w : w;
            if ((!oneway && side == 0) || (oneway && rightHand != 0))
            {
                var t = waypoints[n - 1 - idx];
                return t.position - t.forward * metres - t.right * m;
            }
            var s = waypoints[idx];
            return s.position + s.forward * metres + s.right * m;
        }

        public Quaternion NodeRotation(int side, int idx)
        {
            if ((!oneway && side == 1) || (oneway && rightHand == 0))
                return Quaternion.LookRotation(P(idx + 1) - P(idx));
            int s = waypoints.Count - 1 - idx;
            return Quaternion.LookRotation(P(s - 1) - P(s));
        }

        /// <summary>
        /// The spawn points of this path: the middle of every lane segment longer than 20 m, on each usable side
        /// (a one-way single-lane path uses side 1 under hand 0 and side 0 otherwise). None when blocked.
        /// </summary>
        public List<SpawnSegment> SpawnSegments()
        {
            var list = new List<SpawnSegment>();
            int n = waypoints.Count;
            if (bloked || n < 2) return list;
            for (int side = 0; side <= 1; side++)
            {
                if (oneway && !doubleLine && side != (rightHand == 0 ? 1 : 0)) continue;
                for (int idx = 1; idx < n; idx++)
                {
                    float d = Vector3.Distance(Node(side, idx - 1), Node(side, idx));
                    if (d <= SpawnSegmentLength) continue;
                    list.Add(new SpawnSegment
                    {
                        side = side, node = idx - 1, distance = d * 0.5f,
                        position = AvanceNode(side, idx - 1, d * 0.5f),
                        rotation = NodeRotation(side, idx - 1),
                    });
                }
            }
            return list;
        }
    }
}
