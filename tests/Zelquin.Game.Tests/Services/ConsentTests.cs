/*
 * Tests how consent for ads and analytics is decided, stored and announced. Nothing is decided
 * until the ad network starts and reports whether the rules apply; then stored answers and the two
 * switches lead to a decision, a window or both. The tests click through the windows and compare
 * three things: the list of announced decisions, the open windows and the stored keys. Two helpers
 * carry this: Started brings the game past the network start, and Stored turns the keys into one
 * line of text.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Game.Services;

public sealed class ConsentTests
{
    /// <summary>
    /// The order here is the order in which Stored lists the keys, so the expected strings have to
    /// follow it. The two switch keys are not among them and are checked on their own.
    /// </summary>
    private static readonly string[] ConsentKeys = ["isGDPRApplicable", "isGDPRVerified", "hasConsentTaken", "isPersonalizedContentallowed"];

    /// <summary>
    /// A row holds the stored state, the rules the network reports, and then the decisions, the
    /// window and the keys expected afterwards. An empty string means none. For the ads switch 0 is
    /// on and 1 is off, and a null consentTaken means the key is absent, which is not the same as a
    /// stored 0.
    /// </summary>
    [Theory]
    // Verified earlier: consent again at once, whatever the network says; nothing is written.
    [InlineData(true, ConsentApplicability.Applies, null, 0, "true", "", "isGDPRVerified=1")]
    [InlineData(true, ConsentApplicability.DoesNotApply, 1, 1, "true", "", "isGDPRVerified=1 hasConsentTaken=1")]
    // Not verified, the network cannot tell: consent, nothing stored.
    [InlineData(false, ConsentApplicability.Unknown, null, 0, "true", "", "")]
    [InlineData(false, ConsentApplicability.Unknown, 1, 1, "true", "", "hasConsentTaken=1")]
    // Outside the rules: everything stored as consent, no window.
    [InlineData(false, ConsentApplicability.DoesNotApply, null, 1, "true", "", "isGDPRApplicable=0 isGDPRVerified=1 hasConsentTaken=1 isPersonalizedContentallowed=1")]
    // Inside the rules, never answered: the consent window, and no decision yet.
    [InlineData(false, ConsentApplicability.Applies, null, 0, "", "consentWindow", "isGDPRApplicable=1")]
    [InlineData(false, ConsentApplicability.Applies, 0, 1, "", "consentWindow", "isGDPRApplicable=1 hasConsentTaken=0")]
    // Inside the rules, answered with a switch off: the fix-consent alert and a refusal.
    [InlineData(false, ConsentApplicability.Applies, 1, 1, "false", "fixConsentAlertWindow", "isGDPRApplicable=1 hasConsentTaken=1")]
    // Inside the rules, answered, both switches on but no decision stored: recorded as consent.
    [InlineData(false, ConsentApplicability.Applies, 1, 0, "true", "", "isGDPRApplicable=1 isGDPRVerified=1 hasConsentTaken=1 isPersonalizedContentallowed=1")]
    public void StartUp_TheNetworkHasStarted_DecidesFromTheStoredAnswersAndTheRules(
        bool verified, ConsentApplicability rules, int? consentTaken, int adsSwitch, string decisions, string window, string storedAfter)
    {
        var game = GameHarness.Services(stored: store =>
        {
            // Written only when wanted, because a stored 0 would show up in the expected text
            // where an absent key does not.
            if (verified)
            {
                store.SetInt("isGDPRVerified", 1);
            }

            if (consentTaken is int taken)
            {
                store.SetInt("hasConsentTaken", taken);
            }

            store.SetInt("toggleads", adsSwitch);
        });
        // A full second without a decision shows that even stored consent is not announced before
        // the network has started.
        game.Seconds(1f);
        Assert.Empty(game.Decisions);

        game.In(() => game.Ads.Start(rules));
        game.Frames(2);

        Assert.Equal(decisions, string.Join(' ', game.Decisions.Select(d => d ? "true" : "false")));
        Assert.Equal(window, string.Join(' ', game.OpenWindows()));
        Assert.Equal(storedAfter, Stored(game.Store));
    }

    [Fact]
    public void FirstStartInsideTheRules_ThePlayerGivesConsent_StoresItAndAnnouncesIt()
    {
        var game = Started(ConsentApplicability.Applies);
        // The window alone is no decision; the click below is what announces one and writes the
        // remaining keys.
        Assert.Equal(["consentWindow"], game.OpenWindows());
        Assert.Contains(game.Events, e => e.Name == "consent" && (string?)e["window"] == "consentWindow" && (string?)e["rules"] == "applies");

        game.Click("GiveConsentButton");

        Assert.Equal([true], game.Decisions);
        Assert.Empty(game.OpenWindows());
        Assert.Equal("isGDPRApplicable=1 isGDPRVerified=1 hasConsentTaken=1 isPersonalizedContentallowed=1", Stored(game.Store));
        Assert.Contains(game.Events, e => e.Name == "consent" && (string?)e["status"] == "consented" && (string?)e["rules"] == "applies");
    }

    /// <summary>
    /// The expected decisions are listed in order. With one switch off there are two refusals, one
    /// from the flip and one from accepting; with both on there is a single consent.
    /// </summary>
    [Theory]
    // Both switches on: the same as giving consent.
    [InlineData(false, false, "true", "", "isGDPRApplicable=1 isGDPRVerified=1 hasConsentTaken=1 isPersonalizedContentallowed=1")]
    // A switch off: the alert, a refusal, and the answer is remembered without a decision.
    [InlineData(true, false, "false false", "consentAlertWindow", "isGDPRApplicable=1 hasConsentTaken=1")]
    [InlineData(false, true, "false false", "consentAlertWindow", "isGDPRApplicable=1 hasConsentTaken=1")]
    public void AcceptSettings_DecidesByTheSwitches(bool adsOff, bool analyticsOff, string decisions, string window, string storedAfter)
    {
        var game = Started(ConsentApplicability.Applies);
        // The settings are reached through the manage-data window, as a player would reach them
        // from the first window.
        game.Click("ManageDataSettingsButton");
        game.Click("ChooseSettingsButton");
        Assert.Equal(["consentSettingWindow"], game.OpenWindows());
        if (adsOff)
        {
            game.Click("AdsToggle");
        }

        if (analyticsOff)
        {
            game.Click("AnalyticsToggle");
        }

        game.Click("ConsentSettingAcceptButton");

        // Each flip already withdrew the decision once.
        Assert.Equal(decisions, string.Join(' ', game.Decisions.Select(d => d ? "true" : "false")));
        Assert.Equal(window, string.Join(' ', game.OpenWindows()));
        Assert.Equal(storedAfter, Stored(game.Store));
    }

    [Fact]
    public void Refuse_OnTheFirstWindow_IsOnePressLikeConsent_AndTurnsBothSwitchesOff()
    {
        var game = Started(ConsentApplicability.Applies);

        game.Click("RefuseConsentButton");

        // One refusal, although both switches change: turning them off this way does not announce
        // a withdrawal for each, as clicking them does.
        Assert.Equal([false], game.Decisions);
        Assert.Equal(1, game.Store.GetInt("toggleads"));
        Assert.Equal(1, game.Store.GetInt("toggleanalytics"));
        Assert.Equal(["consentAlertWindow"], game.OpenWindows());
        // The answer is remembered but isGDPRVerified is not written, so a later start decides
        // again instead of taking consent as settled.
        Assert.Equal("isGDPRApplicable=1 hasConsentTaken=1", Stored(game.Store));
        game.Click("ConsentAlertOkButton");
        Assert.Empty(game.OpenWindows());
    }

    [Fact]
    public void AdsSwitchOffAccepted_NextStartInsideTheRules_OpensTheFixAlertAndRefusesAgain()
    {
        // Shared by both games below, so the second one starts with what the first left behind, as
        // after a restart.
        var store = new MemoryStore();
        var first = Started(ConsentApplicability.Applies, store);
        first.Click("ManageDataSettingsButton");
        first.Click("ChooseSettingsButton");
        first.Click("AdsToggle");
        first.Click("ConsentSettingAcceptButton");
        Assert.False(store.HasKey("isGDPRVerified"));

        var second = Started(ConsentApplicability.Applies, store);

        // The store now has hasConsentTaken=1, toggleads=1 and no isGDPRVerified. That is the case
        // of an answer with a switch off, so the start refuses and opens the fix alert rather than
        // the first window.
        Assert.Equal([false], second.Decisions);
        Assert.Equal(["fixConsentAlertWindow"], second.OpenWindows());
        Assert.NotNull(second.Consent.fixConsentAlertWindow!.GetComponent<ConsentFixAlert>());

        // Reviewing opens the settings; keeping the choice closes the alert.
        second.Click("FixConsentButton");
        Assert.Equal(["consentSettingWindow"], second.OpenWindows());
        // Declining the settings leads back to the alert they were opened from, not to an empty
        // screen.
        second.In(second.Consent.OnConsentFixSettingsDeclined);
        Assert.Equal(["fixConsentAlertWindow"], second.OpenWindows());
        second.Click("KeepChoiceButton");
        Assert.Empty(second.OpenWindows());
    }

    [Fact]
    public void FlipASwitch_EitherWay_WithdrawsTheDecisionUntilTheSettingsAreAccepted()
    {
        var game = Started(ConsentApplicability.DoesNotApply);
        Assert.Equal([true], game.Decisions);
        game.In(() => game.Consent.OpenConsentSettingsButtonPressed(true));

        // Off and on again: the switch ends at 0 as it began, yet both flips withdraw consent and
        // the stored decision is removed. Only accepting the settings brings the consent back.
        game.Click("AdsToggle");
        game.Click("AdsToggle");

        Assert.Equal([true, false, false], game.Decisions);
        Assert.Equal(0, game.Store.GetInt("toggleads"));
        Assert.False(game.Store.HasKey("isGDPRVerified"));
        Assert.False(game.Store.HasKey("isPersonalizedContentallowed"));
        game.Click("ConsentSettingAcceptButton");
        Assert.Equal([true, false, false, true], game.Decisions);
    }

    [Fact]
    public void Windows_BackAndCloseButtons_FollowWhereTheSettingsWereOpenedFrom()
    {
        var game = Started(ConsentApplicability.Applies);
        var consent = game.Consent;
        game.Click("ManageDataSettingsButton");
        game.Click("ChooseSettingsButton");
        // Opened from the manage-data window, the settings offer a way back and no close button.
        // The two buttons are swapped when the settings are opened from elsewhere.
        Assert.True(consent.consentSettingBackButton!.SceneObject.ActiveSelf);
        Assert.False(consent.consentSettingCloseButton!.SceneObject.ActiveSelf);

        game.Click("consentSettingBackButton");
        Assert.Equal(["consentManageDataWindow"], game.OpenWindows());
        game.Click("ManageDataBackButton");
        Assert.Equal(["consentWindow"], game.OpenWindows());

        // From the privacy button: the close button instead of the back button; closing puts them back.
        game.In(() => consent.OpenConsentSettingsButtonPressed(true));
        Assert.Equal(["consentSettingWindow"], game.OpenWindows());
        Assert.False(consent.consentSettingBackButton.SceneObject.ActiveSelf);
        Assert.True(consent.consentSettingCloseButton.SceneObject.ActiveSelf);
        game.Click("consentSettingCloseButton");
        // Closing returns to no window at all, even though the consent window was open before the
        // settings were.
        Assert.Empty(game.OpenWindows());
        Assert.Null(consent.currentActiveWindow);
        Assert.True(consent.consentSettingBackButton.SceneObject.ActiveSelf);
        Assert.False(consent.consentSettingCloseButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EnableAndDisableTheFixAlert_OnlyWithASwitchOff_AndToleratingNoWindow()
    {
        var game = Started(ConsentApplicability.DoesNotApply);
        // Both switches are on, so the call neither opens the alert nor announces anything.
        game.In(game.Consent.EnablefixConsentAlertWindow);
        Assert.Empty(game.OpenWindows());
        Assert.Equal([true], game.Decisions);

        // Written straight to the store, which announces nothing, so the refusal below can only
        // come from enabling the alert.
        game.Store.SetInt("toggleanalytics", 1);
        game.In(game.Consent.EnablefixConsentAlertWindow);
        Assert.Equal(["fixConsentAlertWindow"], game.OpenWindows());
        Assert.Equal([true, false], game.Decisions);
        game.In(game.Consent.DisablefixConsentAlertWindow);
        Assert.Empty(game.OpenWindows());

        game.Consent.fixConsentAlertWindow = null;
        // There is nothing to assert: the test passes if the call gets by without a window and
        // does not throw.
        game.In(game.Consent.DisablefixConsentAlertWindow);
    }

    [Fact]
    public void Reset_AfterThisStartVerifiedInsideTheRules_HidesTheBannerAndAsksAgain()
    {
        var game = Started(ConsentApplicability.Applies);
        game.Click("GiveConsentButton");
        game.Ads.Calls.Clear();

        game.In(game.Consent.ResetConsent);

        // The reset takes the banner away and deletes the stored answers. As this start found the
        // rules to apply, it asks again, and the decision list stays at the one earlier consent
        // until the player answers.
        Assert.Contains("hide banner", game.Ads.Calls);
        Assert.False(game.Store.HasKey("isGDPRVerified"));
        Assert.False(game.Store.HasKey("hasConsentTaken"));
        Assert.Equal(["consentWindow"], game.OpenWindows());
        Assert.Equal([true], game.Decisions);
    }

    [Fact]
    public void Reset_AfterAStartThatFoundConsentStored_RecordsConsentAgainAtOnce()
    {
        var game = Started(ConsentApplicability.Applies, stored: s => s.SetInt("isGDPRVerified", 1));
        // Stored consent is accepted at start without taking up the rules, so this stays false
        // although the network reported that they apply. The reset goes by this value, which is
        // why it records consent at once instead of opening the window.
        Assert.False(game.Consent.isGDPRApplicable);

        game.In(game.Consent.ResetConsent);

        Assert.Empty(game.OpenWindows());
        Assert.Equal([true, true], game.Decisions);
        Assert.Equal(1, game.Store.GetInt("isGDPRVerified"));
        Assert.Equal(1, game.Store.GetInt("hasConsentTaken"));
    }

    [Fact]
    public void Offline_NoDecisionUntilTheNetworkStarts()
    {
        var game = GameHarness.Services(NetworkReachability.NotReachable);
        // Long enough for several start-up tries, none of which may initialize the network or lead
        // to a decision while offline.
        game.Seconds(3f);

        Assert.Empty(game.Decisions);
        Assert.DoesNotContain("initialize", game.Ads.Calls);
    }

    /// <summary>
    /// Runs a frame before the network start, so that start-up has happened, and one after it, so
    /// that the decision and its window are in place. Pass store to share one between games, or
    /// stored to fill in keys before the game starts.
    /// </summary>
    private static GameHarness Started(ConsentApplicability rules, IKeyValueStore? store = null, Action<IKeyValueStore>? stored = null)
    {
        var game = GameHarness.Services(store: store, stored: stored);
        game.Frames(1);
        game.In(() => game.Ads.Start(rules));
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Absent keys are left out instead of being read as 0, so the text tells a missing answer from
    /// a stored 0, as in isGDPRApplicable=0 for a player outside the rules.
    /// </summary>
    private static string Stored(IKeyValueStore store) =>
        string.Join(' ', ConsentKeys.Where(store.HasKey).Select(k => $"{k}={store.GetInt(k)}"));
}
