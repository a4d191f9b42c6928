namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// Collects coloured vertices and triangles for the character parts the engine's primitives do not make. Every
/// triangle is wound so its front agrees with its vertex normals, which keeps the part generators free of winding
/// bookkeeping; triangles with no area are dropped.
/// </summary>
internal sealed class CharacterSurface
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int Count => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        var wanted = normals[a] + normals[b] + normals[c];
        indices.Add(a);
        if (Vector3.Dot(face, wanted) < 0)
        {
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>A flat-shaded triangle of its own three vertices, facing away from <paramref name="inside"/>.</summary>
    public void Facet(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(face, (a + b + c) / 3f - inside) < 0)
        {
            face = -face;
        }

        Triangle(Vertex(a, face, color), Vertex(b, face, color), Vertex(c, face, color));
    }

    /// <summary>A flat-shaded quad (corners in order round its edge), facing away from <paramref name="inside"/>.</summary>
    public void Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        var face = Vector3.Cross(c - a, d - b);
        if (Vector3.Dot(face, (a + b + c + d) / 4f - inside) < 0)
        {
            face = -face;
        }

        var s = Vertex(a, face, color);
        Vertex(b, face, color);
        Vertex(c, face, color);
        Vertex(d, face, color);
        Triangle(s, s + 1, s + 2);
        Triangle(s, s + 2, s + 3);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
        };
        mesh.SetIndices(0, indices.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
