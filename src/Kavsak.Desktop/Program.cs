/*
 * Turns the command line into one of several modes and hands the mode's exit status back to the
 * shell. Main parses the options, answers a help request, installs the game through GameBoot and
 * then takes the first mode asked for: benchmarks, content formatting, content check, or else a
 * run of the game. The two content modes work on files without starting a run; they print problems
 * to the error stream and a result line to the output.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Kavsak.Engine.Content;
using Kavsak.Engine.Hosting;

namespace Kavsak.Desktop
{
    public static class Program
    {
        /// <summary>
        /// Returns 2 when the options do not parse and 0 for help; otherwise the status comes from
        /// the chosen mode.
        /// </summary>
        public static int Main(string[] args)
        {
            CommandLine cl;
            try { cl = CommandLine.Parse(args); }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("kavsak: " + e.Message);
                return 2;
            }
            if (cl.Help) { Console.WriteLine(cl.Bench ? CommandLine.BenchUsage : CommandLine.Usage); return 0; }
            Kavsak.Game.GameBoot.Install();
            if (cl.Bench) return Bench.BenchRunner.Run(cl.BenchNames, cl.BenchJson);
            if (cl.FormatContent) return FormatContent(cl.FormatFiles);
            if (cl.CheckContent) return CheckContent();
            return GameRun.Run(cl);
        }

        private static int CheckContent()
        {
            string root;
            try { root = ContentPaths.Locate(); }
            catch (DirectoryNotFoundException e) { Console.Error.WriteLine("kavsak: " + e.Message); return 1; }
            // Problems are gathered over the whole content before reporting, so one run lists them
            // together.
            var problems = ContentChecker.CheckAll(root);
            if (!problems.Any)
            {
                Console.WriteLine("content ok: " + root);
                return 0;
            }
            foreach (var p in problems.Items) Console.Error.WriteLine(p);
            Console.Error.WriteLine(problems.Items.Count + " content problem(s)");
            return 1;
        }

        /// <summary>Writes the files (every shipped scene and prefab when none is named) in the content layout; a file that does not read is left as it is.</summary>
        internal static int FormatContent(List<string> files)
        {
            if (files.Count == 0)
            {
                try { files = ContentChecker.ContentFiles(ContentPaths.Locate()); }
                catch (DirectoryNotFoundException e) { Console.Error.WriteLine("kavsak: " + e.Message); return 1; }
            }
            int changed = 0, failed = 0;
            foreach (var file in files)
            {
                // The try sits inside the loop so that one bad file is counted and the rest are
                // still formatted.
                try
                {
                    var text = File.ReadAllText(file);
                    var formatted = ContentFormatter.Format(text);
                    // Text already in the layout is not written again, which leaves its timestamp
                    // alone.
                    if (formatted == text) continue;
                    // The encoder argument false means UTF-8 without a byte order mark.
                    File.WriteAllText(file, formatted, new UTF8Encoding(false));
                    changed++;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is System.Text.Json.JsonException)
                {
                    Console.Error.WriteLine("kavsak: " + file + " left as it is: " + e.Message);
                    failed++;
                }
            }
            Console.WriteLine("content layout: " + files.Count + " file(s), " + changed + " rewritten" + (failed > 0 ? ", " + failed + " not readable" : ""));
            return failed > 0 ? 1 : 0;
        }
    }
}
