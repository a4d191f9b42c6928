using System.Diagnostics;
using Zelquin.Engine;

namespace Zelquin.Services.Desktop;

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
