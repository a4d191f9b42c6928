/*
 * Turns the bench's figures into PNG charts, one method for each picture. Draw is the way in: it
 * looks at each part of the results, skips those that are null or have nothing to plot, and passes
 * the rest to a private method with the path to write. Each of those methods builds its own Plot,
 * fills it and saves it, so the charts share only the base size and colours below and can be drawn
 * in any order. Whisker is the common helper for the spread around a median.
 */
namespace Zelquin.Bench;

using ScottPlot;

/// <summary>The figures drawn as PNG charts (ScottPlot) beside results.json; a part without figures draws nothing.</summary>
internal static class Charts
{
    /// <summary>
    /// The base size of a picture in pixels; charts with more to fit add to it where they are
    /// saved, such as 200 more in width for the window charts.
    /// </summary>
    private const int Width = 900;
    private const int Height = 480;

    // One colour is one program in every chart: blues are Zelquin (its shades tell its plays or its threads apart),
    // orange is the yardstick and nothing else.
    private static readonly Color Ours = new(0x2F, 0x80, 0xED);
    /// <summary>
    /// Sets one thing apart among Zelquin's own: the heaviest level, the memory peak or the second
    /// play.
    /// </summary>
    private static readonly Color OursDark = new(0x1B, 0x3F, 0x8B);
    private static readonly Color OursLight = new(0x8E, 0xC1, 0xF7);
    private static readonly Color Yard = new(0xF2, 0x99, 0x4A);

    public static void Draw(Results r, string folder)
    {
        if (r.Startup is { } s)
        {
            Startup(s, Path.Combine(folder, "startup.png"));
            // The phases have a test of their own, so a start-up measured without them still gets
            // its main chart.
            if (s.Phases.Count > 0)
            {
                Phases(s, Path.Combine(folder, "startup-phases.png"));
            }
        }

        // The pattern fails on a null part as well as on an empty list, so the methods called here
        // can rely on at least one entry.
        if (r.Window is { Scenarios.Count: > 0 } w)
        {
            WindowWork(w, Path.Combine(folder, "window-frames.png"));
            WindowIntervals(w, Path.Combine(folder, "window-intervals.png"));
        }

        if (r.Headless is { Levels.Count: > 0 } h)
        {
            Headless(h, Path.Combine(folder, "headless-levels.png"));
        }

        // MemoryBench adds no samples where /proc cannot be read, and then there is no curve to
        // draw.
        if (r.Memory is { AutoplaySamples.Count: > 0 } m)
        {
            Memory(m, Path.Combine(folder, "memory-autoplay.png"));
        }

        if (r.Store is { Sample.Count: > 0 } st)
        {
            Store(st, Path.Combine(folder, "store-writes.png"));
        }
    }

    private static void Startup(StartupResult s, string path)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        var whiskers = new List<(double X, double Low, double High)>();
        var labels = new List<(double, string)>();
        // A figure that was not measured adds no bar, whisker or label. The other bars stay where
        // they are, because each position is given by the caller and not counted up.
        void Add(double x, Summary? value, Color color, string label)
        {
            if (value is null)
            {
                return;
            }

            bars.Add(new Bar { Position = x, Value = value.Median, FillColor = color, Label = $"{value.Median:0} ms" });
            whiskers.Add((x, value.Best, value.Worst));
            labels.Add((x, label));
        }

        // Bars to be compared stand 1 apart and the pairs 1.5 apart (0 and 1, 2.5 and 3.5, 5 and
        // 6), so the gaps show what belongs together.
        Add(0, s.GameFirstFrame, Ours, "window:\nfirst frame");
        Add(1, s.YardstickFirstFrame, Yard, "yardstick:\nfirst frame");
        Add(2.5, s.GameWall, Ours, "window:\nwhole process");
        Add(3.5, s.YardstickWall, Yard, "yardstick:\nwhole process");
        Add(5, s.HeadlessFirstStep, Ours, "headless:\nfirst step");
        Add(6, s.HeadlessWall, Ours, "headless:\nwhole process");
        var plotted = plot.Add.Bars(bars);
        plotted.ValueLabelStyle.FontSize = 13;
        // The whiskers are added after the bars so that they are drawn over them; the lower half
        // would otherwise be hidden.
        foreach (var (x, low, high) in whiskers)
        {
            Whisker(plot, x, low, high, 0.15);
        }

        plot.Axes.Bottom.SetTicks(labels.Select(l => l.Item1).ToArray(), labels.Select(l => l.Item2).ToArray());
        // The labels have two lines, so the axis is given a fixed least height to hold them.
        plot.Axes.Bottom.MinimumSize = 50;
        // Without a margin below, the bars stand directly on the axis.
        plot.Axes.Margins(bottom: 0);
        plot.Title($"Start-up, median of {s.Runs} runs (whiskers: min to max)");
        plot.YLabel("ms since the process was started");
        plot.SavePng(path, Width, Height);
    }

    /// <summary>A whisker from <paramref name="low"/> to <paramref name="high"/> at <paramref name="x"/>, with caps <paramref name="cap"/> wide each way.</summary>
    private static void Whisker(Plot plot, double x, double low, double high, double cap)
    {
        // Three segments: the stem, the lower cap and the upper cap. At x = 2.5 with a cap of
        // 0.15, the caps run from 2.35 to 2.65.
        foreach (var (x1, y1, x2, y2) in new[] { (x, low, x, high), (x - cap, low, x + cap, low), (x - cap, high, x + cap, high) })
        {
            var line = plot.Add.Line(x1, y1, x2, y2);
            line.Color = Colors.Black;
            line.LineWidth = 1.5f;
            line.MarkerSize = 0;
        }
    }

    private static void Phases(StartupResult s, string path)
    {
        var plot = new Plot();
        var phases = s.Phases;
        var bars = new List<Bar>();
        for (var i = 0; i < phases.Count; i++)
        {
            var p = phases[i];
            // A phase shorter than 2 ms is drawn 2 ms long so that it can still be seen, while its
            // label keeps the measured length: one from 10 to 10.4 ms is drawn from 10 to 12 and
            // labelled 0.
            var length = Math.Max(p.EndMs - p.StartMs, 2);
            // Positions count down because the axis grows upwards: of three phases the first gets
            // 3 and the last 1, which puts the first at the top.
            bars.Add(new Bar
            {
                Position = phases.Count - i,
                ValueBase = p.StartMs,
                Value = p.StartMs + length,
                FillColor = p.Thread == "main" ? Ours : OursLight,
                Label = $"{p.EndMs - p.StartMs:0}",
            });
        }

        var plotted = plot.Add.Bars(bars);
        plotted.Horizontal = true;
        // The ticks must use the same countdown as the bars, or the names would stand beside the
        // wrong phases.
        plot.Axes.Left.SetTicks(
            phases.Select((_, i) => (double)(phases.Count - i)).ToArray(),
            phases.Select(p => $"{p.Name} ({p.Thread})").ToArray());
        plot.Title("Where the window start goes (median ms; blue: main thread, light blue: workers)");
        plot.Axes.Title.Label.FontSize = 14;
        plot.XLabel("ms since the process started");
        plot.SavePng(path, Width, Height + 40);
    }

    private static void WindowWork(WindowResult w, string path)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        var ticks = new List<(double, string)>();
        var x = 0.0;
        foreach (var c in w.Scenarios)
        {
            // Each scenario must carry both intervals, its own and the yardstick's, since neither
            // is checked for null here.
            var figures = new (string Name, double Ours, double Yard)[]
            {
                ("median", c.Interval!.Median, c.YardstickInterval!.Median),
                ("p95", c.Interval.P95, c.YardstickInterval.P95),
                ("p99", c.Interval.P99, c.YardstickInterval.P99),
            };
            // Two bars 0.4 wide with centres 0.4 apart touch each other, and the label sits
            // between them at 0.2. The first pair covers -0.2 to 0.6 and the next starts at 0.8.
            foreach (var f in figures)
            {
                bars.Add(new Bar { Position = x, Value = f.Ours, FillColor = Ours, Size = 0.4 });
                bars.Add(new Bar { Position = x + 0.4, Value = f.Yard, FillColor = Yard, Size = 0.4 });
                ticks.Add((x + 0.2, f.Name));
                x += 1;
            }

            // Widens the gap between scenarios: the first has its pairs at 0, 1 and 2, the second
            // starts at 3.6.
            x += 0.6;
        }

        plot.Add.Bars(bars);
        plot.Axes.Bottom.SetTicks(ticks.Select(t => t.Item1).ToArray(), ticks.Select(t => t.Item2).ToArray());
        plot.Axes.Margins(bottom: 0);
        // Bars of both programs were added as one group, so their legend entries are made by hand.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Zelquin", FillColor = Ours });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "yardstick (same meshes, plain Raylib-cs)", FillColor = Yard });
        plot.ShowLegend(Alignment.UpperLeft);
        // The scenarios are named only here, in the same order as their groups from left to right.
        plot.Title("Window frame time, start to start: " + string.Join(" | ", w.Scenarios.Select(c => c.Name)));
        plot.Axes.Title.Label.FontSize = 13;
        plot.YLabel("ms");
        plot.SavePng(path, Width + 200, Height);
    }

    private static void WindowIntervals(WindowResult w, string path)
    {
        var plot = new Plot();
        var palette = new[] { Ours, OursDark, OursLight };
        for (var i = 0; i < w.Scenarios.Count; i++)
        {
            var c = w.Scenarios[i];
            // With the first frame dropped, 0 on the axis is the second recorded interval.
            var ys = c.Intervals.Skip(1).Select(v => (double)v).ToArray();
            var line = plot.Add.Signal(ys);
            // The colours start over after three plays, so a fourth would look like the first.
            line.Color = palette[i % palette.Length];
            line.LegendText = c.Name;
        }

        var limit = plot.Add.HorizontalLine(50);
        limit.Color = Colors.Red;
        limit.LinePattern = LinePattern.Dashed;
        limit.LegendText = "50 ms";
        plot.ShowLegend(Alignment.UpperRight);
        plot.Title("Window frames of Zelquin's three plays: each frame's length, start to the next start (the first frame left out)");
        plot.XLabel("frame");
        plot.YLabel("ms");
        plot.SavePng(path, Width + 200, Height);
    }

    private static void Headless(HeadlessResult h, string path)
    {
        var plot = new Plot();
        var bars = h.Levels.Select(l => new Bar
        {
            Position = l.Number,
            Value = l.MedianMicroseconds,
            FillColor = l.Number == h.Heaviest ? OursDark : Ours,
        }).ToList();
        plot.Add.Bars(bars);
        // A single round has no spread, so its level gets no whisker.
        foreach (var l in h.Levels.Where(l => l.Rounds > 1))
        {
            Whisker(plot, l.Number, l.LowestMedianMicroseconds, l.HighestMedianMicroseconds, 0.25);
        }

        var p95 = plot.Add.Scatter(h.Levels.Select(l => (double)l.Number).ToArray(), h.Levels.Select(l => l.P95Microseconds).ToArray());
        // A line width of zero leaves only the points, as the levels are separate cases and not a
        // curve.
        p95.LineWidth = 0;
        p95.MarkerSize = 7;
        p95.Color = Colors.Black;
        p95.LegendText = "95th percentile (median of the rounds)";
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "whiskers: the rounds' medians, lowest to highest", LineColor = Colors.Black, LineWidth = 1.5f });
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Margins(bottom: 0);
        // HeadlessBench plays every level the same number of rounds, so the first level speaks for
        // all.
        var rounds = h.Levels.Count > 0 ? h.Levels[0].Rounds : 1;
        plot.Title($"Headless frame cost of each level's run: median of {rounds} rounds (dark: the heaviest, level {h.Heaviest})");
        plot.Axes.Title.Label.FontSize = 14;
        plot.XLabel("level");
        plot.YLabel("µs per frame");
        plot.SavePng(path, Width + 100, Height);
    }

    private static void Memory(MemoryResult m, string path)
    {
        var plot = new Plot();
        // Each sample is a pair: seconds since the start, then resident MB.
        var line = plot.Add.Scatter(m.AutoplaySamples.Select(s => s[0]).ToArray(), m.AutoplaySamples.Select(s => s[1]).ToArray());
        line.MarkerSize = 0;
        line.Color = Ours;
        line.LegendText = "resident memory";
        // This is the system's own high-water mark, so it can lie above the whole curve when
        // memory rose briefly between two samples.
        var peak = plot.Add.HorizontalLine(m.AutoplayPeakMegabytes);
        peak.LinePattern = LinePattern.Dashed;
        peak.Color = OursDark;
        peak.LegendText = $"peak {m.AutoplayPeakMegabytes:0} MB";
        plot.ShowLegend(Alignment.LowerRight);
        plot.Title($"Headless autoplay of {m.AutoplayGameSeconds / 60:0} minutes of game time");
        plot.XLabel("seconds of wall time");
        plot.YLabel("MB");
        plot.SavePng(path, Width, Height);
    }

    private static void Store(StoreResult st, string path)
    {
        var plot = new Plot();
        var values = st.Sample.ToArray();
        // The axis ends at the 0.99 point of the sorted sample; otherwise a few very slow writes
        // would stretch it and squeeze the rest into the first bins.
        var top = Summary.At(values.Order().ToArray(), 0.99);
        // Forty equal bins from 0: a top of 400 µs gives bins of 10 µs, and bars 9 wide below.
        var hist = ScottPlot.Statistics.Histogram.WithBinCount(40, 0, top);
        hist.AddRange(values.Where(v => v <= top));
        var bars = plot.Add.Bars(hist.Bins, hist.Counts);
        bars.Color = Ours;

        // A bar as wide as its bin (less a sliver between bars), not the default width of one unit on the axis.
        foreach (var bar in bars.Bars)
        {
            bar.Size = hist.FirstBinSize * 0.9;
            bar.LineWidth = 0;
        }

        plot.Axes.Margins(bottom: 0);
        // The summary must be set whenever the sample has values, as Draw tests only the sample.
        plot.Title($"Durable save writes (median {st.WriteMicroseconds!.Median:0} µs; the slowest 1% left out)");
        plot.XLabel("µs per write");
        plot.YLabel("writes");
        plot.SavePng(path, Width, Height);
    }
}
