using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Sandbox
{
    /// <summary>
    /// Drives a body on four wheel colliders from the player's input: "Vertical" (or the right trigger) for
    /// the motor, "Horizontal" for the front wheels, the "B" button (Space), the left trigger or the touch
    /// "Brake" pedal for all four brakes.
    /// Pulling back while still rolling forward brakes first and only then reverses, as players expect.
    /// </summary>
    public sealed class TestCarDriver : MonoBehaviour
    {
        public WheelCollider frontLeft, frontRight, rearLeft, rearRight;
        /// <summary>Drawn wheels, moved to the colliders' poses every frame (may be left empty).</summary>
        public Transform frontLeftVisual, frontRightVisual, rearLeftVisual, rearRightVisual;
        /// <summary>Torque on each driven wheel at full throttle (N m).</summary>
        public float motorTorque = 900f;
        public float reverseTorque = 500f;
        public float brakeTorque = 3500f;
        /// <summary>Holds a car that has no input from creeping down a slope.</summary>
        public float idleBrakeTorque = 60f;
        public float maxSteerAngle = 30f;
        /// <summary>At this speed (m/s) the steering has narrowed to its least, so a fast car does not roll.</summary>
        public float steerFadeSpeed = 25f;
        /// <summary>Share of the steering left at that speed (0 to 1).</summary>
        public float steerAtSpeed = 0.35f;
        public bool frontDrive;
        public bool rearDrive = true;
        /// <summary>Rolling slower than this (m/s), pulling back reverses instead of braking.</summary>
        public float reverseBelowSpeed = 1f;

        private Rigidbody body;
        [DumpRead] public float throttle { get; private set; }
        [DumpRead] public float steer { get; private set; }
        [DumpRead] public float brake { get; private set; }

        /// <summary>Speed along the car's nose in m/s (negative when reversing).</summary>
        [DumpRead] public float forwardSpeed => body != null ? Vector3.Dot(body.velocity, transform.forward) : 0f;

        protected override void Awake() => body = GetComponent<Rigidbody>();

        protected override void Update()
        {
            float v = Input.GetAxis("Vertical");
            float rt = Input.GetAxis("Throttle");
            throttle = Mathf.Clamp(System.MathF.Abs(rt) > System.MathF.Abs(v) ? rt : v, -1f, 1f);
            steer = Mathf.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
            brake = Mathf.Clamp01(System.MathF.Max(System.MathF.Max(Input.GetAxis("Brake"), Input.GetAxis("Reverse")), Input.GetButton("B") ? 1f : 0f));
            Apply();
        }

        private void Apply()
        {
            float speed = forwardSpeed;
            float motor = 0f, brakeFor = brake * brakeTorque;
            if (throttle > 0f)
            {
                if (speed < -reverseBelowSpeed) brakeFor = System.MathF.Max(brakeFor, throttle * brakeTorque);
                else motor = throttle * motorTorque;
            }
            else if (throttle < 0f)
            {
                if (speed > reverseBelowSpeed) brakeFor = System.MathF.Max(brakeFor, -throttle * brakeTorque);
                else motor = throttle * reverseTorque;
            }
            else if (brakeFor <= 0f) brakeFor = idleBrakeTorque;
            if (brake > 0f) motor = 0f;

            float each = motor; // torque on each driven wheel
            float fade = Mathf.Lerp(1f, Mathf.Clamp01(steerAtSpeed), Mathf.Clamp01(System.MathF.Abs(speed) / System.MathF.Max(0.1f, steerFadeSpeed)));
            float angle = steer * maxSteerAngle * fade;

            Set(frontLeft, frontDrive ? each : 0f, brakeFor, angle);
            Set(frontRight, frontDrive ? each : 0f, brakeFor, angle);
            Set(rearLeft, rearDrive ? each : 0f, brakeFor, 0f);
            Set(rearRight, rearDrive ? each : 0f, brakeFor, 0f);
        }

        private static void Set(WheelCollider w, float motor, float brakeFor, float angle)
        {
            if (w == null) return;
            w.motorTorque = motor;
            w.brakeTorque = brakeFor;
            w.steerAngle = angle;
        }

        protected override void LateUpdate()
        {
            Pose(frontLeft, frontLeftVisual);
            Pose(frontRight, frontRightVisual);
            Pose(rearLeft, rearLeftVisual);
            Pose(rearRight, rearRightVisual);
        }

        private static void Pose(WheelCollider w, Transform visual)
        {
            if (w == null || visual == null) return;
            w.GetWorldPose(out var pos, out var rot);
            visual.position = pos;
            visual.rotation = rot;
        }
    }
}
