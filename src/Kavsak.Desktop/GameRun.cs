using System;
using System.IO;
using Kavsak.Engine;

namespace Kavsak.Desktop
{
    /// <summary>One run of the game, headless or in a window, with the script, limits and dump the options ask for.</summary>
    public static class GameRun
    {
        /// <summary>A headless run with neither a limit nor a script stops after this much game time.</summary>
        public const float DefaultHeadlessSeconds = 10f;

        public static int Run(CommandLine cl)
        {
            ScenarioScript script = null;
            if (cl.Script != null)
            {
                try { script = ScenarioScript.Load(cl.Script); }
                catch (Exception e) when (e is IOException || e is FormatException || e is System.Text.Json.JsonException || e is UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("kavsak: script " + cl.Script + " could not be loaded: " + e.Message);
                    return 1;
                }
            }
            if (cl.Screenshot != null && cl.Headless)
                Console.Error.WriteLine("kavsak: --screenshot needs a window; ignored in a headless run");

            var options = new WorldOptions
            {
                Seed = cl.Seed,
                DataDir = cl.DataDir ?? Application.DefaultDataDir(),
                LogToFile = true,
                EchoLogToConsole = true,
                Headless = cl.Headless,
            };
            try { Directory.CreateDirectory(options.DataDir); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("kavsak: data folder " + options.DataDir + " cannot be used: " + e.Message);
                return 1;
            }
            if (cl.Headless) return RunHeadless(cl, options, script);
            return DesktopWindow.Run(cl, options, script);
        }

        /// <summary>Loads the first scene; on failure prints why and returns false.</summary>
        public static bool Start(GameHost host, CommandLine cl)
        {
            try
            {
                Debug.Log("Kavşak starting: scene " + (cl.Scene ?? SceneList.Names[0]) + ", seed " + cl.Seed + (cl.Headless ? ", headless" : ""));
                host.LoadScene(cl.Scene ?? SceneList.Names[0]);
                return true;
            }
            catch (Exception e) when (e is IOException || e is ContentException || e is ArgumentException)
            {
                Console.Error.WriteLine("kavsak: scene " + (cl.Scene ?? SceneList.Names[0]) + " could not be loaded: " + e.Message);
                return false;
            }
        }

        public static bool ShouldStop(GameHost host, CommandLine cl, ScenarioScript script, bool headless)
        {
            var c = host.World.Clock;
            if (host.World.QuitRequested) return true;
            if (cl.Frames.HasValue && c.frameCount >= cl.Frames.Value) return true;
            if (cl.Seconds.HasValue && c.unscaledTimeAsDouble >= cl.Seconds.Value - 1e-5) return true;
            if (headless && !cl.Frames.HasValue && !cl.Seconds.HasValue)
            {
                if (script != null) return script.Finished && c.unscaledTimeAsDouble >= script.LastAt;
                return c.unscaledTimeAsDouble >= DefaultHeadlessSeconds - 1e-5;
            }
            return false;
        }

        private static int RunHeadless(CommandLine cl, WorldOptions options, ScenarioScript script)
        {
            var host = new GameHost(options);
            host.World.ScreenSize = new Vector2(cl.Width, cl.Height);
            if (!Start(host, cl)) return 1;
            while (!ShouldStop(host, cl, script, true))
            {
                script?.RunDue(host.World, null);
                host.Step();
            }
            return Finish(host, cl);
        }

        public static int Finish(GameHost host, CommandLine cl)
        {
            host.Shutdown();
            if (cl.Dump != null)
            {
                try { StateDump.WriteFile(host.World, cl.Dump); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("kavsak: dump " + cl.Dump + " could not be written: " + e.Message);
                    return 1;
                }
            }
            return 0;
        }
    }
}
