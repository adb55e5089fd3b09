/*
 * Interpolates values over time and keeps the live tweens of a world moving. A builder such as
 * Move wraps the change in an apply callback, usually with a start callback that reads the current
 * value, and hands the Tween to the current world's TweenRunner. Run passes scaled or unscaled
 * time to Advance, which waits out the delay, calls Begin once, then feeds the result of
 * Easing.Evaluate to apply until Finish. A tween ends by isActive turning false, and Run sweeps
 * ended ones from its list afterwards.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Tweening
{
    public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic, InCubic, InOutCubic, OutBack, OutSine, InOutSine }

    /// <summary>Something with an opacity that a fade can drive (images, texts, canvas groups).</summary>
    public interface IFadeable
    {
        float alpha { get; set; }
    }

    /// <summary>
    /// One running interpolation. Tweens run after Update on game time (held by time scale 0)
    /// unless made unscaled; the default easing is an ease-out.
    /// </summary>
    public sealed class Tween
    {
        /// <summary>
        /// Receives eased progress, not seconds: 0 is the start value and 1 the end. OutBack goes
        /// past 1 on the way, and Finish passes exactly 1.
        /// </summary>
        internal Action<float> apply;
        internal Action onComplete;
        /// <summary>
        /// Matched by reference in TweenRunner.Kill, checked for life in Advance and passed to the
        /// log as context. It may be null for tweens made without an owner, which skip the life
        /// check.
        /// </summary>
        internal object target;
        public float duration { get; private set; }
        public float elapsed { get; private set; }
        public float delay { get; private set; }
        public Ease ease { get; private set; } = Ease.OutQuad;
        public bool unscaled { get; private set; }
        public bool isActive { get; private set; } = true;
        public bool isComplete { get; private set; }
        internal bool started;
        internal Action onStart;

        internal Tween(object target, float duration, Action<float> apply, Action onStart)
        {
            this.target = target;
            this.duration = Math.Max(0f, duration);
            this.apply = apply;
            this.onStart = onStart;
        }

        /// <summary>
        /// Callbacks add up and run in the order they were given; one that throws keeps the later
        /// ones from running.
        /// </summary>
        public Tween OnComplete(Action callback) { onComplete += callback; return this; }
        public Tween SetEase(Ease e) { ease = e; return this; }
        public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
        /// <summary>Runs on unscaled time, so it moves while the game is paused.</summary>
        public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }

        /// <summary>Stops the tween where it is; with complete it jumps to the end and runs the callback.</summary>
        public void Kill(bool complete = false)
        {
            if (!isActive) return;
            // Begin comes first so that onStart has run before apply does, even when the delay has
            // not passed yet.
            if (complete) { Begin(); Finish(); }
            isActive = false;
        }

        /// <summary>
        /// The start value is read here and not in the builder, so a delayed tween sets off from
        /// wherever its target is when the delay ends. An onStart that throws is logged and ends
        /// the tween.
        /// </summary>
        internal void Begin()
        {
            if (started) return;
            started = true;
            try { onStart?.Invoke(); }
            catch (Exception e) { Debug.LogException(e, target as EngineObject); isActive = false; }
        }

        /// <summary>Advances by dt; true while still running.</summary>
        internal bool Advance(float dt)
        {
            if (!isActive) return false;
            // Checked before any callback runs, so a destroyed target is not written to and its
            // tween ends without onComplete.
            if (target is EngineObject eo && !EngineObject.IsAlive(eo)) { isActive = false; return false; }
            if (delay > 0f)
            {
                delay -= dt;
                if (delay > 0f) return true;
                // The time left over after the delay goes into the tween, so its end does not
                // drift with the frame rate: a delay of 0.1 with a dt of 0.25 leaves delay at
                // -0.15, and elapsed starts with 0.15.
                dt = -delay;
                delay = 0f;
            }
            Begin();
            if (!isActive) return false;
            elapsed += dt;
            // A zero duration ends here on the first advance past the delay, so the division below
            // does not see a zero duration.
            if (elapsed >= duration) { Finish(); isActive = false; return false; }
            try { apply(Easing.Evaluate(ease, elapsed / duration)); }
            catch (Exception e) { Debug.LogException(e, target as EngineObject); isActive = false; return false; }
            return true;
        }

        private void Finish()
        {
            if (isComplete) return;
            // Set before the callbacks because isActive is still true while they run: an
            // onComplete that kills its own tween with complete comes back here and returns at
            // once.
            isComplete = true;
            elapsed = duration;
            try
            {
                // The end value is applied directly, without the easing, so rounding in a curve
                // cannot leave the target slightly short.
                apply(1f);
                onComplete?.Invoke();
            }
            catch (Exception e) { Debug.LogException(e, target as EngineObject); }
        }

        // ---- builders ----

        private static TweenRunner Runner => World.Current.Tweens;

        public static Tween Move(Transform t, Vector3 to, float duration)
        {
            // Shared by both lambdas: onStart fills it and apply reads it on each step. The
            // unclamped interpolation lets OutBack carry the target past its goal and back.
            Vector3 from = default;
            return Runner.Add(new Tween(t, duration, k => t.position = Vector3.LerpUnclamped(from, to, k), () => from = t.position));
        }

        public static Tween LocalMove(Transform t, Vector3 to, float duration)
        {
            Vector3 from = default;
            return Runner.Add(new Tween(t, duration, k => t.localPosition = Vector3.LerpUnclamped(from, to, k), () => from = t.localPosition));
        }

        /// <summary>Turns to Euler angles, taking the short way round each axis.</summary>
        public static Tween Rotate(Transform t, Vector3 toEuler, float duration)
        {
            Quaternion from = default;
            var to = Quaternion.Euler(toEuler);
            return Runner.Add(new Tween(t, duration, k => t.rotation = Quaternion.SlerpUnclamped(from, to, k), () => from = t.rotation));
        }

        public static Tween Rotate(Transform t, Quaternion to, float duration)
        {
            Quaternion from = default;
            return Runner.Add(new Tween(t, duration, k => t.rotation = Quaternion.SlerpUnclamped(from, to, k), () => from = t.rotation));
        }

        public static Tween LocalRotate(Transform t, Vector3 toEuler, float duration)
        {
            Quaternion from = default;
            var to = Quaternion.Euler(toEuler);
            return Runner.Add(new Tween(t, duration, k => t.localRotation = Quaternion.SlerpUnclamped(from, to, k), () => from = t.localRotation));
        }

        public static Tween Scale(Transform t, Vector3 to, float duration)
        {
            Vector3 from = default;
            return Runner.Add(new Tween(t, duration, k => t.localScale = Vector3.LerpUnclamped(from, to, k), () => from = t.localScale));
        }

        public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

        public static Tween Fade(IFadeable f, float to, float duration)
        {
            float from = 0f;
            // Progress above 1 reaches the setter too; CanvasGroup clamps it, so an OutBack fade
            // to 1 stays flat at 1 there.
            return Runner.Add(new Tween(f, duration, k => f.alpha = from + (to - from) * k, () => from = f.alpha));
        }

        /// <summary>A plain float from one value to another; the setter receives each step.</summary>
        public static Tween Float(float from, float to, float duration, Action<float> set, object owner = null) =>
            Runner.Add(new Tween(owner, duration, k => set(from + (to - from) * k), null));

        /// <summary>Drives a value read at the start (slider values and the like).</summary>
        public static Tween To(Func<float> get, Action<float> set, float to, float duration, object owner = null)
        {
            float from = 0f;
            return Runner.Add(new Tween(owner, duration, k => set(from + (to - from) * k), () => from = get()));
        }

        /// <summary>Counts whole numbers up or down and writes them grouped by thousands ("12,500").</summary>
        public static Tween Count(int from, int to, float duration, Action<string> set, object owner = null, bool grouping = true) =>
            Runner.Add(new Tween(owner, duration, k => set(FormatCount((int)Math.Round(from + (to - (double)from) * k), grouping)), null));

        /// <summary>
        /// The 0 in the grouped format keeps zero visible as "0", and the invariant culture fixes
        /// the comma as separator on any system: -12500 gives "-12,500".
        /// </summary>
        public static string FormatCount(int value, bool grouping) =>
            value.ToString(grouping ? "#,0" : "0", CultureInfo.InvariantCulture);

        public static int KillAll(object target, bool complete = false) => Runner.Kill(target, complete);
    }

    public static class Easing
    {
        /// <summary>
        /// Input is clamped to 0..1 but the result is not: OutBack rises above 1 before it settles.
        /// </summary>
        public static float Evaluate(Ease e, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            switch (e)
            {
                case Ease.Linear: return t;
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
                // Two mirrored halves that meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives
                // 0.875. InOutCubic is built the same way with a cube.
                case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
                case Ease.InCubic: return t * t * t;
                case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
                case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
                // With t = 0.5 this is 1 - 0.338 + 0.425, about 1.088, so the value is already
                // beyond its goal halfway through.
                case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f); }
                case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
                case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
                default: return t;
            }
        }
    }

    public static class WorldTweens
    {
        extension(World world)
        {
            /// <summary>The world's running tweens.</summary>
            public TweenRunner Tweens => world.Service<TweenRunner>();
        }
    }

    /// <summary>Runs every live tween once a frame, after the due timers.</summary>
    public sealed class TweenRunner
    {
        private readonly List<Tween> tweens = new List<Tween>();
        /// <summary>
        /// New tweens wait here until the end of Run, so a callback that starts a tween does not
        /// change the list being walked.
        /// </summary>
        private readonly List<Tween> added = new List<Tween>();

        internal Tween Add(Tween t)
        {
            added.Add(t);
            return t;
        }

        /// <summary>
        /// Counts the waiting list as well, so a tween shows up from the moment it is added.
        /// </summary>
        public int ActiveCount { get { int n = 0; foreach (var t in tweens) if (t.isActive) n++; foreach (var t in added) if (t.isActive) n++; return n; } }

        internal int Kill(object target, bool complete)
        {
            int n = 0;
            // Both lists are searched, so a tween can be killed before its first frame. Each is
            // walked as a copy because a completion callback may add tweens. Killed ones stay
            // listed until Run removes them, and a null target matches the tweens without an
            // owner.
            foreach (var list in new[] { tweens, added })
                foreach (var t in list.ToArray())
                    if (t.isActive && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
            return n;
        }

        internal void Run(float scaledDt, float unscaledDt)
        {
            // tweens made this frame start counting next frame, so a 1 s tween takes 1 s from its call
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                // The clock is chosen anew each frame, so SetUnscaled also takes effect on a tween
                // already under way.
                t.Advance(t.unscaled ? unscaledDt : scaledDt);
            }
            // Sweeping waits until the loop is over, as removing inside it would shift the
            // indexes. A tween killed while still waiting is moved over below and swept by the
            // next Run, since Advance returns at once for it.
            tweens.RemoveAll(t => !t.isActive);
            tweens.AddRange(added);
            added.Clear();
        }
    }
}
