/*
 * Checks how anchored rects turn into screen pixels: the canvas scale, the placement of single and
 * nested rects, hit tests and the results of a layout pass. The placement tests name a layout,
 * Build creates it under the fixture's root, and the rect it returns is compared with numbers
 * worked out by hand. Offsets are in reference units with y pointing up, while screen rects are in
 * pixels with y pointing down from the top. At the widths used for placement, one unit is half a
 * pixel.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the canvas never gets smaller
    /// than the reference in either direction. For 1280 × 1024 that is min(1.185, 0.5333), and 1280
    /// / 0.5333 gives a canvas 2400 units wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(540, 1170, 0.5f, 1080f, 2340f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1280, 1024, 0.53333f, 2400f, 1920f)]
    public void Canvas_Expand_KeepsTheWholeReferenceLayoutOnScreen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiFixture(width, height);

        UiFixture.Near(scale, ui.Canvas.ScaleFor(ui.World.Screen), 1e-4f);
        UiFixture.Near(new Vector2(canvasWidth, canvasHeight), ui.Canvas.SizeFor(ui.World.Screen), 0.1f);
    }

    /// <summary>
    /// The two heights give the same scale of 0.5, so only the anchor moves a rect. The bottom
    /// button is 75 pixels high and 50 above the edge: 960 - 50 - 75 = 835, and 1170 - 50 - 75 =
    /// 1045.
    /// </summary>
    [Theory]
    // A top bar 200 reference units down: the same pixels on both screens.
    [InlineData("topBar", 960, 0f, 100f, 540f, 130f)]
    [InlineData("topBar", 1170, 0f, 100f, 540f, 130f)]
    // A bottom button keeps its distance from the bottom edge.
    [InlineData("bottomButton", 960, 170f, 835f, 200f, 75f)]
    [InlineData("bottomButton", 1170, 170f, 1045f, 200f, 75f)]
    // Pivot at the bottom-left corner: the rect grows right and up from the anchor.
    [InlineData("pivotCorner", 960, 270f, 430f, 100f, 50f)]
    [InlineData("pivotCorner", 1170, 270f, 535f, 100f, 50f)]
    // Stretched with insets: 40 in at the sides, 100 down from the top.
    [InlineData("insetStretch", 960, 20f, 50f, 500f, 910f)]
    [InlineData("insetStretch", 1170, 20f, 50f, 500f, 1120f)]
    // A child in the top-left corner of a parent scaled 2× about its middle.
    [InlineData("scaledChild", 960, 70f, 280f, 100f, 100f)]
    [InlineData("scaledChild", 1170, 70f, 385f, 100f, 100f)]
    // A 200 × 100 widget turned 90°: its bounds are tall.
    [InlineData("turned", 960, 245f, 430f, 50f, 100f)]
    // A child stretched across a pinned parent, shrunk by its size delta.
    [InlineData("stretchInPinned", 960, 180f, 440f, 180f, 80f)]
    public void GetScreenRect_Layouts_LandWherePlaced(string layout, int height, float x, float y, float w, float h)
    {
        var ui = new UiFixture(540, height);
        var rect = Build(ui.Root, layout);

        UiFixture.Near(new UiRect(x, y, w, h), rect.GetScreenRect(ui.World.Screen), 0.01f);
    }

    /// <summary>
    /// The scaled child covers x 70..170, y 280..380. If the parent's scale were ignored it would
    /// cover x 170..220, y 380..430 and miss the first point.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, true)]
    [InlineData(200f, 300f, false)]
    [InlineData(60f, 270f, false)]
    public void HitTest_ScaledParent_UsesTheScaledRect(float x, float y, bool inside)
    {
        var ui = new UiFixture();
        var child = Build(ui.Root, "scaledChild");

        Assert.Equal(inside, child.HitTest(new Vector2(x, y), ui.World.Screen));
    }

    /// <summary>
    /// Turned, the bar covers x 245..295, y 380..580. The points are chosen to swap sides: unturned
    /// it would cover x 170..370, y 455..505, which holds the second point and not the first.
    /// </summary>
    [Theory]
    [InlineData(270f, 560f, true)]
    [InlineData(350f, 480f, false)]
    public void HitTest_TurnedWidget_UsesTheTurnedRect(float x, float y, bool inside)
    {
        var ui = new UiFixture();
        var bar = Widgets.CreatePanel(ui.Root, "bar", AnchorPreset.Center, new Vector2(400, 100));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.Equal(inside, bar.HitTest(new Vector2(x, y), ui.World.Screen));
    }

    /// <summary>
    /// Screen y points down, so a positive turn about Z comes out negative in ScreenRotation.
    /// ScreenSize stays the widget's own 50 × 50 pixels and does not grow to the bounds of the
    /// turned square.
    /// </summary>
    [Fact]
    public void Layout_TurnedCounterClockwise_ReportsTheScreenTurnAsClockwiseNegative()
    {
        var ui = new UiFixture();
        var star = Widgets.CreatePanel(ui.Root, "star", AnchorPreset.Center, new Vector2(100, 100));
        star.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        ui.System.Layout();

        UiFixture.Near(-30f, star.ScreenRotation, 1e-3f);
        UiFixture.Near(new Vector2(50, 50), star.ScreenSize, 1e-3f);
    }

    /// <summary>
    /// The button itself stays active; its parent alone is switched off, which is enough to
    /// withhold the centre. Switching the parent on gives the centre without an explicit layout
    /// call.
    /// </summary>
    [Fact]
    public void Layout_InactiveParent_SkipsItsChildrenAndTheScreenCentreIsNotOffered()
    {
        var ui = new UiFixture();
        var panel = Widgets.CreatePanel(ui.Root, "panel", AnchorPreset.Center, new Vector2(400, 400));
        var button = Widgets.CreateButton(panel.Transform, "okButton", "OK", Sprite.RoundedRect(40), Color.White, new Vector2(200, 150));
        panel.SceneObject.SetActive(false);

        Assert.False(button.TryGetScreenCenter(ui.World.Screen, out _));
        panel.SceneObject.SetActive(true);
        Assert.True(button.TryGetScreenCenter(ui.World.Screen, out var center));
        UiFixture.Near(new Vector2(270, 480), center);
    }

    /// <summary>
    /// Creates the named layout and returns the rect to measure, which is the child where a parent
    /// is involved. An unknown name throws, so a mistyped row fails the test instead of measuring
    /// something else.
    /// </summary>
    private static RectTransform Build(Transform root, string layout)
    {
        switch (layout)
        {
            case "topBar":
                return Widgets.CreatePanel(root, "topBar", AnchorPreset.TopStretch, new Vector2(0, 260), new Vector2(0, -200));
            case "bottomButton":
                return Widgets.CreatePanel(root, "playButton", AnchorPreset.Bottom, new Vector2(400, 150), new Vector2(0, 100));
            case "pivotCorner":
                var corner = Widgets.CreatePanel(root, "corner", AnchorPreset.Center, new Vector2(200, 100));
                // Moving the pivot leaves the anchored position alone, so the rect shifts: its
                // lower left corner now sits on the screen's middle.
                corner.Pivot = Vector2.Zero;
                return corner;
            case "insetStretch":
                var stretched = Widgets.CreatePanel(root, "panel", AnchorPreset.Stretch, Vector2.Zero);
                stretched.StretchToParent(left: 40, bottom: 0, right: 40, top: 100);
                return stretched;
            case "scaledChild":
                var parent = Widgets.CreatePanel(root, "parent", AnchorPreset.Center, new Vector2(400, 400));
                parent.Transform.LocalScale = new Vector3(2, 2, 1);
                return Widgets.CreatePanel(parent.Transform, "child", AnchorPreset.TopLeft, new Vector2(100, 100));
            case "turned":
                var turned = Widgets.CreatePanel(root, "turned", AnchorPreset.Center, new Vector2(200, 100));
                turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                return turned;
            case "stretchInPinned":
                var box = Widgets.CreatePanel(root, "box", AnchorPreset.Center, new Vector2(400, 200));
                // On a stretched axis the size is added to the parent's: 400 - 40 = 360 by 200 -
                // 40 = 160 units, or 180 × 80 pixels.
                return Widgets.CreatePanel(box.Transform, "fill", AnchorPreset.Stretch, new Vector2(-40, -40));
            default:
                throw new ArgumentException(layout);
        }
    }
}
