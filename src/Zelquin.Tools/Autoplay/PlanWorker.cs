namespace Zelquin.Tools.Autoplay;

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The autoplay's plans made in a process of their own, for the window: a planner's worlds allocate a great deal,
/// and every collection that makes stops every thread of its process, the frame loop's with them (and waits for
/// the planner's threads to stop first, which on a busy machine can take long when they run at a low priority).
/// In a process of their own they stop only themselves. <see cref="Serve"/> is that process's side: it reads one
/// ask a line and writes one plan a line as each is made; <see cref="PlanWorkerClient"/> is the game's side.
/// </summary>
public static class PlanWorker
{
    /// <summary>Answers asks from <paramref name="input"/> on <paramref name="threads"/>; once it ends, finishes the
    /// plans asked for and returns the exit code (the game's side does not wait long for them).</summary>
    public static int Serve(TextReader input, TextWriter output, PlannerThreads threads)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        var books = new Dictionary<int, PlanBook>();
        var gate = new object();
        var answers = new List<Task>();
        while (input.ReadLine() is { } line)
        {
            if (!TryParseAsk(line, out var seed, out var ask))
            {
                continue;
            }

            if (!books.TryGetValue(seed, out var book))
            {
                books[seed] = book = new PlanBook(seed, threads);
            }

            answers.Add(book.Plan(ask).ContinueWith(
                done =>
                {
                    var plan = done.IsCompletedSuccessfully ? done.Result : new LevelPlan(null, "planning failed", TimeSpan.Zero);
                    lock (gate)
                    {
                        output.WriteLine(FormatPlan(seed, ask, plan));
                        output.Flush();
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default));
        }

        Task.WaitAll(answers);
        return 0;
    }

    internal static string FormatAsk(int seed, PlanAsk ask) =>
        string.Join('\t', "plan", I(seed), I(ask.Scene), I(ask.Level), I(ask.FirstPressFrame), ask.LargestMargin ? "1" : "0");

    internal static bool TryParseAsk(string line, out int seed, out PlanAsk ask)
    {
        var f = line.Split('\t');
        seed = 0;
        ask = default;
        if (f.Length != 6 || f[0] != "plan" || !Int(f[1], out seed) || !Int(f[2], out var scene) || !Int(f[3], out var level) || !Int(f[4], out var first))
        {
            return false;
        }

        ask = new PlanAsk(scene, level, first, f[5] == "1");
        return true;
    }

    internal static string FormatPlan(int seed, PlanAsk ask, LevelPlan plan)
    {
        var switches = plan.Plan is null ? "-" : string.Join(',', plan.Plan.Switches.Select(I));
        var how = plan.How.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
        return string.Join('\t', FormatAsk(seed, ask), plan.Took.Ticks.ToString(CultureInfo.InvariantCulture), switches, how);
    }

    internal static bool TryParsePlan(string line, out int seed, out PlanAsk ask, out LevelPlan plan)
    {
        plan = new LevelPlan(null, "", TimeSpan.Zero);
        var f = line.Split('\t', 9);
        if (f.Length != 9 || !TryParseAsk(string.Join('\t', f[..6]), out seed, out ask) ||
            !long.TryParse(f[6], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks))
        {
            seed = 0;
            ask = default;
            return false;
        }

        AutoplayPlan? schedule = null;
        if (f[7] != "-")
        {
            var frames = new List<int>();
            foreach (var s in f[7].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!Int(s, out var frame))
                {
                    return false;
                }

                frames.Add(frame);
            }

            schedule = new AutoplayPlan(frames);
        }

        plan = new LevelPlan(schedule, f[8], TimeSpan.FromTicks(ticks));
        return true;
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool Int(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

/// <summary>
/// The game's side of a <see cref="PlanWorker"/> process: it starts the process, sends each ask once (a plan asked
/// for again is the one already coming) and hands each plan back as a task when its line comes. Should the process
/// end, every plan still awaited comes back empty, with why, and the bot leaves those levels alone.
/// </summary>
public sealed class PlanWorkerClient : ILevelPlans, IDisposable
{
    private readonly int seed;
    private readonly Process process;
    private readonly ConcurrentDictionary<PlanAsk, TaskCompletionSource<LevelPlan>> asked = new();
    private readonly object gate = new();
    private volatile bool ended;

    private PlanWorkerClient(int seed, Process process)
    {
        this.seed = seed;
        this.process = process;
        var reader = new Thread(Read) { IsBackground = true, Name = "Zelquin plans" };
        reader.Start();
    }

    /// <summary>Starts the planner process that <paramref name="start"/> describes (its input and output are taken over here).</summary>
    public static PlanWorkerClient Start(ProcessStartInfo start, int seed)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the planner process did not start");
        return new PlanWorkerClient(seed, process);
    }

    public Task<LevelPlan> Plan(PlanAsk ask)
    {
        var fresh = new TaskCompletionSource<LevelPlan>(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiting = asked.GetOrAdd(ask, fresh);
        if (waiting != fresh)
        {
            return waiting.Task;
        }

        lock (gate)
        {
            if (ended)
            {
                fresh.TrySetResult(new LevelPlan(null, "the planner process has ended", TimeSpan.Zero));
                return fresh.Task;
            }

            try
            {
                process.StandardInput.WriteLine(PlanWorker.FormatAsk(seed, ask));
                process.StandardInput.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                fresh.TrySetResult(new LevelPlan(null, $"the planner process cannot be reached ({e.Message})", TimeSpan.Zero));
            }
        }

        return fresh.Task;
    }

    private void Read()
    {
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (PlanWorker.TryParsePlan(line, out _, out var ask, out var plan) && asked.TryGetValue(ask, out var waiting))
                {
                    waiting.TrySetResult(plan);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The process went away: handled below as its end.
        }

        lock (gate)
        {
            ended = true;
        }

        foreach (var waiting in asked.Values)
        {
            waiting.TrySetResult(new LevelPlan(null, "the planner process has ended", TimeSpan.Zero));
        }
    }

    /// <summary>Ends the planner process: its input closes, so it stops asking for work, and it is ended outright.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            ended = true;
            try
            {
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // Already gone.
            }
        }

        try
        {
            if (!process.WaitForExit(200))
            {
                process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // It was never started or has already been reaped.
        }

        process.Dispose();
    }
}
