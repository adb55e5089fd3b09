using System;
using Kavsak.Engine.Maths;
using B = Kavsak.Engine.Animation.HumanBodyBones;

namespace Kavsak.Engine.Animation
{
    /// <summary>
    /// Helpers for writing humanoid clips in code. Angles are degrees relative to the figure's rest pose (standing,
    /// arms hanging). Signs on a hanging limb: x below 0 swings it forward, z below 0 lifts a left arm or leg
    /// outward (above 0 for the right); a positive x on a lower leg bends the knee, a negative x on a lower
    /// arm bends the elbow; a positive x on spine, chest or head bows forward.
    /// </summary>
    public static class HumanoidPose
    {
        /// <summary>Sine and cosine of a cycle's phase (0 to 1 is one turn).</summary>
        public static float S(float p) => MathF.Sin(2f * MathF.PI * p);
        public static float C(float p) => MathF.Cos(2f * MathF.PI * p);
        /// <summary>The positive part.</summary>
        public static float Pos(float v) => v > 0f ? v : 0f;
        public static Vector3 V(float x, float y = 0f, float z = 0f) => new Vector3(x, y, z);

        /// <summary>Holds a fixed angle for the whole clip.</summary>
        public static AnimationClip Hold(this AnimationClip c, B bone, float x, float y = 0f, float z = 0f) =>
            c.Key(bone, 0f, x, y, z).Key(bone, c.length, x, y, z);
    }
}
