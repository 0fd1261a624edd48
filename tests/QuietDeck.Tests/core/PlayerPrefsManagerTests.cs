/*
 * Checks how PlayerPrefsManager lays out settings, progress, collectibles, purchases and
 * achievements as integer keys, by acting through its static methods or EventManager and then
 * reading the raw keys of game.Store. Tests that need loaded data go through BootWithData, which
 * installs a two-level collectible source and can seed the store before Boot. The others build an
 * unbooted GameHarness and call the manager directly. Manager, events and store are reached
 * statically, so the class joins GameCollection and each test disposes its harness.
 * HasUnflushedChanges after a write shows that the value was also flushed.
 */
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Tests.Customization;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class PlayerPrefsManagerTests
{
    /// <summary>
    /// Few IDs per level keep the expected maps easy to work out: an ID is a bit index, so
    /// meteorites 0 and 3 give 1 + 8 = 0b1001 and disks 2 and 4 give 0b10100. Pink ID 31 lands on
    /// the sign bit and gives int.MinValue, and an empty array gives 0.
    /// </summary>
    sealed class TwoLevels : ILevelCollectibleSource
    {
        static readonly int[][] s_Meteorites = [[0, 3], [1]];
        static readonly int[][] s_Disks = [[], [2, 4]];
        static readonly int[][] s_Pinks = [[31], []];
        public int NormalLevelCount => 2;
        public IReadOnlyList<int> GetMeteoriteIDs(int levelIndex) => s_Meteorites[levelIndex];
        public IReadOnlyList<int> GetDiskIDs(int levelIndex) => s_Disks[levelIndex];
        public IReadOnlyList<int> GetPinkIDs(int levelIndex) => s_Pinks[levelIndex];
    }

    /// <summary>
    /// The order matters: the level source, the seeded keys and any early listener must be in place
    /// before Boot, or loading would miss them. The caller owns the returned harness and has to
    /// dispose it.
    /// </summary>
    static GameHarness BootWithData(Action<GameHarness>? seed = null)
    {
        var game = new GameHarness(boot: false);
        game.ForgetStory();
        PlayerPrefsManager.LevelCollectibleSource = new TwoLevels();
        // The customization events carry the catalogue's payload types, connected by the booted customization manager.
        seed?.Invoke(game);
        game.Boot();
        return game;
    }

    [Fact]
    public void A_fresh_installation_holds_exactly_the_defaults_after_start_up()
    {
        using var game = BootWithData();
        game.RunStartup();
        var store = game.Store;

        // Gathers the complete set of keys with their values, so that the count compared further
        // down also reveals a key that nobody expected.
        var expected = new Dictionary<string, int>
        {
            ["PROGRESS"] = 20, ["MAX_PROGRESS"] = 20, ["RATE_US"] = 0, ["RATE_US_NUMBER_OF_TIMES_SHOWN"] = 0,
            ["MUSIC_ENABLED"] = 1, ["SOUND_ENABLED"] = 1, ["NOTIFICATIONS_ENABLED"] = 1,
            ["SELECTED_LANGUAGE"] = 10,
            ["LEVEL_METEORITE_LOCATION_ID_0"] = 0b1001, ["LEVEL_DISK_0"] = 0, ["LEVEL_PINK_AGENT_0"] = int.MinValue,
            ["LEVEL_METEORITE_LOCATION_ID_1"] = 0b10, ["LEVEL_DISK_1"] = 0b10100, ["LEVEL_PINK_AGENT_1"] = 0,
        };
        foreach (var part in new[] { "HEAD", "CHEST", "LEG", "BACK", "COLOR" })
            for (int i = 1; i <= 3; i++) expected[$"PURCHASED_{part}_KEY_{i}"] = 0;
        // MAX_HELD_CHIP starts at 50, the same number that OwnedMoney reports on a fresh start.
        foreach (var key in PlayerPrefsManager.AchievementValueKeys) expected[key] = key == "MAX_HELD_CHIP" ? 50 : 0;
        foreach (var key in PlayerPrefsManager.AchievementLevelKeys) expected[key] = 0;
        // the three mini quests drawn at the first start, each at progress 0
        foreach (var key in PlayerPrefsManager.MiniQuestProgressKeys) expected[key] = 0;
        // The drawn IDs are not known in advance, so they are copied from the store just to keep
        // the key count complete. The range check on the next line is the real test, and a missing
        // key fails it with -1.
        foreach (var key in PlayerPrefsManager.MiniQuestIDKeys) expected[key] = store.GetInt(key, -1);
        Assert.All(PlayerPrefsManager.MiniQuestIDKeys, key => Assert.InRange(store.GetInt(key, -1), 0, 20));
        // Guards the expectation itself: a key dropped from AchievementLevelKeys could vanish from
        // both the dictionary and the store, and the counts would still agree.
        Assert.Contains("MAX_REACHED_LEVEL_ACHIEVEMENT_LEVEL", expected.Keys);

        foreach (var (key, value) in expected)
        {
            // HasKey tells a stored 0 from a missing key, which a read with a default of 0 could
            // not.
            Assert.True(store.HasKey(key), key);
            Assert.True(value == store.GetInt(key, -12345), $"{key} = {store.GetInt(key, -12345)}, expected {value}");
        }
        // besides the notification stand-in's own record of what it scheduled
        Assert.True(store.HasKey(QuietDeck.Engine.Services.LocalNotificationService.ScheduleKey));
        Assert.Equal(expected.Count + 1, store.Count);
        // The starting balance is not written: the key stays absent while the property falls back
        // to 50.
        Assert.False(store.HasKey("OWNED_MONEY"));
        Assert.Equal(50, PlayerPrefsManager.OwnedMoney);
        Assert.False(store.HasUnflushedChanges);
    }

    [Fact]
    public void Stored_values_survive_the_load_and_out_of_range_levels_have_no_keys()
    {
        using var game = BootWithData(g =>
        {
            // Differs from the 0b10100 that TwoLevels gives for level 1, so a load that rebuilt
            // the map over a stored one would show.
            g.Store.SetInt("LEVEL_DISK_1", 0b100);
            g.Store.SetInt("PROGRESS", 21);   // the second of the two levels
        });

        Assert.Equal(0b100, PlayerPrefsManager.GetDiskLocationIDs(1));
        Assert.Equal(21, PlayerPrefsManager.GetLoadedWave());

        // Two levels make 0 and 1 the valid indices, so 2 and -1 lie just outside either end. The
        // write is dropped without creating a key, and the read answers -1.
        PlayerPrefsManager.SetPinkIDs(2, 5);
        PlayerPrefsManager.SetPinkIDs(-1, 5);
        Assert.Equal(-1, PlayerPrefsManager.GetPinkIDs(2));
        Assert.False(game.Store.HasKey("LEVEL_PINK_AGENT_2"));
    }

    [Fact]
    public void Saved_selections_are_published_in_body_type_order_to_a_listener_that_subscribed_first()
    {
        var heard = new List<(CustomizableBodyType, int)>();
        using var game = BootWithData(g =>
        {
            // Stored in the reverse of the expected order, so the result shows that body type
            // decides the order of the events. Parts without a saved selection publish nothing,
            // which is why two entries are heard.
            g.Store.SetInt("SELECTED_COLOR", 2);
            g.Store.SetInt("SELECTED_HEAD", 4);
            EventManager.AddListener<CustomizableBodyType, int>(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, (t, id) => heard.Add((t, id)));
        });

        Assert.Equal([(CustomizableBodyType.HAT, 4), (CustomizableBodyType.BODY, 2)], heard);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_full_set_writes_the_six_part_selections_and_leaves_the_colour()
    {
        using var game = BootWithData(g => g.Store.SetInt("SELECTED_COLOR", 2));

        var set = Items.Set(0, Items.Hat(1, 0), Items.Chest(4, 0, farm: 2, barm: 3), Items.Leg(5, 0), Items.Back(6, 0));
        EventManager.NotifyFullSetChange(set);

        // Distinct numbers identify the parts: hat 1, the chest's two sleeves 2 and 3, chest 4,
        // legs 5, back 6. The last 2 is the seeded colour, which a set does not carry.
        Assert.Equal([1, 2, 3, 4, 5, 6, 2], PlayerPrefsManager.SelectionKeys.Select(k => game.Store.GetInt(k, -1)));
        Assert.False(game.Store.HasUnflushedChanges);

        // The leg change replaces the 5 from the set. The SET event after it must leave that 9 in
        // place and log no error.
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.LEG, 9);
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.SET, 9);
        Assert.Equal(9, game.Store.GetInt("SELECTED_LEGS"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Money_and_switch_events_are_written_and_flushed()
    {
        using var game = BootWithData();
        // Boot without RunStartup is enough for the manager to be listening. The first argument is
        // the balance that gets stored, and a false switch is stored as 0.
        EventManager.NotifyMoneyChangeEvent(75, 25);
        EventManager.NotifyMusicStateChangeEvent(false);

        Assert.Equal(75, game.Store.GetInt("OWNED_MONEY"));
        Assert.Equal(0, game.Store.GetInt("MUSIC_ENABLED"));
        Assert.False(game.Store.HasUnflushedChanges);
    }

    [Fact]
    public void The_chest_track_is_kept_under_the_back_keys()
    {
        // Track 9 lives under the BACK keys and track 10 under the CHEST key. Reads use the same
        // mapping, so values come back to the right track; changing the mapping would swap the
        // counts of existing saves.
        const int ChestBuyTrack = 9, BackBuyTrack = 10;
        using var game = new GameHarness(boot: false);

        PlayerPrefsManager.RecordNewAchievementValue(ChestBuyTrack, 3);
        PlayerPrefsManager.RecordNewAchievementLevel(ChestBuyTrack, 1);
        PlayerPrefsManager.RecordNewAchievementValue(BackBuyTrack, 7);

        Assert.Equal(3, game.Store.GetInt("BACK_BUY_COUNT"));
        Assert.Equal(1, game.Store.GetInt("BACK_BUY_COUNT_LEVEL"));
        Assert.Equal(7, game.Store.GetInt("CHEST_BUY_COUNT"));
        Assert.False(game.Store.HasKey("CHEST_BUY_COUNT_LEVEL"));
        Assert.Equal(3, PlayerPrefsManager.GetValueOfAchievement(ChestBuyTrack));
        Assert.Equal(1, PlayerPrefsManager.GetLevelOfAchiemevent(ChestBuyTrack));
        Assert.Equal(0, PlayerPrefsManager.GetLevelOfAchiemevent(16));
    }

    [Fact]
    public void Opening_window_type_3_twice_writes_and_flushes_once()
    {
        using var game = new GameHarness(boot: false);
        // Flushes are compared with this starting count, so any made while the harness was built
        // do not matter.
        int flushes = game.Store.FlushCount;

        // Type 3 is bit 3, hence 1 << 3 = 0b1000. The second call finds the bit already set and
        // must not flush again.
        PlayerPrefsManager.SetIsWindowOpenedBefore(3);
        PlayerPrefsManager.SetIsWindowOpenedBefore(3);

        Assert.Equal(flushes + 1, game.Store.FlushCount);
        Assert.Equal(0b1000, game.Store.GetInt("OPENED_WINDOWS"));
        Assert.True(PlayerPrefsManager.GetIsWindowOpenedBefore(3));
        Assert.False(PlayerPrefsManager.GetIsWindowOpenedBefore(2));
    }

    /// <summary>
    /// A key holds 32 bits, so an ID goes to key ID / 32 + 1 and bit ID % 32. ID 33 is bit 1 of key
    /// 2, value 2, and ID 95 is bit 31 of key 3, the sign bit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "PURCHASED_HEAD_KEY_1", 1)]
    [InlineData(1, 33, "PURCHASED_CHEST_KEY_2", 2)]
    [InlineData(4, 95, "PURCHASED_COLOR_KEY_3", int.MinValue)]
    public void Bought_items_set_their_bit_in_the_numbered_key_of_their_row(int row, int selectionID, string key, int value)
    {
        using var game = new GameHarness(boot: false);
        PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(row, selectionID);

        Assert.Equal(value, game.Store.GetInt(key));
        Assert.True(PlayerPrefsManager.GetValueForItemTypeAndSelectionID(row, selectionID));
        // For ID 95 the neighbour is 96, which lies past the third key, so this row also reads
        // beyond the list.
        Assert.False(PlayerPrefsManager.GetValueForItemTypeAndSelectionID(row, selectionID + 1));
        Assert.False(game.Store.HasUnflushedChanges);
    }

    [Fact]
    public void Bit_maps_refuse_ids_beyond_their_key_lists()
    {
        using var game = new GameHarness(boot: false);
        game.ForgetStory();
        // Three keys of 32 bits hold IDs 0 to 95, the rows run from 0 to 4, and five level keys
        // hold levels 0 to 159. Each refused value lies just outside its range.
        PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(0, 96);
        PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(5, 0);
        PlayerPrefsManager.UpdateIsLevelSkipped(160, true);
        PlayerPrefsManager.UpdateIsLevelSkipped(-1, true);

        Assert.Equal(0, game.Store.Count);
        Assert.False(PlayerPrefsManager.GetValueForItemTypeAndSelectionID(0, 96));
        Assert.False(PlayerPrefsManager.IsLevelSkipped(160));
    }

    [Fact]
    public void A_skipped_level_is_marked_and_cleared_without_touching_its_neighbours()
    {
        using var game = new GameHarness(boot: false);
        // 159 = 4 × 32 + 31, so levels 158 and 159 are bits 30 and 31 of the fifth key, together
        // 0xC0000000. Clearing 159 then has to remove the sign bit alone.
        PlayerPrefsManager.UpdateIsLevelSkipped(159, true);
        PlayerPrefsManager.UpdateIsLevelSkipped(158, true);
        Assert.Equal(unchecked((int)0xC0000000), game.Store.GetInt("LEVEL_KEY_5"));

        PlayerPrefsManager.UpdateIsLevelSkipped(159, false);

        Assert.False(PlayerPrefsManager.IsLevelSkipped(159));
        Assert.True(PlayerPrefsManager.IsLevelSkipped(158));
        Assert.False(game.Store.HasUnflushedChanges);
    }

    [Fact]
    public void Reads_of_missing_keys_give_their_defaults()
    {
        // Without Boot no defaults have been loaded, so each read shows its own fallback: the wave
        // is -1 here, whereas a fresh start stores 20.
        using var game = new GameHarness(boot: false);
        Assert.Equal(-1, PlayerPrefsManager.GetLoadedWave());
        Assert.Equal(-1, PlayerPrefsManager.GetMaxProgress());
        Assert.Equal((-1, -1), PlayerPrefsManager.GetMiniQuest(0));
        Assert.False(PlayerPrefsManager.HasRegisteredMiniQuests);
        Assert.Equal(7.5f, PlayerPrefsManager.AssignedCameraSize);
        Assert.Equal(0, PlayerPrefsManager.SelectedLanguageIndex);

        // One saved slot is enough to turn HasRegisteredMiniQuests true.
        PlayerPrefsManager.SaveMiniQuest(0, 12, 3);
        PlayerPrefsManager.IncreaseNumberOfTimesRateUsShown();
        PlayerPrefsManager.IncreaseNumberOfTimesRateUsShown();

        Assert.Equal((12, 3), PlayerPrefsManager.GetMiniQuest(0));
        Assert.True(PlayerPrefsManager.HasRegisteredMiniQuests);
        Assert.Equal(2, PlayerPrefsManager.RateUsShownCount);
    }
}
