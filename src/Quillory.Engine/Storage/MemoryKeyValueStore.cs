/*
 * Holds settings in a dictionary and tracks in one flag whether they differ from what was last
 * flushed. Reads go through TryGet, which checks the kind; writes go through Set, which raises the
 * flag only on a real change. FileKeyValueStore writes a Snapshot to disk first and calls Flush
 * afterwards, so a failed write leaves the flag up.
 */
namespace Quillory.Engine.Storage;

/// <summary>Stored settings kept in memory only; the file store keeps its live copy in one of these.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _entries;

    public MemoryKeyValueStore()
        : this(new Dictionary<string, StoredValue>(StringComparer.Ordinal))
    {
    }

    /// <summary>
    /// Adopts the given dictionary without copying it, so the caller must not keep changing it. The
    /// store starts clean: entries just loaded from a file cause no write.
    /// </summary>
    internal MemoryKeyValueStore(Dictionary<string, StoredValue> entries)
    {
        _entries = entries;
    }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredKind.Int, out var stored) ? stored.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredKind.Float, out var stored) ? stored.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredKind.String, out var stored) ? stored.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>Nothing to make durable in memory: only marks the changes as taken.</summary>
    public void Flush() => IsDirty = false;

    /// <summary>A copy of every entry, for writing them out.</summary>
    internal KeyValuePair<string, StoredValue>[] Snapshot() => [.. _entries];

    /// <summary>
    /// False for a missing key and also for another kind: after SetInt("a", 3), GetFloat("a") gives
    /// its default, not 3.
    /// </summary>
    private bool TryGet(string key, StoredKind kind, out StoredValue stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out stored) && stored.Kind == kind;
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equality includes the kind, so float 3 replaces int 3, while repeating int 3 leaves the
        // store clean.
        if (_entries.TryGetValue(key, out var old) && old == value)
            return;
        _entries[key] = value;
        IsDirty = true;
    }
}
