using System.Globalization;
using Microsoft.Data.Sqlite;

namespace QuietDeck.Engine.Storage;

/// <summary>
/// The persistent store on a SQLite file (normally <see cref="AppPaths.StoreFile"/>).
/// </summary>
/// <remarks>
/// <para>Every value is loaded into memory when the store opens; reads never touch the file. Writes change memory
/// and mark the key dirty; <see cref="Flush"/> writes all dirty keys and deletions in one committed
/// transaction, so after a crash the file holds the state of some completed flush, never half of one.</para>
/// <para>Durability: WAL journaling with <c>synchronous=FULL</c>. A flushed value survives a killed process and a
/// power cut; a killed process never corrupts the file (the next open rolls the WAL forward or ignores its
/// unfinished tail). FULL costs one fsync per flush (about 0.3 ms on the development machines); the game flushes
/// on events (level end, purchases, settings), not every frame, so this is affordable. A flush with nothing
/// dirty does not touch the file.</para>
/// <para>File layout: one table <c>kv(key TEXT PRIMARY KEY, type INTEGER, int_value INTEGER, real_value REAL,
/// text_value TEXT)</c> with <c>PRAGMA application_id = 0x51444B56</c> ("QDKV") and <c>user_version = 1</c>.
/// <c>type</c> is <see cref="KeyValueType"/>: 1 int (in <c>int_value</c>), 2 float, 3 string (in <c>text_value</c>).
/// A float is stored as its IEEE 754 bit pattern in <c>int_value</c>, which is what is read back (exact, also for
/// NaN and -0, which SQLite's REAL cannot keep), and as a number in <c>real_value</c> for people reading the
/// file (NULL for NaN).</para>
/// <para>Only damage moves a file: a file SQLite finds corrupt or not a database, one that fails the integrity
/// check, or a foreign or wrong schema is renamed to "&lt;name&gt;.corrupt-&lt;UTC timestamp&gt;" together with its -wal
/// and -shm files, and the backup (below) is restored in its place, else a fresh store is created. Any other
/// failure (an I/O error, a full disk, a permission, a lock) leaves the file exactly as it is: its values are read
/// read-only where possible and the store runs from memory (<see cref="IsPersistent"/> false,
/// <see cref="SaveProblem"/> set). A single row that cannot be ours costs that key alone. Each case logs one
/// error line and shows in <see cref="OpenOutcome"/>, so the game can tell the player.</para>
/// <para>Backup: after every open that found the store sound and not empty, SQLite's online backup copies it to
/// "&lt;name&gt;.backup", so a corrupt file costs at most the progress since the last start.</para>
/// <para>Thread-safe, though the game uses it from the main thread only. <see cref="Dispose"/> flushes.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : CachedKeyValueStore, IStoreCondition, IDisposable
{
    public const int ApplicationId = 0x5144_4B56; // "QDKV"
    public const int SchemaVersion = 1;
    const string TableName = "kv";

    const string CreateTableSql =
        "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, " +
        "int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID";

    static readonly (string Name, string Type, bool Pk)[] s_Columns =
    [
        ("key", "TEXT", true), ("type", "INTEGER", false), ("int_value", "INTEGER", false),
        ("real_value", "REAL", false), ("text_value", "TEXT", false),
    ];

    SqliteConnection? m_Connection;
    SqliteCommand? m_Upsert;
    SqliteCommand? m_Delete;
    SqliteCommand? m_DeleteAll;
    bool m_Disposed;
    bool m_FlushFailing;

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used at all and the store only keeps values in memory.</summary>
    public bool IsPersistent => m_Connection != null;

    /// <summary>Where a broken file was moved when this store opened, or null when nothing was moved.</summary>
    public string? MovedAsidePath { get; private set; }

    public StoreOpenOutcome OpenOutcome { get; private set; } = StoreOpenOutcome.Opened;

    /// <summary>Why changes are not being saved (memory only, or the last flush failed); null while saving works.</summary>
    public string? SaveProblem { get => Volatile.Read(ref m_SaveProblem); private set => Volatile.Write(ref m_SaveProblem, value); }
    string? m_SaveProblem;

    SqliteKeyValueStore(string filePath) => FilePath = filePath;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>, creating its folder. Never throws for a bad
    /// or unusable file: see the class remarks.
    /// </summary>
    public static SqliteKeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new SqliteKeyValueStore(Path.GetFullPath(filePath));
        store.OpenFile();
        return store;
    }

    void OpenFile()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            NotSaving($"cannot create its folder ({Describe(e)})");
            return;
        }

        var (problem, failure, failed) = TryOpenAndLoad();
        if (failure == OpenFailure.None)
        {
            KeepBackup();
            return;
        }

        if (failure != OpenFailure.Corrupt || !(File.Exists(FilePath) || Directory.Exists(FilePath)))
        {
            // A full disk, a permission, a lock: the file may well be intact, so it stays exactly as it is. What it
            // holds is still shown (read-only) so the player sees their progress; nothing is written this run.
            Close(failed);
            int loaded = LoadReadOnly();
            NotSaving($"cannot be opened ({problem}); the file is left as it is" +
                      (loaded > 0 ? $", {loaded} values read from it" : ""));
            return;
        }

        // Rename while SQLite still holds the files: closing first would let it delete (or checkpoint away) the
        // -wal it could not use, and the evidence with it. Where open files cannot be renamed, close and retry.
        string? aside = null;
        Exception? moveError = null;
        try
        {
            aside = MoveAside(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close(failed);
            failed = null;
            try { aside = MoveAside(FilePath); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { moveError = e2; }
        }
        Close(failed);

        if (aside == null)
        {
            NotSaving($"is unreadable ({problem}) and could not be moved aside ({Describe(moveError!)})");
            return;
        }

        MovedAsidePath = aside;
        if (RestoreBackup() is { } restored)
        {
            OpenOutcome = StoreOpenOutcome.RestoredFromBackup;
            Log.Error(OneLine($"Progress store {FilePath} was unreadable ({problem}); moved it to {aside} and restored the backup of {restored:u}"));
            return;
        }

        var (freshProblem, _, freshFailed) = TryOpenAndLoad();
        Close(freshFailed);
        if (freshProblem == null)
        {
            OpenOutcome = StoreOpenOutcome.StartedFresh;
            Log.Error(OneLine($"Progress store {FilePath} was unreadable ({problem}); moved it to {aside} and started a fresh store"));
        }
        else
        {
            NotSaving($"was unreadable ({problem}) and was moved to {aside}; a fresh store cannot be created either ({freshProblem})");
        }
    }

    /// <summary>Memory only for this run: the store says so once in the log and through <see cref="SaveProblem"/>.</summary>
    void NotSaving(string problem)
    {
        OpenOutcome = StoreOpenOutcome.NotSaving;
        SaveProblem = OneLine(problem);
        Log.Error(OneLine($"Progress store {FilePath} {problem}; progress will not be saved this run"));
    }

    /// <summary>Why the file could not be used, as far as it decides what to do with the file.</summary>
    internal enum OpenFailure
    {
        None,
        /// <summary>The content is damaged or foreign: only this moves the file aside.</summary>
        Corrupt,
        /// <summary>The file could not be reached (disk full, permissions, a lock, no memory): it is left alone.</summary>
        Unusable,
    }

    /// <summary>
    /// Opens the connection, checks the file and loads every row. On failure returns the reason, what kind of
    /// failure it is, and the connection (still open, possibly null) for the caller to close.
    /// </summary>
    (string? Problem, OpenFailure Failure, SqliteConnection? Failed) TryOpenAndLoad()
    {
        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadWriteCreate));
            connection.Open();

            var (problem, failure) = CheckAndPrepare(connection);
            if (problem != null) return (problem, failure, connection);

            var values = new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal);
            LoadRows(connection, values, FilePath);

            PrepareCommands(connection);
            foreach (var kv in values) m_Cache.Load(kv.Key, kv.Value);
            m_Connection = connection;
            return (null, OpenFailure.None, null);
        }
        catch (SqliteException e)
        {
            return (Describe(e), Classify(e.SqliteErrorCode), connection);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return (Describe(e), OpenFailure.Corrupt, connection);
        }
        catch (Exception e)
        {
            // Not about the content (an I/O error, the native library missing): renaming the file would not help.
            return (Describe(e), OpenFailure.Unusable, connection);
        }
    }

    /// <summary>Only SQLite's own verdicts of damage move a file aside; every other error leaves it untouched.</summary>
    internal static OpenFailure Classify(int sqliteCode) => (sqliteCode & 0xFF) switch
    {
        11 => OpenFailure.Corrupt, // SQLITE_CORRUPT
        26 => OpenFailure.Corrupt, // SQLITE_NOTADB
        _ => OpenFailure.Unusable, // SQLITE_IOERR, SQLITE_FULL, SQLITE_CANTOPEN, SQLITE_READONLY, SQLITE_PERM, SQLITE_BUSY, ...
    };

    static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,        // Dispose must really close the file (tests reopen it, broken files are renamed)
        DefaultTimeout = 5,     // seconds to wait on a lock held by another process
    }.ToString();

    /// <summary>Reads what an unwritable file holds into memory, changing nothing. Returns the number of values.</summary>
    int LoadReadOnly()
    {
        if (!File.Exists(FilePath)) return 0;
        try
        {
            using var c = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadOnly));
            c.Open();
            var values = new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal);
            LoadRows(c, values, FilePath);
            foreach (var kv in values) m_Cache.Load(kv.Key, kv.Value);
            return values.Count;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or InvalidCastException)
        {
            return 0;
        }
    }

    // ---- backup ---------------------------------------------------------------------------

    /// <summary>The last good copy of the store: "&lt;name&gt;.backup" beside it.</summary>
    public string BackupPath => FilePath + ".backup";

    /// <summary>
    /// Copies the store just opened (so known good) to <see cref="BackupPath"/> with SQLite's backup, which reads a
    /// consistent picture of a live database. Written to a side file and renamed over the old copy, so a crash
    /// meanwhile leaves the previous backup. An empty store is not copied: it would replace a copy worth keeping.
    /// </summary>
    void KeepBackup()
    {
        if (m_Connection == null || m_Cache.Count == 0) return;
        string next = BackupPath + "-new";
        try
        {
            DeleteWithSideFiles(next);
            using (var dest = new SqliteConnection(ConnectionString(next, SqliteOpenMode.ReadWriteCreate)))
            {
                dest.Open();
                m_Connection.BackupDatabase(dest);
                Execute(dest, "PRAGMA journal_mode=DELETE");
            }
            File.Move(next, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(OneLine($"Progress store {FilePath}: the backup could not be written ({Describe(e)}); the previous one is kept"));
            try { DeleteWithSideFiles(next); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Puts the backup in place of a store that was moved aside and opens it. Returns when the backup was made,
    /// or null when there is none or it cannot be used (then nothing of it is left at <see cref="FilePath"/>).
    /// </summary>
    DateTime? RestoreBackup()
    {
        if (!File.Exists(BackupPath)) return null;
        DateTime made = File.GetLastWriteTimeUtc(BackupPath);
        try
        {
            using (var src = new SqliteConnection(ConnectionString(BackupPath, SqliteOpenMode.ReadOnly)))
            {
                src.Open();
                var integrity = Rows(src, "PRAGMA integrity_check");
                if (integrity.Count != 1 || !string.Equals(integrity[0], "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException("the backup fails its integrity check too");
                using var dest = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadWriteCreate));
                dest.Open();
                src.BackupDatabase(dest);
            }
            var (problem, _, failed) = TryOpenAndLoad();
            Close(failed);
            if (problem == null) return made;
            Log.Error(OneLine($"Progress store {FilePath}: the backup {BackupPath} cannot be used ({problem})"));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Log.Error(OneLine($"Progress store {FilePath}: the backup {BackupPath} cannot be used ({Describe(e)})"));
        }
        CloseConnection();
        m_Cache.ReplaceAll(new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal));
        try { DeleteWithSideFiles(FilePath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static void DeleteWithSideFiles(string path)
    {
        foreach (var f in new[] { path + "-wal", path + "-shm", path + "-journal", path })
            if (File.Exists(f)) File.Delete(f);
    }

    /// <summary>Sets the journal, checks integrity and schema, creates the table in a new file. Returns a problem or null.</summary>
    static (string? Problem, OpenFailure Failure) CheckAndPrepare(SqliteConnection c)
    {
        var mode = (Scalar(c, "PRAGMA journal_mode=WAL") as string)?.ToLowerInvariant();
        if (mode is null or "memory" or "off")
            mode = (Scalar(c, "PRAGMA journal_mode=DELETE") as string)?.ToLowerInvariant();
        if (mode is null or "memory" or "off")
            return ($"journal mode cannot be set (got '{mode}')", OpenFailure.Unusable);
        Execute(c, "PRAGMA synchronous=FULL");

        var integrity = Rows(c, "PRAGMA integrity_check");
        if (integrity.Count != 1 || !string.Equals(integrity[0], "ok", StringComparison.OrdinalIgnoreCase))
            return ("integrity check failed: " + (integrity.Count == 0 ? "no result" : string.Join("; ", integrity.Take(3))), OpenFailure.Corrupt);

        long appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var tables = Rows(c, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name");

        if (!tables.Contains(TableName))
        {
            if (tables.Count > 0 || (appId != 0 && appId != ApplicationId))
                return ($"not a Quiet Deck store (application_id {appId}, tables: {string.Join(", ", tables)})", OpenFailure.Corrupt);
            using var tx = c.BeginTransaction(deferred: false);
            Execute(c, CreateTableSql, tx);
            Execute(c, $"PRAGMA application_id = {ApplicationId}", tx);
            Execute(c, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
            return (null, OpenFailure.None);
        }

        if (appId != ApplicationId)
            return ($"not a Quiet Deck store (application_id {appId})", OpenFailure.Corrupt);
        if (version != SchemaVersion)
            return ($"schema version {version}, expected {SchemaVersion}", OpenFailure.Corrupt);

        var columns = new List<(string Name, string Type, bool Pk)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({TableName})";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                columns.Add((r.GetString(1), r.GetString(2).ToUpperInvariant(), r.GetInt64(5) != 0));
        }
        if (!columns.SequenceEqual(s_Columns))
            return ("wrong table layout: " + string.Join(", ", columns.Select(col => $"{col.Name} {col.Type}{(col.Pk ? " PK" : "")}")), OpenFailure.Corrupt);
        return (null, OpenFailure.None);
    }

    /// <summary>
    /// Reads every row into <paramref name="values"/>. A row that cannot be ours (text in a number column, an unknown
    /// type) costs that key alone: it is left out with a log line naming it, and the game's next write of the key
    /// replaces it.
    /// </summary>
    static void LoadRows(SqliteConnection c, Dictionary<string, KeyValueEntry> values, string filePath)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, int_value, real_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            object rawKey = r.GetValue(0), type = r.GetValue(1), i = r.GetValue(2), f = r.GetValue(3), s = r.GetValue(4);
            if (rawKey is not string key)
            {
                Log.Error(OneLine($"Progress store {filePath}: skipped a row whose key is not text ({Shorten(Convert.ToString(rawKey, CultureInfo.InvariantCulture) ?? "")})"));
                continue;
            }
            KeyValueEntry? entry = type switch
            {
                (long)KeyValueType.Int when i is long n && n is >= int.MinValue and <= int.MaxValue
                    => KeyValueEntry.OfInt((int)n),
                (long)KeyValueType.Float when i is long bits && bits is >= int.MinValue and <= int.MaxValue
                    => KeyValueEntry.OfFloat(BitConverter.Int32BitsToSingle((int)bits)),
                (long)KeyValueType.Float when i is DBNull && f is double d
                    => KeyValueEntry.OfFloat((float)d),
                (long)KeyValueType.String when s is string text
                    => KeyValueEntry.OfString(text),
                _ => null,
            };
            if (entry is { } e) values[key] = e;
            else Log.Error(OneLine($"Progress store {filePath}: bad row for key '{Shorten(key)}' (type {Shorten(Convert.ToString(type, CultureInfo.InvariantCulture) ?? "null")}); that value is lost, the others are kept"));
        }
    }

    void PrepareCommands(SqliteConnection c)
    {
        m_Upsert = c.CreateCommand();
        m_Upsert.CommandText = "INSERT OR REPLACE INTO kv (key, type, int_value, real_value, text_value) VALUES ($key, $type, $int, $real, $text)";
        m_Upsert.Parameters.Add("$key", SqliteType.Text);
        m_Upsert.Parameters.Add("$type", SqliteType.Integer);
        m_Upsert.Parameters.Add("$int", SqliteType.Integer);
        m_Upsert.Parameters.Add("$real", SqliteType.Real);
        m_Upsert.Parameters.Add("$text", SqliteType.Text);

        m_Delete = c.CreateCommand();
        m_Delete.CommandText = "DELETE FROM kv WHERE key = $key";
        m_Delete.Parameters.Add("$key", SqliteType.Text);

        m_DeleteAll = c.CreateCommand();
        m_DeleteAll.CommandText = "DELETE FROM kv";
    }

    public override void Flush()
    {
        lock (m_Cache.Sync)
        {
            var changes = m_Cache.PendingChanges();
            if (changes.IsEmpty) return;
            if (m_Connection == null)
            {
                // Memory-only (the file was unusable, or the store was disposed): the error was logged already.
                if (!m_Disposed) m_Cache.MarkFlushed();
                return;
            }

            SqliteTransaction? tx = null;
            try
            {
                tx = m_Connection.BeginTransaction(deferred: false);
                if (changes.DeleteAll)
                {
                    m_DeleteAll!.Transaction = tx;
                    m_DeleteAll.ExecuteNonQuery();
                }
                foreach (var (key, entry) in changes.Changes)
                {
                    if (entry is { } e) Upsert(tx, key, e);
                    else
                    {
                        m_Delete!.Transaction = tx;
                        m_Delete.Parameters[0].Value = key;
                        m_Delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
                m_Cache.MarkFlushed();
                if (m_FlushFailing)
                {
                    m_FlushFailing = false;
                    SaveProblem = null;
                    Log.Info(OneLine($"Progress store {FilePath}: saving works again"));
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                try { tx?.Rollback(); } catch { /* the connection may be gone; the changes stay pending */ }
                SaveProblem = OneLine(Describe(e));
                if (!m_FlushFailing)
                {
                    m_FlushFailing = true;
                    Log.Error(OneLine($"Progress store {FilePath}: flush failed ({Describe(e)}); the changes stay pending"));
                }
            }
            finally
            {
                tx?.Dispose();
            }
        }
    }

    void Upsert(SqliteTransaction tx, string key, KeyValueEntry e)
    {
        var p = m_Upsert!.Parameters;
        m_Upsert.Transaction = tx;
        p[0].Value = key;
        p[1].Value = (long)e.Type;
        switch (e.Type)
        {
            case KeyValueType.Int:
                p[2].Value = (long)e.Int;
                p[3].Value = DBNull.Value;
                p[4].Value = DBNull.Value;
                break;
            case KeyValueType.Float:
                p[2].Value = (long)BitConverter.SingleToInt32Bits(e.Float);
                p[3].Value = float.IsNaN(e.Float) ? DBNull.Value : (double)e.Float;
                p[4].Value = DBNull.Value;
                break;
            default:
                p[2].Value = DBNull.Value;
                p[3].Value = DBNull.Value;
                p[4].Value = e.Text ?? "";
                break;
        }
        m_Upsert.ExecuteNonQuery();
    }

    /// <summary>Flushes, then closes the file. Values stay readable from memory; later writes are not saved.</summary>
    public void Dispose()
    {
        lock (m_Cache.Sync)
        {
            if (m_Disposed) return;
            Flush();
            m_Disposed = true;
            CloseConnection();
        }
    }

    /// <summary>Closes the file without flushing, as a killed process would leave it. For tests.</summary>
    internal void CloseWithoutFlush()
    {
        lock (m_Cache.Sync)
        {
            m_Disposed = true;
            CloseConnection();
        }
    }

    void CloseConnection()
    {
        m_Upsert?.Dispose();
        m_Delete?.Dispose();
        m_DeleteAll?.Dispose();
        m_Upsert = m_Delete = m_DeleteAll = null;
        Close(m_Connection);
        m_Connection = null;
    }

    static void Close(SqliteConnection? c)
    {
        if (c == null) return;
        try { c.Dispose(); } catch { /* closing a broken file may fail; nothing to keep */ }
    }

    /// <summary>
    /// Renames <paramref name="path"/> and its -wal and -shm files to "&lt;name&gt;.corrupt-&lt;timestamp&gt;" in the
    /// same folder. Returns the new path of the main file.
    /// </summary>
    internal static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string suffix = ".corrupt-" + stamp;
        for (int n = 1; File.Exists(path + suffix) || Directory.Exists(path + suffix); n++)
            suffix = $".corrupt-{stamp}-{n}";

        // Side files first: a -wal left beside a fresh main file would be applied to it.
        foreach (var side in new[] { path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(side)) File.Move(side, side + suffix);
        if (Directory.Exists(path)) Directory.Move(path, path + suffix);
        else if (File.Exists(path)) File.Move(path, path + suffix);
        return path + suffix;
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    static List<string> Rows(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "");
        return list;
    }

    /// <summary>SqliteException messages already read "SQLite Error 11: 'database disk image is malformed'.".</summary>
    static string Describe(Exception e) => e is SqliteException ? e.Message : $"{e.GetType().Name}: {e.Message}";

    /// <summary>Log lines are single lines: SQLite's integrity report spans several.</summary>
    static string OneLine(string s) => s.ReplaceLineEndings(" / ");

    static string Shorten(string s) => s.Length <= 64 ? s : s[..64] + "…";
}
