/*
 * Assembles the home panel as a tree of widgets and returns the controller that runs it.
 * BuildHomePanel adds the controller first, then makes the tap label, the bottom buttons and the
 * top panel, storing in the controller's fields the parts it has to reach later and binding
 * presses to its handlers or to small lambdas. The settings strip and its row buttons start at
 * zero scale, so the row exists from the start but stays folded until something scales it up.
 */
namespace Zelquin.Game.Menu;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// Builds the home panel over the level before a run: "TAP TO PLAY", the bottom buttons, the top panel with the
/// folding settings row (its last two switches are play for everyone's), the daily gift and the About window.
/// </summary>
public static class HomePanelSceneBuilder
{
    private static readonly Color BadgeRed = Color.FromHex("#FF3B5C");

    /// <summary>The home panel and its controller, open when the level starts.</summary>
    public static HomePanelControl BuildHomePanel(World world, Transform root)
    {
        var panel = Widgets.CreatePanel(root, "HomePanel", AnchorPreset.Stretch, Vector2.Zero);
        var home = panel.SceneObject.AddComponent<HomePanelControl>();

        var tap = Widgets.CreateText(panel.Transform, "TaptextLabel", "TAP TO PLAY", 84, AnchorPreset.Center, new Vector2(900, 140), new Vector2(0, 60));
        home.TaptextLabel = tap;

        var bottom = Widgets.CreatePanel(panel.Transform, "BottomButtons", AnchorPreset.Bottom, new Vector2(900, 200), new Vector2(0, 210));
        home.BottomButtons = bottom.SceneObject;
        var garage = Widgets.CreateIconButton(bottom.Transform, "CharSelectButton", Sprite.Shirt, SceneKit.ButtonPurple, 170, AnchorPreset.Center, new Vector2(-240, 0));
        garage.OnClick += home.OnCharSelectButtonPressed;
        home.Indicator = Badge(garage.Transform, "Indicator").SceneObject;
        var board = Widgets.CreateIconButton(bottom.Transform, "LeaderboardButton", Sprite.Leaderboard, SceneKit.ButtonOrange, 170, AnchorPreset.Center, Vector2.Zero);
        board.OnClick += home.OnLeaderboardButtonPressed;

        var gift = Widgets.CreateIconButton(bottom.Transform, "RewardsButton", Sprite.Gift, SceneKit.ButtonGreen, 170, AnchorPreset.Center, new Vector2(240, 0));
        // The gift component sits on the root's object, not on the panel, and is handed its button
        // and badge from here.
        var daily = root.Owner.AddComponent<DailyGift>();
        daily.GiftButton = gift.SceneObject;
        daily.ReadyBadge = Badge(gift.Transform, "GiftReady").SceneObject;
        // The request is traced before the gift component answers, so it precedes anything that
        // answer records.
        gift.OnClick += () =>
        {
            world.Trace.Record("rewardsRequest");
            daily.OnGiftButtonPressed();
        };
        // Runs after all three buttons exist, because a button added later would miss the scale.
        // Badges are children of their buttons and scale with them.
        foreach (var child in bottom.Transform.Children)
        {
            child.LocalScale = new Vector3(home.botttomButtonScale);
        }

        var topHome = Widgets.CreatePanel(panel.Transform, "TopPanelHome", AnchorPreset.TopStretch, new Vector2(0, 900));
        home.TopPanelHome = topHome.SceneObject;
        home.TopPanel = topHome;
        // Row buttons step down by 140, 120 of button and 20 of gap, from -500 to -920.
        // BuildPlaySettingsRow goes on at -1060 and -1200 and adds 300 to this strip's height, so
        // a change of spacing here has to be matched there.
        var strip = Widgets.CreateImage(topHome.Transform, "settingsButtonExpand", Sprite.Pill, new Color(0.1f, 0.12f, 0.26f, 0.35f), AnchorPreset.TopRight, new Vector2(150, 730), new Vector2(-40, -340), false);
        // Only Y is flattened, so unfolding needs to change just the height.
        strip.Transform.LocalScale = new Vector3(1, 0, 1);
        home.settingsButtonExpand = strip;
        var settings = Widgets.CreateIconButton(topHome.Transform, "SettingsButton", Sprite.Gear, SceneKit.ButtonBlue, 140, AnchorPreset.TopRight, new Vector2(-45, -340));
        settings.OnClick += home.SettingButtonPressed;
        // The icon is found by name, the button's name plus "Icon"; if no such child exists the
        // field is left null without an error.
        home.settingsImage = settings.SceneObject.Transform.Find("SettingsButtonIcon")?.Owner.GetComponent<Image>();

        // Each button of the row says what it is, at its left, as the two play-for-everyone switches below do.
        Image RowButton(string name, string label, Sprite icon, float y, Action click)
        {
            var button = Widgets.CreateIconButton(topHome.Transform, name, icon, SceneKit.ButtonBlue, 120, AnchorPreset.TopRight, new Vector2(-55, y));
            button.OnClick += click;
            // The caption is a child of the button, so this hides both.
            button.Transform.LocalScale = Vector3.Zero;
            var caption = Widgets.CreateText(button.Transform, name + "Label", label, 40, AnchorPreset.Left, new Vector2(440, 80), new Vector2(-460, 6), TextAlignment.Right);
            caption.ShrinkToFit = true;
            return button.SceneObject.GetComponent<Image>()!;
        }

        home.AudioButton = RowButton("AudioButton", "SOUND", Sprite.Speaker, -500, home.OnAudioButtonPressed);
        SlashWhenOff(home.AudioButton, Keys.Audio);
        home.Vibrationbutton = RowButton("Vibrationbutton", "VIBRATION", Sprite.Vibration, -640, home.OnVibratioonButtonPressed);
        SlashWhenOff(home.Vibrationbutton, Keys.Vibration);
        // Despite its name, this button opens the About window.
        home.RestoreButton = RowButton("RestoreButton", "ABOUT", Sprite.Info, -780, () =>
        {
            world.Trace.Record("restoreRequest");
            AboutWindow.Show(world);
        });
        // RowButton needs a click action, so an empty one is passed; the PrivacyButtonControl goes
        // on the same object.
        home.GDPRButton = RowButton("GDPRButton", "PRIVACY", Sprite.Lock, -920, static () => { });
        home.GDPRButton.SceneObject.AddComponent<PrivacyButtonControl>();
        return home;
    }

    /// <summary>A small red dot at a button's top right.</summary>
    private static Image Badge(Transform button, string name)
    {
        var badge = Widgets.CreateImage(button, name, Sprite.Circle, BadgeRed, AnchorPreset.TopRight, new Vector2(54, 54), new Vector2(6, 6), false);
        badge.OutlineWidth = 5;
        badge.OutlineColor = Color.White;
        return badge;
    }

    private static void SlashWhenOff(Image button, string key)
    {
        // The slash goes on the icon child, for example "AudioButtonIcon" under "AudioButton";
        // without that child no slash is added.
        if (button.Transform.Find(button.SceneObject.Name + "Icon")?.Owner is { } icon)
        {
            icon.AddComponent<SettingSlash>().Key = key;
        }
    }
}
