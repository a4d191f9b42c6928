namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// A thin dark rim round a character on the road, so its silhouette stands out from the pale road and the bright
/// water: a shell of the character's mesh pushed out a little along its normals and turned inside out, so only the
/// part of it behind the character's edge is drawn. Made once per character and shared.
/// </summary>
public static class CharacterOutline
{
    /// <summary>How far the rim stands out from the body, in the model's own units.</summary>
    public const float Thickness = 0.011f;

    private static readonly Mesh?[] Shells = new Mesh?[CharacterModels.Count];
    private static readonly Lock ShellLock = new();
    private static readonly Material Rim = new(CharacterParts.Ink) { Name = "Outline", Unlit = true };

    /// <summary>Puts the rim under a character's model, where it shows and hides with it.</summary>
    public static SceneObject Add(World world, SceneObject model, int id)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(model);
        var rim = world.CreateObject("Outline", model.Transform);
        rim.AddComponent<MeshFilter>().Mesh = Shell(id);
        rim.AddComponent<MeshRenderer>().Material = Rim;
        return rim;
    }

    /// <summary>The inside-out shell of a character, built the first time it is asked for.</summary>
    public static Mesh Shell(int id)
    {
        lock (ShellLock)
        {
            if (Shells[id] is { } built)
            {
                return built;
            }

            var shell = MakeShell(CharacterModels.BuildMesh(id));
            shell.Name = "Outline " + CharacterModels.Name(id);
            Shells[id] = shell;
            return shell;
        }
    }

    private static Mesh MakeShell(Mesh body)
    {
        // Corners where flat faces meet carry one normal per face; pushing each copy along the average of them all
        // keeps the shell closed over the corner.
        var vertices = body.Vertices;
        var normals = body.Normals;
        var sums = new Dictionary<Vector3, Vector3>();
        for (var i = 0; i < vertices.Length; i++)
        {
            sums[vertices[i]] = sums.GetValueOrDefault(vertices[i]) + normals[i];
        }

        var pushed = new Vector3[vertices.Length];
        var outward = new Vector3[vertices.Length];
        var white = new Color[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var sum = sums[vertices[i]];
            var n = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : normals[i];
            pushed[i] = vertices[i] + n * Thickness;
            outward[i] = -normals[i];
            white[i] = Color.White;
        }

        var indices = body.GetIndices(0).ToArray();
        for (var t = 0; t < indices.Length; t += 3)
        {
            (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }

        var shell = new Mesh { Vertices = pushed, Normals = outward, Colors = white };
        shell.SetIndices(0, indices);
        shell.RecalculateBounds();
        return shell;
    }
}
