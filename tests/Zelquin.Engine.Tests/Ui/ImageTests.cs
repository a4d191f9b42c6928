/*
 * Checks that an image keeps its fill amount within range and derives an edge colour when none is
 * set.
 */
namespace Zelquin.Engine.Tests.Ui;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmount_Set_StaysWithinZeroAndOne(float set, float expected)
    {
        var image = new Image { FillAmount = set };

        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void ResolvedEdgeColor_Unset_IsADarkerShadeWithTheSameAlpha()
    {
        var image = new Image { Color = new Color(1f, 0.6f, 0.1f, 0.5f) };

        var edge = image.ResolvedEdgeColor;

        Assert.True(edge.R < 1f && edge.G < 0.6f && edge.B < 0.1f);
        Assert.Equal(0.5f, edge.A);
        // An edge colour set explicitly is returned unchanged, without darkening.
        image.EdgeColor = Color.Black;
        Assert.Equal(Color.Black, image.ResolvedEdgeColor);
    }
}
