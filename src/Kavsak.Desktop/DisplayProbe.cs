using System;
using System.IO;
using System.Net.Sockets;

namespace Kavsak.Desktop
{
    /// <summary>
    /// Whether a window can be opened at all. The window library crashes the process when there is no display,
    /// or one that does not answer, so the program asks the display server itself first.
    /// </summary>
    public static class DisplayProbe
    {
        public static bool Available()
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true; // Windows and macOS always have their desktop
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (!string.IsNullOrEmpty(wayland))
            {
                var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
                if (Answers(Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime, wayland))) return true;
            }
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            return !string.IsNullOrEmpty(display) && XAnswers(display);
        }

        /// <summary>DISPLAY is [host]:number[.screen]; a local one is a socket in /tmp/.X11-unix, a remote one TCP port 6000 + number.</summary>
        internal static bool XAnswers(string display)
        {
            int colon = display.LastIndexOf(':');
            if (colon < 0) return false;
            string host = display.Substring(0, colon);
            string rest = display.Substring(colon + 1);
            int dot = rest.IndexOf('.');
            if (dot >= 0) rest = rest.Substring(0, dot);
            if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) return false;
            if (host.StartsWith("/", StringComparison.Ordinal)) return Answers(host + ":" + rest); // a socket path (launchd style)
            if (host.Length == 0 || host == "unix")
            {
                var socket = "/tmp/.X11-unix/X" + number;
                return Answers(socket) || Answers("\0" + socket); // the file, or the same name in the abstract namespace
            }
            return TcpAnswers(host, 6000 + number);
        }

        private static bool Answers(string socketPath)
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(socketPath));
                return true;
            }
            catch (SocketException) { return false; }
            catch (ArgumentException) { return false; }
        }

        private static bool TcpAnswers(string host, int port)
        {
            try
            {
                using var client = new TcpClient();
                // a host that does not answer at all must not hold the start up for long
                return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
            }
            catch (AggregateException) { return false; }
            catch (SocketException) { return false; }
        }
    }
}
