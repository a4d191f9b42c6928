namespace Zelquin.Game.Services;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;

/// <summary>
/// Starts the remote-configuration client shortly after the game starts (when the machine is online) and announces,
/// through its two events, when the client is usable and when the remote values are fetched and active. Its
/// <see cref="RemoteConfig"/> sits on the same object and answers the look-ups.
/// </summary>
public sealed class RemoteServiceController : Singleton<RemoteServiceController>
{
    /// <summary>The client's dependencies are available: it can fetch.</summary>
    public static event Action? OnRemoteServiceInitialized
    {
        add => Events.Initialized += value;
        remove => Events.Initialized -= value;
    }

    /// <summary>The remote values have been fetched and activated.</summary>
    public static event Action? OnRemoteConfigServiceReady
    {
        add => Events.Ready += value;
        remove => Events.Ready -= value;
    }

    /// <summary>Set once <see cref="OnRemoteServiceInitialized"/> has been raised.</summary>
    public bool isRemoteServiceInitialized;

    /// <summary>Set when start-up has been tried.</summary>
    public bool isInitializedCalled;

    /// <summary>The look-ups of the current world: the <see cref="RemoteConfig"/> beside the controller.</summary>
    public static RemoteConfig? remoteConfig
    {
        get => World.Current?.Registry.Find<RemoteConfig>();
        set => (World.Current ?? throw new InvalidOperationException("No world is running.")).Registry.Set(value);
    }

    /// <summary>The result of the dependency check (unavailable until it has run).</summary>
    public RemoteDependencyStatus dependencyStatus = RemoteDependencyStatus.UnavailableOther;

    private static RemoteServiceEvents Events =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Registry.Get<RemoteServiceEvents>();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsDestroyed && GetComponent<RemoteConfig>() is null)
        {
            SceneObject.AddComponent<RemoteConfig>();
        }
    }

    protected override void OnFirstFrame()
    {
        remoteConfig = GetComponent<RemoteConfig>();
        isInitializedCalled = true;
        if (World.Platform.Network.Reachability != NetworkReachability.NotReachable)
        {
            CallLater(nameof(InitializeRemoteService), 0.1f);
        }
        else
        {
            World.Trace.Record("remoteConfig", "status", "offline");
        }
    }

    /// <summary>Starts the client half a second from now, for callers that turn the service on later.</summary>
    public void EnableRemoteServiceOnDelay() => CallLater(nameof(InitializeRemoteService), 0.5f);

    /// <summary>Asks the client to check its dependencies; the answer comes on a later frame.</summary>
    public void InitializeRemoteService()
    {
        World.Trace.Record("remoteConfig", "status", "checking");
        World.Platform.RemoteConfig.CheckAndFixDependencies(OnDependenciesChecked);
    }

    /// <summary>Raises <see cref="OnRemoteConfigServiceReady"/> for whoever listens.</summary>
    public void OnRemoteConfigServiceReadyStatus() => World.Registry.Get<RemoteServiceEvents>().Ready?.Invoke();

    private void OnDependenciesChecked(RemoteDependencyStatus status)
    {
        if (IsDestroyed)
        {
            return;
        }

        dependencyStatus = status;
        if (status != RemoteDependencyStatus.Available)
        {
            World.Log.Error($"Could not resolve all remote configuration dependencies: {status}");
            World.Trace.Record("remoteConfig", "status", "unavailable", "dependencies", status.ToString());
            return;
        }

        World.Trace.Record("remoteConfig", "status", "initialized");
        World.Registry.Get<RemoteServiceEvents>().Initialized?.Invoke();
        isRemoteServiceInitialized = true;
    }
}

/// <summary>The remote service's events of one world.</summary>
internal sealed class RemoteServiceEvents
{
    public Action? Initialized;
    public Action? Ready;
}
