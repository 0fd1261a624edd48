/*
 * Feeds level JSON through the parser and the level checker, then compares the problem strings
 * that come back. The class fixture supplies one parsed database for the whole class, and the
 * checker is built on that database's ship. Most tests start from the fixture's clean level, swap
 * in agents or interactables, and look for the message that change should cause. Two tests stand
 * apart: one checks the shipped levels themselves, the other checks the segment and rectangle
 * geometry directly.
 */
using System.Numerics;
using QuietDeck.Level;

namespace QuietDeck.Tests.level;

public sealed class LevelCheckerTests : IClassFixture<ShippedLevelData>
{
    /// <summary>
    /// Goes to both the parser and the checker, and the expected messages begin with it, so a new
    /// value must also match the one message below that spells the path out.
    /// </summary>
    const string F = "levels/level_7.json";
    readonly LevelDatabase m_Db;
    readonly LevelChecker m_Checker;

    /// <summary>
    /// xUnit constructs this class anew for each test case but hands over the same fixture, so a
    /// test that altered the database would affect the others.
    /// </summary>
    public LevelCheckerTests(ShippedLevelData data)
    {
        m_Db = data.Database;
        m_Checker = new LevelChecker(m_Db.Ship);
    }

    IReadOnlyList<string> Check(string json) => m_Checker.Check(m_Db.ParseLevel(json, F), F);

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, which leaves single braces as plain
    /// JSON. The ID is fixed at 2, so a level can take one such agent beside the default ones.
    /// </summary>
    static string Watcher(string kind, float x, float y, float lookX, float lookY, string state = "IDLE") =>
        $$"""{ "ID": 2, "info": "{{kind}}", "startPosition": [{{x}}, {{y}}], "InitialState": "{{state}}", "lookDirection": [{{lookX}}, {{lookY}}] }""";

    [Fact]
    public void Every_shipped_level_passes_the_checker() =>
        Assert.Empty(LevelChecker.CheckAll(m_Db));

    /// <summary>
    /// The baseline for the tests below: a problem they find must come from what they changed.
    /// </summary>
    [Fact]
    public void The_fixture_level_is_clean() => Assert.Empty(Check(ShippedLevelData.Level()));

    // Player starts at (-9, -1.5) in the cafeteria.
    [Theory]
    [InlineData("crew_white", -5, -1.5, -1, 0, "IDLE", true)]        // 4 units ahead, straight in the cone
    [InlineData("crew_white", -5, -1.5, 1, 0, "IDLE", false)]        // looking away
    [InlineData("crew_white", -5, -1.5, 1, 0, "ROTATE", true)]       // looking away but turning
    [InlineData("crew_white", -1, -1.5, -1, 0, "IDLE", false)]       // 8 units: beyond a 6-unit cone
    [InlineData("target_red", -5, -1.5, -1, 0, "IDLE", false)]       // a target that does not watch
    [InlineData("target_purple_watcher", -5, -1.5, -1, 0, "IDLE", true)]
    [InlineData("agent_black", -6, -1.5, -1, 0, "IDLE", true)]
    public void The_start_must_be_out_of_every_watching_cone(string kind, double x, double y, double lx, double ly, string state, bool caught)
    {
        // The watcher joins the default agents on the player's own height, so distance is the
        // difference in x: -5 is 4 units from -9, and -1 is 8.
        var problems = Check(ShippedLevelData.Level(agents: ShippedLevelData.DefaultAgents + ", " + Watcher(kind, (float)x, (float)y, (float)lx, (float)ly, state)));
        Assert.Equal(caught, problems.Any(p => p.StartsWith($"{F}: m_StartPoint = [-9, -1.5] is ")));
    }

    [Theory]
    [InlineData(1, false)]     // a cafeteria table (-7..-5, 0..2) stands between them
    [InlineData(-1, true)]     // the same distance below the table: in plain view
    public void Walls_and_tables_block_the_watchers_sight(double y, bool caught)
    {
        // Moves the start by text replacement, which needs that exact spelling in the fixture's
        // level. Both ends share y and lie 5 units apart, so at y = 1 the sight line crosses the
        // table and at y = -1 it passes below.
        var json = ShippedLevelData.Level(agents: ShippedLevelData.DefaultAgents + ", " + Watcher("crew_white", -3.5f, (float)y, -1, 0))
            .Replace("[-9, -1.5]", $"[-8.5, {y}]");
        // Caught means exactly one problem, so the moved start must not raise a second one.
        Assert.Equal(caught, Check(json).Count == 1);
    }

    [Fact]
    public void A_black_agent_route_that_passes_the_start_is_reported()
    {
        // it starts looking away and only turns toward the player on its walk back
        var agent = """{ "ID": 2, "info": "agent_black", "startPosition": [4, -2.4], "InitialState": "PATROL", "lookDirection": [1, 0], "PatrolPoints": [[4, -2.4], [-5, -2.4]] }""";
        // The route's far end (-5, -2.4) is about 4.1 units from the start at (-9, -1.5).
        var problems = Check(ShippedLevelData.Level(agents: ShippedLevelData.DefaultAgents + ", " + agent));
        Assert.Contains(problems, p => p.StartsWith($"{F}: m_StartPoint = [-9, -1.5] is seen by m_Agents[1] (black agent agent_black) from its route at"));
    }

    [Fact]
    public void A_sealed_room_is_reached_only_through_an_open_vent()
    {
        // target in the water room, both of its exits locked shut; the player starts in the green room by a vent
        string level(string ventInfo, string exitInfo = "locked") => $$"""
            {
              "m_ID": 7, "m_StartPoint": [-24, 0],
              "m_Agents": [{ "ID": 1, "info": "target_green", "startPosition": [-20.5, -17], "InitialState": "IDLE", "lookDirection": [-1, 0] }],
              "m_Interactables": [
                { "ID": 7, "info": "{{exitInfo}}", "isClosed": true }, { "ID": 8, "info": "{{exitInfo}}", "isClosed": true },
                { "ID": 23, "info": "{{ventInfo}}" }, { "ID": 26, "info": "{{ventInfo}}" }
              ]
            }
            """;
        // Exits 7 and 8 stay locked here, so the open vents are the only difference from the
        // failing case that follows.
        Assert.Empty(Check(level("open")));
        Assert.Equal(["levels/level_7.json: m_Agents[0].startPosition = [-20.5, -17] (a must-kill target) cannot be reached from the player start"],
            Check(level("locked")));
        // A shut exit the player may open is a way in: the player opens exits, as it opens doors.
        Assert.Empty(Check(level("locked", exitInfo: "open")));
    }

    [Fact]
    public void Points_in_walls_missing_collectibles_and_unreachable_consoles_are_reported()
    {
        var json = ShippedLevelData.Level(
            agents: """{ "ID": 1, "info": "target_red", "startPosition": [-6, 1], "InitialState": "PATROL", "lookDirection": [-1, 0], "PatrolPoints": [[6.5, -1.5], [6.5, 30]], "FixTargetID": 14 }""",
            extra: """, "m_MeteoriteIDs": [12], "m_DiskIDs": [31], "m_PinkIDs": [20], "m_Interactables": [{ "ID": 7, "info": "open", "isClosed": true }, { "ID": 8, "info": "open", "isClosed": true }]""");
        // These agents replace the default ones, hence index 0. Each message is looked up
        // separately, so further problems would not fail the test.
        var problems = Check(json);
        Assert.Contains($"{F}: m_Agents[0].startPosition = [-6, 1] is not on the walkable area", problems);   // inside a table
        Assert.Contains($"{F}: m_Agents[0].PatrolPoints[1] = [6.5, 30] is not on the walkable area", problems);
        Assert.Contains($"{F}: m_Agents[0].FixTargetID = 14 (Water pump console) cannot be reached by its repairman", problems);
        Assert.Contains($"{F}: m_MeteoriteIDs[0] = 12 has no meteorite location (m_ID 1012) in the ship", problems);
        Assert.Contains($"{F}: m_DiskIDs[0] = 31 has no disk location (m_ID 2031) in the ship", problems);
        Assert.Contains(problems, p => p.StartsWith($"{F}: m_PinkIDs[0] = 20 has no pink agent set-up"));
    }

    [Fact]
    public void A_level_without_a_must_kill_target_is_reported() =>
        Assert.Contains($"{F}: m_Agents has no must-kill target (the level would be cleared at once)",
            Check(ShippedLevelData.Level(agents: Watcher("crew_white", 6, -1.5f, 1, 0))));

    /// <summary>
    /// Touching an edge is no hit. The diagonal follows y = x - 1 and meets the left side x = 2 at
    /// y = 1, between bottom and top; the last segment never rises above the bottom edge y = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4, 1, true)]      // straight through
    [InlineData(0, 3, 4, 3, false)]     // passes above
    [InlineData(0, 1, 1.5, 1, false)]  // stops short
    [InlineData(0, 2, 4, 2, false)]     // grazes the top edge only
    [InlineData(0, -1, 4, 3, true)]     // diagonal through the middle
    [InlineData(3.5, 0, 2.5, -1, false)]
    public void Segment_against_rectangle(double ax, double ay, double bx, double by, bool hits) =>
        Assert.Equal(hits, new Rect(2, 0, 3, 2).IntersectsSegment(new Vector2((float)ax, (float)ay), new Vector2((float)bx, (float)by)));
}
