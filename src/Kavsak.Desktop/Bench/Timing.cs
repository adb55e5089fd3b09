using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Kavsak.Desktop.Bench
{
    /// <summary>The time one call takes, as the minimum and the median of several samples taken after a steady warm-up.</summary>
    public sealed class Timing
    {
        public double MinSeconds { get; }
        public double MedianSeconds { get; }
        public int Samples { get; }
        /// <summary>False when the warm-up ran out of time before two windows of batches agreed.</summary>
        public bool Steady { get; }

        public Timing(double min, double median, int samples, bool steady)
        {
            MinSeconds = min;
            MedianSeconds = median;
            Samples = samples;
            Steady = steady;
        }

        public double MedianMicros => MedianSeconds * 1e6;

        /// <summary>How a call is timed: batches of calls long enough to read, warmed up by time until steady.</summary>
        public sealed class Settings
        {
            /// <summary>A batch runs the call this long at least, so short calls are timed many at once.</summary>
            public double BatchSeconds = 0.002;
            /// <summary>
            /// Warm-up runs at least this long and at most the maximum: the runtime compiles hot code again some
            /// tenths of a second after it starts running, and a figure taken before that times the first compile.
            /// </summary>
            public double MinWarmupSeconds = 0.6;
            public double MaxWarmupSeconds = 4.0;
            /// <summary>Steady: the median of the last window of batches is within this fraction of the window's before.</summary>
            public double SteadyWithin = 0.05;
            /// <summary>A window spans this long, and three batches at least.</summary>
            public double WindowSeconds = 0.15;
            public int SampleCount = 9;
            /// <summary>Slow calls take fewer samples, but never fewer than three.</summary>
            public double MaxSamplingSeconds = 3.0;

            public static readonly Settings Default = new Settings();
        }

        public static Timing Of(Action call, Settings s = null)
        {
            s ??= Settings.Default;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var clock = Stopwatch.StartNew();
            // batches grow until their run is long enough to read; the first calls are the slowest, so sizing goes on
            // through the warm-up and the windows start over whenever the size changes
            int batch = 1;
            var perCall = new List<double>();
            bool steady = false;
            while (clock.Elapsed.TotalSeconds < s.MaxWarmupSeconds)
            {
                double took = Batch(call, batch);
                if (took < s.BatchSeconds && batch < 1 << 24)
                {
                    batch *= took <= 0 ? 16 : Math.Max(2, Math.Min(16, (int)Math.Ceiling(s.BatchSeconds / took)));
                    perCall.Clear();
                    continue;
                }
                perCall.Add(took / batch);
                int window = Math.Max(3, (int)Math.Ceiling(s.WindowSeconds / took));
                if (clock.Elapsed.TotalSeconds < s.MinWarmupSeconds || perCall.Count < 2 * window) continue;
                double last = Median(perCall, perCall.Count - window, window);
                double before = Median(perCall, perCall.Count - 2 * window, window);
                if (Math.Abs(last - before) <= s.SteadyWithin * Math.Min(last, before)) { steady = true; break; }
            }
            var samples = new List<double>();
            var sampling = Stopwatch.StartNew();
            while (samples.Count < s.SampleCount && (samples.Count < 3 || sampling.Elapsed.TotalSeconds < s.MaxSamplingSeconds))
                samples.Add(Batch(call, batch) / batch);
            samples.Sort();
            return new Timing(samples[0], Median(samples, 0, samples.Count), samples.Count, steady);
        }

        private static double Batch(Action call, int n)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) call();
            return (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        }

        internal static double Median(List<double> values, int from, int count)
        {
            var part = values.GetRange(from, count);
            part.Sort();
            return count % 2 == 1 ? part[count / 2] : (part[count / 2 - 1] + part[count / 2]) / 2.0;
        }
    }
}
