/*
 * Runs the game as child processes and judges it from outside, by exit code and error output. Each
 * test works below its own temporary m_Dir, which Folders hands to the game through environment
 * variables and Dispose removes. One test holds the store with a first game, tries a second, kills
 * the first and starts a third. The other copies the whole game folder, spoils one piece of its
 * data and starts that copy.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuietDeck.Engine.Storage;
using QuietDeck.Testing;

namespace QuietDeck.Desktop.Tests.App;

/// <summary>
/// The game as its own process, headless, on its own folders: it refuses what it cannot run with, says why and
/// exits with 1, instead of hanging or playing on.
/// </summary>
public sealed class StartRefusalTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and store.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "quietdeck-refusal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A child that has just ended may still hold a file, and the folder may never have been
        // made; neither should fail a test that passed.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Built anew on each read but from the same m_Dir, so the games of one test meet on the same
    /// store.
    /// </summary>
    Dictionary<string, string> Folders => new()
    {
        ["QUIETDECK_DATA_DIR"] = Path.Combine(m_Dir, "data"),
        ["QUIETDECK_STATE_DIR"] = Path.Combine(m_Dir, "state"),
        ["QUIETDECK_CONFIG_DIR"] = Path.Combine(m_Dir, "config"),
    };

    ChildProcess Game(string[] args, string? folder = null) =>
        ChildProcess.Start("QuietDeck.App.dll", args, _ => { }, environment: Folders, folder: folder);

    [Fact]
    public void A_second_game_on_the_same_store_is_turned_away_and_a_killed_one_leaves_no_stale_lock()
    {
        // The frame count is so high that the game is still running when the test kills it.
        var first = Game(["--headless", "--frames", "100000000"]);
        try
        {
            string store = Path.Combine(m_Dir, "data", AppPaths.StoreFileName);
            // Looked at only once the store exists (the game takes the lock first): a look takes the lock for a
            // moment, and a game starting in that moment would be turned away.
            Assert.True(WaitUntil(() => File.Exists(store) && IsLocked(store), TimeSpan.FromSeconds(60)), "the first game never took the store: " + first.Stderr);

            var second = Game(["--headless", "--frames", "10"]);
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)), "the second game did not end");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("Quiet Deck is already running", second.Stderr);
            // The refusal must not disturb the game that holds the store.
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill();   // as a crash would end it
        }
        // Would be turned away like the second one if the kill had left the lock behind.
        var third = Game(["--headless", "--frames", "10"]);
        Assert.True(third.WaitForExit(TimeSpan.FromSeconds(60)), "the game after the kill did not end");
        Assert.True(third.ExitCode == 0, third.Stderr);
    }

    [Theory]
    [InlineData("crew/target_red.json", "m_VisionFov", "0", "crew/target_red.json: m_VisionFov = 0 must be in (0, 360]")]
    [InlineData("ship/firstmap.json", "m_Sections", "[]", "ship/firstmap.json: m_Sections is missing")]
    [InlineData("levels", null, null, "levels/: folder is missing")]
    public void Level_data_that_cannot_be_used_ends_the_game_with_its_file_and_field(string file, string? field, string? value, string message)
    {
        // a copy of the game whose data is broken
        string game = Path.Combine(m_Dir, "game");
        // Only the copy is spoiled; the folder the tests run from is shared with the other tests.
        CopyTree(AppContext.BaseDirectory, game);
        string path = Path.Combine(game, "data", file);
        // Without a field the path names a folder to remove. Otherwise the value is read as JSON,
        // so "0" becomes a number and "[]" an empty array.
        if (field == null) Directory.Delete(path, recursive: true);
        else
        {
            // The parser rejects comments by default, so they are skipped to let data files
            // contain them.
            var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            json[field] = JsonNode.Parse(value!);
            File.WriteAllText(path, json.ToJsonString());
        }

        var run = Game(["--headless", "--until-menu", "--frames", "600"], game);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the game hung on broken data");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Quiet Deck cannot start", run.Stderr);
        Assert.Contains(message, run.Stderr);
    }

    static bool IsLocked(string store)
    {
        // Finds out by trying to take the lock. If that succeeds, the lock is given back at once
        // and the answer is false.
        var result = StoreLock.TryAcquire(store, out var held);
        held?.Dispose();
        return result == StoreLock.Result.HeldElsewhere;
    }

    static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        // One last look, for a condition that came true during the final sleep.
        return condition();
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, since File.Copy creates no folders. It does
        // not overwrite either, so the target must be fresh.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
