namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>Glides its object between lanes: the A and D keys each move the target one lane.</summary>
public sealed class Move : Component
{
    /// <summary>Glide speed in units per second.</summary>
    public float speed = 1.5f;

    /// <summary>Lane width.</summary>
    public float spacing = 1f;

    /// <summary>Where the object is gliding to.</summary>
    public Vector3 pos;

    protected override void OnFirstFrame() => pos = Transform.Position;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.KeyDown(Key.D))
        {
            pos.X -= spacing;
        }

        if (input.KeyDown(Key.A))
        {
            pos.X += spacing;
        }

        var position = Transform.Position;
        var toTarget = pos - position;
        var step = speed * World.Time.DeltaTime;
        var distance = toTarget.Length();
        Transform.Position = distance <= step ? pos : position + toTarget * (step / distance);
    }
}
