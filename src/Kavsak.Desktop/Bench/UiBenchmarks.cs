/*
 * Builds a 100-row scroll menu in a headless game host and times what one frame of it costs. The
 * whole frame is timed first, then layout, element refresh with hit test, and draw-list building
 * are timed one by one on the same live menu. The drawing step at the end reuses that host and
 * needs a real window, so it is left out where no display is found. The shared state is the host's
 * world and the current event system, so the menu must be built and stepped once before anything
 * is measured.
 */
using System;
using Kavsak.Desktop.Drawing;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Raylib_cs;
using Image = Kavsak.Engine.UI.Image;
using Color = Kavsak.Engine.Maths.Color;

namespace Kavsak.Desktop.Bench
{
    /// <summary>The interface's cost per frame for a long menu: layout, hit test, draw list and (with a display) drawing.</summary>
    internal static class UiBenchmarks
    {
        public const int Rows = 100; // five elements a row: 500 in all

        /// <summary>A scroll view of rows, each a panel with an icon, a label, a button and its label.</summary>
        public static Canvas BuildMenu()
        {
            var canvas = RectTransform.NewObject("Canvas").AddComponent<Canvas>();
            var view = (RectTransform)RectTransform.NewObject("View", canvas.transform).transform;
            // Anchors on opposite corners make the size relative to the parent: -100 leaves the
            // view 100 units narrower and lower than the canvas, whatever the canvas measures.
            view.anchorMin = Vector2.zero; view.anchorMax = Vector2.one; view.sizeDelta = new Vector2(-100, -100);
            view.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.15f, 1f);
            view.gameObject.AddComponent<RectMask2D>();
            var content = (RectTransform)RectTransform.NewObject("Content", view).transform;
            // Both anchors and the pivot sit on the top edge, so the content takes the view's
            // width and grows downwards. Its height starts at zero and is left to the size fitter
            // below: 100 rows of 60 with 99 gaps of 4 come to 6396 units, far taller than the
            // view, so most rows lie outside the mask.
            content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.one; content.pivot = new Vector2(0.5f, 1f); content.sizeDelta = Vector2.zero;
            var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
            g.spacing = 4; g.childControlWidth = true; g.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content; scroll.horizontal = false;
            for (int i = 0; i < Rows; i++)
            {
                var row = (RectTransform)RectTransform.NewObject("Row " + i, content).transform;
                row.sizeDelta = new Vector2(0, 60);
                var bg = row.gameObject.AddComponent<Image>();
                bg.sprite = UiSprites.Get("panel"); bg.type = ImageType.Sliced;
                var icon = (RectTransform)RectTransform.NewObject("Icon", row).transform;
                icon.anchorMin = icon.anchorMax = new Vector2(0, 0.5f); icon.sizeDelta = new Vector2(48, 48); icon.anchoredPosition = new Vector2(34, 0);
                // Alternating two sprites keeps the icons from being one repeated picture.
                icon.gameObject.AddComponent<Image>().sprite = UiSprites.Get(i % 2 == 0 ? "coin" : "chest");
                var label = (RectTransform)RectTransform.NewObject("Label", row).transform;
                // The label stretches with the row but keeps clear of its neighbours. With centred
                // pivots, -300 and the shift of -60 put its edges 90 from the row's left and 210
                // from its right, while the icon ends at 58 and the button begins 154 from the
                // right.
                label.anchorMin = new Vector2(0, 0); label.anchorMax = new Vector2(1, 1); label.sizeDelta = new Vector2(-300, 0); label.anchoredPosition = new Vector2(-60, 0);
                var t = label.gameObject.AddComponent<Text>();
                // The markup and the changing numbers make each row's text different, so rich-text
                // parsing is part of the cost and one row's result cannot serve for another.
                t.text = "<b>Bölüm " + (i + 1) + "</b> — <color=#F2C230>" + (i * 10) + " altın</color>";
                // With raycastTarget off the text is no target for the hit test, which is left
                // with the images.
                t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false;
                var btn = (RectTransform)RectTransform.NewObject("Buy", row).transform;
                btn.anchorMin = btn.anchorMax = new Vector2(1, 0.5f); btn.sizeDelta = new Vector2(140, 44); btn.anchoredPosition = new Vector2(-84, 0);
                var bi = btn.gameObject.AddComponent<Image>();
                bi.sprite = UiSprites.Get("button"); bi.type = ImageType.Sliced;
                btn.gameObject.AddComponent<Button>();
                var bl = (RectTransform)RectTransform.NewObject("Label", btn).transform;
                bl.anchorMin = Vector2.zero; bl.anchorMax = Vector2.one; bl.sizeDelta = Vector2.zero;
                var blt = bl.gameObject.AddComponent<Text>();
                blt.text = "Satın al"; blt.alignment = TextAnchor.MiddleCenter; blt.raycastTarget = false;
            }
            return canvas;
        }

        [Bench("ui")]
        private static void Menu(BenchRun b)
        {
            // The order matters: the host comes before the objects that live in it, and one step
            // runs before the event system is read, so the timings start from a menu that has
            // already been through a frame.
            var host = GameHost.Headless();
            BuildMenu();
            host.Step();
            var es = EventSystem.current;
            // the frame's parts follow it; an empty frame is too short to compare with
            b.Time("menu-500-frame", () => host.Step());
            b.Time("menu-500-layout", () => UiLayout.Run(es.Canvases));
            var rnd = 0;
            // The pointer moves on each call, so the hit test does not repeat one spot. 37 and 700
            // share no factor, so rnd visits all 700 values before repeating: x runs from 200 to
            // 899 and y from 40 to 679. For example rnd 650 gives the point (850, 50).
            b.Time("menu-500-collect+hit-test", () => { rnd = (rnd + 37) % 700; es.RefreshElements(); es.Raycast(new Vector2(200 + rnd, 40 + rnd % 640)); });
            var list = new UiDrawList();
            b.Time("menu-500-draw-list", () => list.Build(es));
            // Read after the timing, so it counts what the last Build left in the list, at four
            // vertices to a quad.
            b.Value("menu-500-draw-list-quads", list.vertices.Count / 4, "quads");
            Windowed(b, host);
        }

        // drawing needs a display; without one the windowed figure is left out
        private static void Windowed(BenchRun b, GameHost host)
        {
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                Console.Error.WriteLine("ui bench: no display, windowed drawing not measured (run under xvfb-run)");
                return;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // Raylib reads the flags when the window is created, so this has to come before
            // InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(1280, 720, "kavsak bench");
            if (!Raylib.IsWindowReady()) return;
            // The inner block disposes the renderer first and the fonts after it, both before
            // CloseWindow takes away the graphics context they were made in.
            using (var fonts = new FontBook())
            using (var ui = new UiRenderer(fonts))
            {
                // An empty frame is the baseline: it carries the cost of beginning, clearing and
                // presenting, which the menu's figure includes as well.
                var clear = b.Time("clear", () => { Raylib.BeginDrawing(); Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255)); Raylib.EndDrawing(); });
                var draw = b.Time("menu-500-windowed-draw", () =>
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    // The host is not stepped here, so each timed frame draws the menu in the same
                    // state and no game update is counted.
                    ui.Draw(host.World);
                    Raylib.EndDrawing();
                });
                b.Ratio("menu-500-windowed-draw", "clear", draw, clear);
            }
            Raylib.CloseWindow();
        }
    }
}
