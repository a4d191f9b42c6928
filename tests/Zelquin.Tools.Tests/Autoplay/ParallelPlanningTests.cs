namespace Zelquin.Tools.Tests.Autoplay;

using Autoplay = Zelquin.Tools.Autoplay.Autoplay;
using Zelquin.Engine.Core;
using Zelquin.Tools.Autoplay;

// Inside this namespace the bare name Autoplay would mean the namespace Zelquin.Tools.Autoplay, not its class.
/// <summary>Plans made side by side, or with one search shared among threads, are the plans one thread makes alone.</summary>
public sealed class ParallelPlanningTests
{
    [Theory]
    [InlineData(8)] // many states a step: the search's steps are cut into pieces
    [InlineData(16)] // a level that must wait for a sweeper
    public void FindWithMargin_SearchSharedAmongThreads_IsThePlanOfOneThread(int scene)
    {
        using var threads = new PlannerThreads(6);
        var alone = LevelPlanner.ForScene(scene).FindWithMargin(Autoplay.ComfortFrames);
        var shared = LevelPlanner.ForScene(scene, settings: PlannerSettings.Default with { Threads = threads }).FindWithMargin(Autoplay.ComfortFrames);

        Assert.True(alone.Won, alone.Failure);
        Assert.Equal(alone.Plan, shared.Plan);
        Assert.Equal(alone.Run, shared.Run);
        Assert.Equal(alone.ShiftFrames, shared.ShiftFrames);
    }

    [Fact]
    public void FindLargestMargin_RealRunsSideBySide_ConfirmTheMarginOfOneThread()
    {
        using var threads = new PlannerThreads(4);
        var alone = LevelPlanner.ForScene(3).FindLargestMargin();
        var shared = LevelPlanner.ForScene(3, settings: PlannerSettings.Default with { Threads = threads }).FindLargestMargin();

        Assert.Equal(alone.Plan, shared.Plan);
        Assert.Equal(alone.Frames, shared.Frames);
        Assert.Equal(alone.Confirmations, shared.Confirmations);
    }

    [Fact]
    public void PlayAll_ManySchedules_ReportsEachInItsOrderAsPlayAlone()
    {
        using var threads = new PlannerThreads(4);
        var planner = LevelPlanner.ForScene(2, settings: PlannerSettings.Default with { Threads = threads });
        AutoplayPlan[] plans = [new([0]), new([30]), new([0, 60]), new([90, 120, 150])];

        var together = planner.PlayAll(plans);

        Assert.Equal(plans.Select(planner.Play), together);
    }

    [Fact]
    public async Task PlanBook_SameSceneAskedTwiceAndForAnotherLevel_IsPlannedOnce()
    {
        using var book = new PlanBook(seed: 1, new PlannerThreads(2));
        var first = book.Plan(new PlanAsk(1, 1));

        // The level only colours the scene: an ask for scene 1 as another level is the same plan.
        Assert.Same(first, book.Plan(new PlanAsk(1, 1)));
        Assert.Same(first, book.Plan(new PlanAsk(1, 27)));
        Assert.NotSame(first, book.Plan(new PlanAsk(1, 1, FirstPressFrame: 120)));
        var planned = await first.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.NotNull(planned.Plan);
        Assert.Equal(LevelPlanner.ForScene(1).FindWithMargin(Autoplay.ComfortFrames).Plan, planned.Plan);
    }

    [Fact]
    public async Task PlannerThreads_EveryThreadWaitingForWorkQueuedBehindIt_StillFinishes()
    {
        // Two threads, each running a job that waits for pieces queued behind the other job: the waiting threads run them.
        using var threads = new PlannerThreads(2);
        var jobs = Enumerable.Range(0, 4).Select(_ => threads.Run(() =>
        {
            var sum = 0;
            Parallel.For(0, 16, threads.Options, i => Interlocked.Add(ref sum, i));
            return sum;
        })).ToArray();

        var sums = await Task.WhenAll(jobs).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(sums, sum => Assert.Equal(120, sum));
    }

    [Fact]
    public async Task PlannerThreads_PlanAskedFirst_RunsBeforeThoseAskedAheadOfIt()
    {
        using var threads = new PlannerThreads(1);
        using var gate = new ManualResetEventSlim();
        var order = new List<string>();
        var busy = threads.Run(() => gate.Wait(TimeSpan.FromSeconds(30)));
        var ahead = new[] { "ahead 1", "ahead 2" }.Select(name => threads.Run(() => { lock (order) { order.Add(name); } return 0; })).ToList();
        var waited = threads.Run(() => { lock (order) { order.Add("waited for"); } return 0; }, first: true);
        gate.Set();

        await Task.WhenAll([busy, waited, .. ahead]).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(["waited for", "ahead 1", "ahead 2"], order);
    }
}
