namespace Zelquin.Services.Desktop;

using System.Diagnostics;
using Zelquin.Engine.Platform;

/// <summary>The system's file manager, given the folder as its one argument (never through a shell).</summary>
public sealed class SystemFolderOpener(DesktopSystem system, string windowsFolder) : IFolderOpener
{
    public SystemFolderOpener()
        : this(Desktop.Current, Environment.GetFolderPath(Environment.SpecialFolder.Windows))
    {
    }

    /// <summary>
    /// What is started to show <paramref name="path"/> on <paramref name="system"/>, or null when it is refused (not
    /// the full path of an existing folder). Linux: <c>xdg-open PATH</c>; macOS: <c>open PATH</c>; Windows:
    /// <c>explorer.exe PATH</c> from <paramref name="windowsFolder"/>, by its full path so no other explorer.exe is
    /// found first.
    /// </summary>
    public static ProcessStartInfo? StartInfo(string path, DesktopSystem system, string windowsFolder)
    {
        if (!RecordingFolderOpener.IsOpenable(path))
        {
            return null;
        }

        var program = system switch
        {
            DesktopSystem.Windows => Desktop.Join(system, string.IsNullOrEmpty(windowsFolder) ? @"C:\Windows" : windowsFolder, "explorer.exe"),
            DesktopSystem.MacOS => "/usr/bin/open",
            _ => "xdg-open",
        };
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(path);
        return start;
    }

    public bool OpenFolder(string path) => StartInfo(path, system, windowsFolder) is { } start && SystemOpener.Start(start);
}
