/*
 * Checks the consent settings: the ad and analytics switches, and the privacy button that reopens
 * them. Both kinds of control read their state from the key-value store, where a switch stores 0
 * for on and 1 for off, so a key that was never written reads as on. Each test starts a services
 * harness, acts through the consent object or a click, then compares the store, the widgets and
 * the list of decisions. Store values meant to be there from the start are passed in through the
 * stored callback.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Menu;

public sealed class ConsentButtonsTests
{
    [Fact]
    public void Toggle_KeyNeverWritten_ShowsOnAndWritesZeroWhenEnabled()
    {
        var game = GameHarness.Services();
        var toggle = Toggle(game, "AdsToggle");
        Assert.False(game.Store.HasKey("toggleads"));

        // Showing the window enables the switch, and that alone writes the default: the key is
        // absent before this call and holds 0 after it.
        game.In(() => game.Consent.OpenConsentSettingsButtonPressed(true));

        Assert.True(toggle.isToggleOn);
        Assert.True(game.Store.HasKey("toggleads"));
        Assert.Equal(0, game.Store.GetInt("toggleads"));
        Assert.Equal(Sprite.SwitchOn, toggle.btnToggle!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Toggle_StoredOff_ShowsOff()
    {
        var game = GameHarness.Services(stored: s => s.SetInt("toggleanalytics", 1));
        var toggle = Toggle(game, "AnalyticsToggle");
        game.In(() => game.Consent.OpenConsentSettingsButtonPressed(true));

        Assert.False(toggle.isToggleOn);
        Assert.Equal(Sprite.SwitchOff, toggle.btnToggle!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Toggle_ClickedTwice_IsBackWhereItWasButTheConsentStaysWithdrawn()
    {
        var game = GameHarness.Services();
        // Starting where the rules do not apply produces the first decision, true, with no window
        // to answer.
        game.In(() => game.Ads.Start(ConsentApplicability.DoesNotApply));
        game.In(() => game.Consent.OpenConsentSettingsButtonPressed(true));

        game.Click("AdsToggle");
        Assert.Equal(1, game.Store.GetInt("toggleads"));
        game.Click("AdsToggle");

        Assert.Equal(0, game.Store.GetInt("toggleads"));
        // The first entry comes from the start and the other two from the clicks. Switching ads
        // back on restores the stored 0 but still reports false, so a switch alone does not give
        // consent again.
        Assert.Equal([true, false, false], game.Decisions);
        Assert.False(game.Store.HasKey("isGDPRVerified"));
    }

    [Fact]
    public void Toggle_HiddenAndShownAgain_FlipsOncePerClick()
    {
        var game = GameHarness.Services();
        var consent = game.Consent;
        // Three rounds of showing and hiding plus the final showing enable the switch four times.
        // If each showing left another click handler behind, one click would flip it four times
        // and end at 0 instead of 1, with four decisions instead of one.
        for (var i = 0; i < 3; i++)
        {
            game.In(() => consent.OpenConsentSettingsButtonPressed(true));
            game.Click("consentSettingCloseButton");
        }

        game.In(() => consent.OpenConsentSettingsButtonPressed(true));
        game.Click("AdsToggle");

        Assert.Equal(1, game.Store.GetInt("toggleads"));
        Assert.Single(game.Decisions);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Privacy_UsableOnlyWhereTheRulesApply(int? applicable, bool usable)
    {
        var game = GameHarness.Services(stored: s =>
        {
            // For the null case the key is left unwritten, which must act like a stored 0.
            if (applicable is int a)
            {
                s.SetInt("isGDPRApplicable", a);
            }
        });
        var (button, image) = PrivacyButton(game);

        Assert.Equal(usable, button.Interactable);
        Assert.Equal(usable ? 1f : 0.5f, image.Color.A);
    }

    [Fact]
    public void Privacy_BecomesUsableAtTheDecisionAfterTheRulesAreStored_AndOpensTheSettingsWithTheirCloseButton()
    {
        var game = GameHarness.Services();
        var (button, image) = PrivacyButton(game);
        Assert.False(button.Interactable);

        // Start stores that the rules apply, but the button looks at the store again when a
        // decision arrives, so it stays unusable until consent is given below.
        game.In(() => game.Ads.Start(ConsentApplicability.Applies));
        Assert.Equal(1, game.Store.GetInt("isGDPRApplicable"));
        Assert.False(button.Interactable);
        game.Click("GiveConsentButton");

        Assert.True(button.Interactable);
        Assert.Equal(1f, image.Color.A);
        game.In(button.Click);
        Assert.Equal(["consentSettingWindow"], game.OpenWindows());
        // Opened from here, the settings window offers its close button and hides the back button.
        Assert.True(game.Consent.consentSettingCloseButton!.SceneObject.ActiveSelf);
        Assert.False(game.Consent.consentSettingBackButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Privacy_Disabled_HearsNoMoreDecisionsAndHasNoClickHandlers()
    {
        var game = GameHarness.Services(stored: s => s.SetInt("isGDPRApplicable", 1));
        var (button, _) = PrivacyButton(game);
        // While the button is inactive, the stored value drops to 0 and a decision is sent. A
        // button still listening would turn unusable; this one keeps its old state until it is
        // enabled again and rereads the store.
        button.SceneObject.SetActive(false);
        game.Store.SetInt("isGDPRApplicable", 0);
        game.In(() => game.Consent.OnGDPRStatusChange(true));
        Assert.True(button.Interactable);

        button.SceneObject.SetActive(true);
        Assert.False(button.Interactable);
        game.Store.SetInt("isGDPRApplicable", 1);
        game.In(() => game.Consent.OnGDPRStatusChange(true));
        game.In(button.Click);
        // Exactly one window may be open after the click, even though the button has been enabled
        // twice.
        Assert.Equal(["consentSettingWindow"], game.OpenWindows());
    }

    // The switch's object in the settings window, shown or not.
    private static ToggleButton Toggle(GameHarness game, string name) =>
        FindInactive(game.Consent.consentSettingWindow!.Transform, name)!.GetComponent<ToggleButton>()!;

    /// <summary>
    /// Searches depth first through the children, whether active or not, and returns the first
    /// object with the name. The root itself is not compared, and null comes back when nothing
    /// matches.
    /// </summary>
    private static SceneObject? FindInactive(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Owner.Name == name)
            {
                return child.Owner;
            }

            if (FindInactive(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static (Button Button, Image Image) PrivacyButton(GameHarness game)
    {
        // The variable is filled inside the build callback, which has to run before the return
        // below; that is why the null checks there are suppressed.
        Button? button = null;
        game.In(() => game.World.Build(() =>
        {
            var canvas = Widgets.CreateCanvas(game.World, "Canvas");
            button = Widgets.CreateIconButton(canvas.Transform, "GDPRButton", Sprite.Lock, Color.White, 120, AnchorPreset.TopRight, new Vector2(-55, -920));
            button.SceneObject.AddComponent<PrivacyButtonControl>();
        }));
        return (button!, button!.GetComponent<Image>()!);
    }
}
