// Draws the game's icon for every desktop: `dotnet run packaging/make-icon.cs` from the repository's root writes
// packaging/linux/zelquin.png (256 px, the menu entry's icon), packaging/windows/zelquin.ico (16 to 256 px, built into
// zelquin.exe) and packaging/macos/zelquin.icns (16 to 1024 px, the app bundle's icon). The picture is the game's own
// (src/Zelquin/Hosting/GameIcon.cs, which the window also offers), drawn at each size (so the small sizes are drawn,
// not shrunk) and written without any imaging library.
#:project ../src/Zelquin/Zelquin.csproj
using System.IO.Compression;
using Zelquin.Hosting;

var root = Path.GetFullPath(args.Length > 0 ? args[0] : "packaging");
var drawn = new Dictionary<int, byte[]>();
byte[] PngOf(int size) => drawn.TryGetValue(size, out var png) ? png : drawn[size] = Png(GameIcon.Draw(size), size, size);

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
