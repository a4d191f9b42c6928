using System.ComponentModel;
using System.Diagnostics;

namespace Zelquin.Engine;

/// <summary>Opens a web address in the player's browser: the publisher's page, the store page.</summary>
public interface IBrowser
{
    /// <summary>
    /// Opens <paramref name="address"/> if it is an absolute http or https address; anything else is refused.
    /// Returns whether the address was handed on.
    /// </summary>
    bool Open(string address);
}

/// <summary>The rule every browser seam applies before it opens anything: absolute http and https addresses only.</summary>
public static class WebAddress
{
    /// <summary>True for an address a browser seam may hand on.</summary>
    public static bool IsAllowed(string? address) => Normalize(address) is not null;

    /// <summary>The address as it should be handed on, or null when it is not an absolute http or https address.</summary>
    public static string? Normalize(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) ||
            !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }

        return uri.AbsoluteUri;
    }
}

/// <summary>Remembers the addresses it was asked to open and opens nothing: for tests and the headless host.</summary>
public sealed class RecordingBrowser : IBrowser
{
    /// <summary>The addresses handed on, in order.</summary>
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        var normalized = WebAddress.Normalize(address);
        if (normalized is null)
        {
            return false;
        }

        Opened.Add(normalized);
        return true;
    }
}

/// <summary>
/// The machine's own opener for web addresses. The address goes to the opener as one argument of a process started
/// directly, never through a shell, and only after <see cref="WebAddress.Normalize"/> has accepted it.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public bool Open(string address)
    {
        var normalized = WebAddress.Normalize(address);
        if (normalized is null)
        {
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "explorer.exe";
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }

        start.ArgumentList.Add(normalized);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
