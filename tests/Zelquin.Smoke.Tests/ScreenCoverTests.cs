/*
 * Checks when CanvasPainter.CoversScreen may report that the user interface hides the whole 3-D
 * scene. Each case builds a one-scene world in memory, with a canvas holding a small badge and one
 * variant of a panel, lets it run for one tick and asks for the answer at 540 x 960. Only an
 * opaque, unrotated, plain rectangle over the full screen should count, whether it sits on the
 * canvas directly or inside a holder.
 */
namespace Zelquin.Smoke.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Ui;

// The window skips the 3-D pass while a panel hides it; a panel that lets any of the scene show must not count.
public sealed class ScreenCoverTests
{
    public enum Panel
    {
        OpaqueFullScreen,
        Translucent,
        Rounded,
        SmallerThanTheScreen,
        Inactive,
        DisabledImage,
        InsideAScrollView,
        NestedFullScreen,
        Turned,
    }

    [Theory]
    [InlineData(Panel.OpaqueFullScreen, true)]
    [InlineData(Panel.NestedFullScreen, true)]
    [InlineData(Panel.Translucent, false)]
    [InlineData(Panel.Rounded, false)]
    [InlineData(Panel.SmallerThanTheScreen, false)]
    [InlineData(Panel.Inactive, false)]
    [InlineData(Panel.DisabledImage, false)]
    [InlineData(Panel.InsideAScrollView, false)]
    [InlineData(Panel.Turned, false)]
    public void CoversScreen_OnlyForAnOpaqueRectangleOverTheWholeScreen(Panel panel, bool covers)
    {
        // Build is handed over as the scene's builder, so the screen size is set before LoadScene
        // and the tick.
        using var world = new World([new SceneDefinition("ui", w => Build(w, panel))], Platform.InMemory());
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        world.LoadScene(0);
        world.Tick(1f / 60f);

        Assert.Equal(covers, CanvasPainter.CoversScreen(world, 540, 960));
    }

    private static void Build(World world, Panel panel)
    {
        var root = Widgets.CreateCanvas(world, "Canvas").Transform;
        // Present in every case and too small to cover anything, so the answer has to come from
        // the panel.
        Widgets.CreateImage(root, "Badge", Sprite.Circle, Color.White, AnchorPreset.Center, new Vector2(100, 100));
        var opaque = new Color(0.1f, 0.1f, 0.3f, 1f);
        switch (panel)
        {
            case Panel.OpaqueFullScreen:
                Widgets.CreateImage(root, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, Vector2.Zero);
                break;
            case Panel.NestedFullScreen:
                // The covering image sits one level deeper, so looking only at the canvas's direct
                // children would miss it.
                var holder = Widgets.CreatePanel(root, "Holder", AnchorPreset.Stretch, Vector2.Zero);
                Widgets.CreateImage(holder.Transform, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, Vector2.Zero);
                break;
            case Panel.Translucent:
                Widgets.CreateImage(root, "Panel", Sprite.Rect, opaque.WithAlpha(0.9f), AnchorPreset.Stretch, Vector2.Zero);
                break;
            case Panel.Rounded:
                Widgets.CreateImage(root, "Panel", Sprite.RoundedRect(40), opaque, AnchorPreset.Stretch, Vector2.Zero);
                break;
            case Panel.SmallerThanTheScreen:
                // With stretched anchors the size is added to the parent's: 540 x 960 becomes 520
                // x 940, which leaves a rim of the scene visible.
                Widgets.CreateImage(root, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, new Vector2(-20, -20));
                break;
            case Panel.Inactive:
                // Switches off the whole object, while the next case disables only the image
                // component; neither may count.
                Widgets.CreateImage(root, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, Vector2.Zero).SceneObject.SetActive(false);
                break;
            case Panel.DisabledImage:
                Widgets.CreateImage(root, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, Vector2.Zero).Enabled = false;
                break;
            case Panel.InsideAScrollView:
                var view = Widgets.CreateScrollView(root, "Pages", AnchorPreset.Stretch, Vector2.Zero, 2000);
                // The panel stretches over the scrolled content rather than the screen, so it must
                // not count, opaque as it is.
                Widgets.CreateImage(view.Content!.Transform, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, Vector2.Zero);
                break;
            case Panel.Turned:
                // At 2540 x 2960 the panel would still hide the screen after a turn of 0.2
                // radians, about 11 degrees. The expected answer is false all the same: a rotated
                // panel is refused whatever its size.
                var turned = Widgets.CreateImage(root, "Panel", Sprite.Rect, opaque, AnchorPreset.Stretch, new Vector2(2000, 2000));
                turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
                break;
        }
    }
}
