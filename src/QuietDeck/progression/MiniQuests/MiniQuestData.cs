/*
 * Turns the quest JSON into a checked list of MiniQuest objects in which each quest sits at the
 * index equal to its id. LoadDefault finds the folder, LoadFolder reads the texts and the item
 * catalogue, and Load parses each text and passes its entries through Create and CreatePrize.
 * Checks that span files, such as repeated or missing ids, run in Load because a single entry
 * cannot show them. The first fault ends the load with an exception, so a caller gets the full
 * list or nothing.
 */
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.Progression;

/// <summary>A broken quest file: the message names the file, the field and the value.</summary>
public sealed class MiniQuestDataException(string message) : Exception(message);

/// <summary>
/// Reads the authored mini quests (data/quests/*.json, all files by name). The ids of all quests
/// together must run 0..n−1 without gaps or repeats: a stored slot names its quest by id.
/// </summary>
public static class MiniQuestData
{
    /// <summary>
    /// Also stands in for the file name in messages when no single file is to blame.
    /// </summary>
    public const string Folder = "quests";

    /// <summary>
    /// A quest may only name an event listed here. MiniQuestManager registers one counting listener
    /// per entry, so an event left out could not advance a quest.
    /// </summary>
    static readonly string[] s_Events =
    [
        MiniQuestTrackEvents.KILL_MADE, MiniQuestTrackEvents.SABOTAGE_MADE, MiniQuestTrackEvents.CHANGED_HAT,
        MiniQuestTrackEvents.LEVEL_COMPLETED, MiniQuestTrackEvents.DISK_COLLECTED, MiniQuestTrackEvents.PINK_TARGET_KILLED,
        MiniQuestTrackEvents.REWARDED_AD_WATCHED, MiniQuestTrackEvents.FINISHED_LEVEL_WITHOUT_DYING, MiniQuestTrackEvents.VENT_USED,
    ];

    /// <summary>The quest events, for authoring checks.</summary>
    public static IReadOnlyList<string> EventList => s_Events;

    /// <summary>
    /// Resolved from the program's own directory, so the working directory does not matter.
    /// </summary>
    public static List<MiniQuest> LoadDefault() => LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", Folder));

    public static List<MiniQuest> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new MiniQuestDataException($"{Folder}: (folder) = {Path.GetFileName(folder)} does not exist");
        // GetFiles promises no order. The ordinal sort makes it the same everywhere, and with it
        // which of two clashing quests is reported as the repeat.
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToList();
        return Load(files, CatalogueForChecks());
    }

    /// <summary>
    /// Prefers the parts already cached and reads the catalogue only when every body type yields
    /// none; a partly filled cache is used as it is.
    /// </summary>
    static IReadOnlyList<CustomizablePartInfo> CatalogueForChecks()
    {
        var all = new List<CustomizablePartInfo>();
        for (int t = 0; t < (int)CustomizableBodyType.COUNT; t++) all.AddRange(CustomizablePartInfo.GetCachedParts((CustomizableBodyType)t));
        return all.Count > 0 ? all : ItemCatalogue.LoadDefault();
    }

    public static List<MiniQuest> Load(IReadOnlyList<(string File, string Json)> files, IReadOnlyList<CustomizablePartInfo> catalogue)
    {
        var result = new List<MiniQuest>();
        // Maps each id to the place that used it first, for the duplicate message and the gap
        // check.
        var where = new Dictionary<int, string>();
        string lastFile = Folder;
        foreach (var (file, json) in files)
        {
            lastFile = file;
            QuestFile data;
            // Rethrown so that callers meet one exception type for a broken quest file; only the
            // message is carried over.
            try { data = DataJson.Read<QuestFile>(json, file); }
            catch (LevelDataException e) { throw new MiniQuestDataException(e.Message); }
            if (data.quests is not { } entries) throw Error(file, "quests", "(missing)", "is required");
            for (int i = 0; i < entries.Count; i++)
            {
                string at = $"quests[{i}]";
                var q = Create(entries[i], file, at, catalogue);
                if (where.TryGetValue(q.questID, out var first)) throw Error(file, at + ".questID", q.questID, $"is already used by {first}");
                where[q.questID] = $"{file} {at}";
                result.Add(q);
            }
        }
        // With no files at all, lastFile is still the folder name, so the message points there.
        if (result.Count == 0) throw Error(lastFile, "quests", 0, "must hold at least one quest");
        // the draw and the stored slots index quests by id, so the ids must be exactly 0..n-1
        for (int id = 0; id < result.Count; id++)
            if (!where.ContainsKey(id))
                throw Error(lastFile, "questID", id, $"is missing: the {result.Count} quests must have the ids 0 to {result.Count - 1} without gaps");
        // Files may list ids in any order, while MiniQuestManager looks a stored quest up by
        // index. Ids 0, 1, 3 never get here: three quests need 0 to 2, so 2 is reported missing.
        result.Sort(static (a, b) => a.questID.CompareTo(b.questID));
        return result;
    }

    static MiniQuest Create(QuestEntry e, string file, string at, IReadOnlyList<CustomizablePartInfo> catalogue)
    {
        var q = new MiniQuest { Source = $"{file} {at}" };
        q.questID = e.questID ?? throw Error(file, at + ".questID", "(missing)", "is required");
        if (q.questID < 0) throw Error(file, at + ".questID", q.questID, "must be 0 or more");
        q.questType = e.questType ?? throw Error(file, at + ".questType", "(missing)", "is required");
        // An enum variable can hold a number that has no declared member.
        if (!Enum.IsDefined(q.questType)) throw Error(file, at + ".questType", q.questType, "is not a quest type");
        q.eventName = e.eventName ?? throw Error(file, at + ".eventName", "(missing)", "is required");
        if (Array.IndexOf(s_Events, q.eventName) < 0) throw Error(file, at + ".eventName", q.eventName, "is not a quest event (" + string.Join(", ", s_Events) + ")");
        q.requiredAmountToComplete = e.requiredAmountToComplete ?? throw Error(file, at + ".requiredAmountToComplete", "(missing)", "is required");
        // Zero would make the quest complete on assignment and the divisor in ProgressPercentage
        // zero.
        if (q.requiredAmountToComplete <= 0) throw Error(file, at + ".requiredAmountToComplete", q.requiredAmountToComplete, "must be above 0");
        // May be left out: 1 then offers the quest from the first level.
        q.minimumLevelRequiredToPick = e.minimumLevelRequiredToPick ?? 1;
        if (q.minimumLevelRequiredToPick < 1) throw Error(file, at + ".minimumLevelRequiredToPick", q.minimumLevelRequiredToPick, "must be 1 or more (levels count from 1)");
        q.descriptionKey = e.descriptionKey ?? throw Error(file, at + ".descriptionKey", "(missing)", "is required");
        // Description falls back to the raw key, so a mistyped one would otherwise appear on
        // screen.
        if (!LocalizationManager.LocalizationInfoAsset.PhraseInfoDict.ContainsKey(q.descriptionKey)) throw Error(file, at + ".descriptionKey", q.descriptionKey, "names no phrase");
        string analytics = e.analyticsEvent ?? throw Error(file, at + ".analyticsEvent", "(missing)", "is required");
        // Enum.TryParse also accepts digits: "3" would pass it, and the int test then rejects it,
        // so authors must write the name.
        if (!Enum.TryParse<AnalyticsEvent>(analytics, out var ev) || int.TryParse(analytics, out _))
            throw Error(file, at + ".analyticsEvent", analytics, "is not an analytics event");
        q.analyticsEventToFireUponCompletion = ev;
        q.completionPrize = CreatePrize(e.prize, file, at + ".prize", catalogue);
        return q;
    }

    /// <summary>
    /// An item decides the prize kind, with any chips handed along; without one the chips alone are
    /// the prize. Passing Error lets PrizeData word its faults like the others here.
    /// </summary>
    static Prize CreatePrize(QuestPrizeEntry? p, string file, string at, IReadOnlyList<CustomizablePartInfo> catalogue)
    {
        if (p == null) throw Error(file, at, "(missing)", "is required");
        return p.item is { } item ? PrizeData.Item(item, p.chips, file, at, catalogue, Error).Prize : PrizeData.Chips(p.chips, file, at, Error);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a ?? throw
    /// expression. A negative id reads "a.json: quests[0].questID = -1 must be 0 or more".
    /// </summary>
    static MiniQuestDataException Error(string file, string field, object? value, string problem) =>
        new($"{file}: {field} = {value} {problem}");
}

// File shapes as written on disk; every field nullable so a missing one is reported by name.
sealed class QuestFile
{
    public List<QuestEntry>? quests { get; set; }
}

sealed class QuestEntry
{
    public int? questID { get; set; }
    public QuestType? questType { get; set; }
    public string? eventName { get; set; }
    public int? requiredAmountToComplete { get; set; }
    public QuestPrizeEntry? prize { get; set; }
    public int? minimumLevelRequiredToPick { get; set; }
    public string? descriptionKey { get; set; }
    /// <summary>
    /// Kept as text so that Create can tell a name from a number.
    /// </summary>
    public string? analyticsEvent { get; set; }
    public string? name { get; set; }
}

sealed class QuestPrizeEntry
{
    public int? chips { get; set; }
    public PrizeItemEntry? item { get; set; }
}
