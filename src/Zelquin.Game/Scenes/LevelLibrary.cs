using System.Globalization;
using System.Reflection;

namespace Zelquin.Game;

/// <summary>The level files shipped with the game (embedded), or those of a folder the tools point at.</summary>
public static class LevelLibrary
{
    private static readonly Assembly Assembly = typeof(LevelLibrary).Assembly;
    private static readonly Dictionary<int, LevelData> Cache = new();

    /// <summary>A folder whose level files replace the shipped ones (for authoring and checks), or null.</summary>
    public static string? Folder { get; set; }

    public static string FileName(int scene) => $"level{scene.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>True when the scene has a level file.</summary>
    public static bool Exists(int scene) =>
        Folder is not null
            ? File.Exists(Path.Combine(Folder, FileName(scene)))
            : Assembly.GetManifestResourceInfo("Levels." + FileName(scene)) is not null;

    /// <summary>The level of a scene; a file that cannot be used throws <see cref="LevelFormatException"/>.</summary>
    public static LevelData Load(int scene)
    {
        lock (Cache)
        {
            if (Folder is null && Cache.TryGetValue(scene, out var cached))
            {
                return cached;
            }

            var name = FileName(scene);
            var level = LevelData.Parse(ReadText(name), name);
            if (Folder is null)
            {
                Cache[scene] = level;
            }

            return level;
        }
    }

    private static string ReadText(string name)
    {
        if (Folder is not null)
        {
            return File.ReadAllText(Path.Combine(Folder, name));
        }

        using var stream = Assembly.GetManifestResourceStream("Levels." + name)
            ?? throw new LevelFormatException(name, "", "is not part of the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
