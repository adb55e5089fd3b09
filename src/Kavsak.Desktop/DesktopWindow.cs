using System;
using System.IO;
using Kavsak.Engine;
using Kavsak.Desktop.Drawing;
using Raylib_cs;

namespace Kavsak.Desktop
{
    /// <summary>The windowed run: real frame times, keyboard, mouse and gamepad, drawing and screenshots.</summary>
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
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib's warnings (oversized glyphs) mean nothing to a player
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
            Raylib.InitWindow(cl.Width, cl.Height, "Kavşak");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine(NoWindow);
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // the loop paces itself (below) instead of raylib, so it can look at input while it waits
            Raylib.SetTargetFPS(0);
            double frameLength = 1.0 / (refresh > 0 ? refresh : 60);
            int code;
            using (var screen = new ScreenPainter())
            {
                var host = new GameHost(options);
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
                double frameStart = Raylib.GetTime();
                while (!Raylib.WindowShouldClose() && !GameRun.ShouldStop(host, cl, script, false))
                {
                    if (host.World.Input.KeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
                    host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    script?.RunDue(host.World, shoot);
                    // the first frame has no measured time yet; the engine's clock clamps a long frame
                    double dt = first ? GameHost.HeadlessFrameSeconds : Raylib.GetFrameTime();
                    first = false;
                    host.Step(dt, Raylib.GetFrameTime());
                    CaptureCursor(host.World.Input.captureRequested, ref captured);
                    input.Sample();
                    sound.Feed(host.World);
                    Raylib.BeginDrawing();
                    screen.Draw(host.World);
                    input.Sample();
                    bool last = GameRun.ShouldStop(host, cl, script, false);
                    // read through the engine's input, which keeps a press shorter than a frame
                    if (host.World.Input.KeyDown(KeyCode.F12))
                    {
                        var keyShot = Path.Combine(options.DataDir, "screenshot-" + host.World.Clock.frameCount + ".png");
                        if (screen.SaveScreenshot(keyShot)) Debug.Log("screenshot saved: " + keyShot);
                    }
                    if (pendingShot != null)
                    {
                        if (screen.SaveScreenshot(pendingShot)) Debug.Log("screenshot saved: " + pendingShot);
                        else script?.ReportFailure("screenshot " + pendingShot + " could not be written");
                        pendingShot = null;
                    }
                    if (last && cl.Screenshot != null && !screen.SaveScreenshot(cl.Screenshot)) shotFailed = true;
                    Raylib.EndDrawing();
                    // wait out the frame, looking at the window's events every millisecond so a click shorter
                    // than a frame (press and release between two frames) is still seen
                    while (Raylib.GetTime() - frameStart < frameLength)
                    {
                        input.Sample();
                        Raylib.WaitTime(0.001);
                    }
                    frameStart = Raylib.GetTime();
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
