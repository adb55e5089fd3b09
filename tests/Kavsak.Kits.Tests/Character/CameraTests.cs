/*
 * Pins the table of camera states and how ThirdPersonCamera applies it. Each test calls
 * GameHost.Headless() first, which starts a fresh world, so states edited in one test do not leak
 * into the next. The list tests fetch the table through CameraStateList.ForWorld; the camera tests
 * build a camera by hand and read its distance, state name and yaw back.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    public class CameraStateTests
    {
        [Fact]
        public void The_list_has_the_states_other_parts_name_with_the_driver_camera_at_five()
        {
            GameHost.Headless();
            var list = CameraStateList.ForWorld(CameraStateList.PlayerStates);
            // Position counts as well as name: a state inserted before index 5 fails here even
            // though Get by name would still find everything.
            Assert.Equal("Default", list.tpCameraStates[0].name);
            Assert.Equal("DriverCam", list.tpCameraStates[5].name);
            foreach (var n in new[] { "Aiming", "Helicopter", "Glider", "Boat" }) Assert.NotNull(list.Get(n));
            Assert.Same(list, AssetFor());
        }

        private static CameraStateList AssetFor() => CameraStateList.ForWorld(CameraStateList.PlayerStates);

        [Fact]
        public void Each_world_has_its_own_list()
        {
            GameHost.Headless();
            var first = AssetFor();
            // The edit goes into the first world's list, so a list shared between worlds would
            // still show 9 after the second Headless call.
            first.tpCameraStates[0].xMouseSensitivity = 9f;
            GameHost.Headless();
            Assert.NotEqual(9f, AssetFor().tpCameraStates[0].xMouseSensitivity);
        }

        [Fact]
        public void Immediate_change_takes_the_state_distance_now_smooth_change_eases_in()
        {
            var host = GameHost.Headless();
            var target = new GameObject("Target");
            var camGo = new GameObject("Cam");
            camGo.AddComponent<Camera>();
            var cam = camGo.AddComponent<ThirdPersonCamera>();
            cam.target = target.transform;
            host.Step();
            float defaultDistance = cam.States.Get("Default").defaultDistance;
            float aimDistance = cam.States.Get("Aiming").defaultDistance;
            Assert.Equal(defaultDistance, cam.currentDistance, 3);
            cam.ChangeState("Aiming", false);
            host.Step();
            Assert.Equal("Aiming", cam.currentStateName);
            Assert.Equal(aimDistance, cam.currentDistance, 3);
            cam.ChangeState("Default", true);
            host.Step();
            // One frame into the smooth change the distance must lie strictly between the two
            // states, which rules out both a jump and no movement at all.
            Assert.InRange(cam.currentDistance, aimDistance + 0.001f, defaultDistance - 0.001f);
            host.RunSeconds(3f);
            Assert.Equal(defaultDistance, cam.currentDistance, 2);
            // An unknown name is ignored and the current state stays.
            cam.ChangeState("NoSuchState", false);
            Assert.Equal("Default", cam.currentStateName);
        }

        [Fact]
        public void Locked_camera_ignores_look_input_and_sensitivity_scales_it()
        {
            GameHost.Headless();
            var cam = new GameObject("Cam").AddComponent<ThirdPersonCamera>();
            cam.mouseX = 0f;
            cam.RotateCamera(2f, 0f);
            Assert.Equal(2f * cam.States.Get("Default").xMouseSensitivity, cam.mouseX, 3);
            cam.lockCamera = true;
            cam.RotateCamera(5f, 5f);
            Assert.Equal(2f * cam.States.Get("Default").xMouseSensitivity, cam.mouseX, 3);
        }
    }
}
