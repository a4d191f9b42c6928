namespace Zelquin.Engine.Platform;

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
