namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>Holds the mesh its object draws; the renderer reads it each frame.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh to draw, shared freely between objects; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }
}

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with one material per sub-mesh. It also answers whether the
/// object is on screen (<see cref="IsVisible"/>), computed without a window so game logic can depend on it.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] materials = [new Material()];
    private MeshFilter? filter;

    /// <summary>One material per sub-mesh; sub-meshes past the end use the last one.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value is { Length: > 0 } ? value : [new Material()];
    }

    /// <summary>The first material.</summary>
    public Material Material
    {
        get => materials[0];
        set => materials[0] = value;
    }

    /// <summary>Each sub-mesh is checked against the view on its own and left out when it is off screen: for one
    /// long mesh drawn in sections (a level's scenery), so only the sections in view cost anything.</summary>
    public bool CullsSubMeshes { get; set; }

    /// <summary>Casts the sun's shadow on what lies beneath (solid, lit surfaces only); off for things such as a sky-wide backdrop.</summary>
    public bool CastsShadow { get; set; } = true;

    /// <summary>Draws a soft round shadow on the ground under the object (the character's).</summary>
    public bool CastsShadowBlob { get; set; }

    /// <summary>The shadow's diameter relative to the object's width.</summary>
    public float ShadowBlobScale { get; set; } = 1.8f;

    /// <summary>The world height of the ground the shadow lies on; null puts it at the bottom of the object.</summary>
    public float? ShadowGroundHeight { get; set; }

    /// <summary>The mesh of the object's mesh filter, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
            {
                filter = GetComponent<MeshFilter>();
            }

            return filter?.Mesh;
        }
    }

    /// <summary>The material of a sub-mesh.</summary>
    public Material MaterialFor(int subMesh) => materials[Math.Clamp(subMesh, 0, materials.Length - 1)];

    /// <summary>The box around the mesh where the object stands now (a zero box at the object when it has no mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            var matrix = Transform.LocalToWorld;
            return mesh is null ? new Bounds(matrix.Translation, Vector3.Zero) : mesh.Bounds.Transform(matrix);
        }
    }

    /// <summary>True while the object is drawn and its box is inside the view of any enabled camera.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled || Mesh is null)
            {
                return false;
            }

            var cameras = RenderScene.Of(World).Cameras;
            if (cameras.Count == 0)
            {
                return false;
            }

            var screen = World.Screen;
            var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
            var bounds = WorldBounds;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GetFrustum(aspect).Intersects(bounds))
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected internal override void OnEnabled() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
