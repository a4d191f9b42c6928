namespace Zelquin.Services.Desktop;

using System.Diagnostics;
using Zelquin.Engine.Platform;

/// <summary>
/// The system's own way of opening a web address, given the address alone: no shell and no command line is ever
/// built from it, and only http and https addresses get this far.
/// </summary>
public sealed class SystemBrowser(DesktopSystem system) : IBrowser
{
    public SystemBrowser()
        : this(Desktop.Current)
    {
    }

    /// <summary>
    /// What is started for <paramref name="address"/> on <paramref name="system"/>, or null when it is refused. Linux:
    /// <c>xdg-open ADDRESS</c>; macOS: <c>open ADDRESS</c>; Windows: the shell's handler for the address's scheme
    /// (the address is what the shell is asked to open, with no arguments), the browser the player chose.
    /// </summary>
    public static ProcessStartInfo? StartInfo(string address, DesktopSystem system)
    {
        if (!WebAddress.IsAllowed(address))
        {
            return null;
        }

        if (system == DesktopSystem.Windows)
        {
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(system == DesktopSystem.MacOS ? "/usr/bin/open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    public bool Open(string address) => StartInfo(address, system) is { } start && SystemOpener.Start(start);
}

/// <summary>Starts a system opener and lets it go: it answers whether it could be started, never waits for it.</summary>
internal static class SystemOpener
{
    public static bool Start(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            // The shell may hand an address to a browser that is already running and start nothing new.
            return process is not null || start.UseShellExecute;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
