/*
 * Loads one GLSL program through Raylib and feeds it from C#. The constructor looks up where each
 * uniform lives, and the Set methods write values to those places. Uniforms keep their last value
 * between draws, so the order of calls matters: SetFrame first, as it also turns shadows off, then
 * SetShadows if the frame has a depth picture, then SetMaterial or SetSky ahead of the draws they
 * apply to. The names in the two sources, the constructor's lookups and the pattern numbers must
 * be changed together.
 */
namespace Zelquin.Rendering;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// The one shader every mesh is drawn with: a directional light with a soft wrap, a hemispheric ambient, a touch of
/// shine from the glossiness, vertex colours, the procedural patterns (stripes, checker, dashes, water) computed
/// from UVs, swelling water, and exponential fog towards the horizon.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// Raylib finds the vertex attributes and the matModel, matView, matProjection and matNormal
    /// uniforms by these names and fills them at each draw, so they can't be renamed freely. The
    /// swell is three sine waves whose weights (0.45, 0.4, 0.15) add up to 1, so a vertex moves at
    /// most waveHeight up or down. It is computed from world position, so meshes that share an edge
    /// move together there. dx and dz are the exact slopes of that sum and replace the mesh's own
    /// normal: a change to a wave's weight or frequency must be made in them too.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float waveHeight;
        uniform float time;
        uniform mat4 lightVP;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            if (waveHeight > 0.0)
            {
                float a = world.x * 0.55 + time * 1.3;
                float b = world.z * 0.42 - time * 1.1;
                float c = (world.x + world.z) * 0.9 + time * 1.9;
                world.y += waveHeight * (0.45 * sin(a) + 0.4 * sin(b) + 0.15 * sin(c));
                float dx = waveHeight * (0.45 * 0.55 * cos(a) + 0.15 * 0.9 * cos(c));
                float dz = waveHeight * (0.4 * 0.42 * cos(b) + 0.15 * 0.9 * cos(c));
                normal = normalize(vec3(-dx, 1.0, -dz));
            }

            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normal;
            fragColor = vertexColor;

            // Looked up a little off the surface, along its normal, so a face never shadows itself.
            fragShadow = lightVP * vec4(world.xyz + normal * 0.035, 1.0);
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// The sky pattern returns before any lighting or fog. For the rest, the pattern is mixed in
    /// first, then light unless unlit, then fog, which leaves alpha alone. The wrap turns a dot
    /// product of -0.2 into 0, 0 into about 0.17 and 1 into 1. A point in full shadow at strength
    /// 0.6 keeps 0.4 of its sun, while the ambient part is untouched. Depth is read from two
    /// channels, red plus green / 255, so whatever paints the depth picture must pack it the same
    /// way. Water takes its pattern from world x and z, foam from the untransformed UVs.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 patternColor;
        uniform int pattern;
        uniform vec4 texTransform;
        uniform float gloss;
        uniform float unlit;
        uniform float time;

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 skyColor;
        uniform vec2 shadowParams;

        out vec4 finalColor;

        // The haze along a direction: the fog's colour at the horizon and below, deepening overhead.
        vec3 hazeAt(vec3 dir)
        {
            return mix(fogColor, skyColor, smoothstep(0.0, 0.6, dir.y));
        }

        // The sky: the haze and a soft glow round the sun.
        vec3 skyAt(vec3 dir)
        {
            float sun = max(dot(dir, -normalize(lightDir)), 0.0);
            return hazeAt(dir) + lightColor * (pow(sun, 600.0) * 0.9 + pow(sun, 12.0) * 0.14);
        }

        float depthAt(vec2 uv)
        {
            vec4 c = texture(texture0, uv);
            return c.r + c.g / 255.0;
        }

        // How much sun reaches this point: one look at the sun's depth picture, so shadows come out crisp and cheap.
        float sunlight()
        {
            if (shadowParams.x <= 0.0)
            {
                return 1.0;
            }

            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            vec2 edge = min(p.xy, 1.0 - p.xy);
            if (min(edge.x, edge.y) <= 0.0 || p.z >= 1.0)
            {
                return 1.0;
            }

            float lit = step(p.z - 0.0006, depthAt(p.xy));

            // Fades out towards the edges of the picture, so its border never shows as a line.
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }

        // A step whose edge is blurred over about a pixel, so patterns stay soft at any distance.
        float band(float halfWidth, float x)
        {
            float w = fwidth(x) + 0.015;
            return 1.0 - smoothstep(halfWidth - w, halfWidth + w, x);
        }

        float patternMask(vec2 uv)
        {
            if (pattern == 1)
            {
                return band(0.25, abs(fract(uv.y) - 0.5));
            }

            if (pattern == 2)
            {
                vec2 s = sin(uv * 6.2831853);
                float v = s.x * s.y;
                float w = fwidth(v) + 0.01;
                return smoothstep(-w, w, v);
            }

            if (pattern == 3)
            {
                float across = band(0.035, abs(fract(uv.x) - 0.5));
                float along = band(0.25, abs(fract(uv.y) - 0.5));
                return across * along;
            }

            if (pattern == 4)
            {
                // Thin bright crests where two drifting wave trains meet.
                // The whole pattern drifts slowly, so the sea flows past even where the waves are small.
                vec2 p = fragPosition.xz * texTransform.xy + texTransform.zw + vec2(0.07, -0.16) * time;
                float w1 = sin(p.x * 2.1 + time * 1.1 + sin(p.y * 1.3 + time * 0.7) * 1.8);
                float w2 = sin(p.y * 2.6 - time * 0.9 + sin(p.x * 1.7 - time * 0.5) * 1.5);
                float r = abs(w1 + w2) * 0.5;
                float w = fwidth(r) + 0.02;

                // Far away the crests get finer than a pixel: let them fade rather than shimmer.
                float detail = clamp(1.6 - length(fwidth(p)) * 2.5, 0.0, 1.0);
                return (1.0 - smoothstep(0.05, 0.12 + w, r)) * detail;
            }

            if (pattern == 5)
            {
                // Rings of foam lapping outwards from the middle, thinning towards the rim.
                float r = length(fragTexCoord - 0.5) * 2.0;
                float rings = 0.55 + 0.45 * sin(r * 14.0 - time * 2.6);
                return smoothstep(1.0, 0.55, r) * smoothstep(0.18, 0.42, r) * rings;
            }

            return 0.0;
        }

        void main()
        {
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            vec3 v = toView / max(dist, 1e-4);
            if (pattern == 9)
            {
                finalColor = vec4(skyAt(-v), 1.0);
                return;
            }

            vec2 uv = fragTexCoord * texTransform.xy + texTransform.zw;
            vec4 albedo = baseColor * fragColor;
            float mask = patternMask(uv) * patternColor.a;
            if (pattern == 5)
            {
                albedo = vec4(patternColor.rgb, albedo.a * mask);
            }
            else if (pattern == 4)
            {
                albedo.rgb = mix(albedo.rgb, patternColor.rgb, mask);
            }
            else
            {
                albedo.rgb = mix(albedo.rgb, patternColor.rgb, mask);
            }

            vec3 n = normalize(fragNormal);
            vec3 color = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 l = normalize(-lightDir);
                float ndl = dot(n, l);

                // A sharper wrap than a plain dot product: faces turned from the sun fall clearly into shade.
                float wrapped = clamp((ndl + 0.2) / 1.2, 0.0, 1.0);
                float sun = 1.0 - shadowParams.x * (1.0 - sunlight());
                vec3 sky = ambient * (0.78 + 0.22 * n.y);
                color = albedo.rgb * (sky + lightColor * wrapped * 0.75 * sun);
                if (gloss > 0.0)
                {
                    vec3 h = normalize(l + v);
                    float highlight = pow(max(dot(n, h), 0.0), mix(10.0, 110.0, gloss)) * gloss;
                    color += lightColor * highlight * step(0.0, ndl) * sun;
                }

                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                if (pattern == 4)
                {
                    // Water mirrors the sky where it is seen at a slant, so it lightens towards the horizon.
                    float ndv = max(dot(n, v), 0.0);
                    float slant = (1.0 - ndv) * (1.0 - ndv);
                    float mirrored = 2.0 * ndv * n.y - v.y;
                    color = mix(color, mix(fogColor, skyColor, clamp(mirrored * 1.6, 0.0, 1.0)), min(slant * slant * 0.85, 0.75));
                }
                else
                {
                    color += albedo.rgb * rim * 0.14;
                }
            }

            float d = max(dist - fogParams.y, 0.0) * fogParams.x;
            float fog = 1.0 - exp(-d * d);
            if (fogParams.z > fogParams.y)
            {
                float t = clamp((dist - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0);
                fog = max(fog, t * t * (3.0 - 2.0 * t));
            }

            if (fog > 0.002)
            {
                color = mix(color, hazeAt(-v), clamp(fog, 0.0, 1.0));
            }

            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once in the constructor because a lookup by name on each draw
    /// would be wasteful. A location is -1 when the linked program has no such active uniform, and
    /// OpenGL ignores writes to -1.
    /// </summary>
    private readonly int baseColor;
    private readonly int patternColor;
    private readonly int pattern;
    private readonly int texTransform;
    private readonly int gloss;
    private readonly int unlit;
    private readonly int waveHeight;
    private readonly int time;
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambient;
    private readonly int viewPos;
    private readonly int fogColor;
    private readonly int fogParams;
    private readonly int skyColor;
    private readonly int lightViewProjection;
    private readonly int shadowParams;

    /// <summary>The pattern number the shader paints the sky with (not one a material can ask for).</summary>
    private const int SkyPattern = 9;

    /// <summary>
    /// Needs an open window, since compiling a shader takes a live OpenGL context.
    /// </summary>
    public LitShader()
    {
        // A failed compile does not throw here: the lookups below then find none of this shader's
        // own names, which is what IsValid tests.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        patternColor = Raylib.GetShaderLocation(Shader, "patternColor");
        pattern = Raylib.GetShaderLocation(Shader, "pattern");
        texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        gloss = Raylib.GetShaderLocation(Shader, "gloss");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        waveHeight = Raylib.GetShaderLocation(Shader, "waveHeight");
        time = Raylib.GetShaderLocation(Shader, "time");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        // The one uniform whose name in the GLSL differs from its field.
        lightViewProjection = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
    }

    /// <summary>
    /// The handle to draw with; every value set by this class lands in this program, so a material
    /// using another shader sees none of them.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>True when the shader compiled (Raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => baseColor >= 0 && lightDir >= 0;

    /// <summary>
    /// Passes the fog's colour as the sky's too, so the haze has the same colour at any height
    /// instead of deepening overhead.
    /// </summary>
    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, Vector3 fog, float seconds) =>
        SetFrame(light, lightRgb, ambientRgb, eye, fogRgb, fogRgb, fog, seconds);

    /// <summary>
    /// The light vector is the way the light travels, from the sun towards the scene: the shader
    /// negates it to get the direction to the sun. It is normalised there, so its length doesn't
    /// matter, but it must not be zero. The eye must be the position of the camera being drawn
    /// with, as view directions, shine and fog distance are all measured from it.
    /// </summary>
    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, Vector3 skyRgb, Vector3 fog, float seconds)
    {
        Set(skyColor, skyRgb);
        // Clears the strength left by the last frame or view, so a frame without a depth picture
        // doesn't read whatever texture is bound as if it were one. A caller that wants shadows
        // must therefore call SetShadows after this method.
        SetShadows(null, 0f, 0f);
        Set(lightDir, light);
        Set(lightColor, lightRgb);
        Set(ambient, ambientRgb);
        Set(viewPos, eye);
        Set(fogColor, fogRgb);
        // X is the density, Y the distance where fog starts and Z the distance where it is
        // complete. With density 0.01 and start 50, a point 150 away gets d = 1 and a fog of 1 -
        // 1/e, about 0.63. If Z is 150 as well, the second ramp reaches 1 there and the larger of
        // the two wins. A Z not above Y leaves only the exponential part.
        Set(fogParams, fog);
        // Drives the swell and the moving water and foam patterns; texture scrolling instead comes
        // from the seconds given to SetMaterial, so both should be read from the same clock.
        Raylib.SetShaderValue(Shader, time, seconds, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Writes every per-material uniform, even those at their defaults, because anything skipped
    /// would carry over from the material drawn before. This also replaces the pattern number that
    /// SetSky leaves behind.
    /// </summary>
    public void SetMaterial(Zelquin.Engine.Rendering.Material material, float seconds)
    {
        var c = material.Color;
        var p = material.PatternColor;
        var scale = material.TextureScale;
        // Scrolling is worked out here rather than in the shader: a scroll of 0.5 after 4 seconds
        // shifts the UVs by 2 on top of the fixed offset.
        var offset = material.TextureOffset + material.TextureScroll * seconds;
        // Multiplied by the vertex colour in the shader; the product's alpha becomes the pixel's
        // alpha.
        Raylib.SetShaderValue(Shader, baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        // Alpha is the pattern's strength: at 0.5 the pattern covers at most half of the base
        // colour, at 0 it vanishes.
        Raylib.SetShaderValue(Shader, patternColor, new Vector4(p.R, p.G, p.B, p.A), ShaderUniformDataType.Vec4);
        // The enum's numeric value picks the branch in patternMask, so its members must keep the
        // numbers used there. A number with no branch gives a mask of 0 and so the plain base
        // colour.
        Raylib.SetShaderValue(Shader, pattern, (int)material.Texture, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, texTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        // Gloss sets both the strength and the tightness of the highlight, with an exponent
        // running from 10 to 110 (60 at 0.5). The clamp keeps the exponent in that range, and 0
        // skips the highlight.
        Raylib.SetShaderValue(Shader, gloss, Math.Clamp(material.Glossiness, 0f, 1f), ShaderUniformDataType.Float);
        // Unlit drops sun, shadow, shine and rim light, but fog still applies.
        Raylib.SetShaderValue(Shader, unlit, material.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        // Zero leaves the vertices and their normals as the mesh has them, and a negative height
        // is treated the same way.
        Raylib.SetShaderValue(Shader, waveHeight, MathF.Max(0f, material.WaveHeight), ShaderUniformDataType.Float);
    }

    /// <summary>Shadows from the sun's depth picture (bound as the material's texture), or none when the matrix is null.</summary>
    public void SetShadows(Matrix4x4? lightToClip, float strength, float texel)
    {
        if (lightToClip is { } m)
        {
            // System.Numerics matrices multiply row vectors and keep translation in the bottom
            // row, while the shader multiplies a column vector (lightVP * position). Without the
            // transpose, shadow lookups would land in the wrong place.
            Raylib.SetShaderValueMatrix(Shader, lightViewProjection, Matrix4x4.Transpose(m));
        }

        // With no matrix the strength is forced to 0, whatever was passed. The shader then returns
        // full sun before it samples the texture or looks at the projected position, so the older
        // matrix still held by the program does no harm.
        Raylib.SetShaderValue(Shader, shadowParams, new Vector2(lightToClip is null ? 0f : strength, texel), ShaderUniformDataType.Vec2);
    }

    /// <summary>The next draws paint the sky's gradient on whatever they cover, unlit and unfogged.</summary>
    public void SetSky() => Raylib.SetShaderValue(Shader, pattern, SkyPattern, ShaderUniformDataType.Int);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
