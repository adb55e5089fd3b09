using Raylib_cs;

namespace Kavsak.Desktop
{
    /// <summary>How the game's window is opened, in one place, so the benchmarks draw into the same kind of window.</summary>
    public static class WindowSetup
    {
        public static ConfigFlags Flags(bool multisample, bool vsync) =>
            ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0) | (vsync ? ConfigFlags.VSyncHint : 0);

        /// <summary>Opens the window; false when there is no display to open it on.</summary>
        public static bool Open(int width, int height, string title, bool multisample, bool vsync)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib's warnings (oversized glyphs) mean nothing to a player
            Raylib.SetConfigFlags(Flags(multisample, vsync));
            Raylib.InitWindow(width, height, title);
            return Raylib.IsWindowReady();
        }
    }
}
