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
        public static int Run(CommandLine cl, WorldOptions options, ScenarioScript script)
        {
            if (!WindowSetup.Open(cl.Width, cl.Height, "Kavşak", vsync: true))
            {
                Console.Error.WriteLine("kavsak: no window could be opened (is there a display? try --headless)");
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            int code;
            using (var screen = new ScreenPainter())
            {
                UiSprites.CacheFolder = options.DataDir; // the interface atlas is painted once, then read back
                var host = new GameHost(options);
                using var sound = new Audio.SoundDevice();
                host.World.Input.Device = new RaylibInputDevice();
                host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (!GameRun.Start(host, cl)) { Raylib.CloseWindow(); return 1; }
                string pendingShot = null;
                Action<string> shoot = file => pendingShot = file;
                bool first = true;
                while (!Raylib.WindowShouldClose() && !GameRun.ShouldStop(host, cl, script, false))
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                    host.World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    script?.RunDue(host.World, shoot);
                    float dt = first ? GameHost.HeadlessFrame : Math.Clamp(Raylib.GetFrameTime(), 0.0001f, 0.1f);
                    first = false;
                    host.Step(dt, Raylib.GetFrameTime());
                    sound.Feed(host.World);
                    Raylib.BeginDrawing();
                    screen.Draw(host.World);
                    bool last = GameRun.ShouldStop(host, cl, script, false);
                    if (Raylib.IsKeyPressed(KeyboardKey.F12))
                        pendingShot = Path.Combine(options.DataDir, "screenshot-" + host.World.Clock.frameCount + ".png");
                    if (pendingShot != null) { screen.SaveScreenshot(pendingShot); Debug.Log("screenshot saved: " + pendingShot); pendingShot = null; }
                    if (last && cl.Screenshot != null) screen.SaveScreenshot(cl.Screenshot);
                    Raylib.EndDrawing();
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
