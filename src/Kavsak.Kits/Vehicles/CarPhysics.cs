using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Vehicles
{
    public enum CarDrive { RearWheels, FrontWheels, AllWheels }
    public enum SpeedUnit { KilometresPerHour, MilesPerHour }

    /// <summary>
    /// Drives a body on four wheel colliders: an engine whose torque follows a curve over its revolutions,
    /// an automatic gearbox, steering that narrows with speed, a foot brake and a hand brake that lets the
    /// rear slide, anti-roll bars, downforce and a centre of mass below the body, tuned for an arcade city car.
    /// Whoever drives it (the player's input driver, a traffic driver, a station) calls <see cref="Move"/>;
    /// while the component is disabled the engine gives no torque and the car only rolls.
    /// </summary>
    public sealed class CarPhysics : MonoBehaviour
    {
        public WheelCollider frontLeft, frontRight, rearLeft, rearRight;
        /// <summary>Drawn wheels, put where the colliders say every frame (may be left empty).</summary>
        public Transform frontLeftMesh, frontRightMesh, rearLeftMesh, rearRightMesh;
        public CarDrive drive = CarDrive.RearWheels;
        /// <summary>Centre of mass in the body's frame: below the body, so the car leans little and does not tip.</summary>
        public Vector3 centerOfMass = new Vector3(0f, -0.45f, 0.1f);

        // engine
        /// <summary>The engine's most torque (N m), reached at <see cref="peakTorqueRpm"/>.</summary>
        public float peakTorque = 600f;
        public float peakTorqueRpm = 4200f;
        public float idleRpm = 900f;
        public float maxRpm = 6800f;
        /// <summary>Share of the peak torque left at idle and at the red line.</summary>
        public float torqueAtIdle = 0.55f, torqueAtRedline = 0.7f;
        /// <summary>Forward gears, first to last, and the final drive between gearbox and wheels.</summary>
        public float[] gearRatios = { 3.1f, 2.05f, 1.5f, 1.18f, 0.95f, 0.78f };
        public float finalDrive = 3.6f;
        public float reverseRatio = 3.2f;
        public float shiftUpRpm = 6200f, shiftDownRpm = 2600f;
        /// <summary>Seconds without drive while a gear changes.</summary>
        public float shiftTime = 0.12f;
        /// <summary>How much the driven wheels may slip before the engine is held back (0 off, 1 strict).</summary>
        public float tractionControl = 1f;
        public float topSpeed = 200f;
        public float reverseTopSpeed = 35f;
        public SpeedUnit speedUnit = SpeedUnit.KilometresPerHour;

        // steering
        public float maxSteerAngle = 34f;
        /// <summary>What is left of the steering at <see cref="steerFadeSpeed"/> and above.</summary>
        public float highSpeedSteerAngle = 6f;
        /// <summary>Speed (in <see cref="speedUnit"/>) at which steering has narrowed to its least.</summary>
        public float steerFadeSpeed = 110f;
        /// <summary>How fast the front wheels turn to the wanted angle (degrees per second).</summary>
        public float steerSpeed = 160f;

        // brakes and grip
        /// <summary>Brake torque on each wheel at full foot brake (N m).</summary>
        public float brakeTorque = 3200f;
        /// <summary>Share of the foot brake at the front axle.</summary>
        public float frontBrakeBias = 0.62f;
        public float handbrakeTorque = 9000f;
        /// <summary>Rear sideways grip kept while the hand brake is pulled: below 1 the tail steps out.</summary>
        public float handbrakeRearGrip = 0.4f;
        /// <summary>Brake on every wheel while nobody presses anything, so a parked car stays put.</summary>
        public float rollingBrakeTorque = 40f;
        /// <summary>Force of each anti-roll bar per unit of difference in compression between its wheels (N).</summary>
        public float antiRoll = 9000f;
        /// <summary>Extra load per (m/s)² of speed that presses the car onto the road.</summary>
        public float downforce = 2.2f;

        /// <summary>Set once the player has taken the car over (a traffic car's driver is thrown out only the first time).</summary>
        public bool isCarStolen;

        private Rigidbody body;
        private WheelCollider[] wheels = Array.Empty<WheelCollider>();
        private float steerInput, accelInput, footInput, handInput;
        private float steerAngle;
        private int gear = 1; // 0 reverse, 1 first…
        private float rpm;
        private float shiftUntil = float.NegativeInfinity;
        private float rearGripLeft = 1f, rearGripRight = 1f;
        private bool gripSaved;

        [DumpRead] public float forwardSpeed => body != null ? Vector3.Dot(body.velocity, transform.forward) : 0f;
        /// <summary>Speed over the ground in metres per second.</summary>
        [DumpRead] public float speed => body != null ? body.velocity.magnitude : 0f;
        [DumpRead] public float speedKph => speed * 3.6f;
        [DumpRead] public float speedMph => speed * 2.23693629f;
        /// <summary>The speed in the unit the car shows on its dial.</summary>
        [DumpRead] public float currentSpeed => speedUnit == SpeedUnit.MilesPerHour ? speedMph : speedKph;
        [DumpRead] public int currentGear => gear;
        [DumpRead] public float engineRpm => rpm;
        /// <summary>Engine revolutions between idle (0) and the red line (1).</summary>
        [DumpRead] public float revs => Mathf.InverseLerp(idleRpm, maxRpm, rpm);
        [DumpRead] public float throttle => enabled ? Mathf.Abs(accelInput) : 0f;
        [DumpRead] public float steering => steerInput;
        [DumpRead] public bool isFootBraking => enabled && footInput > 0.05f;
        [DumpRead] public bool isHandBraking => enabled && handInput > 0.05f;
        /// <summary>Rolling backwards (the reverse lamps' cue).</summary>
        [DumpRead] public bool isReversing => forwardSpeed < -0.5f;
        [DumpRead] public float steerAngleNow => steerAngle;
        public Rigidbody Body => body;
        public WheelCollider[] Wheels => wheels;

        protected override void Awake()
        {
            body = GetComponent<Rigidbody>();
            if (frontLeft == null) FindWheels();
            wheels = Array.FindAll(new[] { frontLeft, frontRight, rearLeft, rearRight }, w => w != null);
            if (body != null) body.centerOfMass = centerOfMass;
        }

        /// <summary>Takes the car's wheel colliders in the usual order: front before back, left before right.</summary>
        private void FindWheels()
        {
            foreach (var w in GetComponentsInChildren<WheelCollider>(true))
            {
                var p = transform.InverseTransformPoint(w.transform.position);
                if (p.z >= 0f) { if (p.x < 0f) frontLeft ??= w; else frontRight ??= w; }
                else { if (p.x < 0f) rearLeft ??= w; else rearRight ??= w; }
            }
        }

        /// <summary>
        /// The one way to drive the car: steering −1 (left) to 1 (right), acceleration −1 (reverse) to 1,
        /// foot brake and hand brake 0 to 1. Kept until the next call.
        /// </summary>
        public void Move(float steering, float accel, float footbrake, float handbrake)
        {
            steerInput = Clamp(steering, -1f, 1f);
            accelInput = Clamp(accel, -1f, 1f);
            footInput = Clamp(footbrake, 0f, 1f);
            handInput = Clamp(handbrake, 0f, 1f);
        }

        private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0f : Math.Clamp(v, lo, hi);

        protected override void OnDisable()
        {
            // nobody drives: no torque, the wheels straight, the parking brake on
            foreach (var w in wheels) { if (w == null) continue; w.motorTorque = 0f; w.brakeTorque = rollingBrakeTorque; }
            RestoreRearGrip();
        }

        private float SpeedInUnit(float metresPerSecond) => speedUnit == SpeedUnit.MilesPerHour ? metresPerSecond * 2.23693629f : metresPerSecond * 3.6f;

        protected override void FixedUpdate()
        {
            if (body == null || wheels.Length == 0) return;
            float dt = Time.fixedDeltaTime;
            float v = forwardSpeed;
            float shown = SpeedInUnit(Mathf.Abs(v));

            // steering: narrower the faster the car goes, turned at a bounded rate
            float reach = Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, shown / Mathf.Max(1f, steerFadeSpeed));
            steerAngle = Mathf.MoveTowards(steerAngle, steerInput * reach, steerSpeed * dt);
            if (frontLeft != null) frontLeft.steerAngle = steerAngle;
            if (frontRight != null) frontRight.steerAngle = steerAngle;

            Gearbox(v);
            float wheelForce = DriveTorque(v, shown);
            ApplyTorque(wheelForce);
            ApplyBrakes();
            AntiRoll(frontLeft, frontRight);
            AntiRoll(rearLeft, rearRight);
            if (downforce > 0f) body.AddForce(-transform.up * (downforce * body.velocity.sqrMagnitude));
        }

        private void Gearbox(float v)
        {
            float now = Time.time;
            // engine revolutions from the driven wheels (they may spin faster than the car goes)
            float wheelRpm = 0f; int n = 0;
            foreach (var w in wheels) if (Driven(w)) { wheelRpm += Mathf.Abs(w.rpm); n++; }
            wheelRpm = n > 0 ? wheelRpm / n : 0f;
            if (accelInput < -0.01f && v < 0.5f) gear = 0;
            else if (gear == 0 && (accelInput > 0.01f || v > 0.5f)) gear = 1;
            float ratio = gear == 0 ? reverseRatio : gearRatios.Length > 0 ? gearRatios[Math.Clamp(gear - 1, 0, gearRatios.Length - 1)] : 1f;
            float target = Mathf.Max(idleRpm, wheelRpm * ratio * finalDrive);
            // free revving when the clutch is out or the car stands
            if (accelInput != 0f && (now < shiftUntil || target <= idleRpm + 1f)) target = Mathf.Max(target, idleRpm + (maxRpm - idleRpm) * 0.35f * Mathf.Abs(accelInput));
            rpm = Mathf.Min(maxRpm, Mathf.Lerp(rpm <= 0f ? idleRpm : rpm, target, 0.35f));
            if (gear >= 1 && now >= shiftUntil)
            {
                if (rpm > shiftUpRpm && gear < gearRatios.Length && accelInput > 0f) { gear++; shiftUntil = now + shiftTime; }
                else if (rpm < shiftDownRpm && gear > 1) { gear--; shiftUntil = now + shiftTime * 0.5f; }
            }
        }

        /// <summary>The engine's torque at the current revolutions as a share of its peak.</summary>
        public float TorqueShare(float atRpm)
        {
            if (atRpm <= peakTorqueRpm)
            {
                float t = Mathf.InverseLerp(idleRpm, peakTorqueRpm, atRpm);
                return Mathf.Lerp(torqueAtIdle, 1f, t * (2f - t));
            }
            float u = Mathf.InverseLerp(peakTorqueRpm, maxRpm, atRpm);
            return Mathf.Lerp(1f, torqueAtRedline, u * u);
        }

        /// <summary>Torque for each driven wheel this step (N m; negative drives backwards).</summary>
        private float DriveTorque(float v, float shown)
        {
            if (Time.time < shiftUntil || accelInput == 0f) return 0f;
            if (accelInput > 0f && shown >= topSpeed && v > 0f) return 0f;
            if (accelInput < 0f && shown >= reverseTopSpeed && v < 0f) return 0f;
            float ratio = gear == 0 ? reverseRatio : gearRatios.Length > 0 ? gearRatios[Math.Clamp(gear - 1, 0, gearRatios.Length - 1)] : 1f;
            float total = peakTorque * TorqueShare(rpm) * ratio * finalDrive * accelInput;
            int n = 0;
            foreach (var w in wheels) if (Driven(w)) n++;
            if (n == 0) return 0f;
            return total / n;
        }

        private bool Driven(WheelCollider w) =>
            w != null && (drive == CarDrive.AllWheels || (drive == CarDrive.RearWheels ? w == rearLeft || w == rearRight : w == frontLeft || w == frontRight));

        private void ApplyTorque(float each)
        {
            foreach (var w in wheels)
            {
                if (!Driven(w)) { w.motorTorque = 0f; continue; }
                float torque = each;
                // traction control: as much torque as brings the wheel to a slip a little under the grip's peak
                // this step, and no more, so the tyre pulls hard without spinning away
                if (tractionControl > 0f && torque != 0f && w.GetGroundHit(out var hit)) torque = Mathf.Lerp(torque, TractionLimit(w, hit, torque), tractionControl);
                w.motorTorque = torque;
            }
        }

        private float TractionLimit(WheelCollider w, WheelHit hit, float torque)
        {
            var f = w.forwardFriction;
            float r = Mathf.Max(0.01f, w.radius);
            float inertia = Mathf.Max(0.05f, 0.5f * Mathf.Max(0.1f, w.mass) * r * r);
            float sign = torque > 0f ? 1f : -1f;
            float vLong = Vector3.Dot(body.GetPointVelocity(hit.point), hit.forwardDir) * sign;
            float slip = Mathf.Max(0.05f, f.extremumSlip) * 0.7f;
            // the slip is measured against the faster of ground and tyre, and never against less than 1 m/s
            float surface = Mathf.Max(vLong / (1f - slip), vLong + slip);
            // spinning well past the peak: let the tyre catch the road again first
            if (hit.forwardSlip * sign > slip * 1.8f) return 0f;
            float omega = w.rpm * 2f * Mathf.PI / 60f * sign;
            float needed = inertia * (surface / r - omega) / Time.fixedDeltaTime + f.Evaluate(slip) * hit.force * r;
            return sign * Mathf.Clamp(needed, 0f, Mathf.Abs(torque));
        }

        private void ApplyBrakes()
        {
            float idle = Mathf.Abs(accelInput) < 0.01f && footInput <= 0f && handInput <= 0f ? rollingBrakeTorque : 0f;
            float front = footInput * brakeTorque * 2f * frontBrakeBias;
            float rear = footInput * brakeTorque * 2f * (1f - frontBrakeBias);
            SetBrake(frontLeft, Mathf.Max(idle, front));
            SetBrake(frontRight, Mathf.Max(idle, front));
            float hand = handInput * handbrakeTorque;
            SetBrake(rearLeft, Mathf.Max(idle, Mathf.Max(rear, hand)));
            SetBrake(rearRight, Mathf.Max(idle, Mathf.Max(rear, hand)));
            if (handInput > 0.05f)
            {
                SaveRearGrip();
                SetGrip(rearLeft, rearGripLeft * Mathf.Lerp(1f, handbrakeRearGrip, handInput));
                SetGrip(rearRight, rearGripRight * Mathf.Lerp(1f, handbrakeRearGrip, handInput));
                // a pulled hand brake stops the drive to the rear, as the clutch would
                if (drive != CarDrive.FrontWheels) { if (rearLeft != null) rearLeft.motorTorque = 0f; if (rearRight != null) rearRight.motorTorque = 0f; }
            }
            else RestoreRearGrip();
        }

        private static void SetBrake(WheelCollider w, float torque) { if (w != null) w.brakeTorque = torque; }

        private void SaveRearGrip()
        {
            if (gripSaved) return;
            gripSaved = true;
            rearGripLeft = rearLeft != null ? rearLeft.sidewaysFriction.stiffness : 1f;
            rearGripRight = rearRight != null ? rearRight.sidewaysFriction.stiffness : 1f;
        }

        private void RestoreRearGrip()
        {
            if (!gripSaved) return;
            gripSaved = false;
            SetGrip(rearLeft, rearGripLeft);
            SetGrip(rearRight, rearGripRight);
        }

        private static void SetGrip(WheelCollider w, float stiffness)
        {
            if (w == null) return;
            var f = w.sidewaysFriction;
            f.stiffness = stiffness;
            w.sidewaysFriction = f;
        }

        /// <summary>Pushes the more compressed side of an axle up and the other down, so the body stays level in a corner.</summary>
        private void AntiRoll(WheelCollider left, WheelCollider right)
        {
            if (left == null || right == null || antiRoll <= 0f) return;
            bool gl = left.GetGroundHit(out var hl), gr = right.GetGroundHit(out var hr);
            float tl = gl ? Extension(left, hl) : 1f;
            float tr = gr ? Extension(right, hr) : 1f;
            float force = (tl - tr) * antiRoll;
            var up = transform.up;
            if (gl) body.AddForceAtPosition(up * -force, left.transform.position);
            if (gr) body.AddForceAtPosition(up * force, right.transform.position);
        }

        /// <summary>How far out the spring is, 0 (pressed in) to 1 (hanging free).</summary>
        private static float Extension(WheelCollider w, WheelHit hit)
        {
            float travel = Mathf.Max(0.01f, w.suspensionDistance);
            var top = w.transform.TransformPoint(w.center);
            float along = Vector3.Dot(top - hit.point, w.transform.up) - w.radius;
            return Mathf.Clamp01(along / travel);
        }

        protected override void LateUpdate()
        {
            Pose(frontLeft, frontLeftMesh);
            Pose(frontRight, frontRightMesh);
            Pose(rearLeft, rearLeftMesh);
            Pose(rearRight, rearRightMesh);
        }

        private static void Pose(WheelCollider w, Transform mesh)
        {
            if (w == null || mesh == null) return;
            w.GetWorldPose(out var pos, out var rot);
            mesh.position = pos;
            mesh.rotation = rot;
        }
    }
}
