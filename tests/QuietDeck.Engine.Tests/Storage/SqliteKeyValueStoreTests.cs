using Microsoft.Data.Sqlite;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    readonly TempDir m_Dir = new();
    readonly LogCapture m_Log;
    string StorePath => m_Dir.File("save/progress.db");

    public SqliteKeyValueStoreTests() => m_Log = new LogCapture(m_Dir.Path);

    public void Dispose()
    {
        m_Log.Dispose();
        m_Dir.Dispose();
    }

    [Fact]
    public void Open_creates_the_folder_and_a_wal_database()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.True(s.IsPersistent);
            Assert.Null(s.MovedAsidePath);
            Assert.True(File.Exists(StorePath));
        }
        using var c = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA application_id";
        Assert.Equal((long)SqliteKeyValueStore.ApplicationId, cmd.ExecuteScalar());
        Assert.Empty(m_Log.All);
    }

    [Fact]
    public void Flushed_values_of_all_three_types_survive_a_reopen()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            s.SetInt("PROGRESS", 27);
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("ASSIGNED_CAMRA_SIZE", 8.25f);
            s.SetFloat("tiny", float.Epsilon);
            s.SetFloat("negzero", -0f);
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.NegativeInfinity);
            s.SetString("name", "Güneş кот 🚀 'quoted' \"; DROP TABLE kv; --");
            s.SetString("empty", "");
            s.SetString("long", new string('x', 100_000));
            s.SetInt("retyped", 5);
            s.SetString("retyped", "now a string");
            s.Flush();
        }
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(27, r.GetInt("PROGRESS"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(8.25f, r.GetFloat("ASSIGNED_CAMRA_SIZE"));
        Assert.Equal(float.Epsilon, r.GetFloat("tiny"));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(r.GetFloat("negzero")));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("Güneş кот 🚀 'quoted' \"; DROP TABLE kv; --", r.GetString("name"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal(100_000, r.GetString("long").Length);
        Assert.Equal("now a string", r.GetString("retyped"));
        Assert.Equal(0, r.GetInt("retyped"));   // type followed the last write
        Assert.Equal(12, r.Count);
        // Defaults for what was never written.
        Assert.Equal(20, r.GetInt("MAX_PROGRESS", 20));
        Assert.Equal(7.5f, r.GetFloat("missing", 7.5f));
        Assert.Equal("d", r.GetString("missing", "d"));
        Assert.Empty(m_Log.All);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_flush_and_reopen()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            s.Flush();
            s.DeleteKey("a");
            s.Flush();
        }
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
    }

    [Fact]
    public void Delete_all_then_flush_then_reopen_is_empty()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            for (int i = 0; i < 100; i++) s.SetInt("k" + i, i);
            s.SetString("s", "x");
            s.Flush();
        }
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.Equal(101, s.Count);
            s.DeleteAll();
            s.Flush();
        }
        using (var r = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.Equal(0, r.Count);
            Assert.False(r.HasKey("k5"));
        }
    }

    [Fact]
    public void Delete_all_followed_by_writes_keeps_only_the_new_writes()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            s.SetInt("old", 1);
            s.Flush();
            s.DeleteAll();
            s.SetInt("new", 2);
            s.Flush();
        }
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.False(r.HasKey("old"));
        Assert.Equal(2, r.GetInt("new"));
        Assert.Equal(1, r.Count);
    }

    [Fact]
    public void Unflushed_writes_are_lost_after_a_crash_like_close_but_flushed_ones_remain()
    {
        var s = SqliteKeyValueStore.Open(StorePath);
        s.SetInt("flushed", 1);
        s.SetString("flushedText", "yes");
        s.Flush();
        s.SetInt("unflushed", 2);
        s.SetInt("flushed", 99);
        s.DeleteKey("flushedText");
        Assert.True(s.HasUnflushedChanges);

        // Another reader sees only the committed state while the writer still runs...
        using (var other = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.Equal(1, other.GetInt("flushed"));
            Assert.False(other.HasKey("unflushed"));
        }

        s.CloseWithoutFlush();   // ...and a crash keeps exactly that.
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(1, r.GetInt("flushed"));
        Assert.Equal("yes", r.GetString("flushedText"));
        Assert.False(r.HasKey("unflushed"));
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void Dispose_flushes()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
            s.SetInt("PROGRESS", 31);
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(31, r.GetInt("PROGRESS"));
    }

    [Fact]
    public void A_flush_with_nothing_changed_does_not_write()
    {
        using var s = SqliteKeyValueStore.Open(StorePath);
        s.SetInt("a", 1);
        s.Flush();
        long before = new FileInfo(StorePath + "-wal").Length;
        s.SetInt("a", 1);   // same value
        s.Flush();
        s.Flush();
        Assert.Equal(before, new FileInfo(StorePath + "-wal").Length);
        Assert.False(s.HasUnflushedChanges);
    }

    [Fact]
    public void Garbage_file_is_moved_aside_with_one_error_line_and_a_fresh_store_opens()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(StorePath, garbage);
        File.WriteAllBytes(StorePath + "-wal", [1, 2, 3]);

        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.True(s.IsPersistent);
            Assert.Equal(0, s.Count);
            Assert.NotNull(s.MovedAsidePath);
            s.SetInt("PROGRESS", 21);
            s.Flush();

            var error = Assert.Single(m_Log.Errors);
            Assert.Contains(StorePath, error);
            Assert.Contains("not a database", error);
            Assert.Contains(s.MovedAsidePath!, error);

            // The main file and its -wal are renamed with the same suffix (and the -shm SQLite made while trying).
            string suffix = s.MovedAsidePath![StorePath.Length..];
            Assert.StartsWith(".corrupt-", suffix);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(StorePath + "-wal" + suffix));
            Assert.Equal(garbage, File.ReadAllBytes(s.MovedAsidePath!));   // kept as it was, for inspection
        }
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(21, r.GetInt("PROGRESS"));
        Assert.Single(m_Log.Errors);
    }

    [Fact]
    public void Damaged_pages_fail_the_integrity_check_and_are_moved_aside()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            for (int i = 0; i < 2000; i++) s.SetString("key" + i, new string('v', 100) + i);
            s.Flush();
        }
        // Keep the header page intact and scribble over the rest.
        var bytes = File.ReadAllBytes(StorePath);
        Assert.True(bytes.Length > 16384);
        var rnd = new Random(3);
        for (int i = 4096; i < bytes.Length; i += 97) bytes[i] = (byte)rnd.Next(256);
        File.WriteAllBytes(StorePath, bytes);

        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.True(r.IsPersistent);
        Assert.Equal(0, r.Count);
        Assert.NotNull(r.MovedAsidePath);
        var error = Assert.Single(m_Log.Errors);
        Assert.Contains(StorePath, error);
        Assert.DoesNotContain('\n', error);   // SQLite's report spans lines; the log line must not
    }

    [Fact]
    public void A_failed_flush_logs_once_keeps_the_changes_and_a_later_flush_saves_them()
    {
        using var s = SqliteKeyValueStore.Open(StorePath);
        s.SetInt("a", 1);
        s.Flush();

        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "ALTER TABLE kv RENAME TO kv_hidden";   // the store's table is gone for a while
            cmd.ExecuteNonQuery();

            s.SetInt("b", 2);
            s.DeleteKey("a");
            s.Flush();
            s.Flush();
            Assert.True(s.HasUnflushedChanges);
            Assert.Contains("flush failed", Assert.Single(m_Log.Errors));
            Assert.Equal(2, s.GetInt("b"));   // memory goes on serving the values

            cmd.CommandText = "ALTER TABLE kv_hidden RENAME TO kv";
            cmd.ExecuteNonQuery();
        }
        s.Flush();
        Assert.False(s.HasUnflushedChanges);
        Assert.Contains(m_Log.All, l => l.Contains("saving works again"));
        s.Dispose();

        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
        Assert.Single(m_Log.Errors);
    }

    [Fact]
    public void A_database_with_a_foreign_schema_is_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes VALUES (1, 'hi');";
            cmd.ExecuteNonQuery();
        }
        using var s = SqliteKeyValueStore.Open(StorePath);
        Assert.True(s.IsPersistent);
        Assert.NotNull(s.MovedAsidePath);
        var error = Assert.Single(m_Log.Errors);
        Assert.Contains("not a Quiet Deck store", error);
    }

    [Fact]
    public void A_kv_table_with_the_wrong_layout_is_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE TABLE kv (key TEXT PRIMARY KEY, value BLOB); PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; PRAGMA user_version = 1;";
            cmd.ExecuteNonQuery();
        }
        using var s = SqliteKeyValueStore.Open(StorePath);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Contains("wrong table layout", Assert.Single(m_Log.Errors));
    }

    [Fact]
    public void A_row_that_cannot_be_ours_is_treated_as_a_broken_file()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            s.SetInt("good", 1);
            s.Flush();
        }
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO kv VALUES ('bad', 1, 'not a number', NULL, NULL)";
            cmd.ExecuteNonQuery();
        }
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.NotNull(r.MovedAsidePath);
        Assert.Contains("bad row for key 'bad'", Assert.Single(m_Log.Errors));
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_not_an_error()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllBytes(StorePath, []);
        using var s = SqliteKeyValueStore.Open(StorePath);
        Assert.True(s.IsPersistent);
        Assert.Null(s.MovedAsidePath);
        Assert.Empty(m_Log.All);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_memory_only_store()
    {
        var blocker = m_Dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var s = SqliteKeyValueStore.Open(Path.Combine(blocker, "sub", "progress.db"));
        Assert.False(s.IsPersistent);
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(1, s.GetInt("a"));
        Assert.Contains("progress will not be saved", Assert.Single(m_Log.Errors));
    }

    [Fact]
    public void Move_aside_never_overwrites_an_earlier_corrupt_copy()
    {
        Directory.CreateDirectory(m_Dir.File("m"));
        var path = m_Dir.File("m/progress.db");
        var first = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "junk " + i);
            first.Add(SqliteKeyValueStore.MoveAside(path));
        }
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(["junk 0", "junk 1", "junk 2"], first.Select(File.ReadAllText));
    }
}
