namespace Zelquin.Engine.Platform;

/// <summary>Shows a folder of the machine in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens <paramref name="path"/> if it is an existing folder given by its full path; false otherwise.</summary>
    bool OpenFolder(string path);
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
