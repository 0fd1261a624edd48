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
/// <para>A file that cannot be opened or read (not a database, corrupt, failed integrity check, foreign or wrong
/// schema, a bad row) is renamed to "&lt;name&gt;.corrupt-&lt;UTC timestamp&gt;" together with its -wal and -shm
/// files, one error line is logged, and a fresh store is created in its place: the game always starts. If even
/// that fails (an unwritable folder, a full disk, a file locked by another process), the store runs from memory
/// only (<see cref="IsPersistent"/> false) after one more error line.</para>
/// <para>Thread-safe, though the game uses it from the main thread only. <see cref="Dispose"/> flushes.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : CachedKeyValueStore, IDisposable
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
            Log.Error(OneLine($"Progress store {FilePath}: cannot create its folder ({Describe(e)}); progress will not be saved this run"));
            return;
        }

        var (problem, movable, failed) = TryOpenAndLoad();
        if (problem == null) return;

        if (!movable || !(File.Exists(FilePath) || Directory.Exists(FilePath)))
        {
            // Nothing to move (the folder refuses new files, say), or moving cannot help (a lock, a full disk).
            Close(failed);
            Log.Error(OneLine($"Progress store {FilePath} cannot be opened ({problem}); progress will not be saved this run"));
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
            Log.Error(OneLine($"Progress store {FilePath} is unreadable ({problem}) and could not be moved aside ({Describe(moveError!)}); progress will not be saved this run"));
            return;
        }

        MovedAsidePath = aside;
        var (freshProblem, _, freshFailed) = TryOpenAndLoad();
        Close(freshFailed);
        if (freshProblem == null)
            Log.Error(OneLine($"Progress store {FilePath} was unreadable ({problem}); moved it to {aside} and started a fresh store"));
        else
            Log.Error(OneLine($"Progress store {FilePath} was unreadable ({problem}) and was moved to {aside}; a fresh store cannot be created either ({freshProblem}); progress will not be saved this run"));
    }

    /// <summary>
    /// Opens the connection, checks the file and loads every row. On failure returns the reason, whether moving
    /// the file aside can help, and the connection (still open, possibly null) for the caller to close.
    /// </summary>
    (string? Problem, bool Movable, SqliteConnection? Failed) TryOpenAndLoad()
    {
        SqliteConnection? connection = null;
        try
        {
            var csb = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,        // Dispose must really close the file (tests reopen it, broken files are renamed)
                DefaultTimeout = 5,     // seconds to wait on a lock held by another process
            };
            connection = new SqliteConnection(csb.ToString());
            connection.Open();

            string? problem = CheckAndPrepare(connection);
            if (problem != null) return (problem, true, connection);

            var values = new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal);
            problem = LoadRows(connection, values);
            if (problem != null) return (problem, true, connection);

            PrepareCommands(connection);
            foreach (var kv in values) m_Cache.Load(kv.Key, kv.Value);
            m_Connection = connection;
            return (null, false, null);
        }
        catch (SqliteException e)
        {
            return (Describe(e), IsContentError(e.SqliteErrorCode), connection);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or InvalidOperationException
                                    or IOException or UnauthorizedAccessException)
        {
            return (Describe(e), true, connection);
        }
        catch (Exception e)
        {
            // Not about the file (the native library missing, say): renaming it would not help.
            return (Describe(e), false, connection);
        }
    }

    /// <summary>Errors that moving the file aside cannot cure: the file is fine but busy, or the machine is out of room.</summary>
    static bool IsContentError(int sqliteCode) => (sqliteCode & 0xFF) switch
    {
        5 => false,  // SQLITE_BUSY: another process holds a lock
        6 => false,  // SQLITE_LOCKED
        7 => false,  // SQLITE_NOMEM
        13 => false, // SQLITE_FULL
        _ => true,
    };

    /// <summary>Sets the journal, checks integrity and schema, creates the table in a new file. Returns a problem or null.</summary>
    static string? CheckAndPrepare(SqliteConnection c)
    {
        var mode = (Scalar(c, "PRAGMA journal_mode=WAL") as string)?.ToLowerInvariant();
        if (mode is null or "memory" or "off")
            mode = (Scalar(c, "PRAGMA journal_mode=DELETE") as string)?.ToLowerInvariant();
        if (mode is null or "memory" or "off")
            return $"journal mode cannot be set (got '{mode}')";
        Execute(c, "PRAGMA synchronous=FULL");

        var integrity = Rows(c, "PRAGMA integrity_check");
        if (integrity.Count != 1 || !string.Equals(integrity[0], "ok", StringComparison.OrdinalIgnoreCase))
            return "integrity check failed: " + (integrity.Count == 0 ? "no result" : string.Join("; ", integrity.Take(3)));

        long appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var tables = Rows(c, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name");

        if (!tables.Contains(TableName))
        {
            if (tables.Count > 0 || (appId != 0 && appId != ApplicationId))
                return $"not a Quiet Deck store (application_id {appId}, tables: {string.Join(", ", tables)})";
            using var tx = c.BeginTransaction(deferred: false);
            Execute(c, CreateTableSql, tx);
            Execute(c, $"PRAGMA application_id = {ApplicationId}", tx);
            Execute(c, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
            return null;
        }

        if (appId != ApplicationId)
            return $"not a Quiet Deck store (application_id {appId})";
        if (version != SchemaVersion)
            return $"schema version {version}, expected {SchemaVersion}";

        var columns = new List<(string Name, string Type, bool Pk)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({TableName})";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                columns.Add((r.GetString(1), r.GetString(2).ToUpperInvariant(), r.GetInt64(5) != 0));
        }
        if (!columns.SequenceEqual(s_Columns))
            return "wrong table layout: " + string.Join(", ", columns.Select(col => $"{col.Name} {col.Type}{(col.Pk ? " PK" : "")}"));
        return null;
    }

    /// <summary>Reads every row into <paramref name="values"/>. Returns a problem (a row that cannot be ours) or null.</summary>
    static string? LoadRows(SqliteConnection c, Dictionary<string, KeyValueEntry> values)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, int_value, real_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetValue(0) is not string key) return "a row has a key that is not text";
            object type = r.GetValue(1), i = r.GetValue(2), f = r.GetValue(3), s = r.GetValue(4);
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
            if (entry is not { } e) return $"bad row for key '{Shorten(key)}' (type {type})";
            values[key] = e;
        }
        return null;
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
                    Log.Info(OneLine($"Progress store {FilePath}: saving works again"));
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                try { tx?.Rollback(); } catch { /* the connection may be gone; the changes stay pending */ }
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
