using System.Diagnostics;

namespace Kavsak.Desktop
{
    /// <summary>
    /// Where a frame's time goes: the simulation step, handing the drawing to the graphics driver, and the swap
    /// (where the driver finishes the picture and shows it). The frame-time display and the benchmarks read it.
    /// </summary>
    public sealed class FrameTimer
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double start, simulated, drawn;

        public double SimulationMs { get; private set; }
        public double DrawMs { get; private set; }
        public double SwapMs { get; private set; }

        public void Begin() => start = Now;
        public void SimulationDone() { simulated = Now; SimulationMs = simulated - start; }
        public void DrawDone() { drawn = Now; DrawMs = drawn - simulated; }
        public void SwapDone() => SwapMs = Now - drawn;

        private double Now => clock.Elapsed.TotalMilliseconds;
    }
}
