namespace Zelquin.Game.Garage;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;

/// <summary>The garage's random-unlock button: usable with 1000 coins, it starts the roll that wins a locked character of the page.</summary>
public sealed class RandomUnlockButtonControl : GarageActionButton
{
    /// <summary>The id of this button's idle pulse.</summary>
    public const string AnimationId = "RBAnimation";

    protected override string PulseId => AnimationId;

    protected override bool Usable => hasCoin && !stopClickActivity;

    protected override void OnFrame()
    {
        hasCoin = CanAfford;
        if (stopClickActivity)
        {
            SetOverlay(0.5f);
            Tweens.Pause(AnimationId);
        }
        else if (hasCoin)
        {
            Tweens.Play(AnimationId);
            SetOverlay(0f);
        }

        if (!hasCoin)
        {
            if (animationSet)
            {
                StopPulse();
            }

            SetOverlay(0.5f);
        }

        if (hasCoin && !animationSet)
        {
            SetOverlay(0f);
            animationSet = true;
            BuildPulse();
        }
    }

    public override void OnButtonPressed()
    {
        if (!hasCoin || stopClickActivity)
        {
            return;
        }

        Haptics.Tap(World, HapticKind.Light);
        Garage?.unlockRandomColor();
    }
}
