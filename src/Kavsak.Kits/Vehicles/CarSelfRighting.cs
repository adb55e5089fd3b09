using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Vehicles
{
    /// <summary>
    /// Rolls a car that has come to rest on its side back onto its wheels: once it has lain tilted past
    /// <see cref="tiltAngle"/> and nearly still for <see cref="waitTime"/> seconds, a torque about its long axis
    /// turns it upright, as a player rocking it would. A car on its roof is left to the game's own righting.
    /// </summary>
    public sealed class CarSelfRighting : MonoBehaviour
    {
        public float waitTime = 1.5f;
        /// <summary>Tilt (degrees from upright) that counts as lying on the side.</summary>
        public float tiltAngle = 60f;
        /// <summary>Beyond this tilt the car is on its roof rather than its side.</summary>
        public float roofAngle = 135f;
        /// <summary>Slower than this (m/s) the car counts as still.</summary>
        public float stillSpeed = 1.5f;
        /// <summary>Turning speed given about the long axis while righting (rad/s).</summary>
        public float rollSpeed = 2.2f;

        private Rigidbody body;
        private float lyingSince = -1f;
        [DumpRead] public bool righting { get; private set; }

        protected override void Awake() => body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            if (body == null || body.isKinematic) return;
            float tilt = Vector3.Angle(transform.up, Vector3.up);
            bool onSide = tilt > tiltAngle && tilt < roofAngle;
            if (righting)
            {
                if (tilt < 25f) { righting = false; lyingSince = -1f; return; }
                // roll towards whichever side brings the wheels down first
                var axis = transform.forward;
                float sign = Vector3.Dot(Vector3.Cross(transform.up, Vector3.up), axis) >= 0f ? 1f : -1f;
                var w = body.angularVelocity;
                float along = Vector3.Dot(w, axis);
                body.angularVelocity = w + axis * (sign * rollSpeed - along);
                return;
            }
            if (!onSide || body.velocity.magnitude > stillSpeed) { lyingSince = -1f; return; }
            if (lyingSince < 0f) lyingSince = Time.time;
            else if (Time.time - lyingSince >= waitTime) righting = true;
        }
    }
}
