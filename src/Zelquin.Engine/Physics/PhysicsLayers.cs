namespace Zelquin.Engine.Physics;

/// <summary>The project's object layers: 32 of them, two with a meaning of their own.</summary>
public static class PhysicsLayers
{
    /// <summary>The number of object layers (0–31).</summary>
    public const int Count = 32;

    /// <summary>The road the player runs on.</summary>
    public const int GroundRoad = 11;

    /// <summary>Roads seen in the distance, drawn but never touched.</summary>
    public const int DecorativeRoad = 12;

    private static readonly LayerMatrix Defaults = new();

    /// <summary>Whether two layers collide under the project's settings: every layer with every other except the
    /// decorative roads, which are scenery only. Layers outside 0–31 count as layer 0.</summary>
    public static bool Collides(int layerA, int layerB) => Defaults.Collides(layerA, layerB);
}

/// <summary>
/// Which object layers collide with which, for one world's physics (<see cref="PhysicsWorld.Layers"/>). It starts
/// as the project's settings (<see cref="PhysicsLayers"/>); change it with <see cref="SetCollides"/> before the
/// first scene loads.
/// </summary>
public sealed class LayerMatrix
{
    private readonly uint[] rows = new uint[PhysicsLayers.Count];

    public LayerMatrix()
    {
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            rows[layer] = layer == PhysicsLayers.DecorativeRoad ? 0u : ~(1u << PhysicsLayers.DecorativeRoad);
        }
    }

    /// <summary>Asked by physics for every pair of colliders it meets; layers outside 0–31 count as layer 0.</summary>
    public bool Collides(int layerA, int layerB)
    {
        var a = (uint)layerA < PhysicsLayers.Count ? layerA : 0;
        var b = (uint)layerB < PhysicsLayers.Count ? layerB : 0;
        return (rows[a] & (1u << b)) != 0;
    }

    /// <summary>Changes one entry of the table (both ways round).</summary>
    public void SetCollides(int layerA, int layerB, bool collides)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, PhysicsLayers.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, PhysicsLayers.Count);
        if (collides)
        {
            rows[layerA] |= 1u << layerB;
            rows[layerB] |= 1u << layerA;
        }
        else
        {
            rows[layerA] &= ~(1u << layerB);
            rows[layerB] &= ~(1u << layerA);
        }
    }
}
