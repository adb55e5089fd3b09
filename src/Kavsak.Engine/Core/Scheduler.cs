/*
 * Runs delayed calls, repeating timers and coroutines on the clocks of the current world. After,
 * Every and InvokeNamed queue timers, while StartCoroutine runs a routine up to its first wait and
 * Step records that wait on the Coroutine. RunDue fires due timers before it resumes the
 * coroutines of phase 0; AfterFixedStep and EndOfFrame resume phases 1 and 2. Cancelling and
 * stopping only set flags, and the passes drop flagged entries when they end, so callbacks may
 * start or stop work while a pass is looping. The lists have no locks, so calls must stay on one
 * thread.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// Holds no wait logic itself. Step picks the wait by the runtime type of the yielded object,
    /// so a new direct subclass without a case there waits just one frame, as a boxed number would.
    /// </summary>
    public abstract class YieldInstruction { }

    /// <summary>A wait that is asked each frame whether it is still on (a scene load, say).</summary>
    public abstract class CustomYieldInstruction : YieldInstruction
    {
        public abstract bool keepWaiting { get; }
    }

    /// <summary>
    /// Counts on game time, so it stretches with timeScale and makes no progress while timeScale is
    /// 0.
    /// </summary>
    public sealed class WaitForSeconds : YieldInstruction
    {
        public readonly float seconds;
        public WaitForSeconds(float seconds) { this.seconds = seconds; }
    }

    /// <summary>
    /// Counts on the unscaled clock, which ignores timeScale but still clamps long frames: with the
    /// default maximumDeltaTime of 0.1, a 3 second stall brings the end only 0.1 s nearer.
    /// </summary>
    public sealed class WaitForSecondsRealtime : YieldInstruction
    {
        public readonly float seconds;
        public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    }

    public sealed class WaitForFixedUpdate : YieldInstruction { }
    public sealed class WaitForEndOfFrame : YieldInstruction { }

    public sealed class WaitUntil : YieldInstruction
    {
        public readonly Func<bool> predicate;
        public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    }

    public sealed class WaitWhile : YieldInstruction
    {
        public readonly Func<bool> predicate;
        public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    }

    /// <summary>A running coroutine; yield it from another coroutine to wait for its end.</summary>
    public sealed class Coroutine : YieldInstruction
    {
        internal readonly MonoBehaviour owner;
        /// <summary>
        /// The top enumerator is the one being stepped; those below wait for it to end. An empty
        /// stack means the whole coroutine is done.
        /// </summary>
        internal readonly Stack<IEnumerator> stack = new Stack<IEnumerator>();
        internal readonly IEnumerator root;
        internal bool finished;
        /// <summary>
        /// Negative infinity stands for no timed wait, since Reached is then true at once.
        /// </summary>
        internal double resumeAt = double.NegativeInfinity;
        internal bool realtimeWait;
        internal Func<bool> waitCondition;
        /// <summary>
        /// The condition result that means keep waiting: false for WaitUntil, true for WaitWhile
        /// and CustomYieldInstruction.
        /// </summary>
        internal bool waitWhile;
        internal Coroutine waitingFor;
        internal int phase; // 0 = after Update, 1 = after a fixed step, 2 = end of frame
        /// <summary>
        /// Frame of the last plain one-frame yield, or -1 after a step that ended in another kind
        /// of wait; it stops a resume in the same frame.
        /// </summary>
        internal int startedFrame;

        internal Coroutine(MonoBehaviour owner, IEnumerator root) { this.owner = owner; this.root = root; stack.Push(root); }
        public bool IsFinished => finished;
    }

    /// <summary>Delayed calls (named and plain), timers and coroutines, on game time or real time.</summary>
    public sealed class Scheduler
    {
        private sealed class Timer
        {
            public object owner;
            public string name;
            public Action action;
            public double due;
            public float repeat; // < 0 once
            public bool realtime;
            public bool cancelled;
            /// <summary>
            /// Creation number that breaks ties between equal due times, because List.Sort is not
            /// stable.
            /// </summary>
            public long order;
        }

        private readonly List<Timer> timers = new List<Timer>();
        private readonly List<Coroutine> coroutines = new List<Coroutine>();
        private long timerOrder;

        /// <summary>
        /// Looked up on each use, so the same world must be current when a wait is set and when it
        /// is checked, or the two times come from different clocks.
        /// </summary>
        private static Clock Clock => World.Current.Clock;
        private static double Now(bool realtime) => realtime ? Clock.unscaledTimeAsDouble : Clock.timeAsDouble;

        /// <summary>
        /// A wait counts as over on the frame whose clock reaches its end within this much: sums of frame times miss
        /// exact ends by rounding, and a delay of half a second from a frame must end exactly 30 frames later.
        /// </summary>
        public const double Tolerance = 1e-6;

        /// <summary>
        /// With Tolerance at 1e-6, an end of 0.5 is reached at 0.4999995 but not at 0.499998.
        /// </summary>
        private static bool Reached(double end, bool realtime) => end <= Now(realtime) + Tolerance;

        /// <summary>A plain delayed call with no owner; the handle cancels it.</summary>
        public IDisposable After(float seconds, bool realtime, Action action, object owner = null)
        {
            // A negative delay counts as zero, and zero means due at the next RunTimers pass
            // rather than a call made here.
            var t = new Timer { owner = owner, action = action, due = Now(realtime) + Math.Max(0f, seconds), repeat = -1f, realtime = realtime, order = timerOrder++ };
            timers.Add(t);
            return new Cancel(t);
        }

        public IDisposable Every(float first, float every, bool realtime, Action action, object owner = null)
        {
            // A negative repeat marks a one-shot timer, so the interval is raised to at least
            // 0.0001; a timer that short still fires at most once per pass.
            var t = new Timer { owner = owner, action = action, due = Now(realtime) + Math.Max(0f, first), repeat = Math.Max(0.0001f, every), realtime = realtime, order = timerOrder++ };
            timers.Add(t);
            return new Cancel(t);
        }

        private sealed class Cancel : IDisposable
        {
            private readonly Timer t;
            public Cancel(Timer t) { this.t = t; }
            public void Dispose() => t.cancelled = true;
        }

        internal void InvokeNamed(MonoBehaviour owner, string methodName, float delay, float repeat)
        {
            var m = FindMethod(owner.GetType(), methodName);
            if (m == null)
            {
                Debug.LogError("Trying to Invoke method: " + owner.GetType().Name + "." + methodName + " couldn't be called.");
                return;
            }
            var t = new Timer
            {
                owner = owner, name = methodName, due = Clock.timeAsDouble + Math.Max(0f, delay),
                repeat = repeat < 0f ? -1f : Math.Max(0.0001f, repeat), order = timerOrder++,
            };
            t.action = () => m.Invoke(owner, null);
            timers.Add(t);
        }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo> methodCache = new();

        /// <summary>
        /// Walks up from the runtime type with DeclaredOnly because a lookup on a derived type does
        /// not return private methods of its base classes. The most derived parameterless match
        /// wins, and a miss is cached as null too.
        /// </summary>
        private static MethodInfo FindMethod(Type type, string name) => methodCache.GetOrAdd((type, name), key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null) return m;
            }
            return null;
        });

        /// <summary>
        /// A null name matches every named call of the owner. Timers without a name are left alone,
        /// unlike in ForgetOwner.
        /// </summary>
        internal void CancelNamed(MonoBehaviour owner, string name)
        {
            foreach (var t in timers)
                if (ReferenceEquals(t.owner, owner) && t.name != null && (name == null || t.name == name)) t.cancelled = true;
        }

        internal bool IsInvoking(MonoBehaviour owner, string name)
        {
            foreach (var t in timers)
                if (!t.cancelled && ReferenceEquals(t.owner, owner) && t.name != null && (name == null || t.name == name)) return true;
            return false;
        }

        internal Coroutine StartCoroutine(MonoBehaviour owner, IEnumerator routine)
        {
            if (routine == null) return null;
            var co = new Coroutine(owner, routine) { startedFrame = Clock.frameCount };
            // Listed before the first step, so a routine that calls StopAllCoroutines for its
            // owner while it runs is found and stopped as well.
            coroutines.Add(co);
            // the first step runs at once, as callers expect
            Step(co);
            // Already finished if the routine ended or threw in its first step; it then stays
            // listed until the next resume pass ends.
            return co;
        }

        internal void StopCoroutine(Coroutine co)
        {
            if (co != null) co.finished = true;
        }

        internal void StopCoroutine(MonoBehaviour owner, IEnumerator routine)
        {
            foreach (var co in coroutines)
                if (ReferenceEquals(co.owner, owner) && ReferenceEquals(co.root, routine)) co.finished = true;
        }

        internal void StopAllCoroutines(MonoBehaviour owner)
        {
            foreach (var co in coroutines) if (ReferenceEquals(co.owner, owner)) co.finished = true;
        }

        internal void StopCoroutinesOf(GameObject go)
        {
            foreach (var co in coroutines) if (co.owner.gameObject == go || ReferenceEquals(co.owner.gameObject, go)) co.finished = true;
        }

        /// <summary>A destroyed owner loses its named calls and coroutines; plain timers it set go too.</summary>
        internal void ForgetOwner(object owner)
        {
            foreach (var t in timers) if (ReferenceEquals(t.owner, owner)) t.cancelled = true;
            if (owner is MonoBehaviour m) StopAllCoroutines(m);
        }

        public int PendingTimerCount { get { int n = 0; foreach (var t in timers) if (!t.cancelled) n++; return n; } }
        public int RunningCoroutineCount { get { int n = 0; foreach (var c in coroutines) if (!c.finished) n++; return n; } }

        /// <summary>Fires due timers (in due order) and resumes coroutines waiting on time or a condition.</summary>
        internal void RunDue()
        {
            RunTimers();
            ResumeCoroutines(0);
        }

        internal void AfterFixedStep() => ResumeCoroutines(1);
        internal void EndOfFrame() => ResumeCoroutines(2);

        private readonly List<Timer> dueScratch = new List<Timer>();

        private void RunTimers()
        {
            // a timer may schedule more; each pass takes what is due now, so a zero delay waits a frame
            dueScratch.Clear();
            foreach (var t in timers)
                if (!t.cancelled && Reached(t.due, t.realtime)) dueScratch.Add(t);
            if (dueScratch.Count == 0) { timers.RemoveAll(t => t.cancelled); return; }
            dueScratch.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
            foreach (var t in dueScratch.ToArray())
            {
                if (t.cancelled) continue;
                if (t.owner is EngineObject eo && !EngineObject.IsAlive(eo)) { t.cancelled = true; continue; }
                // Flagged before the call, so IsInvoking is false inside the callback and a call
                // that throws is not tried again.
                if (t.repeat < 0f) t.cancelled = true;
                else
                {
                    // With repeat 0.5 and due 1.0, a pass at 1.2 sets due to 1.5, which keeps the
                    // rhythm; a pass at 1.7 finds 1.5 already past and sets 2.2 instead.
                    t.due += t.repeat;
                    double now = Now(t.realtime);
                    if (t.due <= now + Tolerance) t.due = now + t.repeat; // a long frame does not replay a burst
                }
                try { t.action(); }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, t.owner as EngineObject); }
                catch (Exception e) { Debug.LogException(e, t.owner as EngineObject); }
            }
            timers.RemoveAll(t => t.cancelled);
        }

        private void ResumeCoroutines(int phase)
        {
            // Taken before the loop, so coroutines started by a step wait for a later pass.
            // Nothing is removed until the end, which keeps the indexes valid.
            int count = coroutines.Count;
            for (int i = 0; i < count; i++)
            {
                var co = coroutines[i];
                if (co.finished || co.phase != phase) continue;
                // An inactive object ends its coroutines for good; activating it again does not
                // resume them.
                if (!EngineObject.IsAlive(co.owner) || !co.owner.gameObject.activeInHierarchy) { co.finished = true; continue; }
                // Holds back a coroutine that yielded null earlier in this same frame, for
                // instance one that a timer has just started.
                if (phase == 0 && co.startedFrame == Clock.frameCount && co.resumeAt == double.NegativeInfinity && co.waitCondition == null && co.waitingFor == null) continue;
                // A coroutine that ended earlier in this pass frees its waiter at once; one listed
                // after the waiter frees it on the next pass.
                if (co.waitingFor != null) { if (!co.waitingFor.finished) continue; co.waitingFor = null; }
                if (co.waitCondition != null)
                {
                    bool c;
                    try { c = co.waitCondition(); } catch (Exception e) { Debug.LogException(e, co.owner); co.finished = true; continue; }
                    if (c == co.waitWhile) continue;
                    co.waitCondition = null;
                }
                if (!Reached(co.resumeAt, co.realtimeWait)) continue;
                Step(co);
            }
            coroutines.RemoveAll(c => c.finished);
        }

        /// <summary>
        /// Clears the old wait, then runs the routine until it sets a new one or ends. Entering a
        /// nested enumerator, returning from it and yielding a finished coroutine cost no frame,
        /// since the loop just goes on.
        /// </summary>
        private void Step(Coroutine co)
        {
            co.resumeAt = double.NegativeInfinity;
            co.phase = 0;
            co.startedFrame = -1;
            while (true)
            {
                var top = co.stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e) { Debug.LogException(e, co.owner); co.finished = true; return; }
                if (!more)
                {
                    co.stack.Pop();
                    if (co.stack.Count == 0) { co.finished = true; return; }
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        co.startedFrame = Clock.frameCount; // resume next frame
                        return;
                    case WaitForSeconds w:
                        co.resumeAt = Clock.timeAsDouble + w.seconds; co.realtimeWait = false; return;
                    case WaitForSecondsRealtime w:
                        co.resumeAt = Clock.unscaledTimeAsDouble + w.seconds; co.realtimeWait = true; return;
                    case WaitForFixedUpdate:
                        co.phase = 1; return;
                    case WaitForEndOfFrame:
                        co.phase = 2; return;
                    case WaitUntil u:
                        co.waitCondition = u.predicate; co.waitWhile = false; return;
                    case WaitWhile ww:
                        co.waitCondition = ww.predicate; co.waitWhile = true; return;
                    case Coroutine other:
                        if (!other.finished) { co.waitingFor = other; return; }
                        continue;
                    case IEnumerator nested:
                        co.stack.Push(nested); continue;
                    case CustomYieldInstruction wait:
                        co.waitCondition = () => wait.keepWaiting; co.waitWhile = true; return;
                    default:
                        co.startedFrame = Clock.frameCount; return;
                }
            }
        }
    }
}
