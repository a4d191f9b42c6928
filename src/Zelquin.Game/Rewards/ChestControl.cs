using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>The finish chest at the end of the road: it opens when the player reaches the end of the path.</summary>
public sealed class ChestControl : Component
{
    public SceneObject? Coins;
    public bool pathCompleted;
    public bool applyTimeChange = true;

    /// <summary>Opens the chest at once: the player has reached the end of the path.</summary>
    public void OpenChestImmediate()
    {
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Coins?.SetActive(true);
        World.Trace.Record("chestOpen");
    }
}
