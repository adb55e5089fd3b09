/*
 * Builds a small set of humanoid clips in code, so the animation tests need no asset files. The
 * book maps a clip name to a recipe, Stride serves both gaits, and Register offers the book to the
 * asset library, which has to happen before a controller naming these clips is parsed.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using static Kavsak.Engine.Animation.HumanoidPose;
using B = Kavsak.Engine.Animation.HumanBodyBones;

namespace Kavsak.Engine.Tests.Animation
{
    /// <summary>A few humanoid clips of the tests' own, registered with the asset library as a layer above the engine would.</summary>
    internal static class TestClips
    {
        /// <summary>
        /// Names match by exact case. Tests depend on figures here: Idle's 6 degree arms and Wave's
        /// 150 for layer blending, and PunchRight's 0.5 s length and 0.3 s event for counting hits.
        /// </summary>
        private static readonly RecipeBook<AnimationClip> book = new RecipeBook<AnimationClip>(new Dictionary<string, Func<string, AnimationClip>>(StringComparer.Ordinal)
        {
            ["Idle"] = n => new AnimationClip(n, 2f, true).Cycle(B.Spine, p => V(1.5f * S(p))).Hold(B.LeftUpperArm, 0f, 0f, -6f).Hold(B.RightUpperArm, 0f, 0f, 6f),
            ["Walk"] = n => Stride(n, 1f, 30f),
            ["Run"] = n => Stride(n, 0.7f, 45f),
            ["Dance"] = n => new AnimationClip(n, 1f, true).Cycle(B.Hips, p => V(0f, 25f * S(p), 0f)),
            ["Jump"] = n => new AnimationClip(n, 0.7f, false).Key(B.Spine, 0f, 20f, 0f, 0f).Key(B.Spine, 0.7f, 0f, 0f, 0f),
            ["SitDrive"] = n => new AnimationClip(n, 2f, true).Hold(B.LeftUpperLeg, -80f).Hold(B.RightUpperLeg, -80f),
            ["Wave"] = n => new AnimationClip(n, 1f, true).Hold(B.RightUpperArm, -10f, 0f, 150f).Cycle(B.RightLowerArm, p => V(-15f, 0f, 25f * S(p))),
            ["PunchRight"] = n => new AnimationClip(n, 0.5f, false)
                .Key(B.RightUpperArm, 0f, -50f, 0f, 15f).Key(B.RightUpperArm, 0.15f, -88f, 0f, -5f).Key(B.RightUpperArm, 0.5f, -50f, 0f, 15f)
                .Event(0.3f, "OnPunchHit", "right"),
        });

        /// <summary>
        /// Left and right use the same curves with opposite signs, so the legs alternate. Walk and
        /// Run differ only in cycle length and thigh swing: 1 s and 30 against 0.7 s and 45.
        /// </summary>
        private static AnimationClip Stride(string n, float length, float thigh) =>
            new AnimationClip(n, length, true)
                .Cycle(B.LeftUpperLeg, p => V(-thigh * S(p)), 12)
                .Cycle(B.RightUpperLeg, p => V(thigh * S(p)), 12)
                .Cycle(B.LeftLowerLeg, p => V(6f + 40f * Pos(C(p + 0.1f))), 12)
                .Cycle(B.RightLowerLeg, p => V(6f + 40f * Pos(-C(p + 0.1f))), 12);

        /// <summary>
        /// Hands over the lookup and the list of names as functions. Repeated calls, one per test
        /// that parses, pass on the same book.
        /// </summary>
        public static void Register() => AssetLibrary.Register<AnimationClip>(book.Get, () => book.Names);
    }
}
