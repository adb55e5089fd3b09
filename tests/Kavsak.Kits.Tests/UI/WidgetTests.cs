/*
 * Exercises four on-screen widgets on a headless canvas: the joystick, the touch button, the
 * colour picker and the minimap. Each test builds its widget in code under the canvas from Ui,
 * steps the host so that the widget can react, and then checks its public state. Input arrives
 * either as touches the test writes into the input's list or as a queued tap, and takes effect
 * only when the host steps.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Kavsak.Kits.ColorPicker;
using Kavsak.Kits.Joystick;
using Kavsak.Kits.Maps;

namespace Kavsak.Kits.Tests.UI
{
    public class WidgetTests
    {
        /// <summary>
        /// Makes a new host for each test; the host comes first because the canvas object is
        /// created for it to step.
        /// </summary>
        private static (GameHost host, Canvas canvas) Ui()
        {
            var host = GameHost.Headless();
            var canvas = RectTransform.NewObject("Canvas").AddComponent<Canvas>();
            return (host, canvas);
        }

        [Fact]
        public void JoystickDragFeedsTheNamedAxesAndTheSettingSwitchesItOff()
        {
            var (host, canvas) = Ui();
            var rt = (RectTransform)RectTransform.NewObject("Stick", canvas.transform).transform;
            rt.sizeDelta = new Vector2(200, 200);
            rt.gameObject.AddComponent<Image>();
            var stick = rt.gameObject.AddComponent<OnScreenJoystick>();
            stick.settingKey = "DinamikJoystikAcik";
            // The joystick reads its on/off state from this preference, so it is set before the
            // first step.
            PlayerPrefs.SetInt("DinamikJoystikAcik", 1);
            host.Step();
            var input = host.World.Input;
            var c = rt.GetScreenRect().center;
            input.touches.Add(new Touch { fingerId = 3, position = c, phase = TouchPhase.Began });
            host.Step();
            // Touch entries are replaced whole under the same fingerId, which makes this a
            // continuation of the press and not a second finger.
            input.touches[0] = new Touch { fingerId = 3, position = c + new Vector2(100, 0), phase = TouchPhase.Moved };
            host.Step();
            host.Step();
            // The drag of 100 covers half the stick's width of 200 and has to give full
            // deflection, compared to two decimals.
            Assert.Equal(1f, stick.Value.x, 2);
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"), 2);
            input.touches[0] = new Touch { fingerId = 3, position = c + new Vector2(0, -50), phase = TouchPhase.Ended };
            host.Step();
            // The ended touch stays in the list until the test removes it, so it is cleared only
            // after a step has let the joystick see the release.
            input.touches.Clear();
            host.Step();
            host.Step();
            Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

            // The setting is changed while the widget is live, so the joystick has to pick it up
            // during a step and not only when it is created.
            PlayerPrefs.SetInt("DinamikJoystikAcik", 0);
            host.Step();
            input.touches.Add(new Touch { fingerId = 4, position = c + new Vector2(80, 0), phase = TouchPhase.Began });
            host.Step();
            host.Step();
            Assert.Equal(Vector2.zero, stick.Value);
            // Switched off, the stick also has to stop blocking raycasts, so that touches can
            // reach what lies beneath it.
            Assert.False(stick.GetComponent<CanvasGroup>().blocksRaycasts);
        }

        [Fact]
        public void TouchButtonHoldsTheNamedButton()
        {
            var (host, canvas) = Ui();
            var rt = (RectTransform)RectTransform.NewObject("Jump", canvas.transform).transform;
            rt.gameObject.AddComponent<Image>();
            rt.gameObject.AddComponent<TouchButton>().buttonName = "Jump";
            host.Step();
            var input = host.World.Input;
            input.touches.Add(new Touch { fingerId = 0, position = rt.GetScreenRect().center, phase = TouchPhase.Began });
            host.Step();
            // Still the same finger, now past its first frame; the button has to stay down for as
            // long as the touch lasts.
            input.touches[0] = new Touch { fingerId = 0, position = rt.GetScreenRect().center, phase = TouchPhase.Stationary };
            host.Step();
            Assert.True(Input.GetButton("Jump"));
        }

        [Fact]
        public void PickerOffersItsColourAndReportsDrags()
        {
            var (host, canvas) = Ui();
            var rt = (RectTransform)RectTransform.NewObject("Picker", canvas.transform).transform;
            rt.sizeDelta = new Vector2(200, 240);
            var picker = rt.gameObject.AddComponent<HsvColorPicker>();
            picker.color = Color.red;
            // Pure red is hue 0 with full saturation and value, held in x, y and z in that order.
            Assert.Equal(new Vector3(0, 1, 1), picker.hsv);
            picker.color = Color.white;
            Assert.Equal(0f, picker.hsv.y);
            Color? heard = null;
            // Added after both assignments, so those cannot be what fills heard.
            picker.onColorChanged.AddListener(c => heard = c);
            host.Step();
            // a tap at the square's top-right corner: full saturation and value of the current hue (red)
            var sq = picker.svSquare.rectTransform.GetScreenRect();
            host.World.Input.scriptedTaps.Enqueue(new Vector2(sq.xMax - 0.5f, sq.yMax - 0.5f));
            host.Step();
            Assert.NotNull(heard);
            // Compared with limits because the tap lands just short of the corner, where
            // saturation and value may fall slightly under 1.
            Assert.True(picker.color.r > 0.95f && picker.color.g < 0.05f && picker.color.b < 0.05f, picker.color.ToString());
            Assert.NotNull(picker.hueBar.texture);
        }

        [Fact]
        public void MinimapFollowsTheTargetItIsSwitchedTo()
        {
            var (host, canvas) = Ui();
            var walker = new GameObject("Walker");
            var car = new GameObject("Car");
            car.transform.position = new Vector3(30, 0, 0);
            var block = new GameObject("Block");
            block.AddComponent<MeshRenderer>();
            block.transform.position = new Vector3(30, 0, 10);
            block.transform.localScale = new Vector3(4, 2, 4);
            car.AddComponent<MinimapIcon>();
            var rt = (RectTransform)RectTransform.NewObject("Map", canvas.transform).transform;
            rt.sizeDelta = new Vector2(200, 200);
            var map = rt.gameObject.AddComponent<Minimap>();
            map.worldRadius = 50;
            map.SetTarget(walker.transform);
            host.Step();
            // With the walker at the origin, the car's 30 units out of a radius of 50 is 0.6 of
            // the half width of 100, giving 60.
            Assert.Equal(new Vector2(60, 0), map.WorldToMap(car.transform.position));
            map.SetTarget(car.transform);
            // The target's name is read after a step, once the map has had a frame with the new
            // target.
            host.Step();
            Assert.Equal("Car", map.targetName);
            Assert.Equal(Vector2.zero, map.WorldToMap(car.transform.position));
            Assert.NotNull(map.mapTexture);
        }
    }
}
