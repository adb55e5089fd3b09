/*
 * Drives a headless interface with taps, touches, the wheel and keys, and checks which control
 * reacts and where the selection lands. Each test builds its own UiFixture, adds controls, and
 * runs a frame so that queued input is processed before anything is asserted. Click counters are
 * captured by listeners, so a test sees both the hit and the absence of one on the control behind.
 * EventSystem.current is static and belongs to the latest setup, so it is read only after the
 * fixture has been built.
 */
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    public class EventSystemTests
    {
        [Fact]
        public void Tap_clicks_the_top_most_button_only()
        {
            var ui = new UiFixture();
            // Both buttons have the same parent, size and centre, so the tap point lies inside
            // both and only the drawing order can decide. Over is created second, which makes it
            // the later sibling and the top one.
            var under = ui.Button("Under", new Vector2(200, 100), Vector2.zero);
            var over = ui.Button("Over", new Vector2(200, 100), Vector2.zero);
            int underClicks = 0, overClicks = 0;
            under.onClick.AddListener(() => underClicks++);
            over.onClick.AddListener(() => overClicks++);
            ui.Host.Step();
            ui.Click(over);
            Assert.Equal(1, overClicks);
            Assert.Equal(0, underClicks);
        }

        [Fact]
        public void Groups_and_disabled_controls_decide_what_a_click_reaches()
        {
            var ui = new UiFixture();
            var back = ui.Button("Back", new Vector2(300, 300), Vector2.zero);
            int backClicks = 0;
            back.onClick.AddListener(() => backClicks++);
            // a panel on top whose group lets rays through: the click reaches the button behind
            var panel = ui.Centered("Panel", new Vector2(300, 300), Vector2.zero);
            panel.gameObject.AddComponent<Image>();
            var group = panel.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            // Front is a child of the panel, so the panel's group governs it as well as the
            // panel's own image. Its centre is also Back's centre, which is why a tap aimed at
            // Front can land on Back.
            var front = ui.Button("Front", new Vector2(100, 100), Vector2.zero, panel);
            int frontClicks = 0;
            front.onClick.AddListener(() => frontClicks++);
            ui.Host.Step();
            ui.Click(front);
            Assert.Equal((1, 0), (backClicks, frontClicks));

            // the group blocks again but is not interactable: the front button takes the ray and does nothing
            group.blocksRaycasts = true;
            group.interactable = false;
            ui.Click(front);
            // Unchanged counts carry the proof: a rise in the first would mean the ray fell
            // through to Back, a rise in the second that Front ignored its group.
            Assert.Equal((1, 0), (backClicks, frontClicks));
            Assert.Equal(SelectionState.Disabled, front.currentSelectionState);

            // a nested group that ignores its parents makes its subtree live again
            var inner = front.gameObject.AddComponent<CanvasGroup>();
            // Only ignoreParentGroups is set on the inner group; the outer one stays
            // non-interactable, so Front's click can count only if the parent's setting is cut off
            // here.
            inner.ignoreParentGroups = true;
            ui.Click(front);
            Assert.Equal((1, 1), (backClicks, frontClicks));

            // a non-interactable button still blocks what is behind it
            front.interactable = false;
            ui.Click(front);
            Assert.Equal((1, 1), (backClicks, frontClicks));
        }

        [Fact]
        public void Override_sorting_canvas_draws_and_hits_above_later_siblings()
        {
            var ui = new UiFixture();
            var popup = ui.Centered("Popup", new Vector2(200, 200), Vector2.zero);
            var c = popup.gameObject.AddComponent<Canvas>();
            // Popup is created before Later, so sibling order alone would put Later on top. The
            // canvas's own sorting order of 5 must outrank that for both drawing and hits.
            c.overrideSorting = true; c.sortingOrder = 5;
            var onTop = ui.Button("OnTop", new Vector2(100, 100), Vector2.zero, popup);
            var later = ui.Button("Later", new Vector2(100, 100), Vector2.zero);
            int top = 0, low = 0;
            onTop.onClick.AddListener(() => top++);
            later.onClick.AddListener(() => low++);
            ui.Host.Step();
            ui.Click(onTop);
            Assert.Equal((1, 0), (top, low));
            var order = EventSystem.current.Elements;
            // Elements runs from back to front, so the last entry is the one drawn on top.
            Assert.Equal("OnTop", order[order.Count - 1].graphic.gameObject.name);
        }

        [Fact]
        public void Keyboard_navigates_by_geometry_submits_and_cancels()
        {
            var ui = new UiFixture();
            // The controls form a square with centres 200 units apart, so each arrow has one
            // control straight ahead: TopLeft and TopRight above, BottomLeft and Off below.
            var topLeft = ui.Button("TopLeft", new Vector2(100, 50), new Vector2(-100, 100));
            var topRight = ui.Button("TopRight", new Vector2(100, 50), new Vector2(100, 100));
            var bottomLeft = ui.Button("BottomLeft", new Vector2(100, 50), new Vector2(-100, -100));
            var disabled = ui.Button("Off", new Vector2(100, 50), new Vector2(100, -100));
            disabled.interactable = false;
            int submitted = 0, cancels = 0;
            bottomLeft.onClick.AddListener(() => submitted++);
            EventSystem.current.onCancel.AddListener(() => cancels++);
            var es = EventSystem.current;
            ui.Host.Step();

            ui.Press(KeyCode.DownArrow); // nothing selected: starts at the top-left control
            Assert.Equal(topLeft.gameObject, es.currentSelectedGameObject);
            Assert.True(es.navigationActive);
            Assert.Equal(SelectionState.Selected, topLeft.currentSelectionState);
            ui.Press(KeyCode.RightArrow);
            Assert.Equal(topRight.gameObject, es.currentSelectedGameObject);
            ui.Press(KeyCode.DownArrow); // the one straight below is disabled: the nearest live one below wins
            Assert.Equal(bottomLeft.gameObject, es.currentSelectedGameObject);
            ui.Press(KeyCode.GamepadDpadLeft); // nothing further left
            Assert.Equal(bottomLeft.gameObject, es.currentSelectedGameObject);
            ui.Press(KeyCode.GamepadDpadUp);
            Assert.Equal(topLeft.gameObject, es.currentSelectedGameObject);
            // Selection is back on TopLeft, so this moves it to BottomLeft, the button that
            // carries the submit listener.
            ui.Press(KeyCode.GamepadDpadDown);
            ui.Press(KeyCode.Return);
            ui.Press(KeyCode.JoystickButton0);
            // Return and the first joystick button count one submit each. Press also releases the
            // key and runs another frame, so neither is left held to count twice.
            Assert.Equal(2, submitted);
            ui.Press(KeyCode.Escape);
            ui.Press(KeyCode.JoystickButton1);
            Assert.Equal(2, cancels);
        }

        [Fact]
        public void Held_direction_repeats_after_a_delay()
        {
            var ui = new UiFixture();
            var buttons = new Button[5];
            // The centres run down a column at y 200, 140, 80, 20 and -40, so each step down
            // raises the selected index by one.
            for (int i = 0; i < 5; i++) buttons[i] = ui.Button("B" + i, new Vector2(100, 40), new Vector2(0, 200 - i * 60));
            var es = EventSystem.current;
            es.SetSelectedGameObject(buttons[0].gameObject);
            // The key is set down and not released, unlike in Press, so the frames that follow see
            // one continuous hold.
            ui.Host.World.Input.SetRawKey(KeyCode.DownArrow, true);
            ui.Host.Step();
            Assert.Equal(buttons[1].gameObject, es.currentSelectedGameObject);
            ui.Host.RunSeconds(0.3f);
            // The first frame moved from 0 to 1 at once. After 0.3 s more nothing has repeated, so
            // the initial delay is longer than that.
            Assert.Equal(buttons[1].gameObject, es.currentSelectedGameObject);
            ui.Host.RunSeconds(0.35f);
            // By about 0.65 s of holding, two repeats have followed the first move: 1 to 2 to 3.
            // Changing the delay or the repeat rate shifts this index.
            Assert.Equal(buttons[3].gameObject, es.currentSelectedGameObject);
        }

        [Fact]
        public void Arrows_prefer_the_control_straight_ahead_over_one_further_in_line()
        {
            // a settings-like column: a narrow button, a wide bar right of its centre below it, then a button
            // in line with the first further down; the bar is next, and back up returns to the top button
            var ui = new UiFixture();
            // Horizontally Top spans -140 to -20, Bar -100 to 220 and Bottom -150 to -10. Bar's
            // centre is 140 units off Top's, but the two overlap by 80 units and Bar is only 70
            // below, against 270 for the better aligned Bottom.
            var top = ui.Button("Top", new Vector2(120, 44), new Vector2(-80, 120));
            var bar = ui.Button("Bar", new Vector2(320, 30), new Vector2(60, 50));
            var bottom = ui.Button("Bottom", new Vector2(140, 44), new Vector2(-80, -150));
            var side = ui.Button("Side", new Vector2(60, 44), new Vector2(300, 130));
            var es = EventSystem.current;
            ui.Host.Step();
            es.SetSelectedGameObject(top.gameObject);

            ui.Press(KeyCode.DownArrow);
            Assert.Equal(bar.gameObject, es.currentSelectedGameObject);
            ui.Press(KeyCode.DownArrow);
            Assert.Equal(bottom.gameObject, es.currentSelectedGameObject);
            ui.Press(KeyCode.UpArrow);
            // The first Up goes from Bottom to Bar, the second from Bar to Top. Side is also above
            // Bar, but its span of 270 to 330 does not overlap Bar's.
            ui.Press(KeyCode.UpArrow);
            Assert.Equal(top.gameObject, es.currentSelectedGameObject);
            ui.Press(KeyCode.RightArrow); // nothing overlaps sideways: the nearest one that way still wins
            // Bar's centre is also to the right of Top's and nearer, yet Side wins. Side's
            // vertical span of 108 to 152 meets Top's 98 to 142, while Bar's 35 to 65 does not.
            Assert.Equal(side.gameObject, es.currentSelectedGameObject);
        }

        [Fact]
        public void Drag_over_a_scroll_view_cancels_the_button_press_under_it()
        {
            var ui = new UiFixture();
            var view = ui.Centered("View", new Vector2(300, 200), Vector2.zero);
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask2D>();
            // The content is 600 high in a view of 200, which leaves 400 units of scrolling; the
            // positions expected below are fractions of that. Anchors and pivot sit on the top
            // edge, so anchoredPosition.y is 0 at the top and grows as the list scrolls down.
            var content = UiFixture.Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 600), Vector2.zero);
            content.pivot = new Vector2(0.5f, 1);
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            // Clamping and no inertia make the content stop exactly where the finger leaves it, so
            // the end position can be compared with a number.
            scroll.content = content; scroll.horizontal = false; scroll.movementType = ScrollRect.MovementType.Clamped; scroll.inertia = false;
            var item = ui.Button("Item", new Vector2(200, 60), new Vector2(0, -50), content);
            item.GetComponent<RectTransform>().anchorMin = item.GetComponent<RectTransform>().anchorMax = new Vector2(0.5f, 1);
            int clicks = 0;
            item.onClick.AddListener(() => clicks++);
            ui.Host.Step();
            Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

            var input = ui.Host.World.Input;
            var start = item.GetComponent<RectTransform>().GetScreenRect().center;
            // The touch begins on the button itself, so the press and the drag compete for the
            // same finger.
            input.touches.Add(new Touch { fingerId = 0, position = start, phase = TouchPhase.Began });
            ui.Host.Step();
            for (int i = 1; i <= 5; i++)
            {
                // Touch is replaced as a whole under the same fingerId, which keeps it one
                // gesture. It climbs 20 pixels a frame, to 100 after five frames.
                input.touches[0] = new Touch { fingerId = 0, position = start + new Vector2(0, 20 * i), phase = TouchPhase.Moved };
                ui.Host.Step();
            }
            input.touches[0] = new Touch { fingerId = 0, position = start + new Vector2(0, 100), phase = TouchPhase.Ended };
            ui.Host.Step();
            input.touches.Clear();
            Assert.Equal(0, clicks);
            Assert.Equal(100f, content.anchoredPosition.y, 1);
            // The normalized position is 1 at the top and 0 at the bottom: 1 - 100 / 400 = 0.75.
            Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 2);

            // the wheel scrolls, clamped at the end
            input.mousePosition = view.GetScreenRect().center;
            input.scrollDelta = new Vector2(0, -100);
            ui.Host.World.Input.Device = new WheelDevice();
            ui.Host.Step();
            // 300 units were left below. The wheel step is large enough to pass them, and the
            // clamp holds the position at exactly 0.
            Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
            scroll.verticalNormalizedPosition = 0.5f;
            // Writing the normalized position moves the content too: half of the 400 units is 200.
            Assert.Equal(200f, content.anchoredPosition.y, 1);
        }

        /// <summary>
        /// Stands in for a mouse resting at (640, 360), the centre of the default 1280x720 screen
        /// and so of the view. The position is written on each poll, the wheel delta only on the
        /// first, so one wheel movement is sent however many frames run.
        /// </summary>
        private sealed class WheelDevice : IInputDevice
        {
            private bool sent;
            public void Poll(InputState s)
            {
                s.mousePosition = new Vector2(640, 360);
                if (!sent) { s.scrollDelta = new Vector2(0, -100); sent = true; }
            }
        }

        [Fact]
        public void Keyboard_selection_inside_a_scroll_view_is_scrolled_into_view()
        {
            var ui = new UiFixture();
            var view = ui.Centered("View", new Vector2(300, 200), Vector2.zero);
            view.gameObject.AddComponent<RectMask2D>();
            var content = UiFixture.Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), Vector2.zero);
            content.pivot = new Vector2(0.5f, 1);
            var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
            g.childForceExpandHeight = false;
            // The content starts with no height and gets it from its children through the fitter.
            // Eight items of 50 make 400 units before any spacing or padding, twice the view, so
            // the last one starts out of sight.
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content; scroll.horizontal = false; scroll.movementType = ScrollRect.MovementType.Clamped;
            var items = new Button[8];
            for (int i = 0; i < 8; i++) items[i] = ui.Button("I" + i, new Vector2(200, 50), Vector2.zero, content);
            ui.Host.Step();
            // Selecting from code presses no key, so it is the change of selection that must bring
            // the item into view. Positions are read only after two further frames.
            EventSystem.current.SetSelectedGameObject(items[7].gameObject);
            ui.Host.Step();
            ui.Host.Step();
            var vr = view.GetScreenRect();
            var ir = items[7].GetComponent<RectTransform>().GetScreenRect();
            Assert.True(ir.yMin >= vr.yMin - 0.01f && ir.yMax <= vr.yMax + 0.01f, "selected item not in view: " + ir + " view " + vr);
            // The last item ends the list, so bringing it into view leaves the scroll at its
            // bottom end, 0.
            Assert.Equal(0f, scroll.verticalNormalizedPosition, 2);
        }
    }
}
