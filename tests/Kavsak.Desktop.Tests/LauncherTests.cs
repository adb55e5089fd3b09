/*
 * Checks when the launcher script decides to build, using file times alone. The test lays out a
 * small source tree around a copy of the real script, with a fake game that prints a line and a
 * fake dotnet that leaves built.txt. Built runs the script and reports whether that marker
 * appeared, so the test can change one file time and ask again.
 */
using System;
using System.Diagnostics;
using System.IO;
using Kavsak.TestKit;

namespace Kavsak.Desktop.Tests
{
    /// <summary>The ./kavsak launcher, run on a small tree of its own with a stand-in for dotnet that only notes it was asked to build.</summary>
    public sealed class LauncherTests : IDisposable
    {
        private readonly TempFolder tree = new TempFolder("launch");

        public void Dispose() => tree.Dispose();

        private string At(string relative) => tree.At(relative);

        /// <summary>
        /// The time is set after the text is written, because writing would reset it to now.
        /// </summary>
        private void Write(string relative, string text, DateTime when)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(At(relative)));
            File.WriteAllText(At(relative), text);
            File.SetLastWriteTimeUtc(At(relative), when);
        }

        private bool Built()
        {
            // A marker left by an earlier call would read as a build; deleting a file that is not
            // there does nothing.
            File.Delete(At("built.txt"));
            var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(At("kavsak"));
            // The fake folder comes first on PATH, so the script finds this dotnet before an
            // installed one, while its other commands still resolve.
            psi.Environment["PATH"] = At("fakebin") + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
            using var p = Process.Start(psi);
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // The game has to start whether or not a build came first, so this is checked on each
            // call.
            Assert.Contains("the game ran", output);
            return File.Exists(At("built.txt"));
        }

        [Fact]
        public void The_launcher_rebuilds_for_changed_sources_and_not_for_other_builds_output()
        {
            // Ages are counted from this fixed moment and not from the clock: sources are an hour
            // older than .built, and a later change is an hour newer.
            var stamp = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.Copy(RepoFiles.At("kavsak"), At("kavsak"));
            Write("Directory.Build.props", "<Project/>", stamp.AddHours(-1));
            Write("BannedSymbols.txt", "", stamp.AddHours(-1));
            Write("src/Kavsak.Desktop/Kavsak.Desktop.csproj", "<Project/>", stamp.AddHours(-1));
            Write("src/Kavsak.Desktop/Program.cs", "", stamp.AddHours(-1));
            Write("out/kavsak/kavsak", "#!/bin/sh\necho the game ran\n", stamp.AddHours(-1));
            Write("out/kavsak/.built", "", stamp);
            Write("fakebin/dotnet", "#!/bin/sh\ntouch \"" + At("built.txt") + "\"\n", stamp);
            foreach (var exe in new[] { "out/kavsak/kavsak", "fakebin/dotnet" })
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(At(exe), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            Assert.False(Built());
            // what `dotnet build -c Release` or the tests leave behind is newer than the stamp, and changes nothing
            Write("src/Kavsak.Desktop/obj/Release/net10.0/kavsak.csproj.FileListAbsolute.txt", "x", stamp.AddHours(1));
            Write("src/Kavsak.Desktop/bin/Release/net10.0/notes.txt", "x", stamp.AddHours(1));
            Assert.False(Built());
            // The same one-hour step that changed nothing under obj and bin must cause a build
            // when it is a source file.
            File.SetLastWriteTimeUtc(At("src/Kavsak.Desktop/Program.cs"), stamp.AddHours(1));
            Assert.True(Built());
        }
    }
}
