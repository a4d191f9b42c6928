namespace Zelquin.Engine;

/// <summary>How the machine reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalAreaNetwork,
}

/// <summary>Tells whether the network can be reached right now.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}

/// <summary>A network state fixed by a setting or a test.</summary>
public sealed class FixedNetworkStatus : INetworkStatus
{
    public FixedNetworkStatus(NetworkReachability reachability) => Reachability = reachability;

    public NetworkReachability Reachability { get; set; }
}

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
                        return NetworkReachability.ViaLocalAreaNetwork;
                    }
                }
            }
            catch (System.Net.NetworkInformation.NetworkInformationException)
            {
            }

            return NetworkReachability.NotReachable;
        }
    }
}
