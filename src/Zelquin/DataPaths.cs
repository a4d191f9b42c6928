namespace Zelquin;

/// <summary>Where the game keeps its files: the save and event files, the settings and the log.</summary>
internal sealed class DataPaths
{
    private DataPaths(string data, string config, string state)
    {
        DataDir = data;
        ConfigDir = config;
        StateDir = state;
    }

    /// <summary>The save database, event files and crash files.</summary>
    public string DataDir { get; }

    /// <summary>settings.json.</summary>
    public string ConfigDir { get; }

    /// <summary>The log.</summary>
    public string StateDir { get; }

    public string SaveDatabase => Path.Combine(DataDir, "save.db");

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public string LogFile => Path.Combine(StateDir, "zelquin.log");

    /// <summary>Everything under one folder when <paramref name="dataDir"/> is given, else the desktop's usual places.</summary>
    public static DataPaths Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            return new DataPaths(full, full, full);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataPaths(
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), "zelquin"),
            Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), "zelquin"),
            Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), "zelquin"));
    }

    private static string Xdg(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(value) || !Path.IsPathRooted(value) ? fallback : value;
    }
}
