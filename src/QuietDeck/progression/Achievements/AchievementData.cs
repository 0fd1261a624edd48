/*
 * Turns the achievement JSON files into ready-to-run AchievementTrack objects and refuses bad data
 * with a message. LoadDefault calls LoadFolder, which reads the files and hands their text, with
 * an item catalogue to check against, to Load. Load parses a file, then Create picks the track
 * class for an entry, checks and copies its fields and builds its tiers, while CreatePrize
 * resolves what a tier pays. The first problem found stops the whole load with an
 * AchievementDataException, so a caller gets a complete list or none. The tracks still need Init
 * before they follow their counters.
 */
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Progression;

/// <summary>A broken achievement file: the message names the file, the field and the value.</summary>
public sealed class AchievementDataException(string message) : Exception(message);

/// <summary>
/// Reads the authored achievements (data/achievements/*.json). Each file holds one list; the lists
/// of all files, in file-name order, fill the screen's slots in turn.
/// </summary>
public static class AchievementData
{
    /// <summary>
    /// Used both as the directory name under data and as the prefix of the missing-folder message.
    /// </summary>
    public const string Folder = "achievements";
    /// <summary>The achievement screen has this many slots.</summary>
    public const int MaxAchievements = 8;
    /// <summary>
    /// Both ends are allowed: 1 tier and 9 tiers load, 0 and 10 are refused.
    /// </summary>
    public const int MinTiers = 1, MaxTiers = 9;

    /// <summary>
    /// The path starts at the program's own directory, so the working directory does not matter.
    /// </summary>
    public static List<AchievementBase> LoadDefault() => LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", Folder));

    /// <summary>
    /// Throws when the folder is missing; a folder without JSON files gives an empty list.
    /// </summary>
    public static List<AchievementBase> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new AchievementDataException($"{Folder}: (folder) = {Path.GetFileName(folder)} does not exist");
        // Directory.GetFiles promises no order, and file order decides the slots, so the names are
        // sorted by ordinal comparison, which does not vary with the culture. The sequence is
        // lazy: a file is read when Load reaches it.
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f)));
        return Load(files, CatalogueForChecks());
    }

    /// <summary>The catalogue the game uses when it is loaded; otherwise the shipped files, only to check against.</summary>
    static IReadOnlyList<CustomizablePartInfo> CatalogueForChecks()
    {
        // Gathers the cached parts of the body types below COUNT. An empty result means no
        // catalogue is in memory, and only then are the shipped item files read.
        var all = new List<CustomizablePartInfo>();
        for (int t = 0; t < (int)CustomizableBodyType.COUNT; t++) all.AddRange(CustomizablePartInfo.GetCachedParts((CustomizableBodyType)t));
        return all.Count > 0 ? all : ItemCatalogue.LoadDefault();
    }

    /// <summary>
    /// Works on text instead of paths, so it can be run on JSON that is not on disk. The file name
    /// serves only for messages.
    /// </summary>
    public static List<AchievementBase> Load(IEnumerable<(string File, string Json)> files, IReadOnlyList<CustomizablePartInfo> catalogue)
    {
        var result = new List<AchievementBase>();
        foreach (var (file, json) in files)
        {
            AchievementFile data;
            // Rethrows the reader's exception as this loader's own type with the same message, so
            // callers have one exception type to catch for bad content.
            try { data = DataJson.Read<AchievementFile>(json, file); }
            catch (LevelDataException e) { throw new AchievementDataException(e.Message); }
            // A missing or null list is an error, but an empty list passes and adds nothing.
            if (data.achievements is not { } entries) throw Error(file, "achievements", "(missing)", "is required");
            for (int i = 0; i < entries.Count; i++)
                result.Add(Create(entries[i], file, $"achievements[{i}]", catalogue));
        }
        // The limit applies to the sum over the files: 5 and 3 entries pass, 5 and 4 throw. The
        // message names the last file, where the total was reached.
        if (result.Count > MaxAchievements)
            throw Error(files.Last().File, "achievements", result.Count, $"are more than the {MaxAchievements} the achievement screen holds");
        return result;
    }

    /// <summary>
    /// Builds one track and checks it field by field; the at argument is the entry's path, such as
    /// achievements[2], and is put before the field name in messages. Only the class, identifier,
    /// tiers and, for some classes, the description key lack a usable default.
    /// </summary>
    static AchievementTrack Create(AchievementEntry e, string file, string at, IReadOnlyList<CustomizablePartInfo> catalogue)
    {
        // Leaving the class out gives a persistent track; an unknown name throws. A new track
        // class must be added here and to the message below.
        AchievementTrack track = e.@class switch
        {
            null or "PersistentAchievementTrack" => new PersistentAchievementTrack(),
            "ResettingAchievementTrack" => new ResettingAchievementTrack(),
            "AchievementKillTrack" => new AchievementKillTrack(),
            "AchievementLevelTrack" => new AchievementLevelTrack(),
            "AchievementSabotageTrack" => new AchievementSabotageTrack(),
            _ => throw Error(file, at + ".class", e.@class, "must be PersistentAchievementTrack, ResettingAchievementTrack, AchievementKillTrack, AchievementLevelTrack or AchievementSabotageTrack"),
        };
        track.Source = $"{file} {at}";

        if (e.identifier is not { } id) throw Error(file, at + ".identifier", "(missing)", "is required");
        // COUNT is a member of the enum, so IsDefined alone would accept it; IsDefined catches
        // numbers outside the enum.
        if (id is AchievementTrackIdentifier.COUNT || !Enum.IsDefined(id)) throw Error(file, at + ".identifier", id, "must be a counter LEVEL .. WATCH_AD");
        track.m_Identifier = id;

        // An empty name is allowed and means the track listens to no event. A name that is given
        // must be in AchievementTrack.eventList, so a misspelling fails at load.
        track.listenEventName = e.listenEventName ?? "";
        if (track.listenEventName.Length > 0 && Array.IndexOf(AchievementTrack.eventList, track.listenEventName) < 0)
            throw Error(file, at + ".listenEventName", track.listenEventName, "is not an achievement increase event");
        track.eventName = e.eventName ?? track.listenEventName;

        track.descriptionKey = e.descriptionKey ?? "";
        // Fixed-counter tracks word their own description, so only the others need a phrase key.
        if (track is not FixedCounterTrack)
        {
            if (track.descriptionKey.Length == 0) throw Error(file, at + ".descriptionKey", "(missing)", "is required");
            if (!LocalizationManager.LocalizationInfoAsset.PhraseInfoDict.ContainsKey(track.descriptionKey)) throw Error(file, at + ".descriptionKey", track.descriptionKey, "names no phrase");
        }

        track.m_AchievementIcon = e.icon ?? AchievementIconKind.Trophy;
        if (!Enum.IsDefined(track.m_AchievementIcon)) throw Error(file, at + ".icon", track.m_AchievementIcon, "is not an icon");
        track.m_ShouldShow = e.shouldShow ?? true;
        track.m_OrderID = e.orderID ?? 0;
        track.m_IsRelatedToGamePlay = e.isRelatedToGamePlay ?? false;

        if (e.tiers is not { } tiers) throw Error(file, at + ".tiers", "(missing)", "is required");
        if (tiers.Count < MinTiers || tiers.Count > MaxTiers) throw Error(file, at + ".tiers", tiers.Count, $"must be {MinTiers} to {MaxTiers} tiers");
        // Resetting tiers are counted from zero one after another, so their amounts need not rise:
        // 10, 10 loads for a resetting track but fails for a persistent one.
        bool resetting = track is ResettingAchievementTrack;
        var levels = new TrackLevel[tiers.Count];
        int previous = 0;
        for (int i = 0; i < tiers.Count; i++)
        {
            var t = tiers[i];
            string tat = $"{at}.tiers[{i}]";
            if (t.requiredAmount is not { } required) throw Error(file, tat + ".requiredAmount", "(missing)", "is required");
            if (required <= 0) throw Error(file, tat + ".requiredAmount", required, "must be above 0");
            // a persistent tier is a threshold of the lifetime counter, so each must lie above the last
            if (!resetting && required <= previous) throw Error(file, tat + ".requiredAmount", required, $"must be above the tier before ({previous})");
            previous = required;
            // hasItemAsPrize follows the presence of an item entry alone, the same test by which
            // CreatePrize chooses its branch.
            levels[i] = new TrackLevel(t.item != null, required, CreatePrize(t, file, tat, catalogue, id, i));
        }
        track.m_Tracks = levels;
        // The track compares its tier with m_MaxLevel before indexing m_Tracks, so the two must
        // agree; a larger maxLevel would let it index past the last tier.
        track.m_MaxLevel = e.maxLevel ?? levels.Length;
        if (track.m_MaxLevel != levels.Length) throw Error(file, at + ".maxLevel", track.m_MaxLevel, $"must equal the number of tiers ({levels.Length})");
        return track;
    }

    /// <summary>
    /// An item entry decides the kind of prize; without one the tier pays chips. Error is passed
    /// along as a delegate, so problems found in PrizeData carry this loader's exception type too.
    /// </summary>
    static Prize CreatePrize(TierEntry t, string file, string at, IReadOnlyList<CustomizablePartInfo> catalogue, AchievementTrackIdentifier track, int tier)
    {
        if (t.item is { } item)
        {
            var (prize, found) = PrizeData.Item(item, t.chips, file, at, catalogue, Error);
            // a prize item is one the shop keeps locked behind this very achievement
            if (found.achievementForUnlock != (int)track)
                throw Error(file, at + ".item", $"{prize.Type} {prize.SelectionID}", $"is not locked behind the {track} achievement in the item catalogue");
            return prize;
        }
        return PrizeData.Chips(t.chips, file, at, Error);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw Error(...) and the
    /// compiler knows that the path ends there.
    /// </summary>
    static AchievementDataException Error(string file, string field, object? value, string problem) =>
        new($"{file}: {field} = {value} {problem}");
}

// File shapes as written on disk; every field nullable so a missing one is reported by name.
sealed class AchievementFile
{
    public List<AchievementEntry>? achievements { get; set; }
}

/// <summary>
/// One achievement as authored. Create turns the nulls into defaults or errors, so property names
/// must match the JSON field names.
/// </summary>
sealed class AchievementEntry
{
    public string? name { get; set; }
    public string? @class { get; set; }
    public AchievementTrackIdentifier? identifier { get; set; }
    public string? listenEventName { get; set; }
    public string? eventName { get; set; }
    public string? descriptionKey { get; set; }
    public AchievementIconKind? icon { get; set; }
    public bool? shouldShow { get; set; }
    public int? orderID { get; set; }
    public bool? isRelatedToGamePlay { get; set; }
    public int? maxLevel { get; set; }
    public List<TierEntry>? tiers { get; set; }
}

/// <summary>
/// One tier as authored: requiredAmount is mandatory, and the prize comes from item if present,
/// otherwise from chips.
/// </summary>
sealed class TierEntry
{
    public int? requiredAmount { get; set; }
    public int? chips { get; set; }
    public PrizeItemEntry? item { get; set; }
}

/// <summary>
/// Points at a catalogue item by body type and selection number; PrizeData.Item looks it up.
/// </summary>
sealed class PrizeItemEntry
{
    public CustomizableBodyType? type { get; set; }
    public int? selectionID { get; set; }
}
