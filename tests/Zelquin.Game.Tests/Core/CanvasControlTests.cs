/*
 * Exercises the canvas that runs a level: its top bar and overlay, reloading between runs, touch
 * input, and revival after a crash. Tests start in one of the game's own level scenes through the
 * Level helper, call the canvas or move the pointer, and then step frames so that tweens and scene
 * loads can finish. The LevelComplete flag links one run to the next by deciding whether the
 * overlay fades across the scene change. Because a reload replaces the canvas, tests read
 * CanvasControl.Instance again after it.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Tweens;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Services;
using Zelquin.Game.World;

/// <summary>The level HUD and run control, in the game's own level scenes.</summary>
public sealed class CanvasControlTests
{
    private static GameHarness Level(int level = 1, int width = 540, int height = 960) => GameHarness.OwnLevel(level, width, height);

    [Fact]
    public void Creation_ShowsTheLevelAndUnlocksCharacterZero()
    {
        var game = Level(4);

        Assert.Equal("LEVEL 4", CanvasControl.Instance!.currentLevelText!.Value);
        Assert.Equal(1, game.Store.GetInt("NormalChar0"));
        Assert.Same(game.World.FindWithTag("Player"), CanvasControl.Instance.Player);
    }

    /// <summary>
    /// The limit is height / width = 1.9, inclusive. 1025 / 540 is about 1.898 and stays, 1900 /
    /// 1000 is exactly 1.9 and moves, and 1170 / 540 is about 2.17.
    /// </summary>
    [Theory]
    // 9:16 keeps the top bar; exactly 1.9 and taller move it down 200.
    [InlineData(540, 960, 0f)]
    [InlineData(1000, 1900, -200f)]
    [InlineData(540, 1170, -200f)]
    [InlineData(540, 1025, 0f)]
    public void TallScreen_MovesTheTopBarDown(int width, int height, float y)
    {
        Level(1, width, height);
        Assert.Equal(new Vector2(0, y), CanvasControl.Instance!.TopPanel!.AnchoredPosition);
    }

    [Fact]
    public void Overlay_AfterAFailedRun_IsNotShown()
    {
        var game = Level();
        Assert.False(CanvasControl.Instance!.OverLayImage!.SceneObject.ActiveSelf);
        Assert.False(SDKManager.Instance.LevelComplete);
    }

    [Fact]
    public void Overlay_AfterACompletedLevel_FadesOutOverAQuarterSecondThenHides()
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 2);
        game.World.LoadScene(1);
        game.Frames(1);
        // The flag is set between the two loads because a level uses it up as it starts; set
        // before scene 1, it would be gone by scene 2.
        SDKManager.Instance.LevelComplete = true;
        game.World.LoadScene(2);
        game.Frames(1);

        var overlay = CanvasControl.Instance!.OverLayImage!;
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.False(SDKManager.Instance.LevelComplete, "the flag is used once");
        // About halfway through the quarter second the alpha must be strictly between its ends. A
        // further 0.2 s goes past the end, when the object itself is switched off.
        game.Seconds(0.12f);
        Assert.InRange(overlay.Color.A, 0.05f, 0.95f);
        game.Seconds(0.2f);
        Assert.False(overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReloadGame_AfterAFailure_LoadsAtOnceWithoutTheFade()
    {
        var game = Level(3);
        // With the flag off, ReloadGame takes the direct path, so two frames are enough for the
        // load and the new canvas has its overlay hidden.
        SDKManager.Instance.LevelComplete = false;
        CanvasControl.Instance!.ReloadGame();
        game.Frames(2);

        Assert.Equal(1, game.Store.GetInt("TotalGamesPlayed"));
        Assert.Equal(3, game.World.ActiveSceneIndex);
        Assert.False(CanvasControl.Instance!.OverLayImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReloadGame_AfterACompletedLevel_FadesInThenLoadsTheStoredLevel()
    {
        var game = Level(3);
        // The next level is stored before the reload, since the scene to load is chosen from the
        // store and not from the scene now running.
        game.Store.SetInt("CurrentLevel", 4);
        SDKManager.Instance.LevelComplete = true;
        var canvas = CanvasControl.Instance!;
        canvas.ReloadGame();
        // At 0.2 s of the quarter-second fade the overlay is mostly opaque and scene 3 must still
        // be active. The load happens only once the fade is over, within the next 0.1 s.
        game.Seconds(0.2f);

        Assert.Equal(3, game.World.ActiveSceneIndex);
        Assert.True(canvas.OverLayImage!.SceneObject.ActiveSelf);
        Assert.InRange(canvas.OverLayImage.Color.A, 0.5f, 0.99f);
        game.Seconds(0.1f);
        Assert.Equal(4, game.World.ActiveSceneIndex);
        // Reads Instance again because the canvas variable still refers to the one from scene 3.
        Assert.True(CanvasControl.Instance!.OverLayImage!.SceneObject.ActiveSelf, "the next scene fades the overlay out");
    }

    [Fact]
    public void ReloadActivity_CountsRunsAndAsksForAReviewOnEveryTenth()
    {
        var game = Level();
        var reviews = new List<int>();
        game.World.Trace.Recorded += e =>
        {
            if (e.Name == "reviewRequest")
            {
                // Storing the count at the moment of the request, instead of a loop index, also
                // shows that the count is raised before the review is asked for.
                reviews.Add(game.Store.GetInt("TotalGamesPlayed"));
            }
        };

        for (var i = 0; i < 21; i++)
        {
            // Instance is read on each pass, so the loop keeps working when a reload has put a new
            // canvas in place.
            CanvasControl.Instance!.ReloadActivity();
            game.Frames(1);
        }

        Assert.Equal(21, game.Store.GetInt("TotalGamesPlayed"));
        Assert.Equal([10, 20], reviews);
    }

    [Fact]
    public void GameStarted_RunsOncePerRun()
    {
        var game = Level();
        var canvas = CanvasControl.Instance!;
        canvas.GameStarted();
        var recorded = TimerManager.Instance.recordedTime;
        // A second passes between the two calls, so a repeated start that recorded the time again
        // would give a different value.
        game.Seconds(1f);
        canvas.GameStarted();

        Assert.True(canvas.GameBegan);
        Assert.Equal(recorded, TimerManager.Instance.recordedTime);
    }

    [Fact]
    public void TouchSurface_PressAndRelease_DriveTheTouchState()
    {
        var game = Level();
        // The point has to be one where no other widget takes the press, or it would not reach the
        // touch surface.
        game.World.Input.SetPointerPosition(new Vector2(270, 600));
        game.World.Input.SetPointerHeld(true);
        game.Frames(1);
        Assert.True(CanvasControl.Instance!.TouchDetected);

        game.World.Input.SetPointerHeld(false);
        game.Frames(1);
        Assert.False(CanvasControl.Instance.TouchDetected);
    }

    [Fact]
    public void FirstTouch_ClosesTheHomePanelAfterItsFade()
    {
        var game = Level();
        var home = CanvasControl.Instance!.HomePanel!;
        Assert.True(home.SceneObject.ActiveSelf);
        // Confirms the hint's tween is running beforehand, so its absence after the touch means it
        // was stopped.
        Assert.True(TweenManager.For(game.World).IsTweening("TapTextAnimation"));

        CanvasControl.Instance.OnTouchDetected(true);
        // The tween stops almost at once, while the panel stays until its fade ends; the two are
        // therefore checked at different times.
        game.Frames(2);
        Assert.False(TweenManager.For(game.World).IsTweening("TapTextAnimation"));
        game.Seconds(0.3f);

        Assert.False(home.SceneObject.ActiveSelf);
        // The pattern matches only a boxed false, so an event without an open value does not count
        // as a close.
        Assert.Contains(game.Events, e => e.Name == "panel" && (string?)e["name"] == "HomePanel" && e["open"] is false);
    }

    [Fact]
    public void GiveSecondChance_UndoesTheDeath()
    {
        var game = Level();
        var canvas = CanvasControl.Instance!;
        var player = game.World.FindWithTag("Player")!;
        var follower = player.GetComponent<PathFollower>()!;

        // A companion group: the killer and one more hazard that goes with it.
        var killer = game.World.CreateObject("Killer");
        killer.Tag = "Enemy";
        var companion = game.World.CreateObject("Companion");
        killer.AddComponent<ComplimentaryEnemy>().ComplimentaryEnemies = [companion];
        // Places the killer on the runner's own heading, 1.2 units ahead, so that the 30 frames
        // after the touch are enough to hit it.
        killer.Transform.Position = player.Transform.Position + player.Transform.Forward * 1.2f;
        killer.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        canvas.OnTouchDetected(true);
        game.Frames(30);

        Assert.True(PathFollower.GameOver);
        // The broken hero leaves 15 tagged pieces; counting them first gives meaning to the later
        // check that they are gone.
        Assert.Equal(15, game.World.FindAllWithTag("DestroyCube").Length);
        // Read before the second chance, so the last assertion can show that the runner gets
        // beyond the point of the crash.
        var died = follower.distanceTravelled;

        canvas.GiveSecondChance();
        game.Frames(1);

        Assert.False(PathFollower.GameOver);
        Assert.False(PathFollower.levelOver);
        Assert.False(canvas.GameBegan);
        Assert.Empty(game.World.FindAllWithTag("DestroyCube"));
        // Both hazards must go. If the killer or its companion stayed, the revived runner could
        // hit it again straight away.
        Assert.False(killer.ActiveSelf);
        Assert.False(companion.ActiveSelf);
        Assert.True(player.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(player.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(player.GetComponent<CharChanger>()!.FirstChar!.GetComponent<MeshRenderer>()!.Enabled);
        // A canvas without a game-over panel counts as closed; only a panel that is present and
        // active fails.
        Assert.False(canvas.GameOverPanel?.SceneObject.ActiveSelf ?? false);

        canvas.OnTouchDetected(false);
        game.Frames(30);
        Assert.True(follower.distanceTravelled > died, "the run goes on from where it ended");
    }
}
