namespace Zelquin.Engine;

/// <summary>
/// The project's collision settings: which object layers collide with which. Every layer collides with every
/// other except the decorative roads, which are scenery only. Edit the table with <see cref="SetCollides"/> at
/// start-up, before the first scene loads.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>The number of object layers (0–31).</summary>
    public const int Count = 32;

    /// <summary>The road the player runs on.</summary>
    public const int GroundRoad = 11;

    /// <summary>Roads seen in the distance, drawn but never touched.</summary>
    public const int DecorativeRoad = 12;

    private static readonly uint[] rows = CreateDefaults();

    /// <summary>Asked by physics for every pair of colliders it meets; layers outside 0–31 count as layer 0.</summary>
    public static bool Collides(int layerA, int layerB)
    {
        var a = (uint)layerA < Count ? layerA : 0;
        var b = (uint)layerB < Count ? layerB : 0;
        return (rows[a] & (1u << b)) != 0;
    }

    /// <summary>Changes one entry of the table (both ways round), for the game's start-up settings.</summary>
    public static void SetCollides(int layerA, int layerB, bool collides)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, Count);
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

    private static uint[] CreateDefaults()
    {
        var table = new uint[Count];
        for (var layer = 0; layer < Count; layer++)
        {
            table[layer] = layer == DecorativeRoad ? 0u : ~(1u << DecorativeRoad);
        }

        return table;
    }
}
