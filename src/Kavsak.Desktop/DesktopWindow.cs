using System;
using System.Diagnostics;
using System.IO;
using Kavsak.Desktop.Drawing;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Raylib_cs;

namespace Kavsak.Desktop
{
    /// <summary>The windowed run: real frame times, keyboard, mouse and gamepad, drawing, screenshots and the frame-time display.</summary>
    public static class DesktopWindow
    {
        public const string NoWindow = "kavsak: no window could be opened (is there a display? try --headless)";

        public static int Run(CommandLine cl, WorldOptions options, ScenarioScript script)
        {
            if (!DisplayProbe.Available())
            {
                Console.Error.WriteLine(NoWindow);
                return 1;
            }
            UiSprites.CacheFolder = options.DataDir; // the interface atlas is painted once, then read back
            // the world first: multisampling belongs to the window, and the stored quality decides it
            var host = new GameHost(options);
            var quality = QualityProfile.For(Kavsak.Game.Core.SettingsPanel.StartingQualityLevel());
            if (!WindowSetup.Open(cl.Width, cl.Height, "Kavşak", quality.multisample, vsync: true))
            {
                Console.Error.WriteLine(NoWindow);
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // the loop paces itself instead of raylib: it can look at input while it waits, and the display can
            // tell the swap from the wait
            Raylib.SetTargetFPS(0);
            double frameBudgetMs = 1000.0 / (refresh > 0 ? refresh : 60);
            int code;
            using (var screen = new ScreenPainter())
            {
                using var sound = new Audio.SoundDevice();
                var input = new RaylibInputDevice();
                host.World.Input.Device = input;
                host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (!GameRun.Start(host, cl)) { Raylib.CloseWindow(); return 1; }
                bool shotFailed = false;
                string pendingShot = null;
                Action<string> shoot = file => pendingShot = file;
                bool first = true;
                bool captured = false;
                var timer = new FrameTimer();
                var stats = new FrameStatsOverlay();
                var frameClock = Stopwatch.StartNew();
                double frameStart = 0;
                while (!Raylib.WindowShouldClose() && !GameRun.ShouldStop(host, cl, script, false))
                {
                    // read through the engine's input, which keeps a press shorter than a frame
                    if (host.World.Input.KeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
                    if (host.World.Input.KeyDown(KeyCode.F3)) stats.Visible = !stats.Visible;
                    host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    script?.RunDue(host.World, shoot);
                    // the first frame has no measured time yet; the engine's clock clamps a long frame
                    double dt = first ? GameHost.HeadlessFrameSeconds : Raylib.GetFrameTime();
                    first = false;
                    timer.Begin();
                    host.Step(dt, Raylib.GetFrameTime());
                    timer.SimulationDone();
                    CaptureCursor(host.World.Input.captureRequested, ref captured);
                    input.Sample();
                    sound.Feed(host.World);
                    Raylib.BeginDrawing();
                    screen.Draw(host.World);
                    screen.DrawFrameStats(stats);
                    input.Sample();
                    bool last = GameRun.ShouldStop(host, cl, script, false);
                    if (host.World.Input.KeyDown(KeyCode.F12))
                    {
                        var keyShot = Path.Combine(options.DataDir, "screenshot-" + host.World.Clock.frameCount + ".png");
                        if (screen.SaveScreenshot(keyShot)) Kavsak.Engine.Core.Debug.Log("screenshot saved: " + keyShot);
                    }
                    if (pendingShot != null)
                    {
                        if (screen.SaveScreenshot(pendingShot)) Kavsak.Engine.Core.Debug.Log("screenshot saved: " + pendingShot);
                        else script?.ReportFailure("screenshot " + pendingShot + " could not be written");
                        pendingShot = null;
                    }
                    if (last && cl.Screenshot != null && !screen.SaveScreenshot(cl.Screenshot)) shotFailed = true;
                    timer.DrawDone();
                    Raylib.EndDrawing();
                    timer.SwapDone();
                    // wait out the frame, looking at the window's events every millisecond so a click shorter
                    // than a frame (press and release between two frames) is still seen
                    while (frameClock.Elapsed.TotalMilliseconds - frameStart < frameBudgetMs)
                    {
                        input.Sample();
                        Raylib.WaitTime(0.001);
                    }
                    double now = frameClock.Elapsed.TotalMilliseconds;
                    stats.Record(now - frameStart, timer, screen.WorldDrawCalls, host.World.Clock.timeScale != 1f);
                    frameStart = now;
                }
                if (Raylib.WindowShouldClose() && cl.Screenshot != null && !File.Exists(cl.Screenshot))
                    Console.Error.WriteLine("kavsak: window closed before the screenshot was taken");
                code = GameRun.Finish(host, cl, script, shotFailed);
            }
            Raylib.CloseWindow();
            return code;
        }

        // a captured cursor is hidden and re-centred by the window each frame, so its motion never stops at an edge
        private static void CaptureCursor(bool want, ref bool captured)
        {
            if (want == captured) return;
            captured = want;
            if (want) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
    }
}
