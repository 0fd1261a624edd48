using QuietDeck.Engine.Storage;

namespace QuietDeck.Play;

/// <summary>
/// The SQLite store as the game sees it, telling after every flush that committed something. The game
/// flushes as it writes, so each report is a state that is on disk.
/// </summary>
public sealed class ReportingStore(SqliteKeyValueStore inner, Action<SqliteKeyValueStore> flushed) : IKeyValueStore
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();

    public void Flush()
    {
        if (!inner.HasUnflushedChanges) return;
        inner.Flush();
        // a failed flush keeps its changes pending (and logged): nothing new is on disk
        if (!inner.HasUnflushedChanges) flushed(inner);
    }
}
