/*
 * Checks transform rotation and parenting against poses worked out by hand, comparing vectors
 * within a small tolerance. Each test opens a headless run before it creates objects.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Core
{
    public class TransformTests
    {
        private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
            Assert.True((expected - actual).magnitude < eps, "expected " + expected + " got " + actual);

        [Fact]
        public void Euler_angles_apply_roll_then_pitch_then_yaw_in_a_left_handed_frame()
        {
            using var t = new HeadlessRun(ownContent: true);
            var go = new GameObject("t");
            go.transform.eulerAngles = new Vector3(0f, 90f, 0f);
            Near(Vector3.right, go.transform.forward); // yaw 90 turns +z to +x
            go.transform.eulerAngles = new Vector3(90f, 0f, 0f);
            Near(Vector3.down, go.transform.forward); // pitch 90 looks down
            var q = Quaternion.Euler(30f, 40f, 50f);
            // In a quaternion product the rightmost factor acts first, so this is roll 50, then
            // pitch 30, then yaw 40.
            var composed = Quaternion.AngleAxis(40f, Vector3.up) * Quaternion.AngleAxis(30f, Vector3.right) * Quaternion.AngleAxis(50f, Vector3.forward);
            Near(composed * Vector3.forward, q * Vector3.forward);
            Near(new Vector3(30f, 40f, 50f), q.eulerAngles, 1e-2f);
        }

        [Fact]
        public void Parenting_keeps_or_resets_the_world_pose()
        {
            using var t = new HeadlessRun(ownContent: true);
            var parent = new GameObject("p").transform;
            parent.position = new Vector3(10f, 0f, 0f);
            parent.eulerAngles = new Vector3(0f, 90f, 0f);
            parent.localScale = new Vector3(2f, 2f, 2f);
            var child = new GameObject("c").transform;
            child.position = new Vector3(10f, 0f, 2f);
            child.SetParent(parent, true);
            Near(new Vector3(10f, 0f, 2f), child.position);
            // The child is 2 along world +z from the parent. Yaw 90 turns the parent's -x to world
            // +z, and its scale of 2 halves the distance, which gives -1 on x.
            Near(new Vector3(-1f, 0f, 0f), child.localPosition);
            Near(new Vector3(10f, 0f, 2f), parent.TransformPoint(child.localPosition));
            Near(child.localPosition, parent.InverseTransformPoint(child.position));
            // Passing false keeps the local values, so the old local position becomes the world
            // position.
            child.SetParent(null, false);
            Near(new Vector3(-1f, 0f, 0f), child.position);
            Assert.Same(child, child.root);
        }
    }
}
