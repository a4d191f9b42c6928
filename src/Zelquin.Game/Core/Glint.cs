namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// A four-pointed star of light that flares and is gone again in under half a second: on the chest as the runner
/// crosses the finish line and as the lid opens, and where the hero breaks on a crash. It turns to the camera as it
/// flares and is not drawn between.
/// </summary>
public sealed class Glint : Component
{
    public float seconds = 0.42f;

    /// <summary>The star's width at its brightest, in units.</summary>
    public float size = 0.8f;

    /// <summary>Degrees the star turns over one flare.</summary>
    public float turn = 70f;

    /// <summary>Units the star stands out towards the camera from its point, so the chest never cuts into it.</summary>
    public float standOut = 0.45f;

    private static readonly Lazy<Mesh> StarMesh = new(MakeStar);

    private MeshRenderer? renderer;
    private Material? material;
    private float left;
    private Vector3 anchor;

    /// <summary>True while a flare is showing.</summary>
    public bool IsFlaring => left > 0f;

    /// <summary>A glint at a point of a parent (or of the world, with none), not drawn until it flares.</summary>
    public static Glint Create(World world, Transform? parent, Vector3 localPosition, Color color)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("Glint", parent);
        obj.AddComponent<MeshFilter>().Mesh = StarMesh.Value;
        var renderer = obj.AddComponent<MeshRenderer>();
        var glint = obj.AddComponent<Glint>();
        glint.material = new Material(color.WithAlpha(0f)) { Name = "Glint", Unlit = true, Transparent = true };
        renderer.Material = glint.material;
        renderer.Enabled = false;
        glint.renderer = renderer;
        glint.anchor = localPosition;
        return glint;
    }

    /// <summary>Flares once at another point, in its parent's space (the world's, with no parent).</summary>
    public void FlareAt(Vector3 localPosition)
    {
        anchor = localPosition;
        Flare();
    }

    /// <summary>Flares once from the start (a flare already showing begins again).</summary>
    public void Flare()
    {
        left = seconds;
        if (renderer is not null)
        {
            renderer.Enabled = true;
        }

        Pose();
    }

    protected override void OnAfterFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left = MathF.Max(0f, left - World.Time.DeltaTime);
        Pose();
        if (left <= 0f && renderer is not null)
        {
            renderer.Enabled = false;
        }
    }

    private void Pose()
    {
        var t = 1f - left / MathF.Max(0.01f, seconds);
        var swell = MathF.Sin(MathF.PI * t);
        var parentScale = Transform.Parent?.LossyScale.X ?? 1f;
        Transform.LocalScale = new Vector3(MathF.Max(0.001f, size * swell / parentScale));
        if (material is not null)
        {
            material.Color = material.Color.WithAlpha(MathF.Min(1f, swell * 1.3f));
        }

        Transform.LocalPosition = anchor;
        if (Camera.Main(World) is { } camera)
        {
            var toCamera = camera.Transform.Position - Transform.Position;
            if (toCamera.LengthSquared() > 1e-6f)
            {
                Transform.Position += Vector3.Normalize(toCamera) * standOut;
                var facing = Rotations.LookRotation(toCamera, camera.Transform.Up);
                Transform.Rotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * t * MathF.PI / 180f);
            }
        }
    }

    /// <summary>A flat star one unit across with long points up, down and sideways and short ones between, seen from both sides.</summary>
    private static Mesh MakeStar()
    {
        const int points = 8;
        var vertices = new Vector3[points + 1];
        var normals = new Vector3[points + 1];
        var colors = new Color[points + 1];
        vertices[0] = Vector3.Zero;
        colors[0] = Color.White;
        for (var i = 0; i < points; i++)
        {
            var a = MathF.PI * 2f * i / points;
            var r = i % 2 == 0 ? 0.5f : 0.12f;
            vertices[i + 1] = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
            colors[i + 1] = Color.White.WithAlpha(i % 2 == 0 ? 0.35f : 0.8f);
        }

        for (var i = 0; i <= points; i++)
        {
            normals[i] = Vector3.UnitZ;
        }

        var indices = new int[points * 6];
        for (var i = 0; i < points; i++)
        {
            var a = i + 1;
            var b = (i + 1) % points + 1;
            indices[i * 6] = 0;
            indices[i * 6 + 1] = a;
            indices[i * 6 + 2] = b;
            indices[i * 6 + 3] = 0;
            indices[i * 6 + 4] = b;
            indices[i * 6 + 5] = a;
        }

        var mesh = new Mesh("Glint") { Vertices = vertices, Normals = normals, Colors = colors };
        mesh.SetIndices(0, indices);
        mesh.RecalculateBounds();
        return mesh;
    }
}
