/*
 * Checks how a coin label formats its amount and how it counts up to a new one. Rig builds a world
 * with one label, its CashDisplay and a separate owner that runs the count-up routine, then steps
 * time by hand so that the shown text can be compared frame by frame. In these tests currentAmount
 * is the value on show and previousAmount the target a count-up moves to; a top display takes that
 * target from the stored "Coin" balance. Time steps are binary fractions, which keeps the sums
 * exact enough for equality checks.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Rewards;
using Zelquin.Game.Services;

public sealed class CashDisplayTests
{
    // A sixteenth of a second: a count-up of 0.5 s then advances its time by exactly an eighth a frame.
    private const float Dt = 1f / 16f;

    /// <summary>One coin label with its display; the top display reads the stored balance.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The balance is stored before the world exists, so the display finds it when it is
        /// created. The scene's builder runs inside LoadScene and fills Text, Display and Owner;
        /// the tick after it plays the first frame.
        /// </summary>
        public Rig(bool notTopCoin, int balance = 0)
        {
            var platform = Platform.InMemory();
            platform.Store.SetInt("Coin", balance);
            var scenes = new[]
            {
                new SceneDefinition("label", w =>
                {
                    var label = w.CreateObject("Label");
                    Text = label.AddComponent<Text>();
                    Display = label.AddComponent<CashDisplay>();
                    Display.NotTopCoin = notTopCoin;
                    Display.cashText = Text;
                    Owner = w.CreateObject("Owner").AddComponent<Marker>();
                }),
            };
            World = new World(scenes, platform);
            World.LoadScene(0);
            Tick(Dt);
        }

        public World World { get; }

        public Text Text { get; private set; } = null!;

        public CashDisplay Display { get; private set; } = null!;

        /// <summary>
        /// Runs the count-up in place of the display itself, so the routine belongs to another
        /// component than the one it animates.
        /// </summary>
        public Marker Owner { get; private set; } = null!;

        public void Tick(float dt = Dt) => World.Tick(dt);

        /// <summary>Starts a count-up as its owner would, in the middle of a frame of <see cref="Dt"/>.</summary>
        public void CountUp(float seconds) => Owner.StartRoutine(Display.ScoreAnimation(seconds));

        /// <summary>The label after each of <paramref name="frames"/> frames.</summary>
        public List<string> Texts(int frames)
        {
            var shown = new List<string>();
            for (var i = 0; i < frames; i++)
            {
                Tick();
                shown.Add(Text.Value);
            }

            return shown;
        }
    }

    private sealed class Marker : Component
    {
    }

    [Theory]
    // Up to 10000 whole coins; above it thousands with one decimal.
    [InlineData(10000f, true, "10000")]
    [InlineData(10001f, true, "10.0K")]
    [InlineData(10500f, true, "10.5K")]
    [InlineData(25340f, true, "25.3K")]
    [InlineData(0f, true, "0")]
    // Whole coins are truncated, never rounded.
    [InlineData(49.99f, true, "49")]
    // Displays that are not the balance add a "+", except in thousands.
    [InlineData(35f, false, "+35")]
    [InlineData(50f, false, "+50")]
    [InlineData(0f, false, "+0")]
    [InlineData(12500f, false, "12.5K")]
    public void ShowCoin_AmountShown_FormatsWholeCoinsOrThousands(float amount, bool topPanel, string text)
    {
        var rig = new Rig(notTopCoin: true);
        // ShowCoin chooses between whole coins and thousands by currentAmount, so it has to be set
        // to the same amount before the call.
        rig.Display.currentAmount = amount;
        rig.Display.ShowCoin(amount, topPanel);

        Assert.Equal(text, rig.Text.Value);
    }

    /// <summary>
    /// With 20000 on show, writing 500 gives "0.5K", as 500 is divided by a thousand although it is
    /// small. With 100 on show, writing 20000 stays in whole coins.
    /// </summary>
    [Fact]
    public void ShowCoin_ThousandsRule_LooksAtTheShownAmountNotTheAmountWritten()
    {
        var rig = new Rig(notTopCoin: true);
        rig.Display.currentAmount = 20000f;
        rig.Display.ShowCoin(500f, false);
        Assert.Equal("0.5K", rig.Text.Value);

        rig.Display.currentAmount = 100f;
        rig.Display.ShowCoin(20000f, true);
        Assert.Equal("20000", rig.Text.Value);
    }

    /// <summary>
    /// Over n frames the moves add up to (n + 1) / 50 of the gap, so fewer than 49 fall short and
    /// the last stretch is a jump. Here n is 8: 9 / 50 of 100 is 18, and the next value is 100.
    /// </summary>
    [Fact]
    public void CountUp_ShortOfFortyNineFrames_StepsByAGrowingShareOfTheGapThenSnapsToTheTarget()
    {
        var rig = new Rig(notTopCoin: true);
        rig.Display.previousAmount = 100f;
        rig.CountUp(0.5f);

        // step = gap / 25 = 4; frame k moves k/8 × 4, so the shown amount is k(k+1)/4 until t reaches 1.
        Assert.Equal("+0", rig.Text.Value);
        Assert.True(rig.Display.scoreAnimationRunning);
        // Starting the routine already makes the first move, 0.5, shown as "+0". The eight frames
        // then show 1.5, 3, 5, 7.5, 10.5, 14 and 18 with the fraction cut off, and last the
        // target.
        Assert.Equal(["+1", "+3", "+5", "+7", "+10", "+14", "+18", "+100"], rig.Texts(8));
        Assert.Equal(100f, rig.Display.currentAmount);
        Assert.False(rig.Display.scoreAnimationRunning);
    }

    [Fact]
    public void CountUp_LongerThanFortyNineFrames_ReachesTheTargetEarlyAndHoldsItUntilTimeIsUp()
    {
        var rig = new Rig(notTopCoin: true);
        // The first move is made inside CountUp with the time step of the latest frame. Without
        // this tick that step would be the constructor's sixteenth, and the frame numbers below
        // would be off.
        rig.Tick(1f / 64f);
        rig.Display.previousAmount = 100f;
        rig.CountUp(1f);

        // 64 frames: the moves k/16 add up to the gap at frame 57 (57 × 58 / 32 ≥ 100 > 56 × 57 / 32).
        for (var frame = 2; frame <= 56; frame++)
        {
            rig.Tick(1f / 64f);
        }

        Assert.True(rig.Display.currentAmount < 100f);
        rig.Tick(1f / 64f);
        Assert.Equal(100f, rig.Display.currentAmount);
        Assert.Equal("+100", rig.Text.Value);
        for (var frame = 58; frame <= 64; frame++)
        {
            rig.Tick(1f / 64f);
            Assert.True(rig.Display.scoreAnimationRunning, $"still running at frame {frame}");
        }

        // Frame 64 brings the time to a full second, and the routine ends one frame after that, as
        // in the short count-up.
        rig.Tick(1f / 64f);
        Assert.False(rig.Display.scoreAnimationRunning);
    }

    [Fact]
    public void CountUp_AtTheTargetOrWhileAnotherRuns_DoesNothing()
    {
        var rig = new Rig(notTopCoin: true);
        rig.Display.currentAmount = 40f;
        rig.Display.previousAmount = 40f;
        rig.Text.Value = "unchanged";
        rig.CountUp(0.5f);
        Assert.False(rig.Display.scoreAnimationRunning);
        Assert.Equal("unchanged", rig.Text.Value);

        rig.Display.previousAmount = 100f;
        rig.CountUp(0.5f);
        // The second call is turned away because the first is still running. The running count-up
        // nevertheless ends on 1000, since it snaps to previousAmount as it stands at the end, not
        // as it stood at the start.
        rig.Display.previousAmount = 1000f;
        rig.CountUp(0.5f);
        rig.Texts(9);
        Assert.Equal(1000f, rig.Display.currentAmount);
        Assert.False(rig.Display.scoreAnimationRunning);
    }

    [Fact]
    public void TopDisplay_CreationAndEachFrame_ShowsTheBalanceAndPicksUpIncreasesOnlyByCountingUp()
    {
        var rig = new Rig(notTopCoin: false, balance: 120);
        Assert.Equal("120", rig.Text.Value);
        Assert.Equal(120f, rig.Display.previousAmount);

        rig.World.Store.SetInt("Coin", 170);
        // Frames alone move the target to 170 but leave the label at 120, so a balance can rise
        // before its coins have landed.
        rig.Texts(5);
        Assert.Equal("120", rig.Text.Value);
        Assert.Equal(170f, rig.Display.previousAmount);

        rig.CountUp(0.5f);
        rig.Texts(8);
        Assert.Equal("170", rig.Text.Value);
        Assert.False(rig.Display.scoreAnimationRunning);
    }

    [Fact]
    public void TopDisplay_CoinsSpentDuringACountUp_DropsAtOnceAndTheNextCountUpStillRuns()
    {
        var rig = new Rig(notTopCoin: false, balance: 0);
        rig.World.Store.SetInt("Coin", 1000);
        rig.CountUp(0.5f);
        rig.Texts(3);
        // The step is 1000 / 25 = 40, so the moves are 5, 10, 15 and 20: one made by the start and
        // three by the frames, 50 together.
        Assert.Equal(50f, rig.Display.currentAmount);

        rig.World.Store.SetInt("Coin", 30);
        rig.Tick();
        Assert.Equal("30", rig.Text.Value);
        // The routine runs on the owner, so the display raises this flag to make it stop. The flag
        // has to be cleared again later, or the next count-up could not run.
        Assert.True(rig.Display.HardStopCoroutine);
        Assert.False(rig.Display.scoreAnimationRunning);
        rig.Texts(10);
        Assert.Equal("30", rig.Text.Value);
        Assert.False(rig.Display.HardStopCoroutine);

        // The hard stop left the display free: the next reward counts up as usual.
        rig.World.Store.SetInt("Coin", 150);
        rig.CountUp(0.5f);
        Assert.True(rig.Display.scoreAnimationRunning);
        rig.Texts(9);
        Assert.Equal("150", rig.Text.Value);
        Assert.False(rig.Display.scoreAnimationRunning);
    }

    [Fact]
    public void CountUp_WhileAnInterstitialIsOnScreen_HoldsTheValueAndItsTime()
    {
        var rig = new Rig(notTopCoin: true);
        var ads = AdController.Instance;
        rig.Display.previousAmount = 100f;
        rig.CountUp(0.5f);
        rig.Texts(2);
        Assert.Equal("+3", rig.Text.Value);

        ads.showingInterestitial = true;
        // Twenty frames are 1.25 s, well over the 0.5 s of the count-up. Had its time kept
        // running, the label would have snapped to the target in here.
        Assert.All(rig.Texts(20), t => Assert.Equal("+3", t));
        Assert.True(rig.Display.scoreAnimationRunning);

        ads.showingInterestitial = false;
        Assert.Equal(["+5", "+7", "+10", "+14", "+18", "+100"], rig.Texts(6));
    }

    [Fact]
    public void DirectChange_ShowsTheStoredBalanceAtOnce()
    {
        var rig = new Rig(notTopCoin: false, balance: 10);
        rig.World.Store.SetInt("Coin", 10900);
        rig.Display.DirectChange();

        Assert.Equal("10.9K", rig.Text.Value);
        Assert.Equal(10900f, rig.Display.currentAmount);
        Assert.Equal(10900f, rig.Display.previousAmount);
    }
}
