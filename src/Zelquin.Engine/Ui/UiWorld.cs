namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Platform;

/// <summary>
/// The user interface's world view, in which coin icons fly: one unit is a tenth of the screen height, the origin
/// is the middle of the screen and y points up. A widget's <see cref="Transform.Position"/> is its pivot in these
/// units (see <see cref="RectTransform"/>), so a tween that moves the transform moves the widget.
/// </summary>
public static class UiWorld
{
    /// <summary>How many units the screen is high.</summary>
    public const float UnitsPerScreenHeight = 10f;

    /// <summary>Screen pixels in one unit on this screen.</summary>
    public static float PixelsPerUnit(ScreenInfo screen) => screen.Height / UnitsPerScreenHeight;

    /// <summary>A point in UI world units to screen pixels (origin top left, y down), for placing and hit testing.</summary>
    public static Vector2 ToScreen(Vector2 uiWorld, ScreenInfo screen)
    {
        var ppu = PixelsPerUnit(screen);
        return new Vector2(screen.Width / 2f + uiWorld.X * ppu, screen.Height / 2f - uiWorld.Y * ppu);
    }

    /// <summary>A point in screen pixels to UI world units, to start a flight where the pointer or a widget is.</summary>
    public static Vector2 FromScreen(Vector2 screenPoint, ScreenInfo screen)
    {
        var ppu = PixelsPerUnit(screen);
        return ppu > 0
            ? new Vector2((screenPoint.X - screen.Width / 2f) / ppu, (screen.Height / 2f - screenPoint.Y) / ppu)
            : Vector2.Zero;
    }
}
