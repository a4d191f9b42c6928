namespace Zelquin.Hosting;

using System.Numerics;

/// <summary>
/// The game's icon, drawn from shapes at any size: a road over the water, a hazard arm across it and the runner ball
/// with its trail, with 4 × 4 samples a pixel. The window offers it at several sizes, and
/// <c>packaging/make-icon.cs</c> writes it for every desktop: the menu's <c>zelquin.png</c>, the Windows <c>.ico</c> and the Mac <c>.icns</c>.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the window offers its desktop (the task list, the title bar, the switcher).</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Samples = 4;

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> RGBA pixels, rows from the top, colour not premultiplied.</summary>
    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (px + (sx + 0.5f) / Samples) / size;
                        var v = (py + (sy + 0.5f) / Samples) / size;
                        sum += Shade(u, v);
                    }
                }

                var c = sum / (Samples * Samples);
                var i = (py * size + px) * 4;
                var a = c.W;
                pixels[i] = ToByte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }

        return pixels;
    }

    // One sample: premultiplied colour with alpha.
    private static Vector4 Shade(float u, float v)
    {
        // The tile: a rounded square.
        const float r = 0.19f;
        var dx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - r), 0);
        var dy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - r), 0);
        if (dx * dx + dy * dy > r * r)
        {
            return Vector4.Zero;
        }

        // Water: bright at the horizon, deep below, with soft bands of light.
        var water = Vector3.Lerp(new Vector3(0.36f, 0.82f, 1.00f), new Vector3(0.05f, 0.36f, 0.78f), v);
        var band = MathF.Sin(v * 38f + MathF.Sin(u * 9f) * 1.4f);
        water += new Vector3(0.06f) * MathF.Max(band - 0.75f, 0) * 4f;
        var color = water;

        // The road: winding up the tile, wide near the viewer, narrow far away.
        float Center(float t) => 0.50f + 0.17f * MathF.Sin((1f - t) * 3.1f - 0.6f);
        float Width(float t) => 0.07f + 0.20f * t;
        if (v > 0.07f)
        {
            var off = u - Center(v);
            var half = Width(v) / 2f;
            // Its side, a darker slab just below the top.
            if (MathF.Abs(off) < half && v < 0.995f)
            {
                var edge = MathF.Abs(off) / half;
                color = Vector3.Lerp(new Vector3(0.98f, 0.96f, 0.91f), new Vector3(0.80f, 0.76f, 0.70f), MathF.Pow(edge, 6));
                // The trail behind the runner.
                if (v > 0.72f)
                {
                    var trail = MathF.Max(0, 1 - MathF.Abs(off) / (0.045f * (1.25f - (v - 0.72f))));
                    var fade = 1 - (v - 0.72f) / 0.28f;
                    color = Vector3.Lerp(color, new Vector3(1.00f, 0.55f, 0.20f), 0.9f * trail * fade);
                }
            }
            else if (MathF.Abs(off) < half * 1.06f)
            {
                color = new Vector3(0.55f, 0.50f, 0.46f);
            }
        }

        // The hazard: a red arm sweeping across the road from a dark post.
        var hv = 0.33f;
        var post = new Vector2(Center(hv) + Width(hv) * 0.75f, hv);
        var arm = Vector2.Normalize(new Vector2(-1f, 0.28f));
        var p = new Vector2(u, v) - post;
        var along = Vector2.Dot(p, arm);
        var across = MathF.Abs(p.X * arm.Y - p.Y * arm.X);
        if (along > 0 && along < Width(hv) * 2.1f && across < 0.03f)
        {
            color = Vector3.Lerp(new Vector3(0.95f, 0.16f, 0.36f), new Vector3(0.70f, 0.05f, 0.30f), across / 0.03f);
        }

        if (p.Length() < 0.034f)
        {
            color = new Vector3(0.30f, 0.10f, 0.22f);
        }

        // The runner: a glossy ball with a soft shadow.
        var ball = new Vector2(Center(0.66f), 0.64f);
        var shadow = new Vector2((u - ball.X) / 0.095f, (v - ball.Y - 0.075f) / 0.035f);
        if (shadow.LengthSquared() < 1)
        {
            color *= 0.75f + 0.25f * shadow.LengthSquared();
        }

        var q = (new Vector2(u, v) - ball) / 0.085f;
        if (q.LengthSquared() < 1)
        {
            var z = MathF.Sqrt(1 - q.LengthSquared());
            var normal = new Vector3(q.X, q.Y, z);
            var light = Vector3.Normalize(new Vector3(-0.5f, -0.7f, 0.8f));
            var diffuse = MathF.Max(Vector3.Dot(normal, light), 0);
            var shine = MathF.Pow(MathF.Max(Vector3.Dot(Vector3.Reflect(-light, normal), Vector3.UnitZ), 0), 24);
            color = new Vector3(1.00f, 0.52f, 0.10f) * (0.35f + 0.75f * diffuse) + new Vector3(shine * 0.9f);
        }

        color = Vector3.Clamp(color, Vector3.Zero, Vector3.One);
        return new Vector4(color, 1);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
