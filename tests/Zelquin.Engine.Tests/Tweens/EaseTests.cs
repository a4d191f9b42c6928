/*
 * Checks the easing curves behind Eases.Evaluate: shared end points and clamping for each member
 * of Ease, exact samples for some, and the overshoot of the two Back curves, which Extreme finds
 * by sampling.
 */
namespace Zelquin.Engine.Tests.Tweens;

using Zelquin.Engine.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_Ends_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_OutsideZeroToOne_Clamps(Ease ease)
    {
        Assert.Equal(Eases.Evaluate(ease, 0f), Eases.Evaluate(ease, -3f));
        Assert.Equal(Eases.Evaluate(ease, 1f), Eases.Evaluate(ease, 7f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.6f, 1.0993520f)]
    public void Evaluate_SamplePoints_MatchTheCurve(Ease ease, float t, float expected)
    {
        // For example, OutQuad at 0.25 is 1 - 0.75² = 0.4375. The Back samples lie outside 0 to 1
        // on purpose: only the input is clamped, not the result.
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    [Fact]
    public void OutBack_Peak_OvershootsByAboutATenthNearSixTenths()
    {
        var (peakAt, peak) = Extreme(Ease.OutBack, max: true);

        // The range allows for the sampling step and rounding around a peak of about 1.1.
        Assert.InRange(peak, 1.0995f, 1.1005f);
        Assert.InRange(peakAt, 0.56f, 0.61f);
    }

    [Fact]
    public void InBack_Dip_GoesAboutATenthBelowZeroBeforeRising()
    {
        var (dipAt, dip) = Extreme(Ease.InBack, max: false);

        Assert.InRange(dip, -0.1005f, -0.0995f);
        Assert.InRange(dipAt, 0.39f, 0.44f);
    }

    /// <summary>
    /// Samples the curve at 1001 points, 0.001 apart, and returns the highest or lowest with its
    /// position. The strict comparison keeps the earliest of equal values.
    /// </summary>
    private static (float At, float Value) Extreme(Ease ease, bool max)
    {
        var at = 0f;
        var best = Eases.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var t = i / 1000f;
            var v = Eases.Evaluate(ease, t);
            if (max ? v > best : v < best)
            {
                best = v;
                at = t;
            }
        }

        return (at, best);
    }
}
