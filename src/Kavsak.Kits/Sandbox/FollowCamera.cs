using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Sandbox
{
    /// <summary>
    /// Keeps the camera behind and above a vehicle, swinging round after it as it turns and looking at a point
    /// a little above it. The heading is taken level, so the view does not tumble when the car jumps or rolls.
    /// </summary>
    public sealed class FollowCamera : MonoBehaviour
    {
        public Transform target;
        public float distance = 7f;
        public float height = 2.8f;
        public float lookHeight = 1f;
        /// <summary>How quickly the camera closes on its place (1/s); higher is stiffer.</summary>
        public float positionDamping = 6f;
        public float rotationDamping = 4f;
        private float yaw;
        private bool placed;

        protected override void Start() => Snap();

        /// <summary>Jumps straight to the resting place behind the target.</summary>
        public void Snap()
        {
            if (target == null) return;
            yaw = Heading();
            transform.position = Desired();
            transform.LookAt(target.position + Vector3.up * lookHeight);
            placed = true;
        }

        private float Heading()
        {
            var f = target.forward;
            f.y = 0f;
            return f.sqrMagnitude < 1e-4f ? yaw : Mathf.Atan2(f.x, f.z) * Mathf.Rad2Deg;
        }

        private Vector3 Desired() => target.position + Quaternion.Euler(0f, yaw, 0f) * new Vector3(0f, height, -distance);

        protected override void LateUpdate()
        {
            if (target == null) return;
            if (!placed) { Snap(); return; }
            float dt = Time.deltaTime;
            yaw = Mathf.LerpAngle(yaw, Heading(), 1f - System.MathF.Exp(-rotationDamping * dt));
            transform.position = Vector3.Lerp(transform.position, Desired(), 1f - System.MathF.Exp(-positionDamping * dt));
            transform.LookAt(target.position + Vector3.up * lookHeight);
        }
    }
}
