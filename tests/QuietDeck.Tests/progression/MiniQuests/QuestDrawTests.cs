/*
 * Checks the random draw of a new quest and the validation of quest files. The draw tests give
 * QuestDraw.Pick its catalogue, active quests, level and a seeded Random, so a run repeats
 * exactly; small hand-made catalogues show the locking rule and the shipped one shows the spread.
 * The file tests start from a JSON quest that would load, spoil one thing in it and expect a
 * MiniQuestDataException that names the fault.
 */
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Progression;

namespace QuietDeck.Tests.Progression.MiniQuests;

[Collection(GameCollection.Name)]
public sealed class QuestDrawTests
{
    /// <summary>
    /// Builds a quest with just the fields the draw tests need. The default minimum level of 1
    /// leaves it open from the start.
    /// </summary>
    static MiniQuest Q(int id, QuestType type, int minLevel = 1) =>
        new() { questID = id, questType = type, minimumLevelRequiredToPick = minLevel, requiredAmountToComplete = 1 };

    /// <summary>
    /// Passes new lists on each call, so nothing gathered in one draw can affect the next.
    /// </summary>
    static MiniQuest? Draw(IReadOnlyList<MiniQuest> all, IReadOnlyList<MiniQuest> active, int level, Random random) =>
        QuestDraw.Pick(all, active, level, random, new List<QuestType>(), new List<int>());

    [Fact]
    public void The_draw_reaches_every_eligible_quest_about_equally_and_never_an_excluded_one()
    {
        using var game = new GameHarness(boot: false);
        var all = MiniQuest.LoadAll();
        // Each active quest shuts out its whole type, not only itself. At level 100 no minimum
        // level is expected to hold back the remaining types.
        var active = new[] { all[0], all[3], all[9] }; // kill, level, video
        var random = new Random(20260);
        var hits = new int[all.Count];
        const int draws = 30000;
        for (int i = 0; i < draws; i++) hits[Draw(all, active, 100, random)!.questID]++;

        // With n eligible quests each should get about 30000 / n draws, within ten percent: for n
        // = 15 that is 2000, so 1800 to 2200 passes. hits is indexed by questID, which works
        // because the ids run from 0 without gaps.
        var eligible = all.Where(q => q.questType is not (QuestType.KILL or QuestType.LEVEL or QuestType.WATCH_REWARDED)).ToList();
        double expected = (double)draws / eligible.Count;
        foreach (var q in all)
        {
            if (eligible.Contains(q)) Assert.InRange(hits[q.questID], expected * 0.9, expected * 1.1);
            else Assert.Equal(0, hits[q.questID]);
        }
        // the highest id is one of them
        Assert.True(hits[all.Count - 1] > 0);
    }

    public static TheoryData<int, int[]> Locked => new()
    {
        // reached level, the ids the draw may give (quest 2 locks the vent type until level 5)
        { 1, [0, 3] },
        { 4, [0, 3] },
        { 5, [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Locked))]
    public void One_locked_quest_locks_its_whole_type_until_its_level(int level, int[] possible)
    {
        // At level 4 quest 1 is open by its own minimum, but quest 2 of the same type needs level
        // 5, so both are held back. Quest 4 is out because it is active itself. That leaves 0 and
        // 3.
        var all = new[] { Q(0, QuestType.KILL), Q(1, QuestType.VENT), Q(2, QuestType.VENT, minLevel: 5), Q(3, QuestType.LEVEL), Q(4, QuestType.SABOTAGE) };
        var active = new[] { all[4] };
        var random = new Random(7);
        var seen = new HashSet<int>();
        // With at most four candidates, 400 draws are plenty to see each one. The set is sorted
        // before comparing because it keeps no useful order.
        for (int i = 0; i < 400; i++) seen.Add(Draw(all, active, level, random)!.questID);
        Assert.Equal(possible, seen.Order());
    }

    [Fact]
    public void With_every_type_active_or_locked_there_is_nothing_to_draw()
    {
        // KILL is active and VENT needs level 3, so at level 1 no candidate is left. The draw must
        // then return null, not repeat an active type.
        var all = new[] { Q(0, QuestType.KILL), Q(1, QuestType.VENT, minLevel: 3) };
        Assert.Null(Draw(all, [all[0]], 1, new Random(1)));
    }

    [Fact]
    public void The_shipped_catalogue_offers_more_types_than_slots_from_the_first_level()
    {
        using var game = new GameHarness(boot: false);
        var all = MiniQuest.LoadAll();
        Assert.Equal(21, all.Count);
        Assert.Equal(Enumerable.Range(0, 21), all.Select(q => q.questID));
        // Counts a type only if each of its quests is open at level 1, the same whole-type rule
        // the draw applies. Three active types are excluded from a draw, so a fourth has to be
        // open.
        int open = all.Where(q => all.Where(o => o.questType == q.questType).All(o => o.CanBePickedAt(1))).Select(q => q.questType).Distinct().Count();
        // a claimed quest is replaced while it and the other two still count as active
        Assert.True(open > MiniQuestManager.MaxSlots, $"only {open} types open at level 1");
    }

    /// <summary>
    /// In a raw string with two dollar signs, single braces are plain JSON and double braces insert
    /// a value.
    /// </summary>
    static string File(string quests) => $$"""{ "quests": [ {{quests}} ] }""";

    /// <summary>
    /// The text in extra lands just before the closing brace, so it must bring its own leading
    /// comma. The other fields are valid, which leaves a replaced or added one as the only fault.
    /// </summary>
    static string Quest(int id, string extra = "") =>
        $$"""{ "questID": {{id}}, "questType": "KILL", "eventName": "KILL_MADE", "requiredAmountToComplete": 3, "prize": { "chips": 10 }, "descriptionKey": "UI_MINI_QUEST_KILL_TARGET", "analyticsEvent": "c_miniquest_kill_claim_3"{{extra}} }""";

    /// <summary>
    /// The number in quests[...] is the position in the array, not the id: two quests with id 0 are
    /// reported at quests[1], where the repeat stands. Ids must start at 0 and have no gap, so 0
    /// and 2 report 1 as missing.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        // the file, and what the message must name
        { File(Quest(0) + ", " + Quest(2)), "questID = 1 is missing" },
        { File(Quest(0) + ", " + Quest(0)), "quests[1].questID = 0 is already used" },
        { File(Quest(1)), "questID = 0 is missing" },
        { File(Quest(0).Replace("\"KILL_MADE\"", "\"KILLS\"")), "quests[0].eventName = KILLS" },
        { File(Quest(0).Replace("\"UI_MINI_QUEST_KILL_TARGET\"", "\"NO_SUCH_PHRASE\"")), "quests[0].descriptionKey = NO_SUCH_PHRASE" },
        { File(Quest(0).Replace("{ \"chips\": 10 }", "{ \"chips\": 0 }")), "quests[0].prize.chips = 0" },
        { File(Quest(0).Replace("{ \"chips\": 10 }", "{ \"item\": { \"type\": \"HAT\", \"selectionID\": 77 } }")), "quests[0].prize.item.selectionID = 77" },
        { File(Quest(0).Replace("\"c_miniquest_kill_claim_3\"", "\"c_no_event\"")), "quests[0].analyticsEvent = c_no_event" },
        { File(Quest(0, ", \"requiredAmount\": 3")), "requiredAmount" },
        { File(""), "must hold at least one quest" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_quest_file_is_refused_naming_the_file_and_the_field(string json, string named)
    {
        // The item catalogue is passed in because a prize may name an item, and its selectionID is
        // checked against it.
        using var game = new GameHarness(boot: false);
        var e = Assert.Throws<MiniQuestDataException>(() => MiniQuestData.Load([("quests_test.json", json)], ItemCatalogue.LoadDefault()));
        Assert.StartsWith("quests_test.json: ", e.Message);
        Assert.Contains(named, e.Message);
    }
}
