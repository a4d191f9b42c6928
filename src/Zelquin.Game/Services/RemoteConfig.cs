using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>
/// Fetches and activates the remote values once the client is usable, remembers which keys exist, and answers
/// typed look-ups: a key the service holds always wins over the caller's default, even when its value does not
/// convert cleanly; any other key (and every key before the values are ready) gives the default.
/// </summary>
public sealed class RemoteConfig : Component
{
    /// <summary>Every key the service held after the last activation.</summary>
    public List<string> allKeys = new();

    /// <summary>Values younger than this are served from the cache.</summary>
    public TimeSpan DataFetchTimeSpan = TimeSpan.FromHours(2);

    /// <summary>Values were fetched and activated.</summary>
    public bool isSeviceReady;

    private static readonly Dictionary<string, string> NoDefaults = new();

    private IRemoteConfigService Service => World.Platform.RemoteConfig;

    protected override void OnEnabled() => RemoteServiceController.OnRemoteServiceInitialized += OnRemoteServiceInitializedEvent;

    protected override void OnDisabled() => RemoteServiceController.OnRemoteServiceInitialized -= OnRemoteServiceInitializedEvent;

    public void OnRemoteServiceInitializedEvent() => InitializeRemoteConfig();

    /// <summary>Empty defaults, then the fetch.</summary>
    public void InitializeRemoteConfig()
    {
        Service.SetDefaults(NoDefaults);
        FetchDataAsync();
    }

    /// <summary>Asks for the values with the cache expiry; <see cref="FetchComplete"/> follows on a later frame.</summary>
    public void FetchDataAsync()
    {
        World.Trace.Record("remoteConfig", "status", "fetching");
        Service.FetchAsync(DataFetchTimeSpan, FetchComplete);
    }

    /// <summary>The fetch has ended: on success the values are activated and announced; otherwise nothing changes.</summary>
    public void FetchComplete()
    {
        if (IsDestroyed)
        {
            return;
        }

        var service = Service;
        switch (service.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                service.Activate();
                FetchAllKeys();
                isSeviceReady = true;
                World.Trace.Record("remoteConfig", "status", "ready", "keys", allKeys.Count);
                RemoteServiceController.Instance.OnRemoteConfigServiceReadyStatus();
                break;
            case RemoteFetchStatus.Failure:
                World.Trace.Record("remoteConfig", "status", "failed", "reason", service.LastFailureReason);
                break;
            default:
                World.Trace.Record("remoteConfig", "status", "pending");
                break;
        }
    }

    /// <summary>Adds every key the service now holds to <see cref="allKeys"/>.</summary>
    public void FetchAllKeys() => allKeys.AddRange(Service.Keys);

    public string GetString(string key, string defaultValue) =>
        Looked(key, allKeys.Contains(key) ? Service.GetValue(key).StringValue : defaultValue);

    public long GetLong(string key, long defaultValue) =>
        Looked(key, allKeys.Contains(key) ? Service.GetValue(key).LongValue : defaultValue);

    public bool GetBoolean(string key, bool defaultValue) =>
        Looked(key, allKeys.Contains(key) ? Service.GetValue(key).BooleanValue : defaultValue);

    public double GetDouble(string key, double defaultValue) =>
        Looked(key, allKeys.Contains(key) ? Service.GetValue(key).DoubleValue : defaultValue);

    private T Looked<T>(string key, T value)
    {
        World.Trace.Record("remoteConfig", new KeyValuePair<string, object?>[]
        {
            new("status", allKeys.Contains(key) ? "remote" : "default"),
            new("key", key),
            new("value", value),
        });
        return value;
    }
}
