/*
 * Turns the argument array into one object of plain fields, which the caller reads to decide what
 * to run; nothing is opened or started here. Parse walks the array with a single index, and Next
 * moves that same index when an option takes a value. A first word of "bench" switches to a
 * separate, smaller grammar. Bad input ends in an ArgumentException whose message is meant for the
 * user, so a caller never receives a half-filled object.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Kavsak.Desktop
{
    /// <summary>The program's options; a bad option is an error with the option named.</summary>
    public sealed class CommandLine
    {
        public string Scene;
        public bool Headless;
        public int Width = 1280, Height = 720;
        /// <summary>
        /// Tells a size the user asked for from the default, even when both are 1280x720.
        /// </summary>
        public bool SizeGiven;
        /// <summary>
        /// Null means no limit was given, which differs from 0, a value the parser accepts; the
        /// same goes for Frames.
        /// </summary>
        public float? Seconds;
        public int? Frames;
        /// <summary>
        /// Stays 0 when the option is absent, so leaving it out looks the same as --seed 0.
        /// </summary>
        public int Seed;
        public string DataDir;
        public string Script;
        public string Dump;
        public string Screenshot;
        public bool CheckContent;
        public bool FormatContent;
        /// <summary>
        /// Empty when --format-content is given without names, which the usage text describes as
        /// every shipped file.
        /// </summary>
        public readonly List<string> FormatFiles = new List<string>();
        public bool Help;
        public bool Bench;
        public string BenchJson;
        public readonly List<string> BenchNames = new List<string>();

        /// <summary>The longest run or script step the game clock counts exactly: a day of game time.</summary>
        public const float MaxSeconds = Kavsak.Engine.Hosting.ScenarioScript.MaxAt;

        /// <summary>
        /// In a verbatim string a doubled quote prints as one, so the JSON sample shows "value" and
        /// "unit" in single pairs of quotes.
        /// </summary>
        public const string BenchUsage =
@"usage: kavsak bench [NAME...] [--json FILE]

  NAME         run only these benchmarks (all when none is named)
  --json FILE  also write the figures as {name: {""value"": v, ""unit"": u}}
  --help       this text";

        /// <summary>
        /// Plain text that nothing ties to the switch in Parse: an option added, renamed or given
        /// another range there must be changed here by hand.
        /// </summary>
        public const string Usage =
@"kavsak - an open-city action game

usage: kavsak [options]
       kavsak bench [NAME...] [--json FILE]

  --scene NAME|FILE.json  start at that scene instead of the splash
  --headless              no window, no sound device; runs on simulated time
  --size WxH              screen size in pixels (default 1280x720)
  --seconds S             stop after S seconds of game time (pauses included)
  --frames N              stop after N frames (1/60 s each when headless)
  --seed N                seed of the game's random generator
  --data-dir DIR          data folder (save file, preferences, log)
  --script FILE.json      scripted input
  --dump FILE.json        write the state of the game when the run stops
  --screenshot FILE.png   windowed only: save the last frame as a picture
  --check-content         check every shipped scene and prefab, exit non-zero on a problem
  --format-content [FILE...]  write the given (or every shipped) scene and prefab in the content layout
  --help                  this text";

        public static CommandLine Parse(string[] args)
        {
            var c = new CommandLine();
            int i = 0;
            // Only the first argument is compared, and case counts; "bench" standing as an option
            // of its own further on is refused as unknown.
            if (args.Length > 0 && args[0] == "bench")
            {
                c.Bench = true;
                for (i = 1; i < args.Length; i++)
                {
                    // Next moves i onto the file name, and the loop's own step then passes it, so
                    // the name is not also taken for a benchmark.
                    if (args[i] == "--json") c.BenchJson = Next(args, ref i);
                    else if (args[i] == "--help" || args[i] == "-h") c.Help = true;
                    else if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("unknown bench option " + args[i]);
                    else c.BenchNames.Add(args[i]);
                }
                return c;
            }
            for (; i < args.Length; i++)
            {
                string a = args[i];
                switch (a)
                {
                    case "--scene": c.Scene = Next(args, ref i); break;
                    case "--headless": c.Headless = true; break;
                    case "--size":
                    {
                        var v = Next(args, ref i);
                        // Lower-casing first lets 1920X1080 pass as well as 1920x1080. Text with
                        // no x gives one part and 800x600x2 gives three, and both are refused.
                        var parts = v.ToLowerInvariant().Split('x');
                        // NumberStyles.None takes digits only, so signs, spaces and separators
                        // fail. The parsed numbers go straight into Width and Height, and each
                        // must lie from 64 to 16384; on failure the throw discards the object
                        // along with them.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out c.Width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out c.Height) || c.Width < 64 || c.Height < 64 || c.Width > 16384 || c.Height > 16384)
                            throw new ArgumentException("--size takes WxH, for example 1280x720");
                        c.SizeGiven = true;
                        break;
                    }
                    case "--seconds":
                        // The invariant culture keeps the point as decimal mark on every system,
                        // so 2.5 reads the same everywhere, and 1e2 is accepted as 100. The
                        // IsFinite test is needed for NaN, which passes both comparisons because
                        // each is false for it.
                        if (!float.TryParse(Next(args, ref i), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0f || !float.IsFinite(s) || s > MaxSeconds)
                            throw new ArgumentException("--seconds takes a number of seconds from 0 to " + MaxSeconds.ToString(CultureInfo.InvariantCulture));
                        c.Seconds = s; break;
                    case "--frames":
                        // Digits only, so a negative count fails in parsing and needs no range
                        // test; 0 is accepted.
                        if (!int.TryParse(Next(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out var f)) throw new ArgumentException("--frames takes a whole number");
                        c.Frames = f; break;
                    case "--seed":
                        // Integer style allows a leading sign, so -5 is a valid seed although
                        // --frames would refuse it.
                        if (!int.TryParse(Next(args, ref i), NumberStyles.Integer, CultureInfo.InvariantCulture, out c.Seed)) throw new ArgumentException("--seed takes a whole number");
                        break;
                    case "--data-dir": c.DataDir = Next(args, ref i); break;
                    case "--script": c.Script = Next(args, ref i); break;
                    case "--dump": c.Dump = Next(args, ref i); break;
                    case "--screenshot": c.Screenshot = Next(args, ref i); break;
                    case "--check-content": c.CheckContent = true; break;
                    case "--format-content":
                        // Takes the arguments that follow as file names until one starts with two
                        // dashes or the array ends. With "--format-content a.json b.json
                        // --headless" the list gets two names and i stops on b.json, so the outer
                        // loop goes on with --headless. Given twice, the names add up.
                        c.FormatContent = true;
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) c.FormatFiles.Add(args[++i]);
                        break;
                    case "--help": case "-h": c.Help = true; break;
                    // Stray words without dashes end up here too, since only the options above
                    // consume plain words.
                    default: throw new ArgumentException("unknown option " + a + " (see --help)");
                }
            }
            return c;
        }

        // an empty value ("--dump """) is as good as none: refused here, not found out after a whole run
        private static string Next(string[] args, ref int i)
        {
            // The length test must come first, as it guards the read of the next element. i has
            // not moved yet, so args[i] is still the option and the message names it.
            if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) throw new ArgumentException(args[i] + " needs a value");
            // Leaves i on the value just used, so the caller's loop step lands on the next option.
            return args[++i];
        }
    }
}
