/*
 * Checks the garage's two action buttons: the random unlock, usable from 1000 coins, and the
 * rewarded video, usable while an ad is ready. Each test builds a garage level with a given purse,
 * opens the garage and drives it by taps and swipes. Results are read from the buttons' flags and
 * overlays, the trace events and the tween manager. Each pulse runs under its button's own
 * AnimationId, which is how the tests tell them apart. A roll locks the whole garage until it
 * ends.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Services;

public sealed class ActionButtonTests
{
    /// <summary>
    /// 999 is one coin short and 1000 exactly enough, so the limit itself counts as usable.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(5000, true)]
    public void RandomUnlock_UsableFrom1000Coins(int coins, bool usable)
    {
        var g = GameHarness.GarageLevel(coins: coins);
        g.Open(0.6f);
        var button = g.RandomButton;

        Assert.Equal(usable, button.hasCoin);
        Assert.Equal(usable ? 0f : 0.5f, button.OverlayImage!.Color.A);
        Assert.Equal(usable, g.Tweens.IsTweening(RandomUnlockButtonControl.AnimationId));

        // The tap is made in the dimmed case too: the button is still on screen, and the press
        // itself has to be refused.
        g.Tap("RandomUnLockButton");
        Assert.Equal(usable ? 1 : 0, g.GarageEvents("roll").Count);
        Assert.Equal(usable, g.Garage!.disableScrolling);
    }

    /// <summary>
    /// The pulse needs a ready video and fewer than 1000 coins, so at 1000 the button stays usable
    /// but still.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, true)] // cannot afford an unlock: the video calls
    [InlineData(999, true, true, true)]
    [InlineData(1000, true, true, false)] // the unlock button calls instead
    [InlineData(0, false, false, false)]
    [InlineData(1000, false, false, false)]
    public void CoinButton_UsableWithAVideo_PulsesOnlyBelow1000Coins(int coins, bool video, bool usable, bool pulses)
    {
        var g = GameHarness.GarageLevel(coins: coins, rewardedReady: video);
        g.Open(0.6f);
        var button = g.VideoButton;

        Assert.Equal(usable, button.hasRewardedVideo);
        Assert.Equal(usable ? 0f : 0.5f, button.OverlayImage!.Color.A);
        Assert.Equal(pulses, g.Tweens.IsTweening(RewardedVideoButtonControl.AnimationId));

        g.Tap("CashRewardedButton");
        Assert.Equal(usable ? 1 : 0, g.Ads.RewardedShown);
        Assert.Equal(usable ? "GiveMoney100Garage" : null, AdController.Instance.RewardType);
        Assert.Equal(0, g.Haptics("light"));
    }

    [Fact]
    public void CoinButton_VideoGone_StopsItsPulseAndDims_LeavingTheUnlockPulse()
    {
        var g = GameHarness.GarageLevel(coins: 900, rewardedReady: true);
        g.Open(0.6f);
        var button = g.VideoButton;
        Assert.True(g.Tweens.IsTweening(RewardedVideoButtonControl.AnimationId));

        // Coins rise past the price while the coin button pulses: both pulse.
        g.Store.SetInt(Keys.Coin, 1000);
        // The coins were written straight to the store, so the unlock button has to notice them by
        // itself within these 102 frames.
        g.Seconds(1.7f);
        Assert.True(g.Tweens.IsTweening(RandomUnlockButtonControl.AnimationId));

        g.Ads.IsRewardedReady = false;
        g.Frames(1);

        Assert.False(button.animationSet);
        Assert.False(g.Tweens.IsTweening(RewardedVideoButtonControl.AnimationId));
        // Stopping a pulse halfway would leave the button slightly swollen, so its scale must be
        // put back as well.
        Assert.Equal(button.InitialScale, button.Transform.LocalScale.X);
        Assert.Equal(0.5f, button.OverlayImage!.Color.A);
        Assert.True(g.Tweens.IsTweening(RandomUnlockButtonControl.AnimationId));
    }

    [Fact]
    public void Pulse_RestsASecondAndAHalf_ThenSwellsTo1Point05()
    {
        var g = GameHarness.GarageLevel(coins: 1000);
        g.Open(0.05f);
        var scale = g.RandomButton.Transform;
        var scales = new List<float>();
        // Entry n is taken n + 1 frames after Open returns. Skip(35).Take(50) therefore covers 0.6
        // s to about 1.42 s, the rest, and Skip(88).Take(20) about 1.48 s to 1.8 s, the top of the
        // swell. The upper limit of 1.07 leaves room for a slight overshoot.
        for (var i = 0; i < 150; i++)
        {
            g.Frames(1);
            scales.Add(scale.LocalScale.X);
        }

        // Grown in by 0.5 s, still until 1.5 s, then a swell to about 1.05.
        Assert.All(scales.Skip(35).Take(50), s => Assert.Equal(1f, s, 3));
        Assert.InRange(scales.Skip(88).Take(20).Max(), 1.045f, 1.07f);
    }

    [Fact]
    public void DisableTheButton_EveryFrame_ShrinksItAwayOnce_AndTheNextShowingAllowsItAgain()
    {
        // On a page with nothing left to win the garage asks both buttons to go every frame.
        var g = GameHarness.GarageLevel(coins: 1000, unlocked: Enumerable.Range(9, 9).ToArray());
        g.Open(0.6f);
        var button = g.RandomButton;
        var obj = button.SceneObject;
        // Range(9, 9) unlocked characters 9 to 17, so the page this swipe reaches has nothing left
        // to win.
        g.Swipe(-300, 8);

        var scales = new List<float>();
        // Stops as soon as the button is inactive, so the number of samples is the length of the
        // shrink in frames. If each frame's request restarted it, the loop would run to 30 and the
        // button would still be there.
        for (var i = 0; i < 30 && obj.ActiveSelf; i++)
        {
            scales.Add(obj.Transform.LocalScale.X);
            g.Frames(1);
        }

        Assert.False(obj.ActiveSelf);
        Assert.True(button.disabling);
        // A rise of up to 0.06 between two frames is allowed for a small swell; a jump back to
        // full size is not.
        Assert.All(scales.Zip(scales.Skip(1)), pair => Assert.True(pair.Second <= pair.First + 0.06f, $"{pair.First} then {pair.Second}"));
        Assert.InRange(scales.Count, 10, 16);
        Assert.False(g.Tweens.IsTweening(RandomUnlockButtonControl.AnimationId));

        // Back on a page with locked characters: it grows from nothing and can be sent away again.
        g.Swipe(300, 8);
        Assert.True(obj.ActiveSelf);
        // The flag must be cleared when the button returns, or the next request to go would be
        // taken as already under way.
        Assert.False(button.disabling);
        g.Seconds(0.6f);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 2);
        g.Swipe(-300, 8);
        // 0.3 s is 18 frames, just over the 16 allowed for a shrink above.
        g.Seconds(0.3f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void RollUnderWay_LocksScrollingBothButtonsAndTheBackButton_UntilItEnds()
    {
        // The coins and the ready video make both buttons usable, so what stops them below is the
        // roll. 3000 coins also leave the unlock affordable after one has been paid for.
        var g = GameHarness.GarageLevel(coins: 3000, rewardedReady: true);
        var garage = g.Open(0.6f);
        g.Tap("RandomUnLockButton");

        Assert.True(garage.disableScrolling);
        Assert.False(garage.SR!.Horizontal);
        Assert.False(garage.BackButton!.Interactable);
        Assert.True(g.RandomButton.stopClickActivity && g.VideoButton.stopClickActivity);
        // The stop flags are set by the tap itself; the overlays are checked one frame later.
        g.Frames(1);
        Assert.Equal(0.5f, g.RandomButton.OverlayImage!.Color.A);
        Assert.Equal(0.5f, g.VideoButton.OverlayImage!.Color.A);

        // Swipes, arrow keys, the back button and both action buttons are all dead meanwhile.
        g.Swipe(-300, 8);
        g.World.Input.SetKeyHeld(Key.Right, true);
        g.Frames(1);
        g.World.Input.SetKeyHeld(Key.Right, false);
        g.Tap("BackButton");
        g.Tap("RandomUnLockButton");
        g.Tap("CashRewardedButton");
        Assert.Equal(0, garage.SelectedSubPanelNumber);
        Assert.Equal(0f, garage.SR.NormalizedPosition);
        Assert.False(garage.dragging);
        Assert.True(garage.SceneObject.ActiveSelf);
        Assert.Single(g.GarageEvents("roll"));
        Assert.Equal(0, g.Ads.RewardedShown);
        Assert.Empty(g.GarageEvents("page"));

        // Four seconds are enough for the roll to end, and the single unlock event shows that the
        // dead taps did not queue another.
        g.Seconds(4f);
        Assert.Single(g.GarageEvents("unlock"));
        Assert.False(garage.disableScrolling);
        Assert.True(garage.SR.Horizontal);
        Assert.True(garage.BackButton.Interactable);
        Assert.False(g.RandomButton.stopClickActivity || g.VideoButton.stopClickActivity);
        Assert.Equal(0f, g.RandomButton.OverlayImage!.Color.A);

        // The same swipe that did nothing during the roll now turns the page, so the lock was what
        // held it.
        g.Swipe(-300, 8);
        Assert.Equal(1, garage.SelectedSubPanelNumber);
    }

    [Fact]
    public void VibrationOff_NoPulseFromSwipesPressesTheRollOrTheCoinReward()
    {
        var g = GameHarness.GarageLevel(coins: 1500, unlocked: [4], vibration: false);
        var garage = g.Open(0.6f);

        g.Swipe(-300, 8);
        g.Swipe(300, 8);
        // Character 4 is unlocked, and the second tap covers pressing a character that was just
        // pressed.
        g.Tap("CharButton4");
        g.Tap("CharButton4");
        g.Tap("RandomUnLockButton");
        g.Seconds(4f);
        // The 100 coins are stored before the call, so this exercises the garage's reward display
        // with the new total already in the save.
        g.Store.SetInt(Keys.Coin, g.Store.GetInt(Keys.Coin) + 100);
        garage.Give100COins();
        g.Seconds(2f);

        // The unlock and the two page changes prove that the actions took place, so the missing
        // haptics are not down to an idle garage.
        Assert.Single(g.GarageEvents("unlock"));
        Assert.Equal(2, g.GarageEvents("page").Count);
        Assert.DoesNotContain(g.Events, e => e.Name == "haptic");
    }
}
