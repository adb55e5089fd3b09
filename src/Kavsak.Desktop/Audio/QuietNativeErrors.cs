using System;
using System.Runtime.InteropServices;

namespace Kavsak.Desktop.Audio
{
    /// <summary>
    /// Sends the error stream to /dev/null while a native library starts. The sound libraries of Linux print
    /// dozens of lines while they look for a device that is not there; the game says it once in its own words.
    /// </summary>
    internal static class QuietNativeErrors
    {
        private const int StdErr = 2;
        private const int WriteOnly = 1;

        public static void While(Action start)
        {
            if (!OperatingSystem.IsLinux()) { start(); return; }
            int saved = -1, sink = -1;
            try
            {
                Console.Error.Flush();
                saved = dup(StdErr);
                sink = open("/dev/null", WriteOnly);
                if (saved >= 0 && sink >= 0) dup2(sink, StdErr);
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
            try { start(); }
            finally
            {
                if (saved >= 0) { dup2(saved, StdErr); close(saved); }
                if (sink >= 0) close(sink);
            }
        }

        [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
        [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
        [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern int open(string path, int flags);
    }
}
