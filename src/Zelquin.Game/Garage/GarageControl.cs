using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>The garage panel, where characters are browsed, unlocked and chosen.</summary>
public sealed class GarageControl : Component
{
    public static GarageControl? Instance;

    protected override void OnCreate() => Instance = this;
}
