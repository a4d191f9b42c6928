namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// Merges meshes into one, each part placed by its own transform and tinted by its own colour (stored as vertex
/// colours): how scene builders make a character or a chest that draws in one go.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = [new()];

    /// <summary>The number of vertices added so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Adds every triangle of <paramref name="part"/>, moved by <paramref name="transform"/>, tinted, into one sub-mesh.</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color color, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (subMeshes.Count <= subMesh)
        {
            subMeshes.Add(new List<int>());
        }

        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);

        // A mirroring transform turns the winding inside out; swap two corners so the front faces stay outside.
        var mirrored = transform.GetDeterminant() < 0;
        var start = positions.Count;
        var src = part.Vertices;
        var srcNormals = part.Normals;
        var srcUv = part.TexCoords;
        var srcColors = part.Colors;
        for (var i = 0; i < src.Length; i++)
        {
            positions.Add(Vector3.Transform(src[i], transform));
            var n = i < srcNormals.Length ? Vector3.TransformNormal(srcNormals[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(i < srcUv.Length ? srcUv[i] : Vector2.Zero);
            colors.Add(srcColors is not null && i < srcColors.Length ? Multiply(srcColors[i], color) : color);
        }

        var target = subMeshes[subMesh];
        for (var s = 0; s < part.SubMeshCount; s++)
        {
            var indices = part.GetIndices(s);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                target.Add(start + indices[t]);
                target.Add(start + (mirrored ? indices[t + 2] : indices[t + 1]));
                target.Add(start + (mirrored ? indices[t + 1] : indices[t + 2]));
            }
        }

        return this;
    }

    /// <summary>Adds a part placed by position, rotation and scale.</summary>
    public MeshBuilder Add(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color color, int subMesh = 0) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color, subMesh);

    /// <summary>Adds a part moved to <paramref name="position"/>, unrotated and unscaled.</summary>
    public MeshBuilder Add(Mesh part, Vector3 position, Color color, int subMesh = 0) =>
        Add(part, Matrix4x4.CreateTranslation(position), color, subMesh);

    /// <summary>Makes the merged mesh, its bounds fitted; the builder can go on to make more.</summary>
    public Mesh Build(string name = "merged")
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            TexCoords = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        for (var s = 0; s < subMeshes.Count; s++)
        {
            mesh.SetIndices(s, subMeshes[s].ToArray());
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
