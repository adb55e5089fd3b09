/*
 * Hinges a body to another body or to the world, and can drive or restrict the turn with a motor,
 * a spring and limits. Enabling registers the joint with PhysicsWorld; ContactSolver then calls
 * Prepare when the joint is added and SolveVelocity once a sweep. Prepare stores the lever arms,
 * errors and current angle, applies the spring, and tells whether there is anything to solve.
 * SolveVelocity works from those stored fields, correcting the anchor, then the axis, then
 * applying motor and limits. Configure catches the rest pose that counts as angle zero.
 */
using System;

namespace Kavsak.Engine
{
    /// <summary>
    /// spring is torque per radian and damper torque per radian per second, while targetPosition is
    /// in degrees from the rest pose.
    /// </summary>
    public struct JointSpring
    {
        public float spring;
        public float damper;
        public float targetPosition;
    }

    /// <summary>
    /// min and max are degrees from the rest pose and may come in either order, since the solver
    /// sorts them.
    /// </summary>
    public struct JointLimits
    {
        public float min;
        public float max;
        public float bounciness;
        public float bounceMinVelocity;
        public float contactDistance;
    }

    /// <summary>
    /// force caps the motor's torque; a negative value counts as zero.
    /// </summary>
    public struct JointMotor
    {
        public float targetVelocity;
        public float force;
        public bool freeSpin;
    }

    /// <summary>
    /// Holds its body to a connected body (or to the world) at an anchor, free to turn about one axis,
    /// with optional limits in degrees, a motor in degrees per second and a spring.
    /// </summary>
    [RequireComponent(typeof(Rigidbody))]
    public sealed class HingeJoint : Component
    {
        public Rigidbody connectedBody;
        /// <summary>In the object's frame.</summary>
        public Vector3 anchor;
        /// <summary>In the object's frame.</summary>
        public Vector3 axis = Vector3.right;
        /// <summary>
        /// While set, Configure overwrites connectedAnchor with the place where anchor is at that
        /// moment.
        /// </summary>
        public bool autoConfigureConnectedAnchor = true;
        /// <summary>In the connected body's frame, or in the world without one.</summary>
        public Vector3 connectedAnchor;
        public bool useLimits;
        public JointLimits limits;
        public bool useMotor;
        public JointMotor motor;
        public bool useSpring;
        public JointSpring spring;
        public bool enableCollision;
        public float breakForce = float.PositiveInfinity;
        public float breakTorque = float.PositiveInfinity;

        internal bool isActiveAndEnabledJoint => !destroyed && gameObject != null && gameObject.activeInHierarchy;

        private bool configured;
        private Rigidbody configuredFor;
        /// <summary>
        /// The body's rotation as seen from the connected body at rest; both the angle and the axis
        /// alignment are measured against it.
        /// </summary>
        private Quaternion restRelative = Quaternion.identity;
        private Rigidbody a, b;
        /// <summary>
        /// error runs from this body's anchor to the connected one in world space. axisA and axisB
        /// are the hinge axis as carried by each side, equal while the joint is aligned.
        /// </summary>
        private Vector3 ra, rb, error, axisA, axisB;
        /// <summary>
        /// The acc fields total this step's impulses. lowAcc stays at or above zero and highAcc at
        /// or below zero, because each limit pushes one way.
        /// </summary>
        private float angleNow, motorAcc, lowAcc, highAcc;

        /// <summary>Turn of the body about the axis from where it was when the joint was made, in degrees.</summary>
        [DumpRead] public float angle => configured ? MeasureAngle() : 0f;
        /// <summary>Turning speed about the axis in degrees per second.</summary>
        [DumpRead] public float velocity
        {
            get
            {
                var body = GetComponent<Rigidbody>();
                if (body == null) return 0f;
                // Own speed minus the connected body's, so a positive result means the angle is
                // growing.
                var w = body.angularVelocity - (connectedBody != null ? connectedBody.angularVelocity : Vector3.zero);
                return Vector3.Dot(w, transform.rotation * Axis()) * Mathf.Rad2Deg;
            }
        }

        private Vector3 Axis() => axis.sqrMagnitude > 1e-12f ? axis.normalized : Vector3.right;

        internal override void EngineAwake()
        {
            // content attaches components without the editor's help, so the joint brings its body itself
            if (GetComponent<Rigidbody>() == null) gameObject.AddComponent<Rigidbody>();
        }

        internal override void EngineOnEnable()
        {
            // Makes the next Prepare take the rest pose again, so switching the joint off and on
            // turns the present pose into angle zero.
            configured = false;
            World.Current.Service<PhysicsWorld>().AddJoint(this);
        }

        internal override void EngineOnDisable()
        {
            if (World.Current.HasService<PhysicsWorld>()) World.Current.Service<PhysicsWorld>().RemoveJoint(this);
            // the bodies it held are free now
            GetComponent<Rigidbody>()?.WakeUp();
            connectedBody?.WakeUp();
        }

        private Quaternion ConnectedRotation() => connectedBody != null ? connectedBody.transform.rotation : Quaternion.identity;

        private void Configure()
        {
            configured = true;
            configuredFor = connectedBody;
            var worldAnchor = transform.TransformPoint(anchor);
            if (autoConfigureConnectedAnchor)
                connectedAnchor = connectedBody != null ? connectedBody.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
            restRelative = Quaternion.Inverse(ConnectedRotation()) * transform.rotation;
        }

        /// <summary>
        /// Takes the part of the turn since rest that lies about the axis, leaving out any tilt.
        /// The result stays within -180 to 180, so full turns are not counted.
        /// </summary>
        private float MeasureAngle()
        {
            var rel = Quaternion.Inverse(ConnectedRotation()) * transform.rotation;
            var delta = Quaternion.Inverse(restRelative) * rel;
            var ax = Axis();
            float s = delta.x * ax.x + delta.y * ax.y + delta.z * ax.z;
            float deg = 2f * MathF.Atan2(s, delta.w) * Mathf.Rad2Deg;
            // A rotation has two quaternions of opposite sign, so the doubled angle can leave the
            // range: s 0.259 with w -0.966 gives 330, which becomes -30.
            if (deg > 180f) deg -= 360f; else if (deg < -180f) deg += 360f;
            return deg;
        }

        /// <summary>Works out this step's anchors and errors; false when there is nothing to hold.</summary>
        internal bool Prepare(ContactSolver s)
        {
            a = GetComponent<Rigidbody>();
            if (a == null || !a.registeredInWorld) return false;
            // A new connected body makes the old rest pose meaningless, so it is taken afresh.
            if (!configured || configuredFor != connectedBody) Configure();
            b = connectedBody != null && connectedBody.registeredInWorld ? connectedBody : null;
            // The world counts as immovable here, so a kinematic body hinged to it has nothing to
            // solve.
            if (a.isKinematic && (b == null || b.isKinematic)) return false;
            // A resting pair is left asleep, but a motor must keep driving.
            if (a.sleeping && (b == null || b.sleeping) && !useMotor) return false;
            a.WakeUp(); b?.WakeUp();
            // solverPos and solverRot carry no scale, so the anchor is scaled first.
            var pa = a.solverPos + a.solverRot * Vector3.Scale(anchor, a.transform.lossyScale);
            var pb = b != null ? b.transform.TransformPoint(connectedAnchor) : connectedAnchor;
            // Lever arms start at the centre of mass, as the impulse helpers expect.
            ra = pa - ContactSolver.Centre(a);
            rb = b != null ? pb - ContactSolver.Centre(b) : Vector3.zero;
            error = pb - pa;
            axisA = a.solverRot * Axis();
            axisB = ConnectedRotation() * (restRelative * Axis());
            angleNow = MeasureAngle();
            motorAcc = lowAcc = highAcc = 0f;
            if (useSpring && (spring.spring != 0f || spring.damper != 0f))
            {
                // the spring pulls towards targetPosition (degrees) once a step
                float w = Vector3.Dot(AngVel(a) - AngVel(b), axisA);
                // With spring 100, no damper and 90 degrees to go, the torque is 100 * 1.57 = 157.
                // The damper works against the present turning speed.
                float torque = spring.spring * (spring.targetPosition - angleNow) * Mathf.Deg2Rad - spring.damper * w;
                ContactSolver.ApplyAngularImpulse(a, axisA * (torque * s.dt));
                ContactSolver.ApplyAngularImpulse(b, -axisA * (torque * s.dt));
            }
            return true;
        }

        internal void SolveVelocity(ContactSolver s)
        {
            float dt = s.dt;
            const float beta = 0.2f;
            // anchor points stay together
            for (int i = 0; i < 3; i++)
            {
                // The three world directions are solved one by one, each reading the velocities
                // the previous one left.
                var d = i == 0 ? Vector3.right : i == 1 ? Vector3.up : Vector3.forward;
                float k = ContactSolver.InvMassAlong(a, ra, d) + ContactSolver.InvMassAlong(b, rb, d);
                if (k < 1e-12f) continue;
                float cdot = Vector3.Dot(ContactSolver.PointVelocity(b, rb) - ContactSolver.PointVelocity(a, ra), d);
                // Removes the drift and a fifth of the error per step: 0.01 apart at dt 0.02 asks
                // for a closing speed of 0.1. Nothing is clamped, since a joint must both push and
                // pull.
                float lambda = -(cdot + beta * Vector3.Dot(error, d) / dt) / k;
                ContactSolver.ApplyImpulse(a, ra, -d * lambda);
                ContactSolver.ApplyImpulse(b, rb, d * lambda);
            }
            // the two axes stay lined up
            var p = ContactSolver.AnyPerpendicular(axisA);
            var q = Vector3.Cross(axisA, p);
            // Its length is the sine of the angle between the axes. Correcting along p and q alone
            // leaves the turn about axisA free.
            var misalign = Vector3.Cross(axisA, axisB);
            for (int i = 0; i < 2; i++)
            {
                var u = i == 0 ? p : q;
                float k = AngularMass(u);
                if (k < 1e-12f) continue;
                float cdot = Vector3.Dot(AngVel(b) - AngVel(a), u);
                float lambda = -(cdot + beta * Vector3.Dot(misalign, u) / dt) / k;
                ContactSolver.ApplyAngularImpulse(a, -u * lambda);
                ContactSolver.ApplyAngularImpulse(b, u * lambda);
            }
            float km = AngularMass(axisA);
            // Neither body can turn about the axis, so motor and limits would divide by zero.
            if (km < 1e-12f) return;
            float w = Vector3.Dot(AngVel(a) - AngVel(b), axisA);
            if (useMotor)
            {
                float target = motor.targetVelocity * Mathf.Deg2Rad;
                float lambda = (target - w) / km;
                float maxImp = MathF.Max(0f, motor.force) * dt;
                float old = motorAcc;
                // The cap holds for the whole step, however many sweeps run: force 10 at dt 0.02
                // allows 0.2 in total.
                motorAcc = Math.Clamp(old + lambda, -maxImp, maxImp);
                // a free-spinning motor drives but never brakes
                if (motor.freeSpin && Math.Sign(motorAcc) != Math.Sign(target)) motorAcc = 0f;
                // When freeSpin has just zeroed the total, this hands back what earlier sweeps
                // applied.
                float dl = motorAcc - old;
                ContactSolver.ApplyAngularImpulse(a, axisA * dl);
                ContactSolver.ApplyAngularImpulse(b, -axisA * dl);
                // The limits must see the speed the motor left, so that they can overrule it.
                w = Vector3.Dot(AngVel(a) - AngVel(b), axisA);
            }
            if (useLimits)
            {
                const float maxReturn = 4f; // rad/s: how fast a limit pulls back a body beyond it
                float lo = MathF.Min(limits.min, limits.max), hi = MathF.Max(limits.min, limits.max);
                float gapLo = (angleNow - lo) * Mathf.Deg2Rad;
                // Short of the limit, the body may turn just far enough to reach it: 2 degrees at
                // dt 0.02 allows -1.75 rad/s. Past the limit, it is asked to return at a bounded
                // speed.
                float minVel = gapLo >= 0f ? -gapLo / dt : MathF.Min(-gapLo * beta / dt, maxReturn);
                float old = lowAcc;
                lowAcc = MathF.Max(0f, old + (minVel - w) / km);
                ContactSolver.ApplyAngularImpulse(a, axisA * (lowAcc - old));
                ContactSolver.ApplyAngularImpulse(b, -axisA * (lowAcc - old));
                w = Vector3.Dot(AngVel(a) - AngVel(b), axisA);
                float gapHi = (hi - angleNow) * Mathf.Deg2Rad;
                // Mirror image of the lower limit, with the signs turned round.
                float maxVel = gapHi >= 0f ? gapHi / dt : -MathF.Min(-gapHi * beta / dt, maxReturn);
                old = highAcc;
                highAcc = MathF.Min(0f, old + (maxVel - w) / km);
                ContactSolver.ApplyAngularImpulse(a, axisA * (highAcc - old));
                ContactSolver.ApplyAngularImpulse(b, -axisA * (highAcc - old));
            }
        }

        private static Vector3 AngVel(Rigidbody r) => r == null ? Vector3.zero : r.isKinematic ? r.kinematicAngular : r.angularVelocity;

        /// <summary>
        /// Gives the inverse of the turning inertia about u, summed over both bodies, so callers
        /// divide by it. Immovable bodies add nothing.
        /// </summary>
        private float AngularMass(Vector3 u)
        {
            float k = 0f;
            if (ContactSolver.Dynamic(a)) k += Vector3.Dot(u, ContactSolver.InvInertia(a, u));
            if (ContactSolver.Dynamic(b)) k += Vector3.Dot(u, ContactSolver.InvInertia(b, u));
            return k;
        }
    }
}
