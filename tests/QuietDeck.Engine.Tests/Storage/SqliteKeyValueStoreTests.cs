/*
 * Tests the SQLite key-value store on real database files: what survives a flush, a reopen and a
 * crash, and what opening does with damaged, foreign or unreachable files. The store answers reads
 * from memory and writes to disk on Flush or Dispose, so tests often write in one scope, close,
 * and open a second store on the same StorePath to see what was saved. Some open a plain
 * SqliteConnection beside the store to change the file behind its back. LogCapture gathers the log
 * lines, and the number of errors is part of the expected result.
 */
using Microsoft.Data.Sqlite;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    readonly TempDir m_Dir = new();
    readonly LogCapture m_Log;
    /// <summary>
    /// The save folder does not exist at the start, so Open has to create it; tests that plant a
    /// file first must create the folder themselves.
    /// </summary>
    string StorePath => m_Dir.File("save/progress.db");

    /// <summary>
    /// Built here because a field initializer cannot read another instance field such as m_Dir.
    /// </summary>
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
        // Without pooling, disposing the connection really closes the file; a pooled handle would
        // stay open and could block a later rename or the folder's deletion.
        using var c = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file, so a separate connection sees what the store
        // chose.
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA application_id";
        // SQLite integers come back from ExecuteScalar as long, and Assert.Equal on boxed values
        // would fail without the cast.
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
            // Quotes and SQL inside a value must come back unchanged, which fails if values are
            // pasted into the command text.
            s.SetString("name", "Güneş кот 🚀 'quoted' \"; DROP TABLE kv; --");
            s.SetString("empty", "");
            s.SetString("long", new string('x', 100_000));
            // Written as an int and then as a string before a single flush; only the last type and
            // value may reach the disk.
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
        // Comparing the floats would pass for plain zero too, since 0f == -0f; the bits show that
        // the sign survived.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(r.GetFloat("negzero")));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("Güneş кот 🚀 'quoted' \"; DROP TABLE kv; --", r.GetString("name"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal(100_000, r.GetString("long").Length);
        Assert.Equal("now a string", r.GetString("retyped"));
        Assert.Equal(0, r.GetInt("retyped"));   // type followed the last write
        // Three ints, five floats, three strings and retyped, which counts once although it was
        // set twice.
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
            // The row is already on disk, so dropping the key from memory is not enough; the
            // deletion has to be remembered until the next flush.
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
            // The 100 numbered keys and s.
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
            // The clear and the new write go out in the same flush, and the clear must be applied
            // first or it would take the new key with it.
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
        // Not in a using, because Dispose would flush and spoil the simulated crash.
        var s = SqliteKeyValueStore.Open(StorePath);
        s.SetInt("flushed", 1);
        s.SetString("flushedText", "yes");
        s.Flush();
        s.SetInt("unflushed", 2);
        s.SetInt("flushed", 99);
        // Memory now has flushed = 99, unflushed = 2 and no flushedText, while the disk still has
        // flushed = 1 and flushedText = yes.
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
        // No Flush call in this scope: the value can reach the file only through Dispose.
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
        // A commit in WAL mode adds pages to the -wal file, so an unchanged length shows that
        // nothing was committed. The store must stay open while measuring, because closing the
        // last connection normally removes that file.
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
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(StorePath, garbage);
        // A leftover -wal belongs to the bad database and must move with it, or the fresh database
        // would start beside a stranger's log.
        File.WriteAllBytes(StorePath + "-wal", [1, 2, 3]);

        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.True(s.IsPersistent);
            Assert.Equal(0, s.Count);
            Assert.NotNull(s.MovedAsidePath);
            s.SetInt("PROGRESS", 21);
            s.Flush();

            // One line has to carry the original path, the reason and the new location.
            var error = Assert.Single(m_Log.Errors);
            Assert.Contains(StorePath, error);
            Assert.Contains("not a database", error);
            Assert.Contains(s.MovedAsidePath!, error);

            // The main file and its -wal are renamed with the same suffix (and the -shm SQLite made while trying).
            string suffix = s.MovedAsidePath![StorePath.Length..];
            // The suffix is what follows StorePath in the new name. It is added after -wal as
            // well, so progress.db-wal becomes progress.db-wal.corrupt-... and the files can be
            // matched up again.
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
            // 2000 values of over 100 characters make more than 200 KB, enough to spread the table
            // over many pages.
            for (int i = 0; i < 2000; i++) s.SetString("key" + i, new string('v', 100) + i);
            s.Flush();
        }
        // Keep the header page intact and scribble over the rest.
        var bytes = File.ReadAllBytes(StorePath);
        // Closing the store moved the WAL content into the main file, so the rows are in these
        // bytes. The check makes sure there is enough beyond the first 4096 bytes to damage.
        Assert.True(bytes.Length > 16384);
        var rnd = new Random(3);
        // A step of 97 hits each 4096-byte block about 42 times. With the header left alone the
        // file still looks like a database, so the damage shows only when the pages themselves are
        // checked.
        for (int i = 4096; i < bytes.Length; i += 97) bytes[i] = (byte)rnd.Next(256);
        File.WriteAllBytes(StorePath, bytes);

        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.True(r.IsPersistent);
        // The store was opened only once before, when it was still empty, so there is no backup to
        // restore.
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

            // One write and one deletion are pending, so that both kinds of change have to outlive
            // the failed flushes.
            s.SetInt("b", 2);
            s.DeleteKey("a");
            s.Flush();
            s.Flush();
            Assert.True(s.HasUnflushedChanges);
            // Two flushes failed, but only the first may log; a game that saves often would
            // otherwise fill the log with the same error.
            Assert.Contains("flush failed", Assert.Single(m_Log.Errors));
            Assert.Equal(2, s.GetInt("b"));   // memory goes on serving the values

            cmd.CommandText = "ALTER TABLE kv_hidden RENAME TO kv";
            cmd.ExecuteNonQuery();
        }
        s.Flush();
        Assert.False(s.HasUnflushedChanges);
        Assert.Contains(m_Log.All, l => l.Contains("saving works again"));
        // Closes the file before the reopen. The using calls Dispose again at the end of the test,
        // so a second call must be harmless.
        s.Dispose();

        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
        // Still the one error from the failed flush: the recovery message is logged below error
        // level.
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
            // This is a healthy SQLite file, so an integrity check alone would accept it; it has
            // to be refused because it lacks the store's own marks and table.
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
            // The application id is the store's own and the version is set too, so it is the
            // column layout that gets this file refused.
            cmd.CommandText = $"CREATE TABLE kv (key TEXT PRIMARY KEY, value BLOB); PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; PRAGMA user_version = 1;";
            cmd.ExecuteNonQuery();
        }
        using var s = SqliteKeyValueStore.Open(StorePath);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Contains("wrong table layout", Assert.Single(m_Log.Errors));
    }

    [Fact]
    public void A_row_that_cannot_be_ours_costs_that_key_alone()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            s.SetInt("good", 1);
            s.SetString("name", "kept");
            s.Flush();
        }
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The columns are the key, a type number and three value slots. The first row has text
            // where its type needs a number, which SQLite accepts in a table that is not STRICT;
            // the second has a type the store does not know.
            cmd.CommandText = "INSERT INTO kv VALUES ('bad', 1, 'not a number', NULL, NULL); INSERT INTO kv VALUES ('odd', 9, 5, NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.True(r.IsPersistent);
        Assert.Null(r.MovedAsidePath);
        // Bad rows are not corruption: the file stays in place and the open counts as an ordinary
        // one.
        Assert.Equal(StoreOpenOutcome.Opened, r.OpenOutcome);
        Assert.Equal(1, r.GetInt("good"));
        Assert.Equal("kept", r.GetString("name"));
        Assert.False(r.HasKey("bad"));
        Assert.False(r.HasKey("odd"));
        // Sorted so that the check does not depend on the order in which the rows were read.
        Assert.Collection(m_Log.Errors.Order(),
            e => Assert.Contains("bad row for key 'bad'", e),
            e => Assert.Contains("bad row for key 'odd' (type 9)", e));

        // the game's next write of the key replaces the bad row
        r.SetInt("bad", 7);
        r.Flush();
        // Closed here, ahead of its using, so that the next store reads what was really saved.
        r.Dispose();
        using var again = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(7, again.GetInt("bad"));
    }

    /// <summary>
    /// The verdict decides what happens to the player's file: a corrupt one is moved aside, an
    /// unusable one stays where it is, so a full disk or a lock must never count as damage.
    /// Extended codes keep the primary code in the low byte: 267 is 256 + 11 and counts as corrupt,
    /// while 266 is 256 + 10 and remains an I/O error.
    /// </summary>
    [Theory]
    [InlineData(11, true)]      // SQLITE_CORRUPT
    [InlineData(26, true)]      // SQLITE_NOTADB
    [InlineData(267, true)]     // SQLITE_CORRUPT_VTAB (extended codes keep their primary)
    [InlineData(10, false)]     // SQLITE_IOERR
    [InlineData(266, false)]    // SQLITE_IOERR_READ
    [InlineData(13, false)]     // SQLITE_FULL
    [InlineData(14, false)]     // SQLITE_CANTOPEN
    [InlineData(8, false)]      // SQLITE_READONLY
    [InlineData(3, false)]      // SQLITE_PERM
    [InlineData(5, false)]      // SQLITE_BUSY
    [InlineData(7, false)]      // SQLITE_NOMEM
    [InlineData(1, false)]      // SQLITE_ERROR
    public void Only_sqlites_verdicts_of_damage_count_as_corruption(int code, bool corrupt) =>
        Assert.Equal(corrupt ? SqliteKeyValueStore.OpenFailure.Corrupt : SqliteKeyValueStore.OpenFailure.Unusable,
            SqliteKeyValueStore.Classify(code));

    [Fact]
    public void A_store_that_cannot_be_opened_is_left_untouched_and_says_it_cannot_save()
    {
        // a folder where the file should be: SQLite cannot open it (SQLITE_CANTOPEN)
        Directory.CreateDirectory(StorePath);
        // If the folder were renamed, replaced or cleared, this file would be missing from its
        // place below.
        File.WriteAllText(Path.Combine(StorePath, "inside"), "mine");

        using var s = SqliteKeyValueStore.Open(StorePath);
        Assert.False(s.IsPersistent);
        Assert.Null(s.MovedAsidePath);
        Assert.Equal(StoreOpenOutcome.NotSaving, s.OpenOutcome);
        Assert.NotNull(s.SaveProblem);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(StorePath, "inside")));
        // The MovedAsidePath check covers what the store reports; this one covers what is really
        // in the parent folder.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(StorePath)!, "*corrupt*"));
        Assert.Contains("left as it is", Assert.Single(m_Log.Errors));
    }

    /// <summary>
    /// The backup is taken while opening, from the state the last run left. The first open finds
    /// nothing to copy, the second copies PROGRESS = 30, and the 31 flushed after that exists only
    /// in the main file. When that file is ruined, the third open brings back 30.
    /// </summary>
    [Fact]
    public void A_sound_start_keeps_a_backup_that_replaces_a_corrupt_store()
    {
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.False(File.Exists(s.BackupPath));   // nothing worth a copy yet
            s.SetInt("PROGRESS", 30);
            s.SetString("name", "first");
            s.Flush();
        }
        using (var s = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.True(File.Exists(s.BackupPath));
            s.SetInt("PROGRESS", 31);   // after the backup: the corruption below costs this
            s.Flush();
        }
        var garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(StorePath, garbage);
        // Leaves only the garbage file to judge; File.Delete does nothing if closing the store has
        // already removed the -wal.
        File.Delete(StorePath + "-wal");

        using (var r = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.True(r.IsPersistent);
            Assert.Equal(StoreOpenOutcome.RestoredFromBackup, r.OpenOutcome);
            Assert.NotNull(r.MovedAsidePath);
            Assert.Equal(garbage, File.ReadAllBytes(r.MovedAsidePath!));
            Assert.Equal(30, r.GetInt("PROGRESS"));
            Assert.Equal("first", r.GetString("name"));
            // The damage and the restore are reported together in one error line.
            Assert.Contains("restored the backup", Assert.Single(m_Log.Errors));
            r.SetInt("PROGRESS", 32);
            r.Flush();
        }
        using var again = SqliteKeyValueStore.Open(StorePath);
        // The restored file is a normal store again, so the next open neither restores nor
        // complains.
        Assert.Equal(StoreOpenOutcome.Opened, again.OpenOutcome);
        Assert.Equal(32, again.GetInt("PROGRESS"));
    }

    [Fact]
    public void A_corrupt_backup_is_not_restored_and_the_store_starts_fresh()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "garbage that is not a database at all, long enough to have a header........");
        // Planted by hand under the name the store looks for, so this suffix has to follow any
        // change to BackupPath.
        File.WriteAllText(StorePath + ".backup", "a broken backup, not a database either..........................................");
        using var r = SqliteKeyValueStore.Open(StorePath);
        Assert.True(r.IsPersistent);
        Assert.Equal(StoreOpenOutcome.StartedFresh, r.OpenOutcome);
        Assert.Equal(0, r.Count);
        // Searches the errors instead of expecting exactly one, so the main file's own failure may
        // be logged separately.
        Assert.Contains(m_Log.Errors, e => e.Contains("backup") && e.Contains("cannot be used"));
    }

    [Fact]
    public void A_failing_flush_says_why_until_saving_works_again()
    {
        using var s = SqliteKeyValueStore.Open(StorePath);
        Assert.Null(s.SaveProblem);
        using var c = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "ALTER TABLE kv RENAME TO kv_hidden";
        cmd.ExecuteNonQuery();
        s.SetInt("a", 1);
        // The failure does not come out as an exception; a caller learns of it from SaveProblem,
        // which stays set until a flush succeeds.
        s.Flush();
        Assert.NotNull(s.SaveProblem);
        cmd.CommandText = "ALTER TABLE kv_hidden RENAME TO kv";
        cmd.ExecuteNonQuery();
        s.Flush();
        Assert.Null(s.SaveProblem);
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_not_an_error()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        // SQLite takes a zero-length file for a new, empty database, so the store must not refuse
        // it for lacking its application id or table.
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
        // The parent is a file, so the folder cannot be made, and Open must still return a working
        // store instead of throwing.
        using var s = SqliteKeyValueStore.Open(Path.Combine(blocker, "sub", "progress.db"));
        Assert.False(s.IsPersistent);
        s.SetInt("a", 1);
        // With no file behind the store this must neither throw nor log again: the single error
        // below comes from opening.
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
            // Each call moves the file away and returns its new path, freeing the old name for the
            // next round.
            first.Add(SqliteKeyValueStore.MoveAside(path));
        }
        Assert.Equal(3, first.Distinct().Count());
        // Distinct names alone would not prove that the copies survived; the contents show that
        // each one still holds its own text.
        Assert.Equal(["junk 0", "junk 1", "junk 2"], first.Select(File.ReadAllText));
    }
}
