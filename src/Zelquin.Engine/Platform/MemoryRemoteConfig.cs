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
    private readonly RemoteConfigValues values = new();
    private double now;

    public MemoryRemoteConfig(IReadOnlyDictionary<string, string>? values = null) =>
        Values = new Dictionary<string, string>(values ?? new Dictionary<string, string>(), StringComparer.Ordinal);

    /// <summary>What a fetch brings; change it to serve other values at the next fetch.</summary>
    public Dictionary<string, string> Values { get; }

    /// <summary>The soonest a completion is delivered after it was asked for, in unscaled seconds.</summary>
    public float ReplySeconds { get; set; } = 0.2f;

    public RemoteFetchStatus LastFetchStatus { get; private set; }

    public string? LastFailureReason => null;

    public IReadOnlyList<string> Keys => values.Keys;

    public void CheckAndFixDependencies(Action<RemoteDependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        pending.Add((now + ReplySeconds, () => completed(RemoteDependencyStatus.Available)));
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> values) => this.values.SetDefaults(values);

    public void FetchAsync(TimeSpan cacheExpiration, Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        LastFetchStatus = RemoteFetchStatus.Pending;
        pending.Add((now + ReplySeconds, () =>
        {
            values.Fetched(new Dictionary<string, string>(Values, StringComparer.Ordinal));
            LastFetchStatus = RemoteFetchStatus.Success;
            completed();
        }));
    }

    public bool Activate() => values.Activate();

    public RemoteConfigValue GetValue(string key) => values.GetValue(key);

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

}
