namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Paths;
using Zelquin.Game.Scenes;

/// <summary>
/// Where scenery may not stand: near the road, near the decorative roads and inside the reach of any hazard (its
/// slide, its arm, its path). Distances are measured flat, on the water.
/// </summary>
public sealed class SceneryClearance
{
    private readonly List<Vector2> road = new();
    private readonly List<Vector2> decorations = new();
    private readonly List<(Vector2 Centre, float Radius)> hazards = new();

    public SceneryClearance(LevelData level, VertexPath path)
    {
        var points = path.LocalPoints;
        for (var i = 0; i < points.Length; i += 4)
        {
            road.Add(Flat(points[i]));
        }

        if (points.Length > 0)
        {
            road.Add(Flat(points[^1]));
        }

        foreach (var deco in level.DecorativeRoads)
        {
            var decoPath = new VertexPath(deco.Path.ToBezier(), 0.5f);
            foreach (var p in decoPath.LocalPoints)
            {
                decorations.Add(Flat(p));
            }
        }

        foreach (var hazard in level.Hazards)
        {
            AddHazard(hazard, path);
        }
    }

    /// <summary>The hazards' reach as circles on the water: centre and radius.</summary>
    public IReadOnlyList<(Vector2 Centre, float Radius)> Hazards => hazards;

    /// <summary>How far a point lies from the road's centre line.</summary>
    public float RoadDistance(Vector3 p) => Nearest(road, Flat(p));

    /// <summary>True when something of <paramref name="radius"/> at <paramref name="p"/> keeps
    /// <paramref name="roadGap"/> from the road's centre line, a unit from the decorative roads and clear of every hazard.</summary>
    public bool IsClear(Vector3 p, float radius, float roadGap)
    {
        var at = Flat(p);
        if (Nearest(road, at) < radius + roadGap)
        {
            return false;
        }

        if (decorations.Count > 0 && Nearest(decorations, at) < radius + 1f)
        {
            return false;
        }

        foreach (var (centre, reach) in hazards)
        {
            if (Vector2.Distance(centre, at) < reach + radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when a post at <paramref name="p"/> stands clear of the decorative roads.</summary>
    public bool ClearOfDecorations(Vector3 p, float gap) => decorations.Count == 0 || Nearest(decorations, Flat(p)) >= gap;

    private void AddHazard(HazardData hazard, VertexPath path)
    {
        var centre = path.GetPointAtDistance(hazard.At, EndOfPathInstruction.Stop);
        var size = MathF.Max(hazard.Size.X, MathF.Max(hazard.Size.Y, hazard.Size.Z));
        var reach = MathF.Abs(hazard.Offset) + MathF.Abs(hazard.MoveDistance) + size + hazard.ArmLength + hazard.PivotOffset.Length();
        if (hazard.Path is { } own)
        {
            foreach (var anchor in own.Anchors)
            {
                reach = MathF.Max(reach, anchor.Position.Length() + size);
            }
        }

        hazards.Add((Flat(centre), reach + 1.2f));
        foreach (var companion in hazard.Companions)
        {
            AddHazard(companion, path);
        }
    }

    private static float Nearest(List<Vector2> points, Vector2 at)
    {
        var best = float.MaxValue;
        foreach (var p in points)
        {
            best = MathF.Min(best, Vector2.DistanceSquared(p, at));
        }

        return MathF.Sqrt(best);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
