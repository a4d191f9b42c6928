namespace Zelquin.Rendering;

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

/// <summary>
/// The sun's depth picture: what the sun sees of the solid meshes in a square around where the camera looks,
/// drawn from the sun into a texture each frame, so the lit shader can tell which points lie in shadow. Depth is
/// kept in two 8-bit channels (the texture is an ordinary colour target, which software GL draws quickly).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side: 512 over the square keeps a character's shadow about seven texels wide, and
    /// software GL fills it in well under a millisecond.</summary>
    public const int Size = 512;

    private const float Depth = 90f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        void main()
        {
            gl_Position = lightVP * matModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float d = gl_FragCoord.z * 255.0;
            finalColor = vec4(floor(d) / 255.0, fract(d), 0.0, 1.0);
        }
        """;

    private readonly RenderTexture2D target;
    private readonly RlMaterial depthMaterial;
    private readonly int lightViewProjection;
    private bool disposed;

    public ShadowMap()
    {
        target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        lightViewProjection = Raylib.GetShaderLocation(shader, "lightVP");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = shader;
        IsValid = target.Id != 0 && lightViewProjection >= 0;
    }

    /// <summary>False when the depth target or its shader could not be made; the scene then goes without shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The depth picture, to bind where the lit shader reads it.</summary>
    public Texture2D Texture => target.Texture;

    /// <summary>World to the sun's clip space, for this frame's picture.</summary>
    public Matrix4x4 LightToClip { get; private set; }

    /// <summary>The size of one texel in the picture's 0..1 coordinates.</summary>
    public static float Texel => 1f / Size;

    /// <summary>Where the square lies this frame: its centre on the ground and its half-width.</summary>
    public Vector3 Focus { get; private set; }

    public float Radius { get; private set; }

    /// <summary>Starts the picture of a square of half-width <paramref name="radius"/> round <paramref name="focus"/>,
    /// seen along the sun's <paramref name="direction"/>. Draw the casters with <see cref="Draw"/>, then call <see cref="End"/>.</summary>
    public void Begin(Vector3 focus, Vector3 direction, float radius)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var d = Vector3.Normalize(direction);
        var up = MathF.Abs(d.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - d * (Depth * 0.5f), focus, up);

        // The square moves in whole texels, so shadow edges stand still while the camera glides.
        var texel = 2f * radius / Size;
        var centre = Vector3.Transform(focus, view);
        var snap = new Vector3(MathF.Round(centre.X / texel) * texel - centre.X, MathF.Round(centre.Y / texel) * texel - centre.Y, 0f);
        view *= Matrix4x4.CreateTranslation(snap);
        LightToClip = view * Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.5f, Depth);
        Focus = focus;
        Radius = radius;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        Rlgl.EnableDepthTest();
        Raylib.SetShaderValueMatrix(depthMaterial.Shader, lightViewProjection, Matrix4x4.Transpose(LightToClip));
    }

    /// <summary>Draws one caster's GPU mesh into the picture.</summary>
    public void Draw(RlMesh part, Matrix4x4 model) => Raylib.DrawMesh(part, depthMaterial, Matrix4x4.Transpose(model));

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadMaterial(depthMaterial);
    }
}
