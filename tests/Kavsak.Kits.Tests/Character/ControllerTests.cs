/*
 * Runs the player built by KitWorld.Player through falling, walking, jumping, walls, input lock
 * and death, then checks that the camera respects buildings. Input is scripted into
 * World.Current.Input and takes effect only as the host steps, so each test queues its input first
 * and then runs frames or seconds. The camera's mouseX is set by hand where the walking direction
 * matters, because movement follows the view.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    public class ControllerTests
    {
        [Fact]
        public void Falling_lands_on_the_ground_and_walking_follows_the_camera_on_it()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(new Vector3(0f, 5f, 0f), out var cc, out var cam);
            Assert.True(host.RunUntil(() => cc.isGrounded, 3f));
            Assert.Equal(0f, p.transform.position.y, 2);
            cam.mouseX = 90f; // looking along +x: forward input walks east
            World.Current.Input.ScriptHold("Vertical", 1f, 1f);
            host.RunSeconds(1f);
            Assert.True(p.transform.position.x > 3f, "walked to " + p.transform.position);
            Assert.Equal(0f, p.transform.position.z, 1);
            Assert.True(cc.isGrounded);
            Assert.Equal(0f, p.transform.position.y, 2);
        }

        [Fact]
        public void Jump_rises_and_comes_back_to_the_ground()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out var cc, out _);
            host.RunFrames(5);
            cc.Jump();
            float top = 0f;
            // The condition also records the highest point at each check. Without top > 0.5 the
            // wait could end before take-off, while the body still counts as grounded.
            host.RunUntil(() => { top = Mathf.Max(top, p.transform.position.y); return cc.isGrounded && !cc.isJumping && top > 0.5f; }, 3f);
            Assert.InRange(top, cc.jumpHeight * 0.8f, cc.jumpHeight * 1.2f);
            Assert.False(cc.isJumping);
            host.RunFrames(10); // the mover counts a skin's width above the floor as standing, then settles
            Assert.True(cc.isGrounded);
            Assert.Equal(0f, p.transform.position.y, 2);
        }

        [Fact]
        public void Walls_stop_the_walk_and_locked_input_does_not_move()
        {
            var host = KitWorld.Ground();
            KitWorld.Box("Wall", new Vector3(0f, 2f, 3f), new Vector3(10f, 4f, 1f), "Building");
            var p = KitWorld.Player(Vector3.zero, out var cc, out var cam);
            cam.mouseX = 0f;
            World.Current.Input.ScriptHold("Vertical", 1f, 2f);
            host.RunSeconds(2f);
            // The near face of the wall is at z 2.5, so the body's centre can get no closer than
            // 2.5 minus its radius, plus a hundredth of slack. The lower bound proves that it
            // really walked up to the wall.
            Assert.InRange(p.transform.position.z, 2f, 2.5f - KitWorld.BodyRadius + 0.01f);

            var input = p.GetComponent<ShooterMeleeInput>();
            input.SetLockAllInput(true);
            // The key is held for longer than the half second that is run, so the lock is tested
            // against live input throughout.
            World.Current.Input.ScriptHold("Vertical", -1f, 1f);
            host.RunSeconds(0.5f);
            Assert.InRange(p.transform.position.z, 2f, 2.7f);
            Assert.Equal(Vector2.zero, cc.input);
        }

        [Fact]
        public void Death_stops_the_body()
        {
            var host = KitWorld.Ground();
            var p = KitWorld.Player(Vector3.zero, out var cc, out _);
            host.RunFrames(3);
            p.GetComponent<Health>().TakeDamage(new Damage(1000f));
            // Written straight into the controller after the fatal hit, so that death itself has
            // to stop the movement, not a lack of input.
            cc.input = new Vector2(0f, 1f);
            var before = p.transform.position;
            host.RunSeconds(0.5f);
            Assert.True(cc.isDead);
            Assert.Equal(before.z, p.transform.position.z, 3);
        }
    }

    public class CameraCollisionTests
    {
        /// <summary>
        /// At yaw 0 the view runs along +z and the camera wants to sit where the block is. The
        /// other yaws face the block, which puts the camera on the open side.
        /// </summary>
        [Theory]
        [InlineData(0f)]
        [InlineData(180f)]
        [InlineData(135f)]
        [InlineData(225f)]
        public void Camera_never_ends_inside_a_building_behind_the_player(float yaw)
        {
            var host = KitWorld.Ground();
            // a block right behind the player, whichever way the camera looks
            var block = KitWorld.Box("Block", new Vector3(0f, 5f, -3f), new Vector3(20f, 10f, 4f), "Building");
            KitWorld.Player(new Vector3(0f, 0f, 0f), out _, out var cam);
            cam.mouseX = yaw;
            host.RunFrames(10);
            // Bounds is axis-aligned and takes a full size, so centre and scale describe the block
            // exactly as long as it is not rotated.
            var b = new Bounds(block.transform.position, block.transform.localScale);
            Assert.False(b.Contains(cam.transform.position), "camera at " + cam.transform.position);
        }

        [Fact]
        public void With_open_space_the_camera_keeps_its_state_distance()
        {
            var host = KitWorld.Ground();
            KitWorld.Player(Vector3.zero, out _, out var cam);
            host.RunFrames(5);
            Assert.Equal(cam.States.Get("Default").defaultDistance, cam.currentDistance, 2);
        }
    }
}
