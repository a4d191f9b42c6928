namespace Zelquin.Game.Services;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// Decides at each start whether the player has consented to personalised ads and analytics, asks through the
/// consent windows where the personal-data rules apply, stores the answers and announces every decision (and every
/// withdrawal) through <see cref="OnGDPRVerified"/>. The decision waits for the ad network to start, because the
/// network tells whether the rules apply. Only one consent window shows at a time.
/// </summary>
public sealed class GDPRConsentManager : Singleton<GDPRConsentManager>
{
    /// <summary>The first window: what is asked and why, with accept, refuse and manage-data buttons.</summary>
    public SceneObject? consentWindow;

    /// <summary>What data is used for what, between the first window and the settings window.</summary>
    public SceneObject? consentManageDataWindow;

    /// <summary>The two switches and the accept button.</summary>
    public SceneObject? consentSettingWindow;

    /// <summary>Shown after accepting the settings with a switch off.</summary>
    public SceneObject? consentAlertWindow;

    /// <summary>Shown when consent was given earlier with a switch off, and when the player declines to fix it.</summary>
    public SceneObject? fixConsentAlertWindow;

    /// <summary>The settings window's way back to the manage-data window.</summary>
    public Button? consentSettingBackButton;

    /// <summary>The settings window's close button, when it was opened from the privacy button.</summary>
    public Button? consentSettingCloseButton;

    public bool hasConsentTaken;

    /// <summary>The rules apply to this player (from the ad network, at this start's verification).</summary>
    public bool isGDPRApplicable;

    public bool isPersonalizedContentallowed;

    /// <summary>The consent window now shown, or null.</summary>
    public SceneObject? currentActiveWindow;

    private Action<AdNetworkConfiguration>? initializedHandler;
    private ConsentApplicability rules = ConsentApplicability.Unknown;

    /// <summary>The decision: true for consent. Raised each time a decision is made or withdrawn.</summary>
    public static event Action<bool>? OnGDPRVerified
    {
        add => Events.Verified += value;
        remove => Events.Verified -= value;
    }

    private static ConsentEvents Events =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Registry.Get<ConsentEvents>();

    /// <summary>Either switch of the settings window is off ("toggleads" or "toggleanalytics" not 0).</summary>
    public bool EitherSwitchOff => World.Store.GetInt(Keys.ToggleAnalytics) != 0 || World.Store.GetInt(Keys.ToggleAds) != 0;

    protected override void OnFirstFrame()
    {
        initializedHandler = OnAdSdkInitialized;
        World.Platform.Ads.Initialized += initializedHandler;
    }

    protected override void OnDestroyed()
    {
        if (initializedHandler is not null)
        {
            World.Platform.Ads.Initialized -= initializedHandler;
        }
    }

    /// <summary>The ad network has started: decide now, from the stored answers and whether the rules apply.</summary>
    public void OnAdSdkInitialized(AdNetworkConfiguration configuration)
    {
        rules = configuration.ConsentApplies;
        if (!World.Store.HasKey(Keys.IsGdprVerified) && rules != ConsentApplicability.Unknown)
        {
            VerifyGDPRConsent(rules);
        }
        else
        {
            // An earlier positive decision, or rules the network cannot tell, count as consent.
            Announce(true);
        }
    }

    /// <summary>Stores whether the rules apply and, unless a decision is already stored, runs the check.</summary>
    public void VerifyGDPRConsent(ConsentApplicability state)
    {
        isGDPRApplicable = state == ConsentApplicability.Applies;
        World.Store.SetInt(Keys.IsGdprApplicable, isGDPRApplicable ? 1 : 0);
        if (!World.Store.HasKey(Keys.IsGdprVerified))
        {
            CheckForGDPR();
        }
    }

    /// <summary>Decides from <see cref="isGDPRApplicable"/> and the stored answers, opening a window where one is needed.</summary>
    public void CheckForGDPR()
    {
        var store = World.Store;
        if (!isGDPRApplicable)
        {
            hasConsentTaken = true;
            isPersonalizedContentallowed = true;
            store.SetInt(Keys.IsPersonalizedContentAllowed, 1);
            store.SetInt(Keys.HasConsentTaken, 1);
            OnGDPRStatusChange(true);
        }
        else if (store.GetInt(Keys.HasConsentTaken) == 0)
        {
            OpenConsentWindow();
        }
        else if (EitherSwitchOff)
        {
            Open(fixConsentAlertWindow);
            OnGDPRStatusChange(false);
        }
        else
        {
            // Answered earlier with both switches on, but no decision stored (a switch was flipped and the settings
            // closed without accepting): record consent as accepting the settings with both switches on does.
            OnGDPRStatusChange(true);
        }
    }

    /// <summary>Stores a decision (or deletes a withdrawn one) and announces it.</summary>
    public void OnGDPRStatusChange(bool status)
    {
        var store = World.Store;
        if (status)
        {
            store.SetInt(Keys.IsPersonalizedContentAllowed, 1);
            store.SetInt(Keys.IsGdprVerified, 1);
        }
        else
        {
            store.DeleteKey(Keys.IsPersonalizedContentAllowed);
            store.DeleteKey(Keys.IsGdprVerified);
        }

        Announce(status);
    }

    public void OpenConsentWindow() => Open(consentWindow);

    public void OnGiveConsentButtonPressed()
    {
        HideCurrentWindow();
        World.Store.SetInt(Keys.HasConsentTaken, 1);
        OnGDPRStatusChange(true);
    }

    /// <summary>The first window's refusal, as easy as its consent: both switches off and the settings accepted.</summary>
    public void OnRefuseConsentButtonPressed()
    {
        World.Store.SetInt(Keys.ToggleAds, 1);
        World.Store.SetInt(Keys.ToggleAnalytics, 1);
        OnConsentSettingAcceptButtonPressed();
    }

    public void OnManageDataSettingsButtonPressed() => Open(consentManageDataWindow);

    /// <summary>Opens the settings window: with its close button when opened from the privacy button, else with its back button.</summary>
    public void OpenConsentSettingsButtonPressed(bool openFromInfo)
    {
        Open(consentSettingWindow);
        consentSettingCloseButton?.SceneObject.SetActive(openFromInfo);
        consentSettingBackButton?.SceneObject.SetActive(!openFromInfo);
    }

    public void OnConsentSettingAcceptButtonPressed()
    {
        var refused = EitherSwitchOff;
        HideCurrentWindow();
        if (refused)
        {
            Open(consentAlertWindow);
            OnGDPRStatusChange(false);
        }
        else
        {
            OnGDPRStatusChange(true);
        }

        World.Store.SetInt(Keys.HasConsentTaken, 1);
    }

    /// <summary>Opens the settings window, its close and back buttons left as they are.</summary>
    public void FixConsentStatusButtonPressed(bool openFromInfo) => Open(consentSettingWindow);

    public void OnConsentFixSettingsDeclined() => Open(fixConsentAlertWindow);

    public void OnConsentSettingsBackButtonPressed() => Open(consentManageDataWindow);

    public void OnConsentSettingCloseButtonPressed()
    {
        consentSettingCloseButton?.SceneObject.SetActive(false);
        consentSettingBackButton?.SceneObject.SetActive(true);
        HideCurrentWindow();
    }

    /// <summary>Closes an alert window that only informs (its OK button).</summary>
    public void OnAlertOkButtonPressed() => HideCurrentWindow();

    public void EnablefixConsentAlertWindow()
    {
        if (EitherSwitchOff)
        {
            Open(fixConsentAlertWindow);
            OnGDPRStatusChange(false);
        }
    }

    public void DisablefixConsentAlertWindow() => fixConsentAlertWindow?.SetActive(false);

    /// <summary>Forgets the answers, hides the banner and decides again with this start's <see cref="isGDPRApplicable"/>.</summary>
    public void ResetConsent()
    {
        World.Store.DeleteKey(Keys.IsGdprVerified);
        World.Store.DeleteKey(Keys.HasConsentTaken);
        AdController.Instance.RemoveBannerAd();
        CheckForGDPR();
    }

    private void Open(SceneObject? window)
    {
        HideCurrentWindow();
        if (window is null)
        {
            return;
        }

        window.SetActive(true);
        currentActiveWindow = window;
        World.Trace.Record("consent", new KeyValuePair<string, object?>[]
        {
            new("status", "window"),
            new("window", window.Name),
            new("rules", RulesName(rules)),
        });
    }

    private void HideCurrentWindow()
    {
        currentActiveWindow?.SetActive(false);
        currentActiveWindow = null;
    }

    private void Announce(bool status)
    {
        World.Trace.Record("consent", "status", status ? "consented" : "refused", "rules", RulesName(rules));
        World.Registry.Get<ConsentEvents>().Verified?.Invoke(status);
    }

    /// <summary>The rules as the <c>--consent</c> option names them.</summary>
    public static string RulesName(ConsentApplicability rules) => rules switch
    {
        ConsentApplicability.Applies => "applies",
        ConsentApplicability.DoesNotApply => "not-applies",
        _ => "unknown",
    };
}

/// <summary>The consent manager's event of one world.</summary>
internal sealed class ConsentEvents
{
    public Action<bool>? Verified;
}
