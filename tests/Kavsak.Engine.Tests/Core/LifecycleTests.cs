/*
 * Checks when objects and components wake, update, switch off and die, and how timers, coroutines,
 * messages and searches behave meanwhile. Every test has its own HeadlessRun and advances time by
 * stepping the host, since Start, Update and destruction happen only within frames. Probe lists
 * the callbacks it received in Calls, and Timed counts timer calls and coroutine steps. Tests
 * compare these records before and after a state change, so the order of the lines in a test is
 * part of what it checks.
 */
using System.Collections;
using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.Tweening;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Core
{
    public class LifecycleTests
    {
        [Fact]
        public void Callbacks_run_in_order_and_start_waits_for_the_first_frame()
        {
            using var t = new HeadlessRun(ownContent: true);
            var p = new GameObject("a").AddComponent<Probe>();
            Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
            t.Host.Step();
            // Adding the component ran Awake and OnEnable at once, but Start waits for the step.
            // The first update already falls in that same frame.
            Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, p.Calls);
            Assert.Equal(1, p.updates);
            EngineObject.Destroy(p.gameObject);
            Assert.True(p.gameObject != null, "destruction waits for the end of the frame");
            // Destroy only marks the object. This step carries it out, with OnDisable before
            // OnDestroy.
            t.Host.Step();
            Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, p.Calls);
            // The variable p still holds the component. It compares equal to null because the
            // engine counts a destroyed object as null.
            Assert.True(p == null && p.gameObject == null);
        }

        [Fact]
        public void Activation_cascades_through_children_and_inactive_objects_wake_late()
        {
            using var t = new HeadlessRun(ownContent: true);
            var root = new GameObject("root");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            child.SetActive(false);
            var p = child.AddComponent<Probe>();
            Assert.Empty(p.Calls); // no Awake while inactive
            root.SetActive(false);
            // The child's own switch is now on, but it is active in the hierarchy only if its
            // parents are on too. Its first Awake therefore waits for the root.
            child.SetActive(true);
            Assert.Empty(p.Calls); // parent still off
            Assert.False(child.activeInHierarchy);
            root.SetActive(true);
            Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
            root.SetActive(false);
            Assert.Equal("OnDisable", p.Calls[^1]);
            // The script is disabled while its object is off. Switching the object back on must
            // not send OnEnable until the script itself is enabled again.
            p.enabled = false;
            root.SetActive(true);
            Assert.Equal("OnDisable", p.Calls[^1]); // a disabled script stays quiet
            p.enabled = true;
            Assert.Equal("OnEnable", p.Calls[^1]);
        }

        private sealed class Timed : MonoBehaviour
        {
            public int ticks;
            public int coroutineSteps;
            public void Tick() => ticks++;
            /// <summary>
            /// The counter goes up before the wait, so the first step counts at the moment the
            /// coroutine starts.
            /// </summary>
            public IEnumerator Steps()
            {
                while (true) { coroutineSteps++; yield return new WaitForSeconds(1f); }
            }
        }

        [Fact]
        public void Named_calls_run_while_inactive_but_coroutines_end_on_deactivation()
        {
            using var t = new HeadlessRun(ownContent: true);
            var c = new GameObject("timed").AddComponent<Timed>();
            c.InvokeRepeating("Tick", 1f, 1f);
            c.StartCoroutine(c.Steps());
            Assert.Equal(1, c.coroutineSteps); // the first step runs at once
            // The extra 0.05 s puts the check clearly past the two-second mark. Tick has run at 1
            // and 2 s; the coroutine has stepped at 0, 1 and 2 s.
            t.Host.RunSeconds(2.05f);
            Assert.Equal(2, c.ticks);
            Assert.Equal(3, c.coroutineSteps);
            c.gameObject.SetActive(false);
            t.Host.RunSeconds(2f);
            // Ticks at 3 and 4 s still arrive on the inactive object, giving 4, while the
            // coroutine stays at its 3 steps.
            Assert.Equal(4, c.ticks);
            Assert.Equal(3, c.coroutineSteps);
            Assert.True(c.IsInvoking("Tick"));
            // Without a name, CancelInvoke drops the pending calls of this component, the
            // repeating one included.
            c.CancelInvoke();
            Assert.False(c.IsInvoking());
            t.Host.RunSeconds(2f);
            Assert.Equal(4, c.ticks);
        }

        [Fact]
        public void Time_scale_zero_holds_game_time_but_not_unscaled_time()
        {
            using var t = new HeadlessRun(ownContent: true);
            var c = new GameObject("timed").AddComponent<Timed>();
            c.Invoke("Tick", 0.5f);
            int realtime = 0;
            // The second argument puts this timer on unscaled time, so it runs although the game
            // clock stands still.
            t.World.Scheduler.After(0.5f, true, () => realtime++);
            float fade = 0f;
            Tween.Float(0f, 1f, 0.5f, v => fade = v).SetUnscaled();
            float held = 0f;
            Tween.Float(0f, 1f, 0.5f, v => held = v);
            Time.timeScale = 0f;
            // One second is twice the length of each timer and tween. What is still at its start
            // afterwards was held back by the zero time scale and not by too short a run.
            t.Host.RunSeconds(1f);
            Assert.Equal(0, c.ticks);
            Assert.Equal(1, realtime);
            Assert.Equal(1f, fade);
            Assert.Equal(0f, held);
            Assert.Equal(0f, Time.time, 3);
            Time.timeScale = 1f;
            // The held call and tween still need their full 0.5 s, because none of the stopped
            // second counted for them. 0.6 s takes both past their end.
            t.Host.RunSeconds(0.6f);
            Assert.Equal(1, c.ticks);
            Assert.Equal(1f, held);
        }

        [Fact]
        public void A_throwing_callback_is_logged_with_its_path_and_the_loop_goes_on()
        {
            using var t = new HeadlessRun(ownContent: true);
            var p = new GameObject("parent").AddComponent<Probe>();
            var child = new GameObject("bad");
            child.transform.SetParent(p.transform);
            var bad = child.AddComponent<Probe>();
            // A delay of zero lets the throw happen inside the frame loop and not in this call, so
            // the loop has to catch it.
            bad.Invoke("Fail", 0f);
            t.Host.RunFrames(3);
            Assert.Contains(t.World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("parent/bad: InvalidOperationException: boom"));
            // Three updates in three frames show that the exception did not cost the parent a
            // frame.
            Assert.Equal(3, p.updates);
        }

        [Fact]
        public void Send_message_reaches_every_answering_component_and_nobody_answering_is_fine()
        {
            using var t = new HeadlessRun(ownContent: true);
            var go = new GameObject("x");
            var a = go.AddComponent<Probe>();
            var b = go.AddComponent<Probe>();
            // Both components on the object must receive the message. A message nobody answers
            // must leave no error in the log.
            go.SendMessage("Add", 2);
            go.SendMessage("NobodyHasThis");
            Assert.Equal(2, a.number);
            Assert.Equal(2, b.number);
            Assert.DoesNotContain(t.World.Log.Lines, l => l.Level == LogLevel.Error);
        }

        [Fact]
        public void The_enabled_index_follows_enabling_activation_and_destruction()
        {
            using var t = new HeadlessRun(ownContent: true);
            var a = new GameObject("a").AddComponent<Light>();
            // The list is fetched once and compared again after each change, so it has to be a
            // live view and not a snapshot.
            var list = t.World.Objects.Enabled<Light>();
            Assert.Equal(new[] { a }, list);
            var b = new GameObject("b").AddComponent<Light>();
            var c = new GameObject("c").AddComponent<Light>();
            a.enabled = false;
            b.gameObject.SetActive(false);
            // One leaves by its own switch and the other through its object; the index must treat
            // both the same.
            Assert.Equal(new[] { c }, list);
            a.enabled = true;
            EngineObject.Destroy(c.gameObject);
            // The destroyed light leaves the index when the frame carries out the destruction, so
            // the step is needed before the check.
            t.Host.Step();
            Assert.Equal(new[] { a }, list);
        }

        [Fact]
        public void Find_functions_see_active_objects_only()
        {
            using var t = new HeadlessRun(ownContent: true);
            var a = new GameObject("A") { tag = "Player" };
            var b = new GameObject("B");
            b.transform.SetParent(a.transform);
            b.AddComponent<Probe>();
            Assert.Same(b, GameObject.Find("A/B"));
            Assert.Same(a, GameObject.FindWithTag("Player"));
            Assert.NotNull(EngineObject.FindObjectOfType<Probe>());
            // Only the parent is switched off, which hides B as well: the searches go by the
            // active state in the hierarchy.
            a.SetActive(false);
            Assert.Null(GameObject.Find("B"));
            Assert.Null(EngineObject.FindObjectOfType<Probe>());
            Assert.NotNull(EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        }
    }
}
