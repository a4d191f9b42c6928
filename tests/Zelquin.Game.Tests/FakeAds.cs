/*
 * Stands in for an ad network so that tests decide when ads are ready, shown, failed or closed.
 * Requests from the game are written to Calls or counted, and none of them raises an event. A test
 * sets the ready flags, lets the game act, and then uses Start or a Raise method to send the
 * callback a real network would send later. TestIds supplies the identifiers that the ready checks
 * and the callbacks share.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Services;

/// <summary>The identifiers the tests start the ad controller with.</summary>
internal static class TestIds
{
    public const string Key = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstuv";
    /// <summary>
    /// The three unit ids differ in their last character, which is enough for the ready checks to
    /// reject an id of the wrong kind.
    /// </summary>
    public const string Banner = "000000000000000b";
    public const string Interstitial = "000000000000000a";
    public const string Rewarded = "000000000000000c";

    public static AdIdentifiers Identifiers => new()
    {
        SdkKey = Key,
        BannerAdUnitId = Banner,
        InterstitialAdUnitId = Interstitial,
        RewardedAdUnitId = Rewarded,
    };
}

/// <summary>
/// An ad network whose ads are ready (or not) when a test says so, which counts what it was asked to do, and whose
/// callbacks the test raises itself.
/// </summary>
internal sealed class FakeAds : IAdNetwork
{
    public event Action<AdNetworkConfiguration>? Initialized;

    public event Action<string>? BannerLoaded;

    /// <summary>
    /// The empty accessors meet the interface but drop the handler, so a subscriber is never
    /// called. A test that needs such an event must first have it turned into a stored one with a
    /// Raise method, like BannerLoaded.
    /// </summary>
    public event Action<string, int>? BannerLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string>? InterstitialLoaded
    {
        add { }
        remove { }
    }

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string>? InterstitialDisplayed
    {
        add { }
        remove { }
    }

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedLoaded
    {
        add { }
        remove { }
    }

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string>? RewardedDisplayed
    {
        add { }
        remove { }
    }

    public event Action<string, int>? RewardedDisplayFailed;

    public event Action<string>? RewardedHidden;

    public event Action<string, AdReward>? RewardedReceivedReward;

    public bool IsInterstitialReady { get; set; }

    /// <summary>
    /// Stays true after an ad is shown, unlike the interstitial flag; a test that wants the video
    /// gone clears it itself.
    /// </summary>
    public bool IsRewardedReady { get; set; }

    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    /// <summary>
    /// Requests in the order they came. Shown interstitials and rewarded ads are not listed here,
    /// only counted.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Null until the game passes a decision on, which keeps "not told yet" apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string key) => Calls.Add("key");

    /// <summary>
    /// Only logs the request. IsInitialized stays false until the test calls Start, so the time
    /// between the two can be tested.
    /// </summary>
    public void Initialize() => Calls.Add("initialize");

    public void SetHasUserConsent(bool consent)
    {
        Consent = consent;
        // The bool is written with a capital, so the entry reads "consent True" or "consent
        // False".
        Calls.Add($"consent {consent}");
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"banner {adUnitId} {position}");

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"banner colour {color}");

    public void ShowBanner(string adUnitId) => Calls.Add("show banner");

    public void HideBanner(string adUnitId) => Calls.Add("hide banner");

    public void LoadInterstitial(string adUnitId) => Calls.Add($"load interstitial {adUnitId}");

    /// <summary>
    /// Implemented explicitly because the settable property already has this name. The flag alone
    /// is not enough: any id other than the test's interstitial gets false.
    /// </summary>
    bool IAdNetwork.IsInterstitialReady(string adUnitId) => IsInterstitialReady && adUnitId == TestIds.Interstitial;

    /// <summary>
    /// Uses up the ready ad, but does not report it as displayed or hidden; the test raises the
    /// ending it wants.
    /// </summary>
    public void ShowInterstitial(string adUnitId)
    {
        InterstitialsShown++;
        IsInterstitialReady = false;
    }

    public void LoadRewardedAd(string adUnitId) => Calls.Add($"load rewarded {adUnitId}");

    public bool IsRewardedAdReady(string adUnitId) => IsRewardedReady && adUnitId == TestIds.Rewarded;

    public void ShowRewardedAd(string adUnitId) => RewardedShown++;

    public void Pump(GameTime time)
    {
    }

    public void Start(ConsentApplicability consent)
    {
        // Set before the event goes out, so a handler that asks IsInitialized already sees true.
        IsInitialized = true;
        Initialized?.Invoke(new AdNetworkConfiguration(consent));
    }

    public void RaiseBannerLoaded() => BannerLoaded?.Invoke(TestIds.Banner);

    public void RaiseInterstitialLoadFailed() => InterstitialLoadFailed?.Invoke(TestIds.Interstitial, AdErrorCodes.NoFill);

    public void RaiseInterstitialDisplayFailed() => InterstitialDisplayFailed?.Invoke(TestIds.Interstitial, AdErrorCodes.DisplayFailed);

    public void RaiseInterstitialHidden() => InterstitialHidden?.Invoke(TestIds.Interstitial);

    public void RaiseRewardedLoadFailed() => RewardedLoadFailed?.Invoke(TestIds.Rewarded, AdErrorCodes.NoFill);

    public void RaiseRewardedDisplayFailed() => RewardedDisplayFailed?.Invoke(TestIds.Rewarded, AdErrorCodes.DisplayFailed);

    /// <summary>
    /// Separate from RaiseRewardedHidden, so a test can close the video without a reward or choose
    /// the order of the two.
    /// </summary>
    public void RaiseReward() => RewardedReceivedReward?.Invoke(TestIds.Rewarded, new AdReward("coins", 1));

    public void RaiseRewardedHidden() => RewardedHidden?.Invoke(TestIds.Rewarded);
}
