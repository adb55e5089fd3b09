using System;
using System.IO;
using System.Linq;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Scenes;

namespace Kavsak.Desktop
{
    /// <summary>One run of the game, headless or in a window, with the script, limits and dump the options ask for.</summary>
    public static class GameRun
    {
        /// <summary>A headless run with neither a limit nor a script stops after this much game time.</summary>
        public const float DefaultHeadlessSeconds = 10f;

        /// <summary>Exit status of a run refused before it starts for what the user gave (options, script).</summary>
        public const int UsageError = 2;

        public static int Run(CommandLine cl)
        {
            ScenarioScript script = null;
            if (cl.Script != null)
            {
                try { script = ScenarioScript.Load(cl.Script); }
                catch (Exception e) when (e is IOException || e is FormatException || e is System.Text.Json.JsonException || e is UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("kavsak: script " + cl.Script + " could not be loaded: " + e.Message);
                    return UsageError;
                }
            }
            if (cl.Screenshot != null && cl.Headless)
                Console.Error.WriteLine("kavsak: --screenshot needs a window; ignored in a headless run");

            var dataDir = cl.DataDir ?? Application.DefaultDataDir();
            if (dataDir == null)
            {
                Console.Error.WriteLine("kavsak: " + Application.NoDataDirMessage);
                return UsageError;
            }
            if (!CheckScene(cl.Scene ?? SceneList.Names[0]) || !CheckBindings()) return 1;

            var options = new WorldOptions
            {
                Seed = cl.Seed,
                DataDir = dataDir,
                LogToFile = true,
                EchoLogToConsole = true,
                Headless = cl.Headless,
            };
            if (cl.Headless) return RunHeadless(cl, options, script);
            return DesktopWindow.Run(cl, options, script);
        }

        /// <summary>A scene that does not exist is told before anything starts, with the names that do.</summary>
        private static bool CheckScene(string scene)
        {
            string file;
            try { file = SceneLoader.ResolveFile(scene); }
            catch (ArgumentException e) { Console.Error.WriteLine("kavsak: " + e.Message + ShippedScenes()); return false; }
            catch (DirectoryNotFoundException e) { Console.Error.WriteLine("kavsak: " + e.Message); return false; }
            if (File.Exists(file)) return true;
            Console.Error.WriteLine("kavsak: no scene '" + scene + "'" + (scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? " (" + file + " is not a file)" : ShippedScenes()));
            return false;
        }

        private static string ShippedScenes()
        {
            var dir = Path.Combine(ContentPaths.Root, "scenes");
            var names = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal) : Enumerable.Empty<string>();
            return " (have: " + string.Join(", ", names) + ")";
        }

        /// <summary>Broken key bindings would stop the game on its first frame; they stop it here, with the same message the content check gives.</summary>
        private static bool CheckBindings()
        {
            try { _ = InputBindings.Default; return true; }
            catch (ContentException e)
            {
                foreach (var p in e.Problems.Items) Console.Error.WriteLine("kavsak: " + p);
                return false;
            }
        }

        /// <summary>Loads the first scene; on failure prints why and returns false.</summary>
        public static bool Start(GameHost host, CommandLine cl)
        {
            DataFolder.Current.Lock();
            var scene = cl.Scene ?? SceneList.Names[0];
            try
            {
                Debug.Log("Kavşak starting: scene " + scene + ", seed " + cl.Seed + (cl.Headless ? ", headless" : ""));
                host.LoadScene(scene);
                return true;
            }
            catch (Exception e) when (e is IOException || e is ContentException || e is ArgumentException)
            {
                Console.Error.WriteLine("kavsak: scene " + scene + " could not be loaded: " + e.Message);
                DataFolder.Current.Dispose(); // the folder is free again; nothing of a run that never began is saved
                host.World.Log.Close();
                return false;
            }
        }

        /// <summary>
        /// A limit given stops the run; without one a script's run stops once its last step has run, and a
        /// headless run without a script after <see cref="DefaultHeadlessSeconds"/>. A window with neither stays open.
        /// </summary>
        public static bool ShouldStop(GameHost host, CommandLine cl, ScenarioScript script, bool headless)
        {
            var c = host.World.Clock;
            if (host.World.QuitRequested) return true;
            if (cl.Frames.HasValue && c.frameCount >= cl.Frames.Value) return true;
            if (cl.Seconds.HasValue && c.unscaledTimeAsDouble >= cl.Seconds.Value - 1e-5) return true;
            if (cl.Frames.HasValue || cl.Seconds.HasValue) return false;
            if (script != null) return script.Finished && c.unscaledTimeAsDouble >= script.LastAt;
            return headless && c.unscaledTimeAsDouble >= DefaultHeadlessSeconds - 1e-5;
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
            return Finish(host, cl, script);
        }

        /// <summary>Ends the run: preferences written, the dump made; non-zero when a file asked for or a script step failed.</summary>
        public static int Finish(GameHost host, CommandLine cl, ScenarioScript script, bool screenshotFailed = false)
        {
            host.Shutdown();
            int code = screenshotFailed ? 1 : 0;
            if (cl.Dump != null)
            {
                try { StateDump.WriteFile(host.World, cl.Dump); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("kavsak: dump " + cl.Dump + " could not be written: " + e.Message);
                    code = 1;
                }
            }
            if (script != null && script.Failures > 0)
            {
                Console.Error.WriteLine("kavsak: " + script.Failures + " script step(s) failed (the log says which)");
                code = 1;
            }
            return code;
        }
    }
}
