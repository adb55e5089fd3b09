using System;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Scenes;

namespace Kavsak.Desktop.Bench
{
    /// <summary>Frames of the bare engine and of the shipped city, scene loading and instantiation.</summary>
    internal static class EngineBenchmarks
    {
        private sealed class Spinner : MonoBehaviour
        {
            protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
        }

        private sealed class Idle : MonoBehaviour { }

        /// <summary>
        /// The bare frame, a frame with 1000 objects that do nothing and with 1000 that turn in Update, beside turning
        /// the same 1000 transforms in a plain loop: what the engine adds to a script's own work.
        /// </summary>
        [Bench("frame")]
        private static void Frame(BenchRun b)
        {
            var empty = GameHost.Headless();
            b.Time("empty", () => empty.Step());
            var idleHost = GameHost.Headless();
            for (int i = 0; i < 1000; i++) new GameObject("idle " + i).AddComponent<Idle>();
            b.Time("1000-idle", () => idleHost.Step());
            var busy = GameHost.Headless();
            var turned = new Transform[1000];
            for (int i = 0; i < 1000; i++) turned[i] = new GameObject("spinner " + i).AddComponent<Spinner>().transform;
            var updating = b.Time("1000-updating", () => busy.Step());
            var direct = b.Time("1000-direct-turns", () => { foreach (var t in turned) t.Rotate(0f, 90f * Time.deltaTime, 0f); });
            b.Ratio("1000-updating", "1000-direct-turns", updating, direct);
        }

        /// <summary>
        /// The shipped City headless, and in a window when a display is there beside a window's empty frame
        /// (the headless empty frame is too short to compare with).
        /// </summary>
        [Bench("city-frame")]
        private static void CityFrame(BenchRun b)
        {
            var city = GameHost.Headless();
            city.LoadScene("City");
            city.RunFrames(30);
            b.Time("headless", () => city.Step(), "ms");
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                Console.Error.WriteLine("city-frame.windowed skipped: no display");
                return;
            }
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            Raylib_cs.Raylib.InitWindow(1280, 720, "Kavşak bench");
            if (!Raylib_cs.Raylib.IsWindowReady()) return;
            using (var painter = new Kavsak.Desktop.Drawing.ScreenPainter())
            {
                Action Windowed(GameHost h) => () =>
                {
                    h.Step();
                    Raylib_cs.Raylib.BeginDrawing();
                    painter.Draw(h.World);
                    Raylib_cs.Raylib.EndDrawing();
                };
                var blank = GameHost.Headless();
                var blankT = b.Time("windowed-empty", Windowed(blank), "ms");
                World.Current = city.World;
                var cityWinT = b.Time("windowed", Windowed(city), "ms");
                b.Ratio("windowed", "windowed-empty", cityWinT, blankT);
            }
            Raylib_cs.Raylib.CloseWindow();
        }

        /// <summary>Each shipped scene loaded at once, beside parsing its file.</summary>
        [Bench("scene-load")]
        private static void SceneLoad(BenchRun b)
        {
            foreach (var name in SceneList.Names)
            {
                var file = ContentPaths.Scene(name);
                if (!File.Exists(file)) continue;
                var host = GameHost.Headless();
                string figure = name.ToLowerInvariant();
                var load = b.Time(figure, () => host.LoadScene(name), "ms");
                var parse = b.Time(figure + "-json-parse", () => JsonDocument.Parse(File.ReadAllText(file), JsonText.Options).Dispose(), "ms");
                b.Ratio(figure, "json-parse", load, parse);
            }
        }

        [Bench("instantiate")]
        private static void Instantiate(BenchRun b)
        {
            GameHost.Headless();
            var template = new GameObject("template");
            for (int i = 0; i < 100; i++) new GameObject("child " + i).transform.SetParent(template.transform);
            var plain = b.Time("plain-create-101-objects", () => { for (int i = 0; i < 101; i++) EngineObject.DestroyImmediate(new GameObject("x")); });
            var copy = b.Time("101-objects", () => EngineObject.DestroyImmediate(EngineObject.Instantiate(template)));
            b.Ratio("101-objects", "plain-create", copy, plain);
        }
    }
}
