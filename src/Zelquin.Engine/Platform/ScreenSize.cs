namespace Zelquin.Engine.Platform;

using System.Globalization;
using System.Numerics;

/// <summary>Screen sizes written as <c>WxH</c> in pixels, as the command line and scripts take them.</summary>
public static class ScreenSize
{
    public const int Min = 100;

    public const int Max = 8192;

    /// <summary>Reads "540x960" (each side from <see cref="Min"/> to <see cref="Max"/>).</summary>
    public static bool TryParse(string text, out Vector2 size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < Min || h < Min || w > Max || h > Max)
        {
            return false;
        }

        size = new Vector2(w, h);
        return true;
    }

    public static string Format(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}
