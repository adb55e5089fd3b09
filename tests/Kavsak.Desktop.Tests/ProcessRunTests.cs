/*
 * Starts the program as a separate process under conditions that go wrong (no display, bad
 * arguments, an unwritable or full disk, a folder in use, broken bindings) and checks the exit
 * status and the error stream. The test prepares the data folder first, with Profile and Script
 * where it needs them, then calls KavsakProcess.Run and looks at both the result and what is left
 * on disk. xUnit makes a new instance for each case, so no case sees another's folder.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Kavsak.Desktop.Tests.Drawing;
using Kavsak.Game.Core;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Desktop.Tests
{
    /// <summary>What a user sees of a run: one clear line on the error stream, the exit status, no stack trace, no crash, no hang.</summary>
    public sealed class ProcessRunTests : IDisposable
    {
        private readonly TempFolder folder = new TempFolder("process");
        /// <summary>
        /// The parent of Data: scripts and dumps go here, so they stay writable when Data is
        /// blocked.
        /// </summary>
        private readonly string dir;
        private readonly string Data;

        public ProcessRunTests()
        {
            dir = folder.Path;
            Data = folder.Folder("data");
        }

        public void Dispose() => folder.Dispose();

        /// <summary>
        /// Counts lines, not occurrences: a line that holds the part twice counts once. That is how
        /// the tests check that a message is given exactly once.
        /// </summary>
        private static int Count(string text, string part) => text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

        /// <summary>
        /// Has to be called before the run, which reads both files at its start. 987654 is used as
        /// the amount because no fresh profile would show it by chance.
        /// </summary>
        private void Profile(int money)
        {
            // The braces add to the lists PlayerAttributes already made and do not replace them.
            SavedProfile.Write(Data, new PlayerAttributes { money = money, passedLevels = { new LevelAttributes() }, acquiredPistols = { 0 }, acquiredSkins = { 0 }, acquiredKnives = { 0 }, acquiredRifles = { 0 }, acquiredHats = { 0 } });
            File.WriteAllText(Path.Combine(Data, "prefs.json"), @"{ ""LoginCount"": { ""int"": 1 } }");
        }

        private int SavedMoney() => SavedProfile.Read(Data).money;

        private string Script(string name, string json)
        {
            var file = Path.Combine(dir, name);
            File.WriteAllText(file, json);
            return file;
        }

        /// <summary>
        /// Changes the money in memory by 5, so a test can tell a run that played on from one that
        /// stopped, and a saved change from an unsaved one.
        /// </summary>
        private const string GiveMoney = @"[ { ""at"": 0.3, ""call"": { ""target"": ""GameManager"", ""component"": ""GameManager"", ""method"": ""GiveMoney"", ""arg"": 5 } } ]";

        // arguments split at '|' ({data} and {dir} filled in), variables at ';' ("-NAME" removes one); the line must come exactly once
        [Theory]
        [InlineData("--frames|3|--data-dir|{data}", "-DISPLAY;-WAYLAND_DISPLAY", 1, "kavsak: no window could be opened (is there a display? try --headless)")]
        [InlineData("--frames|3|--data-dir|{data}", "DISPLAY=:93;-WAYLAND_DISPLAY", 1, "kavsak: no window could be opened (is there a display? try --headless)")]
        [InlineData("--headless|--scene|city|--data-dir|{data}", "", 1, "(have: Arena, City, MainMenu, Sandbox, Splash, UiGallery)")]
        [InlineData("--headless|--scene|Nowhere|--data-dir|{data}", "", 1, "Nowhere")]
        [InlineData("--headless|--dump||--data-dir|{data}", "", 2, "kavsak: --dump needs a value")]
        [InlineData("--headless|--frames|3", "-HOME;-KAVSAK_DATA_DIR;-XDG_DATA_HOME", 2, "$HOME is not set")]
        [InlineData("--headless|--script|{dir}/bad.json|--data-dir|{data}", "", 2, "step 0 (at 0.1 s): \"value\" must be a finite number")]
        [InlineData("--headless|--scene|MainMenu|--script|{dir}/fails.json|--data-dir|{data}", "", 1, "1 script step(s) failed")]
        public void A_refused_or_failed_run_says_why_once_and_exits_non_zero(string args, string env, int exit, string once)
        {
            // Both scripts are written for each row, though only the rows that name them use them.
            Script("bad.json", @"[ { ""at"": 0.1, ""hold"": ""Vertical"", ""value"": ""1"" } ]");
            Script("fails.json", @"[ { ""at"": 0.1, ""click"": ""No/Such/Button"" } ]");
            // Splitting the arguments keeps empty parts, so "--dump||--data-dir" passes --dump an
            // empty value; empty variable entries are dropped, so "" changes no variable. The run
            // starts in dir so that a data folder made relative to it would show up there.
            var r = KavsakProcess.Run(args.Replace("{data}", Data).Replace("{dir}", dir).Split('|'), env.Split(';', StringSplitOptions.RemoveEmptyEntries), cwd: dir, timeoutSeconds: 60);
            Assert.True(exit == r.Exit, r.ToString());
            // Only the error stream is counted, so a message printed to standard output would not
            // do.
            Assert.True(Count(r.Err, once) == 1, r.ToString());
            Assert.False(KavsakProcess.HasStackTrace(r.Err + r.Out), r.ToString());
            Assert.False(Directory.Exists(Path.Combine(dir, ".local")), "a data folder was made where the program started");
        }

        // with or without a saved profile; the dump outside the folder, or asked for inside it
        [Theory]
        [InlineData(true, false, 0)]
        [InlineData(false, false, 0)]
        [InlineData(true, true, 1)]
        public void A_data_folder_that_cannot_be_written_is_said_once_and_only_a_file_asked_for_fails_the_run(bool profile, bool dumpInside, int exit)
        {
            if (profile) Profile(987654);
            // in the way for any user (root writes anywhere): each file the run would write is a folder already
            foreach (var name in new[] { "prefs.json.tmp", "player_data.xml.tmp", "kavsak.log", "kavsak.lock", "state.json.tmp" })
                Directory.CreateDirectory(Path.Combine(Data, name));
            // Read and enter without write also stops new names from being made in Data, not just
            // the five blocked above.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            // The same blocked folder gives two outcomes: a dump beside it succeeds and the run
            // ends with 0, a dump inside it was asked for by the user and its failure ends the run
            // with 1.
            var dump = dumpInside ? Path.Combine(Data, "state.json") : Path.Combine(dir, "state.json");
            var r = KavsakProcess.Run(new[] { "--headless", "--scene", "MainMenu", "--seconds", "1", "--script", Script("give.json", GiveMoney), "--data-dir", Data, "--dump", dump }, timeoutSeconds: 60);
            Assert.True(exit == r.Exit, r.ToString());
            Assert.True(Count(r.Err, "cannot be written") == 1, r.ToString());
            Assert.False(KavsakProcess.HasStackTrace(r.Err + r.Out), r.ToString());
            // The script's 5 was added only in memory, so the file must still hold the old amount,
            // whole and readable.
            if (profile) Assert.Equal(987654, SavedMoney());
            // There is no dump to read in this case, so the test ends after checking that its
            // failure got one line of its own.
            if (dumpInside) { Assert.True(Count(r.Err, "kavsak: dump") == 1, r.ToString()); return; }
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var gm = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "GameManager");
            // Shows the game went on after the failed writes: 987654 + 5 = 987659 with a profile,
            // and 100 + 5 = 105 for a new player.
            Assert.Equal(profile ? 987659 : 105, gm.GetProperty("components").GetProperty("GameManager").GetProperty("money").GetInt32());
        }

        [NeedsDevFullFact]
        public void A_full_disk_plays_on_closes_quietly_and_leaves_no_temporary_file()
        {
            Profile(987654);
            // every write to /dev/full fails with "no space left on device"
            foreach (var name in new[] { "prefs.json.tmp", "player_data.xml.tmp", "kavsak.log" })
                File.CreateSymbolicLink(Path.Combine(Data, name), "/dev/full");
            var r = KavsakProcess.Run(new[] { "--headless", "--scene", "MainMenu", "--seconds", "1", "--script", Script("give.json", GiveMoney), "--data-dir", Data }, timeoutSeconds: 60);
            // Unlike a failed dump, a save that cannot be written does not fail the run.
            Assert.True(r.Exit == 0, r.ToString());
            Assert.True(Count(r.Err, "cannot be written") == 1, r.ToString());
            Assert.False(KavsakProcess.HasStackTrace(r.Err + r.Out), r.ToString());
            // The links themselves would be listed here, so the program has to remove a temporary
            // name after the write to it fails.
            Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
            // The real profile is untouched because the failed write went to the temporary name
            // and never took its place.
            Assert.Equal(987654, SavedMoney());
        }

        [Fact]
        public void A_second_copy_on_the_same_data_folder_says_it_is_in_use_and_saves_nothing()
        {
            Profile(987654);
            // Taken before the lock is made, so the lock file is not among the files compared
            // later.
            var before = Directory.GetFiles(Data).ToDictionary(f => f, File.ReadAllBytes);
            // the first copy: it holds the folder's lock as the running game does
            using (new FileStream(Path.Combine(Data, "kavsak.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            {
                var r = KavsakProcess.Run(new[] { "--headless", "--scene", "MainMenu", "--seconds", "1", "--script", Script("give.json", GiveMoney), "--data-dir", Data }, timeoutSeconds: 60);
                // The second copy still plays to its end and exits with 0; it only gives up
                // saving.
                Assert.True(r.Exit == 0, r.ToString());
                Assert.True(Count(r.Err, "is in use") == 1, r.ToString());
            }
            // Byte for byte, so even a rewrite with the same money but another layout would be
            // caught.
            foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
            Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
        }

        [VirtualScreenFact]
        public void A_scripted_window_run_stops_after_its_last_step_without_sound_library_noise()
        {
            // No length is given, so the script's end has to stop the run; if it did not, the 60 s
            // guard would kill it and TimedOut would be set. The first wrap entry becomes the
            // program started, and the rest go before dotnet.
            var r = KavsakProcess.Run(new[] { "--scene", "Splash", "--size", "640x480", "--script", Script("press.json", @"[ { ""at"": 0.5, ""press"": ""E"" } ]"), "--data-dir", Data },
                timeoutSeconds: 60, wrap: new[] { SceneScreenshotTests.XvfbRun(), "-a", "-s", "-screen 0 640x480x24" });
            Assert.False(r.TimedOut, r.ToString());
            Assert.True(r.Exit == 0, r.ToString());
            Assert.DoesNotContain("ALSA", r.Err);
            Assert.True(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 2, r.ToString()); // at most the game's own sound and font lines
        }

        [Theory]
        [InlineData(@"{ ""buttons"": { ""Jump"": 5 } }", "input.json: buttons: Jump: must be a list of key names")]
        [InlineData(@"{ ""buttons"": { ""Jump"": [""Space""] ", "input.json: (document): not valid JSON")]
        [InlineData(@"{ ""axes"": { ""Look"": {}, ""Look"": {} } }", "input.json: axes: Look: the key is given twice")]
        public void Broken_bindings_stop_the_game_before_it_starts_with_the_content_checks_own_message(string input, string message)
        {
            // Works on a copy, so the repository's own content is not changed by the broken file.
            var content = folder.CopyTree(RepoFiles.At("content"), "content");
            File.WriteAllText(Path.Combine(content, "input.json"), input);
            var env = new[] { "KAVSAK_CONTENT_DIR=" + content };
            var check = KavsakProcess.Run(new[] { "--check-content" }, env, timeoutSeconds: 120);
            // The frame limit ends a run that wrongly accepts the bindings, which then fails on
            // its exit status.
            var game = KavsakProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", Data }, env, timeoutSeconds: 60);
            // One message is expected from both commands, so the check and the game must report
            // the fault in the same words.
            Assert.True(check.Exit == 1 && Count(check.Err, message) == 1, check.ToString());
            Assert.True(game.Exit == 1 && Count(game.Err, message) == 1, game.ToString());
            Assert.False(KavsakProcess.HasStackTrace(game.Err + game.Out), game.ToString());
        }
    }
}
