/*
 * Builds the canvas of a level and wires it to its CanvasControl. BuildCanvas creates the widgets
 * and stores them in the control's fields as it goes, so the control finds its parts by reference
 * and not by name. It makes the touch surface and top panel itself, then calls the builders of the
 * home, level-end, garage and pause screens. Builders that need the canvas, the control and the
 * top panel together receive them as CanvasParts.
 */
using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

public static partial class LevelSceneBuilder
{
    private static readonly Color ButtonBlue = Color.FromHex("#3D8BFF");
    private static readonly Color ButtonGreen = Color.FromHex("#35C46A");
    private static readonly Color ButtonOrange = Color.FromHex("#FF9F1C");
    private static readonly Color ButtonPurple = Color.FromHex("#8E6CFF");
    private static readonly Color BarBack = new(0.1f, 0.12f, 0.26f, 0.45f);

    /// <summary>The widgets of the level canvas that the panels' builders hang their parts on.</summary>
    public sealed class CanvasParts
    {
        /// <summary>
        /// The members are required and can be set only at creation, so a builder can't receive a
        /// set that was left incomplete.
        /// </summary>
        public required Canvas Canvas { get; init; }

        public required CanvasControl Control { get; init; }

        public required RectTransform TopPanel { get; init; }
    }

    /// <summary>The level canvas with its panels.</summary>
    private static void BuildCanvas(World world, Built built)
    {
        var canvas = Widgets.CreateCanvas(world, "Canvas");
        var root = canvas.Transform;
        var control = canvas.SceneObject.AddComponent<CanvasControl>();

        var touch = Widgets.CreateTouchSurface(root, "TouchSurface");
        // The control has to exist before this line, as the handler is bound to that instance.
        touch.OnTouch += control.OnPlayerTouch;

        var top = Widgets.CreatePanel(root, "TopPanel", AnchorPreset.TopStretch, new Vector2(0, 300));
        // Both fields refer to the same panel, so a change made through one shows through the
        // other.
        control.TopPanel = top;
        control.TopPanelMain = top;
        var level = Widgets.CreateText(top.Transform, "currentLevelText", "LEVEL", 68, AnchorPreset.TopRight, new Vector2(460, 110), new Vector2(-50, -70), TextAlignment.Right);
        control.currentLevelText = level;

        var barBack = Widgets.CreateImage(top.Transform, "ProgressBar", Sprite.Pill, BarBack, AnchorPreset.Top, new Vector2(860, 46), new Vector2(0, -210), false);
        barBack.OutlineWidth = 5;
        var fill = Widgets.CreateImage(barBack.Transform, "fillbar", Sprite.Pill, Themes.All[0].Bar, AnchorPreset.Stretch, new Vector2(-12, -12), Vector2.Zero, false);
        // FillAmount has an effect through the Filled type. It starts at 0 so that the bar is
        // empty until the control, which keeps the image, raises it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        control.fillbar = fill;

        var parts = new CanvasParts { Canvas = canvas, Control = control, TopPanel = top };
        control.HomePanel = BuildHomePanel(world, root);
        BuildLevelEndPanel(world, parts, built);
        BuildGaragePanel(world, parts);

        var overlay = Widgets.CreateImage(root, "OverLayImage", Sprite.Rect, Color.FromHex("#FFFFFF"), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
        // The overlay stretches over the whole canvas, so it starts inactive and the control is
        // given the reference to switch it on.
        overlay.SceneObject.SetActive(false);
        control.OverLayImage = overlay;
        BuildBackButtonAndLayout(parts);
        PauseScreen.Build(root, control);
    }
}
