using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// One benchmark's figures, named <c>group.figure</c> after the bench, ratios <c>group.figure.per-BASELINE</c>
    /// in the unit <c>x</c>. A timed figure is the median of several samples after a warm-up long enough to be steady.
    /// </summary>
    public sealed class BenchRun
    {
        /// <summary>Below this a call is too short for a ratio to mean anything: timer and loop costs are most of it.</summary>
        public const double SmallestBaselineSeconds = 1e-6;

        private static readonly Regex FigureName = new Regex("^[a-z0-9][a-z0-9+-]*$", RegexOptions.CultureInvariant);

        public string Group { get; }
        public Timing.Settings Settings { get; set; } = Timing.Settings.Default;
        internal readonly List<BenchRunner.Figure> figures = new List<BenchRunner.Figure>();
        private readonly Action<BenchRunner.Figure> shown;

        internal BenchRun(string group, Action<BenchRunner.Figure> shown)
        {
            Group = group;
            this.shown = shown;
        }

        /// <summary>Times one call and records it in microseconds or milliseconds.</summary>
        public Timing Time(string figure, Action call, string unit = "us")
        {
            var t = Timing.Of(call, Settings);
            double scale = unit == "ms" ? 1e3 : unit == "us" ? 1e6 : throw new ArgumentException("a time is in us or ms: " + unit);
            Add(new BenchRunner.Figure { Name = Name(figure), Value = t.MedianSeconds * scale, Unit = unit, Min = t.MinSeconds * scale, Samples = t.Samples, Steady = t.Steady });
            return t;
        }

        /// <summary>
        /// Records <paramref name="of"/> over <paramref name="baseline"/> as <c>group.figure.per-LABEL</c>; left out, with a
        /// note, when the baseline call is under a microsecond.
        /// </summary>
        public void Ratio(string figure, string label, Timing of, Timing baseline)
        {
            string name = Name(figure) + ".per-" + Part(label);
            if (baseline.MedianSeconds < SmallestBaselineSeconds)
            {
                Console.Error.WriteLine(name + " left out: its baseline takes under 1 us a call");
                return;
            }
            Add(new BenchRunner.Figure { Name = name, Value = of.MedianSeconds / baseline.MedianSeconds, Unit = "x", Min = of.MinSeconds / baseline.MinSeconds, Samples = Math.Min(of.Samples, baseline.Samples), Steady = of.Steady && baseline.Steady });
        }

        /// <summary>A figure that is counted, not timed (cells, quads, frames).</summary>
        public void Value(string figure, double value, string unit) => Add(new BenchRunner.Figure { Name = Name(figure), Value = value, Unit = unit });

        /// <summary>
        /// A figure that is itself a run (the worst frame of a crowd re-pathing): <paramref name="once"/> runs it and returns
        /// the figure; one run warms up, then the minimum and median of <paramref name="count"/> runs are recorded.
        /// </summary>
        public void Repeat(string figure, string unit, Func<double> once, int count = 5)
        {
            once();
            var values = new List<double>();
            for (int i = 0; i < count; i++) values.Add(once());
            values.Sort();
            Add(new BenchRunner.Figure { Name = Name(figure), Value = Timing.Median(values, 0, values.Count), Unit = unit, Min = values[0], Samples = count });
        }

        /// <summary>
        /// The adapter for a bench still written as a function returning figures: names are brought into the scheme (with a
        /// note), and a ratio whose baseline figure of the list took under a microsecond is left out.
        /// </summary>
        public void Record(IEnumerable<BenchRunner.Figure> list)
        {
            var all = new List<BenchRunner.Figure>(list);
            var byName = new Dictionary<string, BenchRunner.Figure>(StringComparer.Ordinal);
            foreach (var f in all) { f.Name = Conform(f.Name); byName[f.Name] = f; }
            foreach (var f in all)
            {
                int per = f.Name.LastIndexOf(".per-", StringComparison.Ordinal);
                if (per > 0 && byName.TryGetValue(Group + "." + f.Name.Substring(per + 5), out var b) && Micros(b) is double us && us < SmallestBaselineSeconds * 1e6)
                {
                    Console.Error.WriteLine(f.Name + " left out: its baseline takes under 1 us a call");
                    continue;
                }
                Add(f);
            }
        }

        private static double? Micros(BenchRunner.Figure f) => f.Unit == "us" ? f.Value : f.Unit == "ms" ? f.Value * 1e3 : f.Unit == "ns" ? f.Value / 1e3 : null;

        private string Conform(string name)
        {
            string rest = name.StartsWith(Group + ".", StringComparison.Ordinal) ? name.Substring(Group.Length + 1) : name;
            string ratio = null;
            int per = rest.LastIndexOf(".per-", StringComparison.Ordinal);
            if (per > 0) { ratio = Part(rest.Substring(per + 5)); rest = rest.Substring(0, per); }
            string made = Group + "." + Part(rest) + (ratio != null ? ".per-" + ratio : "");
            if (made != name) Console.Error.WriteLine("bench figure '" + name + "' recorded as '" + made + "'");
            return made;
        }

        /// <summary>One part of a name in the scheme: lower case, words joined by '-'.</summary>
        private static string Part(string s)
        {
            var p = Regex.Replace(s.ToLowerInvariant(), "[^a-z0-9+]+", "-").Trim('-');
            return p.Length == 0 ? "figure" : p;
        }

        private string Name(string figure)
        {
            if (!FigureName.IsMatch(figure))
                throw new ArgumentException("figure '" + figure + "' of bench " + Group + ": lower-case words joined by '-' (the bench adds '" + Group + ".')");
            return Group + "." + figure;
        }

        private void Add(BenchRunner.Figure f)
        {
            figures.Add(f);
            shown(f);
        }

        internal static string Show(BenchRunner.Figure f)
        {
            var inv = CultureInfo.InvariantCulture;
            string line = f.Name + ": " + f.Value.ToString("0.###", inv) + " " + f.Unit;
            if (f.Min.HasValue) line += " (min " + f.Min.Value.ToString("0.###", inv) + ", median of " + f.Samples + (f.Steady == false ? ", not steady" : "") + ")";
            return line;
        }
    }
}
