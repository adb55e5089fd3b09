using System;
using System.IO;

namespace Kavsak.Engine.Core
{
    public enum SystemLanguage { Turkish, English, German, French, Spanish, Russian, Arabic, Other, Unknown }
    public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

    /// <summary>Facts about the machine the game runs on, behind an interface so tests can set them.</summary>
    public interface IDeviceInfo
    {
        int SystemMemorySizeMb { get; }
        SystemLanguage Language { get; }
        NetworkReachability Reachability { get; }
    }

    public sealed class DefaultDeviceInfo : IDeviceInfo
    {
        public int SystemMemorySizeMb
        {
            get
            {
                long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
                return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
            }
        }

        public SystemLanguage Language
        {
            get
            {
                // invariant globalisation hides the culture, so read the locale variables directly
                string lang = Environment.GetEnvironmentVariable("LC_ALL");
                if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LC_MESSAGES");
                if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LANG");
                if (string.IsNullOrEmpty(lang)) return SystemLanguage.English;
                lang = lang.ToLowerInvariant();
                if (lang.StartsWith("tr")) return SystemLanguage.Turkish;
                if (lang.StartsWith("de")) return SystemLanguage.German;
                if (lang.StartsWith("fr")) return SystemLanguage.French;
                if (lang.StartsWith("es")) return SystemLanguage.Spanish;
                if (lang.StartsWith("ru")) return SystemLanguage.Russian;
                if (lang.StartsWith("ar")) return SystemLanguage.Arabic;
                return lang.StartsWith("en") || lang == "c" || lang.StartsWith("c.") || lang == "posix" ? SystemLanguage.English : SystemLanguage.Other;
            }
        }

        public NetworkReachability Reachability
        {
            get
            {
                try
                {
                    return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
                        ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                }
                catch (System.Net.NetworkInformation.NetworkInformationException) { return NetworkReachability.NotReachable; }
            }
        }
    }

    /// <summary>Device facts set by hand (tests, scripted runs).</summary>
    public sealed class FixedDeviceInfo : IDeviceInfo
    {
        public int SystemMemorySizeMb { get; set; } = 8192;
        public SystemLanguage Language { get; set; } = SystemLanguage.English;
        public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public static class SystemInfo
    {
        public static int systemMemorySize => World.Current.Device.SystemMemorySizeMb;
    }

    public static class Application
    {
        public static SystemLanguage systemLanguage => World.Current.Device.Language;
        public static NetworkReachability internetReachability => World.Current.Device.Reachability;
        public static int targetFrameRate { get; set; } = -1;
        public static bool isPlaying => true;
        public static string version => "1.0";
        /// <summary>Set by the host when the game asks to quit; the desktop loop closes the window.</summary>
        public static bool QuitRequested => World.Current.QuitRequested;

        public static void Quit() { World.Current.QuitRequested = true; }

        /// <summary>The data folder: save file, preferences and log.</summary>
        public static string persistentDataPath
        {
            get
            {
                var dir = World.Current.Options.DataDir;
                if (!string.IsNullOrEmpty(dir)) return dir;
                return DefaultDataDir() ?? throw new InvalidOperationException(NoDataDirMessage);
            }
        }

        public const string NoDataDirMessage = "no data folder: $HOME is not set; give --data-dir DIR or set KAVSAK_DATA_DIR";

        /// <summary>
        /// The usual data folder of this system, or null when there is none to be had: without a home folder a
        /// relative path would put the player's files wherever the program happened to start.
        /// </summary>
        public static string DefaultDataDir()
        {
            var env = Environment.GetEnvironmentVariable("KAVSAK_DATA_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            if (OperatingSystem.IsWindows())
            {
                var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.IsPathRooted(appData) ? Path.Combine(appData, "Kavsak") : null;
            }
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kavsak"); // a relative one is to be ignored
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            return Path.Combine(home, ".local", "share", "kavsak");
        }
    }
}
