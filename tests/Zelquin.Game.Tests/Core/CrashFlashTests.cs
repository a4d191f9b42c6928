/*
 * Runs the hero into a hazard in level 2 and checks the effects of the crash with the calm camera
 * setting on and off. The settings are stored before the level loads, then the run is held until
 * GameOver. Sparks must appear in both cases, flash and shake only without the calm camera, and
 * the camera must end at its starting height.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;

public sealed class CrashFlashTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crash_Pops_AndFlashesAndShakesOnlyWithoutTheCalmCamera_ThenLeavesTheViewWhereItWas(bool calm)
    {
        var game = new GameHarness();
        game.Store.SetInt(Keys.CurrentLevel, 2);
        game.Store.SetString(Keys.CharType, "NormalChar");
        game.Store.SetInt(PlaySettings.CalmCameraKey, calm ? 1 : 0);
        game.World.LoadScene(2);
        game.Frames(2);
        var follow = Camera.Main(game.World)!.GetComponent<CameraFollow>()!;
        var height = follow.Transform.Position.Y;
        var effect = game.World.FindComponent<CrashFlash>()!;

        // Set off half a second in and held, the runner meets level 2's first sweeper.
        game.Frames(30);
        CanvasControl.Instance!.OnTouchDetected(true);

        // Stops on the frame the crash is first seen, because flash and shake fade soon after. The
        // limit of 1200 frames keeps a run that never crashes from looping forever.
        for (var i = 0; i < 1200 && !PathFollower.GameOver; i++)
        {
            game.Frames(1);
        }

        Assert.True(PathFollower.GameOver, "the held run should have hit the sweeper");
        Assert.Equal(!calm, effect.flash!.Enabled);
        Assert.Equal(calm ? 0f : effect.flashAlpha, effect.flash.Color.A, 2);
        Assert.True(effect.sparks!.AliveCount > 0, "the sparks should pop where the hero broke");
        Assert.Equal(!calm, follow.IsShaking);

        // Keeps the largest vertical offset over 30 frames, since a single reading could catch the
        // shake as it crosses its resting height. With the calm camera it must be exactly 0.
        var moved = 0f;
        for (var i = 0; i < 30; i++)
        {
            game.Frames(1);
            moved = MathF.Max(moved, MathF.Abs(follow.Transform.Position.Y - height));
        }

        Assert.Equal(calm, moved == 0f);
        Assert.False(effect.flash.Enabled, "the flash should be over within half a second");
        Assert.False(follow.IsShaking);
        Assert.Equal(0, effect.sparks.AliveCount);
        Assert.Equal(height, follow.Transform.Position.Y);
    }
}
