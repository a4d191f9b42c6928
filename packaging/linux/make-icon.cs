// Draws the game's icon, zelquin.png beside this file: `dotnet run packaging/linux/make-icon.cs` from the
// repository's root. The picture is the game's own (src/Zelquin/Hosting/GameIcon.cs, which the window also offers
// at smaller sizes); this writes its 256-pixel form as a PNG without any imaging library.
#:project ../../src/Zelquin/Zelquin.csproj
using System.IO.Compression;
using Zelquin.Hosting;

const int Size = 256;
var pixels = GameIcon.Draw(Size);

var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args.Length > 0 ? args[0] : "packaging/linux/zelquin.png"))!,
    "zelquin.png");
File.WriteAllBytes(path, Png(pixels, Size, Size));
Console.WriteLine($"wrote {path}");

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
