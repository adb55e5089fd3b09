/*
 * Builds the figure's humanoid clips from formulas and hand-set key angles. Get looks a name up in
 * recipes, whose entries are builder methods that take the clip's name and return a new
 * AnimationClip. Builders chain calls on the clip: Cycle and HipsCycle take a function of the
 * phase p, Key and HipsKey set values at a time, and Hold fixes an angle from start to end. A bone
 * that a clip does not key is left by the animator to the layers below, so leaving a bone out is a
 * choice too.
 */
using System;
using System.Collections.Generic;
using B = Kavsak.Engine.HumanBodyBones;

namespace Kavsak.Engine
{
    /// <summary>
    /// The humanoid clips, keyed by code. Angles are degrees relative to the figure's rest pose (standing,
    /// arms hanging). Signs on a hanging limb: x below 0 swings it forward, z below 0 lifts a left arm or leg
    /// outward (above 0 for the right); a positive x on a lower leg bends the knee, a negative x on a lower
    /// arm bends the elbow; a positive x on spine, chest or head bows forward.
    /// </summary>
    public static class HumanoidClips
    {

        /// <summary>
        /// The comparer is ordinal, so names differ by case. Lambdas adapt builders with extra
        /// parameters, which lets one method serve several names: Walk, Run and Sprint are one Gait
        /// with a shorter cycle and wider swings each time.
        /// </summary>
        private static readonly RecipeBook<AnimationClip> recipes = new RecipeBook<AnimationClip>(new Dictionary<string, Func<string, AnimationClip>>(StringComparer.Ordinal)
        {
            ["Idle"] = Idle,
            ["Walk"] = n => Gait(n, 1.0f, 25f, 35f, 18f, 10f, 4f, 0.025f),
            ["Run"] = n => Gait(n, 0.7f, 42f, 80f, 40f, 75f, 12f, 0.05f),
            ["Sprint"] = n => Gait(n, 0.55f, 55f, 100f, 60f, 90f, 20f, 0.07f),
            ["CrouchWalk"] = CrouchWalk,
            ["Jump"] = Jump,
            ["Fall"] = Fall,
            ["Crouch"] = Crouch,
            ["Roll"] = Roll,
            ["PunchLeft"] = n => Punch(n, left: true),
            ["PunchRight"] = n => Punch(n, left: false),
            ["KnifeSlash"] = KnifeSlash,
            ["PistolAim"] = n => Pistol(n, shoot: false),
            ["PistolShoot"] = n => Pistol(n, shoot: true),
            ["Hit"] = Hit,
            ["Die"] = Die,
            ["Stumble"] = Stumble,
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

        /// <summary>
        /// One full wave while p goes from 0 to 1: 0 at p 0, 1 at 0.25, 0 at 0.5 and -1 at 0.75. A
        /// whole-number factor on p, as in S(2f * p), still ends where it began, which keeps a loop
        /// free of a jump.
        /// </summary>
        private static float S(float p) => MathF.Sin(2f * MathF.PI * p);
        /// <summary>
        /// Runs a quarter cycle ahead of S, so a joint driven by C leads one driven by S.
        /// </summary>
        private static float C(float p) => MathF.Cos(2f * MathF.PI * p);
        /// <summary>
        /// Keeps the upper half of a wave and flattens the rest to 0, for joints that move in only
        /// part of the cycle. In the walk the left knee is 6 + 35 * Pos(C(p + 0.1)): it peaks at 41
        /// degrees at p 0.9, as the thigh comes forward from behind, and stays at 6 while the
        /// cosine is negative.
        /// </summary>
        private static float Pos(float v) => v > 0f ? v : 0f;
        /// <summary>
        /// Lets a plain bend be written as V(x), with no twist or sideways lift.
        /// </summary>
        private static Vector3 V(float x, float y = 0f, float z = 0f) => new Vector3(x, y, z);

        /// <summary>Holds a fixed angle for the whole clip.</summary>
        private static AnimationClip Hold(this AnimationClip c, B bone, float x, float y = 0f, float z = 0f) =>
            c.Key(bone, 0f, x, y, z).Key(bone, c.length, x, y, z);

        private static AnimationClip ArmsDown(this AnimationClip c, float out_ = 6f, float elbow = -8f) =>
            c.Hold(B.LeftUpperArm, 0f, 0f, -out_).Hold(B.RightUpperArm, 0f, 0f, out_).Hold(B.LeftLowerArm, elbow).Hold(B.RightLowerArm, elbow);

        /// <summary>
        /// One slow breath in 3 seconds. The head's turn uses half a wave, S(p * 0.5f): it goes
        /// from 0 to 3 degrees at mid-cycle and back to 0, so it looks to one side only and still
        /// meets its start. The hips sink by at most 0.01 at mid-cycle and never rise above rest.
        /// </summary>
        private static AnimationClip Idle(string n) =>
            new AnimationClip(n, 3f, true)
                .Cycle(B.Spine, p => V(1.5f * S(p)))
                .Cycle(B.Chest, p => V(1f * S(p)))
                .Cycle(B.Head, p => V(-1f * S(p), 3f * S(p * 0.5f)))
                .Cycle(B.LeftUpperArm, p => V(1.5f * S(p), 0f, -6f - 1f * S(p)))
                .Cycle(B.RightUpperArm, p => V(1.5f * S(p), 0f, 6f + 1f * S(p)))
                .Hold(B.LeftLowerArm, -10f).Hold(B.RightLowerArm, -10f)
                .HipsCycle(p => V(0f, -0.005f * (1f - C(p)), 0f));

        /// <summary>Walking and running share one cycle: legs in opposite phase, arms against legs, a bob twice a cycle.</summary>
        private static AnimationClip Gait(string n, float length, float thigh, float knee, float arm, float elbow, float lean, float bob) =>
            new AnimationClip(n, length, true)
                .Cycle(B.LeftUpperLeg, p => V(-thigh * S(p)), 12)
                .Cycle(B.RightUpperLeg, p => V(thigh * S(p)), 12)
                // the knee folds while the leg swings through (thigh moving forward)
                .Cycle(B.LeftLowerLeg, p => V(6f + knee * Pos(C(p + 0.1f))), 12)
                .Cycle(B.RightLowerLeg, p => V(6f + knee * Pos(-C(p + 0.1f))), 12)
                .Cycle(B.LeftFoot, p => V(-8f * S(p)), 12)
                .Cycle(B.RightFoot, p => V(8f * S(p)), 12)
                .Cycle(B.LeftUpperArm, p => V(arm * S(p), 0f, -6f), 12)
                .Cycle(B.RightUpperArm, p => V(-arm * S(p), 0f, 6f), 12)
                .Hold(B.LeftLowerArm, -elbow).Hold(B.RightLowerArm, -elbow)
                .Cycle(B.Spine, p => V(lean, 4f * S(p), 0f), 12)
                .Cycle(B.Chest, p => V(0f, -6f * S(p), 0f), 12)
                .HipsCycle(p => V(0f, -bob * MathF.Abs(S(p)), 0f), 12);

        /// <summary>
        /// The leg angles balance: thigh -75, knee 115 and foot -40 add up to 0, so the soles stay
        /// level. Change one and the others must follow, along with the hips drop of 0.42 that goes
        /// with the folded legs. The head's -20 undoes most of the spine's 25, so the figure still
        /// looks ahead.
        /// </summary>
        private static AnimationClip Crouch(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.LeftUpperLeg, -75f, 0f, -8f).Hold(B.RightUpperLeg, -75f, 0f, 8f)
                .Hold(B.LeftLowerLeg, 115f).Hold(B.RightLowerLeg, 115f)
                .Hold(B.LeftFoot, -40f).Hold(B.RightFoot, -40f)
                .Cycle(B.Spine, p => V(25f + 1.5f * S(p)))
                .Hold(B.Head, -20f)
                .Hold(B.LeftUpperArm, -30f, 0f, -10f).Hold(B.RightUpperArm, -30f, 0f, 10f)
                .Hold(B.LeftLowerArm, -40f).Hold(B.RightLowerArm, -40f)
                .HipsCycle(p => V(0f, -0.42f, 0f));

        /// <summary>
        /// The thighs swing 20 degrees either side of -65 in opposite phase, so they run from -85
        /// to -45 and the figure never stands up. The knees follow C and so lead the thighs by a
        /// quarter cycle. The hips dip twice a cycle, from -0.38 to -0.40, once for each step.
        /// </summary>
        private static AnimationClip CrouchWalk(string n) =>
            new AnimationClip(n, 1.2f, true)
                .Cycle(B.LeftUpperLeg, p => V(-65f - 20f * S(p)))
                .Cycle(B.RightUpperLeg, p => V(-65f + 20f * S(p)))
                .Cycle(B.LeftLowerLeg, p => V(100f + 15f * C(p)))
                .Cycle(B.RightLowerLeg, p => V(100f - 15f * C(p)))
                .Hold(B.Spine, 25f).Hold(B.Head, -20f)
                .Cycle(B.LeftUpperArm, p => V(-30f + 10f * S(p), 0f, -10f))
                .Cycle(B.RightUpperArm, p => V(-30f - 10f * S(p), 0f, 10f))
                .Hold(B.LeftLowerArm, -40f).Hold(B.RightLowerArm, -40f)
                .HipsCycle(p => V(0f, -0.38f - 0.02f * MathF.Abs(S(p)), 0f));

        /// <summary>
        /// Three poses: crouched at 0, stretched with the arms thrown up at 0.25, legs drawn up
        /// unevenly at 0.7. The hips start 0.2 low and never go above rest, so the clip shows the
        /// push-off but gives no height; that has to come from moving the figure.
        /// </summary>
        private static AnimationClip Jump(string n) =>
            new AnimationClip(n, 0.7f, false)
                .Key(B.LeftUpperLeg, 0f, -40f, 0f, 0f).Key(B.LeftUpperLeg, 0.25f, 0f, 0f, 0f).Key(B.LeftUpperLeg, 0.7f, -50f, 0f, 0f)
                .Key(B.RightUpperLeg, 0f, -40f, 0f, 0f).Key(B.RightUpperLeg, 0.25f, 5f, 0f, 0f).Key(B.RightUpperLeg, 0.7f, -20f, 0f, 0f)
                .Key(B.LeftLowerLeg, 0f, 70f, 0f, 0f).Key(B.LeftLowerLeg, 0.25f, 5f, 0f, 0f).Key(B.LeftLowerLeg, 0.7f, 80f, 0f, 0f)
                .Key(B.RightLowerLeg, 0f, 70f, 0f, 0f).Key(B.RightLowerLeg, 0.25f, 5f, 0f, 0f).Key(B.RightLowerLeg, 0.7f, 50f, 0f, 0f)
                .Key(B.LeftUpperArm, 0f, 30f, 0f, -10f).Key(B.LeftUpperArm, 0.25f, -150f, 0f, -20f).Key(B.LeftUpperArm, 0.7f, -60f, 0f, -30f)
                .Key(B.RightUpperArm, 0f, 30f, 0f, 10f).Key(B.RightUpperArm, 0.25f, -150f, 0f, 20f).Key(B.RightUpperArm, 0.7f, -60f, 0f, 30f)
                .Key(B.Spine, 0f, 25f, 0f, 0f).Key(B.Spine, 0.25f, -5f, 0f, 0f).Key(B.Spine, 0.7f, 5f, 0f, 0f)
                .HipsKey(0f, V(0f, -0.2f)).HipsKey(0.25f, V(0f, 0f)).HipsKey(0.7f, V(0f, -0.05f));

        /// <summary>
        /// Arms spread 70 degrees outward paddle in opposite phase, and the legs swing likewise.
        /// There is no hips track, so the hips keep the height that the lower layers give them.
        /// </summary>
        private static AnimationClip Fall(string n) =>
            new AnimationClip(n, 1f, true)
                .Cycle(B.LeftUpperArm, p => V(-60f + 30f * S(p), 0f, -70f))
                .Cycle(B.RightUpperArm, p => V(-60f - 30f * S(p), 0f, 70f))
                .Hold(B.LeftLowerArm, -30f).Hold(B.RightLowerArm, -30f)
                .Cycle(B.LeftUpperLeg, p => V(-30f + 15f * S(p)))
                .Cycle(B.RightUpperLeg, p => V(-10f - 15f * S(p)))
                .Hold(B.LeftLowerLeg, 50f).Hold(B.RightLowerLeg, 35f)
                .Hold(B.Spine, -10f).Hold(B.Head, -15f);

        /// <summary>
        /// Keys the tumble in a loop, then holds a tucked pose over the whole clip. The hips finish
        /// 0.4 ahead of where they began, and the clip does not bring them back.
        /// </summary>
        private static AnimationClip Roll(string n)
        {
            var c = new AnimationClip(n, 0.9f, false);
            // the whole body tumbles forward once about the hips
            for (int i = 0; i <= 6; i++)
            {
                // Seven keys, 60 degrees apart. They are needed because 0 and 360 degrees are the
                // same rotation, so two end keys alone would not describe a turn.
                float t = i / 6f;
                // The result of Key is dropped, so the loop relies on the builder calls changing c
                // itself.
                c.Key(B.Hips, t * 0.9f, 360f * t, 0f, 0f);
                // The hips sink in half a sine wave while moving forward evenly. At i = 3, t is
                // 0.5: time 0.45, body turned by 180 degrees, hips 0.55 down and 0.2 ahead.
                c.HipsKey(t * 0.9f, V(0f, -0.55f * MathF.Sin(MathF.PI * t), 0.4f * t));
            }
            return c.Hold(B.Spine, 40f).Hold(B.Chest, 20f).Hold(B.Head, 30f)
                .Hold(B.LeftUpperLeg, -110f).Hold(B.RightUpperLeg, -110f).Hold(B.LeftLowerLeg, 130f).Hold(B.RightLowerLeg, 130f)
                .Hold(B.LeftUpperArm, -60f, 0f, -20f).Hold(B.RightUpperArm, -60f, 0f, 20f).Hold(B.LeftLowerArm, -90f).Hold(B.RightLowerArm, -90f);
        }

        /// <summary>
        /// One set of numbers serves both fists. The first and last keys of the striking arm and
        /// the spine are equal, so the punch returns to its guard and can be repeated without a
        /// jump.
        /// </summary>
        private static AnimationClip Punch(string n, bool left)
        {
            var arm = left ? B.LeftUpperArm : B.RightUpperArm;
            var fore = left ? B.LeftLowerArm : B.RightLowerArm;
            var other = left ? B.RightUpperArm : B.LeftUpperArm;
            var otherFore = left ? B.RightLowerArm : B.LeftLowerArm;
            // Mirrors the sideways and twist angles, as outward is negative z on the left and
            // positive on the right. The guard's 15 * side is -15 for a left punch, outward again.
            // The forward angles need no mirroring.
            float side = left ? -1f : 1f;
            // The arm is straight at 0.15, when the elbow opens from -110 to -5 and the spine
            // twists 20 degrees behind the blow. The legs are not mirrored: the left one leads for
            // either fist. The event's argument tells its receiver which fist it was.
            return new AnimationClip(n, 0.5f, false)
                .Key(arm, 0f, -50f, 0f, 15f * side).Key(arm, 0.15f, -88f, 0f, -5f * side).Key(arm, 0.5f, -50f, 0f, 15f * side)
                .Key(fore, 0f, -110f, 0f, 0f).Key(fore, 0.15f, -5f, 0f, 0f).Key(fore, 0.5f, -110f, 0f, 0f)
                .Hold(other, -50f, 0f, 15f * -side).Hold(otherFore, -115f)
                .Key(B.Spine, 0f, 5f, 0f, 0f).Key(B.Spine, 0.15f, 10f, -20f * side, 0f).Key(B.Spine, 0.5f, 5f, 0f, 0f)
                .Hold(B.LeftUpperLeg, -15f).Hold(B.RightUpperLeg, 10f).Hold(B.LeftLowerLeg, 15f).Hold(B.RightLowerLeg, 10f)
                .Event(0.3f, "OnPunchHit", left ? "left" : "right");
        }

        /// <summary>
        /// The right arm sweeps from 80 degrees outward to 10 degrees across the body in 0.2
        /// seconds, while the spine twists from 25 to -25 and adds to the reach. The rest is a
        /// slower recovery, which ends with the arm half raised and not where it started.
        /// </summary>
        private static AnimationClip KnifeSlash(string n) =>
            new AnimationClip(n, 0.6f, false)
                .Key(B.RightUpperArm, 0f, -80f, 0f, 80f).Key(B.RightUpperArm, 0.2f, -85f, 0f, -10f).Key(B.RightUpperArm, 0.6f, -60f, 0f, 40f)
                .Key(B.RightLowerArm, 0f, -60f, 0f, 0f).Key(B.RightLowerArm, 0.2f, -10f, 0f, 0f).Key(B.RightLowerArm, 0.6f, -50f, 0f, 0f)
                .Key(B.Spine, 0f, 5f, 25f, 0f).Key(B.Spine, 0.2f, 10f, -25f, 0f).Key(B.Spine, 0.6f, 5f, 0f, 0f)
                .Hold(B.LeftUpperArm, -40f, 0f, -20f).Hold(B.LeftLowerArm, -90f)
                .Hold(B.LeftUpperLeg, -20f).Hold(B.LeftLowerLeg, 20f).Hold(B.RightUpperLeg, 10f)
                .Event(0.3f, "OnKnifeHit");

        private static AnimationClip Pistol(string n, bool shoot)
        {
            // Aiming is a 2 second loop; shooting is a single 0.3 second kick.
            var c = new AnimationClip(n, shoot ? 0.3f : 2f, !shoot);
            // The recoil lifts the upper arm from -88 to -105 and bends the elbow from -2 to -20
            // within 0.06 seconds, then settles. It starts and ends on the aiming angles, so a
            // shot can follow or lead back to PistolAim without the arm jumping; keep the two
            // branches in step.
            if (shoot)
                c.Key(B.RightUpperArm, 0f, -88f, 0f, 0f).Key(B.RightUpperArm, 0.06f, -105f, 0f, 0f).Key(B.RightUpperArm, 0.3f, -88f, 0f, 0f)
                 .Key(B.RightLowerArm, 0f, -2f, 0f, 0f).Key(B.RightLowerArm, 0.06f, -20f, 0f, 0f).Key(B.RightLowerArm, 0.3f, -2f, 0f, 0f)
                 .Event(0f, "OnShoot");
            else
                c.Cycle(B.RightUpperArm, p => V(-88f + 0.8f * S(p))).Hold(B.RightLowerArm, -2f);
            // Both variants share this stance. The left arm's positive z brings it inward, towards
            // the gun arm, and the head's turn of 10 cancels the spine's -10 so that the face
            // stays forward.
            return c.Hold(B.LeftUpperArm, -75f, 0f, 25f).Hold(B.LeftLowerArm, -35f)
                .Hold(B.Spine, 3f, -10f).Hold(B.Head, 0f, 10f)
                .Hold(B.LeftUpperLeg, -12f, 0f, -4f).Hold(B.RightUpperLeg, 8f, 0f, 4f).Hold(B.LeftLowerLeg, 12f).Hold(B.RightLowerLeg, 6f);
        }

        /// <summary>
        /// Jerks back within 0.1 seconds and takes the remaining 0.4 to recover. The arms begin and
        /// end 6 degrees outward, the same spread that Idle rests around, so the joins stay small.
        /// </summary>
        private static AnimationClip Hit(string n) =>
            new AnimationClip(n, 0.5f, false)
                .Key(B.Spine, 0f, 0f, 0f, 0f).Key(B.Spine, 0.1f, -20f, 8f, 0f).Key(B.Spine, 0.5f, 0f, 0f, 0f)
                .Key(B.Head, 0f, 0f, 0f, 0f).Key(B.Head, 0.1f, -25f, 0f, 0f).Key(B.Head, 0.5f, 0f, 0f, 0f)
                .Key(B.LeftUpperArm, 0f, 0f, 0f, -6f).Key(B.LeftUpperArm, 0.1f, -30f, 0f, -35f).Key(B.LeftUpperArm, 0.5f, 0f, 0f, -6f)
                .Key(B.RightUpperArm, 0f, 0f, 0f, 6f).Key(B.RightUpperArm, 0.1f, -30f, 0f, 35f).Key(B.RightUpperArm, 0.5f, 0f, 0f, 6f)
                .Key(B.LeftUpperLeg, 0f, 0f, 0f, 0f).Key(B.LeftUpperLeg, 0.1f, 15f, 0f, 0f).Key(B.LeftUpperLeg, 0.5f, 0f, 0f, 0f);

        /// <summary>Falls backwards onto the ground and stays there.</summary>
        private static AnimationClip Die(string n) =>
            new AnimationClip(n, 1.2f, false)
                .Key(B.Hips, 0f, 0f, 0f, 0f).Key(B.Hips, 0.3f, 10f, 0f, 0f).Key(B.Hips, 0.9f, -88f, 0f, 0f).Key(B.Hips, 1.2f, -90f, 0f, 0f)
                .HipsKey(0f, V(0f)).HipsKey(0.3f, V(0f, -0.3f, 0f)).HipsKey(0.9f, V(0f, -0.82f, -0.3f)).HipsKey(1.2f, V(0f, -0.84f, -0.3f))
                .Key(B.LeftUpperLeg, 0f, 0f, 0f, 0f).Key(B.LeftUpperLeg, 0.3f, -50f, 0f, 0f).Key(B.LeftUpperLeg, 1.2f, -10f, 0f, -10f)
                .Key(B.RightUpperLeg, 0f, 0f, 0f, 0f).Key(B.RightUpperLeg, 0.3f, -40f, 0f, 0f).Key(B.RightUpperLeg, 1.2f, -25f, 0f, 12f)
                .Key(B.LeftLowerLeg, 0f, 0f, 0f, 0f).Key(B.LeftLowerLeg, 0.3f, 80f, 0f, 0f).Key(B.LeftLowerLeg, 1.2f, 10f, 0f, 0f)
                .Key(B.RightLowerLeg, 0f, 0f, 0f, 0f).Key(B.RightLowerLeg, 0.3f, 70f, 0f, 0f).Key(B.RightLowerLeg, 1.2f, 35f, 0f, 0f)
                .Key(B.LeftUpperArm, 0f, 0f, 0f, -6f).Key(B.LeftUpperArm, 0.6f, -60f, 0f, -60f).Key(B.LeftUpperArm, 1.2f, -10f, 0f, -80f)
                .Key(B.RightUpperArm, 0f, 0f, 0f, 6f).Key(B.RightUpperArm, 0.6f, -60f, 0f, 60f).Key(B.RightUpperArm, 1.2f, -5f, 0f, 70f)
                .Key(B.Head, 0f, 0f, 0f, 0f).Key(B.Head, 1.2f, -10f, 25f, 0f);

        /// <summary>
        /// At 0.3 the spine is thrown back 25 degrees, the left thigh goes back and the right leg
        /// steps forward with a bent knee. The hips dip 0.08 and slip back 0.1, then return, so the
        /// clip leaves no offset behind.
        /// </summary>
        private static AnimationClip Stumble(string n) =>
            new AnimationClip(n, 0.9f, false)
                .Key(B.Spine, 0f, 0f, 0f, 0f).Key(B.Spine, 0.3f, -25f, 10f, 0f).Key(B.Spine, 0.9f, 0f, 0f, 0f)
                .Key(B.LeftUpperArm, 0f, 0f, 0f, -6f).Key(B.LeftUpperArm, 0.3f, -70f, 0f, -70f).Key(B.LeftUpperArm, 0.9f, 0f, 0f, -6f)
                .Key(B.RightUpperArm, 0f, 0f, 0f, 6f).Key(B.RightUpperArm, 0.3f, -50f, 0f, 80f).Key(B.RightUpperArm, 0.9f, 0f, 0f, 6f)
                .Key(B.LeftUpperLeg, 0f, 0f, 0f, 0f).Key(B.LeftUpperLeg, 0.3f, 25f, 0f, 0f).Key(B.LeftUpperLeg, 0.9f, 0f, 0f, 0f)
                .Key(B.RightUpperLeg, 0f, 0f, 0f, 0f).Key(B.RightUpperLeg, 0.3f, -35f, 0f, 0f).Key(B.RightUpperLeg, 0.9f, 0f, 0f, 0f)
                .Key(B.RightLowerLeg, 0f, 0f, 0f, 0f).Key(B.RightLowerLeg, 0.3f, 40f, 0f, 0f).Key(B.RightLowerLeg, 0.9f, 0f, 0f, 0f)
                .HipsKey(0f, V(0f)).HipsKey(0.3f, V(0f, -0.08f, -0.1f)).HipsKey(0.9f, V(0f));

        /// <summary>
        /// Pos(S(p)) lifts the left leg in the first half of the cycle and Pos(-S(p)) the right leg
        /// in the second, so one foot is always down. Both arms subtract the same 40 * S(p), which
        /// makes them sway to the same side: at p 0.25 they stand at -160 and 80.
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
        /// Bounces twice a cycle through S(2f * p), while the hips twist left and right once. Knees
        /// and hips must move together: at p 0.125 the knees are at 65 degrees and the hips 0.14
        /// down, at p 0.375 they are at 15 and 0.02.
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
        /// Gives either the one-second movement of sitting down or the seated loop that can follow
        /// it.
        /// </summary>
        private static AnimationClip Sit(string n, bool loop)
        {
            var c = new AnimationClip(n, loop ? 3f : 1f, loop);
            // The one-shot's last keys equal the loop's first values: thighs -90, knees 90, spine
            // -3 and hips -0.47. Change them in both branches, or the figure will jump when it
            // goes from Sit to SitIdle.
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
            // Both variants hold the arms alike, so the hands do not move between them.
            return c.Hold(B.LeftUpperArm, -35f, 0f, -8f).Hold(B.RightUpperArm, -35f, 0f, 8f).Hold(B.LeftLowerArm, -35f).Hold(B.RightLowerArm, -35f);
        }

        /// <summary>
        /// Uses the same hips drop of 0.47 as the other seated clips, so one seat height suits
        /// them. The arms' small wave has the same sign on both sides, so the hands shift together
        /// as on a wheel: at p 0.25 the left arm is at 16 and the right at -12.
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
        /// The short 0.4 second loop turns small waves into trembling, two and a half shakes a
        /// second. Positive z on the left arm and negative on the right bring the raised arms
        /// inward, around the head.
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
        /// The spine leans 25 degrees forward and the head tilts back 20, so the rider looks ahead.
        /// Arms and legs are held still; only the spine moves, by one degree either way.
        /// </summary>
        private static AnimationClip RideBike(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.LeftUpperLeg, -65f, 0f, -12f).Hold(B.RightUpperLeg, -65f, 0f, 12f).Hold(B.LeftLowerLeg, 75f).Hold(B.RightLowerLeg, 75f)
                .Hold(B.LeftUpperArm, -70f, 0f, 12f).Hold(B.RightUpperArm, -70f, 0f, -12f).Hold(B.LeftLowerArm, -20f).Hold(B.RightLowerArm, -20f)
                .Cycle(B.Spine, p => V(25f + 1f * S(p))).Hold(B.Head, -20f)
                .HipsCycle(p => V(0f, -0.35f, 0f));

        /// <summary>
        /// The hips' pitch of 75 degrees lays the whole body face down, and the head bends back 50
        /// to look ahead. The arms run the same stroke half a cycle apart, with % 1f wrapping the
        /// right one's phase: at p 0.25 the left is at -45 and the right at -135. The legs kick
        /// three times a cycle.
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
        /// The two arms are posed apart on purpose: the right reaches forward and out, the left
        /// stays low and bent. The head's turn starts at 10 to cancel the spine's -10, then swings
        /// to 18 at mid-cycle and back.
        /// </summary>
        private static AnimationClip BoatDrive(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.LeftUpperLeg, -85f, 0f, -8f).Hold(B.RightUpperLeg, -85f, 0f, 8f).Hold(B.LeftLowerLeg, 85f).Hold(B.RightLowerLeg, 85f)
                .Hold(B.RightUpperArm, -50f, 0f, 20f).Hold(B.RightLowerArm, -30f)
                .Hold(B.LeftUpperArm, -20f, 0f, -10f).Hold(B.LeftLowerArm, -60f)
                .Cycle(B.Spine, p => V(5f + 2f * S(p), -10f, 0f)).Cycle(B.Head, p => V(0f, 10f + 8f * S(p * 0.5f)))
                .HipsCycle(p => V(0f, -0.47f + 0.01f * S(p), 0f));

        /// <summary>
        /// The arms are stretched overhead, and their waves have opposite signs so that they close
        /// and open together, 15 degrees out at p 0 and 13 at p 0.25. The spine bows while the head
        /// tilts back, and the legs trail behind the body.
        /// </summary>
        private static AnimationClip Glide(string n) =>
            new AnimationClip(n, 2f, true)
                .Cycle(B.LeftUpperArm, p => V(-165f, 0f, -15f + 2f * S(p))).Cycle(B.RightUpperArm, p => V(-165f, 0f, 15f - 2f * S(p)))
                .Hold(B.LeftLowerArm, -10f).Hold(B.RightLowerArm, -10f)
                .Cycle(B.LeftUpperLeg, p => V(15f + 5f * S(p))).Cycle(B.RightUpperLeg, p => V(10f - 5f * S(p)))
                .Hold(B.LeftLowerLeg, 20f).Hold(B.RightLowerLeg, 25f).Hold(B.Spine, 15f).Hold(B.Head, -25f);

        /// <summary>
        /// The raised right arm stays still and the forearm waves 25 degrees to either side once a
        /// second. Legs and hips are not keyed, so on an upper layer the clip can play over a walk
        /// without stopping the steps.
        /// </summary>
        private static AnimationClip Wave(string n) =>
            new AnimationClip(n, 1f, true)
                .Hold(B.RightUpperArm, -10f, 0f, 150f)
                .Cycle(B.RightLowerArm, p => V(-15f, 0f, 25f * S(p)))
                .Hold(B.LeftUpperArm, 0f, 0f, -6f).Hold(B.LeftLowerArm, -10f)
                .Cycle(B.Head, p => V(0f, 10f, -5f * S(p)))
                .Cycle(B.Spine, p => V(0f, 0f, -3f * S(p)));

        /// <summary>
        /// Waves of one, two and three cycles are mixed so that the gestures look uneven, yet each
        /// is whole and meets its start after 2.4 seconds. The offsets of 0.3 and 0.5 keep the left
        /// arm out of step with the right. The legs are left free here as well.
        /// </summary>
        private static AnimationClip Talk(string n) =>
            new AnimationClip(n, 2.4f, true)
                .Cycle(B.RightUpperArm, p => V(-35f - 15f * S(p), 0f, 15f + 10f * S(2f * p)))
                .Cycle(B.RightLowerArm, p => V(-70f - 20f * S(2f * p)))
                .Cycle(B.LeftUpperArm, p => V(-20f - 10f * S(p + 0.3f), 0f, -12f))
                .Cycle(B.LeftLowerArm, p => V(-50f - 15f * S(2f * p + 0.5f)))
                .Cycle(B.Head, p => V(4f * S(3f * p), 10f * S(p), 0f))
                .Cycle(B.Spine, p => V(2f * S(p), 5f * S(p), 0f));

        /// <summary>Reads a phone held in the right hand in front of the face.</summary>
        private static AnimationClip Message(string n) =>
            new AnimationClip(n, 2f, true)
                .Hold(B.RightUpperArm, -35f, 0f, 12f).Hold(B.RightLowerArm, -115f)
                .Hold(B.LeftUpperArm, 0f, 0f, -6f).Hold(B.LeftLowerArm, -10f)
                .Cycle(B.Head, p => V(18f + 2f * S(p)))
                .Hold(B.Spine, 4f);

        /// <summary>
        /// One set of keys serves both directions, with the middle pose at 0.75 shared. Only the
        /// end poses swap; the left arm's keys are the same either way.
        /// </summary>
        private static AnimationClip CarDoor(string n, bool entering)
        {
            var c = new AnimationClip(n, 1.5f, false);
            // a is 1 when the clip starts seated and b is 1 when it ends seated. Entering gives a
            // 0 and b 1, so the hips go 0, -0.3, -0.47; leaving gives -0.47, -0.3, 0.
            float a = entering ? 0f : 1f, b = 1f - a;
            // The seated end uses SitDrive's thigh, knee and hips values, -80, 70 and -0.47, so
            // the legs meet that clip without a jump; change them together.
            return c.Key(B.Spine, 0f, 30f * a, 0f, 0f).Key(B.Spine, 0.75f, 35f, 0f, 0f).Key(B.Spine, 1.5f, 30f * b, 0f, 0f)
                .Key(B.RightUpperLeg, 0f, -80f * a, 0f, 0f).Key(B.RightUpperLeg, 0.75f, -70f, 0f, 0f).Key(B.RightUpperLeg, 1.5f, -80f * b, 0f, 0f)
                .Key(B.RightLowerLeg, 0f, 70f * a, 0f, 0f).Key(B.RightLowerLeg, 0.75f, 80f, 0f, 0f).Key(B.RightLowerLeg, 1.5f, 70f * b, 0f, 0f)
                .Key(B.LeftUpperLeg, 0f, -80f * a, 0f, 0f).Key(B.LeftUpperLeg, 0.75f, -20f, 0f, 0f).Key(B.LeftUpperLeg, 1.5f, -80f * b, 0f, 0f)
                .Key(B.LeftLowerLeg, 0f, 70f * a, 0f, 0f).Key(B.LeftLowerLeg, 0.75f, 30f, 0f, 0f).Key(B.LeftLowerLeg, 1.5f, 70f * b, 0f, 0f)
                .Key(B.LeftUpperArm, 0f, -40f, 0f, -30f).Key(B.LeftUpperArm, 1.5f, -30f, 0f, -10f)
                .HipsKey(0f, V(0f, -0.47f * a)).HipsKey(0.75f, V(0f, -0.3f)).HipsKey(1.5f, V(0f, -0.47f * b))
                .Event(entering ? 0.1f : 0.2f, "openCarDoorSound").Event(entering ? 0.85f : 0.9f, "closeCarDoorSound");
        }
    }
}
