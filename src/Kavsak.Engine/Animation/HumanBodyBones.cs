/*
 * Holds the enums and small data types that describe a humanoid figure and what its animator is
 * playing. The numbers behind the bone, goal and hint enums serve as array indices in Animator, so
 * their order is part of the contract: Hips must stay first, since the animator reads it as index
 * 0, and LastBone must stay last.
 */
namespace Kavsak.Engine.Animation
{
    /// <summary>The bones of a humanoid figure; the figure names its bone objects after these.</summary>
    public enum HumanBodyBones
    {
        Hips, LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot,
        Spine, Chest, Neck, Head, LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm,
        LeftLowerArm, RightLowerArm, LeftHand, RightHand,
        LastBone,
    }

    public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
    public enum AvatarIKHint { LeftKnee, RightKnee, LeftElbow, RightElbow }

    /// <summary>
    /// The values have gaps, so convert by value and not by position in the list.
    /// </summary>
    public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

    public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

    public enum AnimatorCullingMode { AlwaysAnimate, CullUpdateTransforms, CullCompletely }

    public sealed class AnimatorControllerParameter
    {
        public string name;
        public AnimatorControllerParameterType type;
        public float defaultFloat;
        public int defaultInt;
        public bool defaultBool;
        /// <summary>
        /// Hashed again on each read, so it follows a changed name.
        /// </summary>
        public int nameHash => Animator.StringToHash(name);
    }

    /// <summary>What a layer is playing: the state's name, where in it, and how long it lasts.</summary>
    public struct AnimatorStateInfo
    {
        internal string stateName, fullName, tagName;
        public float normalizedTime;
        public float length;
        public float speed;
        public float speedMultiplier;
        public bool loop;

        /// <summary>
        /// Accepts the short or the full name, by exact case; null matches nothing, even when a
        /// stored name is null.
        /// </summary>
        public bool IsName(string name) => name != null && (name == stateName || name == fullName);
        public bool IsTag(string tag) => tag != null && tag == tagName;
        public int shortNameHash => Animator.StringToHash(stateName);
        public int fullPathHash => Animator.StringToHash(fullName);
        /// <summary>
        /// Equals the full path's hash, not the short name's.
        /// </summary>
        public int nameHash => fullPathHash;
        public int tagHash => Animator.StringToHash(tagName ?? "");
        public string name => stateName;
    }

    public struct AnimatorTransitionInfo
    {
        public float normalizedTime;
        public float duration;
        public bool anyState;
    }
}
