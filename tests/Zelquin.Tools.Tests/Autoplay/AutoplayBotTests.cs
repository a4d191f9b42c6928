/*
 * Plays whole games headless with an autoplay bot at the controls and judges each run by its event
 * log, the scenes loaded and the stored level. Every test attaches the bot before calling Boot,
 * then steps the game frame by frame, through RunUntil where the end is an event and by a fixed
 * count where timing matters. The tests that plan off the loop supply the function that starts the
 * work, so they decide when a plan comes back and can wait for it in Done while the game stands
 * still.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using Autoplay = Zelquin.Tools.Autoplay.Autoplay;
using Zelquin.Engine.Core;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Tests;
using Zelquin.Tools.Autoplay;

// Inside this namespace the bare name Autoplay would mean the namespace Zelquin.Tools.Autoplay, not its class.
public sealed class AutoplayBotTests
{
    [Fact]
    public void Autoplay_HeadlessFromBoot_WinsLevelOneAndGoesOnToLevelTwo()
    {
        var game = new GameHarness();
        var bot = Autoplay.Attach(game.World, seed: 1);
        var ended = new List<(int, bool)>();
        bot.RunEnded += (scene, won) => ended.Add((scene, won));
        game.Boot();
        // Waiting for scene 2 to load, not just for the win, takes the run through the level end
        // panel too.
        RunUntil(game, () => game.LoadedScenes().Contains(2), seconds: 20);

        var names = game.Events.Select(e => e.Name).ToList();
        Assert.Contains("finish", names);
        Assert.Contains("pathComplete", names);
        Assert.DoesNotContain("death", names);
        Assert.Equal(2, game.Store.GetInt("CurrentLevel"));
        // One entry in the list proves that RunEnded fired once for the won run and not again
        // while scene 2 was loading.
        Assert.Equal([(1, true)], ended);
        Assert.Contains(game.Events, e => e.Name == "log" && ((string)e["message"]!).StartsWith("Autoplay: scene 1 planned", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_ShownGame_RunsExactlyAsTheRunThatProvedThePlan()
    {
        // The expected frames come from planning scene 1 afresh with the margin ComfortFrames, so
        // the test compares two independent runs and holds no frame numbers of its own.
        var proof = LevelPlanner.ForScene(1).FindWithMargin(Autoplay.ComfortFrames);
        var game = new GameHarness();
        Autoplay.Attach(game.World, seed: 1);
        game.Boot();
        RunUntil(game, () => game.Events.Any(e => e.Name == "pathComplete"), seconds: 20);

        // Event frames count from the start of the game, those of the proof from the start of the
        // scene. Subtracting the frame of the scene event brings both to one base: a finish at
        // frame 500 in a scene loaded at frame 2 counts as 498.
        var loaded = game.Events.First(e => e.Name == "scene" && (int)e["index"]! == 1).Frame;
        Assert.Equal(proof.Run!.FinishFrame, game.Events.First(e => e.Name == "finish").Frame - loaded);
        Assert.Equal(proof.Run.CompleteFrame, game.Events.First(e => e.Name == "pathComplete").Frame - loaded);
    }

    [Fact]
    public void Autoplay_WithAScript_TheScriptTapsWhileTheBotPlays()
    {
        var game = new GameHarness();
        Autoplay.Attach(game.World, seed: 1);
        var script = new ScriptRunner(game.World, InputScript.Parse("""
            # the pointer is the script's: a tap in the middle of the run does not upset the bot
            until levelStart 5
            wait 2
            tap TouchSurface
            until panel GameOverPanel 20
            wait 0.5
            tap ClaimButton
            until scene 5
            """, "test.script"));
        game.Boot();
        // At most 1,500 frames are run. A script error ends the loop at once, so the assertion on
        // Error reports it instead of a timeout.
        for (var i = 0; i < 60 * 25 && !script.Finished && script.Error is null; i++)
        {
            // The script acts before the tick, so that its tap is already there when the frame
            // runs.
            script.BeforeFrame();
            game.World.Tick(GameHarness.Frame);
        }

        Assert.Null(script.Error);
        Assert.True(script.Finished);
        Assert.DoesNotContain(game.Events, e => e.Name == "death");
        Assert.Equal(2, game.Store.GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Autoplay_LevelEndPanelThatWaitsForATap_IsLeftAfterAWhileUnlessAScriptDecides(bool leavePanels)
    {
        var game = new GameHarness();
        var bot = Autoplay.Attach(game.World, seed: 1, leavePanels);

        // A panel that waits: once the run is over, the follower's call to open the panel finds no canvas.
        bot.RunEnded += (_, _) => game.World.Registry.Set<CanvasControl>(null);
        game.Boot();
        RunUntil(game, () => game.Events.Any(e => e.Name == "pathComplete"), seconds: 20);
        // This stops half a second short of the bot's patience, and the one second after it ends
        // half a second past. The pair of checks thus brackets the moment of leaving without
        // depending on its exact frame.
        game.Seconds(Autoplay.PanelPatienceSeconds - 0.5f);
        Assert.Equal([0, 1], game.LoadedScenes());

        game.Seconds(1f);
        Assert.Equal(leavePanels ? [0, 1, 2] : [0, 1], game.LoadedScenes());
    }

    [Fact]
    public void Bot_NoPlanForTheScene_LeavesThePlayerWaitingAtTheStart()
    {
        var game = new GameHarness();
        // The planner function answers null for every scene, so the bot has nothing to drive by:
        // its Scene stays -1 and its Plan null.
        var bot = AutoplayBot.Attach(game.World, _ => null);
        game.Boot();
        game.Frames(180);

        var player = game.World.FindComponent<PathFollower>()!;
        Assert.False(player.moveDetected);
        Assert.Equal(-1, bot.Scene);
        Assert.Null(bot.Plan);
    }

    [Fact]
    public void Bot_HoldsAndReleasesOnTheFramesOfThePlanCountedFromTheScenesFirstFrame()
    {
        var game = new GameHarness();
        // Press at 12, release at 40, press at 41, release at 90. The gap of a single frame at 40
        // would vanish or move if the bot were one frame early or late.
        var plan = new AutoplayPlan([12, 40, 41, 90]);
        var bot = AutoplayBot.Attach(game.World, scene => scene == 1 ? plan : null);
        game.Boot();
        game.Frames(2);
        Assert.Equal([0, 1], game.LoadedScenes());
        var canvas = game.World.FindComponent<CanvasControl>()!;
        // The first sample is taken before any further frame runs, so index 0 of the list is the
        // scene's frame 0 and each index equals the frame that IsHeld is asked about.
        var held = new List<bool> { canvas.TouchDetected };
        for (var frame = 1; frame < 100; frame++)
        {
            game.Frames(1);
            held.Add(canvas.TouchDetected);
        }

        Assert.Equal(1, bot.Scene);
        // The 100 samples run to frame 99, past the last release at 90, so a touch left held at
        // the end of the plan would show.
        Assert.Equal(Enumerable.Range(0, 100).Select(plan.IsHeld), held);
    }

    [Fact]
    public void Autoplay_PlannedOffTheLoop_PlayerWaitsAtTheStartThenWins()
    {
        var game = new GameHarness();
        var gate = new ManualResetEventSlim();
        var planning = new List<Task<PlanDelivery>>();
        // The bot hands over its planning work and gets back a task that cannot begin planning
        // until the gate opens. The list keeps the task so that the test can wait for it.
        var bot = Autoplay.Attach(game.World, seed: 1, planOffLoop: work =>
        {
            var task = Task.Run(() =>
            {
                gate.Wait();
                return work();
            });
            planning.Add(task);
            return task;
        });
        game.Boot();
        game.Frames(3);

        // Nothing moves the player while its plan is being made; the level runs on around it.
        Assert.True(bot.WaitingForPlan);
        game.Frames(1);
        Assert.True(bot.WaitingForPlan);
        Assert.DoesNotContain(game.Events, e => e.Name == "levelStart");

        // The plan comes back before its first press is due: the bot takes it and drives from that frame.
        gate.Set();
        // Waiting here runs no frames, so however long planning takes, only the four frames above
        // have passed in the game when the plan arrives.
        Done(Assert.Single(planning));
        RunUntil(game, () => game.Events.Any(e => e.Name == "pathComplete"), seconds: 30);
        Assert.DoesNotContain(game.Events, e => e.Name == "death");
        Assert.Single(planning);
        Assert.Contains(game.Events, e => e.Name == "log" && ((string)e["message"]!).Contains("off the frame loop", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_PlanComesBackAfterItsFirstPress_PlansAgainToStartLaterAndWins()
    {
        var game = new GameHarness();
        var first = new ManualResetEventSlim();
        var planning = new List<Task<PlanDelivery>>();
        var bot = Autoplay.Attach(game.World, seed: 1, planOffLoop: work =>
        {
            // The count is read on the caller's side, before the task is added, so exactly the
            // first request is held back. Read inside the task, it could already be 1.
            var gated = planning.Count == 0;
            var task = Task.Run(() =>
            {
                if (gated)
                {
                    first.Wait();
                }

                return work();
            });
            planning.Add(task);
            return task;
        });
        game.Boot();
        game.Frames(2);
        Assert.Single(planning);

        // The first plan presses early on, but is let out only three seconds into the level.
        game.Frames(180);
        first.Set();
        Done(planning[0]);
        // One frame is enough for the bot to see that the plan is too late and to ask for another,
        // which makes the second entry.
        game.Frames(1);
        Assert.Equal(2, planning.Count);
        // The second plan is awaited without running frames, so it cannot come too late as the
        // first did.
        Done(planning[1]);
        RunUntil(game, () => game.Events.Any(e => e.Name == "pathComplete"), seconds: 40);

        Assert.DoesNotContain(game.Events, e => e.Name == "death");
        Assert.Contains(game.Events, e => e.Name == "log" && ((string)e["message"]!).Contains("too late; planning again", StringComparison.Ordinal));
        var start = game.Events.First(e => e.Name == "scene" && (int)e["index"]! == 1).Frame;
        var firstTouch = game.Events.First(e => e.Name == "levelStart").Frame;
        // The first plan was held for 180 frames after the level was up, so an earlier levelStart
        // would mean the player moved with no plan to follow.
        Assert.True(firstTouch - start >= 180, $"the player set off {firstTouch - start} frames into the level, before its plan came");
        Assert.False(bot.WaitingForPlan);
    }

    /// <summary>Waits (in wall time, at most two minutes) for work off the loop, without running any frame meanwhile.</summary>
    private static void Done(Task task) => Assert.True(task.Wait(TimeSpan.FromMinutes(2)), "the work off the loop did not come back within two minutes");

    private static void RunUntil(GameHarness game, Func<bool> done, float seconds)
    {
        // The condition is tested before each frame, so one that already holds runs none. A limit
        // of 20 seconds allows 1,200 frames, and the assertion below tests once more after the
        // last.
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            game.Frames(1);
        }

        Assert.True(done(), $"not done within {seconds} s of game time");
    }
}
