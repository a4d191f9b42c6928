/*
 * Checks the mapping between screen pixels and UI world units, and how layout keeps a widget's
 * rectangle and its Transform in step. One unit is a tenth of the screen height, the origin is the
 * middle of the screen and y points up, while screen y points down. The widget tests build a
 * UiFixture, add panels under its root, and compare positions after a layout or a full frame. At
 * 540 by 960 a unit is 96 pixels, or 192 reference units.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

public class UiWorldTests
{
    /// <summary>
    /// For (1, 2) at height 960: x = 270 + 96 = 366 and y = 480 - 192 = 288. At height 1170 a unit
    /// grows to 117 pixels, so x = 270 - 117 = 153; the width only sets the middle.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 270f, 480f)]
    [InlineData(540, 960, 1f, 2f, 366f, 288f)]
    [InlineData(540, 1170, -1f, -5f, 153f, 1170f)]
    public void ToScreen_TenthOfTheHeightPerUnit_FromTheMiddleUpwards(int width, int height, float ux, float uy, float sx, float sy)
    {
        var screen = new ScreenInfo { Width = width, Height = height };

        UiFixture.Near(new Vector2(sx, sy), UiWorld.ToScreen(new Vector2(ux, uy), screen));
        UiFixture.Near(new Vector2(ux, uy), UiWorld.FromScreen(new Vector2(sx, sy), screen), 1e-5f);
    }

    [Fact]
    public void Frame_AnchoredWidget_WritesItsUiWorldPlaceIntoTheTransform()
    {
        var ui = new UiFixture();
        // The offset of 192 reference units is 96 pixels, exactly one unit, so the expected
        // position is (1, -1).
        var coin = Widgets.CreatePanel(ui.Root, "coinIcon", AnchorPreset.Center, new Vector2(100, 100), new Vector2(192, -192));

        ui.Tick();

        Assert.Equal(new Vector3(1, -1, 0), coin.Transform.Position);
        UiFixture.Near(new Vector2(1, -1), coin.WorldPosition);
    }

    [Fact]
    public void WorldCenter_CornerPivot_IsTheMiddleOfTheRect()
    {
        var ui = new UiFixture();
        var counter = Widgets.CreatePanel(ui.Root, "coinCounter", AnchorPreset.TopLeft, new Vector2(192, 192));

        // The pivot is the screen's top-left corner; the middle is half a unit in from it.
        UiFixture.Near(new Vector2(-2.8125f, 5f), counter.WorldPosition, 1e-4f);
        UiFixture.Near(new Vector2(-2.3125f, 4.5f), counter.WorldCenter, 1e-4f);
    }

    [Fact]
    public void Layout_TransformMovedFromOutside_MovesTheWidgetThere()
    {
        var ui = new UiFixture();
        var coin = Widgets.CreatePanel(ui.Root, "coinIcon", AnchorPreset.TopLeft, new Vector2(100, 100), new Vector2(40, -40));
        // This layout places the widget from its anchors first, so the position assigned next is a
        // change made from outside that the second layout has to adopt.
        ui.System.Layout();

        coin.Transform.Position = new Vector3(2, 3, 0);
        ui.System.Layout();

        // A top-left widget is held by its top-left corner. The local rectangle has y pointing up,
        // so its top is Y + Height, and ScreenMatrix turns that corner into pixels.
        UiFixture.Near(UiWorld.ToScreen(new Vector2(2, 3), ui.World.Screen), Vector2.Transform(new Vector2(coin.Rect.X, coin.Rect.Y + coin.Rect.Height), coin.ScreenMatrix));
        Assert.Equal(new Vector3(2, 3, 0), coin.Transform.Position);

        // Later layouts leave it where it was put.
        ui.Tick();
        ui.System.Layout();
        Assert.Equal(new Vector3(2, 3, 0), coin.Transform.Position);
    }

    [Fact]
    public void WorldPosition_UnderAScaledParent_MatchesTheTransformChainAndCanBeSet()
    {
        var ui = new UiFixture();
        var counter = Widgets.CreatePanel(ui.Root, "coinCounter", AnchorPreset.Center, new Vector2(400, 200));
        counter.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent's scale of 2 doubles the offset of 96 to 192 reference units, one world unit,
        // which puts the icon's center at 270 + 96 = 366 pixels.
        var icon = Widgets.CreatePanel(counter.Transform, "coinIcon", AnchorPreset.Center, new Vector2(80, 80), new Vector2(96, 0));

        ui.System.Layout();
        UiFixture.Near(new Vector2(1, 0), icon.WorldPosition, 1e-5f);
        UiFixture.Near(1f, icon.Transform.Position.X, 1e-5f);
        UiFixture.Near(new Vector2(366, 480), icon.ScreenCenter);

        // The setter has to undo the parent's scale. ScreenCenter reflects the new place at once,
        // while the Transform is compared only after the next layout has run.
        icon.WorldPosition = new Vector2(-1, 1);
        UiFixture.Near(UiWorld.ToScreen(new Vector2(-1, 1), ui.World.Screen), icon.ScreenCenter, 1e-3f);
        ui.System.Layout();
        var p = icon.Transform.Position;
        UiFixture.Near(new Vector2(-1, 1), new Vector2(p.X, p.Y), 1e-4f);
    }

    [Fact]
    public void Layout_WindowMadeTaller_KeepsTheTransformInTheNewUnits()
    {
        var ui = new UiFixture();
        var bar = Widgets.CreatePanel(ui.Root, "topBar", AnchorPreset.TopStretch, new Vector2(0, 200));
        ui.System.Layout();

        // Resizing changes the unit from 96 to 117 pixels. The top stays at 5 units (480 / 96,
        // then 585 / 117), and the layout must not treat its own earlier Transform values as a
        // move from outside.
        ui.World.Screen.Height = 1170;
        ui.System.Layout();

        // The bar stays at the top; in units of the taller screen the top is 5 above the middle.
        UiFixture.Near(5f, bar.Transform.Position.Y, 1e-4f);
        UiFixture.Near(0f, bar.GetScreenRect(ui.World.Screen).Y);
    }
}
