namespace QuietDeck.Engine.Storage;

/// <summary>
/// The persistent key-value store the game keeps its progress in: int, float and string
/// values by string key, with an explicit <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// <para>Reads are served from memory; writes change memory and are marked dirty until the next
/// <see cref="Flush"/>, which persists every pending change (and deletion) at once, all or nothing.
/// Writes that were never flushed are lost when the process ends without a flush.</para>
/// <para>A key holds exactly one type. Setting a value of another type replaces the old value and its type.
/// A getter asked for a type the key does not hold returns its <c>defaultValue</c>, exactly as for a missing
/// key: <c>GetInt</c> on a float-typed key, <c>GetFloat</c> on an int-typed key (no conversion) and
/// <c>GetString</c> on a number all return the default; <see cref="HasKey"/> is true for any type.</para>
/// <para>Keys are compared ordinally (case-sensitive); the empty string is a valid key. A null key throws
/// <see cref="ArgumentNullException"/>; <c>SetString(key, null)</c> stores the empty string.</para>
/// </remarks>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Persists every change since the last flush in one transaction. Never throws; a failure is logged
    /// and the changes stay pending for the next flush.</summary>
    void Flush();
}

/// <summary>The type a key holds. The numbers are the <c>type</c> column of the SQLite table; do not renumber.</summary>
public enum KeyValueType
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>What became of the progress file when a store opened.</summary>
public enum StoreOpenOutcome
{
    /// <summary>The file was sound (or new) and is in use.</summary>
    Opened,
    /// <summary>The file was damaged and moved aside; the backup of an earlier start is in use.</summary>
    RestoredFromBackup,
    /// <summary>The file was damaged and moved aside; there was no usable backup, so the store starts empty.</summary>
    StartedFresh,
    /// <summary>The file could not be used and was left untouched; this run saves nothing.</summary>
    NotSaving,
}

/// <summary>A store that can say how its file fared: the game shows it to the player.</summary>
public interface IStoreCondition
{
    StoreOpenOutcome OpenOutcome { get; }

    /// <summary>Why changes are not being saved right now; null while saving works.</summary>
    string? SaveProblem { get; }
}
