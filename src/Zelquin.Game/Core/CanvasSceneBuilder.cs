namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Scenes;

/// <summary>Builds the level canvas: the touch surface, the top panel with the level number and the progress bar,
/// and the white overlay of the reload's fade. The panels' builders hang their parts on it.</summary>
public static class CanvasSceneBuilder
{
    /// <summary>The widgets of the level canvas that the panels' builders hang their parts on.</summary>
    public sealed class CanvasParts
    {
        public required Canvas Canvas { get; init; }

        public required CanvasControl Control { get; init; }

        public required RectTransform TopPanel { get; init; }
    }

    /// <summary>The level canvas and its top panel, before any panel is on it.</summary>
    public static CanvasParts BuildCanvas(World world)
    {
        var canvas = Widgets.CreateCanvas(world, "Canvas");
        var root = canvas.Transform;
        var control = canvas.SceneObject.AddComponent<CanvasControl>();

        var touch = Widgets.CreateTouchSurface(root, "TouchSurface");
        touch.OnTouch += control.OnPlayerTouch;

        var top = Widgets.CreatePanel(root, "TopPanel", AnchorPreset.TopStretch, new Vector2(0, 300));
        control.TopPanel = top;
        control.TopPanelMain = top;
        var level = Widgets.CreateText(top.Transform, "currentLevelText", "LEVEL", 68, AnchorPreset.TopRight, new Vector2(460, 110), new Vector2(-50, -70), TextAlignment.Right);
        control.currentLevelText = level;

        var barBack = Widgets.CreateImage(top.Transform, "ProgressBar", Sprite.Pill, SceneKit.BarBack, AnchorPreset.Top, new Vector2(860, 46), new Vector2(0, -210), false);
        barBack.OutlineWidth = 5;
        var fill = Widgets.CreateImage(barBack.Transform, "fillbar", Sprite.Pill, Themes.All[0].Bar, AnchorPreset.Stretch, new Vector2(-12, -12), Vector2.Zero, false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        control.fillbar = fill;

        return new CanvasParts { Canvas = canvas, Control = control, TopPanel = top };
    }

    /// <summary>The white overlay the reload fades through; it goes over the panels, so it is built after them.</summary>
    public static void BuildOverlay(CanvasParts parts)
    {
        var overlay = Widgets.CreateImage(parts.Canvas.Transform, "OverLayImage", Sprite.Rect, Color.FromHex("#FFFFFF"), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
        overlay.SceneObject.SetActive(false);
        parts.Control.OverLayImage = overlay;
    }
}
