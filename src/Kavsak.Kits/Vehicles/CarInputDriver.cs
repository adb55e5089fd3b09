using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Vehicles
{
    /// <summary>
    /// Drives a <see cref="CarPhysics"/> from the player's input each physics step: the steering axis (keys,
    /// left stick, the on-screen stick), the throttle (keys, stick, right trigger, the touch gas pedal), pulling
    /// back (keys, stick, left trigger) which brakes while the car rolls forward and reverses once it has
    /// stopped, the brake axis (the touch brake pedal) and the hand-brake button. Switched off, it lets go of
    /// everything and pulls the hand brake, so a car left behind stays where it is.
    /// </summary>
    public sealed class CarInputDriver : MonoBehaviour
    {
        public CarPhysics car;
        public string steerAxis = "Horizontal";
        public string[] forwardAxes = { "Vertical", "Throttle" };
        /// <summary>Axes that only pull back (the left trigger).</summary>
        public string[] backAxes = { "Reverse" };
        public string brakeAxis = "Brake";
        public string handbrakeButton = "B";
        /// <summary>Rolling slower than this (m/s), pulling back reverses instead of braking.</summary>
        public float reverseBelowSpeed = 1f;

        [DumpRead] public float steer { get; private set; }
        [DumpRead] public float accel { get; private set; }
        [DumpRead] public float footbrake { get; private set; }
        [DumpRead] public float handbrake { get; private set; }

        protected override void Awake()
        {
            if (car == null) car = GetComponent<CarPhysics>();
        }

        protected override void OnDisable()
        {
            steer = accel = footbrake = 0f;
            handbrake = 1f;
            car?.Move(0f, 0f, 0f, 1f);
        }

        protected override void FixedUpdate()
        {
            if (car == null) return;
            steer = Mathf.Clamp(Input.GetAxis(steerAxis), -1f, 1f);
            float push = 0f, pull = 0f;
            foreach (var a in forwardAxes)
            {
                if (string.IsNullOrEmpty(a)) continue;
                float v = Input.GetAxis(a);
                push = Mathf.Max(push, v);
                pull = Mathf.Max(pull, -v);
            }
            foreach (var a in backAxes)
                if (!string.IsNullOrEmpty(a)) pull = Mathf.Max(pull, Mathf.Abs(Input.GetAxis(a)));
            float brake = string.IsNullOrEmpty(brakeAxis) ? 0f : Mathf.Clamp01(Input.GetAxis(brakeAxis));
            float hand = !string.IsNullOrEmpty(handbrakeButton) && Input.GetButton(handbrakeButton) ? 1f : 0f;

            float speed = car.forwardSpeed;
            float drive = 0f;
            if (push > pull)
            {
                // pressing on while rolling backwards brakes first
                if (speed < -reverseBelowSpeed) brake = Mathf.Max(brake, push);
                else drive = push;
            }
            else if (pull > 0f)
            {
                if (speed > reverseBelowSpeed) brake = Mathf.Max(brake, pull);
                else drive = -pull;
            }
            accel = drive;
            footbrake = brake;
            handbrake = hand;
            car.Move(steer, accel, footbrake, handbrake);
        }
    }
}
