namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;
using Zelquin.Game.Scenes;
using Zelquin.Game.World;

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

    [Fact]
    public void RunningLevel_ThroughAParticleZone_SwitchesItsEffectsOnWithoutAllocating()
    {
        // A world of its own with nobody listening to the trace: a listened event (the zone's haptic tap) is an
        // object handed to the listener, which the game does not pay for in play.
        var world = RunningInAFreshWorld(5);

        // Past the start's one-off events (the chest's lid shuts at 2 s), then put the runner a few units short of
        // the zone, past the level's sweepers.
        Tick(world, 150);
        var zone = world.FindComponent<ParticleEnabler>()!;
        var player = world.FindComponent<PathFollower>()!;
        player.distanceTravelled = LevelLibrary.Load(5).ParticleZones[0] - 3f;
        Tick(world, 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60 && !zone.done; i++)
        {
            world.Tick(GameHarness.Frame);
        }

        Tick(world, 10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(zone.done, "the runner should have passed the zone");
        Assert.False(RunState.Of(world).GameOver, "the run should still be going");
        var effects = new List<ParticleSystem>();
        zone.Particle01!.GetComponentsInChildren(effects);
        zone.particle02!.GetComponentsInChildren(effects);
        Assert.NotEmpty(effects);
        Assert.All(effects, p => Assert.True(p.IsPlaying, "every effect of the zone should be playing"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RunningLevel_WhenTheChestHidesItsCoins_AllocatesNothing()
    {
        // In a fresh world: the coins switched off at 2 s let go of their contacts all at once.
        var world = RunningInAFreshWorld(1);
        Tick(world, 90);
        var coins = world.FindByName("Coins")!;
        Assert.True(coins.ActiveInHierarchy, "the coins should still be in the chest");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(world, 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(coins.ActiveInHierarchy, "the chest should have hidden its coins");
        Assert.False(RunState.Of(world).GameOver, "the run should still be going");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RunningLevel_AsTheCrashAndFinishEffectsSwitchOn_AllocatesNothing()
    {
        // The effects alone: the run's flags are flipped by hand, so nothing of a real crash or finish (debris, the
        // save's writes) is counted, only the flash, the shake, the sparks, the confetti and the glint coming on.
        var world = RunningInAFreshWorld(1);
        Tick(world, 150);
        var flash = world.FindComponent<CrashFlash>()!;
        var confetti = world.FindComponent<FinishConfetti>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunState.Of(world).GameOver = true;
        Tick(world, 5);
        var flashed = flash.flash!.Enabled;
        Tick(world, 25);
        RunState.Of(world).GameOver = false;
        RunState.Of(world).levelOver = true;
        Tick(world, 5);
        var glinted = confetti.glint!.IsFlaring;
        Tick(world, 25);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(flashed, "the crash should have flashed");
        Assert.True(glinted, "the finish should have glinted");
        Assert.Equal(0, allocated);
    }

    /// <summary>A level loaded in a world of its own, nobody listening to its trace, with the runner set off.</summary>
    private static World RunningInAFreshWorld(int level)
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt(Keys.CurrentLevel, level);
        platform.Store.SetString(Keys.CharType, "NormalChar");
        var world = GameWorld.Create(platform);
        world.LoadScene(level);
        Tick(world, 2);
        using (world.Enter())
        {
            CanvasControl.Instance!.OnTouchDetected(true);
        }

        return world;
    }

    private static void Tick(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(GameHarness.Frame);
        }
    }
}
