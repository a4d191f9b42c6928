namespace Zelquin.Hosting;

using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Game.World;

/// <summary>
/// Where the window was and how big, kept in <c>window.json</c> beside the settings so the next launch opens it the
/// same way: the place of its picture (not of the window manager's frame) and its size while it was a plain window,
/// and whether it was full screen or maximised. A missing or unreadable file, or numbers out of range, mean the
/// defaults (with a warning for a damaged file).
/// </summary>
internal sealed record WindowPlace(int X, int Y, int Width, int Height, bool FullScreen, bool Maximized = false)
{
    public const string FileName = "window.json";

    public static WindowPlace? Load(string folder, EngineLog log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(LimitedFile.ReadAllText(path, 16 * 1024));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                Int(root, "x") is int x && Int(root, "y") is int y && Int(root, "width") is int w && Int(root, "height") is int h &&
                w >= ScreenSize.Min && h >= ScreenSize.Min && w <= ScreenSize.Max && h <= ScreenSize.Max &&
                Math.Abs(x) <= 100_000 && Math.Abs(y) <= 100_000)
            {
                return new WindowPlace(x, y, w, h, True(root, "fullScreen"), True(root, "maximized"));
            }

            log.Warning($"Window file {path} does not hold a window's place and size; the window opens at its default size.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window file {path} could not be read ({e.Message}); the window opens at its default size.");
        }

        return null;
    }

    /// <summary>Writes the file; a folder that takes no files costs the place, not the game (one warning).</summary>
    public void Save(string folder, EngineLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var json = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["x"] = X,
                ["y"] = Y,
                ["width"] = Width,
                ["height"] = Height,
                ["fullScreen"] = FullScreen,
                ["maximized"] = Maximized,
            });
            var temp = path + ".tmp";
            File.WriteAllText(temp, json + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window file {path} could not be written ({e.Message}); the next launch opens the window at its default size.");
        }
    }

    private static int? Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static bool True(JsonElement root, string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
