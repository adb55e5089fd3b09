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
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            int code;
            using (var screen = new ScreenPainter())
            {
                var host = new GameHost(options);
                using var sound = new Audio.SoundDevice();
                host.World.Input.Device = new RaylibInputDevice();
                host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (!GameRun.Start(host, cl)) { Raylib.CloseWindow(); return 1; }
                bool shotFailed = false;
                string pendingShot = null;
                Action<string> shoot = file => pendingShot = file;
                bool first = true;
                while (!Raylib.WindowShouldClose() && !GameRun.ShouldStop(host, cl, script, false))
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                    host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    script?.RunDue(host.World, shoot);
                    // the first frame has no measured time yet; the engine's clock clamps a long frame
                    double dt = first ? GameHost.HeadlessFrameSeconds : Raylib.GetFrameTime();
                    first = false;
                    host.Step(dt, Raylib.GetFrameTime());
                    sound.Feed(host.World);
                    Raylib.BeginDrawing();
                    screen.Draw(host.World);
                    bool last = GameRun.ShouldStop(host, cl, script, false);
                    if (Raylib.IsKeyPressed(KeyboardKey.F12))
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
                }
                if (Raylib.WindowShouldClose() && cl.Screenshot != null && !File.Exists(cl.Screenshot))
                    Console.Error.WriteLine("kavsak: window closed before the screenshot was taken");
                code = GameRun.Finish(host, cl, script, shotFailed);
            }
            Raylib.CloseWindow();
            return code;
        }
    }
}
