/*
 * Covers the panel that closes a level: the coins it pays, its multiplier offers, titles and
 * layout, the claim and restart buttons and the pacing of interstitials. Tests build a level with
 * GameHarness.LevelEnd, open the panel with Complete or Fail, step time past its animations and
 * then press buttons or call the handlers directly. The saved "CurrentLevel" is already the next
 * level when the panel opens, so a test set to level 13 pays and offers for level 12. Pay lands in
 * the store at once, while the flying coins, the interstitial request and the next scene follow
 * over about two seconds.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;
using Zelquin.Game.Services;

public sealed class GameOverPanelTests
{
    /// <summary>
    /// The tiers include their upper ends: 1 to 5 pay 50, 6 to 30 pay 75, 31 to 60 pay 100.
    /// Anything outside them, zero and negative levels included, falls through to 125.
    /// </summary>
    [Theory]
    [InlineData(-2, 125)]
    [InlineData(0, 125)]
    [InlineData(1, 50)]
    [InlineData(5, 50)]
    [InlineData(6, 75)]
    [InlineData(30, 75)]
    [InlineData(31, 100)]
    [InlineData(60, 100)]
    [InlineData(61, 125)]
    [InlineData(500, 125)]
    public void CoinsForLevel_AtEachBoundary_PaysItsTier(int completedLevel, int coins)
    {
        Assert.Equal(coins, GameOverPanelControl.CoinsForLevel(completedLevel));
    }

    [Fact]
    public void coinInthisLevel_AfterTheFinishRaisedTheLevel_PaysForTheLevelJustCompleted()
    {
        // Completing level 30 leaves "CurrentLevel" at 31.
        var level = GameHarness.LevelEnd(currentLevel: 31);
        // The method takes one off the stored level on each call: 31 gives level 30 and 75 coins,
        // and 62 gives level 61 and 125.
        Assert.Equal(75, level.Panel.coinInthisLevel());
        level.Store.SetInt("CurrentLevel", 62);
        Assert.Equal(125, level.Panel.coinInthisLevel());
    }

    /// <summary>
    /// The first value is the saved level, one above the completed one. 13 and 25 mean levels 12
    /// and 24, which also divide by four, so the test for twelve has to win over the one for four.
    /// 5, 9 and 21 mean 4, 8 and 20, while 2 and 14 mean 1 and 13 and get nothing.
    /// </summary>
    [Theory]
    // Level 12 completed: every twelfth level offers x5.
    [InlineData(13, true, 5)]
    [InlineData(25, true, 5)]
    // Every other fourth level offers x3.
    [InlineData(5, true, 3)]
    [InlineData(9, true, 3)]
    [InlineData(21, true, 3)]
    [InlineData(2, true, 0)]
    [InlineData(14, true, 0)]
    // No rewarded video ready: no offer at all.
    [InlineData(13, false, 0)]
    [InlineData(5, false, 0)]
    public void OpenPanel_Completed_OffersTheMultiplierOfTheLevel(int currentLevel, bool rewardedReady, int offer)
    {
        var level = GameHarness.LevelEnd(currentLevel, rewardedReady);
        level.Complete();
        var panel = level.Panel;

        Assert.Equal(offer == 5, panel.Claim5XButton!.SceneObject.ActiveSelf);
        Assert.Equal(offer == 3, panel.Claim3XButton!.SceneObject.ActiveSelf);
        Assert.True(panel.ClaimButton!.SceneObject.ActiveSelf);
        // OfferFor takes the saved level as it stands, not the completed one, and must agree with
        // the buttons the panel showed.
        Assert.Equal(GameOverPanelControl.OfferFor(currentLevel, rewardedReady), offer);

        // With an offer the plain claim grows in 1.5 s later than it; the offer's pulse starts once it has grown.
        level.Seconds(0.5f);
        Assert.Equal(offer == 0 ? 1f : 0f, panel.ClaimButton.Transform.LocalScale.X, 3);
        var offered = offer == 5 ? panel.Claim5XButton : offer == 3 ? panel.Claim3XButton : null;
        if (offered is not null)
        {
            Assert.True(offered.GetComponent<PoseAnimator>()!.Enabled);
            // The pulse swells the button up to 7 percent above full size, so its scale is checked
            // as a range.
            Assert.InRange(offered.Transform.LocalScale.X, 1f, 1.07f);
            // A claim button without a PoseAnimator counts as not pulsing.
            Assert.False(panel.ClaimButton.GetComponent<PoseAnimator>()?.Enabled ?? false);
            level.Seconds(1.5f);
            Assert.Equal(1f, panel.ClaimButton.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void OpenPanel_Completed_TitlesTheLevelAndCountsTheBoxUpToTheLevelsCoins()
    {
        // Saved level 7 means level 6 was completed, the first level of the 75 tier.
        var level = GameHarness.LevelEnd(currentLevel: 7);
        level.Complete();
        level.Seconds(0.5f);
        var panel = level.Panel;

        Assert.True(panel.GameOverCondition);
        Assert.Equal("LEVEL COMPLETED!", panel.TopTitle!.Value);
        Assert.Equal(1f, panel.TopTitle.Color.A);
        Assert.Equal(1f, panel.coinPanel!.Transform.LocalScale.X, 3);
        Assert.Equal("+75", level.BoxDisplay.cashText!.Value);
        Assert.Equal(0f, panel.TapText!.Color.A);
        Assert.False(panel.RestartButton!.SceneObject.ActiveSelf);
        Assert.Single(level.Events, e => e.Name == "panel" && (string?)e["name"] == "GameOverPanel" && Equals(e["open"], true));
    }

    /// <summary>
    /// 99.9 percent must not read as 100, which is kept for a full bar. The 0.57 row guards the
    /// arithmetic: 0.57f is stored slightly below 0.57, and multiplying by 100 as a float rounds to
    /// 57, whereas the same product as a double would be cut to 56.
    /// </summary>
    [Theory]
    // The whole percentage, cut towards zero.
    [InlineData(0.999f, "99% COMPLETED")]
    [InlineData(0.574f, "57% COMPLETED")]
    [InlineData(0.57f, "57% COMPLETED")]
    [InlineData(0f, "0% COMPLETED")]
    [InlineData(1f, "100% COMPLETED")]
    public void CompletedTitle_Fill_IsTheTruncatedPercentage(float fill, string title)
    {
        Assert.Equal(title, GameOverPanelControl.CompletedTitle(fill));
    }

    [Fact]
    public void OpenPanel_Failed_ShowsThePercentageAndGoesStraightToTheRestartPrompt()
    {
        // A video is ready, but Fail leaves the distance at 0, below the 40 units level 2 needs,
        // so no continue offer stands before the restart prompt.
        var level = GameHarness.LevelEnd(rewardedReady: true);
        level.Fail(0.999f);
        level.Seconds(0.5f);
        var panel = level.Panel;

        Assert.False(panel.GameOverCondition);
        Assert.Equal("99% COMPLETED", panel.TopTitle!.Value);
        Assert.Equal("TAP TO RESTART", panel.TapText!.Value);
        Assert.Equal(1f, panel.TapText.Color.A);
        Assert.True(panel.RestartButton!.SceneObject.ActiveSelf);
        Assert.True(panel.RestartButton.Interactable);
        Assert.False(panel.ClaimButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.coinPanel!.Transform.LocalScale.X);
    }

    [Fact]
    public void ActivateRestrartButton_AfterACompletedLevel_PromptsToContinue()
    {
        var level = GameHarness.LevelEnd();
        level.Complete();
        // Called directly to check the wording: the same prompt reads "TAP TO RESTART" after a
        // failed run.
        level.Panel.ActivateRestrartButton();
        Assert.Equal("TAP TO CONTINUE", level.Panel.TapText!.Value);
    }

    /// <summary>
    /// 1026 / 540 and 1900 / 1000 are exactly 1.9 and must count as tall; 1025 / 540 is about 1.898
    /// and must not.
    /// </summary>
    [Theory]
    [InlineData(540, 1026, true)]
    [InlineData(1000, 1900, true)]
    [InlineData(540, 1170, true)]
    [InlineData(540, 1025, false)]
    [InlineData(540, 960, false)]
    public void Layout_HeightOverWidthOfAtLeast1Point9_MovesTheTopAndTheTitleDown(int width, int height, bool tall)
    {
        // The default 540 by 960 screen has a ratio of about 1.78 and serves as the reference. Its
        // positions are read before the second level is built, because Panel goes through a static
        // Instance that the new level takes over.
        var normal = GameHarness.LevelEnd();
        var normalTitle = normal.Panel.TopTitle!.GetComponent<RectTransform>()!.AnchoredPosition;
        var normalTop = normal.Panel.TopPanel!.AnchoredPosition;

        var level = GameHarness.LevelEnd(width: width, height: height);
        var title = level.Panel.TopTitle!.GetComponent<RectTransform>()!.AnchoredPosition;
        var top = level.Panel.TopPanel!.AnchoredPosition;

        // On a tall screen the top panel goes to a fixed position, while the title moves 150 down
        // from wherever it normally stands.
        Assert.Equal(tall ? new Vector2(0, -120) : normalTop, top);
        Assert.Equal(tall ? normalTitle - new Vector2(0, 150) : normalTitle, title);
    }

    [Fact]
    public void ClosePanel_AfterOpening_HidesItAllAndReportsTheCloseOnce()
    {
        var level = GameHarness.LevelEnd();
        // Building the level must not report the panel, or the open and close pair expected at the
        // end would have extra entries.
        Assert.DoesNotContain(level.Events, e => e.Name == "panel" && (string?)e["name"] == "GameOverPanel");

        level.Fail(0.3f);
        level.Seconds(0.5f);
        // The second chance is what closes the panel here, as it would in play.
        level.Canvas.GiveSecondChance();
        level.Frames(1);
        var panel = level.Panel;

        Assert.Equal(0f, panel.TopTitle!.Color.A);
        Assert.Equal(0f, panel.TapText!.Color.A);
        Assert.Equal(Vector3.Zero, panel.coinPanel!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, panel.ContinuePanel!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, panel.NoThanksButton!.Transform.LocalScale);
        Assert.False(panel.NoThanksButton.SceneObject.ActiveSelf);
        Assert.False(panel.RestartButton!.SceneObject.ActiveSelf);
        Assert.False(panel.SceneObject.ActiveSelf);
        var reports = level.Events.Where(e => e.Name == "panel" && (string?)e["name"] == "GameOverPanel").Select(e => (bool)e["open"]!).ToList();
        // Exactly one opening followed by one closing; a repeated close report would lengthen the
        // list.
        Assert.Equal([true, false], reports);
    }

    [Theory]
    // A balance at or near the largest a save holds stays there instead of wrapping round below zero.
    [InlineData(int.MaxValue - 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 51, int.MaxValue - 1)]
    public void PlainClaim_BalanceNearTheLargest_StaysAtTheLargest(int balance, int after)
    {
        // Saved level 2 pays 50 for level 1. The largest value less 50 lands exactly on the limit,
        // the largest value itself is held there, and the largest less 51 ends one below it, so
        // the cap does not bite early.
        var level = GameHarness.LevelEnd(currentLevel: 2);
        level.Store.SetInt("Coin", balance);
        level.Complete();
        level.Seconds(0.5f);

        level.Panel.ClaimButton!.Click();

        Assert.Equal(after, level.Store.GetInt("Coin"));
    }

    [Fact]
    public void PlainClaim_PaysOnceFliesTheCoinsAndMovesOnToTheNextLevel()
    {
        var level = GameHarness.LevelEnd(currentLevel: 2);
        level.Store.SetInt("Coin", 10);
        level.Complete();
        level.Seconds(0.5f);

        level.Panel.ClaimButton!.Click();
        // The 10 coins saved before plus 50 for level 1, stored at the press and not when the
        // coins land.
        Assert.Equal(60, level.Store.GetInt("Coin"));
        Assert.True(level.Panel.rewardClaimed);
        Assert.Equal(12, level.FlyingCoins().Count);
        level.Frames(6);
        // Tries again both through the button and by calling the handler directly. rewardClaimed
        // has to stop both, or the level would pay twice and throw a second set of coins.
        level.Panel.ClaimButton!.Click();
        level.Panel.OnClaimButtonPressed();
        Assert.Equal(60, level.Store.GetInt("Coin"));
        Assert.Equal(12, level.FlyingCoins().Count);

        // The interstitial rule runs 0.6 s after the claim.
        level.Seconds(0.45f);
        // The six frames stepped above count towards the 0.6 s, so this moment is still short of
        // it and the next 0.1 s passes it.
        Assert.Equal(0, SDKManager.Instance.GamesPlayedSession);
        level.Seconds(0.1f);
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);

        level.Seconds(1.2f);
        // Scene 1 is the harness's own first load; the 2 comes from the claim.
        Assert.Equal([1, 2], level.LoadedScenes());
        // Finishing already raised the level, so claiming must not raise it again.
        Assert.Equal(2, level.Store.GetInt("CurrentLevel"));
        Assert.Equal(1, level.Store.GetInt("TotalGamesPlayed"));
        Assert.Equal(60, level.Store.GetInt("Coin"));
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void MultipliedClaim_VideoReady_AsksForItAndIgnoresThePlainClaimFromThenOn()
    {
        var level = GameHarness.LevelEnd(currentLevel: 5, rewardedReady: true);
        level.Complete();
        // The plain claim grows in 1.5 s after the offer, so two seconds has both buttons at full
        // size.
        level.Seconds(2f);

        level.Panel.Claim3XButton!.Click();
        Assert.Equal(1, level.Ads.RewardedShown);
        Assert.Equal("GiveMoney3X", AdController.Instance.RewardType);
        // The claim is locked as soon as the video is asked for, before any reward arrives.
        // Otherwise a plain claim pressed meanwhile would pay on top of the multiplied one.
        Assert.True(level.Panel.rewardClaimed);

        level.Panel.ClaimButton!.Click();
        Assert.Equal(0, level.Store.GetInt("Coin"));
        Assert.Empty(level.FlyingCoins());

        // The argument selects the reward that the ad controller will pay: 3 gave "GiveMoney3X"
        // above.
        level.Panel.OnClaim3X_5XButtonPressed(5);
        Assert.Equal("GiveMoney5X", AdController.Instance.RewardType);
    }

    [Fact]
    public void MultipliedClaim_NoVideoReady_ChangesNothingAndThePlainClaimStillPays()
    {
        var level = GameHarness.LevelEnd(currentLevel: 5, rewardedReady: true);
        level.Complete();
        level.Seconds(2f);
        // The offer was made while a video was ready, so the press has to check again. It must not
        // lock the claim when it cannot show one, or the player would be left without any reward.
        level.Ads.IsRewardedReady = false;

        level.Panel.Claim3XButton!.Click();
        Assert.False(level.Panel.rewardClaimed);
        Assert.Equal(0, level.Ads.RewardedShown);
        Assert.Equal(1f, level.Panel.Claim3XButton!.Transform.LocalScale.X, 2);

        level.Panel.ClaimButton!.Click();
        Assert.Equal(50, level.Store.GetInt("Coin"));
    }

    [Fact]
    public void RewardRecievedMultiplier_PaidByTheAdController_MultipliesTheBoxFliesTheCoinsAndAsksForNoInterstitial()
    {
        var level = GameHarness.LevelEnd(currentLevel: 13, rewardedReady: true);
        level.Complete();
        level.Seconds(2f);
        level.Panel.Claim5XButton!.Click();

        // The ad controller pays the whole 5 × 75 before it calls back.
        level.Store.SetInt("Coin", 375);
        level.Panel.RewardRecievedMultiplier(5);
        Assert.Equal(375f, level.BoxDisplay.previousAmount);
        Assert.False(level.Panel.Claim5XButton!.GetComponent<PoseAnimator>()!.Enabled);
        Assert.Equal(12, level.FlyingCoins().Count);
        level.Seconds(0.5f);
        Assert.Equal("+375", level.BoxDisplay.cashText!.Value);
        Assert.Equal(0f, level.Panel.Claim5XButton!.Transform.LocalScale.X, 3);

        level.Seconds(1.2f);
        // Still 375, since the callback updates the box and flies the coins but adds nothing to
        // the balance.
        Assert.Equal(375, level.Store.GetInt("Coin"));
        // A player who has just watched a rewarded video is not counted towards an interstitial.
        Assert.Equal(0, SDKManager.Instance.GamesPlayedSession);
        Assert.Equal([1, 13], level.LoadedScenes());
    }

    [Fact]
    public void OnClaimNoThanksPressed_AfterAMultiplierVideoGaveNothing_PaysThePlainRewardAndAsksForAnInterstitial()
    {
        var level = GameHarness.LevelEnd(currentLevel: 5, rewardedReady: true);
        level.Complete();
        level.Seconds(2f);
        level.Panel.Claim3XButton!.Click();

        // rewardClaimed is already set by the multiplier press, so this path has to pay in spite
        // of it: 50 coins for level 4.
        level.Panel.OnClaimNoThanksPressed();
        Assert.Equal(50, level.Store.GetInt("Coin"));
        Assert.Equal(12, level.FlyingCoins().Count);
        // Long enough for the interstitial request, which follows a claim by 0.6 s.
        level.Seconds(0.7f);
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void Restart_AfterAFailedRun_AsksForAnInterstitialAndReloadsTheSameLevel()
    {
        var level = GameHarness.LevelEnd(currentLevel: 4);
        level.Fail(0.4f);
        level.Seconds(0.5f);

        level.Panel.RestartButton!.Click();
        // Unlike after a claim, the request is made within the press itself, with no delay.
        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
        level.Frames(2);
        // The reload goes by the saved level, so it opens scene 4 although the harness began in
        // scene 1.
        Assert.Equal([1, 4], level.LoadedScenes());
        Assert.Equal(4, level.Store.GetInt("CurrentLevel"));
    }

    [Theory]
    // Before the first interstitial of the game: from the second request on, or at once with 10 s of play.
    [InlineData(false, true, 0, 9.9f, 25, false)]
    [InlineData(false, true, 0, 10f, 25, true)]
    [InlineData(false, true, 1, 0f, 25, true)]
    // After it: only once the delay of play has built up again.
    [InlineData(true, true, 5, 24.9f, 25, false)]
    [InlineData(true, true, 5, 25f, 25, true)]
    [InlineData(true, true, 5, 25f, 30, false)]
    // Nothing ready: the request still counts and nothing shows.
    [InlineData(false, false, 3, 100f, 25, false)]
    public void showInterestitial_PacingRule_ShowsOnlyWhenItAllows(bool laterRule, bool ready, int requestsBefore, float adTimer, int delay, bool shown)
    {
        var level = GameHarness.LevelEnd(interstitialReady: ready);
        var ads = AdController.Instance;
        // Sets the pacing state by hand after the level is built, so the rule reads exactly the
        // row's values.
        ads.DifferentRuleApplied = laterRule;
        ads.IntrestitialDelay = delay;
        SDKManager.Instance.GamesPlayedSession = requestsBefore;
        TimerManager.Instance.AdTimer = adTimer;

        level.Panel.showInterestitial();

        // The request counts itself before the rule looks: with one earlier request it is the
        // second and shows at 0 s of play, while with none it is the first and needs 10 s.
        Assert.Equal(requestsBefore + 1, SDKManager.Instance.GamesPlayedSession);
        Assert.Equal(shown ? 1 : 0, level.Ads.InterstitialsShown);
        Assert.Equal(shown, ads.showingInterestitial);
        // Showing an ad freezes the game's time, restarts the play timer and switches to the later
        // rule for good. A refused request leaves all three as they were.
        Assert.Equal(shown ? 0f : 1f, level.World.Time.TimeScale);
        Assert.Equal(shown ? 0f : adTimer, TimerManager.Instance.AdTimer);
        Assert.Equal(shown || laterRule, ads.DifferentRuleApplied);
    }

    [Fact]
    public void FullRun_CompletingLevelOneAndClaiming_PaysFiftyAndLoadsSceneTwo()
    {
        var level = GameHarness.LevelEnd(currentLevel: 1);
        level.Canvas.OnTouchDetected(true);
        level.Seconds(1.5f);
        level.Canvas.OnTouchDetected(false);
        // Waits up to 600 frames for the panel's report, as the time from the finish to the panel
        // is not fixed here.
        for (var i = 0; i < 600 && !level.Events.Any(e => e.Name == "panel" && (string?)e["name"] == "GameOverPanel"); i++)
        {
            level.Frames(1);
        }

        // The finish raises the saved level before anything is claimed, so the pay below is for
        // level 1.
        Assert.Equal(2, level.Store.GetInt("CurrentLevel"));
        level.Seconds(0.5f);
        level.Panel.ClaimButton!.Click();
        level.Frames(3);
        // A second press three frames later must not pay again; the balance stays at 50.
        level.Panel.ClaimButton!.Click();
        level.Seconds(2f);

        Assert.Equal(50, level.Store.GetInt("Coin"));
        Assert.Equal([1, 2], level.LoadedScenes());
        // By now scene 2 is loaded, so this is the balance its top display shows.
        Assert.Equal("50", level.TopDisplay.cashText!.Value);
    }
}
