namespace QuietDeck.Engine.Storage;

/// <summary>One stored value: its type and the field for that type.</summary>
internal readonly record struct KeyValueEntry(KeyValueType Type, int Int, float Float, string? Text)
{
    public static KeyValueEntry OfInt(int value) => new(KeyValueType.Int, value, 0f, null);
    public static KeyValueEntry OfFloat(float value) => new(KeyValueType.Float, 0, value, null);
    public static KeyValueEntry OfString(string value) => new(KeyValueType.String, 0, 0f, value);

    /// <summary>Same type and bit-identical value (so -0 differs from 0, and NaN equals the same NaN).</summary>
    public bool SameAs(KeyValueEntry other) => Type == other.Type && Type switch
    {
        KeyValueType.Int => Int == other.Int,
        KeyValueType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}

/// <summary>The changes a flush must persist: an optional wipe, then upserts (entry set) and deletions (entry null).</summary>
internal readonly record struct KeyValueChanges(bool DeleteAll, IReadOnlyList<KeyValuePair<string, KeyValueEntry?>> Changes)
{
    public bool IsEmpty => !DeleteAll && Changes.Count == 0;
}

/// <summary>
/// The in-memory side shared by every store: the values, and which keys changed since the last flush.
/// Thread-safe; callers that need several steps to be atomic (a flush) take <see cref="Sync"/>.
/// </summary>
internal sealed class KeyValueCache
{
    readonly Dictionary<string, KeyValueEntry> m_Values = new(StringComparer.Ordinal);
    readonly HashSet<string> m_Dirty = new(StringComparer.Ordinal);
    bool m_DeleteAllPending;

    public readonly Lock Sync = new();

    public int Count { get { lock (Sync) return m_Values.Count; } }

    public bool HasPendingChanges { get { lock (Sync) return m_DeleteAllPending || m_Dirty.Count > 0; } }

    /// <summary>Fills the cache with persisted values (not dirty). Used when a store opens.</summary>
    public void Load(string key, KeyValueEntry entry)
    {
        lock (Sync) m_Values[key] = entry;
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
            return m_Values.TryGetValue(key, out var e) && e.Type == KeyValueType.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
            return m_Values.TryGetValue(key, out var e) && e.Type == KeyValueType.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
            return m_Values.TryGetValue(key, out var e) && e.Type == KeyValueType.String ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync) return m_Values.ContainsKey(key);
    }

    public void Set(string key, KeyValueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
        {
            // Writing the value a key already holds changes nothing on disk; keep it clean so a flush stays empty.
            if (m_Values.TryGetValue(key, out var old) && old.SameAs(entry) && !m_Dirty.Contains(key)) return;
            m_Values[key] = entry;
            m_Dirty.Add(key);
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
        {
            if (m_Values.Remove(key)) m_Dirty.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (Sync)
        {
            m_Values.Clear();
            m_Dirty.Clear();
            m_DeleteAllPending = true;
        }
    }

    /// <summary>A snapshot of what the next flush must write. Call under <see cref="Sync"/> together with
    /// <see cref="MarkFlushed"/> so no write slips in between.</summary>
    public KeyValueChanges PendingChanges()
    {
        lock (Sync)
        {
            var list = new List<KeyValuePair<string, KeyValueEntry?>>(m_Dirty.Count);
            foreach (var key in m_Dirty)
                list.Add(new(key, m_Values.TryGetValue(key, out var e) ? e : null));
            return new KeyValueChanges(m_DeleteAllPending, list);
        }
    }

    public void MarkFlushed()
    {
        lock (Sync)
        {
            m_Dirty.Clear();
            m_DeleteAllPending = false;
        }
    }

    /// <summary>Copies the current values (for tests and diagnostics).</summary>
    public Dictionary<string, KeyValueEntry> Snapshot()
    {
        lock (Sync) return new Dictionary<string, KeyValueEntry>(m_Values, StringComparer.Ordinal);
    }

    /// <summary>Replaces every value (not dirty) and drops pending changes.</summary>
    public void ReplaceAll(Dictionary<string, KeyValueEntry> values)
    {
        lock (Sync)
        {
            m_Values.Clear();
            foreach (var kv in values) m_Values[kv.Key] = kv.Value;
            m_Dirty.Clear();
            m_DeleteAllPending = false;
        }
    }
}
