/*
 * Checks how the camera frames the chest once a run is complete, first through a whole played
 * level and then on the framing function alone. The first test holds the pointer down until the
 * path is reported complete, lets go, waits out the glide and measures how far the chest sits from
 * the screen's centre once a second. The second feeds fixed vectors to FinishView.Framing and
 * checks both ends of its blend.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;

public sealed class FinishViewTests
{
    [Theory]
    // Portrait, the small window, tall, landscape; the calm camera (no roll) too.
    [InlineData(540, 960, false)]
    [InlineData(450, 800, false)]
    [InlineData(540, 1170, false)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    public void AfterTheFinish_TheChestComesToTheMiddleOfTheScreenAndStaysThereAsTheCameraRolls(int width, int height, bool calm)
    {
        var game = GameHarness.OwnLevel(1, width, height, save: s => s.SetInt(PlaySettings.CalmCameraKey, calm ? 1 : 0));
        game.World.Input.SetPointerPosition(new Vector2(width / 2f, height * 0.6f));
        game.World.Input.SetPointerHeld(true);
        // Stops at 1800 frames at the latest, so a run that dies or stalls fails on the count
        // below instead of looping forever.
        for (var i = 0; i < 60 * 30 && game.Count("pathComplete") == 0; i++)
        {
            game.Frames(1);
        }

        game.World.Input.SetPointerHeld(false);
        Assert.Equal(1, game.Count("pathComplete"));
        var chest = game.World.FindWithTag("Chest")!.Transform.Position + new Vector3(0, FinishView.ChestMiddleHeight, 0);
        var camera = Camera.Main(game.World)!;
        game.Seconds(FinishView.GlideSeconds);
        for (var second = 0; second < 4; second++)
        {
            var onScreen = camera.WorldToScreen(chest, width, height);
            var off = new Vector2(onScreen.X - width / 2f, onScreen.Y - height / 2f).Length();
            Assert.True(off < height * 0.02f, $"{second} s after the glide the chest is {off:0} px from the middle of a {width} x {height} screen");
            game.Seconds(1f);
        }
    }

    [Fact]
    public void Framing_MovesOnItsOwnHeightOntoTheLineOfSight_AndLeavesALevelCameraAlone()
    {
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.6f, 0.8f));
        var following = new Vector3(1, 6, -5);
        var target = new Vector3(3, 0.3f, 4);

        Assert.Equal(following, FinishView.Framing(following, forward, target, 0f));
        var framed = FinishView.Framing(following, forward, target, 1f);
        // Only X and Z may move. Dropping from 6 to 0.3 along this direction takes 5.7 / 0.6 = 9.5
        // steps, so the camera belongs near (1.1, 6, -3.6).
        Assert.Equal(following.Y, framed.Y);
        var sight = Vector3.Normalize(target - framed);
        Assert.True(Vector3.Dot(sight, forward) > 0.9999f, $"the target is off the line of sight by {Vector3.Dot(sight, forward)}");
        // A blend of 7 must give the same place as 1, so progress past the end doesn't overshoot.
        Assert.Equal(framed, FinishView.Framing(following, forward, target, 7f));

        // A level view never descends to the target's height, so no point at the camera's own
        // height works and the position comes back unchanged.
        Assert.Equal(following, FinishView.Framing(following, Vector3.UnitZ, target, 1f));
    }
}
