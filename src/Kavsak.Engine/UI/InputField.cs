/*
 * Holds an editable string with a caret and an anchor, and turns pointer, submit and key events
 * into edits of it. Changes to the string go through SetText, which filters, cuts to the limit,
 * clamps both indexes, updates the label and raises onValueChanged; key edits reach it through
 * Remove and Insert, which place the caret afterwards. ActivateInputField must open an edit before
 * OnUpdateSelected acts on keys, and DeactivateInputField closes it once, whichever of
 * deselection, disabling, Enter or Escape comes first. Pointer positions become indexes by
 * measuring displayText, whose length equals that of the string.
 */
using System.Text;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// A line of editable text: click or Submit to type; characters come from the frame's typed text;
    /// Backspace/Delete, arrows (with Shift to select), Home/End and Ctrl+A edit; Enter ends the edit and
    /// Escape ends it putting back the text it started with. Ending an edit runs <see cref="onEndEdit"/>.
    /// </summary>
    public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler, IDragHandler, IBeginDragHandler
    {
        public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }
        public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

        public Text textComponent;
        public Graphic placeholder;
        /// <summary>
        /// Zero or less means no limit. A lowered limit leaves the present text alone until the
        /// next SetText.
        /// </summary>
        public int characterLimit;
        public ContentType contentType = ContentType.Standard;
        public LineType lineType = LineType.SingleLine;
        public char asteriskChar = '*';
        public bool readOnly;
        public float caretBlinkRate = 0.85f;
        public int caretWidth = 2;
        public Color caretColor = new Color(0.1f, 0.1f, 0.1f, 1f);
        public Color selectionColor = new Color(0.66f, 0.81f, 1f, 0.75f);
        public SceneEvent<string> onValueChanged = new SceneEvent<string>();
        public SceneEvent<string> onEndEdit = new SceneEvent<string>();
        public SceneEvent<string> onSubmit = new SceneEvent<string>();

        private string value = "";
        private string original = "";
        /// <summary>
        /// Positions between characters, from 0 to value.Length. The selection lies between them
        /// and is empty when they are equal; Shift and dragging move caret while anchor stays.
        /// </summary>
        private int caret, anchor;
        private bool focused;
        /// <summary>
        /// Start of the blink cycle, not only of focus: moves and edits reset it so the caret shows
        /// at once afterwards.
        /// </summary>
        private float focusTime;
        private int endedFrame = -1;
        private KeyCode repeatKey;
        private float repeatAt;

        [ContentProperty] public string text
        {
            get => value;
            set => SetText(value, true);
        }

        public void SetTextWithoutNotify(string v) => SetText(v, false);

        public bool isFocused => focused;
        public int caretPosition { get => caret; set { caret = anchor = Mathf.Clamp(value, 0, this.value.Length); } }
        public int selectionAnchorPosition { get => anchor; set => anchor = Mathf.Clamp(value, 0, this.value.Length); }
        public int selectionFocusPosition { get => caret; set => caret = Mathf.Clamp(value, 0, this.value.Length); }
        public bool multiLine => lineType != LineType.SingleLine;
        /// <summary>
        /// Stays true after an Escape until the next activation, so onEndEdit listeners can tell a
        /// cancelled edit from an accepted one.
        /// </summary>
        public bool wasCanceled { get; private set; }

        /// <summary>Whether the caret shows this frame (it blinks while focused).</summary>
        public bool caretVisible
        {
            get
            {
                if (!focused || readOnly) return false;
                if (caretBlinkRate <= 0f) return true;
                float t = World.Current.Clock.unscaledTime - focusTime;
                // Each half blink lasts 1 / (2 * rate), about 0.59 s at 0.85: t = 0.5 gives 0
                // (shown), t = 0.7 gives 1 (hidden), t = 1.2 gives 2 (shown).
                return (int)(t * caretBlinkRate * 2f) % 2 == 0;
            }
        }

        /// <summary>What the label shows: the text, or one mask character per letter for passwords and PINs.</summary>
        public string displayText => contentType == ContentType.Password || contentType == ContentType.Pin ? new string(asteriskChar, value.Length) : value;

        /// <summary>
        /// Text assigned while textComponent was still null reached no label, so it is pushed here.
        /// </summary>
        protected override void Start() => Refresh();

        private void SetText(string v, bool notify)
        {
            v ??= "";
            // int.MaxValue tells Filter that v replaces the whole text, so a minus or point in the
            // old value does not count against the new one.
            var filtered = Filter(v, 0, int.MaxValue);
            if (characterLimit > 0 && filtered.Length > characterLimit) filtered = filtered.Substring(0, characterLimit);
            // Unchanged text raises no event, so a listener that writes the same text back does
            // not loop.
            if (filtered == value) { Refresh(); return; }
            value = filtered;
            caret = Mathf.Clamp(caret, 0, value.Length);
            anchor = Mathf.Clamp(anchor, 0, value.Length);
            Refresh();
            if (notify && awoken) onValueChanged.Invoke(value);
        }

        private void Refresh()
        {
            if (textComponent != null)
            {
                // Typed markup must appear as plain characters, or the measured widths would not
                // match the caret indexes.
                textComponent.supportRichText = false;
                textComponent.text = displayText;
            }
            if (placeholder != null) placeholder.enabled = value.Length == 0;
        }

        public void ActivateInputField()
        {
            if (!isActiveAndEnabled || !IsInteractable()) return;
            if (!IsSelected()) EventSystem.current.SetSelectedGameObject(gameObject);
            if (focused) return;
            focused = true;
            wasCanceled = false;
            original = value;
            focusTime = World.Current.Clock.unscaledTime;
            // Starts with the whole text selected, so the first typed character replaces it.
            anchor = 0;
            caret = value.Length;
        }

        public void DeactivateInputField()
        {
            if (!focused) return;
            // Cleared before any event runs, so a nested call from a listener or a deselection
            // returns at the guard and onEndEdit fires once per edit.
            focused = false;
            endedFrame = World.Current.Clock.frameCount;
            // Restoring goes through SetText, so onValueChanged reports the old text before
            // onEndEdit receives it.
            if (wasCanceled && value != original) SetText(original, true);
            anchor = caret;
            onEndEdit.Invoke(value);
        }

        public override void OnDeselect(BaseEventData e)
        {
            DeactivateInputField();
            base.OnDeselect(e);
        }

        protected override void OnDisable()
        {
            DeactivateInputField();
            base.OnDisable();
        }

        public virtual void OnPointerClick(PointerEventData e)
        {
            if (e.button != InputButton.Left || !IsInteractable()) return;
            ActivateInputField();
            // Must follow activation, which selects everything; the click then collapses that to
            // one position.
            caret = anchor = IndexAtScreen(e.position);
        }

        /// <summary>
        /// Anchors where the button went down, since the pointer may have moved by the time the
        /// drag begins.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) { if (focused) anchor = IndexAtScreen(e.pressPosition); }

        public void OnDrag(PointerEventData e) { if (focused) caret = IndexAtScreen(e.position); }

        public virtual void OnSubmit(BaseEventData e)
        {
            // the Enter that ended an edit must not start the next one
            if (!focused && IsInteractable() && endedFrame != World.Current.Clock.frameCount) ActivateInputField();
        }

        /// <summary>The caret index nearest a screen point on a single-line field.</summary>
        public int IndexAtScreen(Vector2 screen)
        {
            if (textComponent == null || textComponent.rectTransform == null) return value.Length;
            if (!textComponent.rectTransform.ScreenPointToLocal(screen, out var local)) return value.Length;
            float x = local.x - textComponent.rectTransform.rect.xMin - LineStartX();
            var shown = displayText;
            var m = TextLayout.Measurer;
            bool bold = textComponent.fontStyle == FontStyle.Bold || textComponent.fontStyle == FontStyle.BoldAndItalic;
            float prev = 0f;
            for (int i = 1; i <= shown.Length; i++)
            {
                float w = m.Width(shown.Substring(0, i), textComponent.fontSize, bold);
                // The boundary is the middle of each character. With prefix widths 10, 20 and 30,
                // x = 14 fails 14 < 5, passes 14 < 15 and gives index 1, while x = 16 gives 2.
                if (x < (prev + w) * 0.5f) return i - 1;
                prev = w;
            }
            return shown.Length;
        }

        /// <summary>Left edge of the shown line inside the label (alignment), interface units.</summary>
        internal float LineStartX()
        {
            var layout = textComponent.Layout();
            if (layout.lines.Count == 0 || layout.lines[0].runs.Count == 0)
            {
                var r = textComponent.rectTransform.rect;
                // An empty line has no run to read a position from, so the alignment's column
                // decides: in a label 200 wide, 0 gives 0, 1 gives 100 and 2 gives 200.
                int a = (int)textComponent.alignment % 3;
                return a == 0 ? 0f : a == 1 ? r.width * 0.5f : r.width;
            }
            return layout.lines[0].runs[0].x;
        }

        /// <summary>X of a caret index inside the label, interface units from its left edge.</summary>
        public float CaretX(int index)
        {
            if (textComponent == null) return 0f;
            var shown = displayText;
            index = Mathf.Clamp(index, 0, shown.Length);
            bool bold = textComponent.fontStyle == FontStyle.Bold || textComponent.fontStyle == FontStyle.BoldAndItalic;
            return LineStartX() + TextLayout.Measurer.Width(shown.Substring(0, index), textComponent.fontSize, bold);
        }

        public void OnUpdateSelected(BaseEventData e)
        {
            if (!focused || !isActiveAndEnabled) return;
            var input = World.Current.Input;
            bool shift = input.Key(KeyCode.LeftShift) || input.Key(KeyCode.RightShift);
            bool ctrl = input.Key(KeyCode.LeftControl) || input.Key(KeyCode.RightControl);

            // wasCanceled must be set before the selection is cleared, because OnDeselect may end
            // the edit right there; the explicit call then does nothing.
            if (input.KeyDown(KeyCode.Escape)) { wasCanceled = true; EventSystem.current.SetSelectedGameObject(null); DeactivateInputField(); return; }
            if (input.KeyDown(KeyCode.Return) || input.KeyDown(KeyCode.KeypadEnter))
            {
                if (lineType == LineType.MultiLineNewline && !ctrl) Insert("\n");
                else
                {
                    onSubmit.Invoke(value);
                    // The field is not deselected here, so a later Submit can reopen it;
                    // endedFrame holds off the one from this same key press.
                    DeactivateInputField();
                    return;
                }
            }
            if (ctrl && input.KeyDown(KeyCode.A)) { anchor = 0; caret = value.Length; return; }

            if (Repeating(input, KeyCode.Backspace)) { if (!readOnly) { if (HasSelection) DeleteSelection(); else if (caret > 0) { caret--; anchor = caret; Remove(caret, 1); } } }
            if (Repeating(input, KeyCode.Delete)) { if (!readOnly) { if (HasSelection) DeleteSelection(); else if (caret < value.Length) Remove(caret, 1); } }
            // Without Shift, an arrow collapses a selection to its edge instead of stepping. With
            // anchor 1 and caret 4, Left goes to 1 and Right to 4; Shift+Left moves the caret to 3
            // and keeps the anchor.
            if (Repeating(input, KeyCode.LeftArrow)) { MoveCaret(HasSelection && !shift ? System.Math.Min(caret, anchor) : caret - 1, shift, HasSelection && !shift); }
            if (Repeating(input, KeyCode.RightArrow)) { MoveCaret(HasSelection && !shift ? System.Math.Max(caret, anchor) : caret + 1, shift, HasSelection && !shift); }
            if (input.KeyDown(KeyCode.Home)) MoveCaret(0, shift, false);
            if (input.KeyDown(KeyCode.End)) MoveCaret(value.Length, shift, false);

            var typed = input.inputString;
            if (!string.IsNullOrEmpty(typed) && !readOnly && !ctrl)
            {
                var sb = new StringBuilder();
                // Control characters are dropped because Enter and Backspace are already handled
                // as keys above and would otherwise act twice.
                foreach (var c in typed) if (!char.IsControl(c)) sb.Append(c);
                if (sb.Length > 0) Insert(sb.ToString());
            }
        }

        private bool HasSelection => caret != anchor;

        private void MoveCaret(int to, bool extend, bool collapse)
        {
            caret = Mathf.Clamp(to, 0, value.Length);
            if (!extend) anchor = caret;
            focusTime = World.Current.Clock.unscaledTime;
        }

        // a held editing key repeats after half a second, twenty times a second
        private bool Repeating(InputState input, KeyCode key)
        {
            float now = World.Current.Clock.unscaledTime;
            if (input.KeyDown(key)) { repeatKey = key; repeatAt = now + 0.5f; return true; }
            // Only the latest key pressed repeats, at most once per call. Pressed at 10.0, it
            // fires then, from 10.5 on, and then at least 0.05 s apart.
            if (repeatKey == key && input.Key(key) && now >= repeatAt) { repeatAt = now + 0.05f; return true; }
            return false;
        }

        private void DeleteSelection()
        {
            // Both ends are read before the next line collapses them, or the length would be lost.
            int a = System.Math.Min(caret, anchor), b = System.Math.Max(caret, anchor);
            caret = anchor = a;
            Remove(a, b - a);
        }

        private void Remove(int at, int count)
        {
            if (count <= 0) return;
            var v = value.Remove(at, count);
            focusTime = World.Current.Clock.unscaledTime;
            SetText(v, true);
            // Clamped against the current value, since filtering or an onValueChanged listener may
            // have shortened it.
            caret = anchor = Mathf.Clamp(at, 0, value.Length);
        }

        private void Insert(string s)
        {
            // Goes first so the freed room counts towards the limit and a removed minus or point
            // may be typed again. The deletion stands even if nothing is inserted, and raises its
            // own onValueChanged.
            if (HasSelection) DeleteSelection();
            s = Filter(s, caret, value.Length);
            // With a limit of 10 and 8 characters present, 5 new ones are cut to 2; a text already
            // over the limit takes none.
            if (characterLimit > 0) s = s.Substring(0, System.Math.Max(0, System.Math.Min(s.Length, characterLimit - value.Length)));
            if (s.Length == 0) return;
            int at = caret;
            var v = value.Insert(at, s);
            focusTime = World.Current.Clock.unscaledTime;
            // SetText filters the joined text again from position 0: in an integer field, "3" put
            // before "-5" makes "3-5", whose minus is no longer first, leaving "35".
            SetText(v, true);
            caret = anchor = Mathf.Clamp(at + s.Length, 0, value.Length);
        }

        /// <summary>Keeps the characters the content type allows; <paramref name="at"/> is where they go.</summary>
        private string Filter(string s, int at, int existing)
        {
            if (!multiLine) s = s.Replace("\r", "").Replace("\n", "");
            if (contentType == ContentType.Standard || contentType == ContentType.Password || contentType == ContentType.Autocorrected) return s;
            var sb = new StringBuilder();
            var current = existing == int.MaxValue ? "" : value;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                // Counts kept characters only, so "a-5" set on an integer field drops the "a",
                // sees the minus at 0 and gives "-5".
                int pos = at + sb.Length;
                // A minus is allowed once and only in front, a point once: "1.2.3" becomes "1.23"
                // in a decimal field. IsDigit and IsLetter accept Unicode characters, not just
                // ASCII.
                bool ok = contentType switch
                {
                    ContentType.IntegerNumber => char.IsDigit(c) || c == '-' && pos == 0 && !current.Contains("-") && sb.ToString().IndexOf('-') < 0,
                    ContentType.DecimalNumber => char.IsDigit(c) || c == '-' && pos == 0 && !current.Contains("-") && sb.ToString().IndexOf('-') < 0
                                                 || c == '.' && !current.Contains(".") && sb.ToString().IndexOf('.') < 0,
                    ContentType.Pin => char.IsDigit(c),
                    ContentType.Alphanumeric => char.IsLetterOrDigit(c),
                    ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
                    ContentType.EmailAddress => !char.IsWhiteSpace(c) && c != '<' && c != '>',
                    _ => true,
                };
                if (ok) sb.Append(c);
            }
            return sb.ToString();
        }

        /// <summary>The selected range (start, length) in the shown text.</summary>
        public (int start, int length) Selection => (System.Math.Min(caret, anchor), System.Math.Abs(caret - anchor));
    }
}
