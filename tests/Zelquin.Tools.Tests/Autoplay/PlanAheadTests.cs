/*
 * Checks that an autoplay bot asks for level plans ahead of need, and that planning ahead leaves
 * its play unchanged. The tests attach a bot to a GameHarness world with HeldPlans as its source
 * of plans, which logs the asks and, when told to hold, keeps the answers back until Release.
 * Holding lets a test decide when a plan arrives; without it, the event trace is compared with
 * that of a bot attached on its own.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using Autoplay = Zelquin.Tools.Autoplay.Autoplay;
using Zelquin.Engine.Core;
using Zelquin.Game.Tests;
using Zelquin.Tools.Autoplay;

// Inside this namespace the bare name Autoplay would mean the namespace Zelquin.Tools.Autoplay, not its class.
public sealed class PlanAheadTests
{
    /// <summary>Plans asked for, answered only when the test lets them go (or at once), by a real book underneath.</summary>
    private sealed class HeldPlans(bool holdAll) : ILevelPlans, IDisposable
    {
        private readonly PlanBook book = new(seed: 1, new PlannerThreads(4));
        private readonly Dictionary<PlanAsk, TaskCompletionSource<LevelPlan>> held = new();

        public List<PlanAsk> Asked { get; } = new();

        public Task<LevelPlan> Plan(PlanAsk ask)
        {
            lock (held)
            {
                // Logged before the branch, so Asked keeps repeats and the order of the calls in
                // both modes.
                Asked.Add(ask);
                if (!holdAll)
                {
                    return book.Plan(ask);
                }

                // Equal asks share one gate, so a repeat gets the same task and one release
                // answers both.
                if (!held.TryGetValue(ask, out var gate))
                {
                    // Release completes gates while it holds the lock; asynchronous continuations
                    // keep a waiter's code from running inside that call.
                    held[ask] = gate = new TaskCompletionSource<LevelPlan>(TaskCreationOptions.RunContinuationsAsynchronously);
                }

                return gate.Task;
            }
        }

        public void Release(int scene)
        {
            lock (held)
            {
                // Reaches just the asks made so far: a new ask for the same scene that comes later
                // stays held until Release is called again.
                foreach (var (ask, gate) in held.Where(h => h.Key.Scene == scene))
                {
                    gate.TrySetResult(book.Plan(ask).GetAwaiter().GetResult());
                }
            }
        }

        public void Dispose() => book.Dispose();
    }

    [Fact]
    public void Attach_FreshSave_AsksForTheFirstLevelAndTheNextAheadBeforeAnySceneLoads()
    {
        var game = new GameHarness();
        using var plans = new HeldPlans(holdAll: true);
        Autoplay.Attach(game.World, plans, offLoop: true, ahead: 2);

        // Boot is not called, so these asks come from Attach itself: the current level and two
        // ahead.
        Assert.Equal([1, 2, 3], plans.Asked.Select(a => a.Scene));
        Assert.Equal([1, 2, 3], plans.Asked.Select(a => a.Level));
    }

    [Fact]
    public void Attach_SaveBeyondTheLastScene_AsksForTheScenesThoseLevelsPlay()
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 30);
        using var plans = new HeldPlans(holdAll: true);
        Autoplay.Attach(game.World, plans, offLoop: true, ahead: 2);

        // Past level 30 the scene and level numbers part: level 31 plays scene 6 and level 32
        // plays scene 7.
        Assert.Equal([(30, 30), (6, 31), (7, 32)], plans.Asked.Select(a => (a.Scene, a.Level)));
    }

    [Fact]
    public void OffLoop_NextLevelPlannedWhileThisOnePlays_SecondLevelStartsWithoutWaiting()
    {
        var game = new GameHarness();
        using var plans = new HeldPlans(holdAll: true);
        var bot = Autoplay.Attach(game.World, plans, offLoop: true, ahead: 1);
        game.Boot();
        game.Frames(3);
        Assert.True(bot.WaitingForPlan);

        // Both plans come while the first level still waits; the second is ready long before its scene loads.
        plans.Release(1);
        // Needs the ask for scene 2 to have been made already, which ahead: 1 brings about;
        // without a gate this would do nothing.
        plans.Release(2);
        RunUntil(game, () => game.LoadedScenes().Contains(2), seconds: 30);
        game.Frames(1);

        Assert.False(bot.WaitingForPlan, "the second level waited for its plan");
        Assert.Equal(2, bot.Scene);
        Assert.DoesNotContain(plans.Asked, a => a.Scene == 2 && a.FirstPressFrame > 0);
        RunUntil(game, () => game.Events.Count(e => e.Name == "pathComplete") == 2, seconds: 30);
        Assert.DoesNotContain(game.Events, e => e.Name == "death");
    }

    [Fact]
    public void InTheFrame_PlansAheadAndSideBySide_PlaysAsThePlanMadeAlone()
    {
        var alone = new GameHarness();
        Autoplay.Attach(alone.World, seed: 1);
        alone.Boot();
        RunUntil(alone, () => alone.LoadedScenes().Contains(3), seconds: 60);

        var ahead = new GameHarness();
        // The book underneath uses seed 1 like the bot alone, so a difference in the traces can't
        // come from the seed.
        using var plans = new HeldPlans(holdAll: false);
        Autoplay.Attach(ahead.World, plans, offLoop: false, ahead: 3);
        ahead.Boot();
        RunUntil(ahead, () => ahead.LoadedScenes().Contains(3), seconds: 60);

        Assert.Equal(Trace(alone), Trace(ahead));
    }

    /// <summary>
    /// The frame number is part of the text, so an event that comes one frame late makes the traces
    /// differ.
    /// </summary>
    private static List<string> Trace(GameHarness game) => game.Events.Select(e => $"{e.Frame} {e.Name} {string.Join(",", e.Fields.Select(f => $"{f.Key}={f.Value}"))}").ToList();

    private static void RunUntil(GameHarness game, Func<bool> done, float seconds)
    {
        // At 60 frames a second, 30 s allows 1800 frames. The condition is tested before each
        // frame, so one that already holds runs none.
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            game.Frames(1);
        }

        Assert.True(done(), $"not done within {seconds} s of game time");
    }
}
