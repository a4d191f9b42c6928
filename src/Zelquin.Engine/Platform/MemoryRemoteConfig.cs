namespace Zelquin.Engine.Platform;

using Zelquin.Engine.Core;

/// <summary>
/// Remote values served from memory, for tests and tools, and the default of a platform that has not been given a
/// client: the check finds it usable, and every fetch succeeds with <see cref="Values"/>. Completions come from
/// <see cref="Pump"/>, <see cref="ReplySeconds"/> of unscaled time after they were asked for, as a client's would.
/// </summary>
public sealed class MemoryRemoteConfig : IRemoteConfigService
{
    private readonly List<(double DueAt, Action Completed)> pending = new();
    private readonly List<string> keys = new();
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private double now;

    public MemoryRemoteConfig(IReadOnlyDictionary<string, string>? values = null) =>
        Values = new Dictionary<string, string>(values ?? new Dictionary<string, string>(), StringComparer.Ordinal);

    /// <summary>What a fetch brings; change it to serve other values at the next fetch.</summary>
    public Dictionary<string, string> Values { get; }

    /// <summary>The soonest a completion is delivered after it was asked for, in unscaled seconds.</summary>
    public float ReplySeconds { get; set; } = 0.2f;

    public RemoteFetchStatus LastFetchStatus { get; private set; }

    public string? LastFailureReason => null;

    public IReadOnlyList<string> Keys => keys;

    public void CheckAndFixDependencies(Action<RemoteDependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        pending.Add((now + ReplySeconds, () => completed(RemoteDependencyStatus.Available)));
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
        RebuildKeys();
    }

    public void FetchAsync(TimeSpan cacheExpiration, Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        LastFetchStatus = RemoteFetchStatus.Pending;
        pending.Add((now + ReplySeconds, () =>
        {
            fetched = new Dictionary<string, string>(Values, StringComparer.Ordinal);
            LastFetchStatus = RemoteFetchStatus.Success;
            completed();
        }));
    }

    public bool Activate()
    {
        if (fetched is null)
        {
            return false;
        }

        active = fetched;
        fetched = null;
        RebuildKeys();
        return true;
    }

    public RemoteConfigValue GetValue(string key) =>
        active.TryGetValue(key, out var value) || defaults.TryGetValue(key, out value) ? new RemoteConfigValue(value) : new RemoteConfigValue("");

    public void Pump(GameTime time)
    {
        now = time.UnscaledTimeSinceStart;

        // Completions asked for during these calls wait for a later frame.
        var count = pending.Count;
        var delivered = 0;
        for (var i = 0; i < count; i++)
        {
            if (now < pending[i - delivered].DueAt)
            {
                continue;
            }

            var completed = pending[i - delivered].Completed;
            pending.RemoveAt(i - delivered);
            delivered++;
            completed();
        }
    }

    private void RebuildKeys()
    {
        keys.Clear();
        keys.AddRange(active.Keys);
        foreach (var key in defaults.Keys)
        {
            if (!active.ContainsKey(key))
            {
                keys.Add(key);
            }
        }
    }
}
