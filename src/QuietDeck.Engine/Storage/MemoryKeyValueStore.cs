namespace QuietDeck.Engine.Storage;

/// <summary>
/// A store that lives only in memory, with the same semantics as <see cref="SqliteKeyValueStore"/>: it keeps
/// a "persisted" copy that only <see cref="Flush"/> updates, so a test can tell flushed from unflushed writes
/// (<see cref="HasUnflushedChanges"/>, <see cref="DiscardUnflushed"/>) and count flushes (<see cref="FlushCount"/>).
/// </summary>
public sealed class MemoryKeyValueStore : CachedKeyValueStore
{
    Dictionary<string, KeyValueEntry> m_Persisted = new(StringComparer.Ordinal);
    int m_FlushCount;

    /// <summary>Every call of <see cref="Flush"/>, including those with nothing to write.</summary>
    public int FlushCount => Volatile.Read(ref m_FlushCount);

    public override void Flush()
    {
        lock (m_Cache.Sync)
        {
            m_FlushCount++;
            var changes = m_Cache.PendingChanges();
            if (changes.IsEmpty) return;
            if (changes.DeleteAll) m_Persisted.Clear();
            foreach (var (key, entry) in changes.Changes)
            {
                if (entry is { } e) m_Persisted[key] = e;
                else m_Persisted.Remove(key);
            }
            m_Cache.MarkFlushed();
        }
    }

    /// <summary>Simulates a crash and restart: every change since the last flush is lost, the flushed values remain.</summary>
    public void DiscardUnflushed()
    {
        lock (m_Cache.Sync) m_Cache.ReplaceAll(m_Persisted);
    }

    /// <summary>True when <paramref name="key"/> is present in the flushed copy (what a restart would see).</summary>
    public bool IsFlushed(string key)
    {
        lock (m_Cache.Sync) return m_Persisted.ContainsKey(key);
    }
}
