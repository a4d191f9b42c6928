namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;

/// <summary>A run left in the window (minimised, or another window took the focus) stands still under the pause
/// screen until a tap or a key; outside a run, or while a script or the autoplay plays, leaving changes nothing.</summary>
public sealed class PauseScreenTests
{
    private static GameHarness Level(bool pausesRuns = true)
    {
        var game = new GameHarness();
        game.Platform.Screen.Width = 540;
        game.Platform.Screen.Height = 960;
        game.Store.SetInt(Keys.CurrentLevel, 1);
        game.Store.SetString(Keys.CharType, "NormalChar");
        game.World.Registry.Get<PauseRule>().PausesRuns = pausesRuns;
        game.World.LoadScene(LevelScenes.SceneForLevel(1, game.World.SceneCount));
        game.Frames(2);
        return game;
    }

    private static void Pointer(GameHarness game, Vector2 at, bool held)
    {
        game.World.Input.SetPointerPosition(at);
        game.World.Input.SetPointerHeld(held);
        game.Frames(1);
    }

    private static Vector2 Road(GameHarness game) => new(game.World.Screen.Width / 2f, game.World.Screen.Height * 0.6f);

    private static List<bool> Pauses(GameHarness game) => game.Events.Where(e => e.Name == "pause").Select(e => (bool)e["on"]!).ToList();

    /// <summary>Starts a run and holds it for a second.</summary>
    private static PathFollower Run(GameHarness game)
    {
        Pointer(game, Road(game), true);
        game.Seconds(1f);
        return game.World.FindComponent<PathFollower>()!;
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("Space")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void LeavingARun_StopsTheWorldUnderThePauseScreen_UntilATapOrAKey(string goOn)
    {
        var game = Level();
        var runner = Run(game);
        Pointer(game, Road(game), false);

        game.World.SetApplicationPaused(true);
        game.Frames(1);
        var stopped = runner.distanceTravelled;
        game.Seconds(2f);
        game.World.SetApplicationPaused(false);
        game.Seconds(0.5f);

        Assert.Equal(stopped, runner.distanceTravelled);
        Assert.True(game.World.FindByName(PauseScreen.ScreenName)!.ActiveSelf, "coming back leaves the pause screen up");
        Assert.True(PauseScreen.IsShowingIn(game.World));
        Assert.Equal(0f, game.World.Time.TimeScale);

        if (goOn == "tap")
        {
            // A tap anywhere goes on; it does not reach the road's touch surface beneath.
            Pointer(game, new Vector2(60, 900), true);
            Pointer(game, new Vector2(60, 900), false);
        }
        else
        {
            var key = Enum.Parse<Key>(goOn);
            game.World.Input.SetKeyHeld(key, true);
            game.World.Input.SetKeyHeld(key, false);
            game.Frames(1);
        }

        game.Seconds(0.5f);
        Assert.False(PauseScreen.IsShowingIn(game.World));
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(runner.distanceTravelled > stopped, "the run did not go on");
        Assert.Equal([true, false], Pauses(game));
        Assert.False(game.World.FindComponent<CanvasControl>()!.TouchDetected);
    }

    [Fact]
    public void HeldSpace_WhenTheWindowIsLeft_TheRunnerStandsStillInsteadOfCrawlingOn()
    {
        var game = Level();
        game.World.Input.SetKeyHeld(Key.Space, true);
        game.Seconds(1f);
        var runner = game.World.FindComponent<PathFollower>()!;
        Assert.True(runner.speed > 5f, $"Space did not run ({runner.speed})");

        // Leaving the window lets Space go (the desktop sends no release to a window without the focus).
        game.World.SetApplicationPaused(true);
        game.World.Input.SetKeyHeld(Key.Space, false);
        game.Frames(1);
        var stopped = runner.distanceTravelled;
        game.Seconds(3f);

        Assert.Equal(stopped, runner.distanceTravelled);
    }

    [Fact]
    public void Leaving_OutsideARun_OrWhenRunsAreNotPaused_ChangesNothing()
    {
        // On the home panel, before the first tap.
        var home = Level();
        home.World.SetApplicationPaused(true);
        home.Frames(2);
        Assert.False(PauseScreen.IsShowingIn(home.World));

        // After the death.
        var dead = Level();
        Run(dead);
        PathFollower.GameOver = true;
        dead.World.SetApplicationPaused(true);
        dead.Frames(2);
        Assert.False(PauseScreen.IsShowingIn(dead.World));

        // A script or the autoplay plays: the window leaves the rule off.
        var scripted = Level(pausesRuns: false);
        var runner = Run(scripted);
        scripted.World.SetApplicationPaused(true);
        var at = runner.distanceTravelled;
        scripted.Seconds(0.5f);
        Assert.False(PauseScreen.IsShowingIn(scripted.World));
        Assert.True(runner.distanceTravelled > at);

        Assert.Empty(Pauses(home).Concat(Pauses(dead)).Concat(Pauses(scripted)));
    }

    [Fact]
    public void LeavingTwice_ShowsOnePauseAndGoesBackToTheScaleBefore()
    {
        var game = Level();
        Run(game);
        game.World.Time.TimeScale = 0.5f;

        game.World.SetApplicationPaused(true);
        game.World.SetApplicationPaused(false);
        game.World.SetApplicationPaused(true);
        game.Frames(1);
        game.World.FindComponent<PauseScreen>()!.Resume();

        Assert.Equal(0.5f, game.World.Time.TimeScale);
        Assert.Equal([true, false], Pauses(game));
    }
}
