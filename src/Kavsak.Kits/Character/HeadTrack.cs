using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>Turns the head (and with it the eyes) towards what the character looks at, within a neck's reach.</summary>
    public sealed class HeadTrack : MonoBehaviour
    {
        public Transform head;
        /// <summary>The eyes; the shooter AI's sight starts here too.</summary>
        public Transform eyes;
        public Transform lookTarget;
        public float maxAngle = 70f;
        public float speed = 6f;
        private Quaternion rest = Quaternion.identity;
        private bool haveRest;

        protected override void LateUpdate()
        {
            if (head == null) return;
            if (!haveRest) { rest = head.localRotation; haveRest = true; }
            var goal = rest;
            if (lookTarget != null)
            {
                var from = eyes != null ? eyes.position : head.position;
                var dir = lookTarget.position + Vector3.up * 1.5f - from;
                var local = transform.InverseTransformDirection(dir);
                if (local.sqrMagnitude > 1e-6f && Vector3.Angle(Vector3.forward, local) <= maxAngle)
                    goal = Quaternion.LookRotation(local.normalized);
            }
            head.localRotation = Quaternion.Slerp(head.localRotation, goal, Mathf.Clamp01(speed * Time.deltaTime));
        }

        protected override void OnDisable()
        {
            if (head != null && haveRest) head.localRotation = rest;
        }
    }
}
