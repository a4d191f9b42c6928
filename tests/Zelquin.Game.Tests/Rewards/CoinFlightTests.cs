/*
 * Checks the coins that fly from the level-end panel to the balance at the top. A burst scatters
 * twelve coins from the panel, cuts the scatter coin by coin, sends each to the top coin and moves
 * on to the next level after a fixed time. The tests start a burst directly or through the claim
 * button, then step frames and compare positions, tween ids, haptic taps and loaded scenes.
 * Scatter ids depend on the coin's index alone, so bursts that overlap affect each other.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;

public sealed class CoinFlightTests
{
    private const float Frame = GameHarness.Frame;

    private static void Burst(GameHarness level)
    {
        var panel = level.Panel;
        panel.SpawnCoin(panel.coinPanel!, panel.TopPanelCoin!, panel.TopCoinDisplay!);
    }

    [Fact]
    public void Scatter_TwelveCoins_GoIntoTheFourQuadrantsInTurnWithDxDrawnBeforeDy()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        level.Seconds(0.5f);
        var origin = CoinFlight.UiPosition(level.Panel.coinPanel!);
        // Reseeded right before the burst, so that the draws made while the level ran do not count
        // and the twin generator below stays in step.
        level.World.Random.Reseed(5);
        var expected = new GameRandom(5);
        Burst(level);
        var coins = level.FlyingCoins();
        Assert.Equal(12, coins.Count);
        Assert.All(coins, c => Assert.Equal(new Vector3(origin, CoinFlight.zValue), c.Transform.Position));
        Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));

        // Twelve frames (0.2 s) in, before the first cut, every coin is on its way to its own scatter point.
        level.Frames(12);
        // The scatter is timed over one second, so 0.2 s is also its progress. The scale grows
        // over 0.25 s, which makes its progress 0.8 at the same moment.
        var along = Eases.Evaluate(Ease.OutQuint, 12 * Frame);
        // Even coins go right and odd ones left, and each kind switches between up and down on its
        // own. Coins 0 to 3 thus cover the four quadrants, and coin 4 starts over.
        var evenUp = true;
        var oddUp = true;
        for (var i = 0; i < 12; i++)
        {
            float dx;
            float dy;
            if (i % 2 == 0)
            {
                dx = expected.Range(0.5f, 1.5f);
                dy = evenUp ? expected.Range(0.5f, 1.5f) : expected.Range(-1.5f, -0.5f);
                evenUp = !evenUp;
            }
            else
            {
                dx = expected.Range(-1.5f, -0.5f);
                dy = oddUp ? expected.Range(0.5f, 1.5f) : expected.Range(-1.5f, -0.5f);
                oddUp = !oddUp;
            }

            var p = coins[i].Transform.Position;
            var offset = new Vector2(p.X, p.Y) - origin;
            Assert.True(Vector2.Distance(new Vector2(dx, dy) * along, offset) < 1e-3f, $"coin {i}: expected {new Vector2(dx, dy) * along}, got {offset}");
            var quadrant = (i % 4) switch
            {
                0 => (1, 1),
                1 => (-1, 1),
                2 => (1, -1),
                _ => (-1, -1),
            };
            Assert.Equal(quadrant, (MathF.Sign(offset.X), MathF.Sign(offset.Y)));
            Assert.Equal(CoinFlight.zValue, p.Z);
            Assert.Equal(Eases.Evaluate(Ease.OutBack, 12 * Frame / 0.25f), coins[i].Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void Cuts_CoinI_LeavesItsScatterAtIFiftiethsPlusAQuarterSecondAndLandsOnTheTopCoin()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        level.Seconds(0.5f);
        var tweens = TweenManager.For(level.World);
        var start = level.World.Time.TimeSinceStart;
        Burst(level);
        var coins = level.FlyingCoins();
        var cutAt = new double[12];
        while (level.World.Time.TimeSinceStart - start < 1f)
        {
            level.Frames(1);
            for (var i = 0; i < 12; i++)
            {
                // A cut ends the tween that carries the coin's id, so the first frame without that
                // id marks the cut. Zero stands for a cut not seen yet.
                if (cutAt[i] == 0 && !tweens.IsTweening(CoinFlight.IdFor(i)))
                {
                    cutAt[i] = level.World.Time.TimeSinceStart - start;
                }
            }
        }

        for (var i = 0; i < 12; i++)
        {
            // A cut falls on the first frame at or after its time, so it may be seen up to one
            // frame late: coin 0 from 0.25 s, coin 11 from 0.8 s. The small margin takes up
            // rounding.
            Assert.InRange(cutAt[i], i * 0.05 + 0.25 - 1e-4, i * 0.05 + 0.25 + Frame + 1e-4);
        }

        Assert.Equal("PopUpSeq0", CoinFlight.IdFor(0));
        Assert.Equal("PopUpSeq11", CoinFlight.IdFor(11));

        // The last coin is cut at 0.8 s and flies for at most 0.35 s; all of them end on the top coin and go.
        level.Seconds(0.2f);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Equal(12, level.Haptics("selection"));
        Assert.Equal(1, level.Haptics("light"));
    }

    [Fact]
    public void Burst_Timing_CallsGotoNextLevelAfterOnePointTwoFiveSecondsWhateverTheCoinsDo()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        level.Seconds(0.5f);
        Burst(level);

        // GotoNextLevel fades the overlay in over 0.25 s, then the next scene loads.
        level.Seconds(1.25f + 0.25f - 2 * Frame);
        // Two frames short of 1.5 s the old scene must still be the only one; the four frames
        // after that go past the limit, so the change is pinned from both sides.
        Assert.Equal([1], level.LoadedScenes());
        level.Frames(4);
        Assert.Equal([1, 2], level.LoadedScenes());
    }

    [Fact]
    public void Flight_Landing_StartsTheTopCountUpToTheBalanceAndLaterLandingsOnlyTap()
    {
        var level = GameHarness.LevelEnd(coins: 200);
        level.Complete();
        level.Seconds(0.5f);
        Assert.Equal("200", level.TopDisplay.cashText!.Value);

        level.Panel.ClaimButton!.Click();
        // The first coin is cut at 0.25 s and needs up to 0.35 s to land. At 0.45 s the label is
        // still unchanged, at 0.75 s it is counting, and at 1.35 s it has reached 200 + 50, before
        // the next scene loads at 1.5 s.
        level.Seconds(0.45f);
        Assert.Equal("200", level.TopDisplay.cashText!.Value);
        level.Seconds(0.3f);
        Assert.True(level.TopDisplay.scoreAnimationRunning);
        level.Seconds(0.6f);
        Assert.Equal("250", level.TopDisplay.cashText!.Value);
        Assert.False(level.TopDisplay.scoreAnimationRunning);
    }

    /// <summary>
    /// Both bursts use the same ids, so a cut by id hits the coins of both. With a tenth of a
    /// second between them, the second burst's coins leave their scatter that much too soon for
    /// their own timing.
    /// </summary>
    [Fact]
    public void SharedIds_TwoBurstsATenthApart_TheFirstBurstsCutsTakeTheSecondsCoinsEarly()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        level.Seconds(0.5f);
        var tweens = TweenManager.For(level.World);
        Burst(level);
        level.Frames(6);
        Burst(level);
        var second = level.FlyingCoins().Skip(12).ToList();
        Assert.Equal(12, second.Count);

        // The first burst's cut of coin 0 comes at 0.25 s, 0.15 s into the second burst, whose own cut is at 0.35 s.
        level.Frames(9);
        Assert.False(tweens.IsTweening("PopUpSeq0"));
        Assert.True(tweens.IsTweening("PopUpSeq1"));
        var scatterPoint = second[0].Transform.Position;
        level.Frames(4);
        var top = CoinFlight.UiPosition(level.Panel.TopPanelCoin!);
        Assert.True(
            Vector2.Distance(new Vector2(second[0].Transform.Position.X, second[0].Transform.Position.Y), top) <
            Vector2.Distance(new Vector2(scatterPoint.X, scatterPoint.Y), top),
            "the second burst's coin 0 is already flying to the top coin");

        // 0.3166 s: the first burst's cut of coin 1 (0.30 s) has taken the second's too, whose own is at 0.40 s.
        Assert.False(tweens.IsTweening("PopUpSeq1"));
        // Coin 2 is due for its first cut at 0.35 s, so it shows that ids are cut one at a time
        // and not all together.
        Assert.True(tweens.IsTweening("PopUpSeq2"));
    }

    [Fact]
    public void TimeScaleZero_HoldsTheScatterTheFlightsAndGotoNextLevelUntilTimeRunsAgain()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        level.Seconds(0.5f);
        level.Panel.ClaimButton!.Click();
        // Stops at 0.2 s, before the first cut at 0.25 s, so the scatter is still running when
        // time is halted.
        level.Frames(12);
        var coins = level.FlyingCoins();
        var poses = coins.Select(c => c.Transform.Position).ToList();

        level.World.Time.TimeScale = 0f;
        level.Seconds(5f);
        // The canvas takes a tween's last move into its layout once, which may round the last digit.
        Assert.All(coins.Zip(poses), p => Assert.True(Vector3.Distance(p.Second, p.First.Transform.Position) < 1e-4f, "a coin moved while time stood still"));
        Assert.True(TweenManager.For(level.World).IsTweening("PopUpSeq0"));
        Assert.Equal([1], level.LoadedScenes());
        Assert.Equal(0, level.Haptics("selection"));

        level.World.Time.TimeScale = 1f;
        // The 12 frames played before the halt are taken off the 1.5 s. The load then comes at the
        // usual point only if the five halted seconds did not count.
        level.Seconds(1.25f - 12 * Frame + 0.25f - 2 * Frame);
        Assert.Equal([1], level.LoadedScenes());
        Assert.Equal(12, level.Haptics("selection"));
        level.Frames(4);
        Assert.Equal([1, 2], level.LoadedScenes());
    }

    /// <summary>
    /// A stored 0 means vibration is on. The 1.2 s cover the last landing, due by 1.15 s, and end
    /// before the next scene loads.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 12)]
    [InlineData(1, 0, 0)]
    public void Haptics_ABurst_OneLightTapAtTheStartAndASelectionTapPerLandingOnlyWithVibrationOn(int vibration, int light, int selection)
    {
        var level = GameHarness.LevelEnd();
        level.Store.SetInt("Vibration", vibration);
        level.Complete();
        level.Seconds(0.5f);
        // Light taps made before the burst are subtracted, so just the burst's own is counted.
        var before = level.Haptics("light");
        Burst(level);
        level.Seconds(1.2f);

        Assert.Equal(light, level.Haptics("light") - before);
        Assert.Equal(selection, level.Haptics("selection"));
    }

    [Fact]
    public void PopUp_GrowsAtThePointHoldsThenFadesAndGoesAwayWithItsImageFade()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        level.Seconds(0.5f);
        level.Panel.SpawnCoinPopUpPanel(level.Panel.coinPanel!);
        var popUp = level.Panel.Transform.Children.Select(c => c.Owner).Single(o => o.Name == "CoinPopUpPanel");
        var at = CoinFlight.UiPosition(level.Panel.coinPanel!);
        Assert.Equal(at, new Vector2(popUp.Transform.Position.X, popUp.Transform.Position.Y));

        level.Seconds(0.3f);
        Assert.Equal(1f, popUp.Transform.LocalScale.X, 3);
        Assert.False(popUp.IsDestroyed);
        // 1.2 s after its start the pop-up must be gone, so whoever holds a reference to it has to
        // expect a destroyed object.
        level.Seconds(0.9f);
        Assert.True(popUp.IsDestroyed);
    }
}
