namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>Every web address the game opens goes through here: only http and https reach the browser.</summary>
public static class Links
{
    /// <summary>Opens <paramref name="address"/> in the browser; a refused or failed address is logged. Each is traced.</summary>
    public static bool Open(World world, string address)
    {
        var allowed = WebAddress.IsAllowed(address);
        var opened = allowed && world.Platform.Browser.Open(address);
        world.Trace.Record("link", "address", address, "opened", opened);
        if (!allowed)
        {
            world.Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
        }
        else if (!opened)
        {
            world.Log.Warning($"Could not open '{address}' in the browser.");
        }

        return opened;
    }
}
