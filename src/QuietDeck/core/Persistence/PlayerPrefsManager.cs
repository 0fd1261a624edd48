using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Core;

/// <summary>
/// Everything the game remembers between launches, on the key-value store. All operations are
/// static and every read goes to the store; the component itself does nothing.
/// Integers throughout (bools as 1 and 0), one float; bit maps keep item n in bit n mod 32 of
/// key n / 32 of their key list.
/// </summary>
public sealed partial class PlayerPrefsManager : Component
{
    // ---- single keys ----
    public const string PROGRESS_KEY = "PROGRESS";
    public const string MAX_PROGRESS_KEY = "MAX_PROGRESS";
    public const string OWNED_MONEY_KEY = "OWNED_MONEY";
    public const string MUSIC_ENABLED_KEY = "MUSIC_ENABLED";
    public const string SOUND_ENABLED_KEY = "SOUND_ENABLED";
    public const string NOTIFICATIONS_ENABLED_KEY = "NOTIFICATIONS_ENABLED";
    public const string RATE_US_KEY = "RATE_US";
    public const string RATE_US_NUMBER_OF_TIMES_SHOWN_KEY = "RATE_US_NUMBER_OF_TIMES_SHOWN";
    public const string JOYSTICK_POSITION_KEY = "JOYSTICK_POSITION";
    public const string INITIAL_STORY_MODE_INDEX_KEY = "INITIAL_STORY_MODE_INDEX";
    public const string OPENED_WINDOWS_KEY = "OPENED_WINDOWS";
    public const string ASSIGNED_CAMERA_SIZE_KEY = "ASSIGNED_CAMRA_SIZE";
    public const string SELECTED_LANGUAGE_KEY = "SELECTED_LANGUAGE";
    public const string COMPLETED_QUEST_COUNT_KEY = "COMPLETED_QUEST_COUNT";
    public const string SPECIAL_TARGET_QUEST_LEVEL_KEY = "SPECIAL_TARGET_QUEST_LEVEL";

    public const int FIRST_WAVE = 20;
    public const int STARTING_MONEY = 50;
    public const float DEFAULT_CAMERA_SIZE = 7.5f;
    const int k_BitsPerKey = 32;
    const int k_MaxHeldChipTrack = 6;

    // ---- key lists ----

    /// <summary>Indexed by achievement track. Track 9 (chest) is kept under "BACK_BUY_COUNT" and 10 (back) under "CHEST_BUY_COUNT".</summary>
    public static readonly IReadOnlyList<string> AchievementValueKeys =
    [
        "MAX_REACHED_LEVEL", "TOTAL_KILL", "TOTAL_SABOTAGE", "TOTAL_GAINED_CHIP", "TOTAL_SPENT_CHIP",
        "MAX_CHIP_EARN", "MAX_HELD_CHIP", "HAT_BUY_COUNT", "LEG_BUY_COUNT", "BACK_BUY_COUNT",
        "CHEST_BUY_COUNT", "COLOUR_BUY_COUNT", "SET_BUY_COUNT", "ITEM_BUY_COUNT",
        "COLLECTED_METEORITE_COUNT", "WATCHED_AD_COUNT",
    ];

    public static readonly IReadOnlyList<string> AchievementLevelKeys = BuildAchievementLevelKeys();

    /// <summary>Rows 0 head, 1 chest, 2 leg, 3 back, 4 colour; three keys (96 items) each.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> PurchasedItemKeys =
    [
        NumberedKeys("PURCHASED_HEAD_KEY_", 3),
        NumberedKeys("PURCHASED_CHEST_KEY_", 3),
        NumberedKeys("PURCHASED_LEG_KEY_", 3),
        NumberedKeys("PURCHASED_BACK_KEY_", 3),
        NumberedKeys("PURCHASED_COLOR_KEY_", 3),
    ];

    /// <summary>Indexed by body type: hat, front arm, back arm, chest, legs, back, colour.</summary>
    public static readonly IReadOnlyList<string> SelectionKeys =
    [
        "SELECTED_HEAD", "SELECTED_FARM", "SELECTED_BARM", "SELECTED_CHEST", "SELECTED_LEGS", "SELECTED_BACK", "SELECTED_COLOR",
    ];

    /// <summary>Skipped levels by level ID, 160 IDs.</summary>
    public static readonly IReadOnlyList<string> SkippedLevelKeys = NumberedKeys("LEVEL_KEY_", 5);

    public static readonly IReadOnlyList<string> MiniQuestIDKeys = NumberedKeys("MINI_QUEST_ID_KEY_", 3);
    public static readonly IReadOnlyList<string> MiniQuestProgressKeys = NumberedKeys("MINI_QUEST_PROGRESS_KEY_", 3);

    // Per-level collectible keys, built by LoadAll for the normal levels of the level data.
    static readonly List<string> s_MeteoriteLocationKeys = new();
    static readonly List<string> s_DiskKeys = new();
    static readonly List<string> s_PinkAgentKeys = new();

    /// <summary>Per-level collectible IDs a test supplies as its own level data; otherwise the scene controller's.</summary>
    public static ILevelCollectibleSource? LevelCollectibleSource { get; set; }

    /// <summary>A test's own level data when it set one, else the loaded level list.</summary>
    static ILevelCollectibleSource? Levels => LevelCollectibleSource ?? Managers.SceneController?.LevelCollectibles;

    /// <summary>The catalogue's payload types for the customization events; connected before start-up.</summary>
    public static ICustomizationPayloads? CustomizationPayloads { get; set; }

    static IKeyValueStore Store => KeyValueStore.Current;

    /// <summary>Flushes the key-value store.</summary>
    public static void SaveAll() => Store.Flush();

    // ---- progress ----

    /// <summary>The stored current wave within the levels that exist, or −1 when none is stored.</summary>
    public static int GetLoadedWave() => StoredWave(PROGRESS_KEY, 0);

    public static void UpdateCurrentWave(int wave) => WriteAndFlush(PROGRESS_KEY, wave);

    /// <summary>One more than the highest wave won so far (at most one past the last level), or −1 when none is stored.</summary>
    public static int GetMaxProgress() => StoredWave(MAX_PROGRESS_KEY, 1);

    /// <summary>The last normal wave of the level data; unbounded while the level data is not connected.</summary>
    static int LastWave => Levels is { } source ? FIRST_WAVE + Math.Max(1, source.NormalLevelCount) - 1 : int.MaxValue - 1;

    static int StoredWave(string key, int pastLast)
    {
        int wave = Store.GetInt(key, -1);
        return wave == -1 ? -1 : ClampWave(wave, pastLast);
    }

    static int ClampWave(int wave, int pastLast) => Math.Clamp(wave, FIRST_WAVE, LastWave + pastLast);

    public static void UpdateMaxProgress(int newMax) => WriteAndFlush(MAX_PROGRESS_KEY, newMax);

    public static bool IsLevelSkipped(int level) => TestBit(SkippedLevelKeys, level);

    public static void UpdateIsLevelSkipped(int level, bool isSkipped)
    {
        if (isSkipped) SetBit(SkippedLevelKeys, level);
        else ClearBit(SkippedLevelKeys, level);
    }

    // ---- money ----

    /// <summary>The chips to start the economy with: the stored amount, else the starting chips.</summary>
    public static int OwnedMoney => Math.Max(0, Store.GetInt(OWNED_MONEY_KEY, STARTING_MONEY));

    // ---- per-level collectibles (wave = level index) ----

    public static int GetMeteoriteLocationIDs(int wave) => ReadLevelMap(s_MeteoriteLocationKeys, wave);
    public static void SetMeteoriteLocationIDs(int wave, int value) => WriteLevelMap(s_MeteoriteLocationKeys, wave, value);
    public static int GetDiskLocationIDs(int wave) => ReadLevelMap(s_DiskKeys, wave);
    public static void SetDiskLocationIDs(int wave, int value, bool flush = true) => WriteLevelMap(s_DiskKeys, wave, value, flush);
    public static int GetPinkIDs(int wave) => ReadLevelMap(s_PinkAgentKeys, wave);
    public static void SetPinkIDs(int wave, int value, bool flush = true) => WriteLevelMap(s_PinkAgentKeys, wave, value, flush);

    // Per-level keys exist only for the normal levels; outside them there is nothing to read or keep.
    static int ReadLevelMap(List<string> keys, int levelIndex) =>
        (uint)levelIndex < (uint)keys.Count ? Store.GetInt(keys[levelIndex], -1) : -1;

    static void WriteLevelMap(List<string> keys, int levelIndex, int value, bool flush = true)
    {
        if ((uint)levelIndex >= (uint)keys.Count) return;
        if (flush) WriteAndFlush(keys[levelIndex], value);
        else Store.SetInt(keys[levelIndex], value);
    }

    // ---- bought items ----

    /// <summary>The purchase row of a body type: below 3 unchanged, otherwise minus 2.</summary>
    public static int GetItemRow(int bodyType) => bodyType < 3 ? bodyType : bodyType - 2;

    /// <summary>Marks item <paramref name="selectionID"/> of row <paramref name="index"/> as bought.</summary>
    public static void UpdateBitMapForItemTypeAndSelection(int index, int selectionID)
    {
        if ((uint)index < (uint)PurchasedItemKeys.Count) SetBit(PurchasedItemKeys[index], selectionID);
    }

    public static bool GetValueForItemTypeAndSelectionID(int index, int selectionID) =>
        (uint)index < (uint)PurchasedItemKeys.Count && TestBit(PurchasedItemKeys[index], selectionID);

    // ---- achievements ----

    public static void RecordNewAchievementValue(int trackIdentifier, int newValue)
    {
        if ((uint)trackIdentifier < (uint)AchievementValueKeys.Count) WriteAndFlush(AchievementValueKeys[trackIdentifier], newValue);
    }

    public static void RecordNewAchievementLevel(int trackIdentifier, int newLevel)
    {
        if ((uint)trackIdentifier < (uint)AchievementLevelKeys.Count) WriteAndFlush(AchievementLevelKeys[trackIdentifier], newLevel);
    }

    public static int GetValueOfAchievement(int trackIdentifier) =>
        (uint)trackIdentifier < (uint)AchievementValueKeys.Count ? Store.GetInt(AchievementValueKeys[trackIdentifier], 0) : 0;

    public static int GetLevelOfAchiemevent(int trackIdentifier) =>
        (uint)trackIdentifier < (uint)AchievementLevelKeys.Count ? Store.GetInt(AchievementLevelKeys[trackIdentifier], 0) : 0;

    // ---- mini quests ----

    /// <param name="flush">False while a level runs: the level's own saves carry it to storage.</param>
    public static void SaveMiniQuest(int miniQuestIndex, int questID, int questProgress, bool flush = true)
    {
        if ((uint)miniQuestIndex >= (uint)MiniQuestIDKeys.Count) return;
        Store.SetInt(MiniQuestIDKeys[miniQuestIndex], questID);
        Store.SetInt(MiniQuestProgressKeys[miniQuestIndex], questProgress);
        if (flush) Store.Flush();
    }

    /// <summary>(quest ID, progress) of a slot; −1 for what is not stored.</summary>
    public static (int QuestID, int Progress) GetMiniQuest(int miniQuestIndex)
    {
        if ((uint)miniQuestIndex >= (uint)MiniQuestIDKeys.Count) return (-1, -1);
        return (Store.GetInt(MiniQuestIDKeys[miniQuestIndex], -1), Store.GetInt(MiniQuestProgressKeys[miniQuestIndex], -1));
    }

    public static bool HasRegisteredMiniQuests => Store.HasKey(MiniQuestIDKeys[0]);

    public static int CompletedQuestCount => Store.GetInt(COMPLETED_QUEST_COUNT_KEY, 0);
    public static void SetCompletedQuestCount(int value) => WriteAndFlush(COMPLETED_QUEST_COUNT_KEY, value);

    public static int SpecialTargetQuestLevel => Store.GetInt(SPECIAL_TARGET_QUEST_LEVEL_KEY, 0);
    public static void SetSpecialTargetQuestLevel(int value) => WriteAndFlush(SPECIAL_TARGET_QUEST_LEVEL_KEY, value);

    // ---- settings and one-time flags ----

    /// <summary>0 left, 1 right.</summary>
    public static int GetJoystickPosition => Store.GetInt(JOYSTICK_POSITION_KEY, 0);
    public static void SetJoystickPosition(int jp) => Store.SetInt(JOYSTICK_POSITION_KEY, jp);

    public static int InitialStoryModeIndex => Store.GetInt(INITIAL_STORY_MODE_INDEX_KEY, 0);
    public static void SetInitialStoryModeIndex(int storyID) => Store.SetInt(INITIAL_STORY_MODE_INDEX_KEY, storyID);

    public static int SelectedLanguageIndex => Store.GetInt(SELECTED_LANGUAGE_KEY, 0);
    public static void SetSelectedLanguageIndex(int index) => Store.SetInt(SELECTED_LANGUAGE_KEY, index);

    public static float AssignedCameraSize => Store.GetFloat(ASSIGNED_CAMERA_SIZE_KEY, DEFAULT_CAMERA_SIZE);

    public static void SetAssignedCameraSize(float newCameraSize)
    {
        Store.SetFloat(ASSIGNED_CAMERA_SIZE_KEY, newCameraSize);
        Store.Flush();
    }

    /// <summary>Window types: bit 0 customization, 1 achievement, 2 store, 3 next page in customization.</summary>
    public static bool GetIsWindowOpenedBefore(int windowType) =>
        (uint)windowType < k_BitsPerKey && Store.GetInt(OPENED_WINDOWS_KEY, 0).IsBitSet(windowType);

    public static void SetIsWindowOpenedBefore(int windowType)
    {
        if ((uint)windowType >= k_BitsPerKey) return;
        int opened = Store.GetInt(OPENED_WINDOWS_KEY, 0);
        if (opened.IsBitSet(windowType)) return;
        WriteAndFlush(OPENED_WINDOWS_KEY, opened.SetBitOn(windowType));
    }

    public static int RateUsShownCount => Store.GetInt(RATE_US_NUMBER_OF_TIMES_SHOWN_KEY, 0);
    public static void IncreaseNumberOfTimesRateUsShown() => WriteAndFlush(RATE_US_NUMBER_OF_TIMES_SHOWN_KEY, RateUsShownCount + 1);

    public static bool HasRated => Store.GetInt(RATE_US_KEY, 0) == 1;
    public static void SetIsRated() => WriteAndFlush(RATE_US_KEY, 1);

    // ---- helpers ----

    static void WriteAndFlush(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Flush();
    }

    // Beyond its key list a bit map has no place for the item: reads say "not set", writes are dropped.
    static bool TryLocate(IReadOnlyList<string> keys, int item, out string key)
    {
        if (item < 0 || item / k_BitsPerKey >= keys.Count)
        {
            key = "";
            return false;
        }
        key = keys[item / k_BitsPerKey];
        return true;
    }

    static bool TestBit(IReadOnlyList<string> keys, int item) =>
        TryLocate(keys, item, out var key) && Store.GetInt(key, 0).IsBitSet(item);

    static void SetBit(IReadOnlyList<string> keys, int item)
    {
        if (TryLocate(keys, item, out var key)) WriteAndFlush(key, Store.GetInt(key, 0).SetBitOn(item));
    }

    static void ClearBit(IReadOnlyList<string> keys, int item)
    {
        if (TryLocate(keys, item, out var key)) WriteAndFlush(key, Store.GetInt(key, 0).SetBitOff(item));
    }

    static string[] NumberedKeys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    static string[] BuildAchievementLevelKeys()
    {
        var keys = new string[AchievementValueKeys.Count];
        keys[0] = "MAX_REACHED_LEVEL_ACHIEVEMENT_LEVEL";
        for (int i = 1; i < keys.Length; i++) keys[i] = AchievementValueKeys[i] + "_LEVEL";
        return keys;
    }

    static PlayerPrefsManager() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        s_MeteoriteLocationKeys.Clear();
        s_DiskKeys.Clear();
        s_PinkAgentKeys.Clear();
        LevelCollectibleSource = null;
        CustomizationPayloads = null;
    }
}
