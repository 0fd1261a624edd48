/*
 * Turns the authored JSON item files into checked catalogue items. LoadDefault picks the shipped
 * folder, LoadFolder sorts and reads its files, and Load does the work in two passes: the first
 * builds each entry through Create, the second links sets to their pieces through Part. The second
 * pass must wait for the first, because a set may name a piece from a file read later. A value
 * that fails a check throws ItemDataException, which ends the load without a partial list. Nothing
 * is kept between calls, so a repeated load builds new item objects.
 */
using System.Numerics;
using QuietDeck.Level;

namespace QuietDeck.Customization;

/// <summary>An item file that cannot be used; the message names the file, the field and the value.</summary>
public sealed class ItemDataException : Exception
{
    public ItemDataException(string message) : base(message) { }
}

/// <summary>Reads the authored item files (one per category) into catalogue items.</summary>
public static class ItemCatalogue
{
    public const string Folder = "items";

    /// <summary>The files shipped beside the game.</summary>
    public static List<CustomizablePartInfo> LoadDefault() => LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", Folder));

    /// <summary>Every *.json of the folder, by file name; items keep their order within a file.</summary>
    public static List<CustomizablePartInfo> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new ItemDataException($"{Folder}: (folder) = {Path.GetFileName(folder)} does not exist");
        // Directory.GetFiles promises no order, so the ordinal sort is what gives the same
        // catalogue order on every machine. It also decides which of two clashing items is
        // reported as the second. Select is lazy: a file's text is read only when the loop in Load
        // reaches it.
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f)));
        return Load(files);
    }

    /// <summary>Reads (file name, text) pairs; sets may name parts of any file.</summary>
    public static List<CustomizablePartInfo> Load(IEnumerable<(string File, string Json)> files)
    {
        var items = new List<CustomizablePartInfo>();
        // Sets wait here with their raw entry and location, so the second pass can still name the
        // exact field when a piece is wrong.
        var sets = new List<(CustomizableSetInfo Set, ItemEntry Entry, string File, string At)>();
        // The key joins category and number, so hat 3 and chest 3 may both exist, while two files
        // of the same category share one number range. The value is the place of first use, quoted
        // in the duplicate message.
        var seen = new Dictionary<(CustomizableBodyType, int), string>();

        foreach (var (file, json) in files)
        {
            ItemFile data;
            // Read failures are rethrown as ItemDataException so that callers need to catch only
            // one type, as ItemPreview.LoadChests does.
            try { data = DataJson.Read<ItemFile>(json, file); }
            catch (LevelDataException e) { throw new ItemDataException(e.Message); }

            if (data.PartType is not { } type) throw Error(file, "PartType", "(missing)", "is required");
            // IsDefined refuses numbers that match no enum member; COUNT is a defined member and
            // so has to be named. Create relies on this check, since its switch treats whatever is
            // left over as a set.
            if (type is CustomizableBodyType.FRONT_ARM or CustomizableBodyType.BACK_ARM or CustomizableBodyType.COUNT || !Enum.IsDefined(type))
                throw Error(file, "PartType", type.ToString(), "must be HAT, CHEST, LEG, BACK, BODY or SET (arms come with their jacket)");
            if (data.items is not { } entries) throw Error(file, "items", "(missing)", "is required");

            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                string at = $"items[{i}]";
                var item = Create(type, e, file, at, $"{file} #{i}");
                // TryAdd leaves the first entry in place on a clash, so the message can point back
                // to it. Create has already run, so a number outside its table is reported as such
                // before it can count as a duplicate.
                if (!seen.TryAdd((type, item.selectionID), $"{file} {at}"))
                    throw Error(file, at + ".selectionID", item.selectionID, $"is already used by {seen[(type, item.selectionID)]}");
                items.Add(item);
                if (item is CustomizableSetInfo set) sets.Add((set, e, file, at));
            }
        }

        // All items exist by now, so the order of files does not matter to a set. The casts hold
        // because Part matches on PartType, and Create pairs each category with one class.
        foreach (var (set, e, file, at) in sets)
        {
            set.hatInfo = (CustomizableHatInfo)Part(items, CustomizableBodyType.HAT, e.hat, file, at + ".hat");
            set.chestInfo = (CustomizableChestInfo)Part(items, CustomizableBodyType.CHEST, e.chest, file, at + ".chest");
            set.legInfo = (CustomizableLegInfo)Part(items, CustomizableBodyType.LEG, e.leg, file, at + ".leg");
            set.backInfo = (CustomizableBackInfo)Part(items, CustomizableBodyType.BACK, e.back, file, at + ".back");
        }
        return items;
    }

    /// <summary>
    /// Finds the piece of the given category that a set names, or throws with the set's own field
    /// as the location. The first match is the only one, because Load has already refused
    /// duplicates.
    /// </summary>
    static CustomizablePartInfo Part(List<CustomizablePartInfo> items, CustomizableBodyType type, int? id, string file, string field)
    {
        if (id is not { } sel) throw Error(file, field, "(missing)", "is required for a set");
        // Hats, chests, legs and backs may have an item numbered -1, so without this check the
        // search below could succeed and dress a set in nothing.
        if (sel == -1) throw Error(file, field, sel, "must name a real piece, not the none item");
        return items.FirstOrDefault(i => i.PartType == type && i.selectionID == sel)
            ?? throw Error(file, field, sel, $"names no {type} item");
    }

    /// <summary>
    /// Builds one item from its raw entry, checking fields in order so that the first bad one is
    /// reported. Missing optional fields get defaults here. A set leaves this method with its four
    /// pieces still unlinked; Load fills them in afterwards.
    /// </summary>
    static CustomizablePartInfo Create(CustomizableBodyType type, ItemEntry e, string file, string at, string source)
    {
        CustomizablePartInfo item = type switch
        {
            CustomizableBodyType.HAT => new CustomizableHatInfo { Source = source },
            CustomizableBodyType.CHEST => new CustomizableChestInfo { Source = source },
            CustomizableBodyType.LEG => new CustomizableLegInfo { Source = source },
            CustomizableBodyType.BACK => new CustomizableBackInfo { Source = source },
            CustomizableBodyType.BODY => new CustomizableColourInfo { Source = source },
            _ => new CustomizableSetInfo { Source = source },
        };

        var table = CustomizablePartNames.TableFor(type)!;
        // The number is an index into the category's skin table, with -1 allowed for the none item
        // where a category can be left empty. With 20 names, hats accept -1 to 19 but colours only
        // 0 to 19.
        int lowest = type is CustomizableBodyType.BODY or CustomizableBodyType.SET ? 0 : -1;
        item.selectionID = e.selectionID ?? throw Error(file, at + ".selectionID", "(missing)", "is required");
        if (item.selectionID < lowest || item.selectionID >= table.Length)
            throw Error(file, at + ".selectionID", item.selectionID, $"must be {lowest} to {table.Length - 1} (the {type} skin table)");

        item.orderID = e.orderID ?? throw Error(file, at + ".orderID", "(missing)", "is required");
        if (item.orderID < 0) throw Error(file, at + ".orderID", item.orderID, "must not be negative");

        item.levelToUnlock = e.levelToUnlock ?? 0;
        if (item.levelToUnlock < 0) throw Error(file, at + ".levelToUnlock", item.levelToUnlock, "must not be negative");

        item.rarity = e.rarity ?? ItemRarity.COMMON;
        if (!Enum.IsDefined(item.rarity) || item.rarity == ItemRarity.COUNT) throw Error(file, at + ".rarity", (int)item.rarity, "is no rarity");

        item.priceFunctionX = e.priceFunctionX ?? 0;
        item.priceFunctionY = e.priceFunctionY ?? 0;
        item.price = e.price ?? 0;
        item.offset = e.offset ?? Vector3.Zero;
        item.scale = e.scale ?? 1f;
        // Written as a negated comparison because NaN fails every comparison: "scale <= 0" would
        // let it through. Infinity is above 0, so it needs the second test.
        if (!(item.scale > 0f) || !float.IsFinite(item.scale)) throw Error(file, at + ".scale", item.scale, "must be above 0");

        // Stays null when absent, because 0 is a valid track and could not stand for "no
        // achievement".
        item.achievementForUnlock = e.achievementForUnlock;
        if (e.achievementForUnlock is { } track && (track < 0 || track >= k_AchievementTrackCount))
            throw Error(file, at + ".achievementForUnlock", track, $"must be an achievement track 0 to {k_AchievementTrackCount - 1}");
        item.requiredAchievementLevel = e.requiredAchievementLevel ?? 0;
        if (item.requiredAchievementLevel < 0) throw Error(file, at + ".requiredAchievementLevel", item.requiredAchievementLevel, "must not be negative");
        // Looks at the raw entry, since the item's own field has already fallen back to 0. Even a
        // written 0 is refused without a track.
        if (e.requiredAchievementLevel != null && e.achievementForUnlock == null)
            throw Error(file, at + ".requiredAchievementLevel", item.requiredAchievementLevel, "needs an achievementForUnlock");
        item.requiredSpecialTargetLevel = e.requiredSpecialTargetLevel ?? 0;
        if (item.requiredSpecialTargetLevel < 0) throw Error(file, at + ".requiredSpecialTargetLevel", item.requiredSpecialTargetLevel, "must not be negative");

        if (item is CustomizableChestInfo chest)
        {
            chest.frontArmID = e.frontArmID ?? -1;
            chest.backArmID = e.backArmID ?? -1;
            if (chest.frontArmID < -1 || chest.frontArmID >= CustomizablePartNames.FArm.Length)
                throw Error(file, at + ".frontArmID", chest.frontArmID, $"must be -1 to {CustomizablePartNames.FArm.Length - 1}");
            if (chest.backArmID < -1 || chest.backArmID >= CustomizablePartNames.BArm.Length)
                throw Error(file, at + ".backArmID", chest.backArmID, $"must be -1 to {CustomizablePartNames.BArm.Length - 1}");
        }
        else
        {
            // Tests for presence, not value, so a written -1 on a hat is refused as well.
            if (e.frontArmID != null) throw Error(file, at + ".frontArmID", e.frontArmID.Value, "belongs to jackets only");
            if (e.backArmID != null) throw Error(file, at + ".backArmID", e.backArmID.Value, "belongs to jackets only");
        }

        if (item is not CustomizableSetInfo)
        {
            // Sets are skipped here because Part checks their piece numbers once the whole
            // catalogue is read.
            foreach (var (name, v) in new[] { ("hat", e.hat), ("chest", e.chest), ("leg", e.leg), ("back", e.back) })
                if (v != null) throw Error(file, $"{at}.{name}", v.Value, "belongs to sets only");
        }
        return item;
    }

    const int k_AchievementTrackCount = 16;

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "?? throw
    /// Error(...)" inside an expression. A message reads like "hats.json: items[2].scale = 0 must
    /// be above 0".
    /// </summary>
    static ItemDataException Error(string file, string field, object value, string problem) =>
        new($"{file}: {field} = {value} {problem}");
}

// File shapes as written on disk; every field nullable so a missing one is reported by name.
internal sealed class ItemFile
{
    public CustomizableBodyType? PartType { get; set; }
    public List<ItemEntry>? items { get; set; }
}

/// <summary>
/// One shape serves all categories, so a field in the wrong category still parses and is then
/// refused by Create. Only selectionID and orderID are required everywhere; hat, chest, leg and
/// back are required for sets.
/// </summary>
internal sealed class ItemEntry
{
    /// <summary>A word for the author; not read.</summary>
    public string? name { get; set; }
    public int? selectionID { get; set; }
    public int? orderID { get; set; }
    public int? levelToUnlock { get; set; }
    public ItemRarity? rarity { get; set; }
    public int? priceFunctionX { get; set; }
    public int? priceFunctionY { get; set; }
    public int? price { get; set; }
    public Vector3? offset { get; set; }
    public float? scale { get; set; }
    public int? achievementForUnlock { get; set; }
    public int? requiredAchievementLevel { get; set; }
    public int? requiredSpecialTargetLevel { get; set; }
    public int? frontArmID { get; set; }
    public int? backArmID { get; set; }
    public int? hat { get; set; }
    public int? chest { get; set; }
    public int? leg { get; set; }
    public int? back { get; set; }
}
