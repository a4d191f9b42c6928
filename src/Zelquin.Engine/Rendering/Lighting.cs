namespace Zelquin.Engine.Rendering;

using Zelquin.Engine.Core;

/// <summary>The sun: light travelling along its object's forward (+Z), with a colour and an intensity.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The light's colour; a warm white by default.</summary>
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplies the colour: 0 switches the sun off, above 1 overexposes.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);
}

/// <summary>
/// The scene's ambient light and fog: a soft fog that starts at <see cref="FogStart"/> and thickens exponentially
/// with distance, fully fogged by <see cref="FogEnd"/>, so far road and water melt into the horizon.
/// Put one on any object of the scene; without it the renderer uses these defaults.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Light that reaches every surface; surfaces facing up get a little more of it than those facing down.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.58f);

    /// <summary>What distant things fade to; give the camera the same background so the horizon is seamless.</summary>
    public Color FogColor { get; set; } = new(0.72f, 0.86f, 0.96f);

    /// <summary>The sky straight overhead; the sky fades from it down to <see cref="FogColor"/> at the horizon.</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.62f, 0.93f);

    /// <summary>How dark the sun's shadows are: 0 none, 1 only the ambient light is left in them.</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>How fast the fog thickens past its start, per unit; 0 turns the exponential part off.</summary>
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>The distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 10f;

    /// <summary>The distance where everything is fog; 0 or less means no hard end.</summary>
    public float FogEnd { get; set; } = 120f;

    /// <summary>How much fog covers a point at <paramref name="distance"/> from the camera, 0..1 (the shader computes the same).</summary>
    public float FogAmount(float distance)
    {
        var d = MathF.Max(0f, distance - FogStart);
        var x = FogDensity * d;
        var fog = 1f - MathF.Exp(-x * x);
        if (FogEnd > FogStart)
        {
            var t = Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
            fog = MathF.Max(fog, t * t * (3f - 2f * t));
        }

        return Math.Clamp(fog, 0f, 1f);
    }

    protected internal override void OnEnabled() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
