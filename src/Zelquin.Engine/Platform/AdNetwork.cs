namespace Zelquin.Engine;

/// <summary>What the ad network hands over once it has started: whether consent rules apply to this player.</summary>
public sealed class AdNetworkConfiguration
{
    public AdNetworkConfiguration(ConsentApplicability consentApplies) => ConsentApplies = consentApplies;

    public ConsentApplicability ConsentApplies { get; }
}

public enum ConsentApplicability
{
    Unknown,
    Applies,
    DoesNotApply,
}

/// <summary>The ad network: it starts, then tells the game it is ready.</summary>
public interface IAdNetwork
{
    /// <summary>Raised on the frame loop once the network has started.</summary>
    event Action<AdNetworkConfiguration>? Initialized;

    bool IsInitialized { get; }

    /// <summary>Asks the network to start; it answers through <see cref="Initialized"/> a moment later.</summary>
    void Initialize();

    /// <summary>Hands replies that arrived since the last frame to the game; the world calls it at the start of a frame.</summary>
    void Pump(GameTime time);
}

/// <summary>
/// The local ad network: starting takes a moment of real time and needs the network. Until the game's ad
/// controller starts it, it starts itself at the first frame when the machine is online.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    private readonly INetworkStatus network;
    private double? readyAt;

    public LocalAdNetwork(INetworkStatus network, ConsentApplicability consent = ConsentApplicability.Unknown)
    {
        this.network = network;
        Consent = consent;
    }

    public event Action<AdNetworkConfiguration>? Initialized;

    /// <summary>How long starting takes, in unscaled seconds.</summary>
    public float StartDelay { get; set; } = 0.5f;

    /// <summary>Start at the first frame when online, without waiting for <see cref="Initialize"/>.</summary>
    public bool StartsByItself { get; set; } = true;

    public ConsentApplicability Consent { get; set; }

    public bool IsInitialized { get; private set; }

    private bool Online => network.Reachability != NetworkReachability.NotReachable;

    public void Initialize()
    {
        if (!IsInitialized && readyAt is null && Online)
        {
            readyAt = double.NegativeInfinity;
        }
    }

    public void Pump(GameTime time)
    {
        if (IsInitialized)
        {
            return;
        }

        if (readyAt is null && StartsByItself && Online)
        {
            readyAt = double.NegativeInfinity;
        }

        if (readyAt is double at && double.IsNegativeInfinity(at))
        {
            readyAt = time.UnscaledTimeSinceStart + StartDelay;
        }

        if (readyAt is double due && time.UnscaledTimeSinceStart >= due)
        {
            IsInitialized = true;
            Initialized?.Invoke(new AdNetworkConfiguration(Consent));
        }
    }
}
