namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>A pattern the shader draws from a surface's UVs (no image files); U runs across a road, V along it.</summary>
public enum MaterialTexture
{
    None,

    /// <summary>Soft bands across the surface, repeating along V.</summary>
    Stripes,

    /// <summary>Squares alternating in U and V.</summary>
    Checker,

    /// <summary>A dashed centre line along V, as on a road.</summary>
    Dashes,

    /// <summary>Moving ripples for water, in world space; with <see cref="Material.WaveHeight"/> the surface also swells.</summary>
    Water,

    /// <summary>White foam that laps in rings round the surface's UV centre (0.5, 0.5), for where things meet the water.</summary>
    Foam,
}

/// <summary>How a surface looks: its colour, pattern, shine and whether it is lit or see-through. Tweens fade its colour.</summary>
public sealed class Material : ITintable
{
    /// <summary>A white, matte, lit, solid material.</summary>
    public Material()
    {
    }

    /// <summary>A matte, lit, solid material of one colour.</summary>
    public Material(Color color) => Color = color;

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; } = "material";

    /// <summary>The surface colour, multiplied with the mesh's vertex colours; its alpha matters when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The pattern's colour, blended in by its alpha where the pattern shows.</summary>
    public Color PatternColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    /// <summary>The pattern drawn over the colour.</summary>
    public MaterialTexture Texture { get; set; }

    /// <summary>Repeats of the pattern per unit of UV (for water: per world unit).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Shifts the pattern in UV.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>UV per second that the pattern drifts by, for water and conveyor-like surfaces.</summary>
    public Vector2 TextureScroll { get; set; }

    /// <summary>Drawn at full colour without light or fog shading (trails, particles, glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by the colour's alpha and drawn after the solid surfaces, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>0 is matte, 1 a tight bright highlight.</summary>
    public float Glossiness { get; set; }

    /// <summary>How far a water surface swells up and down, in units (0 keeps it flat).</summary>
    public float WaveHeight { get; set; }

    /// <summary>Set by whoever owns the material when it goes away, so a fade of it ends quietly.</summary>
    public bool IsDestroyed { get; set; }

    /// <summary>A copy with the same settings, for tinting one object without touching others that share this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
