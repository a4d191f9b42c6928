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
        touch.OnTouch += control.OnPlayerTouch;

        var top = Widgets.CreatePanel(root, "TopPanel", AnchorPreset.TopStretch, new Vector2(0, 300));
        control.TopPanel = top;
        control.TopPanelMain = top;
        var level = Widgets.CreateText(top.Transform, "currentLevelText", "LEVEL", 68, AnchorPreset.TopRight, new Vector2(460, 110), new Vector2(-50, -70), TextAlignment.Right);
        control.currentLevelText = level;

        var barBack = Widgets.CreateImage(top.Transform, "ProgressBar", Sprite.Pill, BarBack, AnchorPreset.Top, new Vector2(860, 46), new Vector2(0, -210), false);
        barBack.OutlineWidth = 5;
        var fill = Widgets.CreateImage(barBack.Transform, "fillbar", Sprite.Pill, Themes.All[0].Bar, AnchorPreset.Stretch, new Vector2(-12, -12), Vector2.Zero, false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        control.fillbar = fill;

        var parts = new CanvasParts { Canvas = canvas, Control = control, TopPanel = top };
        control.HomePanel = BuildHomePanel(world, root);
        BuildLevelEndPanel(world, parts, built);

        var overlay = Widgets.CreateImage(root, "OverLayImage", Sprite.Rect, Color.FromHex("#FFFFFF"), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
        overlay.SceneObject.SetActive(false);
        control.OverLayImage = overlay;
        BuildBackButtonAndLayout(parts);
    }

    private static HomePanelControl BuildHomePanel(World world, Transform root)
    {
        var panel = Widgets.CreatePanel(root, "HomePanel", AnchorPreset.Stretch, Vector2.Zero);
        var home = panel.SceneObject.AddComponent<HomePanelControl>();

        var tap = Widgets.CreateText(panel.Transform, "TaptextLabel", "TAP TO PLAY", 84, AnchorPreset.Center, new Vector2(900, 140), new Vector2(0, 60));
        home.TaptextLabel = tap;

        var bottom = Widgets.CreatePanel(panel.Transform, "BottomButtons", AnchorPreset.Bottom, new Vector2(900, 200), new Vector2(0, 210));
        home.BottomButtons = bottom.SceneObject;
        var garage = Widgets.CreateIconButton(bottom.Transform, "CharSelectButton", Sprite.Shirt, ButtonPurple, 170, AnchorPreset.Center, new Vector2(-240, 0));
        garage.OnClick += home.OnCharSelectButtonPressed;
        var badge = Widgets.CreateImage(garage.Transform, "Indicator", Sprite.Circle, Color.FromHex("#FF3B5C"), AnchorPreset.TopRight, new Vector2(54, 54), new Vector2(6, 6), false);
        badge.OutlineWidth = 5;
        badge.OutlineColor = Color.White;
        home.Indicator = badge.SceneObject;
        var board = Widgets.CreateIconButton(bottom.Transform, "LeaderboardButton", Sprite.Leaderboard, ButtonOrange, 170, AnchorPreset.Center, Vector2.Zero);
        board.OnClick += home.OnLeaderboardButtonPressed;
        var gift = Widgets.CreateIconButton(bottom.Transform, "RewardsButton", Sprite.Gift, ButtonGreen, 170, AnchorPreset.Center, new Vector2(240, 0));
        gift.OnClick += () => world.Trace.Record("rewardsRequest");
        foreach (var child in bottom.Transform.Children)
        {
            child.LocalScale = new Vector3(home.botttomButtonScale);
        }

        var topHome = Widgets.CreatePanel(panel.Transform, "TopPanelHome", AnchorPreset.TopStretch, new Vector2(0, 900));
        home.TopPanelHome = topHome.SceneObject;
        home.TopPanel = topHome;
        var strip = Widgets.CreateImage(topHome.Transform, "settingsButtonExpand", Sprite.Pill, new Color(0.1f, 0.12f, 0.26f, 0.35f), AnchorPreset.TopRight, new Vector2(150, 640), new Vector2(-40, -340), false);
        strip.Transform.LocalScale = new Vector3(1, 0, 1);
        home.settingsButtonExpand = strip;
        var settings = Widgets.CreateIconButton(topHome.Transform, "SettingsButton", Sprite.Gear, ButtonBlue, 140, AnchorPreset.TopRight, new Vector2(-45, -340));
        settings.OnClick += home.SettingButtonPressed;
        home.settingsImage = settings.SceneObject.Transform.Find("SettingsButtonIcon")?.Owner.GetComponent<Image>();

        Image RowButton(string name, Sprite icon, float y, Action click)
        {
            var button = Widgets.CreateIconButton(topHome.Transform, name, icon, ButtonBlue, 120, AnchorPreset.TopRight, new Vector2(-55, y));
            button.OnClick += click;
            button.Transform.LocalScale = Vector3.Zero;
            return button.SceneObject.GetComponent<Image>()!;
        }

        home.AudioButton = RowButton("AudioButton", Sprite.Speaker, -500, home.OnAudioButtonPressed);
        home.Vibrationbutton = RowButton("Vibrationbutton", Sprite.Vibration, -640, home.OnVibratioonButtonPressed);
        home.RestoreButton = RowButton("RestoreButton", Sprite.Restart, -780, () => world.Trace.Record("restoreRequest"));
        home.GDPRButton = RowButton("GDPRButton", Sprite.Lock, -920, () => world.Trace.Record("privacyRequest"));
        BuildPlaySettingsRow(home, topHome.Transform);
        return home;
    }
}
