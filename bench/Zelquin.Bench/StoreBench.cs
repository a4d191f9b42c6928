/*
 * Times single integer writes to a save database in a temporary folder and returns their summary
 * along with each write's time in the order written.
 */
namespace Zelquin.Bench;

using System.Diagnostics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;

/// <summary>The save write: one durable write (WAL, synchronous FULL) of a changing integer, timed 2000 times.</summary>
internal static class StoreBench
{
    public static StoreResult Run(BenchContext context)
    {
        var folder = BenchContext.TempFolder("store");
        var count = context.Quick ? 500 : 2000;
        var times = new double[count];
        try
        {
            // Disposed when the try block ends, so the store is closed before the finally block
            // deletes its folder.
            using var store = SqliteStore.Open(Path.Combine(folder, "save.db"), new EngineLog());
            // Untimed warm-up writes of -1 to -50; the timed values start at 0, so each write
            // changes the stored value.
            for (var i = 0; i < 50; i++)
            {
                store.SetInt("Coin", -i - 1);
            }

            for (var i = 0; i < times.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                store.SetInt("Coin", i);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        var summary = Summary.Of(times);
        Console.WriteLine($"durable save write, {count} writes: median {summary.Median:0} µs, p95 {summary.P95:0} µs, worst {summary.Worst:0} µs");
        return new StoreResult { WriteMicroseconds = summary, Sample = times.Select(t => Math.Round(t, 1)).ToList() };
    }
}
