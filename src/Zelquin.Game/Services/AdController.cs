namespace Zelquin.Game.Services;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Rewards;

/// <summary>
/// The one object through which the game shows ads: a bottom banner, interstitials between runs and rewarded videos
/// that pay for a continue, a multiplied level reward or 100 garage coins. It starts the ad network once the machine
/// is online, waits for the consent decision before the first loads, keeps every format loaded, holds the game's
/// time while an interstitial covers the screen, and pays out what a rewarded video earned.
/// </summary>
public sealed class AdController : Singleton<AdController>
{
    /// <summary>Seconds of play needed between two interstitials once the later pacing rule applies ("int_ad_delay_and").</summary>
    public int IntrestitialDelay = 25;

    /// <summary>What the rewarded video now being shown pays for; the caller sets it just before showing.</summary>
    public string? RewardType;

    /// <summary>Set at the first interstitial shown in this run of the game; switches the pacing rule for good.</summary>
    public bool DifferentRuleApplied;

    /// <summary>Set once the first consent decision has started the first loads.</summary>
    public bool isAdSdkInitialized;

    /// <summary>How far a player must have run before dying to be offered a continue, from level 6 on ("continue_distance_and").</summary>
    public int contiinue_distance = 20;

    /// <summary>An interstitial is on screen (the coin displays hold their count-ups meanwhile).</summary>
    public bool showingInterestitial;

    /// <summary>The ad network's key (a setting).</summary>
    public string? adSdkKey;

    /// <summary>Set when the network reports that the rewarded video now showing earned its reward; cleared when it closes.</summary>
    public bool RewardConfirm;

    public string? bannerAdUnitId_Android;
    public string? interstitialAdUnitId_Android;
    public string? rewardedAdUnitId_Android;

    /// <summary>The identifiers in use, copied from the platform's when the network is started.</summary>
    public string? bannerAdUnitId;
    public string? interstitialAdUnitId;
    public string? rewardedAdUnitId;

    private Action<bool>? gdprHandler;
    private Action? remoteHandler;
    private bool keyRefused;

    private IAdNetwork Network => World.Platform.Ads;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (World.Registry.Find<AdIdentifiers>() is { } ids)
        {
            adSdkKey ??= ids.SdkKey;
            bannerAdUnitId_Android ??= ids.BannerAdUnitId;
            interstitialAdUnitId_Android ??= ids.InterstitialAdUnitId;
            rewardedAdUnitId_Android ??= ids.RewardedAdUnitId;
        }
    }

    protected override void OnEnabled()
    {
        gdprHandler ??= OnGDPRVerifiedEvent;
        remoteHandler ??= OnRemoteConfigServiceReadyEvent;
        GDPRConsentManager.OnGDPRVerified += gdprHandler;
        RemoteServiceController.OnRemoteConfigServiceReady += remoteHandler;
        var n = Network;
        n.BannerLoaded += OnBannerAdLoadedEvent;
        n.BannerLoadFailed += OnBannerAdFailedEvent;
        n.InterstitialLoaded += OnInterstitialLoadedEvent;
        n.InterstitialLoadFailed += OnInterstitialFailedEvent;
        n.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        n.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        n.InterstitialHidden += OnInterstitialDismissedEvent;
        n.RewardedLoaded += OnRewardedAdLoadedEvent;
        n.RewardedHidden += OnRewardedAdDismissedEvent;
        n.RewardedLoadFailed += OnRewardedAdFailedEvent;
        n.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        n.RewardedDisplayFailed += RewardedAdFailedToDisplayEvent;
        n.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
    }

    protected override void OnDisabled()
    {
        if (gdprHandler is not null)
        {
            GDPRConsentManager.OnGDPRVerified -= gdprHandler;
        }

        if (remoteHandler is not null)
        {
            RemoteServiceController.OnRemoteConfigServiceReady -= remoteHandler;
        }

        var n = Network;
        n.BannerLoaded -= OnBannerAdLoadedEvent;
        n.BannerLoadFailed -= OnBannerAdFailedEvent;
        n.InterstitialLoaded -= OnInterstitialLoadedEvent;
        n.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        n.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        n.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
        n.InterstitialHidden -= OnInterstitialDismissedEvent;
        n.RewardedLoaded -= OnRewardedAdLoadedEvent;
        n.RewardedHidden -= OnRewardedAdDismissedEvent;
        n.RewardedLoadFailed -= OnRewardedAdFailedEvent;
        n.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        n.RewardedDisplayFailed -= RewardedAdFailedToDisplayEvent;
        n.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    protected override void OnFirstFrame() => InitAdSdk();

    /// <summary>Starts the ad network when online, else tries again a second later. No ad is loaded here.</summary>
    public void InitAdSdk()
    {
        if (!isInternetAvailable())
        {
            CallLater(nameof(InitAdSdk), 1f);
            return;
        }

        bannerAdUnitId = bannerAdUnitId_Android;
        interstitialAdUnitId = interstitialAdUnitId_Android;
        rewardedAdUnitId = rewardedAdUnitId_Android;
        if (!AdIdentifierForms.IsSdkKey(adSdkKey))
        {
            if (!keyRefused)
            {
                keyRefused = true;
                World.Log.Error("The ad network cannot start: the ad SDK key setting is missing or not 86 letters, digits, '-' and '_'.");
            }

            return;
        }

        Network.SetSdkKey(adSdkKey!);
        Network.Initialize();
    }

    /// <summary>The consent decision, each time it is made: passed on to the network; the first one starts the loads.</summary>
    public void OnGDPRVerifiedEvent(bool status)
    {
        Network.SetHasUserConsent(status);
        if (isAdSdkInitialized)
        {
            return;
        }

        LoadBanner();
        LoadInterstitials();
        LoadRewardedVideo();
        isAdSdkInitialized = true;
    }

    /// <summary>The remote values are ready: the interstitial delay and the continue distance may be replaced.</summary>
    public void OnRemoteConfigServiceReadyEvent()
    {
        if (RemoteServiceController.remoteConfig is not { } remote)
        {
            return;
        }

        // A delay or a distance below 0, or beyond what 32 bits hold, is refused and the value in place kept.
        IntrestitialDelay = (int)remote.GetLong("int_ad_delay_and", IntrestitialDelay, 0, int.MaxValue);
        contiinue_distance = (int)remote.GetLong("continue_distance_and", contiinue_distance, 0, int.MaxValue);
    }

    /// <summary>Makes the banner at the bottom centre on a black background; it shows once it has loaded.</summary>
    public void LoadBanner()
    {
        if (bannerAdUnitId is not { } unit)
        {
            return;
        }

        Record(AdFormat.Banner, "load");
        Network.CreateBanner(unit, BannerPosition.BottomCenter);
        Network.SetBannerBackgroundColor(unit, Color.Black);
    }

    public void ShowBanner()
    {
        if (bannerAdUnitId is { } unit)
        {
            Record(AdFormat.Banner, "show");
            Network.ShowBanner(unit);
        }
    }

    public void RemoveBannerAd()
    {
        if (bannerAdUnitId is { } unit)
        {
            Record(AdFormat.Banner, "hidden");
            Network.HideBanner(unit);
        }
    }

    public void LoadInterstitials()
    {
        if (interstitialAdUnitId is { } unit)
        {
            Record(AdFormat.Interstitial, "load");
            Network.LoadInterstitial(unit);
        }
    }

    public bool isInterstitialAvailable() => interstitialAdUnitId is { } unit && Network.IsInterstitialReady(unit);

    /// <summary>Shows an interstitial if one is ready, holding the game's time until it is dismissed.</summary>
    public void ShowInterstitial()
    {
        if (!isInterstitialAvailable())
        {
            return;
        }

        World.Time.TimeScale = 0f;
        DifferentRuleApplied = true;
        TimerManager.Instance.AdTimer = 0f;
        showingInterestitial = true;
        World.Trace.Record("interstitial");
        Record(AdFormat.Interstitial, "show");
        Network.ShowInterstitial(interstitialAdUnitId!);
    }

    public void LoadRewardedVideo()
    {
        if (rewardedAdUnitId is { } unit)
        {
            Record(AdFormat.Rewarded, "load");
            Network.LoadRewardedAd(unit);
        }
    }

    public bool isRewardedAvailable() => rewardedAdUnitId is { } unit && Network.IsRewardedAdReady(unit);

    /// <summary>Shows the rewarded video if one is ready; otherwise nothing happens. The time scale is left alone.</summary>
    public void ShowRewardedVideo()
    {
        if (!isRewardedAvailable())
        {
            return;
        }

        Record(AdFormat.Rewarded, "show");
        Network.ShowRewardedAd(rewardedAdUnitId!);
    }

    /// <summary>Adds to the stored coin balance.</summary>
    public void GiveCoins(int amount) => Coins.Give(World.Store, amount);

    /// <summary>A second-chance video closed without its reward: the continue offer is declined on the player's behalf.</summary>
    public void checkForSecondChanceDissmmissed()
    {
        if (RewardType == "SecondChance" && GameOverPanelControl.Instance is { } panel)
        {
            panel.OnNoThanksButtonPressed();
        }
    }

    public bool isInternetAvailable() =>
        World.Platform.Network.Reachability is NetworkReachability.ViaCarrierData or NetworkReachability.ViaLocalAreaNetwork;

    public void OnBannerAdLoadedEvent(string adUnitId)
    {
        Record(AdFormat.Banner, "loaded");
        ShowBanner();
    }

    public void OnBannerAdFailedEvent(string adUnitId, int errorCode) => Record(AdFormat.Banner, "failed", errorCode);

    public void OnInterstitialLoadedEvent(string adUnitId) => Record(AdFormat.Interstitial, "loaded");

    public void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        Record(AdFormat.Interstitial, "failed", errorCode);
        World.Time.TimeScale = 1f;
        showingInterestitial = false;
        CallLater(nameof(LoadInterstitials), 2f);
    }

    public void OnInterstitialDisplayedEvent(string adUnitId) => Record(AdFormat.Interstitial, "shown");

    public void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Record(AdFormat.Interstitial, "failed", errorCode, display: true);
        World.Time.TimeScale = 1f;
        showingInterestitial = false;
        LoadInterstitials();
    }

    /// <summary>The interstitial has left the screen: the game runs on, and the next one loads.</summary>
    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        Record(AdFormat.Interstitial, "dismissed");
        World.Time.TimeScale = 1f;
        showingInterestitial = false;
        LoadInterstitials();
    }

    public void OnRewardedAdLoadedEvent(string adUnitId) => Record(AdFormat.Rewarded, "loaded");

    public void OnRewardedAdDisplayedEvent(string adUnitId) => Record(AdFormat.Rewarded, "shown");

    /// <summary>
    /// A rewarded video has closed: the next one loads, a second chance still unpaid half a second from now is
    /// declined, and a multiplier closed before its reward falls back to the plain claim.
    /// </summary>
    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        Record(AdFormat.Rewarded, "dismissed");
        LoadRewardedVideo();
        CallLater(nameof(checkForSecondChanceDissmmissed), 0.5f);
        if (!RewardConfirm && RewardType is "GiveMoney3X" or "GiveMoney5X")
        {
            GameOverPanelControl.Instance?.OnClaimNoThanksPressed();
        }

        RewardConfirm = false;
    }

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        Record(AdFormat.Rewarded, "failed", errorCode);
        CallLater(nameof(LoadRewardedVideo), 2f);
    }

    /// <summary>
    /// A rewarded video could not be shown: no payout and no dismissal; the next one loads, and the panel that asked
    /// goes on as if the video had been closed without its reward (so it is never left waiting).
    /// </summary>
    public void RewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Record(AdFormat.Rewarded, "failed", errorCode, display: true);
        LoadRewardedVideo();
        switch (RewardType)
        {
            case "SecondChance":
                checkForSecondChanceDissmmissed();
                break;
            case "GiveMoney3X" or "GiveMoney5X":
                GameOverPanelControl.Instance?.OnClaimNoThanksPressed();
                break;
        }
    }

    /// <summary>The rewarded video earned its reward: pays for what <see cref="RewardType"/> names.</summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        Record(AdFormat.Rewarded, "reward");
        RewardConfirm = true;
        switch (RewardType)
        {
            case null:
                return;
            case "SecondChance":
                RewardType = "SecondChanceTaken";
                GameOverPanelControl.Instance?.RecordContinue("taken");
                CanvasControl.Instance?.GiveSecondChance();
                break;
            case "GiveMoney3X":
                PayMultiplier(3);
                break;
            case "GiveMoney5X":
                PayMultiplier(5);
                break;
            case "GiveMoney100Garage":
                GiveCoins(100);
                GarageControl.Instance?.Give100COins();
                break;
        }
    }

    private void PayMultiplier(int type)
    {
        var panel = GameOverPanelControl.Instance;
        GiveCoins(type * (panel?.coinInthisLevel() ?? 0));
        panel?.RewardRecievedMultiplier(type);
    }

    private void Record(AdFormat format, string action, int? errorCode = null, bool display = false)
    {
        var fields = new List<KeyValuePair<string, object?>>(5)
        {
            new("format", FormatName(format)),
            new("action", action),
        };
        if (format == AdFormat.Rewarded)
        {
            fields.Add(new("rewardType", RewardType));
        }

        if (errorCode is int code)
        {
            fields.Add(new("error", code));
            fields.Add(new("when", display ? "display" : "load"));
        }

        World.Trace.Record("ad", fields);
    }

    /// <summary>The name of a format in the trace.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded",
    };
}
