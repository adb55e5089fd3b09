using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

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
        /// <summary>Near clip plane of the lens: close enough that its corners stay inside <see cref="clipRadius"/>.</summary>
        public float nearClip = 0.1f;
        /// <summary>How fast the pivot catches up with the target (per second); higher follows tighter.</summary>
        public float followSharpness = 14f;
        /// <summary>How fast the camera eases back out after a wall pulled it in (per second).</summary>
        public float easeOutSpeed = 5f;
        /// <summary>Closer than this to the target's body the target starts to fade; at <see cref="hiddenDistance"/> it is gone.</summary>
        public float fadeDistance = 0.75f;
        public float hiddenDistance = 0.35f;
        /// <summary>How far the lens may rise over the head when walls behind and beside leave it no room.</summary>
        public float liftInCorners = 0.6f;
        private Vector3 followPivot;
        private bool followed;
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

        public void SetTarget(Transform newTarget) { target = newTarget; followed = false; }
        public void SetMainTarget(Transform newTarget) { target = newTarget; ResetAngle(); }

        /// <summary>Looks the way the target faces, level.</summary>
        public void ResetAngle()
        {
            mouseX = target != null ? target.eulerAngles.y : 0f;
            mouseY = 10f;
            followed = false;
        }

        /// <summary>Turns the camera by look input (mouse or stick), scaled by the state's sensitivity.</summary>
        public void RotateCamera(float x, float y)
        {
            if (lockCamera) return;
            // sensitivity of the state being entered, so a slider change shows at once
            var s = goal ?? live;
            mouseX += x * s.xMouseSensitivity;
            mouseY -= (States.invertY ? -y : y) * s.yMouseSensitivity;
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

        /// <summary>Puts the camera where the current angles and state say, in front of any wall and never in the head.</summary>
        public void Place(float dt = 0f)
        {
            if (target == null) return;
            var rot = Orientation;
            var head = target.position + Vector3.up * live.height;
            var pivot = FollowPivot(head, dt);
            float want = Mathf.Clamp(live.defaultDistance, 0f, Mathf.Max(live.defaultDistance, live.maxDistance));
            var back = rot * Vector3.back;
            var shoulder = Shoulder(pivot, rot * (Vector3.right * live.right));
            float free = Clear(shoulder, back, want);
            // backed into a corner: the other shoulder, or over the head, may leave the lens more room
            if (free < want * 0.5f && live.right != 0f)
            {
                var other = Shoulder(pivot, rot * (Vector3.left * live.right));
                float otherFree = Clear(other, back, want);
                if (otherFree > free + 0.3f) { shoulder = other; free = otherFree; }
            }
            if (free < want * 0.5f)
            {
                var high = Shoulder(shoulder, Vector3.up * liftInCorners);
                float highFree = Clear(high, back, want);
                if (highFree > free + 0.3f) { shoulder = high; free = highFree; }
            }
            // pull in at once, ease back out
            distance = free < distance || dt <= 0f ? free : Mathf.Lerp(distance, free, Mathf.Clamp01(easeOutSpeed * dt));
            var lens = shoulder + back * distance;
            // the lens must see the head: round a corner the offsets above can put a wall's edge between them
            var sight = lens - head;
            float reach = sight.magnitude;
            if (reach > 1e-3f)
            {
                float seen = Clear(head, sight, reach);
                if (seen < reach - 1e-3f) { lens = head + sight / reach * seen; distance = Mathf.Min(distance, Vector3.Distance(shoulder, lens)); }
            }
            transform.position = lens;
            transform.rotation = rot;
            if (cam != null)
            {
                cam.fieldOfView = live.fov;
                if (cam.nearClipPlane > nearClip) cam.nearClipPlane = nearClip;
            }
            FadeTarget(head);
        }

        // the shoulder offset itself must not poke through a wall beside the target
        private Vector3 Shoulder(Vector3 from, Vector3 offset)
        {
            float d = offset.magnitude;
            return d < 1e-4f ? from : from + offset / d * Clear(from, offset, d);
        }

        // the pivot trails the head a little (follow lag) but is never left behind a wall the target walked round
        private Vector3 FollowPivot(Vector3 head, float dt)
        {
            if (!followed || dt <= 0f || followSharpness <= 0f || (followPivot - head).sqrMagnitude > 25f) followPivot = head;
            else followPivot = Vector3.Lerp(followPivot, head, 1f - Mathf.Exp(-followSharpness * dt));
            followed = true;
            var lag = followPivot - head;
            float d = lag.magnitude;
            if (d < 1e-4f) return followPivot;
            return head + lag / d * Clear(head, lag, d);
        }

        /// <summary>How much of the target shows (1 whole, 0 hidden): it fades once the lens comes closer than <see cref="fadeDistance"/>.</summary>
        [DumpRead] public float targetVisibility { get; private set; } = 1f;

        // a lens pushed against the body by a wall would look into the back of the head: fade the body instead
        private void FadeTarget(Vector3 head)
        {
            var feet = target.position + Vector3.up * 0.3f;
            float near = DistanceToSegment(transform.position, feet, head);
            float v = fadeDistance <= hiddenDistance ? 1f : Mathf.Clamp01((near - hiddenDistance) / (fadeDistance - hiddenDistance));
            if (Mathf.Abs(v - targetVisibility) < 0.01f && (v == 1f) == (targetVisibility == 1f)) return;
            if (targetVisibility >= 1f && v < 1f) CollectTargetLooks();
            targetVisibility = v;
            foreach (var (r, original) in faded)
            {
                if (r == null) continue;
                if (v >= 1f) { r.material = original; r.enabled = true; continue; }
                r.enabled = v > 0.02f;
                if (original == null) continue;
                if (r.material == original) r.material = new Material(original);
                var c = original.color;
                r.material.color = new Color(c.r, c.g, c.b, c.a * v);
            }
            if (v >= 1f) faded.Clear();
        }

        private readonly System.Collections.Generic.List<(Renderer r, Material original)> faded = new System.Collections.Generic.List<(Renderer, Material)>();

        private void CollectTargetLooks()
        {
            faded.Clear();
            foreach (var r in target.GetComponentsInChildren<Renderer>())
                if (r.enabled) faded.Add((r, r.material));
        }

        private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            float t = ab.sqrMagnitude > 1e-8f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / ab.sqrMagnitude) : 0f;
            return Vector3.Distance(p, a + ab * t);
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
