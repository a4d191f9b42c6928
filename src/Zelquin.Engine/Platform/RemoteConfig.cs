namespace Zelquin.Engine.Platform;

using System.Globalization;
using Zelquin.Engine.Core;

/// <summary>The result of the remote-configuration client's dependency check; 0 means usable.</summary>
public enum RemoteDependencyStatus
{
    Available = 0,

    /// <summary>No source of values is configured.</summary>
    UnavailableMissing = 1,

    /// <summary>The configured source is not an http or https address nor a file.</summary>
    UnavailableInvalid = 2,

    /// <summary>Unavailable for another reason (the state before any check).</summary>
    UnavailableOther = 3,
}

/// <summary>How the last fetch went.</summary>
public enum RemoteFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Pending,
}

/// <summary>A remote value as the service holds it (text), with the service's own conversions.</summary>
public readonly struct RemoteConfigValue
{
    public RemoteConfigValue(string text) => StringValue = text;

    public string StringValue { get; }

    /// <summary>The value as a whole number: an integer as written, a decimal cut towards zero, anything else 0.</summary>
    public long LongValue
    {
        get
        {
            var text = StringValue?.Trim() ?? "";
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
            {
                return whole;
            }

            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) &&
                d > long.MinValue && d < long.MaxValue
                ? (long)d
                : 0L;
        }
    }

    /// <summary>True for "true", "1", "yes" and "on" (any case); anything else is false.</summary>
    public bool BooleanValue => (StringValue?.Trim().ToLowerInvariant() ?? "") is "true" or "1" or "yes" or "on";

    /// <summary>The value as a number, or 0 when it is not one.</summary>
    public double DoubleValue =>
        double.TryParse(StringValue?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0d;
}

/// <summary>
/// The remote-configuration client: a dependency check, defaults, a fetch with a cache expiry, the last fetch status,
/// activation of the fetched values and typed values by key. The check and the fetch are asynchronous: their
/// completions are handed to the frame loop and called from <see cref="Pump"/>, never on another thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Checks that the client can work; <paramref name="completed"/> gets the status on a later frame.</summary>
    void CheckAndFixDependencies(Action<RemoteDependencyStatus> completed);

    /// <summary>The values served for keys that were never fetched.</summary>
    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Fetches the values (or takes them from the cache while it is younger than <paramref name="cacheExpiration"/>);
    /// <paramref name="completed"/> is called on a later frame, with <see cref="LastFetchStatus"/> set.</summary>
    void FetchAsync(TimeSpan cacheExpiration, Action completed);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Why the last fetch failed, or null.</summary>
    string? LastFailureReason { get; }

    /// <summary>Makes the fetched values the active ones; false when there was nothing new to activate.</summary>
    bool Activate();

    /// <summary>Every key with a value: the active ones and the defaults.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The active value of a key, else its default, else an empty value.</summary>
    RemoteConfigValue GetValue(string key);

    /// <summary>Delivers completions that are due; the world calls it at the start of a frame.</summary>
    void Pump(GameTime time);
}
