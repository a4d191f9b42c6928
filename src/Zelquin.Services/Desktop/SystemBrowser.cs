using System.Diagnostics;
using Zelquin.Engine;

namespace Zelquin.Services.Desktop;

/// <summary>The desktop's own opener, given the address as its one argument; no shell sees the address.</summary>
public sealed class SystemBrowser : IBrowser
{
    public bool Open(string address)
    {
        if (!WebAddress.IsAllowed(address))
        {
            return false;
        }

        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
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
