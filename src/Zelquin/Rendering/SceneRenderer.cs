namespace Zelquin.Rendering;

using System.Numerics;
using EngineColor = Zelquin.Engine.Core.Color;
using EngineMaterial = Zelquin.Engine.Rendering.Material;
using EngineMesh = Zelquin.Engine.Rendering.Mesh;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;

/// <summary>
/// Draws a world's 3D scene through its cameras, in Depth order: the main camera's background, solid meshes, the
/// blob shadows, water, trails, particles, then see-through meshes back to front. The window host calls
/// <see cref="Draw"/> between BeginDrawing and EndDrawing, before its 2D pass. A steady frame allocates nothing.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private const long SweepEvery = 600;

    private readonly LitShader shader;
    // Two depth pictures taken in turns: a frame draws one and reads the one the frame before drew, which software
    // GL has finished by then, so the frame never waits for its own; shadows trail their casters by one frame.
    private readonly ShadowMap[] shadowMaps;
    private int shadowNext;
    private ShadowMap? shadowDrawn;
    private ShadowMap? shadowLast;
    private readonly Sky sky;
    private RlMaterial material;
    private readonly GpuMeshCache meshes = new();
    private readonly Texture2D shadowDot;
    private readonly Texture2D particleDot;
    private readonly Comparison<DrawItem> backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private DrawItem[] water = new DrawItem[16];
    private DrawItem[] transparent = new DrawItem[64];
    private MeshRenderer[] shadows = new MeshRenderer[16];
    private Bounds[] shadowBounds = new Bounds[16];
    private Camera[] order = new Camera[4];
    private long frame;
    private long shadowsDrawnFor = -1;
    private bool disposed;

    /// <summary>Loads the shader and the sprite textures; needs an open window.</summary>
    public SceneRenderer()
    {
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        shadowMaps = [new ShadowMap(), new ShadowMap()];

        sky = new Sky();
        shadowDot = MakeDot(0.5f);
        particleDot = MakeDot(0.45f);
    }

    /// <summary>False when the lighting shader failed to compile and meshes draw with Raylib's default shader.</summary>
    public bool ShaderIsValid => shader.IsValid;

    /// <summary>True when the sun casts shadows through a depth picture (else the blob shadows stand in).</summary>
    public bool ShadowsAreOn => shader.IsValid && shadowMaps[0].IsValid && shadowMaps[1].IsValid;

    /// <summary>Meshes drawn in the last frame, sub-mesh parts counted one by one (the sun's depth picture included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Engine meshes that have a copy on the GPU.</summary>
    public int UploadedMeshCount => meshes.Count;

    /// <summary>Draws the world's cameras into the current frame (the screen or a render texture of that size),
    /// each mesh and camera between its last two steps as <paramref name="blend"/> says (as they stand without one);
    /// nothing while <paramref name="covered"/> (a panel fills the screen).</summary>
    public void Draw(World world, int screenWidth, int screenHeight, StepBlend? blend = null, bool covered = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (covered)
        {
            // A full-screen panel hides the scene: nothing is drawn, and the frame is not counted, so the meshes
            // of the scene behind stay on the GPU for when the panel goes.
            DrawCalls = 0;
            shadowLast = null;
            shadowDrawn = null;
            return;
        }

        frame++;
        DrawCalls = 0;
        var scene = RenderScene.Of(world);
        var cameraCount = SortCameras(scene.Cameras);
        var main = Camera.Main(world) ?? (cameraCount > 0 ? order[0] : null);
        Raylib.ClearBackground(ToRl(main?.BackgroundColor ?? scene.Lighting.FogColor));
        var aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var seconds = (float)world.Time.UnscaledTimeSinceStart;

        for (var c = 0; c < cameraCount; c++)
        {
            if (c > 0)
            {
                ClearDepth();
            }

            DrawCamera(scene, order[c], aspect, seconds, blend, order[c] == main);
        }

        Array.Clear(order, 0, cameraCount);
        shadowLast = shadowDrawn;
        shadowDrawn = null;
        if (frame % SweepEvery == 0)
        {
            meshes.Sweep(frame, SweepEvery);
            SweepModelViews();
        }
    }

    /// <summary>
    /// Draws the sun's depth picture for the coming <see cref="Draw"/>, before the frame's drawing begins: done
    /// here, the picture is finished before anything is drawn on the screen, so software GL need not set the screen
    /// aside and take it up again in the middle of the frame. Without this call, <see cref="Draw"/> does it itself.
    /// </summary>
    public void PrepareShadows(World world, int screenWidth, int screenHeight, StepBlend? blend = null, bool covered = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var scene = RenderScene.Of(world);
        if (covered || !ShadowsAreOn || scene.Lighting.ShadowStrength <= 0f || Camera.Main(world) is not { } main || !main.IsActiveAndEnabled)
        {
            return;
        }

        var (eye, rotation) = blend?.View(main.Transform) ?? (main.Transform.Position, main.Transform.Rotation);
        var light = scene.MainLight;
        var lightDirection = light is null ? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)) : Vector3.Normalize(light.Direction);
        DrawShadowMap(scene, eye, Vector3.Transform(Vector3.UnitZ, rotation), lightDirection, blend);
        shadowsDrawnFor = frame + 1;
    }

    /// <summary>
    /// Uploads the meshes of the world's enabled renderers that have no copy on the GPU yet, for at most
    /// <paramref name="budget"/>; true when none is left. The window host calls it after a scene load, while the
    /// last picture still shows, so the first frame of the new scene draws without uploading.
    /// </summary>
    public bool Prepare(World world, TimeSpan budget)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var renderers = RenderScene.Of(world).MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mesh = renderers[i].Mesh;
            if (mesh is null || mesh.VertexCount == 0 || meshes.IsUploaded(mesh))
            {
                continue;
            }

            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= budget)
            {
                return false;
            }

            meshes.Get(mesh, frame);
        }

        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        DisposeModelViews();
        meshes.Dispose();

        // The depth picture is the shadow map's to free; give the material back its default texture first.
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        shadowMaps[0].Dispose();
        shadowMaps[1].Dispose();
        Raylib.UnloadTexture(shadowDot);
        Raylib.UnloadTexture(particleDot);

        // Unloading the material also unloads its shader.
        Raylib.UnloadMaterial(material);
    }

    private static RlColor ToRl(EngineColor c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));

    private static Vector3 Rgb(EngineColor c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    private static Texture2D MakeDot(float density)
    {
        // Mipmaps made on the CPU: software GL takes a long while over its first glGenerateMipmap.
        var image = Raylib.GenImageGradientRadial(64, 64, density, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Clears depth only, so a later camera draws over what the earlier ones drew.</summary>
    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private int SortCameras(IReadOnlyList<Camera> cameras)
    {
        Grow(ref order, cameras.Count);
        var n = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var j = n++;
            while (j > 0 && order[j - 1].Depth > camera.Depth)
            {
                order[j] = order[j - 1];
                j--;
            }

            order[j] = camera;
        }

        return n;
    }

    private void DrawCamera(RenderScene scene, Camera camera, float aspect, float seconds, StepBlend? blend, bool isMain)
    {
        var (eye, rotation) = blend?.View(camera.Transform) ?? (camera.Transform.Position, camera.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var frustum = Frustum.FromViewProjection(Matrix4x4.CreateLookAt(eye, eye + forward, up) * camera.ProjectionMatrix(aspect));

        var light = scene.MainLight;
        var lighting = scene.Lighting;
        var lightDirection = light is null ? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)) : Vector3.Normalize(light.Direction);
        var lightRgb = light is null ? new Vector3(1f, 0.97f, 0.9f) : Rgb(light.Color, light.Intensity);

        // The main camera's view gets the sun's shadows; the picture is drawn first, outside the camera's pass.
        var shadowed = isMain && ShadowsAreOn && lighting.ShadowStrength > 0f;
        if (shadowed && shadowsDrawnFor != frame)
        {
            DrawShadowMap(scene, eye, forward, lightDirection, blend);
        }

        Rlgl.SetClipPlanes(MathF.Max(1e-3f, camera.Near), MathF.Max(camera.Near * 1.01f, camera.Far));
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));

        shader.SetFrame(
            lightDirection,
            lightRgb,
            Rgb(lighting.AmbientColor),
            eye,
            Rgb(lighting.FogColor),
            Rgb(lighting.SkyColor),
            new Vector3(lighting.FogDensity, lighting.FogStart, lighting.FogEnd),
            seconds);
        var sunPicture = shadowed ? shadowLast ?? shadowDrawn : null;
        if (sunPicture is not null)
        {
            // The lit shader reads the sun's depth picture as its one texture.
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, sunPicture.Texture);
        }

        shader.SetShadows(sunPicture?.LightToClip, lighting.ShadowStrength, ShadowMap.Texel);

        var waterCount = 0;
        var transparentCount = 0;
        var shadowCount = 0;
        var renderers = scene.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || renderer.SceneObject.Layer == ModelView.Layer)
            {
                continue;
            }

            var model = blend?.Model(renderer.Transform) ?? renderer.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(model);
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            if (renderer.CastsShadowBlob && !shadowed)
            {
                Grow(ref shadows, shadowCount + 1);
                Grow(ref shadowBounds, shadowCount + 1);
                shadows[shadowCount] = renderer;
                shadowBounds[shadowCount++] = bounds;
            }

            var distance = Vector3.DistanceSquared(bounds.Center, eye);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (renderer.CullsSubMeshes && !frustum.Intersects(mesh.GetSubMeshBounds(s).Transform(model)))
                {
                    continue;
                }

                var surface = renderer.MaterialFor(s);
                if (surface.Transparent)
                {
                    Grow(ref transparent, transparentCount + 1);
                    transparent[transparentCount++] = new DrawItem(mesh, surface, model, s, distance);
                }
                else if (surface.Texture == MaterialTexture.Water)
                {
                    Grow(ref water, waterCount + 1);
                    water[waterCount++] = new DrawItem(mesh, surface, model, s, distance);
                }
                else
                {
                    DrawSubMesh(mesh, surface, model, s, seconds);
                }
            }
        }

        DrawShadows(shadowCount);
        for (var i = 0; i < waterCount; i++)
        {
            ref var item = ref water[i];
            DrawSubMesh(item.Mesh, item.Material, item.Model, item.SubMesh, seconds);
        }

        // The sky goes behind everything drawn so far: only the pixels nothing covers are painted.
        if (isMain && shader.IsValid && SkyInView(eye, camera, aspect, rotation))
        {
            shader.SetSky();
            DrawCalls += sky.Draw(meshes, material, eye, MathF.Max(camera.Near * 2f, camera.Far * 0.6f), frame);
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawTrails(scene.Trails, eye);
        DrawParticles(scene.ParticleSystems, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        transparent.AsSpan(0, transparentCount).Sort(backToFront);
        for (var i = 0; i < transparentCount; i++)
        {
            ref var item = ref transparent[i];
            DrawSubMesh(item.Mesh, item.Material, item.Model, item.SubMesh, seconds);
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        Array.Clear(water, 0, waterCount);
        Array.Clear(transparent, 0, transparentCount);
        Array.Clear(shadows, 0, shadowCount);
    }

    /// <summary>
    /// True when some of the view looks above the horizon or past the far plane's reach of the sea, so the sky
    /// shows; looking down at the sea (the usual view) the dome would only cost a full-screen pass for nothing, and
    /// what little the water leaves uncovered is the background, which is the horizon's colour.
    /// </summary>
    private static bool SkyInView(Vector3 eye, Camera camera, float aspect, Quaternion rotation)
    {
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        var farReach = camera.Far * 0.98f;
        for (var corner = 0; corner < 4; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -tanX : tanX, (corner & 2) == 0 ? -tanY : tanY, 1f);
            var ray = Vector3.Normalize(Vector3.Transform(local, rotation));

            // Up or level, or so shallow that the sea meets it beyond what the camera draws.
            if (ray.Y >= -1e-3f || (eye.Y / -ray.Y) > farReach)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawSubMesh(EngineMesh mesh, EngineMaterial surface, Matrix4x4 model, int subMesh, float seconds)
    {
        var parts = meshes.Get(mesh, frame)[subMesh];
        if (parts.Length == 0)
        {
            return;
        }

        shader.SetMaterial(surface, seconds);
        var transform = Matrix4x4.Transpose(model);
        foreach (var part in parts)
        {
            Raylib.DrawMesh(part, material, transform);
            DrawCalls++;
        }
    }

    private void DrawShadows(int count)
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(shadowDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            var renderer = shadows[i];
            var bounds = shadowBounds[i];
            var bottom = bounds.Min.Y;
            var ground = renderer.ShadowGroundHeight ?? bottom;
            var lift = MathF.Max(0f, bottom - ground);
            var size = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * renderer.ShadowBlobScale * (1f + 0.25f * lift);
            var alpha = (byte)(150f * Math.Clamp(1f - lift * 0.5f, 0.25f, 1f));
            var y = ground + 0.012f;
            var cx = bounds.Center.X;
            var cz = bounds.Center.Z;
            Rlgl.Color4ub(20, 30, 50, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(cx - size, y, cz - size);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(cx - size, y, cz + size);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(cx + size, y, cz + size);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(cx + size, y, cz - size);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawTrails(IReadOnlyList<TrailRenderer> trails, Vector3 eye)
    {
        if (trails.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Triangles);
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            trail.BuildStrip(eye);
            var strip = trail.Strip;
            for (var i = 0; i < strip.Length; i++)
            {
                if (i % 3 == 0)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                }

                var v = strip[i];
                Rlgl.Color4ub(GpuMeshCache.ToByte(v.Color.R), GpuMeshCache.ToByte(v.Color.G), GpuMeshCache.ToByte(v.Color.B), GpuMeshCache.ToByte(v.Color.A));
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
        }

        Rlgl.End();
    }

    private void DrawParticles(IReadOnlyList<ParticleSystem> systems, Vector3 right, Vector3 up)
    {
        if (systems.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(particleDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var tint = system.Material.Color;
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Position;
                Rlgl.Color4ub(
                    GpuMeshCache.ToByte(p.Color.R * tint.R),
                    GpuMeshCache.ToByte(p.Color.G * tint.G),
                    GpuMeshCache.ToByte(p.Color.B * tint.B),
                    GpuMeshCache.ToByte(p.Color.A * tint.A));
                Rlgl.TexCoord2f(0, 0);
                Vertex(c - r + u);
                Rlgl.TexCoord2f(0, 1);
                Vertex(c - r - u);
                Rlgl.TexCoord2f(1, 1);
                Vertex(c + r - u);
                Rlgl.TexCoord2f(1, 0);
                Vertex(c + r + u);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private readonly struct DrawItem
    {
        public DrawItem(EngineMesh mesh, EngineMaterial material, Matrix4x4 model, int subMesh, float distance)
        {
            Mesh = mesh;
            Material = material;
            Model = model;
            SubMesh = subMesh;
            Distance = distance;
        }

        public EngineMesh Mesh { get; }

        public EngineMaterial Material { get; }

        public Matrix4x4 Model { get; }

        public int SubMesh { get; }

        public float Distance { get; }
    }
}
