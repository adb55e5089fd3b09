/*
 * Tests tweens by running the headless host for a given time and reading the target afterwards.
 * Each run lasts a little longer than the tween it waits for, so the outcome does not hang on the
 * exact last frame.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Tweening;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Tweening
{
    public class TweenTests
    {
        [Fact]
        public void Tweens_reach_their_end_value_complete_once_and_stop_when_killed()
        {
            using var t = new HeadlessRun(ownContent: true);
            var go = new GameObject("m");
            int done = 0;
            Tween.Move(go.transform, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => done++);
            t.Host.RunSeconds(0.5f);
            float half = go.transform.position.x;
            Assert.True(half > 5f && half < 10f, "an ease-out is past halfway at half time: " + half);
            t.Host.RunSeconds(0.6f);
            // Compared without a tolerance: the tween has to land on its end value, not merely
            // near it.
            Assert.Equal(10f, go.transform.position.x);
            Assert.Equal(1, done);
            string label = "";
            var counting = Tween.Count(0, 12500, 1f, s => label = s);
            t.Host.RunSeconds(1.1f);
            // The label is the text passed to the callback last, with the thousands grouped.
            Assert.Equal("12,500", label);
            var k = Tween.Scale(go.transform, 3f, 1f).OnComplete(() => done++);
            t.Host.RunSeconds(0.3f);
            k.Kill();
            var frozen = go.transform.localScale;
            t.Host.RunSeconds(1f);
            Assert.Equal(frozen, go.transform.localScale);
            // Still 1 from the move: a plain Kill does not call OnComplete.
            Assert.Equal(1, done);
            // No time is run here, so the jump to the end happens within Kill itself; the single
            // number sets all three axes.
            Tween.Scale(go.transform, 2f, 5f).Kill(complete: true);
            Assert.Equal(new Vector3(2f, 2f, 2f), go.transform.localScale);
        }

        [Fact]
        public void A_tween_on_a_destroyed_object_ends_quietly()
        {
            using var t = new HeadlessRun(ownContent: true);
            var go = new GameObject("m");
            Tween.Move(go.transform, Vector3.one, 1f);
            EngineObject.Destroy(go);
            // Longer than the tween's second, so it covers the frames in which the tween would
            // have touched the destroyed object.
            t.Host.RunSeconds(1.2f);
            Assert.Equal(0, t.World.Tweens.ActiveCount);
            Assert.DoesNotContain(t.World.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }
}
