using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// Orbits a target at the distance and offsets of its current named state, turned by the look input,
    /// and pulled in front of anything solid between the target and the lens, so it never ends inside a wall.
    /// </summary>
    public sealed class ThirdPersonCamera : MonoBehaviour
    {
        public Transform target;
        public CameraStateList stateList;
        public string startState = "Default";
        /// <summary>The look input does not turn the camera (vehicles turn it behind themselves instead).</summary>
        public bool lockCamera;
        /// <summary>Swing round behind the target when it turns (driving).</summary>
        public bool autoBehindTarget;
        public float behindSpeed = 3f;
        /// <summary>What the camera may not pass through.</summary>
        public int cullingLayer = LayerMask.GetMask("Default", "Building", "Ground", "Vehicle", "Prop", "Road");
        /// <summary>Room kept between the lens and a wall.</summary>
        public float clipRadius = 0.3f;
        [System.NonSerialized] public float mouseX;
        [System.NonSerialized] public float mouseY = 10f;
        private CameraState goal;
        private readonly CameraState live = new CameraState();
        private bool smoothing;
        private float distance;
        private Camera cam;

        [DumpRead] public string currentStateName => goal?.name;
        [DumpRead] public float currentDistance => distance;
        public CameraState CurrentState => live;

        public CameraStateList States => stateList ??= CameraStateList.ForWorld(CameraStateList.PlayerStates);

        protected override void Awake()
        {
            cam = GetComponent<Camera>();
            var s = States.Get(startState) ?? (States.tpCameraStates.Count > 0 ? States.tpCameraStates[0] : new CameraState());
            Apply(s, false);
            if (target != null) ResetAngle();
        }

        /// <summary>Switches to a named state at once or smoothly; an unknown name is logged and ignored.</summary>
        public void ChangeState(string stateName, bool smooth)
        {
            var s = States.Get(stateName);
            if (s == null) { Debug.LogWarning("ThirdPersonCamera: no camera state '" + stateName + "'"); return; }
            Apply(s, smooth);
        }

        public void ChangeState(string stateName) => ChangeState(stateName, true);

        private void Apply(CameraState s, bool smooth)
        {
            goal = s;
            smoothing = smooth;
            if (!smooth) { Copy(s, live); distance = s.defaultDistance; }
            live.name = s.name;
        }

        private static void Copy(CameraState from, CameraState to)
        {
            to.name = from.name; to.defaultDistance = from.defaultDistance; to.minDistance = from.minDistance; to.maxDistance = from.maxDistance;
            to.height = from.height; to.right = from.right; to.xMouseSensitivity = from.xMouseSensitivity; to.yMouseSensitivity = from.yMouseSensitivity;
            to.yMinLimit = from.yMinLimit; to.yMaxLimit = from.yMaxLimit; to.fov = from.fov; to.smooth = from.smooth;
        }

        public void SetTarget(Transform newTarget) => target = newTarget;
        public void SetMainTarget(Transform newTarget) { target = newTarget; ResetAngle(); }

        /// <summary>Looks the way the target faces, level.</summary>
        public void ResetAngle()
        {
            mouseX = target != null ? target.eulerAngles.y : 0f;
            mouseY = 10f;
        }

        /// <summary>Turns the camera by look input (mouse or stick), scaled by the state's sensitivity.</summary>
        public void RotateCamera(float x, float y)
        {
            if (lockCamera) return;
            // sensitivity of the state being entered, so a slider change shows at once
            var s = goal ?? live;
            mouseX += x * s.xMouseSensitivity;
            mouseY -= y * s.yMouseSensitivity;
            mouseX = Mathf.Repeat(mouseX, 360f);
            mouseY = Mathf.Clamp(mouseY, live.yMinLimit, live.yMaxLimit);
        }

        public Quaternion Orientation => Quaternion.Euler(mouseY, mouseX, 0f);

        protected override void LateUpdate()
        {
            if (target == null) return;
            float dt = Time.deltaTime;
            if (smoothing && goal != null)
            {
                float k = Mathf.Clamp01(goal.smooth * dt);
                live.height = Mathf.Lerp(live.height, goal.height, k);
                live.right = Mathf.Lerp(live.right, goal.right, k);
                live.fov = Mathf.Lerp(live.fov, goal.fov, k);
                live.defaultDistance = Mathf.Lerp(live.defaultDistance, goal.defaultDistance, k);
                live.yMinLimit = goal.yMinLimit; live.yMaxLimit = goal.yMaxLimit;
                live.xMouseSensitivity = goal.xMouseSensitivity; live.yMouseSensitivity = goal.yMouseSensitivity;
                live.minDistance = goal.minDistance; live.maxDistance = goal.maxDistance; live.smooth = goal.smooth;
                if (Mathf.Abs(live.defaultDistance - goal.defaultDistance) < 0.01f && Mathf.Abs(live.height - goal.height) < 0.01f) { Copy(goal, live); smoothing = false; }
            }
            else if (goal != null && !smoothing)
            {
                // the list may be edited while in the state (the sensitivity slider, a bigger car)
                Copy(goal, live);
            }
            if (autoBehindTarget)
                mouseX = Mathf.LerpAngle(mouseX, target.eulerAngles.y, Mathf.Clamp01(behindSpeed * dt));
            mouseY = Mathf.Clamp(mouseY, live.yMinLimit, live.yMaxLimit);
            Place(dt);
        }

        /// <summary>Puts the camera where the current angles and state say, in front of any wall.</summary>
        public void Place(float dt = 0f)
        {
            if (target == null) return;
            var rot = Orientation;
            var pivot = target.position + Vector3.up * live.height;
            var shoulder = pivot + rot * (Vector3.right * live.right);
            // the shoulder offset itself must not poke through a wall beside the target
            shoulder = pivot + (shoulder - pivot).normalized * Clear(pivot, shoulder - pivot, Mathf.Abs(live.right));
            float want = Mathf.Clamp(live.defaultDistance, 0f, Mathf.Max(live.defaultDistance, live.maxDistance));
            var back = rot * Vector3.back;
            float free = Clear(shoulder, back, want);
            // pull in at once, ease back out
            distance = free < distance || dt <= 0f ? free : Mathf.Lerp(distance, free, Mathf.Clamp01(6f * dt));
            transform.position = shoulder + back * distance;
            transform.rotation = rot;
            if (cam != null) cam.fieldOfView = live.fov;
        }

        // the free length along a direction, leaving clipRadius: a sphere the size of the lens swept
        // back, and a line beside it for what the sphere starts inside of (a wall the target leans on)
        private float Clear(Vector3 from, Vector3 dir, float length)
        {
            if (length <= 0f || dir.sqrMagnitude < 1e-8f) return 0f;
            dir = dir.normalized;
            float best = length;
            if (Physics.SphereCast(from, clipRadius, dir, out var hit, length, cullingLayer, QueryTriggerInteraction.Ignore) && !OnTarget(hit.transform))
                best = Mathf.Min(best, hit.distance);
            if (KitRays.FirstHit(from, dir, length + clipRadius, cullingLayer, target, out var line))
                best = Mathf.Min(best, Mathf.Max(0f, line.distance - clipRadius));
            return best;
        }

        private bool OnTarget(Transform t) => t != null && target != null && (t == target || t.IsChildOf(target));
    }
}
