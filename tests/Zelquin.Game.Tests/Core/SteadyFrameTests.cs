namespace Zelquin.Game.Tests;

// Counted alone: a collection forced by another test's thread can charge the rest of this thread's allocation
// block (about 8 KB) to the frames being counted, though they allocate nothing.
[CollectionDefinition(nameof(SteadyFrameTests), DisableParallelization = true)]
public sealed class SteadyFrameCollection
{
}

[Collection(nameof(SteadyFrameTests))]
public sealed class SteadyFrameTests
{
    [Fact]
    public void RunningLevel_WithTheHudShowing_AllocatesNothingPerFrame()
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 1);
        game.Store.SetString("CharType", "NormalChar");
        game.World.LoadScene(1);
        game.Frames(2);
        CanvasControl.Instance!.OnTouchDetected(true);

        // Warm up past the one-off events of a level's start: the first touch, the home panel's fade, the chest's
        // lid shutting at 2 s (its coins hidden, its shake started) and every lazily built cache.
        game.Frames(150);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(PathFollower.GameOver, "the run should still be going");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WaitingLevel_WithTheHomePanelPulsing_AllocatesNothingPerFrame()
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 2);
        game.Store.SetString("CharType", "NormalChar");
        game.World.LoadScene(2);

        // Past the start's one-off events: the consent decision, the first ad loads and their replies (by 1.5 s).
        game.Frames(150);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
