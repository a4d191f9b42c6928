namespace Zelquin.Game.Services;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Game.Core;

/// <summary>
/// Fetches and activates the remote values once the client is usable, remembers which keys exist, and answers
/// typed look-ups: a key the service holds wins over the caller's default when its value converts to the type asked
/// for (and lies in the caller's range, where it gives one); a value that does not ("soon" for a delay, -5 for a
/// distance) is refused, logged once with its key, and the default holds. Any other key (and every key before the
/// values are ready) gives the default.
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

    // Keys whose refused value was logged already: once a key is enough.
    private readonly HashSet<string> refusedKeys = new();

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
        allKeys.Contains(key) ? Looked(key, Service.GetValue(key).StringValue, true) : Looked(key, defaultValue, false);

    public long GetLong(string key, long defaultValue) => GetLong(key, defaultValue, long.MinValue, long.MaxValue);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; a value outside them, or one that is not a number, gives the default.</summary>
    public long GetLong(string key, long defaultValue, long min, long max)
    {
        if (!allKeys.Contains(key))
        {
            return Looked(key, defaultValue, false);
        }

        var value = Service.GetValue(key);
        return IsNumber(value.StringValue) && value.LongValue >= min && value.LongValue <= max
            ? Looked(key, value.LongValue, true)
            : Refused(key, value.StringValue, defaultValue);
    }

    public bool GetBoolean(string key, bool defaultValue)
    {
        if (!allKeys.Contains(key))
        {
            return Looked(key, defaultValue, false);
        }

        var value = Service.GetValue(key);
        return (value.StringValue?.Trim().ToLowerInvariant() ?? "") is "true" or "false" or "1" or "0" or "yes" or "no" or "on" or "off"
            ? Looked(key, value.BooleanValue, true)
            : Refused(key, value.StringValue, defaultValue);
    }

    public double GetDouble(string key, double defaultValue)
    {
        if (!allKeys.Contains(key))
        {
            return Looked(key, defaultValue, false);
        }

        var value = Service.GetValue(key);
        return IsNumber(value.StringValue) ? Looked(key, value.DoubleValue, true) : Refused(key, value.StringValue, defaultValue);
    }

    private static bool IsNumber(string? text) =>
        double.TryParse(text?.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) &&
        double.IsFinite(d) && d > long.MinValue && d < long.MaxValue;

    private T Refused<T>(string key, string? text, T defaultValue)
    {
        if (refusedKeys.Add(key))
        {
            World.Log.Warning($"The remote value \"{key}\" is {Excerpt.Of(text ?? "")}, which it cannot be; the game keeps {defaultValue}.");
        }

        return Looked(key, defaultValue, false);
    }

    private T Looked<T>(string key, T value, bool remote)
    {
        World.Trace.Record("remoteConfig", new KeyValuePair<string, object?>[]
        {
            new("status", remote ? "remote" : "default"),
            new("key", key),
            new("value", value),
        });
        return value;
    }
}
