/*
 * Checks how the screen's height-to-width ratio drives the camera's field of view and the
 * arrangement of the level canvas. The first tests call ViewAngles directly with numbers worked
 * out by hand. The later ones run a real level, change World.Screen and give the game one frame to
 * react. Layouts are compared as text built from anchors, sizes and positions, so a resized game
 * can be held against one started fresh in the same shape.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>The camera's view for the screen's shape, and the screens laid out for a screen wider than tall.</summary>
public sealed class ViewAnglesTests
{
    private const float LevelFov = 60f;

    /// <summary>
    /// The tall row scales the angle itself: 1170 / 540 = 2.1667, divided by 1920 / 1080 = 1.7778
    /// is 1.21875, and 60 * 1.21875 = 73.125. Both 540x960 and 450x800 sit exactly on 1.7778, so
    /// they pin the point where widening starts.
    /// </summary>
    [Theory]
    // Portrait shapes below the tall line keep the level's view.
    [InlineData(540, 960, 60f)]
    [InlineData(450, 800, 60f)]
    // A tall phone widens it with the height.
    [InlineData(540, 1170, 73.125f)]
    // Square and wider keep the vertical view: as far ahead as in portrait.
    [InlineData(1000, 1000, 60f)]
    [InlineData(1280, 720, 60f)]
    [InlineData(1920, 1080, 60f)]
    [InlineData(2560, 1080, 60f)]
    public void VerticalFieldOfView_ForTheScreenShape(int width, int height, float expected)
    {
        // The ratio is height over width. Without the cast, integer division would turn 720 / 1280
        // into 0.
        Assert.Equal(expected, ViewAngles.VerticalFieldOfView(LevelFov, (float)height / width), 3);
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void WideScreens_ShowMoreToTheSidesThanPortrait_AndNoLessAhead(int width, int height)
    {
        const float portrait = 1920f / 1080f;
        var wide = (float)height / width;
        var portraitSides = ViewAngles.HorizontalFieldOfView(ViewAngles.VerticalFieldOfView(LevelFov, portrait), portrait);
        var wideVertical = ViewAngles.VerticalFieldOfView(LevelFov, wide);

        // At 60 degrees vertical, portrait shows about 36 degrees across and a square 60, so even
        // the narrowest row clears the 10 degree margin.
        Assert.True(ViewAngles.HorizontalFieldOfView(wideVertical, wide) > portraitSides + 10f);
        Assert.True(wideVertical >= LevelFov);
    }

    [Fact]
    public void HorizontalFieldOfView_OfASquareIsTheVertical_AndGrowsWithTheWidth()
    {
        Assert.Equal(60f, ViewAngles.HorizontalFieldOfView(60f, 1f), 3);
        // The sideways angle goes through the tangent of the half angle: tan(30°) * 16 / 9 =
        // 1.026, whose arctangent doubled is about 91.5 degrees. Scaling the angle directly would
        // give 106.7.
        Assert.Equal(2f * MathF.Atan(MathF.Tan(MathF.PI / 6f) * 16f / 9f) * 180f / MathF.PI, ViewAngles.HorizontalFieldOfView(60f, 9f / 16f), 3);
        // A ratio of zero leaves width over height undefined, and the expected answer is exactly
        // 0.
        Assert.Equal(0f, ViewAngles.HorizontalFieldOfView(60f, 0f));
    }

    [Fact]
    public void Camera_OnAWideWindow_UsesTheViewOfItsShape_AlsoAfterAResize()
    {
        var game = GameHarness.OwnLevel(1, 540, 960);
        var camera = Camera.Main(game.World)!;
        // Read at 540x960, where the rule leaves the level's own view unchanged, so it can serve
        // as the base for both comparisons below.
        var level = camera.FieldOfView;

        game.World.Screen.Width = 540;
        game.World.Screen.Height = 1170;
        game.Frames(1);
        Assert.Equal(ViewAngles.VerticalFieldOfView(level, 1170f / 540f), camera.FieldOfView, 3);

        // Coming from the tall shape, the view must return to the base. That holds only if each
        // resize is worked out from the level's view and not from the camera's last, already
        // widened value.
        game.World.Screen.Width = 1280;
        game.World.Screen.Height = 720;
        game.Frames(1);
        Assert.Equal(level, camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WideScreen_TheHudAndPanelsKeepToAColumn_TheGarageSplitsInTwo_AndAResizeLaysOutAsAFreshStart(int width, int height)
    {
        var game = GameHarness.OwnLevel(1, width, height);
        // The garage has to be open before its widgets are looked up, since Find throws when no
        // active object has the name. The wait of 0.6 s is 36 frames.
        game.Canvas.HomePanel!.OnCharSelectButtonPressed();
        game.Seconds(0.6f);
        // Canvas units become pixels by height alone, so the column keeps its width in pixels when
        // the window only gets wider.
        var scale = height / Canvas.ReferenceHeight;

        foreach (var name in new[] { "TopPanel", "HomePanel", "GameOverPanel" })
        {
            var bounds = Rect(game, name).ScreenBounds;
            Assert.Equal(WideScreenLayout.ColumnWidth * scale, bounds.Width, 1);
            Assert.Equal(width / 2f, bounds.X + bounds.Width / 2f, 1);
        }

        // What covers the whole screen still does: the touch surface, the restart tap, the shade behind the offer.
        foreach (var name in new[] { "TouchSurface", "RestartButton", "ContinueDim" })
        {
            var rect = Rect(game, name);
            // Anchors from (0, 0) to (1, 1) stretch a widget over its whole parent, whatever the
            // column does.
            Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        }

        Assert.True(game.Find("CharDisplayPanel").GetComponent<RectTransform>()!.ScreenCenter.X < width / 2f - 100f);
        Assert.True(game.Find("GarageScrollView").GetComponent<RectTransform>()!.ScreenCenter.X > width / 2f + 100f);
        Assert.True(game.Find("RandomUnLockButton").GetComponent<RectTransform>()!.ScreenCenter.X < width / 2f);

        // Turned to portrait, then back: each time as a level started in that shape has it.
        var portrait = Layout(GameHarness.OwnLevel(1, 540, 960, save: null));
        game.World.Screen.Width = 540;
        game.World.Screen.Height = 960;
        game.Frames(1);
        Assert.Equal(portrait, Layout(game));
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.Frames(1);
        // The fresh world has not opened its garage while this one has. The two can still match
        // because the text holds placement and leaves out whether a widget is shown.
        Assert.Equal(Layout(GameHarness.OwnLevel(1, width, height)), Layout(game));
        // Exactly two events are allowed, one for each turn, so starting in the wide shape must
        // not record one.
        Assert.Equal([false, true], game.Events.Where(e => e.Name == "layout").Select(e => (bool)e["wide"]!));
    }

    private static readonly string[] Laid = ["TopPanel", "HomePanel", "GameOverPanel", "CharDisplayPanel", "UnlockTypePanel", "RandomUnLockButton", "CashRewardedButton", "GarageScrollView", "ScrollIndicators"];

    /// <summary>A widget of the level canvas by its name, shown or hidden (the level-end panel is hidden on the home panel).</summary>
    private static RectTransform Rect(GameHarness game, string name) =>
        CanvasObjects(game.World).FirstOrDefault(o => o.Name == name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no widget {name}");

    /// <summary>
    /// Walks down from the canvas with a stack and does not look at ActiveSelf, which is how hidden
    /// panels are reached. Children are popped last first, so with duplicate names Rect returns the
    /// one popped earliest.
    /// </summary>
    private static IEnumerable<SceneObject> CanvasObjects(World world)
    {
        var stack = new Stack<Transform>([world.FindComponent<CanvasControl>()!.Transform]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.Owner;
            foreach (var child in t.Children)
            {
                stack.Push(child);
            }
        }
    }

    /// <summary>
    /// The text is compared exactly, without a tolerance, and begins with the widget's name so that
    /// a failed comparison shows which one moved.
    /// </summary>
    private static string[] Layout(GameHarness game) =>
        Laid.Select(n => Rect(game, n)).Select(r => $"{r.SceneObject.Name} {r.AnchorMin} {r.AnchorMax} {r.SizeDelta} {r.AnchoredPosition}").ToArray();
}
