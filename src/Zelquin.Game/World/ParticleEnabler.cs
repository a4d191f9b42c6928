namespace Zelquin.Game.World;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;

/// <summary>A zone across the road that fires its two effects and a light tap the first time the player passes.</summary>
public sealed class ParticleEnabler : Component
{
    public SceneObject? Particle01;
    public SceneObject? particle02;

    /// <summary>The zone has fired.</summary>
    public bool done;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != "Player" || done)
        {
            return;
        }

        done = true;
        Haptics.Tap(World, HapticKind.Light);
        Particle01?.SetActive(true);
        particle02?.SetActive(true);
    }
}
