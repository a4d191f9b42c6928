namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.World;

/// <summary>
/// Lays the level's screens out again when the window is resized during play across the line between a tall phone
/// shape (height over width of 1.9 or more) and a usual one: the parts that the screens' own tall-screen rules moved
/// when the level started (the top bar, the home panel's top and bottom rows, the level-end panel's top and title)
/// move the same way, or back. A screen wider than tall lays the screens out for it (<see cref="WideScreenLayout"/>),
/// at the start and whenever the window crosses between wide and not. Everything else follows the window by itself:
/// the canvas is laid out every frame and the camera fits its view to the screen's shape.
/// </summary>
public sealed class ScreenShapeFollower : Component
{
    public CanvasControl? Canvas;

    private readonly WideScreenLayout wideLayout = new();
    private bool tall;
    private bool wide;

    public static bool IsTall(ScreenInfo screen) => screen.Width > 0 && (float)screen.Height / screen.Width >= 1.9f;

    protected override void OnCreate() => tall = IsTall(World.Screen);

    protected override void OnFirstFrame()
    {
        // The panels' builders and their controllers have set the portrait layout up by now.
        if (Canvas is not null && WideScreenLayout.IsWide(World.Screen))
        {
            wide = true;
            wideLayout.Apply(Canvas, true);
        }
    }

    protected override void OnFrame()
    {
        FollowWideScreen();
        var now = IsTall(World.Screen);
        if (now == tall || Canvas is null)
        {
            return;
        }

        tall = now;
        var sign = now ? 1f : -1f;
        Move(Canvas.TopPanel, new Vector2(0, -200) * sign);
        if (Canvas.HomePanel is { } home)
        {
            Move(home.TopPanel, new Vector2(0, -120) * sign);
            Move(home.BottomButtons?.GetComponent<RectTransform>(), new Vector2(0, 50) * sign);
        }

        if (Canvas.GameOverPanel is { } panel)
        {
            Move(panel.TopPanel, new Vector2(0, -120) * sign);
            Move(panel.TopTitle?.GetComponent<RectTransform>(), new Vector2(0, -150) * sign);
        }

        World.Trace.Record("layout", "tall", now);
    }

    private void FollowWideScreen()
    {
        var now = WideScreenLayout.IsWide(World.Screen);
        if (now == wide || Canvas is null)
        {
            return;
        }

        wide = now;
        wideLayout.Apply(Canvas, now);
        World.Trace.Record("layout", "wide", now);
    }

    private static void Move(RectTransform? rect, Vector2 by)
    {
        if (rect is not null)
        {
            rect.AnchoredPosition += by;
        }
    }
}
