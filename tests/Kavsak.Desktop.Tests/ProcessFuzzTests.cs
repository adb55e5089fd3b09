/*
 * Runs the program 24 times with either its script or its preferences damaged, and accepts an
 * ordinary success or refusal but no hang, crash or stack trace. Cases are prepared one after
 * another, each with its own folder and saved profile, and then run four at a time through
 * KavsakProcess. Failures are gathered in one locked list and asserted together at the end, so one
 * bad case does not hide the others.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Kavsak.Game.Core;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Desktop.Tests
{
    /// <summary>
    /// Fuzzed scripts and preferences in real runs of the program, for what only a process shows: the exit status,
    /// the error stream and the end of the run. The game's own fuzz tests cover many more cases in-process.
    /// </summary>
    public sealed class ProcessFuzzTests : IDisposable
    {
        private const int Cases = 24;
        private readonly TempFolder root = new TempFolder("process-fuzz");

        public void Dispose() => root.Dispose();

        /// <summary>
        /// The last step comes at 0.7 s and the hold ends at 0.5 s, so the undamaged script fits
        /// inside the 1.5 s run.
        /// </summary>
        private const string Script = @"[
  { ""at"": 0.1, ""press"": ""Submit"" },
  { ""at"": 0.2, ""hold"": ""Vertical"", ""value"": 1, ""for"": 0.3 },
  { ""at"": 0.3, ""click"": ""GameManager/Interface/CurrencyBar/ShopButton"" },
  { ""at"": 0.5, ""call"": { ""target"": ""GameManager"", ""component"": ""GameManager"", ""method"": ""GiveMoney"", ""arg"": 5 } },
  { ""at"": 0.6, ""type"": ""KAVEL"" },
  { ""at"": 0.7, ""dump"": ""state.json"" }
]";

        private const string Prefs = @"{ ""CameraSensitivity"": { ""float"": 4 }, ""DinamikJoystikAcik"": { ""int"": 1 }, ""Language"": { ""int"": 1 }, ""LoginCount"": { ""int"": 1 }, ""QualitySettings"": { ""int"": 2 }, ""volume"": { ""float"": 0.8 } }";

        [Fact]
        public void Fuzzed_scripts_and_preferences_end_in_time_with_a_known_status_and_no_stack_trace()
        {
            // The mutator starts from a constant and is used only in this sequential loop, not in
            // the parallel one, so the order in which processes finish cannot change a case.
            var mutate = new Mutator(1206);
            var runs = new List<(int i, string[] args, string data, bool prefs)>();
            for (int i = 0; i < Cases; i++)
            {
                var dir = root.Folder("case" + i);
                var data = root.Folder("case" + i + "/data");
                SavedProfile.Write(data, new PlayerAttributes { money = 987654, passedLevels = { new LevelAttributes() } });
                // Odd cases damage the preferences and even ones the script, 12 of each; the other
                // file stays whole, so a failure points to one input.
                bool prefs = i % 2 == 1;
                File.WriteAllText(Path.Combine(data, "prefs.json"), prefs ? mutate.Json(Prefs) : Prefs);
                var script = Path.Combine(dir, "script.json");
                File.WriteAllText(script, prefs ? Script : mutate.Json(Script, most: 1));
                runs.Add((i, new[] { "--headless", "--scene", "MainMenu", "--seconds", "1.5", "--script", script, "--data-dir", data }, data, prefs));
            }
            var failures = new List<string>();
            Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, run =>
            {
                var r = KavsakProcess.Run(run.args, timeoutSeconds: 90);
                // Statuses 0, 1 and 2 are the ones the program uses for success, a failed run and
                // refused input. Anything else, negative values included, is taken for a crash.
                string why = r.TimedOut ? "did not end" : r.Exit < 0 || r.Exit > 2 ? "ended with status " + r.Exit
                    : KavsakProcess.HasStackTrace(r.Err + r.Out) ? "printed a stack trace" : null;
                // The whole script only adds money, so 987654 or 987659 is fine and less means the
                // profile was lost. Script cases are left out, as a damaged script may call
                // something else.
                if (why == null && run.prefs && SavedProfile.Read(run.data).money < 987654)
                    why = "lost the profile";
                if (why != null) lock (failures) failures.Add("case " + run.i + (run.prefs ? " (preferences)" : " (script)") + ": " + why + "\n" + r);
            });
            Assert.True(failures.Count == 0, string.Join("\n\n", failures.Take(5)));
        }
    }
}
