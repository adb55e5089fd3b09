/*
 * Tests sliders, toggles, input fields, filled images and masks on the canvas of a UiFixture.
 * Input goes in through the fixture's Click and Press, through touches added by hand, or through a
 * Typist device, and results are read from the control, its events or a UiDrawList. The drawing
 * tests use screen positions, where a centred control has its middle at (640, 360) and y grows
 * upwards. Field and Type are shared by the input field tests.
 */
using System.Collections.Generic;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    public class ControlTests
    {
        [Fact]
        public void Slider_rounds_to_whole_numbers_clamps_and_reports_only_changes()
        {
            var ui = new UiFixture();
            var rt = ui.Centered("Slider", new Vector2(200, 20), Vector2.zero);
            rt.gameObject.AddComponent<Image>();
            var fill = UiFixture.Rect("Fill", rt, Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero);
            var s = rt.gameObject.AddComponent<Slider>();
            s.fillRect = fill;
            s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
            var seen = new List<float>();
            s.onValueChanged.AddListener(seen.Add);
            // Four assignments give three events: 3.4 becomes 3, 3.2 is also 3 and stays silent,
            // 2.5 becomes 2, and 99 is clamped to 10.
            s.value = 3.4f;
            s.value = 3.2f;   // still 3: no event
            s.value = 2.5f;   // halves go to the even neighbour
            s.value = 99f;
            Assert.Equal(new[] { 3f, 2f, 10f }, seen);
            // Moves the value and the fill but raises no event, hence still three entries; 5 of 10
            // puts the fill's right anchor at 0.5.
            s.SetValueWithoutNotify(5f);
            Assert.Equal(3, seen.Count);
            Assert.Equal(0.5f, fill.anchorMax.x, 3);

            // a drag to three quarters along the track sets 7.5 → 8
            var r = rt.GetScreenRect();
            var input = ui.Host.World.Input;
            input.touches.Add(new Touch { fingerId = 1, position = new Vector2(r.xMin + r.width * 0.75f, r.center.y), phase = TouchPhase.Began });
            ui.Host.Step();
            // The touch was put in by hand, so it is also taken out by hand before the key press
            // below steps on.
            input.touches.Clear();
            Assert.Equal(8f, s.value);
            // right arrow steps by one while selected
            EventSystem.current.SetSelectedGameObject(s.gameObject);
            ui.Press(KeyCode.RightArrow);
            Assert.Equal(9f, s.value);
        }

        [Fact]
        public void Slider_value_from_content_is_kept_until_the_range_is_known()
        {
            var ui = new UiFixture();
            var go = RectTransform.NewObject("S", ui.Canvas.transform);
            // Inactive while the values are set, as with an object being loaded. Clamping 7 on
            // assignment, before the maximum of 10 is known, could lose it.
            go.SetActive(false);
            var s = go.AddComponent<Slider>();
            s.value = 7f;        // content order: value first, then the range
            s.maxValue = 10f;
            go.SetActive(true);
            Assert.Equal(7f, s.value);
        }

        [Fact]
        public void Toggle_group_keeps_one_on()
        {
            var ui = new UiFixture();
            var group = ui.Centered("Group", new Vector2(10, 10), Vector2.zero).gameObject.AddComponent<ToggleGroup>();
            // The state is set before the group is joined, and listeners are added only after both
            // toggles exist, so the setup leaves no entries in the event list. The x offset keeps
            // the toggles from overlapping under a click.
            Toggle Make(string n, float x, bool on)
            {
                var rt = ui.Centered(n, new Vector2(80, 40), new Vector2(x, 0));
                rt.gameObject.AddComponent<Image>();
                var check = ui.Centered("Check", new Vector2(20, 20), Vector2.zero, rt).gameObject.AddComponent<Image>();
                var t = rt.gameObject.AddComponent<Toggle>();
                t.graphic = check;
                t.isOn = on;
                t.group = group;
                return t;
            }
            var tr = Make("TR", -100, true);
            var en = Make("EN", 100, false);
            var events = new List<string>();
            tr.onValueChanged.AddListener(v => events.Add("TR " + v));
            en.onValueChanged.AddListener(v => events.Add("EN " + v));
            ui.Host.Step();
            ui.Click(en);
            // The toggle that gives way reports first, then the one that was clicked.
            Assert.Equal(new[] { "TR False", "EN True" }, events);
            Assert.False(tr.graphic.enabled);
            ui.Click(en); // the last one on stays on
            Assert.True(en.isOn);
            // Lifts the rule that one must stay on, so the same click now turns the last one off.
            group.allowSwitchOff = true;
            ui.Click(en);
            Assert.False(en.isOn);
        }

        /// <summary>
        /// A limit of 0 means no limit. One step is run before the field is handed over, so tests
        /// can click it at once.
        /// </summary>
        private static (UiFixture ui, InputField field) Field(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
        {
            var ui = new UiFixture();
            var rt = ui.Centered("Field", new Vector2(300, 40), Vector2.zero);
            rt.gameObject.AddComponent<Image>();
            var label = ui.Centered("Text", new Vector2(280, 40), Vector2.zero, rt).gameObject.AddComponent<Text>();
            // The label covers most of the field; without this it could take the click meant for
            // the field.
            label.raycastTarget = false;
            var f = rt.gameObject.AddComponent<InputField>();
            f.textComponent = label;
            f.contentType = type;
            f.characterLimit = limit;
            ui.Host.Step();
            return (ui, f);
        }

        private static void Type(UiFixture ui, string s)
        {
            // The device is in place for a single step and then removed, so later key presses do
            // not poll it.
            ui.Host.World.Input.Device = new Typist(s);
            ui.Host.Step();
            ui.Host.World.Input.Device = null;
        }

        private sealed class Typist : IInputDevice
        {
            private string pending;
            public Typist(string s) { pending = s; }
            /// <summary>
            /// The text is handed over once; a further poll gives an empty string, so nothing is
            /// typed twice.
            /// </summary>
            public void Poll(InputState state) { state.inputString = pending; pending = ""; }
        }

        [Fact]
        public void Input_field_types_edits_and_ends_with_enter()
        {
            var (ui, f) = Field(limit: 8);
            var changes = new List<string>();
            var ends = new List<string>();
            f.onValueChanged.AddListener(changes.Add);
            f.onEndEdit.AddListener(ends.Add);
            ui.Click(f);
            Assert.True(f.isFocused);
            Type(ui, "Kavşak");
            Assert.Equal("Kavşak", f.text);
            ui.Press(KeyCode.Backspace);
            // Backspace left "Kavşa" with the caret at 5. Two steps left put it at 3, so X lands
            // before the ş, and Delete then removes the ş that follows the caret.
            ui.Press(KeyCode.LeftArrow);
            ui.Press(KeyCode.LeftArrow);
            Type(ui, "X");
            Assert.Equal("KavXşa", f.text);
            ui.Press(KeyCode.Delete);
            Assert.Equal("KavXa", f.text);
            // "KavXa" has 5 characters, so 3 more fit: 123 goes in at the caret, before the last
            // a, and 456 is dropped.
            Type(ui, "123456"); // the limit keeps 8
            Assert.Equal("KavX123a", f.text);
            // arrows edit the text while focused; they do not move the selection away
            Assert.Equal(f.gameObject, EventSystem.current.currentSelectedGameObject);
            ui.Press(KeyCode.Return);
            Assert.False(f.isFocused);
            // Return ends the edit with exactly one event, which carries the final text.
            Assert.Equal(new[] { "KavX123a" }, ends);
            Assert.Equal("KavX123a", changes.Last());
            Assert.Equal("KavX123a", f.textComponent.text);
        }

        [Fact]
        public void Escape_puts_back_the_text_and_passwords_are_masked()
        {
            var (ui, f) = Field(InputField.ContentType.Password);
            // Set before the click, so it is the text the field holds when editing starts and the
            // one Escape returns to.
            f.text = "gizli";
            var ends = new List<string>();
            f.onEndEdit.AddListener(ends.Add);
            ui.Click(f);
            // Control is held down by hand across the press of A, then released so that the typed
            // letters are not taken as shortcuts.
            ui.World().Input.SetRawKey(KeyCode.LeftControl, true);
            ui.Press(KeyCode.A); // select all, typing replaces it
            ui.World().Input.SetRawKey(KeyCode.LeftControl, false);
            Type(ui, "yeni");
            Assert.Equal("yeni", f.text);
            // The label gets one star per character, while the field's text keeps the real
            // characters.
            Assert.Equal("****", f.textComponent.text);
            ui.Press(KeyCode.Escape);
            Assert.Equal("gizli", f.text);
            // Escape also ends the edit with an event, and it reports the restored text, not the
            // abandoned one.
            Assert.Equal(new[] { "gizli" }, ends);
        }

        /// <summary>
        /// Position matters as well as kind. In "-12a3-4" the leading minus stays while the a and
        /// the second minus go; in "3.1.4x" only the first point stays. Alphanumeric drops the
        /// space and the exclamation mark but keeps ş, so letters are not limited to ASCII.
        /// </summary>
        [Theory]
        [InlineData(InputField.ContentType.IntegerNumber, "-12a3-4", "-1234")]
        [InlineData(InputField.ContentType.DecimalNumber, "3.1.4x", "3.14")]
        [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
        [InlineData(InputField.ContentType.Alphanumeric, "ab c!1ş", "abc1ş")]
        public void Content_types_keep_only_their_characters(InputField.ContentType type, string typed, string kept)
        {
            var (ui, f) = Field(type);
            ui.Click(f);
            Type(ui, typed);
            Assert.Equal(kept, f.text);
        }

        [Fact]
        public void Fill_amounts_shape_the_drawn_quads()
        {
            var ui = new UiFixture();
            var rt = ui.Centered("Bar", new Vector2(200, 100), Vector2.zero);
            var img = rt.gameObject.AddComponent<Image>();
            img.imageType = ImageType.Filled;
            img.fillAmount = 0.25f;
            var list = new UiDrawList();
            // Rebuilds the list on each call, so it measures the image's settings at that moment,
            // as the spread between the leftmost and rightmost vertex.
            float Width()
            {
                list.Build(EventSystem.current);
                var v = list.vertices;
                return v.Max(p => p.position.x) - v.Min(p => p.position.x);
            }
            // A quarter of the width of 200; the vertical fill below gives a quarter of the height
            // of 100.
            Assert.Equal(50f, Width(), 2);
            img.fillMethod = FillMethod.Vertical;
            list.Build(EventSystem.current);
            Assert.Equal(25f, list.vertices.Max(p => p.position.y) - list.vertices.Min(p => p.position.y), 2);
            // a quarter clock sweep from the top, clockwise, covers the top-right quarter
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = 2;
            list.Build(EventSystem.current);
            // The bar is 200 wide around x 640, so its right half runs from 640 to 740, and the
            // lowest vertex sits on the middle line at 360.
            Assert.Equal(640f, list.vertices.Min(p => p.position.x), 2);
            Assert.Equal(740f, list.vertices.Max(p => p.position.x), 2);
            Assert.Equal(360f, list.vertices.Min(p => p.position.y), 2);
            img.fillAmount = 0f;
            list.Build(EventSystem.current);
            // An empty fill adds no vertices at all, not a quad of zero width.
            Assert.Empty(list.vertices);
            img.fillAmount = 2f;
            // The property itself clamps to 1, before anything is drawn.
            Assert.Equal(1f, img.fillAmount);
        }

        [Fact]
        public void Mask_clips_children_for_drawing_and_hits()
        {
            var ui = new UiFixture();
            var view = ui.Centered("View", new Vector2(100, 100), Vector2.zero);
            view.gameObject.AddComponent<RectMask2D>();
            // The mask reaches up to y 410, while this child, 150 above the centre, spans 460 to
            // 560 and so lies wholly outside it.
            var inside = ui.Button("Outside", new Vector2(100, 100), new Vector2(0, 150), view);
            int clicks = 0;
            inside.onClick.AddListener(() => clicks++);
            ui.Host.Step();
            ui.Click(inside);
            Assert.Equal(0, clicks);
            var list = new UiDrawList();
            list.Build(EventSystem.current);
            // The clip is the mask's own rectangle: 640 - 50 = 590 and 360 - 50 = 310, with a size
            // of 100 by 100.
            Assert.Contains(list.commands, c => c.kind == UiDrawKind.PushClip && c.clip == new Rect(590, 310, 100, 100));
        }
    }

    internal static class UiFixtureExtensions
    {
        public static World World(this UiFixture ui) => ui.Host.World;
    }
}
