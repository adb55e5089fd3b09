/*
 * Holds the settings and motion of one body and turns pushes from scripts into either stored force
 * or an immediate change of velocity. The add methods all end in AddForce or AddTorque, which
 * ignore kinematic bodies and wake the others. Torque impulses pass through InverseInertiaWorld,
 * which works in the body's own frame. Position and rotation are not stored here but read from and
 * written to the transform.
 */
using System;

namespace Kavsak.Engine
{
    public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

    [Flags]
    public enum RigidbodyConstraints
    {
        None = 0,
        /// <summary>
        /// One bit per axis, so the groups are sums: 2 + 4 + 8 = 14 for position, 16 + 32 + 64 =
        /// 112 for rotation, and 126 for both.
        /// </summary>
        FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
        FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
        FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
    }

    public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }
    public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

    /// <summary>A body moved by forces. Forces gather during a step and act in the next physics step.</summary>
    public sealed class Rigidbody : Component
    {
        public float mass = 1f;
        public float drag;
        public float angularDrag = 0.05f;
        public bool useGravity = true;
        public bool isKinematic;
        public RigidbodyConstraints constraints;
        public RigidbodyInterpolation interpolation;
        public CollisionDetectionMode collisionDetectionMode;
        public float maxAngularVelocity = 7f;
        public bool detectCollisions = true;
        public Vector3 velocity;
        public Vector3 angularVelocity;
        /// <summary>
        /// Setting it also raises customCenterOfMass, which marks the value as chosen rather than
        /// derived.
        /// </summary>
        [ContentProperty] public Vector3 centerOfMass { get => com; set { com = value; customCenterOfMass = true; } }
        private Vector3 com;
        internal bool customCenterOfMass;
        /// <summary>Diagonal inertia in the body's frame; worked out from the colliders unless set.</summary>
        public Vector3 inertiaTensor;
        /// <summary>
        /// Only the Force and Acceleration modes add here. The other two modes change the
        /// velocities at once.
        /// </summary>
        internal Vector3 accumulatedForce, accumulatedTorque;
        internal bool sleeping;

        public Vector3 position { get => transform.position; set => transform.position = value; }
        public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
        public Vector3 worldCenterOfMass => transform.TransformPoint(com);

        public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
        {
            if (isKinematic) return;
            // With mass 2 and a force of 10, Force stores 10, Acceleration stores 20, Impulse adds
            // 5 to the velocity and VelocityChange adds 10. The lower limit on mass keeps an
            // impulse from dividing by zero.
            switch (mode)
            {
                case ForceMode.Force: accumulatedForce += force; break;
                case ForceMode.Acceleration: accumulatedForce += force * mass; break;
                case ForceMode.Impulse: velocity += force / Math.Max(1e-6f, mass); break;
                case ForceMode.VelocityChange: velocity += force; break;
            }
            // Even a zero force wakes the body. A kinematic body has returned above and keeps its
            // state.
            sleeping = false;
        }

        public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
        public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

        public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        {
            if (isKinematic) return;
            var inv = InverseInertiaWorld(torque);
            switch (mode)
            {
                case ForceMode.Force: accumulatedTorque += torque; break;
                case ForceMode.Acceleration: accumulatedTorque += torque * mass; break;
                case ForceMode.Impulse: angularVelocity += inv; break;
                case ForceMode.VelocityChange: angularVelocity += torque; break;
            }
            sleeping = false;
        }

        public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

        public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
        {
            AddForce(force, mode);
            // The part of the push that misses the centre of mass turns the body. A force of (0,
            // 0, 10) applied 2 units along x from it gives a torque of (0, -20, 0); a force
            // through the centre gives none.
            AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
        }

        /// <summary>
        /// The spin adds speed in proportion to the distance from the centre of mass, at right
        /// angles to the arm.
        /// </summary>
        public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
        public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

        public void MovePosition(Vector3 p) { transform.position = p; }
        public void MoveRotation(Quaternion q) { transform.rotation = q; }
        public void Sleep() { sleeping = true; velocity = Vector3.zero; angularVelocity = Vector3.zero; }
        public void WakeUp() => sleeping = false;
        public bool IsSleeping() => sleeping;

        /// <summary>Inverse inertia applied to a world-space vector.</summary>
        internal Vector3 InverseInertiaWorld(Vector3 worldVector)
        {
            var I = inertiaTensor;
            if (I.x <= 0f || I.y <= 0f || I.z <= 0f)
            {
                float k = Math.Max(1e-6f, mass) * 0.4f; // a unit sphere until colliders say otherwise
                I = new Vector3(k, k, k);
            }
            // The inertia is diagonal only in the body's frame, so the vector is turned into that
            // frame, divided axis by axis and turned back.
            var local = transform.InverseTransformDirection(worldVector);
            local = new Vector3(local.x / I.x, local.y / I.y, local.z / I.z);
            return transform.TransformDirection(local);
        }
    }
}
