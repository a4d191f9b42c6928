namespace Zelquin.Game.Scenes;

using System.Globalization;
using System.Reflection;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;

/// <summary>
/// The level files shipped with the game (embedded), or those of a folder the tools point at (for authoring and
/// checks). A world plays the folder set with <see cref="UseFolder"/>, or the shipped levels.
/// </summary>
public static class LevelLibrary
{
    private static readonly Assembly Assembly = typeof(LevelLibrary).Assembly;

    // The shipped levels never change while the game runs: parsed once, shared by every world.
    private static readonly Dictionary<int, LevelData> Cache = new();

    /// <summary>Makes the world play the level files of <paramref name="folder"/> (null: the shipped ones).</summary>
    public static void UseFolder(World world, string? folder) => world.Registry.Set(folder is null ? null : new LevelFolder(folder));

    /// <summary>The folder whose level files the world plays, or null for the shipped ones.</summary>
    public static string? FolderOf(World world) => world.Registry.Find<LevelFolder>()?.Path;

    public static string FileName(int scene) => $"level{scene.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>True when the scene has a level file.</summary>
    public static bool Exists(int scene, string? folder = null) =>
        folder is not null
            ? File.Exists(Path.Combine(folder, FileName(scene)))
            : Assembly.GetManifestResourceInfo("Levels." + FileName(scene)) is not null;

    /// <summary>The level of a scene; a file that cannot be used throws <see cref="LevelFormatException"/>.</summary>
    public static LevelData Load(int scene, string? folder = null)
    {
        lock (Cache)
        {
            if (folder is null && Cache.TryGetValue(scene, out var cached))
            {
                return cached;
            }

            var name = FileName(scene);
            var level = LevelData.Parse(ReadText(name, folder), name);
            if (folder is null)
            {
                Cache[scene] = level;
            }

            return level;
        }
    }

    /// <summary>The largest level file read from a folder; the shipped ones are a few KB.</summary>
    public const int MaxLevelBytes = 1024 * 1024;

    private static string ReadText(string name, string? folder)
    {
        if (folder is not null)
        {
            try
            {
                return LimitedFile.ReadAllText(Path.Combine(folder, name), MaxLevelBytes);
            }
            catch (FileTooLargeException e)
            {
                throw new LevelFormatException(name, "", e.Message);
            }
        }

        using var stream = Assembly.GetManifestResourceStream("Levels." + name)
            ?? throw new LevelFormatException(name, "", "is not part of the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>The folder of level files a world plays instead of the shipped ones.</summary>
internal sealed record LevelFolder(string Path);
