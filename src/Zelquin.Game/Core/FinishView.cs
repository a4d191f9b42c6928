namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// The camera's view after the finish: over a short glide it moves on its own height from following the runner to
/// looking straight at the chest, so the chest comes to the middle of the screen. The roll after the finish turns the
/// picture about that middle, so the chest and its coins stay where the level-end panel leaves room for them, on any
/// screen shape and whichever way the road ends.
/// </summary>
public sealed class FinishView
{
    /// <summary>Seconds of the glide from the runner to the chest.</summary>
    public const float GlideSeconds = 1.2f;

    /// <summary>How far above its root the middle of the open chest and its heap of coins is.</summary>
    public const float ChestMiddleHeight = 0.3f;

    private SceneObject? chest;
    private float seconds;

    /// <summary>Where the camera stands this frame after the finish, given where following the runner would put it.</summary>
    public Vector3 Place(World world, Vector3 following, Vector3 forward)
    {
        chest ??= world.FindWithTag("Chest");
        if (chest is null || chest.IsDestroyed)
        {
            return following;
        }

        seconds += world.Time.DeltaTime;
        return Framing(following, forward, chest.Transform.Position + new Vector3(0, ChestMiddleHeight, 0), seconds / GlideSeconds);
    }

    /// <summary>
    /// The camera's place on the height of <paramref name="following"/> that has <paramref name="target"/> on its line
    /// of sight along <paramref name="forward"/>, reached from <paramref name="following"/> as <paramref name="progress"/>
    /// goes from 0 to 1 (eased at both ends). A camera that does not look down keeps to <paramref name="following"/>.
    /// </summary>
    public static Vector3 Framing(Vector3 following, Vector3 forward, Vector3 target, float progress)
    {
        if (forward.Y > -0.05f || following.Y <= target.Y)
        {
            return following;
        }

        var along = (following.Y - target.Y) / -forward.Y;
        var framed = new Vector3(target.X - forward.X * along, following.Y, target.Z - forward.Z * along);
        var k = Math.Clamp(progress, 0f, 1f);
        return Vector3.Lerp(following, framed, k * k * (3f - 2f * k));
    }
}
