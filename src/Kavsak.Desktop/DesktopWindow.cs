using System;
using System.Diagnostics;
using System.IO;
using Kavsak.Engine;
using Kavsak.Desktop.Drawing;
using Raylib_cs;

namespace Kavsak.Desktop
{
    /// <summary>The windowed run: real frame times, keyboard, mouse and gamepad, drawing, screenshots and the frame-time display.</summary>
    public static class DesktopWindow
    {
        public static int Run(CommandLine cl, WorldOptions options, ScenarioScript script)
        {
            UiSprites.CacheFolder = options.DataDir; // the interface atlas is painted once, then read back
            // the world first: multisampling belongs to the window, and the stored quality decides it
            var host = new GameHost(options);
            var quality = QualityProfile.For(Kavsak.Game.SettingsPanel.StartingQualityLevel());
            if (!WindowSetup.Open(cl.Width, cl.Height, "Kavşak", quality.multisample, vsync: true))
            {
                Console.Error.WriteLine("kavsak: no window could be opened (is there a display? try --headless)");
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // the loop waits for the next frame itself, so the display can tell the swap from the wait
            Raylib.SetTargetFPS(0);
            double frameBudgetMs = 1000.0 / (refresh > 0 ? refresh : 60);
            int code;
            using (var screen = new ScreenPainter())
            {
                using var sound = new Audio.SoundDevice();
                host.World.Input.Device = new RaylibInputDevice();
                host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (!GameRun.Start(host, cl)) { Raylib.CloseWindow(); return 1; }
                string pendingShot = null;
                Action<string> shoot = file => pendingShot = file;
                bool first = true;
                var timer = new FrameTimer();
                var stats = new FrameStatsOverlay();
                var frameClock = Stopwatch.StartNew();
                double frameStart = 0;
                while (!Raylib.WindowShouldClose() && !GameRun.ShouldStop(host, cl, script, false))
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                    if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats.Visible = !stats.Visible;
                    host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    script?.RunDue(host.World, shoot);
                    float dt = first ? GameHost.HeadlessFrame : Math.Clamp(Raylib.GetFrameTime(), 0.0001f, 0.1f);
                    first = false;
                    timer.Begin();
                    host.Step(dt, Raylib.GetFrameTime());
                    timer.SimulationDone();
                    sound.Feed(host.World);
                    Raylib.BeginDrawing();
                    screen.Draw(host.World);
                    screen.DrawFrameStats(stats);
                    bool last = GameRun.ShouldStop(host, cl, script, false);
                    if (Raylib.IsKeyPressed(KeyboardKey.F12))
                        pendingShot = Path.Combine(options.DataDir, "screenshot-" + host.World.Clock.frameCount + ".png");
                    if (pendingShot != null) { screen.SaveScreenshot(pendingShot); Kavsak.Engine.Debug.Log("screenshot saved: " + pendingShot); pendingShot = null; }
                    if (last && cl.Screenshot != null) screen.SaveScreenshot(cl.Screenshot);
                    timer.DrawDone();
                    Raylib.EndDrawing();
                    timer.SwapDone();
                    double worked = frameClock.Elapsed.TotalMilliseconds - frameStart;
                    if (worked < frameBudgetMs) Raylib.WaitTime((frameBudgetMs - worked) / 1000.0);
                    double now = frameClock.Elapsed.TotalMilliseconds;
                    stats.Record(now - frameStart, timer, screen.WorldDrawCalls, host.World.Clock.timeScale != 1f);
                    frameStart = now;
                }
                if (Raylib.WindowShouldClose() && cl.Screenshot != null && !File.Exists(cl.Screenshot))
                    Console.Error.WriteLine("kavsak: window closed before the screenshot was taken");
                code = GameRun.Finish(host, cl);
            }
            Raylib.CloseWindow();
            return code;
        }
    }
}
