// Checks what packaging/publish.sh made, without running any of it: `dotnet run packaging/check-builds.cs -- DIR`
// (DIR: the artifacts folder). For each system: the program is an executable of that system for that processor
// (ELF for x86-64 Linux; PE for x64 Windows, a desktop program with the icon inside; Mach-O for arm64 and x86-64
// macOS, signed), the native window, audio and save libraries and the runtime are there for the same system and
// processor, the game's code is precompiled for both, the Mac bundle is laid out as macOS wants with its Info.plist,
// and the archives hold the program.
// Prints one line a check that failed and exits 1 if any did.
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

var artifacts = Path.GetFullPath(args.Length > 0 ? args[0] : "artifacts");
var root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "packaging", ".."));
var version = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").First().Value;
var failures = new List<string>();
var checks = 0;

void Check(bool ok, string what)
{
    checks++;
    if (!ok)
    {
        failures.Add(what);
    }
}

byte[] Read(string path)
{
    Check(File.Exists(path), $"{path} is missing");
    return File.Exists(path) ? File.ReadAllBytes(path) : [];
}

// Linux: ELF, 64-bit, little-endian, x86-64 (machine 62).
var linux = Path.Combine(artifacts, $"zelquin-{version}-linux-x64");
foreach (var name in new[] { "zelquin", "libcoreclr.so", "libraylib.so", "libe_sqlite3.so" })
{
    var elf = Read(Path.Combine(linux, name));
    Check(elf.Length > 64 && elf[0] == 0x7F && elf[1] == 'E' && elf[2] == 'L' && elf[3] == 'F' && elf[4] == 2 && BitConverter.ToUInt16(elf, 18) == 62,
        $"linux-x64/{name} is not an x86-64 ELF file");
}

foreach (var name in new[] { "zelquin.desktop", "zelquin.png", "install.sh", "services.json", "zelquin.dll" })
{
    Check(File.Exists(Path.Combine(linux, name)), $"linux-x64 lacks {name}");
}

// The game's own code is precompiled (ReadyToRun) for each system and processor: the PE machine of a precompiled
// assembly is the processor's, mixed with a mark of the system (none for Windows, 0x7B79 Linux, 0x4644 Apple).
Check(Pe.Read(Read(Path.Combine(linux, "zelquin.dll"))) is { Machine: 0x8664 ^ 0x7B79 }, "linux-x64/zelquin.dll is not precompiled for x64 Linux");
Check(ArchiveHas(linux + ".tar.gz", $"zelquin-{version}-linux-x64/zelquin", executable: true), "the linux-x64 archive lacks the program");

// Windows: PE32+ for x64 (machine 0x8664); the program a desktop (GUI, subsystem 2) one with its icon inside.
var windows = Path.Combine(artifacts, $"zelquin-{version}-win-x64");
var exe = Read(Path.Combine(windows, "zelquin.exe"));
var pe = Pe.Read(exe);
Check(pe is { Machine: 0x8664, Magic: 0x20B }, "win-x64/zelquin.exe is not an x64 PE32+ executable");
Check(pe is { Subsystem: 2 }, $"win-x64/zelquin.exe is not a desktop (GUI) program (subsystem {pe?.Subsystem})");
Check(pe is not null && pe.ResourceTypes.Contains(3) && pe.ResourceTypes.Contains(14), "win-x64/zelquin.exe has no icon resources");
var ico = File.ReadAllBytes(Path.Combine(root, "packaging", "windows", "zelquin.ico"));
var largest = ico.AsSpan(BitConverter.ToInt32(ico, 6 + 16 * (BitConverter.ToUInt16(ico, 4) - 1) + 12));
Check(exe.AsSpan().IndexOf(largest) >= 0, "win-x64/zelquin.exe does not hold the game's icon");
foreach (var name in new[] { "coreclr.dll", "raylib.dll", "e_sqlite3.dll", "hostfxr.dll" })
{
    Check(Pe.Read(Read(Path.Combine(windows, name))) is { Machine: 0x8664 }, $"win-x64/{name} is not an x64 PE file");
}

Check(Pe.Read(Read(Path.Combine(windows, "zelquin.dll"))) is { Machine: 0x8664 }, "win-x64/zelquin.dll is not precompiled for x64 Windows");
Check(File.Exists(Path.Combine(windows, "services.json")) && File.Exists(Path.Combine(windows, "zelquin.dll")), "win-x64 lacks the game's files");
Check(!File.Exists(Path.Combine(windows, "install.sh")), "win-x64 carries the Linux install script");
Check(ZipHas(windows + ".zip", $"zelquin-{version}-win-x64/zelquin.exe"), "the win-x64 archive lacks zelquin.exe");

// macOS: Mach-O 64-bit (0xFEEDFACF) for arm64 (0x0100000C) or x86-64 (0x01000007), the program signed.
foreach (var (rid, cpu, machine) in new[] { ("osx-arm64", 0x0100000Cu, 0xAA64 ^ 0x4644), ("osx-x64", 0x01000007u, 0x8664 ^ 0x4644) })
{
    var folder = Path.Combine(artifacts, $"zelquin-{version}-{rid}");
    var contents = Path.Combine(folder, "Zelquin.app", "Contents");
    var program = MachO.Read(Read(Path.Combine(contents, "MacOS", "zelquin")));
    Check(program is { FileType: 2 } && program.Cpu == cpu, $"{rid}: Contents/MacOS/zelquin is not a Mach-O executable for its processor");
    Check(program is { Signed: true }, $"{rid}: Contents/MacOS/zelquin is not signed (macOS on Apple silicon refuses it)");
    foreach (var name in new[] { "libcoreclr.dylib", "libraylib.dylib", "libe_sqlite3.dylib", "libhostfxr.dylib" })
    {
        var library = MachO.Read(Read(Path.Combine(contents, "MacOS", name)));
        Check(library is { FileType: 6 } && library.Cpu == cpu, $"{rid}: {name} is not a Mach-O library for its processor");
    }

    Check(File.Exists(Path.Combine(contents, "MacOS", "services.json")), $"{rid} lacks services.json");
    Check(Pe.Read(Read(Path.Combine(contents, "MacOS", "zelquin.dll")))?.Machine == machine, $"{rid}: zelquin.dll is not precompiled for its processor");
    var icns = Read(Path.Combine(contents, "Resources", "zelquin.icns"));
    Check(icns.Length > 8 && icns.AsSpan(0, 4).SequenceEqual("icns"u8) &&
        (icns[4] << 24 | icns[5] << 16 | icns[6] << 8 | icns[7]) == icns.Length, $"{rid}: the icon is not an .icns file");
    var plistPath = Path.Combine(contents, "Info.plist");
    var plist = File.Exists(plistPath) ? Plist(plistPath) : [];
    foreach (var (key, value) in new[]
    {
        ("CFBundleName", "Zelquin"), ("CFBundleExecutable", "zelquin"), ("CFBundleIconFile", "zelquin.icns"),
        ("CFBundleShortVersionString", version), ("CFBundleVersion", version), ("CFBundlePackageType", "APPL"),
        ("CFBundleIdentifier", "com.zelquin.game"),
    })
    {
        Check(plist.GetValueOrDefault(key) == value, $"{rid}: Info.plist {key} is '{plist.GetValueOrDefault(key)}', not '{value}'");
    }

    Check(ArchiveHas(folder + ".tar.gz", "Zelquin.app/Contents/MacOS/zelquin", executable: true), $"the {rid} archive lacks the program");
}

foreach (var failure in failures)
{
    Console.WriteLine("check-builds: " + failure);
}

Console.WriteLine(failures.Count == 0 ? $"check-builds: all {checks} checks of the published builds hold" : $"check-builds: {failures.Count} of {checks} checks failed");
return failures.Count == 0 ? 0 : 1;

static Dictionary<string, string> Plist(string path)
{
    var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
    var values = new Dictionary<string, string>();
    for (var i = 0; i + 1 < dict.Count; i += 2)
    {
        values[dict[i].Value] = dict[i + 1].Value;
    }

    return values;
}

static bool ArchiveHas(string path, string entry, bool executable)
{
    if (!File.Exists(path))
    {
        return false;
    }

    using var reader = new TarReader(new GZipStream(File.OpenRead(path), CompressionMode.Decompress));
    while (reader.GetNextEntry() is { } e)
    {
        if (e.Name.TrimStart('.', '/') == entry)
        {
            return !executable || e.Mode.HasFlag(UnixFileMode.UserExecute);
        }
    }

    return false;
}

static bool ZipHas(string path, string entry)
{
    if (!File.Exists(path))
    {
        return false;
    }

    using var zip = ZipFile.OpenRead(path);
    return zip.Entries.Any(e => e.FullName.Replace('\\', '/') == entry);
}

internal sealed record Pe(ushort Machine, ushort Magic, ushort Subsystem, HashSet<uint> ResourceTypes)
{
    public static Pe? Read(byte[] b)
    {
        if (b.Length < 0x40 || b[0] != 'M' || b[1] != 'Z')
        {
            return null;
        }

        var at = BitConverter.ToInt32(b, 0x3C);
        if (at <= 0 || at + 24 > b.Length || BitConverter.ToUInt32(b, at) != 0x4550)
        {
            return null;
        }

        var machine = BitConverter.ToUInt16(b, at + 4);
        var sections = BitConverter.ToUInt16(b, at + 6);
        var optionalSize = BitConverter.ToUInt16(b, at + 20);
        var optional = at + 24;
        var magic = BitConverter.ToUInt16(b, optional);
        var subsystem = BitConverter.ToUInt16(b, optional + 68);
        // The resource table is the third data directory (at 112 in a PE32+ optional header).
        var resourceRva = magic == 0x20B ? BitConverter.ToUInt32(b, optional + 112 + 8 * 2) : 0;
        var types = new HashSet<uint>();
        var table = optional + optionalSize;
        for (var i = 0; i < sections && resourceRva != 0; i++)
        {
            var s = table + 40 * i;
            var virtualAddress = BitConverter.ToUInt32(b, s + 12);
            var size = BitConverter.ToUInt32(b, s + 16);
            var raw = BitConverter.ToUInt32(b, s + 20);
            if (resourceRva >= virtualAddress && resourceRva < virtualAddress + size)
            {
                var dir = (int)(raw + resourceRva - virtualAddress);
                var count = BitConverter.ToUInt16(b, dir + 12) + BitConverter.ToUInt16(b, dir + 14);
                for (var e = 0; e < count; e++)
                {
                    types.Add(BitConverter.ToUInt32(b, dir + 16 + 8 * e));
                }
            }
        }

        return new Pe(machine, magic, subsystem, types);
    }
}

internal sealed record MachO(uint Cpu, uint FileType, bool Signed)
{
    public static MachO? Read(byte[] b)
    {
        if (b.Length < 32 || BitConverter.ToUInt32(b, 0) != 0xFEEDFACF)
        {
            return null;
        }

        var commands = BitConverter.ToUInt32(b, 16);
        var at = 32;
        var signed = false;
        for (var i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            signed |= BitConverter.ToUInt32(b, at) == 0x1D; // LC_CODE_SIGNATURE
            at += (int)BitConverter.ToUInt32(b, at + 4);
        }

        return new MachO(BitConverter.ToUInt32(b, 4), BitConverter.ToUInt32(b, 12), signed);
    }
}
