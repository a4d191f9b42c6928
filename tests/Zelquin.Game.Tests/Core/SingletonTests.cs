/*
 * Checks how a Singleton finds or makes its one object and keeps it across scene loads, and how
 * TimerManager differs from that. Each test boots a world of two scenes that are built alike,
 * either empty or with a copy of the manager in each, and most then load the second scene to see
 * which copies remain.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;

public sealed class SingletonTests
{
    [Fact]
    public void Instance_NoneInTheScenes_MakesOneNamedAfterTheTypeThatSurvivesLoads()
    {
        var game = new GameHarness(scenes: TwoScenes(null));
        game.Boot();
        game.Frames(1);

        // Neither scene holds a manager, so this first read creates it.
        var made = TestManager.Instance;
        Assert.Equal(typeof(TestManager).FullName, made.SceneObject.Name);
        game.World.LoadScene(1);
        game.Frames(2);

        Assert.False(made.IsDestroyed);
        Assert.Same(made, TestManager.Instance);
    }

    [Fact]
    public void SecondCopy_ArrivingWithANewScene_DestroysItsObjectAndTheFirstStays()
    {
        // Both scenes create a manager, so loading the second brings a rival for the one already
        // kept.
        var game = new GameHarness(scenes: TwoScenes(w => w.CreateObject("manager").AddComponent<TestManager>()));
        game.Boot();
        game.Frames(1);
        var first = TestManager.Instance;

        game.World.LoadScene(1);
        game.Frames(2);

        Assert.False(first.IsDestroyed);
        Assert.Same(first, TestManager.Instance);
        Assert.Single(game.World.FindComponents<TestManager>());
    }

    [Fact]
    public void TimerManager_OwnCreationStep_KeepsItselfButDoesNotRegister()
    {
        var game = new GameHarness(scenes: TwoScenes(w => w.CreateObject("timer").AddComponent<TimerManager>()));
        game.Boot();
        game.Frames(1);
        game.World.LoadScene(1);
        game.Frames(2);

        // Both copies live: the timer's creation step keeps its object across loads and nothing more.
        Assert.Equal(2, game.World.FindComponents<TimerManager>().Count);
        Assert.NotNull(TimerManager.Instance);
    }

    [Fact]
    public void TimerManager_AccumulatesRealTimeOfEachRun()
    {
        var game = new GameHarness(scenes: TwoScenes(null));
        game.Boot();
        game.Frames(1);
        var timer = TimerManager.Instance;

        timer.recordTime();
        game.Seconds(2f);
        timer.IncreaseTime();
        game.Seconds(5f);
        timer.recordTime();
        game.Seconds(1f);
        timer.IncreaseTime();

        // Each recordTime marks a start and each IncreaseTime adds the time since it: 2 + 1 = 3.
        // The 5 seconds between the runs are left out.
        Assert.Equal(3f, timer.AdTimer, 2);
    }

    /// <summary>
    /// Null gives two empty scenes; otherwise the same action fills both.
    /// </summary>
    private static SceneDefinition[] TwoScenes(Action<World>? each) =>
    [
        new SceneDefinition("a", w => each?.Invoke(w)),
        new SceneDefinition("b", w => each?.Invoke(w)),
    ];

    public sealed class TestManager : Singleton<TestManager>
    {
    }
}
