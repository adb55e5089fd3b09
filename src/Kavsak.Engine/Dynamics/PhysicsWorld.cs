using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using JWorld = Jitter2.World;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>
    /// The physics of one world on the Jitter2 engine. Bodies, colliders, joints and wheels keep their
    /// engine-side twins up to date here; a fixed step runs wheels, joint springs and gathered forces, then
    /// the engine's step, then writes poses back and tells scripts about contacts and triggers.
    /// The engine solves in a fixed order, so that a seed and a script replay a run exactly.
    /// </summary>
    public sealed partial class PhysicsWorld : IFrameSystem
    {
        public int Order => 0;
        public Vector3 gravity = new Vector3(0f, -9.81f, 0f);
        public bool queriesHitTriggers = true;
        /// <summary>Solver passes per step (the engine adds its own relaxation passes).</summary>
        public int solverIterations = 6;
        /// <summary>Points closer than half of this count as touching for contact callbacks.</summary>
        public float contactOffset = 0.02f;
        /// <summary>
        /// Steps on the engine's worker threads. The engine solves in a fixed order either way, so a run is the
        /// same to the last bit with or without; it pays where many separate groups of bodies move, and costs
        /// where one big pile does (see the physics benchmark), so it is off unless a scene asks for it.
        /// </summary>
        public bool multithreaded;

        internal readonly JWorld engine = new JWorld();
        private readonly int[] layerMasks = new int[32];
        private readonly HashSet<long> ignoredPairs = new HashSet<long>();
        internal readonly List<Rigidbody> bodies = new List<Rigidbody>();
        internal readonly List<HingeJoint> joints = new List<HingeJoint>();
        internal readonly List<WheelCollider> wheels = new List<WheelCollider>();
        private readonly List<Collider> triggers = new List<Collider>();
        private readonly List<Collider> queued = new List<Collider>();
        private readonly List<Collider> moved = new List<Collider>();
        private readonly Dictionary<ulong, Collider> byShape = new Dictionary<ulong, Collider>();
        private readonly HashSet<(ulong, ulong)> joinedBodies = new HashSet<(ulong, ulong)>();
        private readonly ContactEvents events = new ContactEvents();
        private int staticCount;
        private int nextId = 1;
        private int syncedFrame = -1;
        private int stepCount;
        private int appliedIterations = -1;
        private Vector3 appliedGravity = new Vector3(float.NaN, float.NaN, float.NaN);

        public PhysicsWorld()
        {
            for (int i = 0; i < 32; i++) layerMasks[i] = ~0;
            engine.BroadPhaseFilter = new PairFilter(this);
            engine.AllowDeactivation = true;
            // contacts and constraints in a repeatable order, on one thread or many alike
            engine.SolveMode = Jitter2.SolveMode.Deterministic;
            Configure();
        }

        private void Configure()
        {
            if (solverIterations != appliedIterations) { appliedIterations = solverIterations; engine.SolverIterations = (Math.Max(1, solverIterations), 4); }
            if (!gravity.Equals(appliedGravity)) { appliedGravity = gravity; engine.Gravity = gravity.J(); }
        }

        public int BodyCount => bodies.Count;
        public int StaticCount => staticCount;
        internal int StepCount => stepCount;

        // ---- layers ----

        public void IgnoreLayerCollision(int a, int b, bool ignore)
        {
            if (a < 0 || a > 31 || b < 0 || b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
            if (ignore) { layerMasks[a] &= ~(1 << b); layerMasks[b] &= ~(1 << a); }
            else { layerMasks[a] |= 1 << b; layerMasks[b] |= 1 << a; }
        }

        /// <summary>The layers a layer collides with, as a mask.</summary>
        public int CollisionMaskOf(int layer) => layerMasks[layer & 31];

        public bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1 << (b & 31))) != 0;

        public void IgnoreCollision(Collider a, Collider b, bool ignore)
        {
            if (a == null || b == null) return;
            long k = PairKey(a, b);
            if (ignore) ignoredPairs.Add(k); else ignoredPairs.Remove(k);
        }

        private static long PairKey(Collider a, Collider b)
        {
            int x = a.GetInstanceID(), y = b.GetInstanceID();
            return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
        }

        internal bool PairAllowed(Collider a, Collider b) =>
            LayersCollide(a.gameObject.layer, b.gameObject.layer) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b)));

        internal bool Joined(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b) =>
            joinedBodies.Count > 0 && joinedBodies.Contains(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));

        internal void Join(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b) =>
            joinedBodies.Add(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));

        internal Collider OwnerOf(ulong shapeId) => byShape.TryGetValue(shapeId, out var c) ? c : null;

        // ---- registration: placed in the engine at the next sync, once the fields set after creation are in ----

        internal void AddCollider(Collider c)
        {
            if (c.registered) return;
            c.registered = true;
            if (c.id == 0) c.id = nextId++;
            if (c is WheelCollider w) { w.body = w.GetComponentInParent<Rigidbody>(); wheels.Add(w); return; }
            Queue(c);
        }

        internal void RemoveCollider(Collider c)
        {
            if (!c.registered) return;
            c.registered = false;
            if (c is WheelCollider w) { wheels.Remove(w); w.body = null; return; }
            Unplace(c);
            if (c.queued) { c.queued = false; queued.Remove(c); }
            events.Forget(c);
        }

        private void Queue(Collider c)
        {
            if (c.queued) return;
            c.queued = true;
            queued.Add(c);
        }

        internal void AddBody(Rigidbody b)
        {
            if (b.jbody != null) return;
            bodies.Add(b);
            PlaceBody(b);
            // its colliders, and those of bodies below that it now carries, move over at the next sync
            foreach (var c in b.GetComponentsInChildren<Collider>()) if (c.registered && c.IsSolid) Queue(c);
            foreach (var w in b.GetComponentsInChildren<WheelCollider>()) if (w.registered) w.body = w.GetComponentInParent<Rigidbody>();
        }

        internal void RemoveBody(Rigidbody b)
        {
            if (!bodies.Remove(b)) return;
            foreach (var c in b.colliders.ToArray()) { Unplace(c); Queue(c); }
            b.colliders.Clear();
            UnplaceBody(b);
            foreach (var w in wheels) if (w.body == b) w.body = w.transform.parent != null ? w.transform.parent.GetComponentInParent<Rigidbody>() : null;
        }

        internal void AddJoint(HingeJoint j) { if (!joints.Contains(j)) joints.Add(j); }

        internal void RemoveJoint(HingeJoint j)
        {
            joints.Remove(j);
            j.Release(this);
        }

        // ---- keeping the engine in step with the transforms ----

        /// <summary>
        /// Brings the engine up to date: colliders placed or moved over to another body, static colliders and
        /// character movers that were moved, bodies placed by hand, shapes and masses that changed. Queries do
        /// it once a frame (or when something new waits); every physics step does it.
        /// </summary>
        internal void SyncTransforms(bool force)
        {
            if (queued.Count > 0)
            {
                var batch = queued.ToArray();
                queued.Clear();
                foreach (var c in batch) { c.queued = false; if (c.registered) Place(c); }
                foreach (var b in bodies) if (b.massDirty && b.jbody != null && b.colliders.Count > 0) Rebuild(b);
            }
            if (moved.Count > 0)
            {
                var batch = moved.ToArray();
                moved.Clear();
                foreach (var c in batch) { c.moveQueued = false; if (c.registered && c.jshape != null) StaticMoved(c); }
            }
            // bodies are looked at once a frame for queries: placing them by hand between steps is rare
            var clock = World.Current.Clock;
            if (!force && clock.frameCount == syncedFrame) return;
            syncedFrame = clock.frameCount;
            foreach (var b in bodies) SyncBody(b);
            // a collider that changed bodies on the way may have left one already looked at without its shape
            foreach (var b in bodies) if (b.massDirty && b.jbody != null) Rebuild(b);
        }

        internal static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b) =>
            a.m03 == b.m03 && a.m13 == b.m13 && a.m23 == b.m23 &&
            a.m00 == b.m00 && a.m01 == b.m01 && a.m02 == b.m02 &&
            a.m10 == b.m10 && a.m11 == b.m11 && a.m12 == b.m12 &&
            a.m20 == b.m20 && a.m21 == b.m21 && a.m22 == b.m22;

        // ---- the step ----

        public void FixedStep(float dt)
        {
            if (dt <= 0f) return;
            stepCount++;
            Configure();
            SyncTransforms(true);
            SortByDepth();

            // wheels and joint springs push on their bodies before the speeds move on
            foreach (var w in wheels.ToArray()) if (w.isActiveAndEnabled) w.Step(this, dt);
            joinedBodies.Clear();
            foreach (var j in joints.ToArray()) j.Prepare(this, dt);
            foreach (var b in bodies) BeforeStep(b, dt);

            // with no body at all nothing can move or touch: static colliders and movers only need the tree, which
            // follows them as they are placed, and the engine's step has a fixed cost of its own
            if (bodies.Count > 0) engine.Step(dt, multithreaded);

            // parents first, so a child body's world pose is not carried off by its parent afterwards
            foreach (var b in bodies) AfterStep(b);

            // scripts hear of contacts last, when the world has moved
            GatherTriggers();
            GatherContacts();
            events.Dispatch();
        }

        private void SortByDepth()
        {
            foreach (var b in bodies)
            {
                int d = 0;
                for (var t = b.transform.parent; t != null; t = t.parent) d++;
                b.depth = d;
            }
            for (int i = 1; i < bodies.Count; i++)
            {
                var b = bodies[i];
                int j = i - 1;
                while (j >= 0 && bodies[j].depth > b.depth) { bodies[j + 1] = bodies[j]; j--; }
                bodies[j + 1] = b;
            }
        }
    }
}
