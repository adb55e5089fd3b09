using System;
using System.IO;
using Kavsak.Engine;

namespace Kavsak.Desktop
{
    public static class Program
    {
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
            if (cl.CheckContent) return CheckContent();
            return GameRun.Run(cl);
        }

        private static int CheckContent()
        {
            string root;
            try { root = ContentPaths.Locate(); }
            catch (DirectoryNotFoundException e) { Console.Error.WriteLine("kavsak: " + e.Message); return 1; }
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
    }
}
