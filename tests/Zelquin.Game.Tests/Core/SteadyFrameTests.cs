namespace Zelquin.Game.Tests;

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
        game.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
