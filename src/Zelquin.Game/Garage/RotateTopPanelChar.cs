namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>Turns its object about its own down axis by a fixed step every frame.</summary>
public sealed class RotateTopPanelChar : Component
{
    /// <summary>Degrees per frame.</summary>
    public float rotateSpeed = 20f;

    protected override void OnFrame() => Transform.RotateAround(-Vector3.UnitY, rotateSpeed);
}
