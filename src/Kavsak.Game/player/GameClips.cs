/*
 * Builds humanoid animation clips in code from bone angles and hip offsets, and hands them out by
 * name. A table maps each name to a builder method, Get and Names read that table, and Register
 * offers both to the asset library, so Register has to run before content can find a clip there.
 * The seated clips and the car door clips share pose numbers at the points where one takes over
 * from another. Changing a seat therefore means checking its neighbours as well.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using static Kavsak.Engine.Animation.HumanoidPose;
using B = Kavsak.Engine.Animation.HumanBodyBones;

namespace Kavsak.Game.Player
{
    /// <summary>The game's own humanoid clips: the citizens' dances, seats and fright, the story's talk, wave and phone, and the seats and doors of the vehicles.</summary>
    public static class GameClips
    {
        /// <summary>
        /// Each entry passes its key to the builder as the clip's name, so key and clip name stay
        /// equal. Keys are compared by exact case. Sit and CarDoor each serve two names through a
        /// flag; a new clip is reachable only once it has an entry here.
        /// </summary>
        private static readonly RecipeBook<AnimationClip> recipes = new RecipeBook<AnimationClip>(new Dictionary<string, Func<string, AnimationClip>>(StringComparer.Ordinal)
        {
            ["Dance1"] = Dance1,
            ["Dance2"] = Dance2,
            ["Sit"] = n => Sit(n, loop: false),
            ["SitIdle"] = n => Sit(n, loop: true),
            ["SitDrive"] = SitDrive,
            ["Terrified"] = Terrified,
            ["RideBike"] = RideBike,
            ["Swim"] = Swim,
            ["BoatDrive"] = BoatDrive,
            ["Glide"] = Glide,
            ["Wave"] = Wave,
            ["Talk"] = Talk,
            ["Message"] = Message,
            ["EnterCar"] = n => CarDoor(n, entering: true),
            ["ExitCar"] = n => CarDoor(n, entering: false),
        });

        public static IEnumerable<string> Names => recipes.Names;

        public static AnimationClip Get(string name) => recipes.Get(name);

        /// <summary>Makes the clips reachable from animator controllers and content by name.</summary>
        public static void Register() => AssetLibrary.Register<AnimationClip>(Get, () => Names);

        /// <summary>
        /// The legs alternate because one side uses S(p) and the other its negative, while thigh
        /// and shin of one side share a term and so bend together. The absolute value in the hips'
        /// height keeps it at or below zero, so the body dips on both halves of the step and does
        /// not rise above its rest height.
        /// </summary>
        private static AnimationClip Dance1(string n) =>
            new AnimationClip(n, 1f, true)
                .Cycle(B.LeftUpperArm, p => V(-20f * Pos(S(p)), 0f, -120f - 40f * S(p)), 12)
                .Cycle(B.RightUpperArm, p => V(-20f * Pos(-S(p)), 0f, 120f - 40f * S(p)), 12)
                .Cycle(B.LeftLowerArm, p => V(0f, 0f, -30f - 20f * S(p)), 12)
                .Cycle(B.RightLowerArm, p => V(0f, 0f, 30f - 20f * S(p)), 12)
                .Cycle(B.Spine, p => V(0f, 15f * S(p), 8f * S(p)), 12)
                .Cycle(B.Head, p => V(10f * S(2f * p), 0f, -6f * S(p)), 12)
                .Cycle(B.LeftUpperLeg, p => V(-20f * Pos(S(p)), 0f, -5f), 12)
                .Cycle(B.RightUpperLeg, p => V(-20f * Pos(-S(p)), 0f, 5f), 12)
                .Cycle(B.LeftLowerLeg, p => V(35f * Pos(S(p))), 12)
                .Cycle(B.RightLowerLeg, p => V(35f * Pos(-S(p))), 12)
                .HipsCycle(p => V(0.06f * S(p), -0.04f * MathF.Abs(S(p)), 0f), 12);

        /// <summary>
        /// Knees and hips share the term S(2f * p) so that the body sinks as the legs fold. Where
        /// it is 1, the thighs are at -40, the shins at 65 and the hips at -0.14; where it is -1,
        /// they are at -10, 15 and -0.02. Changing one amplitude alone would make the feet slide or
        /// float. The arms take opposite signs and pump against each other.
        /// </summary>
        private static AnimationClip Dance2(string n) =>
            new AnimationClip(n, 0.8f, true)
                .Cycle(B.LeftUpperArm, p => V(-70f - 40f * S(2f * p), 0f, -20f), 12)
                .Cycle(B.RightUpperArm, p => V(-70f + 40f * S(2f * p), 0f, 20f), 12)
                .Hold(B.LeftLowerArm, -100f).Hold(B.RightLowerArm, -100f)
                .Cycle(B.Spine, p => V(8f + 6f * S(2f * p), 0f, 0f), 12)
                .Cycle(B.Hips, p => V(0f, 25f * S(p), 0f), 12)
                .Cycle(B.LeftUpperLeg, p => V(-25f - 15f * S(2f * p)), 12)
                .Cycle(B.RightUpperLeg, p => V(-25f - 15f * S(2f * p)), 12)
                .Cycle(B.LeftLowerLeg, p => V(40f + 25f * S(2f * p)), 12)
                .Cycle(B.RightLowerLeg, p => V(40f + 25f * S(2f * p)), 12)
                .HipsCycle(p => V(0f, -0.08f - 0.06f * S(2f * p), 0f), 12);

        /// <summary>
        /// One method makes both the sitting down and the seated loop so that they meet. The
        /// one-shot ends at 1 s with thighs at -90, shins at 90, spine at -3 and hips at -0.47, and
        /// the loop is built around the same values. Alter an end key and its loop value together,
        /// or the figure jumps when the loop takes over.
        /// </summary>
        private static AnimationClip Sit(string n, bool loop)
        {
            var c = new AnimationClip(n, loop ? 3f : 1f, loop);
            if (loop)
                c.Hold(B.LeftUpperLeg, -90f, 0f, -4f).Hold(B.RightUpperLeg, -90f, 0f, 4f).Hold(B.LeftLowerLeg, 90f).Hold(B.RightLowerLeg, 90f)
                 .HipsCycle(p => V(0f, -0.47f, 0f)).Cycle(B.Spine, p => V(-3f + 1.5f * S(p))).Cycle(B.Head, p => V(5f, 8f * S(p * 0.5f)));
            else
                c.Key(B.LeftUpperLeg, 0f, -20f, 0f, 0f).Key(B.LeftUpperLeg, 1f, -90f, 0f, -4f)
                 .Key(B.RightUpperLeg, 0f, -20f, 0f, 0f).Key(B.RightUpperLeg, 1f, -90f, 0f, 4f)
                 .Key(B.LeftLowerLeg, 0f, 30f, 0f, 0f).Key(B.LeftLowerLeg, 1f, 90f, 0f, 0f)
                 .Key(B.RightLowerLeg, 0f, 30f, 0f, 0f).Key(B.RightLowerLeg, 1f, 90f, 0f, 0f)
                 .Key(B.Spine, 0f, 20f, 0f, 0f).Key(B.Spine, 1f, -3f, 0f, 0f)
                 .HipsKey(0f, V(0f, -0.15f)).HipsKey(1f, V(0f, -0.47f));
            // The arms are the same in both variants, so they stay still across the change from
            // one to the other.
            return c.Hold(B.LeftUpperArm, -35f, 0f, -8f).Hold(B.RightUpperArm, -35f, 0f, 8f).Hold(B.LeftLowerArm, -35f).Hold(B.RightLowerArm, -35f);
        }

        /// <summary>
        /// The pose that getting into a car ends in: thighs -80, shins 70, spine -8, hips -0.47,
        /// and the left arm at -55 and 14 with its forearm at -45. Keep it in step with the last
        /// keys of CarDoor, which getting out also starts from.
        /// </summary>
        private static AnimationClip SitDrive(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.LeftUpperLeg, -80f, 0f, -6f).Hold(B.RightUpperLeg, -80f, 0f, 6f).Hold(B.LeftLowerLeg, 70f).Hold(B.RightLowerLeg, 70f)
                .Hold(B.LeftFoot, -20f).Hold(B.RightFoot, -20f)
                .Cycle(B.LeftUpperArm, p => V(-55f, 0f, 14f + 2f * S(p))).Cycle(B.RightUpperArm, p => V(-55f, 0f, -14f + 2f * S(p)))
                .Hold(B.LeftLowerArm, -45f).Hold(B.RightLowerArm, -45f)
                .Hold(B.Spine, -8f).Cycle(B.Head, p => V(0f, 10f * S(p * 0.5f)))
                .HipsCycle(p => V(0f, -0.47f, 0f));

        /// <summary>
        /// A cower with a fast tremble, as the loop lasts only 0.4 s. Thigh, shin and foot add up
        /// to -55 + 95 - 35 = 5, which keeps the soles nearly level; a change to one of them needs
        /// a matching change in the others. The arms shake with opposite signs.
        /// </summary>
        private static AnimationClip Terrified(string n) =>
            new AnimationClip(n, 0.4f, true)
                .Cycle(B.LeftUpperArm, p => V(-140f + 3f * S(p), 0f, 25f))
                .Cycle(B.RightUpperArm, p => V(-140f - 3f * S(p), 0f, -25f))
                .Hold(B.LeftLowerArm, -120f).Hold(B.RightLowerArm, -120f)
                .Cycle(B.Spine, p => V(35f + 2f * S(p)))
                .Hold(B.Chest, 15f).Hold(B.Head, 20f)
                .Hold(B.LeftUpperLeg, -55f, 0f, -10f).Hold(B.RightUpperLeg, -55f, 0f, 10f)
                .Hold(B.LeftLowerLeg, 95f).Hold(B.RightLowerLeg, 95f).Hold(B.LeftFoot, -35f).Hold(B.RightFoot, -35f)
                .HipsCycle(p => V(0f, -0.34f + 0.004f * S(p), 0f));

        /// <summary>
        /// The head's -20 takes back most of the spine's 25 forward lean, so the rider looks ahead
        /// and not at the ground.
        /// </summary>
        private static AnimationClip RideBike(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.LeftUpperLeg, -65f, 0f, -12f).Hold(B.RightUpperLeg, -65f, 0f, 12f).Hold(B.LeftLowerLeg, 75f).Hold(B.RightLowerLeg, 75f)
                .Hold(B.LeftUpperArm, -70f, 0f, 12f).Hold(B.RightUpperArm, -70f, 0f, -12f).Hold(B.LeftLowerArm, -20f).Hold(B.RightLowerArm, -20f)
                .Cycle(B.Spine, p => V(25f + 1f * S(p))).Hold(B.Head, -20f)
                .HipsCycle(p => V(0f, -0.35f, 0f));

        /// <summary>
        /// The hips tip the whole figure by 75 and the head bends back by 50, which leaves it 25
        /// short of upright. The arms are half a cycle apart, and the remainder keeps the right
        /// arm's phase below 1: at p = 0.25 the left arm is at -45 and the right at -135. The legs
        /// kick with opposite signs at three times the rate.
        /// </summary>
        private static AnimationClip Swim(string n) =>
            new AnimationClip(n, 1.4f, true)
                .Hold(B.Hips, 75f)
                .Cycle(B.LeftUpperArm, p => V(-180f * p, 0f, -10f), 12)
                .Cycle(B.RightUpperArm, p => V(-180f * ((p + 0.5f) % 1f), 0f, 10f), 12)
                .Cycle(B.LeftUpperLeg, p => V(15f * S(3f * p))).Cycle(B.RightUpperLeg, p => V(-15f * S(3f * p)))
                .Hold(B.Head, -50f)
                .HipsCycle(p => V(0f, -0.9f + 0.02f * S(p), 0f));

        /// <summary>
        /// The arms differ on purpose of the pose: the right one reaches forward while the left
        /// stays low and bent. The torso is turned by -10 and the head's base turn of 10 cancels
        /// it, so the gaze swings around straight ahead.
        /// </summary>
        private static AnimationClip BoatDrive(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.LeftUpperLeg, -85f, 0f, -8f).Hold(B.RightUpperLeg, -85f, 0f, 8f).Hold(B.LeftLowerLeg, 85f).Hold(B.RightLowerLeg, 85f)
                .Hold(B.RightUpperArm, -50f, 0f, 20f).Hold(B.RightLowerArm, -30f)
                .Hold(B.LeftUpperArm, -20f, 0f, -10f).Hold(B.LeftLowerArm, -60f)
                .Cycle(B.Spine, p => V(5f + 2f * S(p), -10f, 0f)).Cycle(B.Head, p => V(0f, 10f + 8f * S(p * 0.5f)))
                .HipsCycle(p => V(0f, -0.47f + 0.01f * S(p), 0f));

        /// <summary>
        /// Sets no hip offset, unlike the seated clips, so the body keeps its rest height within
        /// the clip. The legs sway with opposite signs around slightly different angles, which
        /// keeps them from looking mirrored.
        /// </summary>
        private static AnimationClip Glide(string n) =>
            new AnimationClip(n, 2f, true)
                .Cycle(B.LeftUpperArm, p => V(-165f, 0f, -15f + 2f * S(p))).Cycle(B.RightUpperArm, p => V(-165f, 0f, 15f - 2f * S(p)))
                .Hold(B.LeftLowerArm, -10f).Hold(B.RightLowerArm, -10f)
                .Cycle(B.LeftUpperLeg, p => V(15f + 5f * S(p))).Cycle(B.RightUpperLeg, p => V(10f - 5f * S(p)))
                .Hold(B.LeftLowerLeg, 20f).Hold(B.RightLowerLeg, 25f).Hold(B.Spine, 15f).Hold(B.Head, -25f);

        /// <summary>
        /// Only the right forearm does the waving; head and spine lean the other way by a fraction
        /// of it, 5 and 3 against 25.
        /// </summary>
        private static AnimationClip Wave(string n) =>
            new AnimationClip(n, 1f, true)
                .Hold(B.RightUpperArm, -10f, 0f, 150f)
                .Cycle(B.RightLowerArm, p => V(-15f, 0f, 25f * S(p)))
                .Hold(B.LeftUpperArm, 0f, 0f, -6f).Hold(B.LeftLowerArm, -10f)
                .Cycle(B.Head, p => V(0f, 10f, -5f * S(p)))
                .Cycle(B.Spine, p => V(0f, 0f, -3f * S(p)));

        /// <summary>
        /// The differing rates and the 0.3 and 0.5 phase shifts keep the two arms from moving in
        /// unison.
        /// </summary>
        private static AnimationClip Talk(string n) =>
            new AnimationClip(n, 2.4f, true)
                .Cycle(B.RightUpperArm, p => V(-35f - 15f * S(p), 0f, 15f + 10f * S(2f * p)))
                .Cycle(B.RightLowerArm, p => V(-70f - 20f * S(2f * p)))
                .Cycle(B.LeftUpperArm, p => V(-20f - 10f * S(p + 0.3f), 0f, -12f))
                .Cycle(B.LeftLowerArm, p => V(-50f - 15f * S(2f * p + 0.5f)))
                .Cycle(B.Head, p => V(4f * S(3f * p), 10f * S(p), 0f))
                .Cycle(B.Spine, p => V(2f * S(p), 5f * S(p), 0f));

        /// <summary>
        /// The raised right forearm and the head bent down by about 18 belong together: the eyes
        /// rest on the hand.
        /// </summary>
        private static AnimationClip Message(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.RightUpperArm, -35f, 0f, 12f).Hold(B.RightLowerArm, -115f)
                .Hold(B.LeftUpperArm, 0f, 0f, -6f).Hold(B.LeftLowerArm, -10f)
                .Cycle(B.Head, p => V(18f + 2f * S(p)))
                .Hold(B.Spine, 4f);

        /// <summary>
        /// Getting into a car or out of it, as long as the vehicle user's 4.5 s wait: getting in, the hand reaches for the
        /// door, the body leans in with a knee up, then sits down as it slides onto the seat; getting out is the same backwards.
        /// </summary>
        private static AnimationClip CarDoor(string n, bool entering)
        {
            // Key times below are in seconds and end at T; the length has to match the wait of the
            // vehicle user, or the pose is cut short or held.
            const float T = 4.5f;
            var c = new AnimationClip(n, T, false);
            // times of the getting-in sequence; getting out plays them mirrored in time
            float At(float t) => entering ? t : T - t;
            void Pose(float t, float spine, float rThigh, float rShin, float lThigh, float lShin, float hips)
            {
                // Callers give getting-in times for both directions. The key meant for 3.4 s lands
                // at 4.5 - 3.4 = 1.1 s when getting out, so in that case keys are added from the
                // latest to the earliest.
                float k = At(t);
                c.Key(B.Spine, k, spine, 0f, 0f);
                c.Key(B.RightUpperLeg, k, rThigh, 0f, 0f).Key(B.RightLowerLeg, k, rShin, 0f, 0f);
                c.Key(B.LeftUpperLeg, k, lThigh, 0f, 0f).Key(B.LeftLowerLeg, k, lShin, 0f, 0f);
                c.HipsKey(k, V(0f, hips));
            }
            Pose(0f, 0f, 0f, 0f, 0f, 0f, 0f);
            Pose(1.0f, 8f, 0f, 0f, 0f, 0f, 0f);
            // The right leg goes in first: its thigh is at -70 here while the left is only at -15.
            // Both reach -80 at T.
            Pose(2.2f, 30f, -70f, 80f, -15f, 25f, -0.08f);
            Pose(3.4f, 35f, -75f, 85f, -35f, 50f, -0.25f);
            Pose(T, -8f, -80f, 70f, -80f, 70f, -0.47f);
            // the left hand pulls the door open, then shut
            c.Key(B.LeftUpperArm, At(0f), 0f, 0f, -6f).Key(B.LeftUpperArm, At(0.6f), -70f, 0f, -25f).Key(B.LeftUpperArm, At(2.2f), -40f, 0f, -30f)
             .Key(B.LeftUpperArm, At(3.8f), -60f, 0f, -20f).Key(B.LeftUpperArm, At(T), -55f, 0f, 14f);
            // The forearm needs no keys in between, since it only drifts from -40 to -45 after the
            // reach.
            c.Key(B.LeftLowerArm, At(0f), -10f, 0f, 0f).Key(B.LeftLowerArm, At(0.6f), -40f, 0f, 0f).Key(B.LeftLowerArm, At(T), -45f, 0f, 0f);
            // These times are not passed through At: mirrored, the door would be heard closing
            // before it opens. Each direction has its own pair, with the opening first.
            return c.Event(entering ? 0.1f : 0.2f, "openCarDoorSound").Event(entering ? 0.85f : 0.9f, "closeCarDoorSound");
        }
    }
}
