using System;
using System.Globalization;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// The frame-time display F3 shows on every scene: frames per second ("Pause" while the game's time is held),
    /// the frame's milliseconds and where they went (simulation, handing the drawing to the driver, the swap, and
    /// waiting for the next frame), and the world's draw calls. Small, at the top middle, where no screen of the
    /// game keeps a control; the figures are averages over half a second so they can be read.
    /// </summary>
    public sealed class FrameStatsOverlay
    {
        private const double ShowEvery = 0.5;
        private const float TextSize = 15f, LineHeight = 17f, Width = 176f, Margin = 6f;

        public bool Visible;

        private double sumFrame, sumSim, sumDraw, sumSwap, since;
        private int frames, draws;
        private string[] lines = { "FPS :-", "", "", "" };

        /// <summary>Adds one frame: its whole length and the timer's split of it.</summary>
        public void Record(double frameMs, FrameTimer split, int drawCalls, bool paused)
        {
            sumFrame += frameMs; sumSim += split.SimulationMs; sumDraw += split.DrawMs; sumSwap += split.SwapMs;
            frames++;
            draws = drawCalls;
            since += frameMs / 1000.0;
            if (since < ShowEvery) return;
            double frame = sumFrame / frames, sim = sumSim / frames, draw = sumDraw / frames, swap = sumSwap / frames;
            double idle = Math.Max(0.0, frame - sim - draw - swap);
            var fps = Math.Round(1000.0 / Math.Max(1e-6, frame), MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            lines = new[]
            {
                (paused ? "Pause" : "FPS :" + fps) + "   " + Ms(frame) + " ms",
                "sim " + Ms(sim) + "   draw " + Ms(draw),
                "swap " + Ms(swap) + "   idle " + Ms(idle),
                draws + " draw calls",
            };
            sumFrame = sumSim = sumDraw = sumSwap = since = 0;
            frames = 0;
        }

        private static string Ms(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

        public void Draw(FontBook fonts)
        {
            if (!Visible) return;
            int sw = Raylib.GetScreenWidth();
            float x = (sw - Width) / 2f, y = 4f;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, Width, Margin * 2 + LineHeight * lines.Length), 0.2f, 4, new Color(0, 0, 0, 150));
            var font = fonts.Get(TextSize, false);
            for (int i = 0; i < lines.Length; i++)
                Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(x + Margin + 2f, y + Margin + i * LineHeight), TextSize, 0f, new Color(235, 240, 245, 255));
        }
    }
}
