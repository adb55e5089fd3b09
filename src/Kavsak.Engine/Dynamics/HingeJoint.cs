using System;
using Jitter2.Dynamics.Constraints;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kavsak.Engine.Dynamics
{
    public struct JointSpring
    {
        public float spring;
        public float damper;
        public float targetPosition;
    }

    public struct JointLimits
    {
        public float min;
        public float max;
        public float bounciness;
        public float bounceMinVelocity;
        public float contactDistance;
    }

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
        private Quaternion restRelative = Quaternion.identity;
        // its twins in the physics engine: the anchor held together, the turn kept to the axis, the motor
        private BallSocket socket;
        private HingeAngle turn;
        private AngularMotor drive;
        private JBody heldA, heldB;
        private AngularLimit setLimit;
        private bool motorOn;

        /// <summary>Turn of the body about the axis from where it was when the joint was made, in degrees.</summary>
        [DumpRead] public float angle => configured ? MeasureAngle() : 0f;
        /// <summary>Turning speed about the axis in degrees per second.</summary>
        [DumpRead] public float velocity
        {
            get
            {
                var body = GetComponent<Rigidbody>();
                if (body == null) return 0f;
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

        private float MeasureAngle()
        {
            var rel = Quaternion.Inverse(ConnectedRotation()) * transform.rotation;
            var delta = Quaternion.Inverse(restRelative) * rel;
            var ax = Axis();
            float s = delta.x * ax.x + delta.y * ax.y + delta.z * ax.z;
            float deg = 2f * MathF.Atan2(s, delta.w) * Mathf.Rad2Deg;
            if (deg > 180f) deg -= 360f; else if (deg < -180f) deg += 360f;
            return deg;
        }

        /// <summary>
        /// Before a step: the engine's constraints made (or made again for other bodies) and given this step's
        /// limits and motor; the spring pushes as a torque on both bodies.
        /// </summary>
        internal void Prepare(PhysicsWorld world, float dt)
        {
            var own = GetComponent<Rigidbody>();
            if (own == null || own.jbody == null || !isActiveAndEnabledJoint) { Release(world); return; }
            var other = connectedBody != null && connectedBody.jbody != null ? connectedBody : null;
            // the connected body comes first, so the engine's angle and motor turn the way ours do
            var a = other != null ? other.jbody : world.engine.NullBody;
            var b = own.jbody;
            if (!configured || configuredFor != connectedBody) { Release(world); Configure(); }
            if (socket == null || !socket.IsValid || !ReferenceEquals(heldA, a) || !ReferenceEquals(heldB, b)) Create(world, a, b, other);

            var limit = useLimits ? AngularLimit.FromDegree(MathF.Min(limits.min, limits.max), MathF.Max(limits.min, limits.max)) : AngularLimit.Full;
            if (limit.From.Radian != setLimit.From.Radian || limit.To.Radian != setLimit.To.Radian) { turn.Limit = limit; setLimit = limit; own.WakeUp(); }
            if (useMotor)
            {
                float target = motor.targetVelocity * Mathf.Deg2Rad;
                float torque = MathF.Max(0f, motor.force);
                // a free-spinning motor drives but never brakes
                float w = Vector3.Dot(own.angularVelocity - (other != null ? other.angularVelocity : Vector3.zero), transform.rotation * Axis());
                if (motor.freeSpin && (target >= 0f ? w > target : w < target)) torque = 0f;
                drive.TargetVelocity = target;
                drive.MaximumTorque = torque;
                if (!motorOn) { drive.IsEnabled = true; motorOn = true; }
                own.WakeUp();
                other?.WakeUp();
            }
            else if (motorOn) { drive.IsEnabled = false; motorOn = false; }
            if (useSpring && (spring.spring != 0f || spring.damper != 0f))
            {
                // the spring pulls towards targetPosition (degrees)
                var axisW = transform.rotation * Axis();
                float w = Vector3.Dot(own.angularVelocity - (other != null ? other.angularVelocity : Vector3.zero), axisW);
                float torque = spring.spring * (spring.targetPosition - MeasureAngle()) * Mathf.Deg2Rad - spring.damper * w;
                own.accumulatedTorque += axisW * torque;
                if (other != null) other.accumulatedTorque -= axisW * torque;
                own.WakeUp();
            }
            if (!enableCollision && other != null) world.Join(a, b);
        }

        private void Create(PhysicsWorld world, JBody a, JBody b, Rigidbody other)
        {
            Release(world);
            heldA = a; heldB = b;
            var worldAnchor = transform.TransformPoint(anchor).J();
            var worldAxis = (transform.rotation * Axis()).normalized.J();
            socket = world.engine.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(worldAnchor);
            if (!autoConfigureConnectedAnchor) socket.Anchor1 = (other != null ? other.transform.TransformPoint(connectedAnchor) : connectedAnchor).J();
            setLimit = AngularLimit.Full;
            turn = world.engine.CreateConstraint<HingeAngle>(a, b);
            turn.Initialize(worldAxis, setLimit);
            // doors and lids hold their line and their stops firmly; the engine's defaults give a little
            turn.Softness = HoldSoftness;
            turn.LimitSoftness = HoldSoftness;
            turn.LimitBias = 0.2f;
            socket.Softness = HoldSoftness;
            drive = world.engine.CreateConstraint<AngularMotor>(a, b);
            drive.Initialize(worldAxis);
            drive.IsEnabled = false;
            motorOn = false;
        }

        private const float HoldSoftness = 1e-5f;

        /// <summary>Takes the joint's constraints out of the engine (a body that left took them with it already).</summary>
        internal void Release(PhysicsWorld world)
        {
            if (socket != null && socket.IsValid) world.engine.Remove(socket);
            if (turn != null && turn.IsValid) world.engine.Remove(turn);
            if (drive != null && drive.IsValid) world.engine.Remove(drive);
            socket = null; turn = null; drive = null;
            heldA = heldB = null;
            motorOn = false;
        }
    }
}
