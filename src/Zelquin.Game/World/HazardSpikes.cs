namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// Spikes: the shape every hazard wears and no road or decoration does, so that a hazard reads as one by its outline
/// as well as by its warning colour (for players who cannot tell the colours apart, and on any theme's water). They
/// are dark, short and outside the collider by no more than their length.
/// </summary>
internal static class HazardSpikes
{
    private static readonly Mesh SpikeCone = Primitives.Cone(1f, 1f, 6);

    /// <summary>The spiked ball of a path enemy, a unit across: a ball with fourteen spikes (cube corners and face middles).</summary>
    public static readonly Mesh SpikedBallMesh = MakeSpikedBall();

    /// <summary>The spike of a hazard: a cone standing on <paramref name="foot"/> and pointing along <paramref name="direction"/>.</summary>
    private static void AddSpike(MeshBuilder builder, Vector3 foot, Vector3 direction, float length, float radius, int subMesh = 1)
    {
        var d = Vector3.Normalize(direction);
        var dot = Vector3.Dot(Vector3.UnitY, d);
        var turn = dot > 0.9999f ? Quaternion.Identity
            : dot < -0.9999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)), MathF.Acos(dot));
        // Sunk a little into the face so no gap shows at its foot.
        builder.Add(SpikeCone, foot + d * (length * 0.45f), turn, new Vector3(radius, length, radius), Color.White, subMesh);
    }

    /// <summary>A row of spikes on the top of a block and a pair on each face it sweeps towards (its local ±x).</summary>
    public static void AddBlockSpikes(MeshBuilder builder, Vector3 size)
    {
        var length = Math.Clamp(MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f, 0.06f, 0.14f);
        var radius = length * 0.45f;
        var across = Math.Max(2, (int)MathF.Round(size.X / (length * 1.8f)));
        for (var i = 0; i < across; i++)
        {
            var x = (i + 0.5f) / across * size.X - size.X / 2f;
            AddSpike(builder, new Vector3(x, size.Y / 2f, 0), Vector3.UnitY, length, radius);
        }

        var deep = size.Z >= length * 3f ? 2 : 1;
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < deep; k++)
            {
                var z = deep == 1 ? 0 : (k == 0 ? -size.Z / 4f : size.Z / 4f);
                AddSpike(builder, new Vector3(side * size.X / 2f, 0, z), new Vector3(side, 0, 0), length, radius);
            }
        }
    }

    /// <summary>Spikes along both long faces of a spinner's arm (the faces that lead its sweep), along its top, and at each tip.</summary>
    public static void AddArmSpikes(MeshBuilder builder, float length, Vector2 section, int arms)
    {
        var spike = Math.Clamp(MathF.Min(section.X, section.Y) * 1.2f, 0.06f, 0.13f);
        var radius = spike * 0.45f;
        var from = arms == 2 ? -length : 0f;
        var span = arms == 2 ? 2f * length : length;
        var count = Math.Max(2, (int)MathF.Round(span / (spike * 3f)));
        for (var i = 0; i < count; i++)
        {
            var x = from + (i + 0.5f) / count * span;
            if (MathF.Abs(x) < MathF.Max(section.X, section.Y))
            {
                continue; // the hub
            }

            AddSpike(builder, new Vector3(x, 0, section.Y / 2f), Vector3.UnitZ, spike, radius);
            AddSpike(builder, new Vector3(x, 0, -section.Y / 2f), -Vector3.UnitZ, spike, radius);
            AddSpike(builder, new Vector3(x, section.X / 2f, 0), Vector3.UnitY, spike * 0.8f, radius);
        }

        AddSpike(builder, new Vector3(length, 0, 0), Vector3.UnitX, spike, radius);
        if (arms == 2)
        {
            AddSpike(builder, new Vector3(-length, 0, 0), -Vector3.UnitX, spike, radius);
        }
    }

    /// <summary>A spike out of each end of a tumbling bar (and of its cross bar).</summary>
    public static void AddTumblerSpikes(MeshBuilder builder, Vector3 size, bool cross)
    {
        var length = Math.Clamp(MathF.Min(size.Y, size.Z) * 0.6f, 0.06f, 0.14f);
        var radius = length * 0.45f;
        foreach (var side in new[] { -1f, 1f })
        {
            AddSpike(builder, new Vector3(side * size.X / 2f, 0, 0), new Vector3(side, 0, 0), length, radius);
            AddSpike(builder, new Vector3(side * size.X / 4f, size.Y / 2f, 0), Vector3.UnitY, length, radius);
            if (cross)
            {
                AddSpike(builder, new Vector3(0, 0, side * size.X / 2f), new Vector3(0, 0, side), length, radius);
            }
        }
    }

    private static Mesh MakeSpikedBall()
    {
        var builder = new MeshBuilder().Add(Primitives.Sphere(0.5f, 18, 12), Vector3.Zero, Color.White, 0);
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    var n = Math.Abs(x) + Math.Abs(y) + Math.Abs(z);
                    if (n is 1 or 3)
                    {
                        var d = Vector3.Normalize(new Vector3(x, y, z));
                        AddSpike(builder, d * 0.48f, d, 0.24f, 0.1f);
                    }
                }
            }
        }

        return builder.Build("Spiked Ball");
    }
}
