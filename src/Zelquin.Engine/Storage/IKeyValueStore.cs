namespace Zelquin.Engine.Storage;

/// <summary>
/// The persistent key-value store: string keys holding integer or string values that outlive a run of the game.
/// Reads are served from memory and never fail; every set or delete is written through at once.
/// A read of the wrong type answers the default, as an absent key does.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Raised after every set or delete: the key and the new value (an int or a string), or null when deleted.</summary>
    event Action<string, object?>? Changed;

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Every key with its value (an int or a string), in key order.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();
}
