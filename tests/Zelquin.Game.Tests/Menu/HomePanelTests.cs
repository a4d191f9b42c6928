/*
 * Checks the home panel of a freshly loaded level: its layout on tall screens and tablets, the pop
 * of its bottom buttons, the settings row that folds out and in, the toggles and the coin badge.
 * Level fills the store and sets up the platform through callbacks, then loads the scene, and the
 * tests reach the panel through its static Instance, which therefore has to be read after Level.
 * Animations are checked by stepping frames and comparing scales at chosen moments.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Menu;

public sealed class HomePanelTests
{
    private static GameHarness Level(int width = 540, int height = 960, Action<IKeyValueStore>? setup = null, Action<Platform>? platform = null) =>
        GameHarness.OwnLevel(1, width, height, setup, platform);

    /// <summary>
    /// At 540 pixels wide, a height of 960 keeps the normal layout, while 1080 and 1170 both count
    /// as tall: the top panel moves by -120 and the bottom row rises by 50, from 210 to 260. The
    /// shift is the same for both tall heights and does not grow with the screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 210f)]
    [InlineData(540, 1080, -120f, 260f)]
    [InlineData(540, 1170, -120f, 260f)]
    public void TallScreen_MovesTheTopPanelDownAndTheBottomButtonsUp(int width, int height, float top, float bottom)
    {
        Level(width, height);
        var home = HomePanelControl.Instance!;

        Assert.Equal(new Vector2(0, top), home.TopPanel!.AnchoredPosition);
        Assert.Equal(bottom, home.BottomButtons!.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void OpenPanel_PulsesTheLabelAndPopsTheBottomButtonsInTurn()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        var buttons = home.BottomButtons!.Transform.Children;

        Assert.Equal("TAP TO PLAY", home.TaptextLabel!.Value);
        Assert.True(TweenManager.For(game.World).IsTweening("TapTextAnimation"));
        game.Seconds(0.12f);
        Assert.True(buttons[0].LocalScale.X > 0.8f, "the first button pops at once");
        // The third button starts 0.2 s after the opening, so at 0.12 s it must still have its
        // resting scale of 0.8.
        Assert.Equal(0.8f, buttons[2].LocalScale.X, 3);
        game.Seconds(0.6f);
        Assert.All(buttons, b => Assert.Equal(0.8f, b.LocalScale.X, 3));
    }

    [Fact]
    public void SettingsButton_PressedTwiceQuickly_FoldsOutOnce()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        home.SettingButtonPressed();
        game.Seconds(0.1f);
        // This press lands 0.1 s into the fold-out and must not reverse it, so the row still ends
        // fully open.
        home.SettingButtonPressed();
        Assert.True(home.SettingButtonOpen);
        game.Seconds(0.4f);

        Assert.False(home.settingAnimationRunning);
        Assert.True(home.SettingButtonOpen);
        Assert.Equal(1f, home.AudioButton!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, home.settingsButtonExpand!.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// A stored 0 means on and gives full opacity; 2 is dimmed just like 1, so any value other than
    /// 0 shown here counts as off.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.7f)]
    public void Toggles_AreDimmedWhileTheirSettingIsOff(int stored, float alpha)
    {
        var game = Level(setup: s => s.SetInt("Audio", stored));
        HomePanelControl.Instance!.SettingsButtonsCheck();
        game.Frames(1);

        Assert.Equal(alpha, HomePanelControl.Instance.AudioButton!.Color.A, 3);
    }

    [Fact]
    public void AudioButton_FlipsTheSettingAndAnOddValueGoesBackToOn()
    {
        var game = Level(setup: s => s.SetInt("Audio", 2));
        var home = HomePanelControl.Instance!;
        // A stored 2 turns into 0, which a plain 1 - value would miss by giving -1. Vibration was
        // never written, reads as 0 and so flips to 1.
        home.OnAudioButtonPressed();
        Assert.Equal(0, game.Store.GetInt("Audio"));
        home.OnVibratioonButtonPressed();
        Assert.Equal(1, game.Store.GetInt("Vibration"));
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 1000 coins are enough and 999 are not. With 18
    /// characters unlocked, ids 0 to 17, none is left to buy and the badge stays hidden however
    /// many coins there are.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, true)]
    [InlineData(999, 1, false)]
    [InlineData(1000, 18, false)]
    public void Badge_ShowsWithEnoughCoinsWhileACharacterIsLocked(int coins, int unlocked, bool shown)
    {
        Level(setup: s =>
        {
            s.SetInt("Coin", coins);
            for (var i = 0; i < unlocked; i++)
            {
                s.SetInt("NormalChar" + i, 1);
            }
        });

        Assert.Equal(shown, HomePanelControl.Instance!.Indicator!.ActiveSelf);
    }

    [Fact]
    public void OpenPanel_StartsEachBottomButtonsPopATenthOfASecondAfterThePreviousOne()
    {
        var game = Level();
        var buttons = HomePanelControl.Instance!.BottomButtons!.Transform.Children;
        Assert.Equal(3, buttons.Count);

        // The panel opened in the frame the scene loaded; button k starts k × 0.1 s later and grows for 0.25 s.
        var opened = game.Events.First(e => e.Name == "panel" && (string?)e["name"] == "HomePanel").Time;
        // Both arrays hold the time since the opening at which a button was first seen in that
        // state, and stay null until then.
        var grownAt = new double?[buttons.Count];
        var settledAt = new double?[buttons.Count];
        for (var frame = 0; frame < 60; frame++)
        {
            game.Frames(1);
            // Unscaled time is measured from the panel's own event, so frames spent on loading do
            // not shift the results.
            var t = game.World.Time.UnscaledTimeSinceStart - opened;
            for (var k = 0; k < buttons.Count; k++)
            {
                var scale = buttons[k].LocalScale.X;
                if (grownAt[k] is null && scale > 0.8f + 1e-4f)
                {
                    grownAt[k] = t;
                }

                // A button rests at 0.8 before its pop too, so it counts as settled only once it
                // has been seen larger; otherwise each would settle in the first frame.
                if (settledAt[k] is null && grownAt[k] is not null && MathF.Abs(scale - 0.8f) < 1e-4f)
                {
                    settledAt[k] = t;
                }
            }
        }

        for (var k = 0; k < buttons.Count; k++)
        {
            // The margin covers sampling once per frame: the third button, k = 2, must begin to
            // grow between 0.2 s and about 0.242 s.
            Assert.InRange(grownAt[k]!.Value, k * 0.1, k * 0.1 + 2.5 / 60);
            // The whole pop, out and back, takes 0.35 s. For k = 2 that ends at 0.55 s, accepted
            // from 0.525 s to about 0.592 s.
            Assert.InRange(settledAt[k]!.Value, k * 0.1 + 0.35 - 1.5 / 60, k * 0.1 + 0.35 + 2.5 / 60);
        }

        Assert.All(buttons, b => Assert.Equal(0.8f * 1f, b.LocalScale.Y, 3));
    }

    [Fact]
    public void SettingsRow_FoldsInInTheReverseOrder()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        home.SettingButtonPressed();
        // The fold-out has to be finished here, since a press while it is running would not fold
        // the row in.
        game.Seconds(0.5f);
        Assert.All([home.AudioButton!, home.Vibrationbutton!, home.RestoreButton!, home.GDPRButton!], b => Assert.Equal(1f, b.Transform.LocalScale.X, 3));

        home.SettingButtonPressed();
        Assert.True(home.settingAnimationRunning);
        game.Seconds(0.13f);
        // The privacy button starts at once, then the third button, vibration and audio 0.05 s apart (the in-back
        // ease first swells a little before it shrinks).
        Assert.InRange(home.GDPRButton!.Transform.LocalScale.X, 0.3f, 0.8f);
        Assert.NotEqual(1f, home.RestoreButton!.Transform.LocalScale.X, 3);
        // Audio is the last of the four and starts 3 × 0.05 = 0.15 s after the press, so at 0.13 s
        // it has not moved yet.
        Assert.Equal(1f, home.AudioButton!.Transform.LocalScale.X, 3);
        game.Seconds(0.25f);

        Assert.False(home.SettingButtonOpen);
        Assert.False(home.settingAnimationRunning);
        Assert.All([home.AudioButton!, home.Vibrationbutton!, home.RestoreButton!, home.GDPRButton!], b => Assert.Equal(0f, b.Transform.LocalScale.X, 3));
        Assert.Equal(0f, home.settingsButtonExpand!.Transform.LocalScale.Y, 3);
        Assert.Equal(0f, home.settingsImage!.Transform.Rotation.Z, 3);
    }

    [Fact]
    public void SettingsButton_WhileBusy_OnlyRefreshesTheToggles()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        home.SettingButtonPressed();
        game.Frames(6);
        // The value is changed directly in the store, so the dimmed vibration button below can
        // only come from the second press reading the setting again.
        game.Store.SetInt("Vibration", 1);
        home.SettingButtonPressed();
        game.Frames(1);

        Assert.True(home.SettingButtonOpen, "the second press does not fold the row back in");
        Assert.Equal(0.7f, home.Vibrationbutton!.Color.A, 3);
        game.Seconds(0.3f);
        Assert.False(home.settingAnimationRunning);
        home.SettingButtonPressed();
        Assert.False(home.SettingButtonOpen, "once the fold-out is over a press folds in");
    }

    /// <summary>
    /// The window's diagonal is about 1101 pixels, which makes 11.5 inches at 96 dpi and 5.5 at
    /// 200. Size decides only on Android: the desktop at the same 96 dpi is not raised, while the
    /// iPad is recognised by its model name.
    /// </summary>
    [Theory]
    // model, Android, dpi (a 540 × 960 window), bottom row's rise on this 9:16 screen
    [InlineData("Desktop", false, 96f, 0f)]
    [InlineData("iPad8,1", false, 96f, 50f)]
    [InlineData("Desktop", true, 96f, 50f)]       // 11.5 inches
    [InlineData("Desktop", true, 169.4664f, 0f)]  // exactly 6.5 inches is not a tablet
    [InlineData("Desktop", true, 200f, 0f)]
    public void TabletRule_RaisesTheBottomButtonsOnTablets(string model, bool android, float dpi, float rise)
    {
        // Device and screen values are set through the platform callback, because the panel works
        // out its layout while the level is being built.
        var game = Level(platform: p =>
        {
            p.Device.Model = model;
            p.Device.IsAndroid = android;
            p.Screen.Dpi = dpi;
        });

        Assert.Equal(210f + rise, HomePanelControl.Instance!.BottomButtons!.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
        Assert.Contains(game.Events, e => e.Name == "log" && ((string?)e["message"])!.StartsWith("Getting device inches: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TallTablet_IsRaisedTwice()
    {
        Level(540, 1170, platform: p => p.Device.Model = "iPad");
        // Both rises add up: 210 + 50 for the tall screen + 50 for the tablet = 310.
        Assert.Equal(310f, HomePanelControl.Instance!.BottomButtons!.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Toggles_TraceTheKeyAndTheNewValue()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        home.OnAudioButtonPressed();
        home.OnVibratioonButtonPressed();
        home.OnAudioButtonPressed();

        var settings = game.Events.Where(e => e.Name == "settings").Select(e => ((string?)e["key"], (int?)e["value"])).ToList();
        // Each press traces the value after the flip, in the order of the presses, so audio
        // appears first as 1 and then as 0.
        Assert.Equal([("Audio", 1), ("Vibration", 1), ("Audio", 0)], settings);
    }
}
