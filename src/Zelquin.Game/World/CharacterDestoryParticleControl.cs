namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>On a piece of debris: it vanishes once it has fallen far, and splashes when it meets the water.</summary>
public sealed class CharacterDestoryParticleControl : Component
{
    /// <summary>The splash; each copy keeps the template's own height, the water's surface.</summary>
    public ObjectTemplate? SlpashParticle;

    protected override void OnFrame()
    {
        if (Transform.Position.Y <= -2f)
        {
            Transform.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != "Sea")
        {
            return;
        }

        Transform.LocalScale = Vector3.Zero;
        if (SlpashParticle is null)
        {
            return;
        }

        var piece = Transform.Position;
        var splash = World.Instantiate(SlpashParticle);
        splash.Transform.Position = new Vector3(piece.X, splash.Transform.Position.Y, piece.Z);
    }
}
