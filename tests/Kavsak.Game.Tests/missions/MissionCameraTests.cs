/*
 * Checks the mission camera's scripted sequence by timing it in a headless run and looking at what
 * it leaves on screen. Setup loads the CameraSequence scene, lets the test edit the list of poses
 * and hands back the host, the camera and a probe. Each test then calls StartCamAction and steps
 * the host. The end of a sequence is seen through the probe, which records a text and a time when
 * the scene's event calls it. Pose transforms, the HUD and the black overlay are looked up by path
 * in the current world.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Game.Missions;
using static Kavsak.Game.Tests.Missions.MissionFixtures;

namespace Kavsak.Game.Tests.Missions
{
    public class MissionCameraTests
    {
        /// <summary>
        /// The edit runs after the scene has loaded and stepped one frame but before
        /// StartCamAction, so a sequence plays with the edited poses from its start.
        /// </summary>
        private static (GameHost host, MissionCamera cam, StoryProbe probe) Setup(System.Action<MissionCamera> edit)
        {
            using var run = Load("CameraSequence");
            var host = run.Host;
            var cam = Get<MissionCamera>("Sequence");
            edit(cam);
            return (host, cam, Get<StoryProbe>("Probe"));
        }

        // fade out 0.2 + 0.5, fade in 1, then the move and the hold; a longer turn does not delay the hold
        [Theory]
        [InlineData(3f, 2f, 1f, 5.7f)]
        [InlineData(3f, 5f, 1f, 5.7f)]
        public void One_moving_pose_ends_after_fades_move_and_hold(float move, float rotate, float stop, float expected)
        {
            // Only pose 0 stays, so the list must hold at least three entries or RemoveRange
            // throws. With a 3 s move and a 1 s hold, 0.7 + 1 + 3 + 1 gives the expected 5.7 s,
            // and raising the turn from 2 to 5 s leaves that unchanged.
            var (host, cam, probe) = Setup(c =>
            {
                c.camMovements.RemoveRange(1, 2);
                c.camMovements[0].moveTime = move;
                c.camMovements[0].rotationTime = rotate;
                c.camMovements[0].stopTime = stop;
            });
            float start = Time.time;
            cam.StartCamAction();
            // 0.8 s is just past the 0.7 s that lead up to full black, so the HUD must be hidden
            // and the overlay showing.
            host.RunSeconds(0.8f);
            Assert.False(Obj("Canvas/Hud").activeSelf);
            Assert.True(Obj("Canvas/Black").activeSelf);
            Assert.True(host.RunUntil(() => probe.hits.Count > 0, 10f));
            Assert.InRange(probe.times[0] - start, expected - 0.02f, expected + 0.1f);
            Assert.True(Obj("Canvas/Hud").activeSelf);
            Assert.False(cam.gameObject.activeSelf);
            Assert.False(Obj("Canvas/Black").activeSelf);
            var p0 = Obj("Poses/P0").transform.position;
            Assert.True(Vector3.Distance(p0, Obj("Sequence/MissionCam").transform.position) < 0.01f);
        }

        [Fact]
        public void Rotation_only_pose_in_the_middle_ends_the_sequence_after_its_hold()
        {
            // Pose 1 is the middle one: the sequence must end there although a third pose follows
            // in the list.
            var (host, cam, probe) = Setup(c => c.camMovements[1].onlyRotationAnim = true);
            float start = Time.time;
            cam.StartCamAction();
            Assert.True(host.RunUntil(() => probe.hits.Count > 0, 20f));
            // 1.7 fades + 3 move + 1 hold, then a 1 s turn and its 1 s hold
            Assert.InRange(probe.times[0] - start, 7.68f, 7.85f);
            var camT = Obj("Sequence/MissionCam").transform;
            Assert.True(Vector3.Distance(Obj("Poses/P0").transform.position, camT.position) < 0.01f, "a turn-only pose does not move");
            Assert.True(Quaternion.Angle(Obj("Poses/P1").transform.rotation, camT.rotation) < 0.5f);
            // Extra time in which a wrongly continued sequence would reach the third pose, raising
            // the index above 1 or adding a second hit.
            host.RunSeconds(5f);
            Assert.Equal(1, cam.CamMovementIndex);
            Assert.Single(probe.hits);
        }

        [Theory]
        [InlineData(0.1f)]  // before the fade starts
        [InlineData(0.5f)]  // half way to black
        [InlineData(3f)]    // gliding to the first pose
        public void StopEndsTheSequenceOnceAndLeavesNoBlackScreen(float after)
        {
            var (host, cam, probe) = Setup(_ => { });
            cam.StartCamAction();
            host.RunSeconds(after);
            cam.StopCamAction();
            // No frame is stepped between the stop and this check, so the done event has to fire
            // inside StopCamAction itself.
            Assert.Equal(new[] { "camera done" }, probe.hits);
            host.RunSeconds(15f);
            Assert.Single(probe.hits);
            Assert.False(Obj("Canvas/Black").activeSelf);
            Assert.True(Obj("Canvas/Hud").activeSelf);
            Assert.False(cam.gameObject.activeSelf);
        }
    }
}
