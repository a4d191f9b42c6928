namespace Zelquin.Services.Ads;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>
/// The ad network of the desktop: it needs the network and a well-formed key to start, starts after
/// <see cref="StartDelay"/>, loads each format in <see cref="LoadSeconds"/> with the fill of <see cref="Fill"/> and
/// <see cref="Mode"/>, and keeps what is on screen: the bottom banner, or one full-screen ad. An interstitial can be
/// closed once <see cref="InterstitialCloseSeconds"/> have passed; a rewarded ad can be closed at any time and earns
/// its reward once <see cref="RewardedSeconds"/> have passed. Drawing is left to the game, which reads the state here
/// and calls <see cref="CloseAd"/> when the player closes the ad. All times are unscaled: an ad counts down while
/// the game stands still under it. Callbacks come in the order a real network sends them (displayed, then on
/// closing the reward, then hidden), from <see cref="Pump"/> at the start of a frame.
/// </summary>
public sealed class LocalAdNetwork : IDrawnAdNetwork, IAdjustableAdNetwork
{
    private readonly INetworkStatus network;
    private readonly GameRandom random;
    private readonly List<Reply> replies = new();
    private readonly Slot banner = new();
    private readonly Slot interstitial = new();
    private readonly Slot rewarded = new();
    private string? sdkKey;
    private bool startRequested;
    private double? readyAt;
    private double now;
    private bool bannerWanted;
    private OnScreen? onScreen;
    private string? lateRewardUnit;
    private double lateRewardAt;
    private float rewardAfterDismissSeconds;

    public LocalAdNetwork(INetworkStatus network, ConsentApplicability consent = ConsentApplicability.Unknown, int seed = 1)
    {
        this.network = network;
        Consent = consent;
        random = new GameRandom(seed);
    }

    public event Action<AdNetworkConfiguration>? Initialized;

    public event Action<string>? BannerLoaded;

    public event Action<string, int>? BannerLoadFailed;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedLoaded;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string>? RewardedDisplayed;

    public event Action<string, int>? RewardedDisplayFailed;

    public event Action<string>? RewardedHidden;

    public event Action<string, AdReward>? RewardedReceivedReward;

    /// <summary>How long starting takes, in unscaled seconds.</summary>
    public float StartDelay { get; set; } = 0.5f;

    /// <summary>How long a load takes, in unscaled seconds.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>The share of loads that are filled (0 to 1), drawn from the network's own seeded random source.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Fill as usual, never fill, or fill and then fail at display.</summary>
    public AdFillMode Mode { get; set; } = AdFillMode.Fill;

    /// <summary>Seconds before an interstitial's close button shows.</summary>
    public float InterstitialCloseSeconds { get; set; } = 3f;

    /// <summary>Seconds a rewarded ad must stay on screen to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>
    /// A test setting: a reward earned is reported this long after the ad's hidden callback instead of just before
    /// it (0 to 0.5 s; 0, the default, is the usual order).
    /// </summary>
    public float RewardAfterDismissSeconds
    {
        get => rewardAfterDismissSeconds;
        set => rewardAfterDismissSeconds = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 0.5f);
    }

    /// <summary>The consent-dialog state the network reports when it starts.</summary>
    public ConsentApplicability Consent { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Why the last start was refused, or null.</summary>
    public string? InitializationError { get; private set; }

    /// <summary>The consent last given, or null before any.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The banner is loaded and asked to show.</summary>
    public bool IsBannerOnScreen => bannerWanted && banner.State == SlotState.Ready;

    public Color BannerBackgroundColor { get; private set; } = Color.Black;

    /// <summary>How many full-screen ads have been put on screen.</summary>
    public int FullScreenAdsShown { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdFormat? ShowingFormat => onScreen?.Format;

    /// <summary>The number (from 1) of the full-screen ad on screen, for picking what it shows.</summary>
    public int ShowingNumber => onScreen?.Number ?? 0;

    /// <summary>Seconds left of the ad's countdown: to its close button (interstitial) or to its reward (rewarded).</summary>
    public float ShowingSecondsLeft => onScreen is { } ad ? (float)Math.Max(0, ad.StartedAt + ad.Countdown - now) : 0f;

    /// <summary>The share of the countdown that has run, 0 to 1.</summary>
    public float ShowingProgress => onScreen is { } ad && ad.Countdown > 0 ? (float)Math.Clamp((now - ad.StartedAt) / ad.Countdown, 0, 1) : 1f;

    /// <summary>The ad on screen may be closed now: a rewarded ad always, an interstitial once its countdown is over.</summary>
    public bool ShowingCanClose => onScreen is { } ad && (ad.Format == AdFormat.Rewarded || now >= ad.StartedAt + ad.Countdown);

    /// <summary>The rewarded ad on screen has been watched long enough to earn its reward.</summary>
    public bool ShowingRewardEarned => onScreen is { Format: AdFormat.Rewarded } ad && now >= ad.StartedAt + ad.Countdown;

    private bool Online => network.Reachability != NetworkReachability.NotReachable;

    public void SetSdkKey(string key) => sdkKey = key;

    public void Initialize()
    {
        if (IsInitialized || startRequested)
        {
            return;
        }

        if (!AdIdentifierForms.IsSdkKey(sdkKey))
        {
            InitializationError = "the SDK key is missing or not 86 letters, digits, '-' and '_'";
            return;
        }

        InitializationError = null;
        startRequested = true;
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        banner.Unit = adUnitId;
        StartLoad(banner, ReplyKind.BannerLoadFailed);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerBackgroundColor = color;

    public void ShowBanner(string adUnitId) => bannerWanted = banner.Unit == adUnitId;

    public void HideBanner(string adUnitId)
    {
        if (banner.Unit == adUnitId)
        {
            bannerWanted = false;
        }
    }

    public void LoadInterstitial(string adUnitId)
    {
        interstitial.Unit = adUnitId;
        StartLoad(interstitial, ReplyKind.InterstitialLoadFailed);
    }

    public bool IsInterstitialReady(string adUnitId) => interstitial.State == SlotState.Ready && interstitial.Unit == adUnitId;

    public void ShowInterstitial(string adUnitId) =>
        Show(interstitial, adUnitId, AdFormat.Interstitial, InterstitialCloseSeconds, ReplyKind.InterstitialDisplayed, ReplyKind.InterstitialDisplayFailed);

    public void LoadRewardedAd(string adUnitId)
    {
        rewarded.Unit = adUnitId;
        StartLoad(rewarded, ReplyKind.RewardedLoadFailed);
    }

    public bool IsRewardedAdReady(string adUnitId) => rewarded.State == SlotState.Ready && rewarded.Unit == adUnitId;

    public void ShowRewardedAd(string adUnitId) =>
        Show(rewarded, adUnitId, AdFormat.Rewarded, RewardedSeconds, ReplyKind.RewardedDisplayed, ReplyKind.RewardedDisplayFailed);

    /// <summary>
    /// The player closes the full-screen ad: an interstitial only once its close button shows; a rewarded ad at
    /// any time, earning its reward only if it was watched to the end. False when nothing was closed.
    /// </summary>
    public bool CloseAd()
    {
        if (onScreen is not { } ad || !ShowingCanClose)
        {
            return false;
        }

        var earned = ShowingRewardEarned;
        onScreen = null;
        if (ad.Format == AdFormat.Interstitial)
        {
            replies.Add(new Reply(ReplyKind.InterstitialHidden, ad.Unit, 0));
            return true;
        }

        if (earned && rewardAfterDismissSeconds <= 0f)
        {
            replies.Add(new Reply(ReplyKind.RewardedReward, ad.Unit, 0));
        }
        else if (earned)
        {
            // Counted from the moment the game hears of the dismissal.
            lateRewardUnit = ad.Unit;
            lateRewardAt = double.PositiveInfinity;
        }

        replies.Add(new Reply(ReplyKind.RewardedHidden, ad.Unit, 0));
        return true;
    }

    public void Pump(GameTime time)
    {
        now = time.UnscaledTimeSinceStart;
        if (!IsInitialized && startRequested)
        {
            if (readyAt is null && Online)
            {
                readyAt = now + StartDelay;
            }

            if (readyAt is double due && now >= due)
            {
                IsInitialized = true;
                replies.Add(new Reply(ReplyKind.Initialized, "", 0));
            }
        }

        Finish(banner, ReplyKind.BannerLoaded, ReplyKind.BannerLoadFailed);
        Finish(interstitial, ReplyKind.InterstitialLoaded, ReplyKind.InterstitialLoadFailed);
        Finish(rewarded, ReplyKind.RewardedLoaded, ReplyKind.RewardedLoadFailed);
        if (lateRewardUnit is { } unit && now >= lateRewardAt)
        {
            lateRewardUnit = null;
            replies.Add(new Reply(ReplyKind.RewardedReward, unit, 0));
        }

        // Replies raised by the handlers below wait for the next frame, as a network's answers would.
        var count = replies.Count;
        for (var i = 0; i < count; i++)
        {
            Deliver(replies[i]);
        }

        replies.RemoveRange(0, count);
    }

    private void StartLoad(Slot slot, ReplyKind failure)
    {
        if (!IsInitialized)
        {
            replies.Add(new Reply(failure, slot.Unit ?? "", AdErrorCodes.NotInitialized));
            return;
        }

        if (slot.State != SlotState.Empty)
        {
            return;
        }

        slot.State = SlotState.Loading;
        slot.DoneAt = now + LoadSeconds;
    }

    private void Finish(Slot slot, ReplyKind loaded, ReplyKind failed)
    {
        if (slot.State != SlotState.Loading || now < slot.DoneAt)
        {
            return;
        }

        var filled = Mode != AdFillMode.NoFill && (Fill >= 1f || random.Value() < Fill);
        slot.State = filled ? SlotState.Ready : SlotState.Empty;
        replies.Add(new Reply(filled ? loaded : failed, slot.Unit ?? "", filled ? 0 : AdErrorCodes.NoFill));
    }

    private void Show(Slot slot, string adUnitId, AdFormat format, float countdown, ReplyKind displayed, ReplyKind failed)
    {
        if (onScreen is not null)
        {
            replies.Add(new Reply(failed, adUnitId, AdErrorCodes.AlreadyShowing));
            return;
        }

        if (slot.State != SlotState.Ready || slot.Unit != adUnitId)
        {
            replies.Add(new Reply(failed, adUnitId, AdErrorCodes.NotReady));
            return;
        }

        // A shown (or failed) ad is used up: the next one must be loaded.
        slot.State = SlotState.Empty;
        if (Mode == AdFillMode.FailDisplay)
        {
            replies.Add(new Reply(failed, adUnitId, AdErrorCodes.DisplayFailed));
            return;
        }

        FullScreenAdsShown++;
        onScreen = new OnScreen(format, adUnitId, FullScreenAdsShown, now, countdown);
        replies.Add(new Reply(displayed, adUnitId, 0));
    }

    private void Deliver(Reply reply)
    {
        switch (reply.Kind)
        {
            case ReplyKind.Initialized:
                Initialized?.Invoke(new AdNetworkConfiguration(Consent));
                break;
            case ReplyKind.BannerLoaded:
                BannerLoaded?.Invoke(reply.Unit);
                break;
            case ReplyKind.BannerLoadFailed:
                BannerLoadFailed?.Invoke(reply.Unit, reply.Code);
                break;
            case ReplyKind.InterstitialLoaded:
                InterstitialLoaded?.Invoke(reply.Unit);
                break;
            case ReplyKind.InterstitialLoadFailed:
                InterstitialLoadFailed?.Invoke(reply.Unit, reply.Code);
                break;
            case ReplyKind.InterstitialDisplayed:
                InterstitialDisplayed?.Invoke(reply.Unit);
                break;
            case ReplyKind.InterstitialDisplayFailed:
                InterstitialDisplayFailed?.Invoke(reply.Unit, reply.Code);
                break;
            case ReplyKind.InterstitialHidden:
                InterstitialHidden?.Invoke(reply.Unit);
                break;
            case ReplyKind.RewardedLoaded:
                RewardedLoaded?.Invoke(reply.Unit);
                break;
            case ReplyKind.RewardedLoadFailed:
                RewardedLoadFailed?.Invoke(reply.Unit, reply.Code);
                break;
            case ReplyKind.RewardedDisplayed:
                RewardedDisplayed?.Invoke(reply.Unit);
                break;
            case ReplyKind.RewardedDisplayFailed:
                RewardedDisplayFailed?.Invoke(reply.Unit, reply.Code);
                break;
            case ReplyKind.RewardedHidden:
                if (lateRewardUnit is not null && double.IsPositiveInfinity(lateRewardAt))
                {
                    lateRewardAt = now + rewardAfterDismissSeconds;
                }

                RewardedHidden?.Invoke(reply.Unit);
                break;
            case ReplyKind.RewardedReward:
                RewardedReceivedReward?.Invoke(reply.Unit, new AdReward("coins", 1));
                break;
        }
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
    }

    private enum ReplyKind
    {
        Initialized,
        BannerLoaded,
        BannerLoadFailed,
        InterstitialLoaded,
        InterstitialLoadFailed,
        InterstitialDisplayed,
        InterstitialDisplayFailed,
        InterstitialHidden,
        RewardedLoaded,
        RewardedLoadFailed,
        RewardedDisplayed,
        RewardedDisplayFailed,
        RewardedHidden,
        RewardedReward,
    }

    private sealed class Slot
    {
        public string? Unit;
        public SlotState State;
        public double DoneAt;
    }

    private readonly record struct Reply(ReplyKind Kind, string Unit, int Code);

    private sealed record OnScreen(AdFormat Format, string Unit, int Number, double StartedAt, float Countdown);
}
