namespace Zelquin.Game.Menu;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;

/// <summary>
/// The panel over the level before a run: the pulsing "TAP TO PLAY", the bottom buttons, the top panel and the
/// folding settings row. The level's canvas opens it when the scene starts and closes it at the first touch.
/// </summary>
public sealed class HomePanelControl : SceneController<HomePanelControl>
{
    public SceneObject? BottomButtons;
    public SceneObject? TopPanelHome;
    public Text? TaptextLabel;
    public SceneObject? CharSelect;
    public SceneObject? Indicator;
    public bool SettingButtonOpen;
    public bool settingAnimationRunning;
    public Image? settingsImage;
    public Image? AudioButton;
    public Image? Vibrationbutton;
    public Image? settingsButtonExpand;
    public Image? RestoreButton;
    public Image? GDPRButton;
    public float botttomButtonScale = 0.8f;
    public RectTransform? TopPanel;

    /// <summary>The balance shown over the home panel; the garage sets it straight after its coin video.</summary>
    public CashDisplay? CoinDisplay;

    /// <summary>The device's model name; the platform's unless the scene sets one.</summary>
    public string? DeviceModel;

    /// <summary>Whether the platform counts as Android for the tablet rule; the platform's unless the scene sets it.</summary>
    public bool? IsAndroid;

    protected override void OnPublished()
    {
        var bottom = BottomButtons?.GetComponent<RectTransform>();
        if ((float)World.Screen.Height / World.Screen.Width >= 1.9f)
        {
            if (TopPanel is not null)
            {
                TopPanel.AnchoredPosition = new Vector2(0, -120);
            }

            if (bottom is not null)
            {
                bottom.AnchoredPosition += new Vector2(0, 50);
            }
        }

        // The diagonal is worked out (and logged) on every device, though only the Android rule looks at it.
        var model = DeviceModel ?? World.Platform.Device.Model;
        var android = IsAndroid ?? World.Platform.Device.IsAndroid;
        var inches = DeviceDiagonalSizeInInches();
        if ((model.Contains("iPad", StringComparison.Ordinal) || (android && inches > 6.5f)) && bottom is not null)
        {
            bottom.AnchoredPosition += new Vector2(0, 50);
        }
    }

    public float DeviceDiagonalSizeInInches()
    {
        var screen = World.Screen;
        var w = screen.Width / screen.Dpi;
        var h = screen.Height / screen.Dpi;
        var inches = MathF.Sqrt(w * w + h * h);
        World.Log.Info("Getting device inches: " + inches.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return inches;
    }

    public void OpenPanel()
    {
        World.Trace.Record("panel", "name", SceneObject.Name, "open", true);
        CharIndicatorCheck();
        if (TaptextLabel is not null)
        {
            TaptextLabel.Value = "TAP TO PLAY";
            Tween.Scale(TaptextLabel.Transform, 1.05f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId("TapTextAnimation");
        }

        if (BottomButtons is null)
        {
            return;
        }

        var children = BottomButtons.Transform.Children;
        for (var k = 0; k < children.Count; k++)
        {
            var child = children[k];
            Tween.Scale(child, botttomButtonScale * 1.1f, 0.25f)
                .SetDelay(k * 0.1f)
                .SetId("BottomButtonAnimation")
                .OnComplete(() => Tween.Scale(child, botttomButtonScale, 0.1f));
        }
    }

    public void ClosePanel()
    {
        var tweens = TweenManager.For(World);
        tweens.Kill("BottomButtonAnimation");
        FadeOut(BottomButtons, fadeTexts: false);
        FadeOut(TopPanelHome, fadeTexts: true);
        tweens.Kill("TapTextAnimation");
        if (TaptextLabel is not null)
        {
            Tween.Fade(TaptextLabel, 0f, 0.25f).OnComplete(Deactivate);
        }
        else
        {
            Deactivate();
        }
    }

    public void SettingButtonPressed()
    {
        SettingsButtonsCheck();
        if (settingAnimationRunning)
        {
            return;
        }

        settingAnimationRunning = true;
        if (!SettingButtonOpen)
        {
            SettingButtonOpen = true;
            if (settingsImage is not null)
            {
                Tween.Rotate(settingsImage.Transform, new Vector3(0, 0, -90), 0.3f).OnComplete(() => settingAnimationRunning = false);
            }
            else
            {
                settingAnimationRunning = false;
            }

            if (settingsButtonExpand is not null)
            {
                Tween.ScaleY(settingsButtonExpand.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
            }

            Pop(AudioButton, 1f, 0f, Ease.OutBack);
            Pop(Vibrationbutton, 1f, 0.05f, Ease.OutBack);
            Pop(RestoreButton, 1f, 0.1f, Ease.OutBack);
            Pop(GDPRButton, 1f, 0.15f, Ease.OutBack);
        }
        else
        {
            SettingButtonOpen = false;
            if (settingsImage is not null)
            {
                Tween.Rotate(settingsImage.Transform, Vector3.Zero, 0.3f).OnComplete(() => settingAnimationRunning = false);
            }
            else
            {
                settingAnimationRunning = false;
            }

            if (settingsButtonExpand is not null)
            {
                Tween.ScaleY(settingsButtonExpand.Transform, 0f, 0.3f).SetEase(Ease.InBack);
            }

            Pop(AudioButton, 0f, 0.15f, Ease.InBack);
            Pop(Vibrationbutton, 0f, 0.1f, Ease.InBack);
            Pop(RestoreButton, 0f, 0.05f, Ease.InBack);
            Pop(GDPRButton, 0f, 0f, Ease.InBack);
        }
    }

    /// <summary>Shows the toggles' state: dimmed while their setting is off.</summary>
    public void SettingsButtonsCheck()
    {
        if (AudioButton is not null)
        {
            Tween.Fade(AudioButton, World.Store.GetInt(Keys.Audio) != 0 ? 0.7f : 1f, 0f);
        }

        if (Vibrationbutton is not null)
        {
            Tween.Fade(Vibrationbutton, World.Store.GetInt(Keys.Vibration) != 0 ? 0.7f : 1f, 0f);
        }
    }

    public void OnAudioButtonPressed()
    {
        Flip(Keys.Audio);
        SettingsButtonsCheck();
    }

    public void OnVibratioonButtonPressed()
    {
        Flip(Keys.Vibration);
        SettingsButtonsCheck();
    }

    public void OnLeaderboardButtonPressed()
    {
        World.Trace.Record("leaderboardRequest");
        LeaderBoardManager.Instance.showLeaderBoard();
    }

    public void OnCharSelectButtonPressed() => CharSelect?.SetActive(true);

    /// <summary>The badge on the garage button: shown with 1000 coins or more while a character is still locked.</summary>
    public void CharIndicatorCheck()
    {
        var unlocked = 0;
        for (var i = 0; i < 18; i++)
        {
            if (World.Store.GetInt(Keys.Unlocked(i)) == 1)
            {
                unlocked++;
            }
        }

        Indicator?.SetActive(unlocked <= 17 && World.Store.GetInt(Keys.Coin) >= 1000);
    }

    // Fades each child that has an image, and the images (and, for the top panel, the labels) on its own children;
    // a child without an image is skipped together with its children.
    private static void FadeOut(SceneObject? parent, bool fadeTexts)
    {
        if (parent is null)
        {
            return;
        }

        foreach (var child in parent.Transform.Children)
        {
            var image = child.Owner.GetComponent<Image>();
            if (image is null)
            {
                continue;
            }

            Tween.Fade(image, 0f, 0.25f);
            foreach (var grandchild in child.Children)
            {
                if (grandchild.Owner.GetComponent<Image>() is { } inner)
                {
                    Tween.Fade(inner, 0f, 0.25f);
                }

                if (fadeTexts && grandchild.Owner.GetComponent<Text>() is { } label)
                {
                    Tween.Fade(label, 0f, 0.25f);
                }
            }
        }
    }

    private void Flip(string key)
    {
        var value = World.Store.GetInt(key) == 0 ? 1 : 0;
        World.Store.SetInt(key, value);
        World.Trace.Record("settings", "key", key, "value", value);
    }

    private void Deactivate()
    {
        World.Trace.Record("panel", "name", SceneObject.Name, "open", false);
        SceneObject.SetActive(false);
    }

    private static void Pop(Image? image, float scale, float delay, Ease ease)
    {
        if (image is not null)
        {
            Tween.Scale(image.Transform, scale, 0.15f).SetDelay(delay).SetEase(ease);
        }
    }
}
