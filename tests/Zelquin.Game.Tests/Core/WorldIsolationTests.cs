/*
 * Runs two game worlds in one process and checks that static-looking state such as
 * PathFollower.GameOver and CanvasControl.Instance belongs to the world that is current. A world
 * becomes current inside its own tick or within World.Enter, while RunState.Of reads a given
 * world's flags from outside. One test lets autoplay win a level beside an idle game, in turns or
 * on two threads; the other sets flags by hand.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Tools.Autoplay;

/// <summary>Two games in one process keep apart: run flags, controllers, managers, coins and level are each world's own.</summary>
public sealed class WorldIsolationTests
{
    [Theory]
    [InlineData(false)] // one thread, frames taken in turn
    [InlineData(true)] // a thread each, side by side
    public void TwoGames_OneWinsALevelWhileTheOtherWaits_NeitherSeesTheOthersState(bool threads)
    {
        var playing = new GameHarness();
        var waiting = new GameHarness();
        // Level 3 and 50 coins differ from what the playing world starts with, so a value leaking
        // across would show in the final checks.
        waiting.Store.SetInt(Keys.CurrentLevel, 3);
        waiting.Store.SetInt(Keys.Coin, 50);
        Autoplay.Attach(playing.World, seed: 1);
        // Filled only by the playing world's trace and read after both threads have been joined,
        // so it needs no lock.
        var seenAtFinish = new List<(bool Playing, bool Waiting)>();
        playing.World.Trace.Recorded += e =>
        {
            if (e.Name == "finish")
            {
                // Inside the playing world's frame: the static flag is its own; the other world's is untouched.
                seenAtFinish.Add((PathFollower.levelOver, RunState.Of(waiting.World).levelOver));
            }
        };
        playing.Boot();
        waiting.Boot();

        // 1200 frames are 20 s of game time, in which autoplay has to finish level 1 and reach
        // scene 2.
        const int frames = 60 * 20;
        if (threads)
        {
            // Each world is ticked by a single thread. The joins must come before the assertions,
            // which read both worlds from the test's thread.
            var a = new Thread(() => playing.Frames(frames));
            var b = new Thread(() => waiting.Frames(frames));
            a.Start();
            b.Start();
            a.Join();
            b.Join();
        }
        else
        {
            for (var i = 0; i < frames; i++)
            {
                playing.Frames(1);
                waiting.Frames(1);
            }
        }

        // One entry means one finish: the run must not complete a second level within the 20 s.
        Assert.Equal([(true, false)], seenAtFinish);
        Assert.Contains(2, playing.LoadedScenes());
        Assert.Equal(2, playing.Store.GetInt(Keys.CurrentLevel));
        Assert.Equal(3, waiting.Store.GetInt(Keys.CurrentLevel));
        Assert.Equal(50, waiting.Store.GetInt(Keys.Coin));
        Assert.DoesNotContain(waiting.Events, e => e.Name is "finish" or "death" or "levelStart");

        var (playingCanvas, playingTimer) = Seen(playing.World);
        var (waitingCanvas, waitingTimer) = Seen(waiting.World);
        Assert.Same(playing.World, playingCanvas.World);
        Assert.Same(waiting.World, waitingCanvas.World);
        Assert.NotSame(playingTimer, waitingTimer);
        Assert.False(RunState.Of(waiting.World).levelOver);
        Assert.False(RunState.Of(waiting.World).GameOver);
    }

    [Fact]
    public void RunFlags_SetInOneWorld_AreUnsetInAnother()
    {
        var first = new GameHarness();
        var second = new GameHarness();
        // The static flags act on the current world, so each write needs its own scope. The first
        // scope is closed before the second world is entered.
        using (first.World.Enter())
        {
            PathFollower.GameOver = true;
        }

        using (second.World.Enter())
        {
            Assert.False(PathFollower.GameOver);
            PathFollower.levelOver = true;
        }

        Assert.True(RunState.Of(first.World).GameOver);
        Assert.False(RunState.Of(first.World).levelOver);
        Assert.True(RunState.Of(second.World).levelOver);
    }

    /// <summary>
    /// Both instances are looked up while the world is entered; the scope ends only after the
    /// returned pair has been built.
    /// </summary>
    private static (CanvasControl Canvas, TimerManager Timer) Seen(World world)
    {
        using var scope = world.Enter();
        return (CanvasControl.Instance!, TimerManager.Instance);
    }
}
