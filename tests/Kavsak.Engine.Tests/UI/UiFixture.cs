/*
 * Sets up a headless host with one canvas and offers short ways to add rectangles and buttons and
 * to send input. Positions are in interface units, while taps are in screen pixels. Click and
 * Press advance the host themselves; objects that are only created wait for the caller's next
 * Step.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    /// <summary>Builds small interfaces in code on a headless host.</summary>
    internal sealed class UiFixture
    {
        public readonly GameHost Host;
        public readonly Canvas Canvas;

        public UiFixture(int width = 1280, int height = 720)
        {
            Host = GameHost.Headless();
            Host.World.ScreenSize = new Vector2(width, height);
            var go = RectTransform.NewObject("Canvas");
            Canvas = go.AddComponent<Canvas>();
        }

        public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos)
        {
            // Anchors are set first because size and position are relative to them. With equal
            // anchors the size is the real size; with stretched ones it is added to the span
            // between them.
            var rt = (RectTransform)RectTransform.NewObject(name, parent).transform;
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.sizeDelta = size;
            rt.anchoredPosition = pos;
            return rt;
        }

        public RectTransform Centered(string name, Vector2 size, Vector2 pos, Transform parent = null) =>
            Rect(name, parent ?? Canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, pos);

        public Button Button(string name, Vector2 size, Vector2 pos, Transform parent = null)
        {
            var rt = Centered(name, size, pos, parent);
            rt.gameObject.AddComponent<Image>();
            return rt.gameObject.AddComponent<Button>();
        }

        /// <summary>A scripted tap at the centre of an object, as a script's "click" step does, then one frame.</summary>
        public void Click(Component c)
        {
            // Only a point is queued, not the component, so whatever is on top there receives the
            // tap.
            Host.World.Input.scriptedTaps.Enqueue(((RectTransform)c.transform).GetScreenRect().center);
            Host.Step();
        }

        public void Press(KeyCode key)
        {
            // One frame with the key down and one with it up, so the next Press of the same key is
            // a new press and no hold builds up.
            Host.World.Input.SetRawKey(key, true);
            Host.Step();
            Host.World.Input.SetRawKey(key, false);
            Host.Step();
        }
    }
}
