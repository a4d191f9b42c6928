using System.Diagnostics;

namespace Zelquin.Engine;

/// <summary>Shows a folder of the machine in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens <paramref name="path"/> if it is an existing folder given by its full path; false otherwise.</summary>
    bool OpenFolder(string path);
}

/// <summary>The desktop's own opener, given the folder as its one argument (never through a shell).</summary>
public sealed class SystemFolderOpener : IFolderOpener
{
    public bool OpenFolder(string path)
    {
        if (!RecordingFolderOpener.IsOpenable(path))
        {
            return false;
        }

        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(path);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>Remembers the folders it was asked to open, for tests and headless runs.</summary>
public sealed class RecordingFolderOpener : IFolderOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>A full path of a folder that exists.</summary>
    public static bool IsOpenable(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) && Directory.Exists(path);

    public bool OpenFolder(string path)
    {
        if (!IsOpenable(path))
        {
            return false;
        }

        Opened.Add(path);
        return true;
    }
}
