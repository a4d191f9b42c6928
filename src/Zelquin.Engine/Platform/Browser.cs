namespace Zelquin.Engine.Platform;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="address"/> if it is an http or https address; answers false when it was refused or could not be opened.</summary>
    bool Open(string address);
}

/// <summary>Which addresses the game may hand to a browser: absolute http and https addresses only.</summary>
public static class WebAddress
{
    public static bool IsAllowed(string? address) =>
        !string.IsNullOrEmpty(address) &&
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);
}

/// <summary>A browser that only remembers what it was asked to open, for tests and headless runs.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!WebAddress.IsAllowed(address))
        {
            return false;
        }

        Opened.Add(address);
        return true;
    }
}
