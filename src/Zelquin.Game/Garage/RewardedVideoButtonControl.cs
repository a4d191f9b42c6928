namespace Zelquin.Game.Garage;

using Zelquin.Engine.Core;
using Zelquin.Game.Services;

/// <summary>
/// The garage's coin button: while a rewarded video is ready it shows one that pays 100 coins. It pulses only
/// while the player cannot afford a random unlock, so that with 1000 coins the random-unlock button is the one
/// that calls.
/// </summary>
public sealed class RewardedVideoButtonControl : GarageActionButton
{
    /// <summary>The id of this button's idle pulse.</summary>
    public const string AnimationId = "RVBAnimation";

    /// <summary>What the video pays for.</summary>
    public const string RewardType = "GiveMoney100Garage";

    public bool hasRewardedVideo;

    protected override string PulseId => AnimationId;

    protected override bool Usable => hasRewardedVideo && !stopClickActivity;

    protected override void OnEnabled()
    {
        hasRewardedVideo = AdController.Instance.isRewardedAvailable();
        base.OnEnabled();
    }

    protected override void OnFrame()
    {
        hasCoin = CanAfford;
        hasRewardedVideo = AdController.Instance.isRewardedAvailable();
        if (stopClickActivity)
        {
            SetOverlay(0.5f);
        }
        else if (hasCoin)
        {
            SetOverlay(0f);
        }

        if (hasRewardedVideo)
        {
            if (stopClickActivity)
            {
                return;
            }

            SetOverlay(0f);
            if (!hasCoin && !animationSet)
            {
                animationSet = true;
                BuildPulse();
            }
        }
        else if (!stopClickActivity)
        {
            if (animationSet)
            {
                StopPulse();
            }

            SetOverlay(0.5f);
        }
    }

    public override void OnButtonPressed()
    {
        if (!hasRewardedVideo || stopClickActivity)
        {
            return;
        }

        var ads = AdController.Instance;
        ads.RewardType = RewardType;
        World.Trace.Record("garage", "action", "video");
        ads.ShowRewardedVideo();
    }
}
