namespace Zelquin.Services.Desktop;

/// <summary>The desktop systems the game is published for: where its files go and how it opens links and folders.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>The system the game is running on.</summary>
public static class Desktop
{
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>Joins path parts with <paramref name="system"/>'s separator, so the places of any system can be worked out (and tested) on any other.</summary>
    public static string Join(DesktopSystem system, params string[] parts)
    {
        var separator = system == DesktopSystem.Windows ? '\\' : '/';
        var joined = parts[0].TrimEnd('/', separator);
        foreach (var part in parts.Skip(1))
        {
            joined += separator + part.Trim('/', separator);
        }

        return joined;
    }
}
