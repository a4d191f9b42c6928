namespace Zelquin.Engine.Storage;

using Zelquin.Engine.Core;

/// <summary>A store that lives only in memory: for tests, and the base of the durable store's read cache.</summary>
public class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public event Action<string, object?>? Changed;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Persist(key, value);
        Changed?.Invoke(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
        Persist(key, value);
        Changed?.Invoke(key, value);
    }

    public void DeleteKey(string key)
    {
        values.Remove(key);
        Persist(key, null);
        Changed?.Invoke(key, null);
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(values);
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Fills the memory copy without writing anything through (used when loading a saved store).</summary>
    protected void Load(string key, object value) => values[key] = value;

    /// <summary>Called after every change of the memory copy: a durable store writes the change through here.</summary>
    protected virtual void Persist(string key, object? value)
    {
    }
}
