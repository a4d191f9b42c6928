using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>
/// The ad formats behind the controller: whether an interstitial or a rewarded video is loaded and ready, and showing
/// one. The ad network plugs in here; with nothing plugged in nothing is ever ready.
/// </summary>
public interface IAdPlacements
{
    bool IsInterstitialReady { get; }

    bool IsRewardedReady { get; }

    /// <summary>Puts the loaded interstitial on screen; its dismissal comes back through the controller.</summary>
    void ShowInterstitial();

    /// <summary>Puts the loaded rewarded video on screen.</summary>
    void ShowRewarded();
}

/// <summary>
/// The one object through which the game shows ads. So far it answers what the level-end panel asks: whether a
/// rewarded video or an interstitial is ready, showing them, and the pacing values; while an interstitial covers
/// the screen the game's time stands still.
/// </summary>
public sealed class AdController : Singleton<AdController>
{
    /// <summary>Seconds of play needed between two interstitials once the later pacing rule applies.</summary>
    public int IntrestitialDelay = 25;

    /// <summary>What the rewarded video now being shown pays for; the caller sets it just before showing.</summary>
    public string? RewardType;

    /// <summary>Set at the first interstitial shown in this run of the game; switches the pacing rule for good.</summary>
    public bool DifferentRuleApplied;

    /// <summary>How far a player must have run before dying to be offered a continue, from level 6 on.</summary>
    public int contiinue_distance = 20;

    /// <summary>An interstitial is on screen (the coin displays hold their count-ups meanwhile).</summary>
    public bool showingInterestitial;

    /// <summary>The loaded ads; null until an ad network is plugged in.</summary>
    public IAdPlacements? Placements { get; set; }

    public bool isRewardedAvailable() => Placements?.IsRewardedReady ?? false;

    public bool isInterstitialAvailable() => Placements?.IsInterstitialReady ?? false;

    /// <summary>Shows the rewarded video if one is ready; otherwise nothing happens. The time scale is left alone.</summary>
    public void ShowRewardedVideo()
    {
        if (isRewardedAvailable())
        {
            Placements!.ShowRewarded();
        }
    }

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
        Placements!.ShowInterstitial();
    }

    /// <summary>The interstitial has left the screen (or could not be shown): the game runs on.</summary>
    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        World.Time.TimeScale = 1f;
        showingInterestitial = false;
    }
}
