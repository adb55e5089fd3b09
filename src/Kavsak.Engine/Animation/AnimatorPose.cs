/*
 * Poses a humanoid figure by blending the clips of the animator's layers, then bending limbs and
 * head towards goals that scripts set. PoseAndIK drives it: EnsureBones finds the bone transforms,
 * each layer in runs is mixed into pose, the result is written to the bones relative to their
 * rest, and RunIK follows. RunIK clears the weights, calls the OnAnimatorIK handlers, which set
 * goals through the SetIK and SetLookAt methods, and hands those goals to the static HumanIK
 * solvers. The solvers read world positions off the transforms, so they must come after the pose
 * is written.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Animation
{
    /// <summary>The humanoid side of the animator: bones, the layered pose and inverse kinematics.</summary>
    public sealed partial class Animator
    {
        /// <summary>
        /// LastBone comes after the real bones, so its value, 19, is their count, and a bone's enum
        /// value is its index in the arrays below.
        /// </summary>
        private const int BoneCount = (int)HumanBodyBones.LastBone;
        private readonly Transform[] bones = new Transform[BoneCount];
        /// <summary>
        /// Local rotations as they stood when the bones were bound. The pose is an offset from
        /// these, so binding has to happen while the figure still stands at rest.
        /// </summary>
        private readonly Quaternion[] rest = new Quaternion[BoneCount];
        private Vector3 hipsRest;
        private bool bonesBound;
        private readonly Quaternion[] pose = new Quaternion[BoneCount];
        private readonly bool[] posed = new bool[BoneCount];

        /// <summary>
        /// Goal arrays are indexed by AvatarIKGoal and hint arrays by AvatarIKHint, four values
        /// each. Positions are in world space, since Limb mixes them with transform positions.
        /// </summary>
        private readonly Vector3[] ikPos = new Vector3[4];
        private readonly Quaternion[] ikRot = new Quaternion[4];
        private readonly float[] ikPosW = new float[4], ikRotW = new float[4];
        private readonly Vector3[] hintPos = new Vector3[4];
        private readonly float[] hintW = new float[4];
        private Vector3 lookAt;
        private float lookW, lookBodyW, lookHeadW = 1f, lookClampW = 0.5f;
        private bool inIKPass;

        private void EnsureBones()
        {
            // While bonesBound is true the search is not repeated, so bones added or renamed after
            // it are not picked up.
            if (bonesBound || gameObject == null) return;
            bonesBound = true;
            Array.Clear(bones, 0, BoneCount);
            Find(transform);
            for (int i = 0; i < BoneCount; i++) rest[i] = bones[i] != null ? bones[i].localRotation : Quaternion.identity;
            if (bones[0] != null) hipsRest = bones[0].localPosition;
        }

        private void Find(Transform t)
        {
            foreach (Transform child in t)
            {
                // Names must match the enum's spelling and case. A parent is tried before its
                // children and the first match keeps the slot, so a later object of the same name
                // is ignored.
                if (Enum.TryParse<HumanBodyBones>(child.name, out var b) && b != HumanBodyBones.LastBone && bones[(int)b] == null) bones[(int)b] = child;
                // another animated figure below this one keeps its own bones
                if (child.GetComponent<Animator>() == null) Find(child);
            }
        }

        public Transform GetBoneTransform(HumanBodyBones bone)
        {
            EnsureBones();
            return bone >= 0 && bone < HumanBodyBones.LastBone ? bones[(int)bone] : null;
        }

        private void PoseAndIK()
        {
            EnsureBones();
            // Without a hips bone RunIK is not reached either, so no OnAnimatorIK handler is
            // called.
            if (bones[0] == null) return;
            for (int i = 0; i < BoneCount; i++) { pose[i] = Quaternion.identity; posed[i] = false; }
            Vector3 hips = Vector3.zero;
            for (int li = 0; li < runs.Length; li++)
            {
                var r = runs[li];
                // The base layer counts in full whatever its weight says, as there is nothing
                // below it to show through.
                float w = li == 0 ? 1f : r.weight;
                if (w <= 0f || r.current == null) continue;
                // Share of the current state in a crossfade: 0.1 into a fade of 0.4 gives 0.25.
                // With no previous state or no fade time it is 1.
                float f = r.previous != null && r.fadeDuration > 0f ? Mathf.Clamp01(r.fade / r.fadeDuration) : 1f;
                var cur = r.current.clip;
                var prev = r.previous?.clip;
                for (int b = 0; b < BoneCount; b++)
                {
                    Quaternion qc = Quaternion.identity, qp = Quaternion.identity;
                    bool hc = cur != null && cur.TrySample((HumanBodyBones)b, r.time, out qc);
                    bool hp = prev != null && f < 1f && prev.TrySample((HumanBodyBones)b, r.previousTime, out qp);
                    if (!hc && !hp) continue;
                    var below = pose[b];
                    // Stands in for a clip that does not key this bone, so the bone fades to or
                    // from no offset on an additive layer and to or from the lower layers' result
                    // on others.
                    var layerPose = r.def.additive ? Quaternion.identity : below;
                    var a = hp ? qp : layerPose;
                    var c = hc ? qc : layerPose;
                    var q = f >= 1f ? c : Quaternion.Slerp(a, c, f);
                    // An additive layer turns the bone further by a share of q; others move from
                    // the lower result towards q. At weight 0.5 over an unturned bone, a 40 degree
                    // q gives 20 degrees either way.
                    pose[b] = r.def.additive ? below * Quaternion.Slerp(Quaternion.identity, q, w) : Quaternion.Slerp(below, q, w);
                    posed[b] = true;
                }
                Vector3 hc3 = cur != null && cur.AnimatesHips ? cur.SampleHips(r.time) : (r.def.additive ? Vector3.zero : hips);
                Vector3 hp3 = prev != null && prev.AnimatesHips ? prev.SampleHips(r.previousTime) : (r.def.additive ? Vector3.zero : hips);
                // Hips travel follows the same rules as the rotations; when neither clip moves the
                // hips, the lower layers' offset stays as it is.
                if ((cur != null && cur.AnimatesHips) || (prev != null && prev.AnimatesHips && f < 1f))
                {
                    var layerHips = Vector3.Lerp(hp3, hc3, f);
                    hips = r.def.additive ? hips + layerHips * w : Vector3.Lerp(hips, layerHips, w);
                }
            }
            // Bones that no layer keyed are written too: their pose is identity, so they return to
            // rest and the last run's IK turns do not pile up.
            for (int b = 0; b < BoneCount; b++)
                if (bones[b] != null) bones[b].localRotation = rest[b] * pose[b];
            bones[0].localPosition = hipsRest + hips;
            RunIK();
        }

        // ---- IK ----

        private void RunIK()
        {
            bool anyPass = false;
            for (int li = 0; li < runs.Length; li++) anyPass |= runs[li].def.ikPass;
            if (runs.Length == 0) anyPass = true; // a bare animator still lets scripts place limbs
            if (!anyPass) return;
            // Only weights are cleared, not positions, so a handler has to set its weights again
            // on each run or its goal has no effect.
            Array.Clear(ikPosW, 0, 4); Array.Clear(ikRotW, 0, 4); Array.Clear(hintW, 0, 4);
            lookW = 0f;
            inIKPass = true;
            try
            {
                int passes = Math.Max(1, runs.Length);
                // Handlers run once for each layer with ikPass, and weights are not cleared in
                // between, so a later layer's call overwrites an earlier one's goals. The solvers
                // run once, after them all.
                for (int li = 0; li < passes; li++)
                {
                    if (runs.Length > 0 && !runs[li].def.ikPass) continue;
                    foreach (var c in gameObject.AllComponents)
                    {
                        if (c is MonoBehaviour m && m is IAnimatorIKHandler handler && m.isActiveAndEnabled && !m.destroyed)
                        {
                            // The lambda captures a copy, because a for loop shares one li between
                            // its turns.
                            int layer = li;
                            Lifecycle.Safe(() => handler.OnAnimatorIK(layer), m);
                        }
                    }
                }
            }
            finally { inIKPass = false; }
            // Looking comes first because turning the chest can carry the arms along; the limbs
            // are then solved from where they ended up.
            if (lookW > 0f) HumanIK.LookAt(this, lookAt, lookW, lookBodyW, lookHeadW, lookClampW);
            Limb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, AvatarIKHint.LeftElbow, false);
            Limb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, AvatarIKHint.RightElbow, false);
            Limb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, AvatarIKHint.LeftKnee, true);
            Limb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, AvatarIKHint.RightKnee, true);
        }

        private void Limb(AvatarIKGoal goal, HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones end, AvatarIKHint hint, bool leg)
        {
            int g = (int)goal;
            var a = bones[(int)upper]; var b = bones[(int)lower]; var c = bones[(int)end];
            if (a == null || b == null || c == null) return;
            if (ikPosW[g] > 0f)
            {
                // without a hint knees bend forward and elbows back and out
                Vector3 defaultHint = b.position + transform.rotation * (leg ? new Vector3(0f, 0f, 0.5f) : new Vector3(0f, -0.2f, -0.5f));
                // The hint's weight slides the bend point from the default to the given hint; it
                // matters only while the goal has a position weight.
                Vector3 bend = hintW[(int)hint] > 0f ? Vector3.Lerp(defaultHint, hintPos[(int)hint], hintW[(int)hint]) : defaultHint;
                HumanIK.TwoBone(a, b, c, Vector3.Lerp(c.position, ikPos[g], ikPosW[g]), bend);
            }
            // Set after TwoBone, whose turning of the limb would otherwise carry this world
            // rotation away.
            if (ikRotW[g] > 0f) c.rotation = Quaternion.Slerp(c.rotation, ikRot[g], ikRotW[g]);
        }

        public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => ikPos[(int)goal] = goalPosition;
        public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => ikRot[(int)goal] = goalRotation;
        public void SetIKPositionWeight(AvatarIKGoal goal, float value) => ikPosW[(int)goal] = Mathf.Clamp01(value);
        public void SetIKRotationWeight(AvatarIKGoal goal, float value) => ikRotW[(int)goal] = Mathf.Clamp01(value);
        public float GetIKPositionWeight(AvatarIKGoal goal) => ikPosW[(int)goal];
        public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotW[(int)goal];

        /// <summary>The goal if one is set this pass, else where the limb's end is now.</summary>
        public Vector3 GetIKPosition(AvatarIKGoal goal)
        {
            if (ikPosW[(int)goal] > 0f) return ikPos[(int)goal];
            var end = GetBoneTransform(goal switch { AvatarIKGoal.LeftFoot => HumanBodyBones.LeftFoot, AvatarIKGoal.RightFoot => HumanBodyBones.RightFoot, AvatarIKGoal.LeftHand => HumanBodyBones.LeftHand, _ => HumanBodyBones.RightHand });
            return end != null ? end.position : transform.position;
        }

        /// <summary>
        /// With no rotation weight this gives the figure's own rotation, not that of the hand or
        /// foot.
        /// </summary>
        public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotW[(int)goal] > 0f ? ikRot[(int)goal] : transform.rotation;

        public void SetIKHintPosition(AvatarIKHint hint, Vector3 hintPosition) => hintPos[(int)hint] = hintPosition;
        public void SetIKHintPositionWeight(AvatarIKHint hint, float value) => hintW[(int)hint] = Mathf.Clamp01(value);
        public Vector3 GetIKHintPosition(AvatarIKHint hint) => hintPos[(int)hint];
        public float GetIKHintPositionWeight(AvatarIKHint hint) => hintW[(int)hint];

        public void SetLookAtPosition(Vector3 lookAtPosition) => lookAt = lookAtPosition;
        /// <summary>
        /// Leaves the body, head and clamp shares as the longer overload last set them.
        /// </summary>
        public void SetLookAtWeight(float weight) => lookW = Mathf.Clamp01(weight);
        /// <summary>
        /// Omitted arguments put the head share back to 1 and the clamp to 0.5, rather than keeping
        /// earlier values.
        /// </summary>
        public void SetLookAtWeight(float weight, float bodyWeight, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
        {
            lookW = Mathf.Clamp01(weight);
            lookBodyW = Mathf.Clamp01(bodyWeight);
            lookHeadW = Mathf.Clamp01(headWeight);
            lookClampW = Mathf.Clamp01(clampWeight);
        }

        /// <summary>True while the scripts' OnAnimatorIK runs (goals set elsewhere are cleared before the next pass).</summary>
        public bool isInIKPass => inIKPass;
    }

    /// <summary>Closed-form limb and head solvers shared by every animator.</summary>
    public static class HumanIK
    {
        /// <summary>Turns a two-bone chain so that its end reaches the target (or points at it when out of reach), bending towards the hint.</summary>
        public static void TwoBone(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint)
        {
            Vector3 a = upper.position, b = lower.position, c = end.position;
            float l1 = (b - a).magnitude, l2 = (c - b).magnitude;
            // A bone without length has no direction to turn, so the limb is left alone.
            if (l1 < 1e-5f || l2 < 1e-5f) return;
            Vector3 toT = target - a;
            // Keeps the reach just inside what the two lengths can form. With lengths 0.4 and 0.3,
            // a target 2 away becomes 0.6999, leaving the limb almost straight.
            float d = Mathf.Clamp(toT.magnitude, Math.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
            // A target on top of the upper joint gives no direction, so the limb's present one is
            // used.
            Vector3 dir = toT.sqrMagnitude > 1e-10f ? toT.normalized : (c - a).normalized;
            // the bend plane holds the target line and the hint
            Vector3 side = Vector3.ProjectOnPlane(hint - a, dir);
            // A hint on the target line gives no side to bend to, so the present bend decides.
            if (side.sqrMagnitude < 1e-10f) side = Vector3.ProjectOnPlane(b - a, dir);
            if (side.sqrMagnitude < 1e-10f) side = Vector3.Cross(dir, Vector3.right);
            side = side.normalized;
            // Law of cosines: x is how far along the target line the middle joint sits and h how
            // far off it. Lengths 3 and 4 with d 5 give x 1.8 and h 2.4.
            float x = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
            float h = MathF.Sqrt(Math.Max(0f, l1 * l1 - x * x));
            Vector3 elbow = a + dir * x + side * h;
            upper.rotation = Quaternion.FromToRotation(b - a, elbow - a) * upper.rotation;
            // Read again, because turning the upper bone has moved both joints; this relies on
            // lower and end hanging below upper.
            Vector3 nb = lower.position, nc = end.position;
            lower.rotation = Quaternion.FromToRotation(nc - nb, a + dir * d - nb) * lower.rotation;
        }

        /// <summary>Turns head (and some of the chest) towards a point, limited so the head never turns round backwards.</summary>
        public static void LookAt(Animator anim, Vector3 point, float weight, float bodyWeight, float headWeight, float clampWeight)
        {
            var head = anim.GetBoneTransform(HumanBodyBones.Head);
            if (head == null) return;
            // A clamp weight of 0 allows 180 degrees, 0.5 allows 105 and 1 allows 30.
            float maxAngle = Mathf.Lerp(180f, 30f, clampWeight);
            void Turn(Transform t, float w)
            {
                if (t == null || w <= 0f) return;
                Vector3 fwd = t.forward;
                Vector3 want = point - head.position;
                if (want.sqrMagnitude < 1e-6f) return;
                var full = Quaternion.FromToRotation(fwd, want.normalized);
                full.ToAngleAxis(out float ang, out Vector3 axis);
                if (ang > 180f) ang -= 360f;
                // The limit applies before the weight: 150 degrees off with a limit of 105 and w
                // 0.5 turns 52.5.
                ang = Mathf.Clamp(ang, -maxAngle, maxAngle) * w;
                t.rotation = Quaternion.AngleAxis(ang, axis) * t.rotation;
            }
            // The chest goes first as it can carry the head; the head then measures what is left
            // from its new forward direction.
            Turn(anim.GetBoneTransform(HumanBodyBones.Chest), weight * bodyWeight * 0.4f);
            Turn(head, weight * headWeight);
        }
    }
}
