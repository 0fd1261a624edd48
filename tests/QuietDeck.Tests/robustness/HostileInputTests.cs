/*
 * Starts the game, or only the level loader, on spoiled files and compares what is kept and what
 * is reported. The store cases use a real SQLite file, the configuration cases a JSON file behind
 * a fake Firebase, and the level cases a copy of the shipped data. In each theory the spoiling
 * comes first, because the files are read when the store, configuration or database is opened.
 * Replaced services are set after the harness is constructed and before Boot. xUnit creates a new
 * instance for each case, so no two cases share a folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using QuietDeck.Core;
using QuietDeck.Engine.Services;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Services;
using QuietDeck.Tests.level;
using QuietDeck.Tests.Services;
using QuietDeck.UI;

namespace QuietDeck.Tests.Robustness;

/// <summary>
/// What a hostile or unlucky player can leave for the game: a store with each bad value or state, a remote
/// configuration with each bad value, each kind of broken level file. The game starts (or refuses) cleanly, keeps
/// what it should keep, and says so where the player can read it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. A case that writes files without opening a store
    /// first has to create its folder itself.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "quietdeck-hostile-" + Guid.NewGuid().ToString("N"));
    string StorePath => Path.Combine(m_Dir, "data", AppPaths.StoreFileName);

    public void Dispose()
    {
        // Clean-up is best effort: a folder that was never made, or a file still held open, must
        // not turn a passing case into a failure.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- the store ----------------------------------------------------------------------------

    /// <summary>(case, what to do to the store before the game starts, wave, chips, the notice the player gets or null)</summary>
    public static TheoryData<string, Action<string>, int, int, string?> Stores => new()
    {
        { "damaged file, backup of the last start", path => { Save(path, 31, 400); Save(path, 33, 500); Scribble(path); }, 31, 400, UISystemNotice.Restored.Text },
        { "damaged file, no backup", path => { Directory.CreateDirectory(Path.GetDirectoryName(path)!); File.WriteAllText(path, new string('x', 5000)); }, 20, 50, UISystemNotice.StartedFresh.Text },
        { "a folder where the file should be", path => Directory.CreateDirectory(Path.Combine(path, "kept")), 20, 50, UISystemNotice.NotSaving.Text },
        { "text in a number column", path => { Save(path, 25, 300); Sql(path, "UPDATE kv SET int_value = 'lots' WHERE key = 'PROGRESS'"); }, 20, 300, null },
        { "an unknown type", path => { Save(path, 25, 300); Sql(path, "UPDATE kv SET type = 9 WHERE key = 'OWNED_MONEY'"); }, 25, 50, null },
        { "a wave of -5", path => Save(path, -5, 300), 20, 300, "corrected (PROGRESS, MAX_PROGRESS)" },
        { "a wave past the last level", path => Save(path, 99999, 300), -1, 300, "corrected (PROGRESS, MAX_PROGRESS)" },
        { "negative chips", path => Save(path, 22, -100), 22, 0, "corrected (OWNED_MONEY)" },
    };

    /// <summary>
    /// The first row saves 31/400 and then 33/500. The backup is taken at the second start, so
    /// 31/400 comes back, not the newest values. Wave 20 and 50 chips are what a new game has, so a
    /// single unreadable row falls back to its own default while the other value is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void A_bad_store_starts_the_game_with_what_can_be_kept_and_says_so(string name, Action<string> spoil, int wave, int chips, string? notice)
    {
        spoil(StorePath);
        using var h = new GameHarness(boot: false);
        // The spoiled file is opened only now. The store is declared after the harness and so is
        // disposed before it.
        using var store = SqliteKeyValueStore.Open(StorePath);
        KeyValueStore.Current = store;
        h.Boot();
        h.RunStartup();
        h.Frames(2);

        // A wave of -1 in the table stands for the last level, whose number comes from the loaded
        // levels and would change with them.
        int lastWave = Managers.SceneController!.MaxLevelID;
        Assert.True(Managers.MissionManager!.CurrentWave == (wave == -1 ? lastWave : wave), $"{name}: wave {Managers.MissionManager!.CurrentWave}, last {lastWave}");
        Assert.True(Managers.EconomyManager!.CurrentMoney == chips, name);
        var shown = Shown();
        if (notice == null) Assert.True(shown == "", $"{name}: {shown}");
        else Assert.True(shown.Contains(notice), $"{name}: shown \"{shown}\"");
        // The store cannot be opened with a folder in its place. The game then runs without
        // saving, and the folder's contents must still be there afterwards.
        if (name.StartsWith("a folder")) Assert.True(Directory.Exists(Path.Combine(StorePath, "kept")), "the unopenable store was touched");
        // These two rows expect no notice to the player, so the log is where the skipped row has
        // to show up.
        if (name.StartsWith("text") || name.StartsWith("an unknown"))
            Assert.Contains(h.Log.Errors, e => e.Contains("bad row for key"));
    }

    [Fact]
    public void A_full_wallet_stays_full_through_a_win_and_a_restart()
    {
        // Starts at the largest int, where adding any reward without a limit would wrap round to a
        // negative balance.
        Save(StorePath, 22, int.MaxValue);
        // The harness is the inner using, so the game shuts down before its store closes. The file
        // is then opened again to check what was really written.
        using (var store = SqliteKeyValueStore.Open(StorePath))
        using (var h = new GameHarness(boot: false))
        {
            KeyValueStore.Current = store;
            h.Boot();
            h.RunStartup();
            Managers.EconomyManager!.AddAmount(EconomyRewardOfAWin());
            Assert.Equal(int.MaxValue, Managers.EconomyManager.CurrentMoney);
        }
        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(int.MaxValue, reopened.GetInt(PlayerPrefsManager.OWNED_MONEY_KEY));
    }

    static int EconomyRewardOfAWin() => QuietDeck.Progression.EconomyManager.CurrentLevelClaimGain;

    // ---- the remote configuration -----------------------------------------------------------------

    /// <summary>(file contents, interstitial cap, camera size used and stored, whether the player is told)</summary>
    public static TheoryData<string, float, float, bool> Configs => new()
    {
        { """{ "interstitial_cap_android": "lots", "camera_orthographic_size": 9 }""", 30f, 9f, true },
        { """{ "interstitial_cap_android": true, "camera_orthographic_size": "big" }""", 30f, 7.5f, true },
        { """{ "interstitial_cap_android": 45, "camera_orthographic_size": 1000 }""", 45f, 17f, false },
        { """{ "camera_orthographic_size": 10000 }""", 30f, 17f, false },
        { """{ "camera_orthographic_size": -3 }""", 30f, 7.5f, false },
    };

    /// <summary>
    /// A value of the wrong type falls back to its default and the player is told: "lots" gives a
    /// cap of 30. A number outside the range is brought to a usable size without a notice: 1000
    /// gives 17 and -3 gives 7.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Configs))]
    public void A_bad_remote_configuration_keeps_defaults_and_bounds(string json, float cap, float cameraSize, bool told)
    {
        Directory.CreateDirectory(m_Dir);
        string file = Path.Combine(m_Dir, LocalRemoteConfig.FileName);
        File.WriteAllText(file, json);
        // The service start-up of the test before ends on a worker thread; let it land before the reset clears it.
        Thread.Sleep(300);
        using var h = new GameHarness(boot: false);
        var config = new LocalRemoteConfig(file);
        var firebase = new FakeFirebase(config);
        // Set before Boot, so that start-up connects to this test's configuration.
        PlatformServices.Firebase = firebase;
        h.Boot();
        h.RunStartup();
        // up, with this file's values in force (every case sets the camera size)
        bool Ready() => FirebaseManager.FirebaseApp == firebase && FirebaseRemoteConfigController.IsAvailable
                        && config.GetValue(FirebaseRemoteConfigController.CAMERA_ORTHOGRAPHIC_SIZE).Source == ConfigValueSource.RemoteValue;
        // Start-up needs both game frames and time on a worker thread, so each round runs one
        // frame and then sleeps 5 ms. The loop gives up after 1000 rounds, and the assertion below
        // reports how far it got.
        for (int i = 0; i < 1000 && !Ready(); i++)
        {
            h.Frames(1);
            Thread.Sleep(5);
        }
        // The message gathers each condition of Ready separately. Searching the log for "etch"
        // finds both "Fetch" and "fetch".
        Assert.True(Ready(), $"app {(FirebaseManager.FirebaseApp == firebase ? "ours" : FirebaseManager.FirebaseApp?.ToString() ?? "none")}, " +
            $"controller {FirebaseRemoteConfigController.IsAvailable}, fetch {config.Info.LastFetchStatus}, camera {config.GetValue(FirebaseRemoteConfigController.CAMERA_ORTHOGRAPHIC_SIZE).Source}, " +
            string.Join(" | ", h.Log.Lines.Select(l => l.Message).Where(m => m.Contains("etch") || m.Contains("Firebase"))));

        Assert.Equal(cap, FirebaseRemoteConfigController.InterstitialCap);
        // Called again because the values may have arrived after start-up chose a size. The size
        // in use and the stored one must agree.
        Managers.SceneController!.AssignCameraSize();
        Assert.Equal(cameraSize, SceneController.CameraSize);
        Assert.Equal(cameraSize, PlayerPrefsManager.AssignedCameraSize);
        h.Frames(1);
        Assert.Equal(told, Shown().Contains("remote configuration"));
    }

    // ---- level files ------------------------------------------------------------------------

    /// <summary>(case, what to do to a copy of the data folder, the message naming file and field)</summary>
    public static TheoryData<string, Action<string>, string> LevelData => new()
    {
        { "non-ASCII digits in a file name", d => File.Move(Level(d, 7), Path.Combine(d, "levels", "level_\u0667.json")), "levels/level_\u0667.json: file name must be level_<id>.json" },
        { "a huge number in a file name", d => File.Move(Level(d, 7), Path.Combine(d, "levels", "level_99999999999999999999.json")), "levels/level_99999999999999999999.json: file name ID 99999999999999999999 is outside 0..125" },
        { "a huge special index", d => File.Copy(Level(d, 7), Path.Combine(d, "levels", "bonus_target_99999999999.json")), "levels/bonus_target_99999999999.json: file name index 99999999999 is too large" },
        { "ten thousand crew", d => File.WriteAllText(Level(d, 7), ShippedLevelData.Level(agents: string.Join(", ", Enumerable.Repeat(ShippedLevelData.DefaultAgents, 10000)))), "levels/level_7.json: m_Agents = \"10000 entries\" exceeds 64" },
        { "a zero field of view", d => Edit(d, "crew/target_red.json", "m_VisionFov", "0"), "crew/target_red.json: m_VisionFov = 0 must be in (0, 360]" },
        { "a ship without sections", d => Edit(d, "ship/firstmap.json", "m_Sections", "[]"), "ship/firstmap.json: m_Sections is missing" },
        { "a flat clearable obstacle", d => EditObstacle(d, "m_Size", "[0.0, 3.0]"), "ship/firstmap.json: m_Interactables[28].m_Size = \"0 x 3\" must be greater than 0 on both sides for an Obstacle" },
        { "a ship object of no kind", d => EditObstacle(d, "m_Type", "\"Crate\""), "ship/firstmap.json" },
        { "no levels folder", d => Directory.Delete(Path.Combine(d, "levels"), recursive: true), "levels/: folder is missing" },
        { "an empty levels folder", d => { foreach (var f in Directory.GetFiles(Path.Combine(d, "levels"))) File.Delete(f); }, "levels/: holds no level file" },
    };

    [Theory]
    [MemberData(nameof(LevelData))]
    public void Broken_level_data_is_refused_by_the_loader_and_the_checker_naming_file_and_field(string name, Action<string> spoil, string message)
    {
        string data = Path.Combine(m_Dir, "game-data");
        // The spoiling moves, rewrites and deletes files, so it works on a copy and leaves the
        // shipped folder as it was.
        CopyTree(ShippedLevelData.Folder, data);
        spoil(data);

        // the loader: the whole data refused, or that one level file
        string? refused = null;
        // A fault in shared data makes Load throw, while a fault in one level file is collected in
        // LoadErrors and the rest still loads. Either way the text ends up in refused; null means
        // the fault went unnoticed.
        try
        {
            var db = LevelDatabase.Load(data);
            refused = db.LoadErrors.FirstOrDefault(e => e.Message.StartsWith(message))?.Message;
        }
        catch (LevelDataException e)
        {
            refused = e.Message;
        }
        Assert.True(refused?.StartsWith(message) == true, $"{name}: {refused}");

        // the checker says the same and fails
        var output = new StringWriter();
        // The checker must return 1 for the same folder. Its output may hold other lines as well,
        // so the message is only searched for.
        Assert.Equal(1, LevelChecker.RunCheck(data, output));
        Assert.Contains(message, output.ToString());
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>What the notice banner shows now.</summary>
    static string Shown() =>
        QuietDeck.Engine.Scenes.World.FindFirst<UISystemNotice>(includeInactive: true)?.ShownText ?? "";

    /// <summary>A start of the game that saved this progress (each start after the first keeps a backup).</summary>
    static void Save(string path, int wave, int chips)
    {
        // Progress and highest progress get the same wave, which is why a bad wave is reported as
        // a correction of both keys. Opening the store is itself what takes the backup, so the
        // number of Save calls matters.
        using var s = SqliteKeyValueStore.Open(path);
        s.SetInt(PlayerPrefsManager.PROGRESS_KEY, wave);
        s.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, wave);
        s.SetInt(PlayerPrefsManager.OWNED_MONEY_KEY, chips);
        s.Flush();
    }

    /// <summary>
    /// Overwrites the database with repeatable noise. The write-ahead log beside it goes too, since
    /// SQLite could read pages back from it; deleting a file that is not there does nothing.
    /// </summary>
    static void Scribble(string path)
    {
        var garbage = new byte[8192];
        new Random(9).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        File.Delete(path + "-wal");
    }

    /// <summary>
    /// Writes past the store class to plant rows it would not write itself. Without pooling the
    /// connection lets go of the file on dispose, so the file can be reopened and later deleted.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Only builds the path, so it serves for files to be read, replaced or moved.
    /// </summary>
    static string Level(string data, int id) => Path.Combine(data, "levels", $"level_{id}.json");

    /// <summary>Changes one field of the ship's clearable obstacle.</summary>
    static void EditObstacle(string data, string field, string value)
    {
        string path = Path.Combine(data, "ship/firstmap.json");
        // The data files may hold comments, which the parser rejects by default. They are skipped
        // here and so are missing from the rewritten copy.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Takes the first obstacle, which in the shipped ship file is entry 28, the index the
        // expected message names. Adding interactables before it would change that number.
        var obstacle = json["m_Interactables"]!.AsArray().First(n => (string?)n!["m_Type"] == "Obstacle")!;
        obstacle[field] = JsonNode.Parse(value);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Sets one top-level field. The value is JSON text, so 0 and [] go in as they are, but a
    /// string would need its own quotes.
    /// </summary>
    static void Edit(string data, string file, string field, string value)
    {
        string path = Path.Combine(data, file);
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        json[field] = JsonNode.Parse(value);
        File.WriteAllText(path, json.ToJsonString());
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders are made first because File.Copy does not create them; this also carries over
        // empty ones. The target must be new, as copying onto an existing file throws.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
