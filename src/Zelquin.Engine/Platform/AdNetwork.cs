namespace Zelquin.Engine.Platform;

using Zelquin.Engine.Core;

/// <summary>What the ad network hands over once it has started: whether consent rules apply to this player.</summary>
public sealed class AdNetworkConfiguration
{
    public AdNetworkConfiguration(ConsentApplicability consentApplies) => ConsentApplies = consentApplies;

    /// <summary>The consent-dialog state: unknown (0), applies (1) or does not apply (2).</summary>
    public ConsentApplicability ConsentApplies { get; }
}

/// <summary>Whether personal-data consent rules apply to the player, as the ad network tells it.</summary>
public enum ConsentApplicability
{
    Unknown,
    Applies,
    DoesNotApply,
}

/// <summary>The three kinds of ad.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What the network does with requests: fill them, never fill them, or fill them and then fail to show them.</summary>
public enum AdFillMode
{
    Fill,
    NoFill,
    FailDisplay,
}

/// <summary>What a rewarded ad says it pays; the game decides the real payout itself.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Error codes the ad network reports with its failures.</summary>
public static class AdErrorCodes
{
    /// <summary>No ad was available for the request.</summary>
    public const int NoFill = 204;

    /// <summary>The network has not been started yet.</summary>
    public const int NotInitialized = -1;

    /// <summary>Show was asked for with no ad loaded.</summary>
    public const int NotReady = -24;

    /// <summary>Another full-screen ad is on screen.</summary>
    public const int AlreadyShowing = -23;

    /// <summary>The ad was loaded but could not be put on screen.</summary>
    public const int DisplayFailed = -4205;
}

/// <summary>The forms of the identifiers an ad network is started with.</summary>
public static class AdIdentifierForms
{
    /// <summary>An SDK key: 86 characters of letters, digits, '-' and '_'.</summary>
    public static bool IsSdkKey(string? key)
    {
        if (key is null || key.Length != 86)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An ad-unit id: 16 lower-case hexadecimal digits.</summary>
    public static bool IsAdUnitId(string? id)
    {
        if (id is null || id.Length != 16)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The ad-mediation network: it is started with a key, reports its configuration once it has started, loads and
/// shows banners, interstitials and rewarded ads, and answers through its callbacks. Every callback is raised on the
/// frame loop, from <see cref="Pump"/>, never from inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once the network has started, with the consent-dialog state.</summary>
    event Action<AdNetworkConfiguration>? Initialized;

    event Action<string>? BannerLoaded;

    event Action<string, int>? BannerLoadFailed;

    event Action<string>? InterstitialLoaded;

    event Action<string, int>? InterstitialLoadFailed;

    event Action<string>? InterstitialDisplayed;

    event Action<string, int>? InterstitialDisplayFailed;

    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedLoaded;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string>? RewardedDisplayed;

    event Action<string, int>? RewardedDisplayFailed;

    event Action<string>? RewardedHidden;

    event Action<string, AdReward>? RewardedReceivedReward;

    bool IsInitialized { get; }

    void SetSdkKey(string key);

    /// <summary>Asks the network to start; it answers through <see cref="Initialized"/> a moment later.</summary>
    void Initialize();

    /// <summary>Whether the player has consented to personalised ads; may be told again at any time.</summary>
    void SetHasUserConsent(bool consent);

    /// <summary>Makes the banner for an ad unit and starts loading it.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    /// <summary>Puts the banner on screen (as soon as it has loaded).</summary>
    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    /// <summary>Hands replies that arrived since the last frame to the game; the world calls it at the start of a frame.</summary>
    void Pump(GameTime time);
}

/// <summary>
/// An ad network that leaves the drawing of its ads to the game (the desktop's local one): the game reads what is on
/// screen here every frame and tells it when the player closes the ad.
/// </summary>
public interface IDrawnAdNetwork : IAdNetwork
{
    /// <summary>The banner is loaded and asked to show.</summary>
    bool IsBannerOnScreen { get; }

    Color BannerBackgroundColor { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    AdFormat? ShowingFormat { get; }

    /// <summary>The number (from 1) of the full-screen ad on screen, for picking what it shows.</summary>
    int ShowingNumber { get; }

    /// <summary>Seconds left of the ad's countdown: to its close button (interstitial) or to its reward (rewarded).</summary>
    float ShowingSecondsLeft { get; }

    /// <summary>The share of the countdown that has run, 0 to 1.</summary>
    float ShowingProgress { get; }

    /// <summary>The ad on screen may be closed now.</summary>
    bool ShowingCanClose { get; }

    /// <summary>The rewarded ad on screen has been watched long enough to earn its reward.</summary>
    bool ShowingRewardEarned { get; }

    /// <summary>The player closes the full-screen ad; false when nothing was closed.</summary>
    bool CloseAd();
}

/// <summary>An ad network whose behaviour a script (<c>ads NAME VALUE</c>) or the fuzzer may change during a run.</summary>
public interface IAdjustableAdNetwork : IAdNetwork
{
    /// <summary>The consent-dialog state the network reports when it starts.</summary>
    ConsentApplicability Consent { get; set; }

    /// <summary>How long starting takes, in unscaled seconds.</summary>
    float StartDelay { get; set; }

    /// <summary>The share of loads that are filled (0 to 1).</summary>
    float Fill { get; set; }

    /// <summary>Fill as usual, never fill, or fill and then fail at display.</summary>
    AdFillMode Mode { get; set; }

    /// <summary>How long a load takes, in unscaled seconds.</summary>
    float LoadSeconds { get; set; }
}

/// <summary>No ad network: it never starts, so it never loads, shows or answers anything. For tests and tools.</summary>
public sealed class SilentAdNetwork : IAdNetwork
{
    public event Action<AdNetworkConfiguration>? Initialized { add { } remove { } }

    public event Action<string>? BannerLoaded { add { } remove { } }

    public event Action<string, int>? BannerLoadFailed { add { } remove { } }

    public event Action<string>? InterstitialLoaded { add { } remove { } }

    public event Action<string, int>? InterstitialLoadFailed { add { } remove { } }

    public event Action<string>? InterstitialDisplayed { add { } remove { } }

    public event Action<string, int>? InterstitialDisplayFailed { add { } remove { } }

    public event Action<string>? InterstitialHidden { add { } remove { } }

    public event Action<string>? RewardedLoaded { add { } remove { } }

    public event Action<string, int>? RewardedLoadFailed { add { } remove { } }

    public event Action<string>? RewardedDisplayed { add { } remove { } }

    public event Action<string, int>? RewardedDisplayFailed { add { } remove { } }

    public event Action<string>? RewardedHidden { add { } remove { } }

    public event Action<string, AdReward>? RewardedReceivedReward { add { } remove { } }

    public bool IsInitialized => false;

    public void SetSdkKey(string key)
    {
    }

    public void Initialize()
    {
    }

    public void SetHasUserConsent(bool consent)
    {
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    public void ShowBanner(string adUnitId)
    {
    }

    public void HideBanner(string adUnitId)
    {
    }

    public void LoadInterstitial(string adUnitId)
    {
    }

    public bool IsInterstitialReady(string adUnitId) => false;

    public void ShowInterstitial(string adUnitId)
    {
    }

    public void LoadRewardedAd(string adUnitId)
    {
    }

    public bool IsRewardedAdReady(string adUnitId) => false;

    public void ShowRewardedAd(string adUnitId)
    {
    }

    public void Pump(GameTime time)
    {
    }
}
