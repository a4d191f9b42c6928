/*
 * Exercises the offer to continue a failed run by watching a video: when it shows, how its
 * countdown runs, and what accepting, declining or ignoring it leads to. A test builds a level
 * with GameHarness.LevelEnd, opens the failed panel with Fail and then steps simulated time with
 * Seconds or Frames. Results are read from the panel's fields, the fake ad network's counters and
 * the recorded events. Times count from Fail: the panel needs about 0.25 s to grow, and the
 * five-second ring starts after that. Ad settings are changed after LevelEnd and before Fail,
 * because opening the panel is what makes the decision.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Services;

public sealed class ContinueOfferTests
{
    /// <summary>
    /// Both limits are inclusive. The row with level 5, 39.99 units and a remote value of 20 shows
    /// that the remote value has no say up to level 5: 39.99 is well past 20 and still gets no
    /// offer.
    /// </summary>
    [Theory]
    // Up to level 5 the run must have reached 40 units.
    [InlineData(3, 39.9f, 20, false)]
    [InlineData(3, 40f, 20, true)]
    [InlineData(5, 39.99f, 20, false)]
    [InlineData(5, 40f, 5, true)]
    // From level 6 on, the ad controller's distance (20 unless the remote value says otherwise).
    [InlineData(6, 19.9f, 20, false)]
    [InlineData(6, 20f, 20, true)]
    [InlineData(6, 39.9f, 40, false)]
    [InlineData(6, 40f, 40, true)]
    [InlineData(31, 12f, 12, true)]
    public void Offer_DistanceAtDeath_AgainstTheThresholdOfTheLevel(int level, float distance, int continueDistance, bool offered)
    {
        var world = GameHarness.LevelEnd(currentLevel: level, rewardedReady: true);
        AdController.Instance.contiinue_distance = continueDistance;

        world.Fail(0.5f, distance);
        world.Seconds(0.5f);

        Assert.Equal(offered, world.Panel.continueShown);
        Assert.Equal(offered ? 1f : 0f, world.Panel.ContinuePanel!.Transform.LocalScale.X, 3);
        // The prompt's text counts just while its alpha is above zero, so text left in an
        // invisible label does not fail an offered row.
        Assert.Equal(offered ? "" : "TAP TO RESTART", world.Panel.TapText!.Color.A > 0 ? world.Panel.TapText!.Value : "");
        Assert.Equal(offered ? 1 : 0, world.Events.Count(e => e.Name == "continue" && (string?)e["action"] == "offer"));
    }

    [Fact]
    public void Offer_NoVideoReady_GoesStraightToTheRestartPrompt()
    {
        // 80 units is far enough for an offer on level 8, which leaves the missing video
        // (rewardedReady defaults to false) as the reason for the restart prompt.
        var world = GameHarness.LevelEnd(currentLevel: 8);
        world.Fail(0.5f, 80f);
        world.Seconds(0.5f);

        Assert.False(world.Panel.continueShown);
        Assert.Equal("TAP TO RESTART", world.Panel.TapText!.Value);
        Assert.True(world.Panel.RestartButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Offer_ASecondFailureInTheSameScene_GetsNoOffer()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        world.Fail(0.5f, 30f);
        world.Seconds(1f);
        world.Panel.OnNoThanksButtonPressed();
        world.Seconds(0.5f);

        // Reopens the panel directly instead of through Fail. The canvas still holds the 30 units
        // of the first failure and the video is still ready, so what blocks the offer is that one
        // was already made in this scene.
        world.Panel.OpenPanel(false);
        world.Seconds(0.5f);

        // Counts over both openings: the first must record its offer and the second must add none.
        Assert.Single(world.Events, e => e.Name == "continue" && (string?)e["action"] == "offer");
        Assert.Equal(0f, world.Panel.ContinuePanel!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Countdown_StartsOnceThePanelHasGrown_ShowsTheDeclineAt075_AndTurnsTheMarkerWithTheRing()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        var panel = world.Panel;
        world.Fail(0.5f, 30f);
        world.Seconds(0.2f);
        // At 0.2 s the panel is still growing; by 0.3 s the ring must be running with at most 0.06
        // s on it. This brackets the start at about 0.25 s.
        Assert.False(panel.activateContinueTImer);
        world.Seconds(0.1f);
        Assert.True(panel.activateContinueTImer);
        Assert.InRange(panel.ContinueTimer, 0f, 0.06f);

        // Steps single frames to stop just short of the 0.75 s threshold. The checks below need
        // the frame that first reaches 0.74 to land before 0.75, so a longer frame step could
        // break them.
        while (panel.ContinueTimer < 0.74f)
        {
            world.Frames(1);
        }

        Assert.False(panel.NoThanksShown);
        Assert.False(panel.NoThanksButton!.SceneObject.ActiveSelf);
        while (panel.ContinueTimer < 0.75f)
        {
            world.Frames(1);
        }

        Assert.True(panel.NoThanksShown);
        Assert.True(panel.NoThanksButton.SceneObject.ActiveSelf);

        while (panel.ContinueTimer < 2.5f)
        {
            world.Frames(1);
        }

        var fill = panel.ContinueFillCircle!.FillAmount;
        Assert.Equal(panel.ContinueTimer / panel.MaxContinueTimer, fill, 4);
        var turn = Rotations.ToEuler(panel.ContinueChar!.Transform.Rotation).Z;
        // The marker turns clockwise, so its angle runs from 0 to -360. Just past half a ring the
        // rotation can read as 179 degrees instead of -181; taking 360 off a positive reading
        // brings it back onto the fill's scale.
        Assert.Equal(-fill * 360f, turn > 0 ? turn - 360f : turn, 1);
    }

    [Fact]
    public void Countdown_RunsOut_DeclinesThenAsksForAnInterstitialAndPromptsToRestart()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        var panel = world.Panel;
        world.Fail(0.5f, 30f);
        // 0.25 s for the panel to grow plus the 5 s of the ring.
        world.Seconds(0.25f + 5f);
        Assert.False(panel.activateContinueTImer);
        Assert.Equal(1f, panel.ContinueFillCircle!.FillAmount);
        Assert.Single(world.Events, e => e.Name == "continue" && (string?)e["action"] == "declined");
        // The decline is recorded as soon as the ring is full, but the interstitial is asked for
        // once the offer has shrunk away, which the next 0.3 s covers.
        Assert.Equal(0, SDKManager.Instance.GamesPlayedSession);

        world.Seconds(0.3f);

        Assert.Equal(1, SDKManager.Instance.GamesPlayedSession);
        Assert.Equal("TAP TO RESTART", panel.TapText!.Value);
        Assert.Equal(0f, panel.ContinuePanel!.Transform.LocalScale.X, 3);
        // The restart button comes up not yet interactable and accepts presses after RestartGuard
        // seconds.
        world.Seconds(panel.RestartGuard);
        Assert.True(panel.RestartButton!.Interactable);

        // The restart press asks again: two requests for one failed run.
        panel.RestartButton.Click();
        Assert.Equal(2, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void Continue_WhileTheCountdownRuns_StopsTheRingAndPlaysTheVideoForASecondChance()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        var panel = world.Panel;
        // A press before any offer is open must be ignored, or it would play a video for a run
        // that has not failed.
        panel.OnContinueButtonPressed();
        Assert.Equal(0, world.Ads.RewardedShown);

        world.Fail(0.5f, 30f);
        world.Seconds(1.5f);
        var fill = panel.ContinueFillCircle!.FillAmount;
        panel.ContinuePanel!.Transform.Find("ContinueButton")!.Owner.GetComponent<Button>()!.Click();
        world.Seconds(1f);

        Assert.False(panel.activateContinueTImer);
        // A second has passed since the press, so an unchanged fill shows that the ring froze
        // instead of running on hidden.
        Assert.Equal(fill, panel.ContinueFillCircle.FillAmount);
        Assert.Equal("SecondChance", AdController.Instance.RewardType);
        Assert.Equal(1, world.Ads.RewardedShown);
    }

    [Fact]
    public void Continue_VideoGoneWhileTheOfferShows_DoesNothingAndTheCountdownGoesOn()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        world.Fail(0.5f, 30f);
        world.Seconds(1f);
        // Readiness is withdrawn after the offer opened, so the press itself has to check it
        // again. RewardType staying null shows that the check comes before a reward is chosen.
        world.Ads.IsRewardedReady = false;

        world.Panel.OnContinueButtonPressed();

        Assert.True(world.Panel.activateContinueTImer);
        Assert.Equal(0, world.Ads.RewardedShown);
        Assert.Null(AdController.Instance.RewardType);
    }

    [Fact]
    public void Decline_PressedTwiceWhileShrinking_RunsTheInterstitialRuleAndThePromptOncePerPress()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        world.Fail(0.5f, 30f);
        // The decline button appears at about 0.25 + 0.75 = 1 s, so at 1.2 s it is there to be
        // pressed.
        world.Seconds(1.2f);

        world.Panel.NoThanksButton!.Click();
        world.Frames(3);
        // Three frames into the shrink the button still takes clicks, and each press runs the
        // decline in full: two events and two interstitial requests.
        world.Panel.NoThanksButton!.Click();
        world.Seconds(0.5f);

        Assert.Equal(2, SDKManager.Instance.GamesPlayedSession);
        Assert.Equal(2, world.Events.Count(e => e.Name == "continue" && (string?)e["action"] == "declined"));
        Assert.Equal("TAP TO RESTART", world.Panel.TapText!.Value);
    }

    [Theory]
    // Seconds after the ring runs out that a tap lands where CONTINUE was: while the offer shrinks away, as the
    // restart prompt comes up in its place, and just after.
    [InlineData(0f, false)]
    [InlineData(0.15f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, false)]
    // Once the prompt has been up for its guard, a tap restarts.
    [InlineData(0.8f, true)]
    public void Countdown_RunsOut_ATapAimedAtTheOfferDoesNotRestart(float after, bool restarts)
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        var panel = world.Panel;
        world.In(world.Canvas.GameStarted);
        world.Fail(0.5f, 30f);
        world.Seconds(1f);
        // The aim is taken while the offer stands at full size, since the button shrinks once the
        // ring runs out.
        Assert.True(world.Find("ContinueButton").GetComponent<RectTransform>()!.TryGetScreenCenter(world.World.Screen, out var aim));
        while (panel.activateContinueTImer)
        {
            world.Frames(1);
        }

        world.Seconds(after);
        // Goes through pointer input instead of Click, so that whatever lies under that point, and
        // whether it is interactable, decides what the tap does.
        world.World.Input.SetPointerPosition(aim);
        world.World.Input.SetPointerHeld(true);
        world.Frames(1);
        world.World.Input.SetPointerHeld(false);
        world.Frames(1);
        // Gives the decline's delayed interstitial request time to run even in the row that taps
        // at 0 s.
        world.Seconds(0.5f);

        Assert.Equal(restarts, world.Events.Any(e => e.Name == "click" && (string?)e["name"] == "RestartButton"));
        // One request comes from the ring running out; a restart adds the second.
        Assert.Equal(restarts ? 2 : 1, SDKManager.Instance.GamesPlayedSession);
    }

    [Fact]
    public void Offer_DimsTheSceneAndCountsTheSecondsDownInTheRing()
    {
        var world = GameHarness.LevelEnd(currentLevel: 8, rewardedReady: true);
        var panel = world.Panel;
        Assert.False(panel.ContinueDim!.SceneObject.ActiveSelf);
        world.Fail(0.5f, 30f);
        world.Seconds(0.3f);

        Assert.True(panel.ContinueDim.SceneObject.ActiveInHierarchy);
        Assert.True(panel.ContinueDim.Color.A > 0.4f, $"the dim's alpha is {panel.ContinueDim.Color.A}");
        var shown = new List<string>();
        while (panel.activateContinueTImer)
        {
            // Records the label when it changes, not once a frame, so the list holds the sequence
            // of seconds.
            if (shown.Count == 0 || shown[^1] != panel.ContinueSeconds!.Value)
            {
                shown.Add(panel.ContinueSeconds!.Value);
            }

            world.Frames(1);
        }

        // The last value is appended because "0" can first appear on the frame that ends the
        // countdown, when the loop stops. Distinct drops it again if the loop had already caught
        // it.
        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown.Append(panel.ContinueSeconds!.Value).Distinct());
        world.Seconds(0.4f);
        Assert.False(panel.ContinueDim.SceneObject.ActiveSelf);
    }
}
