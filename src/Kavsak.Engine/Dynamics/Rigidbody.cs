/*
 * Keeps the motion state of one physics body and turns pushes on it into speed changes or stored
 * sums. Force and Acceleration add to accumulatedForce and accumulatedTorque, while Impulse and
 * VelocityChange alter velocity and angularVelocity at once. Turning effects need a centre of mass
 * and a diagonal inertia, which UpdateMassProperties derives from collider volumes. When one of
 * these is read before that has run, MassFromChildren gathers the colliders first. Wake and sleep
 * calls only leave requests in flags, and enabling or disabling the component adds it to or
 * removes it from the PhysicsWorld.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

    [Flags]
    public enum RigidbodyConstraints
    {
        None = 0,
        FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
        FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
        /// <summary>
        /// The group values are sums of the axis bits: 2 + 4 + 8 = 14, 16 + 32 + 64 = 112, and 14 +
        /// 112 = 126. Changing an axis bit means changing these too.
        /// </summary>
        FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
    }

    public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }
    public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

    /// <summary>A body moved by forces. Forces gather during a step and act in the next physics step.</summary>
    [MovesTransform]
    public sealed class Rigidbody : Component
    {
        public float mass = 1f;
        public float drag;
        public float angularDrag = 0.05f;
        public bool useGravity = true;
        public bool isKinematic;
        public RigidbodyConstraints constraints;
        /// <summary>Accepted for content; the headless and desktop loops draw physics poses as they are.</summary>
        public RigidbodyInterpolation interpolation;
        /// <summary>The continuous modes sweep the body every step; a discrete one is swept while it moves fast for its size.</summary>
        public CollisionDetectionMode collisionDetectionMode;
        public float maxAngularVelocity = 7f;
        public float sleepThreshold = 0.005f;
        public bool detectCollisions = true;
        public Vector3 velocity;
        public Vector3 angularVelocity;
        /// <summary>
        /// Reading may do work: with no custom value and no masses worked out yet, the getter walks
        /// the child colliders first. Setting marks the value as custom, so UpdateMassProperties
        /// leaves it alone, and raises massDirty because the inertia depends on the centre.
        /// </summary>
        [ContentProperty] public Vector3 centerOfMass { get { if (!massKnown && !customCenterOfMass && gameObject != null) MassFromChildren(); return com; } set { com = value; customCenterOfMass = true; massDirty = true; } }
        private Vector3 com;
        internal bool customCenterOfMass;
        /// <summary>Diagonal inertia in the body's frame; worked out from the colliders unless set.</summary>
        public Vector3 inertiaTensor;
        /// <summary>
        /// World-space sums for the Force and Acceleration modes. Frozen axes are not masked out
        /// here, unlike in the modes that change speed directly.
        /// </summary>
        internal Vector3 accumulatedForce, accumulatedTorque;

        // what the physics world keeps for the body
        internal Jitter2.Dynamics.RigidBody jbody;             // null until placed in the physics engine
        internal readonly List<Collider> colliders = new List<Collider>(2); // the colliders that move with it
        internal bool massDirty = true;
        /// <summary>
        /// At most one of the two is set: Sleep and WakeUp each clear the other's flag, so the last
        /// call wins.
        /// </summary>
        internal bool wakeRequested, sleepRequested;
        internal int depth;
        internal Vector3 writtenPos; internal Quaternion writtenRot;      // the transform as the physics last left it
        internal Vector3 pulledVelocity, pulledAngular;                   // the speeds as the physics last left them
        internal Vector3 preVelocity, preAngular, preCentre;              // before this step's contacts, for impact speeds
        /// <summary>
        /// NaN is unequal to every number, so comparing it with mass reports a difference until a
        /// real mass is stored.
        /// </summary>
        internal float appliedMass = float.NaN;
        internal bool appliedKinematic;
        internal RigidbodyConstraints appliedConstraints;
        internal Vector3 appliedInertia;
        internal bool appliedGravity, appliedCcd;
        internal float thickness = 1f;
        internal float appliedSleep, appliedDrag, appliedAngularDrag, appliedStep;
        internal Jitter2.LinearMath.JVector pulledPos;
        internal Jitter2.LinearMath.JQuaternion pulledRot;
        private Vector3 computedInertia = Vector3.one;
        /// <summary>
        /// Becomes true at the first UpdateMassProperties and stays so, which ends the lazy reads
        /// through MassFromChildren. It is separate from massDirty, which the setters and resets
        /// raise.
        /// </summary>
        private bool massKnown;

        public Vector3 position { get => transform.position; set { transform.position = value; WakeUp(); } }
        public Quaternion rotation { get => transform.rotation; set { transform.rotation = value; WakeUp(); } }
        /// <summary>
        /// Applies position and rotation but no scale, because the centre is stored in unscaled
        /// body axes. UpdateMassProperties undoes just the same two when it computes it.
        /// </summary>
        public Vector3 worldCenterOfMass => transform.position + transform.rotation * centerOfMass;
        public void ResetCenterOfMass() { customCenterOfMass = false; massDirty = true; }
        public void ResetInertiaTensor() { inertiaTensor = Vector3.zero; massDirty = true; }

        public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
        {
            // Returns before WakeUp, so pushing a kinematic body neither changes its speed nor
            // cancels a sleep request.
            if (isKinematic) return;
            switch (mode)
            {
                case ForceMode.Force: accumulatedForce += force; break;
                // Multiplied by mass so that dividing by mass later gives the acceleration back: 3
                // on a mass of 2 is stored as 6.
                case ForceMode.Acceleration: accumulatedForce += force * mass; break;
                // Takes effect at once: an impulse of 10 on a mass of 2 adds 5 to the speed. The
                // floor under mass avoids dividing by zero, and LinearFactor drops the frozen
                // axes.
                case ForceMode.Impulse: velocity += Vector3.Scale(force / Math.Max(1e-6f, mass), LinearFactor()); break;
                case ForceMode.VelocityChange: velocity += Vector3.Scale(force, LinearFactor()); break;
            }
            WakeUp();
        }

        public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
        public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);
        public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

        public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        {
            if (isKinematic) return;
            switch (mode)
            {
                case ForceMode.Force: accumulatedTorque += torque; break;
                // acceleration and velocity change ignore the body's inertia, as their names say
                case ForceMode.Acceleration: accumulatedTorque += InertiaWorld(torque); break;
                case ForceMode.Impulse: angularVelocity += Vector3.Scale(InverseInertiaWorld(torque), AngularFactor()); break;
                case ForceMode.VelocityChange: angularVelocity += Vector3.Scale(torque, AngularFactor()); break;
            }
            WakeUp();
        }

        public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
        public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);
        public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

        public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
        {
            // Needed besides the check in AddForce, which would stop just the linear part; the
            // switch below writes the turning state itself.
            if (isKinematic) return;
            AddForce(force, mode);
            // The arm runs from the centre of mass to the point, so a force through the centre
            // gives no turn. A force of (0, 10, 0) applied 2 along x from the centre gives (0, 0,
            // 20).
            var torque = Vector3.Cross(position - worldCenterOfMass, force);
            // the turning part of a point force always goes through the inertia
            switch (mode)
            {
                case ForceMode.Force: accumulatedTorque += torque; break;
                case ForceMode.Acceleration: accumulatedTorque += torque * mass; break;
                case ForceMode.Impulse: angularVelocity += Vector3.Scale(InverseInertiaWorld(torque), AngularFactor()); break;
                // A velocity change of v equals an impulse of v * mass, so the torque is scaled by
                // mass before the inverse inertia is applied.
                case ForceMode.VelocityChange: angularVelocity += Vector3.Scale(InverseInertiaWorld(torque * Math.Max(1e-6f, mass)), AngularFactor()); break;
            }
        }

        public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
        {
            var c = worldCenterOfMass;
            // The upwards modifier tilts the direction of the push only; the distance below is
            // measured without it.
            var d = c - explosionPosition + Vector3.up * upwardsModifier;
            float dist = (c - explosionPosition).magnitude;
            if (explosionRadius > 0f && dist > explosionRadius) return;
            // Falls linearly from full strength at the centre to nothing at the radius: a distance
            // of 4 with radius 10 leaves 0.6. A radius of zero or less means full strength at any
            // distance.
            float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
            AddForce(d.normalized * (explosionForce * falloff), mode);
        }

        /// <summary>
        /// Adds the turning part to the linear speed: spinning at (0, 0, 2), a point 3 along x from
        /// the centre of mass gains (0, 6, 0).
        /// </summary>
        public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
        public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

        /// <summary>Kinematic bodies move there in the next step and push what is in the way; others are placed at once.</summary>
        public void MovePosition(Vector3 p) { transform.position = p; WakeUp(); }
        public void MoveRotation(Quaternion q) { transform.rotation = q; WakeUp(); }
        public void Sleep() { sleepRequested = true; wakeRequested = false; velocity = Vector3.zero; angularVelocity = Vector3.zero; }
        public void WakeUp() { wakeRequested = true; sleepRequested = false; }
        /// <summary>
        /// &amp;&amp; binds tighter than ||, so a pending sleep request is enough by itself, even
        /// for a kinematic body. Otherwise the body must be non-kinematic, placed, inactive in the
        /// engine and without a pending wake.
        /// </summary>
        public bool IsSleeping() => sleepRequested || !isKinematic && jbody != null && !jbody.IsActive && !wakeRequested;

        /// <summary>
        /// Gives 1 for a free axis and 0 for a frozen one, to be multiplied into a world-space
        /// change: FreezePositionY yields (1, 0, 1).
        /// </summary>
        internal Vector3 LinearFactor() => new Vector3(
            (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
            (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
            (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

        internal Vector3 AngularFactor() => new Vector3(
            (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
            (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
            (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

        /// <summary>
        /// A set inertiaTensor counts only if all three parts are positive; (1, 0, 1) falls back to
        /// the computed one. That is why ResetInertiaTensor can simply store zero.
        /// </summary>
        private Vector3 Inertia()
        {
            if (!massKnown && gameObject != null) MassFromChildren();
            var I = inertiaTensor;
            if (I.x > 0f && I.y > 0f && I.z > 0f) return I;
            return computedInertia;
        }

        /// <summary>Inverse inertia applied to a world-space vector.</summary>
        internal Vector3 InverseInertiaWorld(Vector3 worldVector)
        {
            var I = Inertia();
            var q = transform.rotation;
            // The inertia is diagonal only in the body's frame, so the vector is turned into that
            // frame, divided per axis and turned back.
            var local = Quaternion.Inverse(q) * worldVector;
            local = new Vector3(local.x / I.x, local.y / I.y, local.z / I.z);
            return q * local;
        }

        private Vector3 InertiaWorld(Vector3 worldVector)
        {
            var I = Inertia();
            var q = transform.rotation;
            var local = Quaternion.Inverse(q) * worldVector;
            return q * Vector3.Scale(local, I);
        }

        internal override void EngineOnEnable()
        {
            World.Current.Service<PhysicsWorld>().AddBody(this);
        }

        internal override void EngineOnDisable()
        {
            if (World.Current.HasService<PhysicsWorld>()) World.Current.Service<PhysicsWorld>().RemoveBody(this);
        }

        internal Vector3 LocalInertia => Inertia();

        /// <summary>Before the body is placed the colliders are read straight from the hierarchy.</summary>
        private void MassFromChildren()
        {
            // Takes solid, active colliders that resolve to this body, so those under a child with
            // its own Rigidbody are left out, as are character controllers.
            var own = new List<Collider>();
            foreach (var c in GetComponentsInChildren<Collider>())
                if (c.IsSolid && c.isActiveAndEnabled && !(c is CharacterController) && c.GetComponentInParent<Rigidbody>() == this) own.Add(c);
            UpdateMassProperties(own);
        }

        /// <summary>Centre of mass (unless set) and inertia (unless set) from the solid colliders, by volume.</summary>
        internal void UpdateMassProperties(List<Collider> list)
        {
            // Set even for an empty list, so the fallback at the end stands instead of the
            // hierarchy being searched on each read.
            massKnown = true;
            float total = 0f; var centre = Vector3.zero;
            var inv = Quaternion.Inverse(transform.rotation);
            var origin = transform.position;
            foreach (var c in list)
            {
                // The second loop must skip the same colliders, or the mass shares would no longer
                // add up to mass.
                if (c.isTrigger) continue;
                var s = c.CurrentShape();
                float v = Volume(s);
                total += v;
                // Sums volume-weighted centres in the body's frame. Volumes 1 and 3 at x = 0 and x
                // = 4 give 12 / 4, a centre at x = 3.
                centre += (inv * (s.center - origin)) * v;
            }
            if (total > 0f)
            {
                // Must come before the second loop, which measures each shape's offset from com,
                // custom or computed.
                if (!customCenterOfMass) com = centre / total;
                var I = Vector3.zero;
                foreach (var c in list)
                {
                    if (c.isTrigger) continue;
                    var s = c.CurrentShape();
                    // Density is uniform, so each shape gets mass by volume. With volumes 1 and 3
                    // and a mass of 8 the shares are 2 and 6; at offsets -3 and 1 along x they add
                    // 2 * 9 + 6 * 1 = 24 about y and z.
                    float m = mass * Volume(s) / total;
                    var local = inv * (s.center - origin) - com;
                    var own = OwnInertia(s, m, inv);
                    // parallel axes, diagonal part only
                    I += own + m * new Vector3(local.y * local.y + local.z * local.z, local.x * local.x + local.z * local.z, local.x * local.x + local.y * local.y);
                }
                // Keeps thin or tiny shapes from giving a near-zero inertia, by which
                // InverseInertiaWorld would divide. A mass of 10 has a floor of 0.01.
                float floor = mass * 1e-3f;
                computedInertia = new Vector3(MathF.Max(I.x, floor), MathF.Max(I.y, floor), MathF.Max(I.z, floor));
            }
            else
            {
                if (!customCenterOfMass) com = Vector3.zero;
                // This is 2/5 * m * r² with r = 0.5, so a mass of 5 gives 0.5 on each axis.
                float k = Math.Max(1e-6f, mass) * 0.4f * 0.25f; // a sphere of half a metre until colliders say otherwise
                computedInertia = new Vector3(k, k, k);
            }
        }

        /// <summary>
        /// The lower limit keeps a flat box or zero radius from contributing nothing, so one such
        /// collider alone still yields a positive total. A capsule is a cylinder plus a full
        /// sphere, and at zero length just the sphere.
        /// </summary>
        private static float Volume(in WorldShape s)
        {
            if (s.kind == ShapeKind.Box) return MathF.Max(1e-6f, 8f * s.half.x * s.half.y * s.half.z);
            float len = (s.b - s.a).magnitude;
            return MathF.Max(1e-6f, MathF.PI * s.radius * s.radius * (len + 4f / 3f * s.radius));
        }

        private static Vector3 OwnInertia(in WorldShape s, float m, Quaternion invBody)
        {
            if (s.kind == ShapeKind.Box)
            {
                // box axes line up with the body in almost every use; the frame turn is ignored
                var h = s.half * 2f;
                var l = invBody * s.rotation;
                // Full size of the body-aligned box that encloses the turned one. A unit cube
                // turned 45 degrees about y becomes about (1.414, 1, 1.414), so its inertia comes
                // out larger than the cube's own.
                var ex = Abs(l * new Vector3(h.x, 0, 0)) + Abs(l * new Vector3(0, h.y, 0)) + Abs(l * new Vector3(0, 0, h.z));
                return m / 12f * new Vector3(ex.y * ex.y + ex.z * ex.z, ex.x * ex.x + ex.z * ex.z, ex.x * ex.x + ex.y * ex.y);
            }
            float r = s.radius;
            var axis = invBody * (s.b - s.a);
            float len = axis.magnitude;
            // A segment this short is treated as a solid sphere, which also avoids dividing by len
            // further down.
            if (len < 1e-5f) { float k = 0.4f * m * r * r; return new Vector3(k, k, k); }
            // a cylinder along its axis is a fair stand-in for a capsule
            float along = 0.5f * m * r * r, across = m * (3f * r * r + len * len) / 12f;
            // The parts of the axis direction blend the two values. With m = 12, r = 0.5 and
            // length 2 along y, along is 1.5 and across 4.75, giving (4.75, 1.5, 4.75).
            var a = Abs(axis / len);
            return new Vector3(along * a.x + across * (1 - a.x), along * a.y + across * (1 - a.y), along * a.z + across * (1 - a.z));
        }

        private static Vector3 Abs(Vector3 v) => new Vector3(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
    }
}
