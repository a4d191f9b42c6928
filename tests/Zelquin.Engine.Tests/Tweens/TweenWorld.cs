/*
 * Gives the tween tests a world with its manager, moved forward in equal frames so that results
 * repeat exactly, and a bare tint target that needs no scene object.
 */
namespace Zelquin.Engine.Tests.Tweens;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Tweens;

/// <summary>A loaded one-scene world stepped at 60 frames a second.</summary>
internal sealed class TweenWorld
{
    public const float Frame = 1f / 60f;

    public TweenWorld()
    {
        World = new World(new[] { new SceneDefinition("t", w => { }) }, Platform.InMemory());
        World.LoadScene(0);
        // A tick of zero length adds no time, so tests begin at zero.
        World.Tick(0);
        Manager = TweenManager.For(World);
    }

    public World World { get; }

    public TweenManager Manager { get; }

    public Transform Make(string name = "x", Vector3 position = default)
    {
        var t = World.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>Runs whole frames adding up to <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        // Rounding keeps a product just below a whole number from losing a frame in the cast; 0.25
        // s gives 15.
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            World.Tick(Frame);
        }
    }
}

internal sealed class Swatch : ITintable
{
    public Color Color { get; set; } = Color.White;

    public bool IsDestroyed { get; set; }
}
