namespace Zelquin.Game.Core;

/// <summary>
/// The level camera's vertical field of view for a screen shape, from the one the level gives for a portrait phone
/// screen. A tall screen (height over width of 1.9 or more) widens it with the height, so the sides of the road stay
/// in view. On any other screen it is the level's: on a screen wider than tall the view then reaches as far ahead as
/// in portrait and the extra width shows more of the world to the sides (the horizontal field of view grows with the
/// width), rather than the view being cut down to a portrait one's sides and showing less ahead.
/// </summary>
public static class ViewAngles
{
    /// <summary>Height over width from which a screen counts as tall.</summary>
    public const float TallRatio = 1.9f;

    /// <summary>The height over width that the tall rule measures from (a 9 × 16 screen).</summary>
    private const float PortraitRatio = 1.7777778f;

    /// <summary>The vertical field of view in degrees on a screen of <paramref name="heightOverWidth"/>, for a level's <paramref name="levelFieldOfView"/>.</summary>
    public static float VerticalFieldOfView(float levelFieldOfView, float heightOverWidth) =>
        heightOverWidth >= TallRatio ? heightOverWidth / PortraitRatio * levelFieldOfView : levelFieldOfView;

    /// <summary>The horizontal field of view in degrees that a vertical one gives on a screen of <paramref name="heightOverWidth"/>.</summary>
    public static float HorizontalFieldOfView(float verticalFieldOfView, float heightOverWidth)
    {
        if (heightOverWidth <= 0f)
        {
            return 0f;
        }

        var halfHeight = MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
        return 2f * MathF.Atan(halfHeight / heightOverWidth) * 180f / MathF.PI;
    }
}
