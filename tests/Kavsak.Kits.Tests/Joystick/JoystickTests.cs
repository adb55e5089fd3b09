/*
 * Feeds hand-made touches to the on-screen joystick and the touch button, and reads the result
 * through the same Input calls that game code uses. The touch list belongs to the test: it adds a
 * touch, replaces it to change its phase, and clears it, with host steps between so that the
 * widgets see each state.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.Kits.Joystick;

namespace Kavsak.Kits.Tests.Joystick
{
    public class JoystickTests
    {
        [Fact]
        public void Joystick_drag_feeds_the_named_axes_and_the_setting_switches_it_off()
        {
            var (host, canvas) = WidgetCanvas.Make();
            var rt = (RectTransform)RectTransform.NewObject("Stick", canvas.transform).transform;
            rt.sizeDelta = new Vector2(200, 200);
            rt.gameObject.AddComponent<Image>();
            var stick = rt.gameObject.AddComponent<OnScreenJoystick>();
            stick.settingKey = "DinamikJoystikAcik";
            PlayerPrefs.SetInt("DinamikJoystikAcik", 1);
            host.Step();
            var input = host.World.Input;
            var c = rt.GetScreenRect().center;
            input.touches.Add(new Touch { fingerId = 3, position = c, phase = TouchPhase.Began });
            host.Step();
            // 100 is half of the stick's 200 width, and a drag that far has to read as 1 on the x
            // axis.
            input.touches[0] = new Touch { fingerId = 3, position = c + new Vector2(100, 0), phase = TouchPhase.Moved };
            host.Step();
            host.Step();
            Assert.Equal(1f, stick.Value.x, 2);
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"), 2);
            // The finger lifts away from the centre, so the axis must return to 0 because of the
            // release and not because of where the touch ended.
            input.touches[0] = new Touch { fingerId = 3, position = c + new Vector2(0, -50), phase = TouchPhase.Ended };
            host.Step();
            input.touches.Clear();
            host.Step();
            host.Step();
            Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

            PlayerPrefs.SetInt("DinamikJoystikAcik", 0);
            host.Step();
            // This touch is 80 off centre, so a zero value below shows that the setting stopped
            // it.
            input.touches.Add(new Touch { fingerId = 4, position = c + new Vector2(80, 0), phase = TouchPhase.Began });
            host.Step();
            host.Step();
            Assert.Equal(Vector2.zero, stick.Value);
            Assert.False(stick.GetComponent<CanvasGroup>().blocksRaycasts);
        }

        [Fact]
        public void Touch_button_holds_the_named_button()
        {
            var (host, canvas) = WidgetCanvas.Make();
            var rt = (RectTransform)RectTransform.NewObject("Jump", canvas.transform).transform;
            rt.gameObject.AddComponent<Image>();
            rt.gameObject.AddComponent<TouchButton>().buttonName = "Jump";
            host.Step();
            var input = host.World.Input;
            input.touches.Add(new Touch { fingerId = 0, position = rt.GetScreenRect().center, phase = TouchPhase.Began });
            host.Step();
            // The press goes on as Stationary, so the button is checked as held on a later frame
            // than the one it went down on.
            input.touches[0] = new Touch { fingerId = 0, position = rt.GetScreenRect().center, phase = TouchPhase.Stationary };
            host.Step();
            Assert.True(Input.GetButton("Jump"));
        }
    }
}
