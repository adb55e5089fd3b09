/*
 * Aims a character's head at a point 1.5 units above lookTarget by one of two routes, settled in
 * Start. With both a HumanoidFigure and an Animator found, OnAnimatorIK fades a look-at weight and
 * the animator poses the bone. Otherwise LateUpdate turns the head transform itself, from a rest
 * rotation it stores on its first run. Both routes let go of a target more than maxAngle off the
 * root's forward.
 */
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>Turns the head (and with it the eyes) towards what the character looks at, within a neck's reach.</summary>
    public sealed class HeadTrack : MonoBehaviour, IAnimatorIKHandler
    {
        public Transform head;
        /// <summary>The eyes; the shooter AI's sight starts here too.</summary>
        public Transform eyes;
        public Transform lookTarget;
        public float maxAngle = 70f;
        public float speed = 6f;
        private Quaternion rest = Quaternion.identity;
        private bool haveRest;

        private Animator animator;
        private float weight;

        protected override void Start()
        {
            var figure = GetComponentInChildren<HumanoidFigure>();
            if (figure == null) return;
            // a figure's own head bone, and its animator poses it: look through the animator's look-at instead
            if (head == null) head = figure.transform.FindDeep("Head");
            if (eyes == null) eyes = head;
            animator = GetComponentInChildren<Animator>();
        }


        private Vector3 LookPoint => lookTarget.position + Vector3.up * 1.5f;

        public void OnAnimatorIK(int layerIndex)
        {
            if (animator == null) return;
            bool see = false;
            if (lookTarget != null && head != null)
            {
                var local = transform.InverseTransformDirection(LookPoint - head.position);
                see = local.sqrMagnitude > 1e-6f && Vector3.Angle(Vector3.forward, local) <= maxAngle;
            }
            // The weight moves at a constant rate, so gaining or losing the target never snaps the
            // head: at speed 6 it changes by 1.8 a second, a full fade in about 0.56 s.
            weight = Mathf.MoveTowards(weight, see ? 1f : 0f, speed * 0.3f * Time.deltaTime);
            animator.SetLookAtWeight(weight, 0f, 1f, 1f, 0.5f);
            if (lookTarget != null) animator.SetLookAtPosition(LookPoint);
        }

        protected override void LateUpdate()
        {
            if (head == null || animator != null) return;
            // Taken once, before the first write to the bone; taken later, it would store an
            // already turned head as rest.
            if (!haveRest) { rest = head.localRotation; haveRest = true; }
            var goal = rest;
            if (lookTarget != null)
            {
                var from = eyes != null ? eyes.position : head.position;
                var dir = LookPoint - from;
                var local = transform.InverseTransformDirection(dir);
                if (local.sqrMagnitude > 1e-6f && Vector3.Angle(Vector3.forward, local) <= maxAngle)
                    goal = Quaternion.LookRotation(local.normalized);
            }
            head.localRotation = Quaternion.Slerp(head.localRotation, goal, Mathf.Clamp01(speed * Time.deltaTime));
        }

        protected override void OnDisable()
        {
            // haveRest stays false on the animator route, so only a bone turned by LateUpdate is
            // put back.
            if (head != null && haveRest) head.localRotation = rest;
        }
    }
}
