namespace Zelquin.Services.RemoteConfiguration;

using System.Globalization;
using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;

/// <summary>
/// The remote-configuration client of the desktop. It reads a JSON object of values from its source on a worker
/// thread, keeps the last good reply in a cache file with its fetch time, and serves values by key once activated.
/// Completions are handed to the frame loop: each is delivered by <see cref="Pump"/> no earlier than
/// <see cref="ReplySeconds"/> of unscaled time after it was asked for. With <see cref="WaitForReplies"/> (headless
/// runs) the frame that reaches that moment waits for a read still under way, so the same source gives the same
/// frames every time; otherwise the reply is delivered at the first frame after it has arrived.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    private readonly IRemoteConfigSource? source;
    private readonly bool sourceInvalid;
    private readonly string? cacheFile;
    private readonly Func<DateTimeOffset> clock;
    private readonly List<Pending?> pending = new();
    private readonly RemoteConfigValues values = new();
    private double now;

    /// <param name="source">Where the values come from; null when none is configured.</param>
    /// <param name="cacheFile">Where the last good reply is kept, or null for no cache.</param>
    /// <param name="clock">The wall clock for the cache's age (the system's by default).</param>
    /// <param name="sourceInvalid">A source was configured but is neither an address nor a file.</param>
    public RemoteConfigService(IRemoteConfigSource? source, string? cacheFile = null, Func<DateTimeOffset>? clock = null, bool sourceInvalid = false)
    {
        this.source = source;
        this.cacheFile = cacheFile;
        this.clock = clock ?? (static () => DateTimeOffset.UtcNow);
        this.sourceInvalid = sourceInvalid;
    }

    /// <summary>The soonest a completion is delivered after it was asked for, in unscaled seconds.</summary>
    public float ReplySeconds { get; set; } = 0.2f;

    /// <summary>Wait, at the frame a reply is due, for a read still under way (for repeatable headless runs).</summary>
    public bool WaitForReplies { get; set; }

    /// <summary>How long a frame waits for a read still under way before calling the fetch failed.</summary>
    public TimeSpan WaitLimit { get; set; } = TimeSpan.FromSeconds(15);

    public RemoteFetchStatus LastFetchStatus { get; private set; }

    public string? LastFailureReason { get; private set; }

    /// <summary>Whether the last successful fetch was served from the cache.</summary>
    public bool LastFetchFromCache { get; private set; }

    public IReadOnlyList<string> Keys => values.Keys;

    public void CheckAndFixDependencies(Action<RemoteDependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var status = sourceInvalid ? RemoteDependencyStatus.UnavailableInvalid
            : source is null ? RemoteDependencyStatus.UnavailableMissing
            : RemoteDependencyStatus.Available;
        pending.Add(new Pending(now + ReplySeconds, null, () => completed(status)));
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> values) => this.values.SetDefaults(values);

    public void FetchAsync(TimeSpan cacheExpiration, Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        LastFetchStatus = RemoteFetchStatus.Pending;
        Task<FetchResult> read;
        if (source is null)
        {
            read = Task.FromResult(FetchResult.Failed("no source is configured"));
        }
        else if (ReadCache(cacheExpiration) is { } cached)
        {
            read = Task.FromResult(cached);
        }
        else
        {
            var from = source;
            var cache = cacheFile;
            var at = clock();
            read = Task.Run(() => ReadSource(from, cache, at));
        }

        pending.Add(new Pending(now + ReplySeconds, read, completed));
    }

    public bool Activate() => values.Activate();

    public RemoteConfigValue GetValue(string key) => values.GetValue(key);

    public void Pump(GameTime time)
    {
        now = time.UnscaledTimeSinceStart;
        if (pending.Count == 0)
        {
            return;
        }

        // Completions asked for during these calls wait for a later frame.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = pending[i];
            if (p is null || now < p.DueAt)
            {
                continue;
            }

            if (p.Read is { } read)
            {
                if (!read.IsCompleted && !(WaitForReplies && Finishes(read)))
                {
                    if (!WaitForReplies)
                    {
                        continue;
                    }

                    pending[i] = null;
                    Apply(FetchResult.Failed("the source did not answer in time"));
                    p.Completed();
                    continue;
                }

                Apply(read.IsCompletedSuccessfully ? read.Result : FetchResult.Failed("the source cannot be read"));
            }

            pending[i] = null;
            p.Completed();
        }

        pending.RemoveAll(static p => p is null);
    }

    private bool Finishes(Task read)
    {
        try
        {
            return read.Wait(WaitLimit);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private void Apply(FetchResult result)
    {
        if (result.Values is { } fetched)
        {
            values.Fetched(fetched);
            LastFetchStatus = RemoteFetchStatus.Success;
            LastFailureReason = null;
            LastFetchFromCache = result.FromCache;
        }
        else
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFailureReason = result.Reason;
        }
    }


    private FetchResult? ReadCache(TimeSpan expiration)
    {
        if (cacheFile is null || source is null || expiration <= TimeSpan.Zero || !File.Exists(cacheFile))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(LimitedFile.ReadAllText(cacheFile, 2 * FileRemoteConfigSource.MaxBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("source", out var name) || name.GetString() != source.Name ||
                !root.TryGetProperty("fetchedAt", out var at) || at.ValueKind != JsonValueKind.String ||
                !DateTimeOffset.TryParse(at.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var fetchedAt) ||
                !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var age = clock() - fetchedAt;
            return age >= TimeSpan.Zero && age < expiration ? new FetchResult(ToTable(values), null, true) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Runs on a worker thread: reads the source, parses it and keeps a good reply in the cache.
    private static async Task<FetchResult> ReadSource(IRemoteConfigSource source, string? cacheFile, DateTimeOffset at)
    {
        string text;
        try
        {
            text = await source.ReadAsync(CancellationToken.None).ConfigureAwait(false);
        }
        catch (RemoteConfigSourceException e)
        {
            return FetchResult.Failed(e.Message);
        }

        Dictionary<string, string> values;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return FetchResult.Failed("the reply is not a JSON object");
            }

            values = ToTable(doc.RootElement);
            if (cacheFile is not null)
            {
                WriteCache(cacheFile, source.Name, at, doc.RootElement);
            }
        }
        catch (JsonException)
        {
            return FetchResult.Failed("the reply is not JSON");
        }

        return new FetchResult(values, null, false);
    }

    private static void WriteCache(string cacheFile, string sourceName, DateTimeOffset at, JsonElement values)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(cacheFile))!);
            var temp = cacheFile + ".new";
            using (var stream = File.Create(temp))
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("source", sourceName);
                json.WriteString("fetchedAt", at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
                json.WritePropertyName("values");
                values.WriteTo(json);
                json.WriteEndObject();
            }

            File.Move(temp, cacheFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves a fetch; without it the next start reads the source again.
        }
    }

    private static Dictionary<string, string> ToTable(JsonElement obj)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            var v = property.Value;
            table[property.Name] = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Number => v.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => v.GetRawText(),
            };
        }

        return table;
    }

    private sealed record FetchResult(Dictionary<string, string>? Values, string? Reason, bool FromCache)
    {
        public static FetchResult Failed(string reason) => new(null, reason, false);
    }

    private sealed record Pending(double DueAt, Task<FetchResult>? Read, Action Completed);
}
