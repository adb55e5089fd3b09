/*
 * Builds the kit's humanoid animation clips in code, from bone angles and hip offsets. A table
 * maps each clip name to a function that takes a name and returns the finished AnimationClip; Get
 * asks that table, and Register hands Get and the name list to AssetLibrary. Looping clips are
 * mainly functions of a phase p, while one-shot clips are keyed at times in seconds, the last key
 * falling on the clip's length. The punches, the knife slash and the pistol shot also raise events
 * by name, so a renamed event or clip must be renamed wherever it is used.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using static Kavsak.Engine.Animation.HumanoidPose;
using B = Kavsak.Engine.Animation.HumanBodyBones;

namespace Kavsak.Kits.Character
{
    /// <summary>The character kit's humanoid clips: standing, walking, running, crouching, jumping and rolling, punches, the knife, the pistol, being hit and dying.</summary>
    public static class KitClips
    {
        /// <summary>
        /// Keys are compared ordinally, so "idle" does not match "Idle". Each function gives the
        /// name it receives to its clip. Walk, Run and Sprint are one Gait with different numbers,
        /// in the order length, thigh, knee, arm, elbow, lean, bob: Walk takes 1 second a cycle
        /// with a thigh swing of 25, Run 0.7 seconds with 42.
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
        });

        /// <summary>
        /// Register wraps this in a lambda, so AssetLibrary can ask for the names when it needs
        /// them.
        /// </summary>
        public static IEnumerable<string> Names => recipes.Names;

        /// <summary>
        /// Direct callers and AssetLibrary both come through here, so a name leads to the same
        /// recipe either way.
        /// </summary>
        public static AnimationClip Get(string name) => recipes.Get(name);

        /// <summary>Makes the clips reachable from animator controllers and content by name.</summary>
        public static void Register() => AssetLibrary.Register<AnimationClip>(Get, () => Names);

        /// <summary>
        /// Spine and chest sway together and the head turns against them, which takes back 1 of
        /// their 2.5 degrees. The head's second angle runs on p * 0.5f, half the rate of the rest,
        /// so the sway looks less mechanical.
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

        /// <summary>
        /// Left and right limbs use the same term with opposite signs, and each arm is signed
        /// against the leg on its own side, so arms and legs swing crosswise. The 6 degrees added
        /// at the knees keep them slightly bent. Spine and chest twist against each other, 4
        /// against 6. The hips use the absolute value, so they dip alike for a left and a right
        /// step and never rise above their rest height.
        /// </summary>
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
        /// The leg angles add up to zero (-75 + 115 - 40), which keeps the soles level under bent
        /// legs; change one and the others must follow. The hips sink by a constant 0.42 to match
        /// the fold, and the head's -20 undoes most of the spine's lean of 25.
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
        /// Swings the legs about a bent pose, thighs around -65 and knees around 100, with the hips
        /// kept at least 0.38 down. Gait has no parameters for such a base pose or for lowered
        /// hips, so the stride is written out here with the same left and right opposition.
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
        /// Three poses at 0, 0.25 and 0.7 seconds: crouched with the hips 0.2 down, stretched with
        /// the arms thrown to -150, then legs drawn up unevenly for the air. It does not loop, and
        /// the key times are absolute, so a new length means moving the keys too.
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
        /// Loops, so it can last as long as the drop does. The arms are spread by 70 and paddle in
        /// opposition, and the legs have different base angles so that the pose is not symmetrical.
        /// The hips get no offset.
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
        /// Spins the hips through a full turn while the other bones hold one tucked pose.
        /// </summary>
        private static AnimationClip Roll(string n)
        {
            var c = new AnimationClip(n, 0.9f, false);
            // the whole body tumbles forward once about the hips
            for (int i = 0; i <= 6; i++)
            {
                // Float division gives t = 0, 1/6 up to 1, so neighbouring keys are 60 degrees
                // apart. Keys at 0 and 360 alone would describe the same orientation and leave the
                // direction of the turn open.
                float t = i / 6f;
                // At i = 3, t is 0.5, which puts 180 degrees at 0.45 seconds.
                c.Key(B.Hips, t * 0.9f, 360f * t, 0f, 0f);
                // The sine is zero at both ends, so the hips sink to -0.55 halfway and come back
                // up, while the third value grows steadily and leaves them 0.4 ahead at the end.
                c.HipsKey(t * 0.9f, V(0f, -0.55f * MathF.Sin(MathF.PI * t), 0.4f * t));
            }
            // These holds cover the whole clip, so it begins and ends curled up; getting into and
            // out of the tuck is not keyed here.
            return c.Hold(B.Spine, 40f).Hold(B.Chest, 20f).Hold(B.Head, 30f)
                .Hold(B.LeftUpperLeg, -110f).Hold(B.RightUpperLeg, -110f).Hold(B.LeftLowerLeg, 130f).Hold(B.RightLowerLeg, 130f)
                .Hold(B.LeftUpperArm, -60f, 0f, -20f).Hold(B.RightUpperArm, -60f, 0f, 20f).Hold(B.LeftLowerArm, -90f).Hold(B.RightLowerArm, -90f);
        }

        /// <summary>
        /// One recipe serves both fists: the bones are picked by side and the sideways angles are
        /// mirrored.
        /// </summary>
        private static AnimationClip Punch(string n, bool left)
        {
            // The striking arm gets keys, and the other arm is held up as a guard.
            var arm = left ? B.LeftUpperArm : B.RightUpperArm;
            var fore = left ? B.LeftLowerArm : B.RightLowerArm;
            var other = left ? B.RightUpperArm : B.LeftUpperArm;
            var otherFore = left ? B.RightLowerArm : B.LeftLowerArm;
            // Mirrors the sideways and twisting angles: at 0.15 seconds the spine twists by -20
            // for a right punch and by 20 for a left one.
            float side = left ? -1f : 1f;
            // The forearm opens from -110 to -5 by 0.15 seconds and folds back by 0.5. First and
            // last keys are equal, so punches can follow each other without a jump. The event
            // carries "left" or "right" to tell its listener which fist struck.
            return new AnimationClip(n, 0.5f, false)
                .Key(arm, 0f, -50f, 0f, 15f * side).Key(arm, 0.15f, -88f, 0f, -5f * side).Key(arm, 0.5f, -50f, 0f, 15f * side)
                .Key(fore, 0f, -110f, 0f, 0f).Key(fore, 0.15f, -5f, 0f, 0f).Key(fore, 0.5f, -110f, 0f, 0f)
                .Hold(other, -50f, 0f, 15f * -side).Hold(otherFore, -115f)
                .Key(B.Spine, 0f, 5f, 0f, 0f).Key(B.Spine, 0.15f, 10f, -20f * side, 0f).Key(B.Spine, 0.5f, 5f, 0f, 0f)
                .Hold(B.LeftUpperLeg, -15f).Hold(B.RightUpperLeg, 10f).Hold(B.LeftLowerLeg, 15f).Hold(B.RightLowerLeg, 10f)
                .Event(0.3f, "OnPunchHit", left ? "left" : "right");
        }

        /// <summary>
        /// The spine twists from 25 to -25 in the first 0.2 seconds while the arm sweeps across
        /// from 80 to -10, so the body drives the cut. The last pose differs from the first, so the
        /// arm does not return to its wind-up.
        /// </summary>
        private static AnimationClip KnifeSlash(string n) =>
            new AnimationClip(n, 0.6f, false)
                .Key(B.RightUpperArm, 0f, -80f, 0f, 80f).Key(B.RightUpperArm, 0.2f, -85f, 0f, -10f).Key(B.RightUpperArm, 0.6f, -60f, 0f, 40f)
                .Key(B.RightLowerArm, 0f, -60f, 0f, 0f).Key(B.RightLowerArm, 0.2f, -10f, 0f, 0f).Key(B.RightLowerArm, 0.6f, -50f, 0f, 0f)
                .Key(B.Spine, 0f, 5f, 25f, 0f).Key(B.Spine, 0.2f, 10f, -25f, 0f).Key(B.Spine, 0.6f, 5f, 0f, 0f)
                .Hold(B.LeftUpperArm, -40f, 0f, -20f).Hold(B.LeftLowerArm, -90f)
                .Hold(B.LeftUpperLeg, -20f).Hold(B.LeftLowerLeg, 20f).Hold(B.RightUpperLeg, 10f)
                .Event(0.3f, "OnKnifeHit");

        /// <summary>
        /// Aiming and shooting share the stance added at the end, so switching between them moves
        /// only the right arm.
        /// </summary>
        private static AnimationClip Pistol(string n, bool shoot)
        {
            // Aiming is a 2 second loop; a shot is a 0.3 second one-shot.
            var c = new AnimationClip(n, shoot ? 0.3f : 2f, !shoot);
            // The kick lifts the arm from -88 to -105 in 0.06 seconds and settles back to -88, the
            // angle the aim loop sways around. The event sits at 0, so it belongs to the start of
            // the clip, before the recoil.
            if (shoot)
                c.Key(B.RightUpperArm, 0f, -88f, 0f, 0f).Key(B.RightUpperArm, 0.06f, -105f, 0f, 0f).Key(B.RightUpperArm, 0.3f, -88f, 0f, 0f)
                 .Key(B.RightLowerArm, 0f, -2f, 0f, 0f).Key(B.RightLowerArm, 0.06f, -20f, 0f, 0f).Key(B.RightLowerArm, 0.3f, -2f, 0f, 0f)
                 .Event(0f, "OnShoot");
            else
                c.Cycle(B.RightUpperArm, p => V(-88f + 0.8f * S(p))).Hold(B.RightLowerArm, -2f);
            // The spine's turn of -10 is cancelled by the head's 10, so the head still faces
            // ahead.
            return c.Hold(B.LeftUpperArm, -75f, 0f, 25f).Hold(B.LeftLowerArm, -35f)
                .Hold(B.Spine, 3f, -10f).Hold(B.Head, 0f, 10f)
                .Hold(B.LeftUpperLeg, -12f, 0f, -4f).Hold(B.RightUpperLeg, 8f, 0f, 4f).Hold(B.LeftLowerLeg, 12f).Hold(B.RightLowerLeg, 6f);
        }

        /// <summary>
        /// Every bone keyed here peaks at 0.1 seconds and returns to its first key by 0.5, the arms
        /// to the 6 degree spread that Idle also uses, so the flinch leaves no lasting change.
        /// </summary>
        private static AnimationClip Hit(string n) =>
            new AnimationClip(n, 0.5f, false)
                .Key(B.Spine, 0f, 0f, 0f, 0f).Key(B.Spine, 0.1f, -20f, 8f, 0f).Key(B.Spine, 0.5f, 0f, 0f, 0f)
                .Key(B.Head, 0f, 0f, 0f, 0f).Key(B.Head, 0.1f, -25f, 0f, 0f).Key(B.Head, 0.5f, 0f, 0f, 0f)
                .Key(B.LeftUpperArm, 0f, 0f, 0f, -6f).Key(B.LeftUpperArm, 0.1f, -30f, 0f, -35f).Key(B.LeftUpperArm, 0.5f, 0f, 0f, -6f)
                .Key(B.RightUpperArm, 0f, 0f, 0f, 6f).Key(B.RightUpperArm, 0.1f, -30f, 0f, 35f).Key(B.RightUpperArm, 0.5f, 0f, 0f, 6f)
                .Key(B.LeftUpperLeg, 0f, 0f, 0f, 0f).Key(B.LeftUpperLeg, 0.1f, 15f, 0f, 0f).Key(B.LeftUpperLeg, 0.5f, 0f, 0f, 0f);

        /// <summary>
        /// The knees buckle by 0.3 seconds, then the hips tip to -88 by 0.9 and settle at -90. Roll
        /// turns forward with positive angles, so this fall goes backwards, and the hips drop 0.84
        /// to lie low. It does not loop and its last keys are the lying pose, not a return to
        /// standing.
        /// </summary>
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
        /// A longer, wider flinch than Hit, peaking at 0.3 seconds with a step of the right leg.
        /// The hips slip 0.1 back and return to zero, so the clip itself moves the character
        /// nowhere.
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
    }
}
