namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Scenes;

/// <summary>A sunny day at sea: one warm sun high and to the side, a cool sky filling the shade, a deep blue overhead
/// fading to a pale haze at the horizon, and shadows.</summary>
public static class Daylight
{
    public static readonly Color Sun = new(1f, 0.93f, 0.8f);
    public static readonly Color Ambient = new(0.5f, 0.6f, 0.78f);
    public static readonly Color Zenith = Color.FromHex("#5CA9F2");

    /// <summary>The way the sunlight travels: down, across from the screen's left and a little away from the camera.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.55f, -1f, 0.3f));

    public static void Apply(World world)
    {
        if (world.FindComponent<DirectionalLight>() is { } sun)
        {
            sun.Transform.Rotation = Rotations.LookRotation(SunDirection, Vector3.UnitY);
            sun.Color = Sun;
            sun.Intensity = 1.15f;
        }

        if (world.FindComponent<SceneLighting>() is { } lighting)
        {
            lighting.AmbientColor = Ambient;
            lighting.FogColor = Palette.Sky;
            lighting.SkyColor = Zenith;
            lighting.FogStart = 8f;
            lighting.FogDensity = 0.028f;
            lighting.FogEnd = 100f;
            lighting.ShadowStrength = 0.72f;
        }
    }
}
