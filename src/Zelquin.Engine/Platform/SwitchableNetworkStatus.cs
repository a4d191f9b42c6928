namespace Zelquin.Engine.Platform;

/// <summary>
/// The machine's network, which a script (<c>network offline</c>) or the fuzzer may force on or off for the rest of
/// the run, to see how the game copes with the network coming and going.
/// </summary>
public sealed class SwitchableNetworkStatus : INetworkStatus
{
    private readonly INetworkStatus machine;

    public SwitchableNetworkStatus(INetworkStatus machine) => this.machine = machine;

    /// <summary>The state in force instead of the machine's, or null to follow the machine.</summary>
    public NetworkReachability? Forced { get; set; }

    public NetworkReachability Reachability => Forced ?? machine.Reachability;
}
