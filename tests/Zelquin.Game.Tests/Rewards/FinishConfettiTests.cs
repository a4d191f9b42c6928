/*
 * Plays level 1 from a held touch to the opened chest and checks that confetti, glint and coin
 * sparkles fire at their moments and die out again. The steps follow the game's own order, so each
 * wait starts where the previous one ended. Waiting loops have a frame limit, which turns an event
 * that never comes into a failed assertion instead of a hang.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;

public sealed class FinishConfettiTests
{
    [Fact]
    public void Finish_ThrowsConfettiAndGlints_ThenTheCoinsSparkleAsTheyBurstAndLand()
    {
        var game = new GameHarness();
        game.Store.SetInt(Keys.CurrentLevel, 1);
        game.Store.SetString(Keys.CharType, "NormalChar");
        game.World.LoadScene(1);
        game.Frames(2);
        var confetti = game.World.FindComponent<FinishConfetti>()!;
        var sparkle = game.World.FindComponent<CoinSparkle>()!;
        Assert.All(confetti.bursts, b => Assert.False(b.IsPlaying));
        CanvasControl.Instance!.OnTouchDetected(true);

        for (var i = 0; i < 1200 && !PathFollower.levelOver; i++)
        {
            game.Frames(1);
        }

        Assert.True(PathFollower.levelOver, "holding through level 1 should reach the finish");
        Assert.All(confetti.bursts, b => Assert.True(b.AliveCount > 0, "every colour of the confetti should burst at the line"));
        Assert.True(confetti.glint!.IsFlaring);
        // Confetti and glint must both be over here, so that the flare seen at the chest below is
        // a new one.
        game.Seconds(0.6f);
        Assert.All(confetti.bursts, b => Assert.Equal(0, b.AliveCount));
        Assert.False(confetti.glint.IsFlaring, "the glint should be over within half a second");

        for (var i = 0; i < 600 && !game.Events.Any(e => e.Name == "chestBurst"); i++)
        {
            game.Frames(1);
        }

        Assert.True(sparkle.burst!.AliveCount > 0, "the coins' burst should sparkle in its frame");
        Assert.True(confetti.glint.IsFlaring, "the chest should glint as it opens");
        var twinkles = 0;
        for (var i = 0; i < 120; i++)
        {
            game.Frames(1);
            // Keeps the highest count over 120 frames, since a single look could fall between two
            // short twinkles.
            twinkles = Math.Max(twinkles, sparkle.land!.AliveCount);
        }

        Assert.True(twinkles > 0, "coins landing should twinkle");
    }
}
