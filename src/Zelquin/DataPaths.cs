namespace Zelquin;

using Zelquin.Services.Desktop;

/// <summary>Where the game keeps its files: the save and event files, the settings and the log.</summary>
internal sealed class DataPaths
{
    private DataPaths(string data, string config, string state)
    {
        DataDir = data;
        ConfigDir = config;
        StateDir = state;
    }

    /// <summary>The save database, event files, crash files and the remote values' cache.</summary>
    public string DataDir { get; }

    /// <summary>settings.json and window.json.</summary>
    public string ConfigDir { get; }

    /// <summary>The log.</summary>
    public string StateDir { get; }

    public string SaveDatabase => Path.Combine(DataDir, "save.db");

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public string LogFile => Path.Combine(StateDir, "zelquin.log");

    /// <summary>Everything under one folder when <paramref name="dataDir"/> is given, else the usual places of the system the game runs on.</summary>
    public static DataPaths Resolve(string? dataDir) =>
        Resolve(dataDir, Desktop.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The places on <paramref name="system"/>, given its environment variables and the player's home folder:
    /// Linux's XDG folders, Windows' local and roaming application data, macOS's Application Support and Logs.
    /// </summary>
    public static DataPaths Resolve(string? dataDir, DesktopSystem system, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            return new DataPaths(full, full, full);
        }

        string Under(string variable, params string[] fallback)
        {
            var value = environment(variable);
            return string.IsNullOrEmpty(value) || !IsRooted(system, value) ? Desktop.Join(system, [home, .. fallback]) : value;
        }

        switch (system)
        {
            case DesktopSystem.Windows:
                // The save and the log stay on this machine; the settings roam with the player's account.
                var local = Desktop.Join(system, Under("LOCALAPPDATA", "AppData", "Local"), "Zelquin");
                return new DataPaths(local, Desktop.Join(system, Under("APPDATA", "AppData", "Roaming"), "Zelquin"), Desktop.Join(system, local, "Logs"));
            case DesktopSystem.MacOS:
                var support = Desktop.Join(system, home, "Library", "Application Support", "Zelquin");
                return new DataPaths(support, support, Desktop.Join(system, home, "Library", "Logs", "Zelquin"));
            default:
                return new DataPaths(
                    Desktop.Join(system, Under("XDG_DATA_HOME", ".local", "share"), "zelquin"),
                    Desktop.Join(system, Under("XDG_CONFIG_HOME", ".config"), "zelquin"),
                    Desktop.Join(system, Under("XDG_STATE_HOME", ".local", "state"), "zelquin"));
        }
    }

    // A relative folder in a variable means nothing fixed: it is ignored, as the XDG rules say.
    private static bool IsRooted(DesktopSystem system, string path) => system == DesktopSystem.Windows
        ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');
}
