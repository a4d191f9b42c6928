/*
 * Turns a Results object into Markdown text, one section of rows per measured part. Render walks
 * the parts in a fixed order and passes each line to Row, while Ms, F and Ratio format the
 * numbers. A part that is null adds no rows, so results holding only some of the parts still
 * render.
 */
namespace Zelquin.Bench;

using System.Globalization;
using System.Text;

/// <summary>The bench's figures as one Markdown table, as the README shows them.</summary>
internal static class Table
{
    /// <summary>
    /// Works on figures just measured and on figures loaded from results.json alike, so it decides
    /// what to print from the values present and not from which parts ran.
    /// </summary>
    public static string Render(Results r)
    {
        var t = new StringBuilder();
        t.AppendLine("| part | figure | Zelquin | yardstick | ratio |");
        t.AppendLine("|---|---|---:|---:|---:|");
        if (r.Startup is { } s)
        {
            // StartupBench sets the window figures together, after its display check, which is why
            // the wall times below are read without a null check of their own.
            if (s.GameFirstFrame is { } game && s.YardstickFirstFrame is { } yard)
            {
                Row(t, "start-up", $"process start to the first frame in the window (median of {s.Runs})", Ms(game.Median), Ms(yard.Median), Ratio(s.FirstFrameRatio));
                Row(t, "start-up", "start, a moment of level 1, close (whole process)", Ms(s.GameWall!.Median), Ms(s.YardstickWall!.Median), Ratio(s.WallRatio));
                if (s.GamePeakMegabytes is { } peak && s.YardstickPeakMegabytes is { } yardPeak)
                {
                    // The last column holds the difference of the two medians here, not a ratio:
                    // 180 MB against 120 MB shows as +60 MB.
                    Row(t, "start-up", "peak resident memory of that process (median, MB)", $"{F(peak.Median, 0)} MB", $"{F(yardPeak.Median, 0)} MB", $"+{F(peak.Median - yardPeak.Median, 0)} MB");
                }
            }
            else
            {
                // The reason for skipping takes the place of the figure in the Zelquin column.
                Row(t, "start-up", "window", s.Skipped ?? "not measured", "", "");
            }

            // Stands apart from the window branch because the headless start is measured without a
            // display too.
            if (s.HeadlessFirstStep is { } step)
            {
                Row(t, "start-up", "headless: process start to the first level step / whole process", $"{Ms(step.Median)} / {Ms(s.HeadlessWall!.Median)}", "", "");
            }
        }

        if (r.Window is { } w)
        {
            if (w.Skipped is not null)
            {
                Row(t, "window frames", "frame time", w.Skipped, "", "");
            }

            foreach (var c in w.Scenarios)
            {
                // Every scenario must carry all four summaries, its own and the yardstick's; a
                // null one throws here.
                Row(t, "window frames", $"{c.Name}: frame time, median / p95 / p99 / worst (ms)",
                    $"{F(c.Interval!.Median)} / {F(c.Interval.P95)} / {F(c.Interval.P99)} / {F(c.Interval.Worst)}",
                    $"{F(c.YardstickInterval!.Median)} / {F(c.YardstickInterval.P95)} / {F(c.YardstickInterval.P99)} / {F(c.YardstickInterval.Worst)}",
                    Ratio(c.Ratio));
                Row(t, "window frames", $"{c.Name}: work before the present (steps + drawing calls), median / p95 (ms)",
                    $"{F(c.Work!.Median)} / {F(c.Work.P95)}", $"{F(c.YardstickWork!.Median)} / {F(c.YardstickWork.P95)}", "");
                Row(t, "window frames", $"{c.Name}: frames over 50 ms after the first",
                    $"{c.FramesOver50Ms} of {c.Frames} ({c.StillFrames} showing a load's still)", "", "");
                Row(t, "window frames", $"{c.Name}: the runtime's collections: how many / their pauses in all / the longest in one frame, of any frame and of a frame of play (ms) / frames held over 5 ms",
                    $"{c.Collections} / {F(c.GcPauseTotalMs)} / {F(c.GcPauseWorstMs)} and {F(c.GcPauseWorstPlayMs)} / {c.FramesPausedOver5Ms}", "", "");
            }
        }

        // Matches only if the autoplay was timed, and binds both that summary and the whole
        // headless result. The speed is game time over median wall time: 240 s played in 12 s
        // gives 20 ×. The levels check figure must then be present as well.
        if (r.Headless is { AutoplayWallSeconds: { } autoplay } planned)
        {
            Row(t, "planning", $"headless autoplay of {planned.AutoplayGameSeconds:0} s from a fresh data folder (whole process): wall time, median / min / max (s); times real time",
                $"{F(autoplay.Median)} / {F(autoplay.Best)} / {F(autoplay.Worst)}; {F(planned.AutoplayGameSeconds / autoplay.Median, 0)} ×", "", "");
            Row(t, "planning", $"zelquin levels check (whole process, {Environment.ProcessorCount} cores): wall time, median / min / max (s)",
                $"{F(planned.LevelsCheckWallSeconds!.Median, 1)} / {F(planned.LevelsCheckWallSeconds.Best, 1)} / {F(planned.LevelsCheckWallSeconds.Worst, 1)}", "", "");
        }

        // An empty level list would leave First without a match and the summaries without values.
        // Heaviest must be the number of a level in the list, or First throws.
        if (r.Headless is { Levels.Count: > 0 } h)
        {
            var heaviest = h.Levels.First(l => l.Number == h.Heaviest);
            // Summarises the levels' medians, not their frames. Best is the smallest value and
            // Worst the largest, so they serve as lowest and highest; with 30 levels the median is
            // the 15th smallest, not an average of two.
            var medians = Summary.Of(h.Levels.Select(l => l.MedianMicroseconds));
            Row(t, "headless frames", "median frame of a level's run (a second after the first press, the chest's coins put away, to the finish) over the 30 levels: lowest / median / highest (µs)",
                $"{F(medians.Best, 0)} / {F(medians.Median, 0)} / {F(medians.Worst, 0)}", "", "");
            Row(t, "headless frames", $"heaviest level {heaviest.Number}, its run: median / p95 / worst (µs)",
                $"{F(heaviest.MedianMicroseconds, 0)} / {F(heaviest.P95Microseconds, 0)} / {F(heaviest.WorstMicroseconds, 0)}", "", "");
            // RunFrames defaults to 0, so one level recorded without run figures is enough to
            // leave this row out, rather than mix zeros into the medians.
            if (h.Levels.All(l => l.RunFrames > 0))
            {
                var plays = Summary.Of(h.Levels.Select(l => l.PlayMedianMicroseconds));
                Row(t, "headless frames", "median frame of a level's whole play (load to a second after the end of the road) over the 30 levels: lowest / median / highest (µs)",
                    $"{F(plays.Best, 0)} / {F(plays.Median, 0)} / {F(plays.Worst, 0)}", "", "");
            }
        }

        if (r.Memory is { } m)
        {
            if (m.Levels.Count > 0)
            {
                // Worst means most steady bytes in total, not per frame. On a tie the first level
                // wins, so if no level allocated, the row shows 0 B for the first one.
                var worst = m.Levels.MaxBy(l => l.SteadyBytes)!;
                var skipped = m.Levels.Sum(l => l.FramesWithCollection);
                // The bytes belong to the worst level alone, while the counts after them are sums
                // over all levels.
                Row(t, "memory", "managed bytes allocated in the steady frames of a level (worst level; each level in a fresh world, one thread, trace unheard; frames with a collection left out)",
                    string.Create(CultureInfo.InvariantCulture, $"{worst.SteadyBytes} B over {worst.SteadyFrames} frames (level {worst.Number}); {m.Levels.Sum(l => l.FramesThatAllocated)} of {m.Levels.Sum(l => l.SteadyFrames)} steady frames allocated; {skipped} left out"), "", "");
                Row(t, "memory", "collections while the 30 levels play (gen 0 / 1 / 2)",
                    $"{m.Levels.Sum(l => l.Gen0)} / {m.Levels.Sum(l => l.Gen1)} / {m.Levels.Sum(l => l.Gen2)}", "", "");
                // Dividing by 1024.0 keeps the fraction that integer division of the long would
                // drop: 1536 bytes are 1.5 KiB.
                Row(t, "memory", "allocated by a level's load (median of the 30, KiB)",
                    F(Summary.Of(m.Levels.Select(l => l.LoadBytes / 1024.0)).Median, 0), "", "");
            }

            // Zero is the property's default and means that no autoplay was recorded.
            if (m.AutoplayGameSeconds > 0)
            {
                Row(t, "memory", string.Create(CultureInfo.InvariantCulture, $"peak resident memory over a {m.AutoplayGameSeconds / 60:0}-minute headless autoplay"),
                    string.Create(CultureInfo.InvariantCulture, $"{m.AutoplayPeakMegabytes:0} MB ({m.AutoplayWallSeconds:0} s wall)"), "", "");
            }
        }

        // The pattern fails both when the store part is missing and when it has no summary.
        if (r.Store?.WriteMicroseconds is { } st)
        {
            Row(t, "save", "one durable write: median / p95 / worst (µs)", $"{F(st.Median, 0)} / {F(st.P95, 0)} / {F(st.Worst, 0)}", "", "");
        }

        return t.ToString();
    }

    /// <summary>
    /// Writes five cells to match the header. The text goes in unescaped, so no cell may contain a
    /// vertical bar or a line break.
    /// </summary>
    private static void Row(StringBuilder t, string part, string figure, string ours, string yard, string ratio) =>
        t.AppendLine($"| {part} | {figure} | {ours} | {yard} | {ratio} |");

    private static string Ms(double v) => string.Create(CultureInfo.InvariantCulture, $"{v:0} ms");

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. The median of an
    /// empty sample is NaN and prints as such.
    /// </summary>
    private static string F(double v, int decimals = 2) => v.ToString(decimals == 0 ? "0" : "0.00", CultureInfo.InvariantCulture);

    private static string Ratio(double v) => string.Create(CultureInfo.InvariantCulture, $"{v:0.00} ×");
}
