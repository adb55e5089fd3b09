/*
 * Checks the rules a bench run applies to its figures: how names are built, which names are
 * refused, and when a ratio is left out. Run makes a BenchRun for one group, a test feeds it
 * through Ratio, Value, Record or Time, and the outcome is read back from its figures list. The
 * last test carries that list on through BenchRunner.Json and parses the text again.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.Json;
using Kavsak.Desktop.Bench;

namespace Kavsak.Desktop.Tests.Bench
{
    /// <summary>The bench harness's naming scheme and its refusal to compare with baselines too short to mean anything.</summary>
    public class BenchTests
    {
        private static BenchRun Run(string group) => new BenchRun(group, _ => { });

        [Fact]
        public void Ratios_are_named_after_figure_and_baseline_and_left_out_below_a_microsecond()
        {
            var b = Run("render");
            var slow = new Timing(2e-3, 3e-3, 9, true);
            b.Ratio("city-100-citizens", "empty-frame", slow, new Timing(1e-3, 1.5e-3, 9, true));
            b.Ratio("city-100-citizens", "bare-loop", slow, new Timing(4e-7, 5e-7, 9, true));
            // The second ratio is gone because its baseline, 4e-7 s, is only 0.4 us. The 1 ms
            // baseline leaves the single figure: 2e-3 / 1e-3 = 2, and 3e-3 / 1.5e-3 = 2 as well.
            var r = Assert.Single(b.figures);
            Assert.Equal(("render.city-100-citizens.per-empty-frame", "x"), (r.Name, r.Unit));
            Assert.Equal(2.0, r.Value, 9);
            Assert.Equal(2.0, r.Min.Value, 9);
        }

        [Theory]
        [InlineData("City Frame")]
        [InlineData("frame.per-empty")]
        [InlineData("")]
        public void A_figure_outside_the_scheme_is_refused(string figure)
        {
            Assert.Throws<ArgumentException>(() => Run("frame").Value(figure, 1, "x"));
        }

        [Fact]
        public void A_bench_still_returning_figures_is_brought_into_the_scheme()
        {
            var b = Run("city-gen");
            b.Record(new List<BenchRunner.Figure>
            {
                new BenchRunner.Figure { Name = "city-gen.Districts 12", Value = 3.5, Unit = "ms" },
                new BenchRunner.Figure { Name = "Roads/plain", Value = 0.2, Unit = "us" },
                new BenchRunner.Figure { Name = "city-gen.districts-12.per-roads-plain", Value = 17500, Unit = "x" },
                new BenchRunner.Figure { Name = "city-gen.lanes.per-districts-12", Value = 0.5, Unit = "x" },
            });
            // The 17500 ratio is dropped because its baseline, Roads/plain, took 0.2 us (3.5 ms /
            // 0.2 us = 17500); the ratio per districts-12 rests on 3.5 ms and stays. The group
            // prefix is added where it is missing and not doubled where it is present.
            Assert.Equal(new[] { "city-gen.districts-12", "city-gen.roads-plain", "city-gen.lanes.per-districts-12" }, b.figures.Select(f => f.Name));
        }

        [Fact]
        public void Every_bench_is_found_by_its_mark_and_the_json_holds_one_entry_a_figure()
        {
            var all = BenchRunner.All();
            foreach (var n in new[] { "frame", "city-frame", "scene-load", "instantiate", "physics", "nav", "anim", "ui", "kit-fight", "save" })
                Assert.Contains(n, all.Keys);
            var b = Run("frame");
            // With no warm-up and no batch time to fill, the three samples alone set the lower
            // bound on calls checked at the end.
            b.Settings = new Timing.Settings { MinWarmupSeconds = 0, MaxWarmupSeconds = 0, SampleCount = 3, BatchSeconds = 0 };
            int calls = 0;
            b.Time("count", () => calls++);
            b.Value("cells", 12, "cells");
            using var doc = JsonDocument.Parse(BenchRunner.Json(b.figures));
            var timed = doc.RootElement.GetProperty("frame.count");
            Assert.Equal("us", timed.GetProperty("unit").GetString());
            Assert.Equal(3, timed.GetProperty("samples").GetInt32());
            Assert.True(timed.GetProperty("min").GetDouble() <= timed.GetProperty("value").GetDouble());
            Assert.Equal(12, doc.RootElement.GetProperty("frame.cells").GetProperty("value").GetDouble());
            Assert.True(calls >= 3);
        }
    }
}
