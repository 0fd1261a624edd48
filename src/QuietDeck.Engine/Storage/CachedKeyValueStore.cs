namespace QuietDeck.Engine.Storage;

/// <summary>
/// The reads and writes both stores serve from memory; a store only says how <see cref="Flush"/> persists
/// what the cache has pending.
/// </summary>
public abstract class CachedKeyValueStore : IKeyValueStore
{
    private protected readonly KeyValueCache m_Cache = new();

    private protected CachedKeyValueStore() { }

    /// <summary>Number of keys currently held (in memory, flushed or not).</summary>
    public int Count => m_Cache.Count;

    /// <summary>True while some write or deletion has not been flushed.</summary>
    public bool HasUnflushedChanges => m_Cache.HasPendingChanges;

    public int GetInt(string key, int defaultValue = 0) => m_Cache.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => m_Cache.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => m_Cache.GetString(key, defaultValue);
    public void SetInt(string key, int value) => m_Cache.Set(key, KeyValueEntry.OfInt(value));
    public void SetFloat(string key, float value) => m_Cache.Set(key, KeyValueEntry.OfFloat(value));
    public void SetString(string key, string value) => m_Cache.Set(key, KeyValueEntry.OfString(value ?? ""));
    public bool HasKey(string key) => m_Cache.HasKey(key);
    public void DeleteKey(string key) => m_Cache.Delete(key);
    public void DeleteAll() => m_Cache.DeleteAll();

    public abstract void Flush();
}
