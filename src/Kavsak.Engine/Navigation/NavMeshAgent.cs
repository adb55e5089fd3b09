using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Navigation
{
    public enum ObstacleAvoidanceType { NoObstacleAvoidance, LowQualityObstacleAvoidance, MedQualityObstacleAvoidance, GoodQualityObstacleAvoidance, HighQualityObstacleAvoidance }

    /// <summary>
    /// Walks its object over the walkable area. SetDestination queues a path (pathPending until the path
    /// service has run, at most a frame or a few when many ask at once); the agent then follows the corners
    /// at its speed, turns towards its heading, brakes to stop within stoppingDistance (its velocity then
    /// is exactly zero) and steers round other agents and obstacles. On an object with a non-kinematic
    /// Rigidbody the agent steers the body instead of placing it: it gives the body the velocity of its walk
    /// and starts each step from where the body is, so what the body meets (a car, a shove) moves the walker
    /// and its contacts carry the walking speed.
    /// </summary>
    [MovesTransform]
    public sealed class NavMeshAgent : Behaviour
    {
        public float speed = 3.5f;
        public float angularSpeed = 120f;
        public float acceleration = 8f;
        public float stoppingDistance;
        public bool autoBraking = true;
        public bool autoRepath = true;
        public float radius = 0.5f;
        public float height = 2f;
        public float baseOffset;
        public int areaMask = NavMesh.AllAreas;
        public int avoidancePriority = 50;
        public ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.MedQualityObstacleAvoidance;
        public bool updatePosition = true;
        public bool updateRotation = true;
        public bool updateUpAxis = true;
        public int agentTypeID;

        private bool stopped;
        private bool placed;
        private Vector3 simPos;          // where the agent is on the walkable area
        private Vector3 lastWritten;      // what we last put into the transform, to notice outside moves
        private Vector3 vel;
        private Vector3 target;
        private bool hasTarget;
        private bool pending;
        private readonly NavMeshPath current = new NavMeshPath();
        private int corner;               // index of the corner being walked to
        private float remaining;
        private Rigidbody body;           // the body it steers, when there is a moving one
        [ThreadStatic] private static List<NavMeshAgent> neighbours;

        [DumpRead] public bool isStopped { get => stopped; set { stopped = value; if (value) vel = Vector3.zero; } }
        [DumpRead] public bool pathPending => pending;
        [DumpRead] public bool hasPath => current.status != NavMeshPathStatus.PathInvalid && current.cornerList.Count > 0;
        [DumpRead] public bool isOnNavMesh { get { EnsurePlaced(); return placed && isActiveAndEnabled; } }
        /// <summary>Distance along the path still to go; infinite while the first path is being computed, 0 with no path.</summary>
        [DumpRead] public float remainingDistance => pending && !hasPath ? float.PositiveInfinity : hasPath ? remaining : 0f;
        [DumpRead] public Vector3 velocity { get => vel; set => vel = value; }
        public Vector3 desiredVelocity { get; private set; }
        public NavMeshPathStatus pathStatus => current.status;
        public Vector3 steeringTarget => hasPath && corner < current.cornerList.Count ? current.cornerList[corner] : simPos;
        public bool isPathStale => false;
        public bool isOnOffMeshLink => false;

        /// <summary>The destination asked for (snapped to the walkable area), or the agent's own position.</summary>
        public Vector3 destination
        {
            get => hasTarget ? target : (placed ? simPos : transform.position);
            set => SetDestination(value);
        }

        /// <summary>The agent's simulated position; with updatePosition off the transform does not follow it.</summary>
        public Vector3 nextPosition
        {
            get => placed ? simPos : transform.position;
            set { if (Place(value, 1f)) { if (updatePosition) Write(); } }
        }

        public NavMeshPath path
        {
            get
            {
                var copy = new NavMeshPath { status = current.status };
                copy.cornerList.AddRange(current.cornerList);
                return copy;
            }
            set => SetPath(value);
        }

        private NavMeshWorld W => World.Current.Service<NavMeshWorld>();
        internal bool Placed => placed;
        internal Vector3 SimPosition => simPos;

        internal override void EngineOnEnable()
        {
            var w = W;
            if (!w.agents.Contains(this)) w.agents.Add(this);
            placed = false;
            EnsurePlaced();
        }

        internal override void EngineOnDisable()
        {
            W.agents.Remove(this);
            placed = false;
            pending = false;
            current.ClearCorners();
            hasTarget = false;
            vel = Vector3.zero;
            if (SteeredBody() is Rigidbody b) b.velocity = Vector3.zero;
        }

        /// <summary>The non-kinematic body on the agent's object that it steers, or null when it places the object itself.</summary>
        private Rigidbody SteeredBody()
        {
            if (!updatePosition) return null;
            if (body == null || body.destroyed || body.gameObject != gameObject) body = GetComponent<Rigidbody>();
            return body != null && !body.isKinematic ? body : null;
        }

        private void EnsurePlaced()
        {
            if (placed || !isActiveAndEnabled) return;
            if (Place(transform.position, Math.Max(1f, height * 0.5f)) && updatePosition) Write();
        }

        private bool Place(Vector3 p, float within)
        {
            if (!W.Sample(p - Vector3.up * baseOffset, within, areaMask, out var hit)) return false;
            simPos = hit.position;
            placed = true;
            return true;
        }

        private void Write()
        {
            transform.position = simPos + Vector3.up * baseOffset;
            lastWritten = transform.position;
        }

        /// <summary>Asks for a path to the point; false (and nothing changes) when no walkable point lies near it.</summary>
        public bool SetDestination(Vector3 point)
        {
            EnsurePlaced();
            if (!placed) { Debug.LogError("\"SetDestination\" can only be called on an active agent that has been placed on a NavMesh."); return false; }
            if (!W.Sample(point, Math.Max(NavMeshWorld.EndSnap, 20f), areaMask, out var hit)) return false;
            target = hit.position;
            hasTarget = true;
            pending = true;
            W.Request(this);
            return true;
        }

        public void ResetPath()
        {
            current.ClearCorners();
            pending = false;
            hasTarget = false;
            remaining = 0f;
            vel = Vector3.zero;
        }

        public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
        {
            EnsurePlaced();
            int work = 0;
            return placed && W.Compute(simPos, targetPosition, areaMask, result, ref work, 20f);
        }

        public bool SetPath(NavMeshPath p)
        {
            if (p == null || p.status == NavMeshPathStatus.PathInvalid || p.cornerList.Count == 0) { ResetPath(); return false; }
            current.cornerList.Clear();
            current.cornerList.AddRange(p.cornerList);
            current.status = p.status;
            target = p.cornerList[p.cornerList.Count - 1];
            hasTarget = true;
            pending = false;
            corner = current.cornerList.Count > 1 ? 1 : 0;
            remaining = Remaining();
            return true;
        }

        /// <summary>Moves the agent to a point without walking there (teleport); drops its path.</summary>
        public bool Warp(Vector3 newPosition)
        {
            if (!isActiveAndEnabled) return false;
            placed = false;
            if (!Place(newPosition, Math.Max(1f, height * 0.5f))) return false;
            ResetPath();
            Write();
            return true;
        }

        /// <summary>Moves by an offset, kept on the walkable area.</summary>
        public void Move(Vector3 offset)
        {
            EnsurePlaced();
            if (!placed) return;
            TryMoveTo(simPos + offset);
            if (updatePosition) Write();
        }

        public void Stop() => isStopped = true;
        public void Resume() => isStopped = false;

        /// <summary>The place the pending path is for.</summary>
        internal Vector3 PendingTarget => target;

        /// <summary>Starts the pending path: null when it is settled at once (its answer is in <paramref name="path"/>).</summary>
        internal NavMeshWorld.PathJob BeginPending(NavMeshWorld w, NavMeshPath path, ref int work)
        {
            if (!placed || !hasTarget) { path.ClearCorners(); return null; }
            return w.BeginPath(simPos, target, areaMask, path, 20f, ref work);
        }

        /// <summary>The pending path is worked out: the agent takes it (an invalid one leaves it without a path).</summary>
        internal void EndPending(NavMeshPath fresh)
        {
            pending = false;
            if (!placed || !hasTarget) return;
            if (fresh.status == NavMeshPathStatus.PathInvalid) { current.ClearCorners(); return; }
            SetPath(fresh);
        }

        private float Remaining()
        {
            var c = current.cornerList;
            if (c.Count == 0) return 0f;
            if (corner >= c.Count) return 0f;
            float d = Flat(c[corner] - simPos);
            for (int i = corner + 1; i < c.Count; i++) d += Flat(c[i] - c[i - 1]);
            return d;
        }

        private static float Flat(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);

        internal void Step(NavMeshWorld w, float dt)
        {
            EnsurePlaced();
            if (!placed) return;
            var steered = SteeredBody();
            // something else moved us (a tween, a parent, the body we steer): carry on from there
            if (updatePosition && (steered != null || (transform.position - lastWritten).sqrMagnitude > 1e-6f))
            {
                simPos = transform.position - Vector3.up * baseOffset;
                lastWritten = transform.position;
                if (hasPath) remaining = Remaining();
            }
            if (!hasPath || stopped)
            {
                Halt(steered);
                return;
            }
            var c = current.cornerList;
            remaining = Remaining();
            if (remaining <= stoppingDistance || corner >= c.Count)
            {
                Halt(steered);
                return;
            }
            // braking: the speed from which acceleration stops us at the stopping distance
            float want = speed;
            float left = remaining - stoppingDistance;
            if (autoBraking) want = Math.Min(want, Math.Max(MathF.Sqrt(2f * Math.Max(0.01f, acceleration) * left), Math.Min(speed, 0.25f)));
            var toCorner = c[corner] - simPos; toCorner.y = 0f;
            var dir = toCorner.sqrMagnitude > 1e-8f ? toCorner.normalized : Vector3.zero;
            desiredVelocity = dir * want;
            float curSpeed = vel.magnitude;
            float newSpeed = Mathf.MoveTowards(curSpeed, want, Math.Max(0.01f, acceleration) * dt);
            // walk the path itself so corners are met exactly, never overshot
            // a millimetre past the stopping distance, so the arrival test holds despite rounding
            float step = Math.Min(newSpeed * dt, left + 1e-3f);
            var before = simPos;
            float rest = step;
            while (rest > 1e-6f && corner < c.Count)
            {
                var seg = c[corner] - simPos;
                float len = Flat(seg);
                if (len <= rest)
                {
                    simPos = c[corner];
                    rest -= len;
                    corner++;
                }
                else
                {
                    var flat = new Vector3(seg.x, 0f, seg.z) / len;
                    var next = simPos + flat * rest;
                    next.y = Mathf.Lerp(simPos.y, c[corner].y, rest / len);
                    simPos = next;
                    rest = 0f;
                }
            }
            if (left - step <= 1e-4f && corner >= c.Count - 1 && stoppingDistance <= 1e-4f) simPos = c[c.Count - 1];
            var moved = simPos - before;
            if (obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance) Avoid(w, dt, dir);
            vel = dt > 0f ? (simPos - before) / dt : Vector3.zero;
            if (vel.sqrMagnitude < 1e-10f && moved.sqrMagnitude == 0f) vel = Vector3.zero;
            remaining = Remaining();
            if (remaining <= stoppingDistance) vel = Vector3.zero;
            if (steered != null && vel != Vector3.zero) steered.velocity = (simPos + Vector3.up * baseOffset - transform.position) / dt;
            else if (steered != null) { steered.velocity = Vector3.zero; Write(); } // the last stretch of a walk, put exactly at its end
            else if (updatePosition) Write();
            if (updateRotation && dir.sqrMagnitude > 0f)
            {
                var look = Quaternion.LookRotation(dir, Vector3.up);
                transform.rotation = Quaternion.RotateTowards(transform.rotation, look, angularSpeed * dt);
            }
        }

        private void Halt(Rigidbody steered)
        {
            vel = Vector3.zero;
            desiredVelocity = Vector3.zero;
            if (steered != null) steered.velocity = Vector3.zero;
        }

        /// <summary>Pushes away from agents and obstacles too close by, sideways more than back, staying on free ground.</summary>
        private void Avoid(NavMeshWorld w, float dt, Vector3 heading)
        {
            neighbours ??= new List<NavMeshAgent>();
            var push = Vector3.zero;
            w.crowd.Near(simPos, neighbours);
            foreach (var other in neighbours)
            {
                if (other == this || !other.placed || !other.isActiveAndEnabled) continue;
                var d = simPos - other.simPos; d.y = 0f;
                float reach = radius + other.radius;
                float dist = d.magnitude;
                if (dist >= reach || Math.Abs(simPos.y - other.simPos.y) > height) continue;
                if (dist < 1e-4f) d = new Vector3(GetHashCode() % 2 == 0 ? 1f : -1f, 0f, 0f) * 1e-3f;
                // the less important agent gives way
                float share = other.avoidancePriority < avoidancePriority ? 1f : other.avoidancePriority > avoidancePriority ? 0.25f : 0.5f;
                var away = d.normalized;
                var side = new Vector3(heading.z, 0f, -heading.x);
                if (Vector3.Dot(side, away) < 0f) side = -side;
                push += (away * 0.6f + side * 0.4f) * (reach - dist) * share;
            }
            foreach (var o in w.carvers)
            {
                if (o.carving || !o.isActiveAndEnabled) continue;
                var d = simPos - o.WorldCenter; d.y = 0f;
                float reach = radius + o.FlatRadius;
                float dist = d.magnitude;
                if (dist >= reach || dist < 1e-4f) continue;
                push += d / dist * (reach - dist);
            }
            if (push.sqrMagnitude < 1e-8f) return;
            push = Vector3.ClampMagnitude(push, speed * dt * 1.5f + 0.02f);
            TryMoveTo(simPos + push);
        }

        private void TryMoveTo(Vector3 p)
        {
            var g = W.Grid;
            if (g == null) return;
            foreach (var candidate in new[] { p, new Vector3(p.x, p.y, simPos.z), new Vector3(simPos.x, p.y, p.z) })
            {
                int x = g.CellX(candidate.x), z = g.CellZ(candidate.z);
                if (!g.Walkable(x, z, areaMask)) continue;
                simPos = new Vector3(candidate.x, g.height[z * g.width + x], candidate.z);
                return;
            }
        }
    }
}
