namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>How <see cref="Mesh.RecalculateNormals"/> shades a mesh.</summary>
public enum NormalMode
{
    /// <summary>Vertices at the same place share one averaged normal: round bodies.</summary>
    Smooth,

    /// <summary>Every triangle gets its own vertices and its face normal: faceted, low-poly bodies.</summary>
    Flat,
}

/// <summary>
/// Triangles to draw: vertex positions, normals, texture coordinates, optional per-vertex tints, and one or more
/// sub-meshes (index lists, three per triangle, front faces counter-clockwise) each drawn with its own material.
/// Every change bumps <see cref="Version"/> so the renderer knows to upload the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] texCoords = [];
    private Color[]? colors;
    private int[][] subMeshes = [[]];

    /// <summary>An empty mesh with one empty sub-mesh.</summary>
    public Mesh(string name = "mesh") => Name = name;

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Counts changes; the renderer uploads the mesh again when it differs from the copy it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex positions in the object's own space; setting them bumps <see cref="Version"/>.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One unit normal per vertex (an empty array means "not computed yet").</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One UV per vertex, read by the patterns (an empty array means all zero).</summary>
    public Vector2[] TexCoords
    {
        get => texCoords;
        set
        {
            texCoords = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>A tint per vertex multiplied with the material colour, or null for none.</summary>
    public Color[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            MarkChanged();
        }
    }

    /// <summary>The number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>The number of index lists; growing it adds empty ones, shrinking it drops the last ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == subMeshes.Length)
            {
                return;
            }

            var old = subMeshes;
            subMeshes = new int[value][];
            for (var i = 0; i < value; i++)
            {
                subMeshes[i] = i < old.Length ? old[i] : [];
            }

            MarkChanged();
        }
    }

    /// <summary>The triangles of every sub-mesh together.</summary>
    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var list in subMeshes)
            {
                n += list.Length / 3;
            }

            return n;
        }
    }

    /// <summary>The box around the vertices as of the last <see cref="RecalculateBounds"/> (or as set).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Sets the triangles of one sub-mesh (growing the sub-mesh count if needed); the mesh keeps the array.</summary>
    public void SetIndices(int subMesh, int[] indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A sub-mesh needs three indices per triangle, not {indices.Length}.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException(
                    $"Index {index} is outside the mesh's {vertices.Length} vertices; set the vertices first.", nameof(indices));
            }
        }

        if (subMesh >= subMeshes.Length)
        {
            SubMeshCount = subMesh + 1;
        }

        subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>The triangles of one sub-mesh, three indices each.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {subMeshes.Length} sub-meshes.");
        }

        return subMeshes[subMesh];
    }

    /// <summary>Call after editing the arrays in place, so the renderer uploads them again.</summary>
    public void MarkChanged() => Version++;

    private Bounds[] subMeshBounds = [];
    private int subMeshBoundsVersion = -1;

    /// <summary>The box round the vertices one sub-mesh uses (a zero box for an empty one), kept until the mesh
    /// changes; what a renderer culls a mesh's sections by when it draws them one by one.</summary>
    public Bounds GetSubMeshBounds(int subMesh)
    {
        if (subMeshBoundsVersion != Version || subMeshBounds.Length != subMeshes.Length)
        {
            var all = new Bounds[subMeshes.Length];
            for (var s = 0; s < subMeshes.Length; s++)
            {
                var indices = subMeshes[s];
                if (indices.Length == 0)
                {
                    continue;
                }

                var min = vertices[indices[0]];
                var max = min;
                foreach (var i in indices)
                {
                    min = Vector3.Min(min, vertices[i]);
                    max = Vector3.Max(max, vertices[i]);
                }

                all[s] = Bounds.FromMinMax(min, max);
            }

            subMeshBounds = all;
            subMeshBoundsVersion = Version;
        }

        return subMeshBounds[subMesh];
    }

    /// <summary>Fits <see cref="Bounds"/> to the vertices; generators call it, and so should code that moves vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Computes normals from the triangles; <see cref="NormalMode.Flat"/> splits vertices so each triangle is flat.</summary>
    public void RecalculateNormals(NormalMode mode = NormalMode.Smooth)
    {
        if (mode == NormalMode.Flat)
        {
            Unweld();
            return;
        }

        // Vertices that share a position (the seam of a sphere, say) share the normal, so the seam does not show.
        var sums = new Dictionary<Vector3, Vector3>();
        foreach (var list in subMeshes)
        {
            for (var t = 0; t + 2 < list.Length; t += 3)
            {
                var a = vertices[list[t]];
                var b = vertices[list[t + 1]];
                var c = vertices[list[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                if (face.LengthSquared() == 0)
                {
                    continue;
                }

                // Weighting by the corner's angle keeps a corner's normal independent of how its faces were split.
                face = Vector3.Normalize(face);
                AddTo(sums, a, face * Angle(b - a, c - a));
                AddTo(sums, b, face * Angle(c - b, a - b));
                AddTo(sums, c, face * Angle(a - c, b - c));
            }
        }

        var result = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            result[i] = sums.TryGetValue(vertices[i], out var n) && n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        normals = result;
        MarkChanged();
    }

    /// <summary>A deep copy, for changing the vertices of one object without touching others that share the mesh.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            texCoords = (Vector2[])texCoords.Clone(),
            colors = (Color[]?)colors?.Clone(),
            subMeshes = new int[subMeshes.Length][],
            Bounds = Bounds,
        };
        for (var i = 0; i < subMeshes.Length; i++)
        {
            copy.subMeshes[i] = (int[])subMeshes[i].Clone();
        }

        return copy;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        var lengths = u.Length() * v.Length();
        return lengths > 0 ? MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / lengths, -1f, 1f)) : 0f;
    }

    private static void AddTo(Dictionary<Vector3, Vector3> sums, Vector3 key, Vector3 value)
    {
        sums[key] = sums.TryGetValue(key, out var sum) ? sum + value : value;
    }

    private void Unweld()
    {
        var count = TriangleCount * 3;
        var v = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var col = colors is null ? null : new Color[count];
        var hasUv = texCoords.Length == vertices.Length;
        var k = 0;
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var list = subMeshes[s];
            var fresh = new int[list.Length];
            for (var t = 0; t + 2 < list.Length; t += 3)
            {
                var a = vertices[list[t]];
                var face = Vector3.Cross(vertices[list[t + 1]] - a, vertices[list[t + 2]] - a);
                face = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
                for (var j = 0; j < 3; j++)
                {
                    var src = list[t + j];
                    v[k] = vertices[src];
                    n[k] = face;
                    uv[k] = hasUv ? texCoords[src] : Vector2.Zero;
                    if (col is not null)
                    {
                        col[k] = colors![src];
                    }

                    fresh[t + j] = k++;
                }
            }

            subMeshes[s] = fresh;
        }

        vertices = v;
        normals = n;
        texCoords = uv;
        colors = col;
        MarkChanged();
    }
}
