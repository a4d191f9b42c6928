using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game.Tests;

public sealed class HomePanelTests
{
    private static GameHarness Level(int width = 540, int height = 960, Action<IKeyValueStore>? setup = null)
    {
        var game = new GameHarness();
        game.Platform.Screen.Width = width;
        game.Platform.Screen.Height = height;
        game.Store.SetInt("CurrentLevel", 1);
        game.Store.SetString("CharType", "NormalChar");
        setup?.Invoke(game.Store);
        game.World.LoadScene(1);
        game.Frames(2);
        return game;
    }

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
        home.SettingButtonPressed();
        Assert.True(home.SettingButtonOpen);
        game.Seconds(0.4f);

        Assert.False(home.settingAnimationRunning);
        Assert.True(home.SettingButtonOpen);
        Assert.Equal(1f, home.AudioButton!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, home.settingsButtonExpand!.Transform.LocalScale.Y, 3);
    }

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
        home.OnAudioButtonPressed();
        Assert.Equal(0, game.Store.GetInt("Audio"));
        home.OnVibratioonButtonPressed();
        Assert.Equal(1, game.Store.GetInt("Vibration"));
    }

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
}
