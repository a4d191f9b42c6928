/*
 * Pins down the arithmetic of a plan, a rising list of frames at which the touch switches between
 * pressed and released, starting from released.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using Zelquin.Tools.Autoplay;

public sealed class AutoplayPlanTests
{
    [Theory]
    [InlineData(-1, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(100_000, true)]
    public void IsHeld_PressAtTenReleaseAtTwentyFivePressAtThirty_FollowsTheSwitches(int frame, bool held)
    {
        // An odd number of switches leaves the touch held for good, hence true at frame 100,000.
        Assert.Equal(held, new AutoplayPlan([10, 25, 30]).IsHeld(frame));
    }

    [Theory]
    [InlineData(0.1583, false)]
    [InlineData(0.1584, true)]
    [InlineData(0.4083, true)]
    [InlineData(0.4084, false)]
    public void IsHeldAt_Seconds_RoundsToTheNearestFrame(double seconds, bool held)
    {
        // At 60 frames a second, 0.1583 s is frame 9.498 and rounds to 9, before the press, while
        // 0.1584 s is 9.504 and rounds to 10.
        Assert.Equal(held, new AutoplayPlan([10, 25]).IsHeldAt(seconds));
    }

    [Fact]
    public void Shifted_LaterAndEarlier_MovesEverySwitchAndStopsAtTheStart()
    {
        var plan = new AutoplayPlan([10, 25, 30]);

        Assert.Equal([14, 29, 34], plan.Shifted(4).Switches);
        // Moving by -10 puts the first press on frame 0; one more would make it -1, which throws
        // rather than being clamped.
        Assert.Equal([0, 15, 20], plan.Shifted(-10).Switches);
        Assert.Throws<ArgumentOutOfRangeException>(() => plan.Shifted(-11));
    }

    [Theory]
    [InlineData(new[] { 5, 5 })]
    [InlineData(new[] { 9, 3 })]
    [InlineData(new[] { -1 })]
    public void Constructor_SwitchesNotRisingFromZero_Throws(int[] switches)
    {
        Assert.Throws<ArgumentException>(() => new AutoplayPlan(switches));
    }

    [Fact]
    public void ToString_ReadsAsSteps()
    {
        Assert.Equal("press 0.00 s, release 1.50 s", new AutoplayPlan([0, 90]).ToString());
        Assert.Equal("never press", new AutoplayPlan([]).ToString());
    }
}
