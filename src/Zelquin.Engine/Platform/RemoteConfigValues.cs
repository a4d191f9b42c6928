namespace Zelquin.Engine.Platform;

/// <summary>
/// The values a remote-configuration client serves: its defaults, the values of the last fetch waiting to be
/// activated, and the active ones. A key's value is the active one, else its default; <see cref="Keys"/> lists both.
/// </summary>
public sealed class RemoteConfigValues
{
    private readonly List<string> keys = new();
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;

    /// <summary>Every key with a value: the active ones, then the defaults of the rest.</summary>
    public IReadOnlyList<string> Keys => keys;

    /// <summary>The values served for keys that were never activated.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
        RebuildKeys();
    }

    /// <summary>A fetch brought <paramref name="values"/>; they wait for <see cref="Activate"/>.</summary>
    public void Fetched(Dictionary<string, string> values) => fetched = values;

    /// <summary>Makes the fetched values the active ones; false when there was nothing new to activate.</summary>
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
