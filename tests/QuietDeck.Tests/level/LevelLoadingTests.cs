/*
 * Checks how level data is read and how faults in it are reported. Single levels are passed as
 * text to ParseLevel, built from the small fixture in ShippedLevelData with one thing broken at a
 * time. The tests of whole folders copy the shipped data to a temporary folder, damage files there
 * and run LevelDatabase.Load or StartupReaders.WarmUp on the copy. A broken level costs only
 * itself, a broken crew kind stops the load, and the warm-up stays silent about both damage and
 * absence.
 */
using QuietDeck.Engine;
using QuietDeck.Level;

namespace QuietDeck.Tests.level;

[Collection(GameCollection.Name)]
public sealed class LevelLoadingTests : IClassFixture<ShippedLevelData>
{
    /// <summary>
    /// Passed to ParseLevel beside the text and expected at the head of each message.
    /// </summary>
    const string F = "levels/level_7.json";
    readonly LevelDatabase m_Db;

    public LevelLoadingTests(ShippedLevelData data) => m_Db = data.Database;

    /// <summary>
    /// Builds one agent without an InitialState, which the caller adds through fields. Some rows
    /// cut or swap parts of this text with Replace, so its spelling and spacing matter: a Replace
    /// that matches nothing leaves a valid level, and the row then fails because nothing is thrown.
    /// </summary>
    static string Agent(string fields) =>
        "{ \"ID\": 1, \"info\": \"target_red\", \"startPosition\": [6.5, -1.5], \"lookDirection\": [-1, 0], " + fields + " }";

    /// <summary>
    /// Each row pairs a level text with the start of its message. Several sit right at a limit: 32
    /// is the first ID outside 0..31, 51 entries are one more than the scene holds, and one patrol
    /// point is one too few. With a single agent the indices run 0..0, so followID 3 names nobody
    /// and followID 0 names the agent itself; both are refused with the same message.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "{ \"m_ID\": 7, ", $"{F}: (root) = ? cannot be read" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"IDLE\", \"FixTargetID\": 99")),
            $"{F}: m_Agents[0].FixTargetID = 99 names no interactable" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"IDLE\", \"FixTargetID\": 9")),
            $"{F}: m_Agents[0].FixTargetID = 9 names Exit upper east, which is not a console" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"FOLLOW\", \"followID\": 3")),
            $"{F}: m_Agents[0].followID = 3 names no other agent of the level (0..0)" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"FOLLOW\", \"followID\": 0")),
            $"{F}: m_Agents[0].followID = 0 names no other agent of the level (0..0)" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"PATROL\", \"PatrolPoints\": [[6.5, -1.5]]")),
            $"{F}: m_Agents[0].PatrolPoints = \"1 points\" must hold at least two points for PATROL" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": 5")),
            $"{F}: m_Agents[0].InitialState = 5 is not IDLE, PATROL, ROTATE, FOLLOW or WANDER" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"SLEEP\"")),
            $"{F}: m_Agents[0].InitialState = \"SLEEP\" cannot be read" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"IDLE\"").Replace("target_red", "target_mauve")),
            $"{F}: m_Agents[0].info = \"target_mauve\" names no file in crew/" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"IDLE\"").Replace("[6.5, -1.5]", "[6.5]")),
            $"{F}: m_Agents[0].startPosition = [6.5] cannot be read" },
        { ShippedLevelData.Level(agents: Agent("\"InitialState\": \"IDLE\"").Replace("\"ID\": 1, ", "")),
            $"{F}: m_Agents[0].ID is missing" },
        { ShippedLevelData.Level(extra: ", \"m_DiskIDs\": [3, 32]"), $"{F}: m_DiskIDs[1] = 32 is outside 0..31" },
        { ShippedLevelData.Level(extra: ", \"m_MeteoriteIDs\": [-1]"), $"{F}: m_MeteoriteIDs[0] = -1 is outside 0..31" },
        { ShippedLevelData.Level(extra: ", \"m_PinkIDs\": [4, 4]"), $"{F}: m_PinkIDs[1] = 4 is listed twice" },
        { ShippedLevelData.Level(extra: ", \"m_Interactables\": [{ \"ID\": 12, \"info\": \"open\" }]"),
            $"{F}: m_Interactables[0].ID = 12 names no interactable of the ship" },
        { ShippedLevelData.Level(extra: ", \"m_Interactables\": [" + string.Join(", ", Enumerable.Repeat("{ \"ID\": 1, \"info\": \"open\" }", 51)) + "]"),
            $"{F}: m_Interactables = \"51 entries\" exceeds the scene's 50 interactables" },
        { ShippedLevelData.Level(extra: ", \"m_LaserDevices\": [{ \"position\": [0, 0], \"localTargetDeviceLocation\": [3, 0], \"orientation\": \"DIAGONAL\", \"laserScale\": 3, \"colliderSize\": 3 }]"),
            $"{F}: m_LaserDevices[0].orientation = \"DIAGONAL\" cannot be read" },
        { ShippedLevelData.Level(extra: ", \"m_Agentz\": []"), $"{F}: m_Agentz = [] cannot be read" },
        { ShippedLevelData.Level().Replace("\"m_StartPoint\": [-9, -1.5],", ""), $"{F}: m_StartPoint is missing" },
        { ShippedLevelData.Level().Replace("\"m_ID\": 7", "\"m_ID\": \"seven\""), $"{F}: m_ID = \"seven\" cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_names_file_field_and_value(string json, string expectedStart)
    {
        var e = Assert.Throws<LevelDataException>(() => m_Db.ParseLevel(json, F));
        // Only the start is compared, so whatever detail follows the field and value is left
        // unchecked.
        Assert.StartsWith(expectedStart, e.Message);
    }

    [Fact]
    public void A_valid_fixture_parses_with_its_references_resolved()
    {
        // The extra text begins with a comma because the fixture inserts it straight after the
        // agents array.
        var level = m_Db.ParseLevel(ShippedLevelData.Level(extra: ", \"m_Interactables\": [{ \"ID\": 14, \"info\": \"locked\" }]"), F);
        Assert.Equal(7, level.LevelID);
        // The name in the file has been replaced by the very object held in CrewKinds, not by an
        // equal one.
        Assert.Same(m_Db.CrewKinds["target_red"], level.Agents[0].info);
        // The fixture gives no FixTargetID, and -1 stands for none, since 0 upwards could be an
        // ID.
        Assert.Equal(-1, level.Agents[0].FixTargetID);
        Assert.True(level.Interactables[0].info.IsLocked);
        // The fixture names no game mode either, so this is the default.
        Assert.Equal("DefaultGameMode", level.GameMode);
    }

    [Fact]
    public void A_broken_level_file_costs_only_that_level_and_is_logged()
    {
        // A fresh name for each run keeps leftovers or a parallel run from mixing with this copy.
        var folder = Path.Combine(Path.GetTempPath(), "quietdeck-levels-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        // The sinks are static, so the finally block puts the console back for the tests that
        // follow.
        Log.SetSinks(log);
        try
        {
            CopyTree(ShippedLevelData.Folder, folder);
            File.WriteAllText(Path.Combine(folder, "levels", "level_7.json"),
                ShippedLevelData.Level(agents: Agent("\"InitialState\": \"IDLE\", \"FixTargetID\": 99")));
            // The content is valid in itself. Only the mismatch between ID 5 and the file name
            // makes it an error, so the check needs both.
            File.WriteAllText(Path.Combine(folder, "levels", "level_6.json"), ShippedLevelData.Level(id: 5));

            var db = LevelDatabase.Load(folder);

            Assert.False(db.TryGetLevel(7, out _, out var error));
            Assert.Equal("levels/level_7.json: m_Agents[0].FixTargetID = 99 names no interactable", error);
            Assert.False(db.TryGetLevel(6, out _, out error));
            Assert.Equal("levels/level_6.json: m_ID = 5 does not match the file name (level 6)", error);
            // An ID without a file also yields an error text, but it is a failed lookup and not a
            // load error, so LoadErrors below still holds just the two broken files.
            Assert.False(db.TryGetLevel(140, out _, out error));
            Assert.Equal("no level file for level ID 140", error);
            Assert.True(db.TryGetLevel(0, out var first, out _));
            Assert.Equal(0, first.LevelID);
            Assert.Equal(2, db.LoadErrors.Count);
            Assert.Contains("levels/level_7.json: m_Agents[0].FixTargetID = 99 names no interactable", log.Errors);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Making_the_start_up_readers_ahead_passes_over_broken_files_without_a_word()
    {
        // A broken file is the real read's to refuse, with its file and field; ahead of it nothing may throw or log.
        var folder = Path.Combine(Path.GetTempPath(), "quietdeck-readers-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            CopyTree(ShippedLevelData.Folder, folder);
            // The damage takes four forms: JSON that breaks off, text that is no JSON, a number
            // where a list belongs, and a folder that is gone.
            File.WriteAllText(Path.Combine(folder, "items", "hats.json"), "{ \"items\": [ { \"selectionID\": \"one\" ");
            File.WriteAllText(Path.Combine(folder, "characters", "player.json"), "not json");
            File.WriteAllText(Path.Combine(folder, "quests", "quests.json"), "{ \"quests\": 5 }");
            Directory.Delete(Path.Combine(folder, "achievements"), recursive: true);

            StartupReaders.WarmUp(folder);

            // Checks all lines and not only the errors, so even a warning or a note would fail the
            // test.
            Assert.Empty(log.Lines);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Levels refer to crew kinds by name, so a bad kind is not skipped like a bad level: Load
    /// itself throws.
    /// </summary>
    [Fact]
    public void A_broken_crew_kind_stops_the_load_with_its_file_field_and_value()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quietdeck-crew-" + Guid.NewGuid().ToString("N"));
        Log.SetSinks();
        try
        {
            CopyTree(ShippedLevelData.Folder, folder);
            var path = Path.Combine(folder, "crew", "target_red.json");
            // Relies on the shipped file containing exactly this text. If the value or spacing
            // there changes, nothing is replaced, Load succeeds and the test fails for want of an
            // exception.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"m_VisionFov\": 60", "\"m_VisionFov\": 400"));
            var e = Assert.Throws<LevelDataException>(() => LevelDatabase.Load(folder));
            Assert.Equal("crew/target_red.json: m_VisionFov = 400 must be in (0, 360]", e.Message);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            Directory.Delete(folder, recursive: true);
        }
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target folder itself
        // comes into being as the parent of the first subfolder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
