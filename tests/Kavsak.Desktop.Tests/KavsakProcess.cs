using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;

namespace Kavsak.Desktop.Tests
{
    /// <summary>The program run as a user runs it, in its own process: for what only a process shows (its error stream, its exit status, a crash).</summary>
    internal static class KavsakProcess
    {
        public sealed class Result
        {
            public int Exit;
            public string Out = "", Err = "";
            public bool TimedOut;
            public override string ToString() => "exit " + Exit + (TimedOut ? " (killed: timed out)" : "") + "\nstderr:\n" + Err + "\nstdout (end):\n" + (Out.Length > 2000 ? Out.Substring(Out.Length - 2000) : Out);
        }

        /// <summary>Runs `dotnet kavsak.dll args`; env entries "NAME=value" set a variable and "-NAME" removes one. `wrap` runs it under another program (xvfb-run).</summary>
        public static Result Run(IEnumerable<string> args, IEnumerable<string> env = null, string cwd = null, int timeoutSeconds = 120, IEnumerable<string> wrap = null)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "kavsak.dll");
            var first = new List<string>(wrap ?? Array.Empty<string>());
            var psi = new ProcessStartInfo(first.Count > 0 ? first[0] : "dotnet")
            {
                WorkingDirectory = cwd ?? AppContext.BaseDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            for (int i = 1; i < first.Count; i++) psi.ArgumentList.Add(first[i]);
            if (first.Count > 0) psi.ArgumentList.Add("dotnet");
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var e in env ?? Array.Empty<string>())
            {
                if (e.StartsWith("-", StringComparison.Ordinal)) psi.Environment.Remove(e.Substring(1));
                else { var kv = e.Split('=', 2); psi.Environment[kv[0]] = kv[1]; }
            }
            using var p = Process.Start(psi);
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            var r = new Result();
            // a guard against a run that never ends, not a measure of time: a healthy run is done far sooner
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                r.TimedOut = true;
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            r.Exit = p.ExitCode;
            r.Err = err.Result;
            r.Out = output.Result;
            return r;
        }

        /// <summary>True when the error stream holds a .NET stack trace (a frame line "   at ...").</summary>
        public static bool HasStackTrace(string text) => text.Contains("\n   at ", StringComparison.Ordinal) || text.StartsWith("   at ", StringComparison.Ordinal);
    }
}
