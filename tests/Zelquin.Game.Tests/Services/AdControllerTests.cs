/*
 * Tests the ad controller from start-up to reward: when the network is started and ads are loaded,
 * how an interstitial holds the game, what a rewarded video pays, and how often interstitials may
 * appear. Most tests drive a recording ad network, raising its callbacks by hand and reading its
 * Calls list. The dismissal race tests use LocalAdNetwork instead, because there the delay between
 * closing a video and its reward matters. State such as PathFollower.GameOver and
 * TimerManager.Instance is reached statically, so tests set the values they depend on before
 * acting.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Services;
using Zelquin.Services.Ads;

public sealed class AdControllerTests
{
    [Fact]
    public void StartUp_Online_StartsTheNetworkAndLoadsNothingUntilTheConsentDecision()
    {
        var game = GameHarness.Services();
        // Only the key and the initialize call come from start-up itself; consent, banner and
        // loads wait for the network to report that it has started.
        Assert.Equal(["key", "initialize"], game.Ads.Calls);
        Assert.Equal(TestIds.Rewarded, game.Controller.rewardedAdUnitId);

        game.Seconds(2f);
        Assert.Equal(["key", "initialize"], game.Ads.Calls);

        game.In(() => game.Ads.Start(ConsentApplicability.DoesNotApply));
        // The order matters here: the consent value reaches the network before the banner is made
        // or an ad is loaded, so no request goes out without it.
        Assert.Equal(
            ["key", "initialize", "consent True", $"banner {TestIds.Banner} BottomCenter", "banner colour " + Color.Black, $"load interstitial {TestIds.Interstitial}", $"load rewarded {TestIds.Rewarded}"],
            game.Ads.Calls);
        Assert.True(game.Controller.isAdSdkInitialized);

        // A later decision only passes the consent on.
        game.Ads.Calls.Clear();
        game.In(() => game.Consent.OnGDPRStatusChange(false));
        Assert.Equal(["consent False"], game.Ads.Calls);
    }

    [Fact]
    public void StartUp_Offline_TriesAgainEverySecondUntilOnline()
    {
        var game = GameHarness.Services(NetworkReachability.NotReachable);
        // Tries while offline must leave no trace: no call to the network, and the ad unit ids
        // stay null until a try succeeds.
        game.Seconds(3.2f);
        Assert.Empty(game.Ads.Calls);
        Assert.Null(game.Controller.rewardedAdUnitId);

        // The tries come at the first frame and every second after it: the next at 4.02 s.
        game.Network.Reachability = NetworkReachability.ViaCarrierData;
        // Brings the clock to 3.9 s, just short of the next try; the 0.15 s after it reaches 4.05
        // s and passes it.
        game.Seconds(0.7f);
        Assert.Empty(game.Ads.Calls);
        game.Seconds(0.15f);

        Assert.Equal(["key", "initialize"], game.Ads.Calls);
        Assert.Equal(TestIds.Interstitial, game.Controller.interstitialAdUnitId);
    }

    [Fact]
    public void StartUp_NoKeySetting_NeverStartsTheNetworkAndSaysSoOnce()
    {
        var game = GameHarness.Services(identifiers: false);
        game.Seconds(3f);

        Assert.Empty(game.Ads.Calls);
        // Three seconds leave room for several one-second tries, so a single log entry shows that
        // the message is not repeated.
        Assert.Single(game.Events, e => e.Name == "log" && ((string)e["message"]!).Contains("ad SDK key", StringComparison.Ordinal));
    }

    [Fact]
    public void Banner_ShownOnceLoaded_AndHiddenOnRequest()
    {
        var game = GameHarness.Services();
        game.In(() => game.Ads.Start(ConsentApplicability.DoesNotApply));
        game.Ads.Calls.Clear();

        // Loading the banner is enough to show it; the controller needs no separate request.
        game.In(game.Ads.RaiseBannerLoaded);
        game.In(game.Controller.RemoveBannerAd);

        Assert.Equal(["show banner", "hide banner"], game.Ads.Calls);
    }

    [Fact]
    public void Interstitial_Shown_HoldsTheGameUntilHiddenThenLoadsTheNext()
    {
        var level = GameHarness.LevelEnd(interstitialReady: true);
        var ads = level.Controller;
        // A value other than 0, so that the reset on showing can be seen. The pacing rule counts
        // play time from this reset.
        TimerManager.Instance.AdTimer = 14f;

        ads.ShowInterstitial();
        // Time stands still while the ad is up. The hidden callback is what sets the scale back to
        // 1, and a display failure has to do the same or the game would stay frozen.
        Assert.Equal(0f, level.World.Time.TimeScale);
        Assert.True(ads.DifferentRuleApplied);
        Assert.True(ads.showingInterestitial);
        Assert.Equal(0f, TimerManager.Instance.AdTimer);
        Assert.Equal(1, level.Ads.InterstitialsShown);

        // Nothing ready: nothing shown, nothing changed.
        ads.ShowInterstitial();
        Assert.Equal(1, level.Ads.InterstitialsShown);

        level.Ads.Calls.Clear();
        level.Ads.RaiseInterstitialHidden();
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.False(ads.showingInterestitial);
        Assert.Equal([$"load interstitial {TestIds.Interstitial}"], level.Ads.Calls);
    }

    [Fact]
    public void Interstitial_Failures_LetTheGameRunAndReloadAtOnceOrAfterTwoSeconds()
    {
        var level = GameHarness.LevelEnd(interstitialReady: true);
        var ads = level.Controller;
        ads.ShowInterstitial();
        level.Ads.Calls.Clear();

        // The ad was already counted as showing, so this callback must undo the pause as well as
        // reload. It reloads at once, whereas a failed load waits two seconds.
        level.Ads.RaiseInterstitialDisplayFailed();
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.False(ads.showingInterestitial);
        Assert.Equal([$"load interstitial {TestIds.Interstitial}"], level.Ads.Calls);

        level.Ads.Calls.Clear();
        level.Ads.RaiseInterstitialLoadFailed();
        // The two checks bracket the delay: nothing at 1.95 s, exactly one load by 2.05 s.
        level.Seconds(1.95f);
        Assert.Empty(level.Ads.Calls);
        level.Seconds(0.1f);
        Assert.Equal([$"load interstitial {TestIds.Interstitial}"], level.Ads.Calls);
    }

    [Fact]
    public void Rewarded_LoadFailed_ReloadsAfterTwoSeconds()
    {
        var level = GameHarness.LevelEnd();
        level.Ads.RaiseRewardedLoadFailed();
        level.Seconds(1.95f);
        // Looks at rewarded loads alone, so other entries in the call list cannot disturb the
        // result.
        Assert.DoesNotContain(level.Ads.Calls, c => c.StartsWith("load rewarded", StringComparison.Ordinal));
        level.Seconds(0.1f);
        Assert.Single(level.Ads.Calls, c => c.StartsWith("load rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowRewardedVideo_NotReady_DoesNothingAndLeavesTheTimeAlone()
    {
        var level = GameHarness.LevelEnd();
        level.Controller.ShowRewardedVideo();
        Assert.Equal(0, level.Ads.RewardedShown);

        level.Ads.IsRewardedReady = true;
        level.Controller.ShowRewardedVideo();
        Assert.Equal(1, level.Ads.RewardedShown);
        // Unlike an interstitial, a rewarded video leaves the time scale at 1 even when it is
        // shown.
        Assert.Equal(1f, level.World.Time.TimeScale);
    }

    /// <summary>
    /// A row holds the reward type, the coins in the store afterwards and the type left on the
    /// controller. The multipliers pay the whole sum, 3 x 75 = 225 and 5 x 75 = 375, not an extra
    /// on top of a plain 75. The garage reward is a flat 100, and types without a coin reward, null
    /// included, pay 0 but still confirm.
    /// </summary>
    [Theory]
    // Level 12 completed ("CurrentLevel" is 13): 75 coins a level.
    [InlineData("GiveMoney3X", 225, "GiveMoney3X")]
    [InlineData("GiveMoney5X", 375, "GiveMoney5X")]
    [InlineData("GiveMoney100Garage", 100, "GiveMoney100Garage")]
    [InlineData(null, 0, null)]
    [InlineData("SecondChanceTaken", 0, "SecondChanceTaken")]
    [InlineData("SomethingElse", 0, "SomethingElse")]
    public void Reward_ByItsType_PaysTheWholeAmountOnce(string? rewardType, int coins, string? typeAfter)
    {
        var level = GameHarness.LevelEnd(currentLevel: 13, rewardedReady: true);
        level.Complete();
        level.Seconds(2f);
        var ads = level.Controller;
        ads.RewardType = rewardType;

        level.Ads.RaiseReward();

        Assert.True(ads.RewardConfirm);
        Assert.Equal(coins, level.Store.GetInt("Coin"));
        Assert.Equal(typeAfter, ads.RewardType);
        var multiplied = rewardType is "GiveMoney3X" or "GiveMoney5X";
        Assert.Equal(multiplied, level.Panel.rewardClaimed);
        // The box shows the paid sum after a multiplier, and otherwise still the plain 75 of the
        // completed level, even when the garage reward put 100 in the store.
        Assert.Equal(multiplied ? coins : 75f, level.BoxDisplay.previousAmount);
        Assert.Equal(multiplied ? 12 : 0, level.FlyingCoins().Count);

        // The dismissal that follows changes nothing more.
        level.Ads.RaiseRewardedHidden();
        level.Seconds(1f);
        Assert.Equal(coins, level.Store.GetInt("Coin"));
        Assert.False(ads.RewardConfirm);
    }

    [Fact]
    public void Reward_SecondChance_RevivesThePlayerAndClosesThePanel()
    {
        var level = GameHarness.LevelEnd(currentLevel: 7, rewardedReady: true);
        // Set by hand so that the later check sees the revival change it.
        PathFollower.GameOver = true;
        level.Fail(0.4f, 30f);
        level.Seconds(1f);
        // Pressing continue sets the type to SecondChance; the reward turns it into
        // SecondChanceTaken, which marks the offer as used.
        level.Panel.OnContinueButtonPressed();
        Assert.Equal("SecondChance", level.Controller.RewardType);

        level.Ads.RaiseReward();

        Assert.Equal("SecondChanceTaken", level.Controller.RewardType);
        Assert.False(PathFollower.GameOver);
        Assert.False(level.Panel.SceneObject.ActiveSelf);
        Assert.Single(level.Events, e => e.Name == "continue" && (string?)e["action"] == "taken" && Equals(e["level"], 7) && Equals(e["distance"], 30f));
    }

    [Fact]
    public void Dismissal_MultiplierClosedBeforeItsReward_FallsBackToThePlainClaimAtOnce()
    {
        var level = GameHarness.LevelEnd(currentLevel: 5, rewardedReady: true);
        level.Complete();
        level.Seconds(2f);
        // The click starts a 3X claim, but the video is closed with no reward raised, so the plain
        // 50 is paid instead of 150.
        level.Panel.Claim3XButton!.Click();

        level.Ads.RaiseRewardedHidden();

        Assert.Equal(50, level.Store.GetInt("Coin"));
        Assert.Equal(12, level.FlyingCoins().Count);
        Assert.Contains($"load rewarded {TestIds.Rewarded}", level.Ads.Calls);
        level.Seconds(0.7f);
        // The run is counted once even though the claim went through the fallback.
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void Dismissal_GarageVideoClosedBeforeItsReward_PaysNothing()
    {
        var level = GameHarness.LevelEnd(rewardedReady: true);
        level.Controller.RewardType = "GiveMoney100Garage";
        level.Ads.RaiseRewardedHidden();
        level.Seconds(1f);

        Assert.Equal(0, level.Store.GetInt("Coin"));
        // The type stays set, and no plain claim stands in for the missing reward as it does for a
        // multiplier.
        Assert.Equal("GiveMoney100Garage", level.Controller.RewardType);
    }

    [Theory]
    // A reward up to half a second after the dismissal still revives, and the offer is not declined as well.
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void DismissalRace_RewardLateByUpToHalfASecond_RevivesAndDoesNotDecline(float late)
    {
        // This network delivers the reward the given number of seconds after the ad is closed,
        // which puts the two callbacks in the awkward order.
        var network = new LocalAdNetwork(new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork)) { RewardAfterDismissSeconds = late };
        var level = Offered(network);
        level.Panel.OnContinueButtonPressed();
        // Lets the video run past its full length before closing, so that the reward is earned and
        // merely late.
        level.Seconds(network.RewardedSeconds + 0.1f);
        network.CloseAd();
        // Runs well beyond the half second of waiting, so a decline that was only postponed would
        // show up as well.
        level.Seconds(1.5f);

        Assert.Equal("SecondChanceTaken", level.Controller.RewardType);
        Assert.False(PathFollower.GameOver);
        Assert.DoesNotContain(level.Events, e => e.Name == "continue" && (string?)e["action"] == "declined");
        var dismissed = level.Events.Single(e => e.Name == "ad" && (string?)e["action"] == "dismissed");
        var reward = level.Events.Single(e => e.Name == "ad" && (string?)e["action"] == "reward");
        // The 0.02 s either way allows for callbacks landing on frame steps.
        Assert.InRange(reward.Time - dismissed.Time, late - 0.02, late + 0.02);
    }

    [Fact]
    public void DismissalRace_ClosedBeforeTheReward_DeclinesTheOfferHalfASecondLater()
    {
        var network = new LocalAdNetwork(new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork));
        var level = Offered(network);
        level.Panel.OnContinueButtonPressed();
        // Closed after 2 s, too early for a reward; the type still being SecondChance at the end
        // confirms that none came.
        level.Seconds(2f);
        network.CloseAd();
        // The offer must still be open at 0.45 s and declined by 0.55 s, which pins the wait to
        // about half a second. Declining sooner would cut off a late reward.
        level.Seconds(0.45f);
        Assert.DoesNotContain(level.Events, e => e.Name == "continue" && (string?)e["action"] == "declined");
        level.Seconds(0.1f);
        Assert.Single(level.Events, e => e.Name == "continue" && (string?)e["action"] == "declined");
        level.Seconds(0.3f);

        Assert.Equal("SecondChance", level.Controller.RewardType);
        Assert.True(PathFollower.GameOver);
        Assert.Equal("TAP TO RESTART", level.Panel.TapText!.Value);
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void DisplayFailure_SecondChance_DeclinesTheOfferSoThePanelIsNeverStuck()
    {
        var level = GameHarness.LevelEnd(currentLevel: 7, rewardedReady: true);
        level.Fail(0.4f, 30f);
        level.Seconds(1f);
        level.Panel.OnContinueButtonPressed();
        level.Ads.Calls.Clear();

        level.Ads.RaiseRewardedDisplayFailed();
        // The decline is there within 0.3 s, less than the half second a dismissal waits, since a
        // video that was not shown has no reward to wait for.
        level.Seconds(0.3f);

        Assert.Equal([$"load rewarded {TestIds.Rewarded}"], level.Ads.Calls);
        Assert.Single(level.Events, e => e.Name == "continue" && (string?)e["action"] == "declined");
        Assert.Equal("TAP TO RESTART", level.Panel.TapText!.Value);
        Assert.True(level.Panel.RestartButton!.SceneObject.ActiveSelf);
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void DisplayFailure_Multiplier_PaysThePlainReward()
    {
        var level = GameHarness.LevelEnd(currentLevel: 13, rewardedReady: true);
        level.Complete();
        level.Seconds(2f);
        level.Panel.Claim5XButton!.Click();

        level.Ads.RaiseRewardedDisplayFailed();

        // The plain 75 for level 12, not the 375 of the 5X claim that could not be shown.
        Assert.Equal(75, level.Store.GetInt("Coin"));
        Assert.Equal(12, level.FlyingCoins().Count);
        level.Seconds(2f);
        // Scene 1 was loaded first, then level 13, so the game moves on by itself after the
        // fallback claim.
        Assert.Equal([1, 13], level.LoadedScenes());
    }

    /// <summary>
    /// The arrays run in step: seconds of play before a request, whether an ad is ready at it, and
    /// whether it should show. In the third row the timer reads 12 and shows, then 10, 20 and 30,
    /// where it shows again, then 20 and 30, where it shows a third time.
    /// </summary>
    [Theory]
    // Ready from the start: the first interstitial comes at the second request …
    [InlineData(new[] { 3f, 3f, 3f, 3f }, new[] { true, true, true, true }, new[] { false, true, false, false })]
    // … or at the first, with 10 s of play.
    [InlineData(new[] { 10f, 3f }, new[] { true, true }, new[] { true, false })]
    // After the first, only once 25 s of play have built up again.
    [InlineData(new[] { 12f, 10f, 10f, 10f, 20f, 10f }, new[] { true, true, true, true, true, true }, new[] { true, false, false, true, false, true })]
    // Requests while none is ready still count: the first ready one at the fourth request shows at once.
    [InlineData(new[] { 3f, 3f, 3f, 3f }, new[] { false, false, false, true }, new[] { false, false, false, true })]
    public void Pacing_ASeriesOfRequests_ShowsWhereTheRuleAllows(float[] playBefore, bool[] ready, bool[] shown)
    {
        var level = GameHarness.LevelEnd();
        var timer = TimerManager.Instance;
        for (var i = 0; i < playBefore.Length; i++)
        {
            // Play time is added straight to the timer, so no frames need to run between requests.
            timer.AdTimer += playBefore[i];
            level.Ads.IsInterstitialReady = ready[i];
            // Read before the request because showing resets the timer to 0; the logged event must
            // carry the value the decision was made on.
            var before = timer.AdTimer;
            level.Panel.showInterestitial();

            var request = level.Events.Last(e => e.Name == "ad" && (string?)e["action"] == "request");
            // The count goes up with every request, shown or not, ready or not.
            Assert.Equal(i + 1, request["games"]);
            Assert.Equal(before, request["adTimer"]);
            Assert.Equal(ready[i], request["ready"]);
            Assert.True(shown[i] == (bool)request["shown"]!, $"request {i + 1}");
            if (shown[i])
            {
                // Closes the ad so that the next request does not start with one still showing.
                level.Ads.RaiseInterstitialHidden();
            }
        }

        Assert.Equal(shown.Count(s => s), level.Ads.InterstitialsShown);
    }

    // A failed run at level 7, 30 units along, with the continue offer shown; over the local network, started and loaded.
    private static GameHarness Offered(LocalAdNetwork network)
    {
        var level = GameHarness.LevelEnd(currentLevel: 7, network: network);
        level.Seconds(0.6f);
        level.Controller.OnGDPRVerifiedEvent(true);
        level.Seconds(network.LoadSeconds + 0.1f);
        Assert.True(level.Controller.isRewardedAvailable());
        PathFollower.GameOver = true;
        level.Fail(0.4f, 30f);
        level.Seconds(1f);
        Assert.True(level.Panel.activateContinueTImer);
        return level;
    }
}
