namespace Zelquin.Game.Rewards;

using Zelquin.Engine.Core;

/// <summary>Sits beside the chest's animator: the end of its "ChestShake" state calls <see cref="ShakeFinished"/>.</summary>
public sealed class RewardChestControl : Component
{
    public ChestControl? chest;

    public void ShakeFinished() => chest?.OpenChestOnComplete();
}
