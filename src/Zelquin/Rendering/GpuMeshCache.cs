namespace Zelquin.Rendering;

using System.Numerics;
using EngineMesh = Zelquin.Engine.Rendering.Mesh;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

/// <summary>
/// GPU copies of engine meshes: uploaded once per mesh version, one Raylib mesh per sub-mesh, split into more when a
/// sub-mesh addresses more vertices than 16-bit indices reach. Copies not drawn for a while are freed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();

    public int Count => entries.Count;

    /// <summary>The GPU parts of each sub-mesh of <paramref name="mesh"/>, uploading it first if it is new or changed.</summary>
    public RlMesh[][] Get(EngineMesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries.Add(mesh, entry);
        }

        if (entry.Version != mesh.Version || entry.Parts is null)
        {
            Unload(entry);
            entry.Parts = Upload(mesh);
            entry.Version = mesh.Version;
        }

        entry.LastUsed = frame;
        return entry.Parts;
    }

    /// <summary>True when <paramref name="mesh"/> has an up-to-date copy on the GPU.</summary>
    public bool IsUploaded(EngineMesh mesh) =>
        entries.TryGetValue(mesh, out var entry) && entry.Parts is not null && entry.Version == mesh.Version;

    /// <summary>Frees the copies of meshes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > unusedFrames)
            {
                stale.Add(mesh);
            }
        }

        foreach (var mesh in stale)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Unload(entry);
        }

        entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        if (entry.Parts is null)
        {
            return;
        }

        foreach (var parts in entry.Parts)
        {
            foreach (var part in parts)
            {
                Raylib.UnloadMesh(part);
            }
        }

        entry.Parts = null;
    }

    private static RlMesh[][] Upload(EngineMesh mesh)
    {
        var result = new RlMesh[mesh.SubMeshCount][];
        var local = new int[mesh.VertexCount];
        var sources = new List<int>();
        var triangles = new List<int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var parts = new List<RlMesh>();
            var indices = mesh.GetIndices(s);
            Array.Fill(local, -1);
            sources.Clear();
            triangles.Clear();
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                {
                    fresh += local[indices[t + k]] < 0 ? 1 : 0;
                }

                if (sources.Count + fresh > MaxVertices)
                {
                    parts.Add(Build(mesh, sources, triangles));
                    foreach (var v in sources)
                    {
                        local[v] = -1;
                    }

                    sources.Clear();
                    triangles.Clear();
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = indices[t + k];
                    if (local[v] < 0)
                    {
                        local[v] = sources.Count;
                        sources.Add(v);
                    }

                    triangles.Add(local[v]);
                }
            }

            if (triangles.Count > 0)
            {
                parts.Add(Build(mesh, sources, triangles));
            }

            result[s] = parts.ToArray();
        }

        return result;
    }

    private static RlMesh Build(EngineMesh mesh, List<int> sources, List<int> triangles)
    {
        var m = new RlMesh(sources.Count, triangles.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var colors = mesh.Colors is { } c && c.Length == mesh.VertexCount ? c : null;
        if (colors is not null)
        {
            m.AllocColors();
        }

        var positions = m.VerticesAs<float>();
        var normals = m.NormalsAs<float>();
        var uvs = m.TexCoordsAs<float>();
        var rgba = colors is null ? default : m.ColorsAs<byte>();
        var srcNormals = mesh.Normals;
        var srcUv = mesh.TexCoords;
        for (var i = 0; i < sources.Count; i++)
        {
            var v = sources[i];
            var p = mesh.Vertices[v];
            var n = v < srcNormals.Length ? srcNormals[v] : Vector3.UnitY;
            var uv = v < srcUv.Length ? srcUv[v] : Vector2.Zero;
            positions[i * 3] = p.X;
            positions[i * 3 + 1] = p.Y;
            positions[i * 3 + 2] = p.Z;
            normals[i * 3] = n.X;
            normals[i * 3 + 1] = n.Y;
            normals[i * 3 + 2] = n.Z;
            uvs[i * 2] = uv.X;
            uvs[i * 2 + 1] = uv.Y;
            if (colors is not null)
            {
                var col = colors[v];
                rgba[i * 4] = ToByte(col.R);
                rgba[i * 4 + 1] = ToByte(col.G);
                rgba[i * 4 + 2] = ToByte(col.B);
                rgba[i * 4 + 3] = ToByte(col.A);
            }
        }

        var index = m.IndicesAs<ushort>();
        for (var i = 0; i < triangles.Count; i++)
        {
            index[i] = (ushort)triangles[i];
        }

        Raylib.UploadMesh(ref m, false);
        ReleaseCpuCopy(ref m);
        return m;
    }

    /// <summary>
    /// Lets go of the mesh's vertex data on the CPU once the GPU has it: drawing reads only the GPU's buffers, and
    /// the engine keeps its own copy for whatever else needs it. The indices stay, as the window library draws a mesh
    /// as indexed by whether it has them.
    /// </summary>
    private static unsafe void ReleaseCpuCopy(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private sealed class Entry
    {
        public int Version;
        public RlMesh[][]? Parts;
        public long LastUsed;
    }
}
