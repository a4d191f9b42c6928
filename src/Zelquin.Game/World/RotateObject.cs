namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>Turns an object by a fixed step of Euler angles every frame (a step per frame, not per second).</summary>
public sealed class RotateObject : Component
{
    public SceneObject? rotateObj;

    /// <summary>Degrees about x, y and z added each frame.</summary>
    public Vector3 mySpeed;

    protected override void OnFrame() => rotateObj?.Transform.Rotate(mySpeed);
}
