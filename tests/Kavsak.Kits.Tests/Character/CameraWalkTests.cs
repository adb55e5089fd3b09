using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Kits.Character;

namespace Kavsak.Kits.Tests.Character
{
    /// <summary>The player camera walked along walls, into an inside corner, round an outside corner and past a lamp post.</summary>
    public class CameraWalkTests
    {
        private static readonly int Solid = LayerMask.GetMask("Default", "Building", "Prop");

        [Fact]
        public void Walking_along_walls_and_corners_never_puts_the_lens_in_a_wall_or_the_head()
        {
            var host = KitWorld.Ground();
            // an L of two buildings (an inside corner at x 3, z 3), a free block (outside corners) and a lamp post
            KitWorld.Box("Long", new Vector3(10f, 4f, 5f), new Vector3(14f, 8f, 4f), "Building");
            KitWorld.Box("Side", new Vector3(1f, 4f, -4f), new Vector3(4f, 8f, 14f), "Building");
            KitWorld.Box("Block", new Vector3(12f, 3f, -6f), new Vector3(4f, 6f, 4f), "Building");
            var lamp = new GameObject("Lamp Pole");
            lamp.transform.position = new Vector3(6f, 2.2f, 1.6f);
            lamp.transform.localScale = new Vector3(0.16f, 2.2f, 0.16f);
            var pole = lamp.AddComponent<CapsuleCollider>();
            pole.radius = 0.6f; pole.height = 2f;
            var p = KitWorld.Player(new Vector3(16f, 0f, 1.5f), out _, out var cam);
            var look = new GameObject("Body Look");
            look.transform.SetParent(p.transform, false);
            look.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            var body = look.AddComponent<MeshRenderer>();
            body.material = new Material(Color.white);
            host.RunFrames(10);

            // along the long wall's face to the inside corner, out along the side wall, then round the free block
            var route = new List<Vector3>
            {
                new Vector3(3.4f, 0f, 2.6f), new Vector3(3.4f, 0f, -9f), new Vector3(3.4f, 0f, 2.6f),
                new Vector3(9.6f, 0f, -3.6f), new Vector3(14.4f, 0f, -3.6f), new Vector3(14.4f, 0f, -8.4f), new Vector3(9.6f, 0f, -8.4f),
            };
            float spin = 0f;
            int frames = 0, pulledIn = 0, hidden = 0;
            foreach (var goal in route)
            {
                for (int i = 0; i < 60 * 12; i++)
                {
                    var to = goal - p.transform.position; to.y = 0f;
                    if (to.magnitude < 0.3f) break;
                    // the view sweeps round the walker so that walls come between it and the lens from every side
                    spin += 100f / 60f;
                    cam.mouseX = Mathf.Repeat(spin, 360f);
                    var local = Quaternion.Euler(0f, -cam.mouseX, 0f) * to.normalized;
                    World.Current.Input.ScriptHold("Horizontal", local.x, 1.5f / 60f);
                    World.Current.Input.ScriptHold("Vertical", local.z, 1.5f / 60f);
                    host.Step();
                    frames++;
                    var lens = cam.transform.position;
                    var head = p.transform.position + Vector3.up * cam.CurrentState.height;
                    Assert.True(Physics.OverlapSphere(lens, 0.05f, Solid, QueryTriggerInteraction.Ignore).Length == 0, "lens inside a solid at " + lens + " beside " + p.transform.position);
                    var sight = lens - head;
                    Assert.False(Physics.Raycast(head, sight.normalized, sight.magnitude, Solid, QueryTriggerInteraction.Ignore), "a wall between the head at " + head + " and the lens at " + lens);
                    // with no room anywhere, the lens may come up to the head only with the body faded out
                    Assert.True(Vector3.Distance(lens, head) > 0.25f || !body.enabled, "lens in a visible head at " + lens);
                    if (cam.currentDistance < cam.CurrentState.defaultDistance - 0.5f) pulledIn++;
                    if (!body.enabled) hidden++;
                    // the body is hidden whenever the lens comes right up against it
                    if (Vector3.Distance(lens, head) < cam.hiddenDistance) Assert.False(body.enabled);
                }
                Assert.True((goal - p.transform.position).magnitude < 0.6f, "walked to " + p.transform.position + " instead of " + goal);
            }
            Assert.True(pulledIn > frames / 10, "the walls pulled the camera in on " + pulledIn + " of " + frames + " frames");
            Assert.True(hidden > 0, "the body never faded, though the lens came up against it");
            // out in the open again the camera eases back out and the body shows
            cam.mouseX = 90f;
            World.Current.Input.ScriptHold("Horizontal", -1f, 1.5f);
            host.RunSeconds(2.5f);
            Assert.Equal(cam.CurrentState.defaultDistance, cam.currentDistance, 1);
            Assert.True(body.enabled);
            Assert.Equal(1f, cam.targetVisibility);
        }

        [Fact]
        public void The_camera_trails_a_moving_target_a_little_and_settles_behind_it()
        {
            var host = KitWorld.Ground();
            var target = new GameObject("Target");
            var cam = new GameObject("Cam").AddComponent<ThirdPersonCamera>();
            cam.target = target.transform;
            cam.mouseX = 0f; cam.mouseY = 0f;
            host.Step();
            var rest = cam.transform.position - target.transform.position;
            for (int i = 0; i < 30; i++) { target.transform.position += new Vector3(0f, 0f, 6f / 60f); host.Step(); }
            var trailing = cam.transform.position - target.transform.position;
            Assert.InRange(rest.z - trailing.z, 0.1f, 1f);
            host.RunSeconds(1f);
            Assert.Equal(rest.z, (cam.transform.position - target.transform.position).z, 2);
            // a teleport (a map switch, a respawn) is not trailed across the city
            target.transform.position += new Vector3(200f, 0f, 0f);
            host.Step();
            Assert.Equal(rest.x, (cam.transform.position - target.transform.position).x, 2);
        }
    }
}

namespace Kavsak.Kits.Tests.Character
{
    /// <summary>A mouse on a desk: the pointer stops at the screen's edges unless the window holds the cursor.</summary>
    internal sealed class DeskMouse : IInputDevice
    {
        public float pixelsPerFrame;
        private Vector2 pointer = new Vector2(640f, 360f);

        public void Poll(InputState s)
        {
            var size = World.Current.ScreenSize;
            var moved = pointer + new Vector2(pixelsPerFrame, 0f);
            if (s.cursorLocked) { s.mouseDelta = moved - pointer; pointer = size * 0.5f; }
            else
            {
                moved = new Vector2(Mathf.Clamp(moved.x, 0f, size.x), Mathf.Clamp(moved.y, 0f, size.y));
                s.mouseDelta = moved - pointer;
                pointer = moved;
            }
            s.mousePosition = pointer;
        }
    }

    public class MouseLookTests
    {
        // sweeps the mouse across the given number of screen widths in a second and returns the view's turn
        private static float Sweep(GameHost host, ThirdPersonCamera cam, DeskMouse mouse, float widths)
        {
            float before = cam.mouseX, turned = 0f;
            mouse.pixelsPerFrame = World.Current.ScreenSize.x * widths / 60f;
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                turned += Mathf.DeltaAngle(before, cam.mouseX);
                before = cam.mouseX;
            }
            mouse.pixelsPerFrame = 0f;
            host.Step();
            return turned;
        }

        [Fact]
        public void A_sweep_of_the_screen_turns_half_round_and_more_never_stopping_at_the_edge_while_captured()
        {
            var host = KitWorld.Ground();
            var mouse = new DeskMouse();
            World.Current.Input.Device = mouse;
            KitWorld.Player(Vector3.zero, out _, out var cam);
            host.RunFrames(3);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
            float one = Sweep(host, cam, mouse, 1f);
            Assert.True(one >= 180f, "a screen's width turned " + one + " degrees");
            float three = Sweep(host, cam, mouse, 3f);
            Assert.Equal(3f * one, three, 0);

            // an open screen needs the pointer: the cursor is let go and moving it works the screen, not the view
            var screen = new GameObject("Pause Panel");
            screen.AddComponent<NeedsPointer>();
            host.RunFrames(2);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            Assert.Equal(0f, Sweep(host, cam, mouse, 3f));
            EngineObject.Destroy(screen);
            host.RunFrames(3); // gone at the end of the next frame; asked for again the frame after
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

            // invert: the same push of the mouse up looks down instead
            cam.mouseY = 10f;
            World.Current.Input.ScriptHold("Mouse Y", 10f, 1.5f / 60f);
            host.Step();
            float normal = cam.mouseY;
            cam.States.invertY = true;
            cam.mouseY = 10f;
            World.Current.Input.ScriptHold("Mouse Y", 10f, 1.5f / 60f);
            host.Step();
            Assert.Equal(10f - normal, cam.mouseY - 10f, 3);
            Assert.True(normal < 10f);
        }
    }
}
