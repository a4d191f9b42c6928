/*
 * Works out reachability from the operating system's interface list on each read and caches
 * nothing, so two reads can differ.
 */
namespace Zelquin.Services.Desktop;

using Zelquin.Engine.Platform;

/// <summary>The machine's own network state: reachable while any interface other than loopback is up.</summary>
public sealed class MachineNetworkStatus : INetworkStatus
{
    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                        nic.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    {
                        // The first match decides, and wired, Wi-Fi or tunnel links all give this
                        // same value.
                        return NetworkReachability.ViaLocalAreaNetwork;
                    }
                }
            }
            catch (System.Net.NetworkInformation.NetworkInformationException)
            {
            }

            // Reached when no interface qualifies, and also after a NetworkInformationException,
            // so a failed query counts as offline.
            return NetworkReachability.NotReachable;
        }
    }
}
