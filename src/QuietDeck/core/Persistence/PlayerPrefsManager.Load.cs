using System.Globalization;

namespace QuietDeck.Core;

public sealed partial class PlayerPrefsManager
{
    /// <summary>Listens to the events whose values the store keeps; each write is flushed.</summary>
    public static void Subscribe()
    {
        CustomizationPayloads?.AddListeners(OnCustomizedPartChanged, OnFullSetChanged);
        EventManager.AddListener<int, int>(EconomyEvents.MONEY_CHANGED, OnMoneyChanged);
        EventManager.AddListener<bool>(UIToggleEvents.ON_MUSIC_STATE_CHANGED, OnMusicStateChanged);
        EventManager.AddListener<bool>(UIToggleEvents.ON_SOUND_STATE_CHANGED, OnSoundStateChanged);
        EventManager.AddListener<bool>(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, OnNotificationsStateChanged);
        SubscribeSettings();
    }

    static void OnCustomizedPartChanged(int bodyType, int selectionID)
    {
        // Only worn parts have a selection key; a whole set arrives as its own event.
        if ((uint)bodyType < (uint)SelectionKeys.Count) WriteAndFlush(SelectionKeys[bodyType], selectionID);
    }

    static void OnFullSetChanged(FullSetSelection set)
    {
        // The colour is not part of a set and keeps its selection.
        Store.SetInt(SelectionKeys[0], set.HatID);
        Store.SetInt(SelectionKeys[1], set.FrontArmID);
        Store.SetInt(SelectionKeys[2], set.BackArmID);
        Store.SetInt(SelectionKeys[3], set.ChestID);
        Store.SetInt(SelectionKeys[4], set.LegID);
        Store.SetInt(SelectionKeys[5], set.BackID);
        Store.Flush();
    }

    static void OnMoneyChanged(int resultingMoney, int change) => WriteAndFlush(OWNED_MONEY_KEY, resultingMoney);
    static void OnMusicStateChanged(bool enabled) => WriteAndFlush(MUSIC_ENABLED_KEY, enabled ? 1 : 0);
    static void OnSoundStateChanged(bool enabled) => WriteAndFlush(SOUND_ENABLED_KEY, enabled ? 1 : 0);
    static void OnNotificationsStateChanged(bool enabled) => WriteAndFlush(NOTIFICATIONS_ENABLED_KEY, enabled ? 1 : 0);

    /// <summary>
    /// Writes the missing defaults and publishes the saved selections. Runs while the start-up object is
    /// created, after the customization manager has subscribed.
    /// </summary>
    public static void LoadAll()
    {
        WriteIfMissing(RATE_US_KEY, 0);
        WriteIfMissing(RATE_US_NUMBER_OF_TIMES_SHOWN_KEY, 0);

        foreach (var row in PurchasedItemKeys)
        {
            if (Store.HasKey(row[0])) continue;
            foreach (var key in row) Store.SetInt(key, 0);
        }

        WriteIfMissing(PROGRESS_KEY, FIRST_WAVE);
        WriteIfMissing(MAX_PROGRESS_KEY, FIRST_WAVE);

        if (CustomizationPayloads is { } payloads)
        {
            for (int i = 0; i < SelectionKeys.Count; i++)
                if (Store.HasKey(SelectionKeys[i])) payloads.NotifyPartChanged(i, Store.GetInt(SelectionKeys[i]));
        }

        // The economy takes its chips from OwnedMoney itself when it is created, without a money event.

        for (int i = 0; i < AchievementValueKeys.Count; i++)
            WriteIfMissing(AchievementValueKeys[i], i == k_MaxHeldChipTrack ? STARTING_MONEY : 0);
        for (int i = 0; i < AchievementLevelKeys.Count; i++)
            WriteIfMissing(AchievementLevelKeys[i], 0);

        BuildLevelCollectibleKeys();
        PutBackInRange();

        Store.Flush();
    }

    /// <summary>
    /// Values a damaged or edited store may hold that the game cannot use (a negative balance, a wave of a level
    /// that does not exist) are set back into range where they are read, and here written back and reported once.
    /// </summary>
    static void PutBackInRange()
    {
        var fixedKeys = new List<string>(3);
        void Fix(string key, int stored, int valid)
        {
            if (stored == valid) return;
            Store.SetInt(key, valid);
            fixedKeys.Add(key);
            QuietDeck.Engine.Log.Error($"Stored {key} = {stored.ToString(CultureInfo.InvariantCulture)} is out of range; set to {valid.ToString(CultureInfo.InvariantCulture)}");
        }
        Fix(PROGRESS_KEY, Store.GetInt(PROGRESS_KEY, FIRST_WAVE), GetLoadedWave());
        Fix(MAX_PROGRESS_KEY, Store.GetInt(MAX_PROGRESS_KEY, FIRST_WAVE), GetMaxProgress());
        if (Store.HasKey(OWNED_MONEY_KEY)) Fix(OWNED_MONEY_KEY, Store.GetInt(OWNED_MONEY_KEY), OwnedMoney);
        if (fixedKeys.Count > 0)
            SystemNotices.Post(new QuietDeck.Localization.PhraseText(QuietDeck.Localization.LocalizationKey.UI_NOTICE_PROGRESS_CORRECTED, ("KEYS", string.Join(", ", fixedKeys))));
    }

    static void BuildLevelCollectibleKeys()
    {
        s_MeteoriteLocationKeys.Clear();
        s_DiskKeys.Clear();
        s_PinkAgentKeys.Clear();
        // Without level data (the store alone) there are no per-level keys.
        var source = Levels;
        if (source == null) return;

        int count = source.NormalLevelCount;
        for (int i = 0; i < count; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            AddLevelKey(s_MeteoriteLocationKeys, "LEVEL_METEORITE_LOCATION_ID_" + index, source.GetMeteoriteIDs(i));
            AddLevelKey(s_DiskKeys, "LEVEL_DISK_" + index, source.GetDiskIDs(i));
            AddLevelKey(s_PinkAgentKeys, "LEVEL_PINK_AGENT_" + index, source.GetPinkIDs(i));
        }
    }

    static void AddLevelKey(List<string> keys, string key, IReadOnlyList<int>? initialIDs)
    {
        keys.Add(key);
        WriteIfMissing(key, initialIDs == null ? 0 : initialIDs.GetCombinedBitValue());
    }

    /// <summary>Publishes the saved music, sound and notification switches (on when never saved). Runs before the first frame.</summary>
    public static void LoadLater()
    {
        LoadSwitch(MUSIC_ENABLED_KEY, UIToggleEvents.ON_MUSIC_STATE_CHANGED);
        LoadSwitch(SOUND_ENABLED_KEY, UIToggleEvents.ON_SOUND_STATE_CHANGED);
        LoadSwitch(NOTIFICATIONS_ENABLED_KEY, UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED);
        LoadSettings();
    }

    static void LoadSwitch(string key, string eventName)
    {
        if (!Store.HasKey(key)) WriteAndFlush(key, 1);
        EventManager.NotifyEvent(eventName, Store.GetInt(key, 1) == 1);
    }

    static void WriteIfMissing(string key, int value)
    {
        if (!Store.HasKey(key)) Store.SetInt(key, value);
    }
}
