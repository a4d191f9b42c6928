namespace Zelquin.Rendering;

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;

// Model views: 3-D objects drawn into a texture of their own, which the canvas painter then draws where the
// widget sits. Each view keeps its texture; a static one is drawn again only when asked or when its size on
// screen has changed a good deal.
public sealed partial class SceneRenderer
{
    // Pictures are drawn at twice their size on screen and filtered down, which smooths their edges.
    private const float ModelViewSupersample = 2f;
    private const int ModelViewMaxSize = 2048;

    private static readonly Vector3 ModelViewLight = Vector3.Normalize(new Vector3(0.45f, -1f, -0.7f));
    private static readonly Vector3 ModelViewLightColor = new(1.06f, 1.02f, 0.95f);
    private static readonly Vector3 ModelViewAmbient = new(0.6f, 0.64f, 0.76f);

    private readonly Dictionary<ModelView, ViewTarget> viewTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> viewRenderers = new();
    private readonly List<ModelView> staleViews = new();

    /// <summary>Model views that have a texture.</summary>
    public int ModelViewCount => viewTargets.Count;

    /// <summary>
    /// Brings a model view's texture up to date for a picture of <paramref name="screenSize"/> pixels: made or
    /// remade when the size has grown or shrunk a good deal, and drawn when it is new, changed or not static.
    /// Call it after the 3-D pass and before the 2-D pass, outside any clipping.
    /// </summary>
    internal void RenderModelView(World world, ModelView view, Vector2 screenSize)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (screenSize.X < 1f || screenSize.Y < 1f)
        {
            return;
        }

        var width = Math.Clamp((int)MathF.Ceiling(screenSize.X * ModelViewSupersample), 8, ModelViewMaxSize);
        var height = Math.Clamp((int)MathF.Ceiling(screenSize.Y * ModelViewSupersample), 8, ModelViewMaxSize);
        if (!viewTargets.TryGetValue(view, out var target))
        {
            target = new ViewTarget();
            viewTargets.Add(view, target);
        }

        target.LastUsed = frame;
        if (!target.Loaded || width > target.Width || height > target.Height || width < target.Width * 0.7f || height < target.Height * 0.7f)
        {
            target.Unload();
            target.Texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture.Texture, TextureFilter.Bilinear);
            target.Width = width;
            target.Height = height;
            target.Loaded = true;
            target.Drawn = false;
        }

        if (view.Static && target.Drawn && target.Version == view.Version)
        {
            return;
        }

        target.Drawn = true;
        target.Version = view.Version;
        DrawModelView(world, view, target.Texture);
    }

    /// <summary>The texture of a model view drawn this frame or kept from an earlier one.</summary>
    internal bool TryGetModelViewTexture(ModelView view, out Texture2D texture)
    {
        if (viewTargets.TryGetValue(view, out var target) && target.Loaded && target.Drawn)
        {
            texture = target.Texture.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>Frees the textures of views that have gone away or have not been shown for a while.</summary>
    internal void SweepModelViews()
    {
        foreach (var (view, target) in viewTargets)
        {
            if (view.IsDestroyed || frame - target.LastUsed > SweepEvery)
            {
                staleViews.Add(view);
            }
        }

        foreach (var view in staleViews)
        {
            viewTargets[view].Unload();
            viewTargets.Remove(view);
        }

        staleViews.Clear();
    }

    private void DrawModelView(World world, ModelView view, RenderTexture2D texture)
    {
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        if (view.Subject is { } subject && subject.ActiveInHierarchy)
        {
            var eye = view.Eye;
            var distance = view.Distance;
            Rlgl.SetClipPlanes(MathF.Max(1e-3f, distance * 0.05f), distance * 20f + 1f);
            Raylib.BeginMode3D(new Camera3D(eye, view.Target, Vector3.UnitY, Math.Clamp(view.FieldOfView, 1f, 170f), CameraProjection.Perspective));
            var seconds = (float)world.Time.UnscaledTimeSinceStart;
            shader.SetFrame(ModelViewLight, ModelViewLightColor, ModelViewAmbient, eye, Vector3.Zero, Vector3.Zero, seconds);
            viewRenderers.Clear();
            subject.GetComponentsInChildren(viewRenderers);
            for (var pass = 0; pass < 2; pass++)
            {
                foreach (var renderer in viewRenderers)
                {
                    var mesh = renderer.Mesh;
                    if (!renderer.IsActiveAndEnabled || mesh is null || mesh.VertexCount == 0)
                    {
                        continue;
                    }

                    var model = renderer.Transform.LocalToWorld;
                    for (var s = 0; s < mesh.SubMeshCount; s++)
                    {
                        var surface = renderer.MaterialFor(s);
                        if (surface.Transparent == (pass == 1))
                        {
                            DrawSubMesh(mesh, surface, model, s, seconds);
                        }
                    }
                }
            }

            viewRenderers.Clear();
            Raylib.EndMode3D();
        }

        Raylib.EndTextureMode();
    }

    private void DisposeModelViews()
    {
        foreach (var target in viewTargets.Values)
        {
            target.Unload();
        }

        viewTargets.Clear();
    }

    private sealed class ViewTarget
    {
        public RenderTexture2D Texture;
        public bool Loaded;
        public bool Drawn;
        public int Width;
        public int Height;
        public int Version;
        public long LastUsed;

        public void Unload()
        {
            if (Loaded)
            {
                Raylib.UnloadRenderTexture(Texture);
                Loaded = false;
            }
        }
    }
}
