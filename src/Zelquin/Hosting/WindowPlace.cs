using System.Text.Json;
using Zelquin.Engine;

namespace Zelquin.Hosting;

/// <summary>
/// Where the window was and how big, kept in <c>window.json</c> beside the settings so the next launch opens it the
/// same way: its size and place while windowed, and whether it was full screen. A missing or unreadable file, or
/// numbers out of range, mean the defaults (with a warning for a damaged file).
/// </summary>
internal sealed record WindowPlace(int X, int Y, int Width, int Height, bool FullScreen)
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
                var full = root.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True;
                return new WindowPlace(x, y, w, h, full);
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

    /// <summary>True when a good part of the window's title bar lies on one of the monitors (x, y, width, height).</summary>
    public bool IsOnScreen(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        // The top left 100 × 40 pixels: enough of the title bar to grab and drag.
        foreach (var m in monitors)
        {
            if (X + 100 > m.X && X < m.X + m.Width - 100 && Y >= m.Y && Y + 40 <= m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }

    private static int? Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
}
