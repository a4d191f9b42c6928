namespace Zelquin.Game.Menu;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// Builds play for everyone: the settings row's switches for the hold-free control and the calm camera, Escape as
/// the back button with the quit question, and the screens laid out again when the window changes shape.
/// </summary>
public static class PlayForEveryoneSceneBuilder
{
    private static readonly Color ModalShade = new(0.03f, 0.04f, 0.12f, 0.6f);
    private static readonly Color ModalInk = new(0.08f, 0.1f, 0.24f, 0.92f);

    /// <summary>The two switches at the foot of the settings row, which grows to hold them.</summary>
    public static PlaySettingsRow BuildPlaySettingsRow(HomePanelControl home, Transform topHome)
    {
        var row = topHome.Owner.AddComponent<PlaySettingsRow>();
        row.Home = home;
        if (home.settingsButtonExpand?.GetComponent<RectTransform>() is { } strip)
        {
            strip.SizeDelta += new Vector2(0, 300);
        }

        (Image Button, Text Label) Switch(string name, Sprite icon, float y, Action click)
        {
            var button = Widgets.CreateIconButton(topHome, name, icon, row.OffColor, 120, AnchorPreset.TopRight, new Vector2(-55, y));
            button.OnClick += click;
            button.Transform.LocalScale = Vector3.Zero;
            var label = Widgets.CreateText(button.Transform, name + "Label", "", 40, AnchorPreset.Left, new Vector2(440, 80), new Vector2(-460, 6), TextAlignment.Right);
            label.ShrinkToFit = true;
            return (button.SceneObject.GetComponent<Image>()!, label);
        }

        (row.ToggleControlButton, row.ToggleControlLabel) = Switch("ToggleControlButton", Sprite.Hand, -1060, row.OnToggleControlButtonPressed);
        (row.CalmCameraButton, row.CalmCameraLabel) = Switch("CalmCameraButton", Sprite.VideoCamera, -1200, row.OnCalmCameraButtonPressed);
        return row;
    }

    /// <summary>Escape as the back button and its quit question, and the follower of the screen's shape.</summary>
    public static void BuildBackButtonAndLayout(CanvasSceneBuilder.CanvasParts parts)
    {
        var root = parts.Canvas.Transform;
        var back = parts.Canvas.SceneObject.AddComponent<BackButtonControl>();
        back.Canvas = parts.Control;
        back.Touch = root.Find("TouchSurface")?.Owner.GetComponent<TouchSurface>();
        parts.Canvas.SceneObject.AddComponent<ScreenShapeFollower>().Canvas = parts.Control;

        // Last on the canvas, so it covers every other panel of the level; the shade takes every press around it.
        var shade = Widgets.CreateImage(root, "QuitModal", Sprite.Rect, ModalShade, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var box = Widgets.CreateImage(shade.Transform, "QuitModalBox", Sprite.RoundedRect(60), ModalInk, AnchorPreset.Center, new Vector2(880, 520), new Vector2(0, 40), false);
        box.OutlineWidth = 6;
        box.OutlineColor = Color.White.WithAlpha(0.85f);
        Widgets.CreateText(box.Transform, "QuitModalTitle", "QUIT THE GAME?", 84, AnchorPreset.Top, new Vector2(800, 140), new Vector2(0, -120)).ShrinkToFit = true;
        var quit = Widgets.CreateButton(box.Transform, BackButtonControl.QuitButtonName, "QUIT", Sprite.Pill, SceneKit.ButtonOrange, new Vector2(340, 150), AnchorPreset.Center, new Vector2(-200, -100));
        quit.OnClick += back.OnQuitButtonPressed;
        var stay = Widgets.CreateButton(box.Transform, "StayButton", "STAY", Sprite.Pill, SceneKit.ButtonGreen, new Vector2(340, 150), AnchorPreset.Center, new Vector2(200, -100));
        stay.OnClick += back.CloseQuitModal;
        shade.SceneObject.SetActive(false);
        back.QuitModal = shade.SceneObject;
    }
}
