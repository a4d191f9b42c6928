namespace Zelquin;

using System.ComponentModel;
using System.Diagnostics;
using Zelquin.Tools.Autoplay;

/// <summary>
/// Where the autoplay's plans are made. Headless, in this process, on planner threads beside the frame loop (one a
/// core but its own): the next three levels are planned side by side while one plays. In the window, in a planner
/// process of its own (this program again, told so by <see cref="WorkerVariable"/>), so that the planner's
/// collections never stop the frame loop, on half the cores below the frame loop's priority, the next two levels ahead: a
/// level plays long enough for the next one's plan.
/// </summary>
internal static class AutoplayPlans
{
    /// <summary>Set to 1 in the environment of the planner process the window starts.</summary>
    public const string WorkerVariable = "ZELQUIN_PLANNER";

    public static bool IsWorker => Environment.GetEnvironmentVariable(WorkerVariable) == "1";

    public static ILevelPlans For(Options options)
    {
        if (options.Headless)
        {
            return new PlanBook(options.Seed, new PlannerThreads(Math.Max(1, Environment.ProcessorCount - 1)));
        }

        try
        {
            return PlanWorkerClient.Start(WorkerStart(), options.Seed);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No second process: the plans are made here, on threads below the frame loop's priority.
            return new PlanBook(options.Seed, new PlannerThreads(Math.Max(1, Environment.ProcessorCount / 2), BackgroundWork.Lower));
        }
    }

    /// <summary>How many levels beyond the one playing are planned ahead.</summary>
    /// <remarks>Headless, three: a level plays in a fraction of a second there, and three plans under way beside the
    /// one playing keep up with it; more plan levels a run may never reach, on a machine others share.</remarks>
    public static int Ahead(Options options) => options.Headless ? 3 : 2;

    /// <summary>The planner process's side: plans asked for on its input, written to its output, until the input ends.</summary>
    public static int ServeAsWorker()
    {
        using var threads = new PlannerThreads(Math.Max(1, Environment.ProcessorCount / 2), BackgroundWork.Lower);
        return PlanWorker.Serve(Console.In, Console.Out, threads);
    }

    private static ProcessStartInfo WorkerStart()
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
        var start = new ProcessStartInfo(program);
        if (string.Equals(Path.GetFileNameWithoutExtension(program), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(AutoplayPlans).Assembly.Location);
        }

        start.Environment[WorkerVariable] = "1";
        return start;
    }
}
