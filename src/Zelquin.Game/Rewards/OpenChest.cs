namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// The chest's hinged lid (its object's pivot is the hinge). It swings shut from the first frame, tells the chest
/// when that first close is done, and swings open again when the chest asks; the chest bursts its coins while the
/// lid is still at least three-quarters shut.
/// </summary>
public sealed class OpenChest : Component
{
    /// <summary>0 is the open pose, 1 the closed pose.</summary>
    public float factor;

    public Quaternion closedAngle;

    /// <summary>The lid's rotation as placed in the scene.</summary>
    public Quaternion openedAngle;

    public bool closing;
    public bool opening;
    public bool OpenComplete;
    public bool CloseComplete;

    /// <summary>Change of <see cref="factor"/> per second.</summary>
    public float speed = 0.5f;

    /// <summary>Degrees added to the lid's Euler x angle to close it.</summary>
    public int newAngle = 127;

    public bool animationDone;
    public ChestControl? chest;

    protected override void OnFirstFrame()
    {
        openedAngle = Transform.Rotation;
        closedAngle = Rotations.FromEuler(Transform.EulerAngles + new Vector3(newAngle, 0, 0));
        animationDone = false;
        closing = true;
        opening = false;
    }

    protected override void OnFrame()
    {
        if (animationDone)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        if (closing)
        {
            factor += speed * dt;
            if (factor > 1f)
            {
                factor = 1f;
                animationDone = true;
                if (!CloseComplete)
                {
                    CloseComplete = true;
                    chest?.OpenChest();
                }
            }
        }

        if (opening)
        {
            factor -= speed * dt;
            if (factor < 0f)
            {
                factor = 0f;
                animationDone = true;
            }
            else if (factor >= 0.75f)
            {
                OpenComplete = true;
            }
        }

        Transform.Rotation = Quaternion.Lerp(openedAngle, closedAngle, factor);
    }

    public void Open()
    {
        closing = false;
        opening = true;
        animationDone = false;
    }

    public void Close()
    {
        closing = true;
        opening = false;
        animationDone = false;
    }
}
