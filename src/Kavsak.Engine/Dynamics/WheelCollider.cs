using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>How tyre grip grows with slip up to a peak and then falls to a sliding value.</summary>
    public struct WheelFrictionCurve
    {
        public float extremumSlip;
        public float extremumValue;
        public float asymptoteSlip;
        public float asymptoteValue;
        public float stiffness;

        /// <summary>Grip (as a share of the load) at a slip.</summary>
        public readonly float Evaluate(float slip)
        {
            slip = MathF.Abs(slip);
            float k = stiffness;
            if (extremumSlip <= 0f) return extremumValue * k;
            if (slip <= extremumSlip)
            {
                // a smooth rise that is steepest at rest and flat at the peak
                float x = slip / extremumSlip;
                return extremumValue * x * (2f - x) * k;
            }
            if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue * k;
            float t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
            t = t * t * (3f - 2f * t);
            return (extremumValue + (asymptoteValue - extremumValue) * t) * k;
        }
    }

    public struct WheelHit
    {
        public Vector3 point;
        public Vector3 normal;
        public Vector3 forwardDir;
        public Vector3 sidewaysDir;
        public float force;
        public float forwardSlip;
        public float sidewaysSlip;
        public Collider collider;
    }

    /// <summary>
    /// A wheel on a child of a car body: a ray suspension with spring and damper, a spinning wheel driven
    /// by motor and brake torque, and tyre grip along and across the rolling direction that gives way
    /// (skids) when the slip passes the friction curve's peak.
    /// </summary>
    public sealed class WheelCollider : Collider
    {
        public Vector3 center;
        public float mass = 20f;
        public float radius = 0.5f;
        public float wheelDampingRate = 0.25f;
        public float suspensionDistance = 0.3f;
        public float forceAppPointDistance;
        public JointSpring suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
        public WheelFrictionCurve forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
        public WheelFrictionCurve sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
        public float motorTorque;
        public float brakeTorque;
        public float steerAngle;

        private float spin;          // rad/s
        private float spinAngle;     // degrees, for the drawn pose
        private float extension;     // current suspension extension from the top
        private bool grounded;
        private WheelHit lastHit;

        [DumpRead] public float rpm => spin * 60f / (2f * MathF.PI);
        [DumpRead] public bool isGrounded => grounded;
        public float sprungMass { get; private set; }

        internal override bool IsSolid => false;

        internal override WorldShape BuildShape()
        {
            var c = transform.TransformPoint(center);
            return WorldShape.Capsule(c, c, MathF.Max(0.01f, radius));
        }

        public bool GetGroundHit(out WheelHit hit)
        {
            if (!grounded || !isActiveAndEnabled) { hit = default; return false; }
            hit = lastHit;
            return true;
        }

        public void GetWorldPose(out Vector3 pos, out Quaternion quat)
        {
            var t = transform;
            var up = t.up;
            float ext = isActiveAndEnabled && registered ? extension : suspensionDistance;
            pos = t.TransformPoint(center) - up * ext;
            quat = t.rotation * Quaternion.AngleAxis(steerAngle, Vector3.up) * Quaternion.AngleAxis(spinAngle, Vector3.right);
        }

        internal override void EngineOnEnable()
        {
            extension = suspensionDistance;
            base.EngineOnEnable();
        }

        internal override void EngineOnDisable()
        {
            grounded = false;
            base.EngineOnDisable();
        }

        /// <summary>One physics step: find the ground, push the body, turn the wheel.</summary>
        internal void Step(PhysicsWorld world, float dt)
        {
            var rb = body;
            float r = MathF.Max(0.01f, radius);
            float inertia = MathF.Max(0.05f, 0.5f * MathF.Max(0.1f, mass) * r * r);
            var t = transform;
            var up = t.up;
            var top = t.TransformPoint(center);
            float travel = MathF.Max(0f, suspensionDistance);

            // wheel spin from motor, bearing damping and brake
            spin += motorTorque / inertia * dt;
            spin /= 1f + MathF.Max(0f, wheelDampingRate) * dt / inertia;
            float brake = MathF.Max(0f, brakeTorque) / inertia * dt;

            grounded = false;
            lastHit = default;
            if (rb == null || rb.jbody == null)
            {
                spin = ApplyBrake(spin, brake);
                extension = travel;
                Advance(dt);
                return;
            }
            int mask = world.CollisionMaskOf(gameObject.layer);
            if (!world.Raycast(top, -up, travel + r, mask, QueryTriggerInteraction.Ignore, out var hit, rb.transform))
            {
                spin = ApplyBrake(spin, brake);
                extension = travel;
                Advance(dt);
                return;
            }
            grounded = true;
            extension = Math.Clamp(hit.distance - r, 0f, travel);
            var n = hit.normal;
            var groundBody = hit.collider.attachedRigidbody;
            var groundVel = groundBody != null ? groundBody.GetPointVelocity(hit.point) : Vector3.zero;
            var v = rb.GetPointVelocity(hit.point) - groundVel;

            // suspension: spring towards the target position, damper against the compression speed
            float compression = travel - extension;
            float targetCompression = travel * Math.Clamp(suspensionSpring.targetPosition, 0f, 1f);
            float compressionSpeed = -Vector3.Dot(v, up);
            float load = suspensionSpring.spring * (compression - targetCompression) + suspensionSpring.damper * compressionSpeed;
            if (hit.distance < r) load += suspensionSpring.spring * (r - hit.distance) * 4f; // bottomed out: the tyre itself takes the rest
            load = MathF.Max(0f, load);
            float g = MathF.Max(1f, world.gravity.magnitude);
            sprungMass = load / g;

            // tyre directions on the ground plane
            var fwd0 = Quaternion.AngleAxis(steerAngle, up) * t.forward;
            var fwd = fwd0 - n * Vector3.Dot(fwd0, n);
            if (fwd.sqrMagnitude < 1e-8f) fwd = t.forward;
            fwd = fwd.normalized;
            var side = Vector3.Cross(n, fwd).normalized;
            float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);

            // grip: the force that would cancel the slip this step, capped by the curve
            float share = MathF.Max(sprungMass, rb.mass * 0.02f);
            float fx = (spin * r - vLong) / (dt * (r * r / inertia + 1f / share));
            float after = spin - fx * r / inertia * dt;
            bool locked = MathF.Abs(after) <= brake;
            if (locked)
            {
                // the brake holds the wheel: the tyre drags along the ground
                spin = 0f;
                fx = -vLong * share / dt;
            }

            // slips: along, as the share of speed the tyre surface runs ahead; across, as an angle
            float surface = spin * r;
            float slipSpeed = surface - vLong;
            float forwardSlip = slipSpeed / MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(surface)), 1f);
            float sidewaysSlip = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1f));
            float fy = -vLat * share / dt;
            float limX = forwardFriction.Evaluate(forwardSlip) * load;
            float limY = sidewaysFriction.Evaluate(sidewaysSlip) * load;
            fx = Math.Clamp(fx, -limX, limX);
            fy = Math.Clamp(fy, -limY, limY);
            if (limX > 0f && limY > 0f)
            {
                float e = (fx / limX) * (fx / limX) + (fy / limY) * (fy / limY);
                if (e > 1f) { float k = 1f / MathF.Sqrt(e); fx *= k; fy *= k; }
            }
            if (!locked) spin = ApplyBrake(spin - fx * r / inertia * dt, brake);

            var at = hit.point + up * forceAppPointDistance;
            rb.AddForceAtPosition(up * load + fwd * fx + side * fy, at);
            groundBody?.AddForceAtPosition(-(n * load + fwd * fx + side * fy), hit.point);

            lastHit = new WheelHit
            {
                point = hit.point, normal = n, forwardDir = fwd, sidewaysDir = side, force = load,
                forwardSlip = forwardSlip, sidewaysSlip = sidewaysSlip, collider = hit.collider,
            };
            Advance(dt);
        }

        private static float ApplyBrake(float w, float brake) => MathF.Abs(w) <= brake ? 0f : w - MathF.Sign(w) * brake;

        private void Advance(float dt)
        {
            spinAngle = (spinAngle + spin * Mathf.Rad2Deg * dt) % 360f;
        }
    }
}
