using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>The garage panel, where characters are browsed, unlocked and chosen.</summary>
public sealed class GarageControl : Component
{
    /// <summary>The controller of the current world's scene, published at its creation and replaced by the next scene's.</summary>
    public static GarageControl? Instance
    {
        get => World.Current?.Registry.Find<GarageControl>();
        set => (World.Current ?? throw new InvalidOperationException("No world is running.")).Registry.Set(value);
    }

    protected override void OnCreate() => World.Registry.Set(this);
}
