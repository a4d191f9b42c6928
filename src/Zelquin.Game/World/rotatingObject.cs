namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>Spins its object about its own up axis at a steady rate, or only while a camera sees it.</summary>
public sealed class rotatingObject : Component
{
    /// <summary>Spin rate in degrees per second.</summary>
    public float rotationSpeed = 20f;

    /// <summary>1 or −1: which way it spins.</summary>
    public int direction = 1;

    /// <summary>Spin only while the object is on screen; off screen it holds its angle.</summary>
    public bool moveOnVisible;

    public MeshRenderer? renderer;

    protected override void OnFirstFrame() => renderer = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (moveOnVisible && renderer is not { IsVisible: true })
        {
            return;
        }

        Transform.RotateAround(Vector3.UnitY, rotationSpeed * World.Time.DeltaTime * direction);
    }
}
