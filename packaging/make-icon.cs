// Draws the game's icon for every desktop: `dotnet run packaging/make-icon.cs` from the repository's root writes
// packaging/linux/zelquin.png (256 px, the menu entry's icon), packaging/windows/zelquin.ico (16 to 256 px, built into
// zelquin.exe) and packaging/macos/zelquin.icns (16 to 1024 px, the app bundle's icon). A road over the water, a
// hazard arm across it and the runner ball with its trail, drawn from shapes with 4 × 4 samples a pixel at each size
// (so the small sizes are drawn, not shrunk) and written without any imaging library.
using System.IO.Compression;
using System.Numerics;

var root = Path.GetFullPath(args.Length > 0 ? args[0] : "packaging");
var drawn = new Dictionary<int, byte[]>();
byte[] PngOf(int size) => drawn.TryGetValue(size, out var png) ? png : drawn[size] = Png(Draw(size), size, size);

Write(Path.Combine(root, "linux", "zelquin.png"), PngOf(256));

// Windows takes PNG images inside an .ico at every size; each entry is one size, largest last in the lookup.
int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];
Write(Path.Combine(root, "windows", "zelquin.ico"), Ico(icoSizes.Select(s => (s, PngOf(s))).ToList()));

// macOS: each type of .icns entry stands for one size (the "@2x" ones for a screen of twice the density).
(string Type, int Size)[] icnsEntries =
[
    ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
];
Write(Path.Combine(root, "macos", "zelquin.icns"), Icns(icnsEntries.Select(e => (e.Type, PngOf(e.Size))).ToList()));

static void Write(string path, byte[] bytes)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"wrote {path}");
}

static byte[] Draw(int size)
{
    const int Samples = 4;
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
            // Stored straight (not premultiplied), as PNG wants.
            var a = c.W;
            pixels[i] = ToByte(a > 0 ? c.X / a : 0);
            pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
            pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
            pixels[i + 3] = ToByte(a);
        }
    }

    return pixels;
}

// An .ico: a directory of entries, each pointing at a PNG image (a width or height of 256 is written as 0).
static byte[] Ico(List<(int Size, byte[] Png)> images)
{
    using var file = new MemoryStream();
    using var w = new BinaryWriter(file);
    w.Write((ushort)0);
    w.Write((ushort)1); // an icon, not a cursor
    w.Write((ushort)images.Count);
    var offset = 6 + 16 * images.Count;
    foreach (var (size, png) in images)
    {
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0); // no palette
        w.Write((byte)0);
        w.Write((ushort)1); // colour planes
        w.Write((ushort)32); // bits a pixel
        w.Write((uint)png.Length);
        w.Write((uint)offset);
        offset += png.Length;
    }

    foreach (var (_, png) in images)
    {
        w.Write(png);
    }

    w.Flush();
    return file.ToArray();
}

// An .icns: "icns" and the file's length, then entries of a four-letter type, their length and a PNG; all big-endian.
static byte[] Icns(List<(string Type, byte[] Png)> entries)
{
    using var file = new MemoryStream();
    var total = 8 + entries.Sum(e => 8 + e.Png.Length);
    var head = new byte[8];
    "icns"u8.CopyTo(head);
    WriteBig(head, 4, (uint)total);
    file.Write(head);
    foreach (var (type, png) in entries)
    {
        var entry = new byte[8];
        for (var i = 0; i < 4; i++)
        {
            entry[i] = (byte)type[i];
        }

        WriteBig(entry, 4, (uint)(8 + png.Length));
        file.Write(entry);
        file.Write(png);
    }

    return file.ToArray();
}

// One sample: premultiplied colour with alpha.
static Vector4 Shade(float u, float v)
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

static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

static byte[] Png(byte[] rgba, int width, int height)
{
    using var file = new MemoryStream();
    file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    var header = new byte[13];
    WriteBig(header, 0, (uint)width);
    WriteBig(header, 4, (uint)height);
    header[8] = 8; // bits a channel
    header[9] = 6; // RGBA
    Chunk(file, "IHDR", header);
    using var raw = new MemoryStream();
    using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        for (var y = 0; y < height; y++)
        {
            z.WriteByte(0); // no filter
            z.Write(rgba, y * width * 4, width * 4);
        }
    }

    Chunk(file, "IDAT", raw.ToArray());
    Chunk(file, "IEND", []);
    return file.ToArray();
}

static void Chunk(Stream s, string type, byte[] data)
{
    var head = new byte[8];
    WriteBig(head, 0, (uint)data.Length);
    for (var i = 0; i < 4; i++)
    {
        head[4 + i] = (byte)type[i];
    }

    s.Write(head);
    s.Write(data);
    // CRC-32 of the type and the data.
    var c = 0xFFFFFFFFu;
    foreach (var b in head.AsSpan(4).ToArray().Concat(data))
    {
        c ^= b;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
    }

    var tail = new byte[4];
    WriteBig(tail, 0, c ^ 0xFFFFFFFFu);
    s.Write(tail);
}

static void WriteBig(byte[] b, int at, uint value)
{
    b[at] = (byte)(value >> 24);
    b[at + 1] = (byte)(value >> 16);
    b[at + 2] = (byte)(value >> 8);
    b[at + 3] = (byte)value;
}
