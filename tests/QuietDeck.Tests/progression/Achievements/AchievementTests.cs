/*
 * Drives the achievement system through a booted game: counters, tracks, prizes, data checks and
 * the screens that show them. A test usually seeds the key-value store, boots through Game, raises
 * an event or makes a purchase, then compares the manager's counters, the stored keys and the
 * recorded events. Managers, the event hub and AchievementBase.dict are static, so the tests share
 * one xUnit collection, which keeps them from running in parallel, and each harness has to be
 * disposed before the next one starts. Seeds and custom tracks must be in place before Boot.
 */
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Progression;
using QuietDeck.UI;
using QuietDeck.WorldObjects;
using Id = QuietDeck.Progression.AchievementTrackIdentifier;

namespace QuietDeck.Tests.Progression.Achievements;

[Collection(GameCollection.Name)]
public sealed class AchievementTests
{
    /// <summary>The booted game with the shipped achievements, or with the given ones in their place.</summary>
    static GameHarness Game(string? achievementsJson = null, Action<MemoryKeyValueStore>? seed = null)
    {
        // The harness is created unbooted so that the seed and the custom tracks exist before
        // start-up looks at them. A value seeded after Boot would miss the counters that are
        // loaded there.
        var h = new GameHarness(boot: false);
        seed?.Invoke(h.Store);
        // Given tracks go into the static list in file order, which is why tests can reach them as
        // dict[0] and dict[1].
        if (achievementsJson != null)
            AchievementBase.dict.AddRange(AchievementData.Load([("test.json", achievementsJson)], ItemCatalogue.LoadDefault()));
        h.Boot();
        h.RunStartup();
        return h;
    }

    /// <summary>The same saved progress in a freshly started game.</summary>
    static GameHarness Restart(GameHarness old)
    {
        // The store is fetched before Dispose and handed to the new game before Boot, so start-up
        // reads the old progress. Anything not flushed is dropped first, as if the process had
        // ended, so a test that passes after a restart also proves that the value was flushed.
        var store = old.Store;
        old.Dispose();
        var h = new GameHarness(boot: false);
        store.DiscardUnflushed();
        KeyValueStore.Current = store;
        h.Boot();
        h.RunStartup();
        return h;
    }

    static AchievementManager Manager => Managers.AchievementManager!;

    /// <summary>
    /// Builds a file with one gameplay track and one tier per number, each worth 25 chips. Tiers 10
    /// and 20 give a first goal of 10 and, once that is claimed, a second of 20.
    /// </summary>
    static string Track(string cls, string id, string listen, params int[] tiers) =>
        $$"""{ "achievements": [ { "class": "{{cls}}", "identifier": "{{id}}", "listenEventName": "{{listen}}", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "isRelatedToGamePlay": true, "tiers": [ {{string.Join(", ", tiers.Select(t => $$"""{ "requiredAmount": {{t}}, "chips": 25 }"""))}} ] } ] }""";

    /// <summary>
    /// The cast gives the null a type, so the event is sent with the TargetNPC payload its
    /// listeners are registered for.
    /// </summary>
    static void Kill() => EventManager.NotifyEvent(MissionEvents.ON_TARGET_KILLED, (TargetNPC)null!);

    /// <summary>
    /// The list fills while events arrive, so call this after the set-up steps whose events should
    /// not count. The pair's meaning depends on the event: item and spend counters send the old and
    /// the new total, while MONEY_CHANGED sends the new balance and the change.
    /// </summary>
    static List<(int, int)> Record(string name)
    {
        var list = new List<(int, int)>();
        EventManager.AddListener<int, int>(name, (a, b) => list.Add((a, b)));
        return list;
    }

    /// <summary>
    /// The manager returns a function that reads the counter, and it is called at once, so each use
    /// gives the current value.
    /// </summary>
    static int Counter(Id id) => Manager.GetCorrespondingProgressTrackerForAchievement(id)!();

    // ---- counters ----

    [Fact]
    public void The_manager_fills_its_slot_at_start_up_and_reads_the_stored_counters()
    {
        // No item total is seeded. The expected 3 is the sum of the part counts, 2 from
        // BACK_BUY_COUNT and 1 from HAT_BUY_COUNT. The chest count of 2 comes from the back key.
        using var h = Game(seed: s => { s.SetInt("TOTAL_KILL", 7); s.SetInt("BACK_BUY_COUNT", 2); s.SetInt("HAT_BUY_COUNT", 1); s.SetInt("TOTAL_KILL_LEVEL", 3); });
        Assert.NotNull(Managers.AchievementManager);
        Assert.Equal(7, Manager.GetKillCount());
        Assert.Equal(2, Manager.GetChestBuyCount());
        Assert.Equal(3, Manager.GetItemBuyCount());
        Assert.Equal(3, Manager.LoadedItemBuyCount);
        // The number of claimed tiers is stored apart from the kills, under the counter's key with
        // _LEVEL added.
        Assert.Equal(3, Manager.GetLevelForAchievementTrack(Id.KILL));
        Assert.Equal(1, Manager.GetMaxLevelAchieved());
        Assert.Equal(50, PlayerPrefsManager.GetValueOfAchievement((int)Id.CURRENT_CHIP));
    }

    /// <summary>
    /// A colour raises only its own counter. The four wearable types raise their part counter and
    /// the item total as well.
    /// </summary>
    public static TheoryData<string, CustomizableBodyType, int, Id[]> Purchases => new()
    {
        // what is bought, and the counters that rise by one
        { "a hat", CustomizableBodyType.HAT, 0, [Id.HAT_BUY, Id.ITEM_BUY] },
        { "a colour", CustomizableBodyType.BODY, 1, [Id.COLOUR_BUY] },
        { "a jacket", CustomizableBodyType.CHEST, 0, [Id.CHEST_BUY, Id.ITEM_BUY] },
        { "boots", CustomizableBodyType.LEG, 1, [Id.LEG_BUY, Id.ITEM_BUY] },
        { "a back", CustomizableBodyType.BACK, 11, [Id.BACK_BUY, Id.ITEM_BUY] },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_raises_its_part_count_and_the_item_total_once(string what, CustomizableBodyType type, int selection, Id[] raised)
    {
        // The large balance covers every price in the rows. It is added before the counters are
        // copied, so it cannot disturb the comparison.
        using var h = Game();
        Managers.EconomyManager!.AddAmount(100000);
        var itemEvents = Record(AchievementEvents.ON_ITEM_BUY_COUNT_INCREASE);
        var before = Enum.GetValues<Id>().Where(i => i < Id.COUNT).ToDictionary(i => i, Counter);

        CustomizablePartInfo.Find(type, selection)!.Purchase(null);

        // Checking every other counter as well catches a purchase that raises the wrong one.
        // SPENT_CHIP is left out because it moves by the price and not by one; LEVEL is skipped
        // too.
        foreach (var id in before.Keys.Where(i => i != Id.SPENT_CHIP && i != Id.LEVEL))
            Assert.True(Counter(id) == before[id] + (raised.Contains(id) ? 1 : 0), $"{what}: {id} went from {before[id]} to {Counter(id)}");
        Assert.Equal(type == CustomizableBodyType.BODY ? 0 : 1, itemEvents.Count);
    }

    [Fact]
    public void A_chest_is_stored_under_the_back_key_and_a_back_under_the_chest_key()
    {
        // The two storage keys are crossed on purpose in this check: chest counts live under
        // BACK_BUY_COUNT and back counts under CHEST_BUY_COUNT. Swapping them would exchange the
        // counts in existing saves. The default of -1 tells a stored zero from a key that was not
        // written.
        using var h = Game();
        CustomizablePartInfo.Find(CustomizableBodyType.CHEST, 0)!.Gift();
        Assert.Equal(1, h.Store.GetInt("BACK_BUY_COUNT", -1));
        Assert.Equal(0, h.Store.GetInt("CHEST_BUY_COUNT", -1));
        CustomizablePartInfo.Find(CustomizableBodyType.BACK, 11)!.Gift();
        Assert.Equal(1, h.Store.GetInt("CHEST_BUY_COUNT", -1));
    }

    /// <summary>
    /// Takes the first set that is not yet owned. First throws when there is none, so the catalogue
    /// needs at least one unowned set after start-up.
    /// </summary>
    static CustomizableSetInfo SecondSet() =>
        (CustomizableSetInfo)CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET).First(s => !s.IsPurchased);

    [Fact]
    public void A_set_whose_hat_is_owned_counts_one_set_and_only_the_missing_parts()
    {
        using var h = Game();
        Managers.EconomyManager!.AddAmount(100000);
        var set = SecondSet();
        // The hat is given before recording starts, so its own events stay out of the lists, but
        // it already brings the item total to 1.
        set.hatInfo!.Gift();
        var sets = Record(AchievementEvents.ON_SET_BUY_COUNT_INCREASE);
        var items = Record(AchievementEvents.ON_ITEM_BUY_COUNT_INCREASE);

        set.Purchase(null);

        Assert.Equal([(0, 1)], sets);
        // The three missing parts arrive as one event that takes the total from 1 to 4, not as
        // three separate events. The owned hat is not counted again, so its counter stays at 1
        // below.
        Assert.Equal([(1, 4)], items);
        Assert.Equal((1, 1, 1, 1), (Manager.GetHatBuyCount(), Manager.GetLegBuyCount(), Manager.GetChestBuyCount(), Manager.GetBackBuyCount()));
        Assert.True(set.IsPurchased);
    }

    [Fact]
    public void The_last_missing_part_of_a_set_counts_one_set_and_parts_of_unfinished_sets_none()
    {
        // Completing a set piece by piece counts like buying it whole. Three of the four parts
        // raise no set event, and the fourth raises exactly one.
        using var h = Game();
        var set = SecondSet();
        var sets = Record(AchievementEvents.ON_SET_BUY_COUNT_INCREASE);
        set.hatInfo!.Gift();
        set.chestInfo!.Gift();
        set.legInfo!.Gift();
        Assert.Empty(sets);
        set.backInfo!.Gift();
        Assert.Equal([(0, 1)], sets);
        Assert.Equal(1, h.Store.GetInt("SET_BUY_COUNT", -1));
    }

    [Fact]
    public void A_spend_raises_the_spent_total_and_a_gain_only_refreshes_the_status()
    {
        using var h = Game();
        var economy = Managers.EconomyManager!;
        // This gain comes before the listeners, so the status count below covers only the spend
        // and the later gain. The spend event starting at 0 shows that a gain does not enter the
        // spent total.
        economy.AddAmount(500);
        var spent = Record(AchievementEvents.ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE);
        int status = 0;
        EventManager.AddListener(AchievementEvents.ON_ACHIEVEMENT_STATUS_CHANGED, () => status++);

        economy.AddAmount(-150);
        Assert.Equal([(0, 150)], spent);
        Assert.Equal(150, h.Store.GetInt("TOTAL_SPENT_CHIP", -1));
        economy.AddAmount(40);
        Assert.Single(spent);
        // One refresh for the spend of 150 and one for the gain of 40: gains matter to the status
        // even though they leave the spent total alone.
        Assert.Equal(2, status);
        Assert.True(Manager.HasSeenMoneyChange);
    }

    [Fact]
    public void All_four_rewarded_ads_count_as_watched_ads()
    {
        // Four different events feed one counter, so each is sent once and the total must be 4
        // both in memory and in the store.
        using var h = Game();
        foreach (var e in new[] { MissionEvents.ON_AD_WATCHED_TO_CONTINUE, MissionEvents.ON_AD_WATCHED_TO_MULTIPLY_REWARD, ADEvents.ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST, ADEvents.ON_AD_WATCHED_TO_GET_MONEY })
            EventManager.NotifyEvent(e);
        Assert.Equal(4, Manager.GetAdWatchCount());
        Assert.Equal(4, h.Store.GetInt("WATCHED_AD_COUNT", -1));
    }

    [Fact]
    public void Sabotage_and_a_new_highest_level_are_counted_and_stored()
    {
        using var h = Game();
        var levels = Record(AchievementEvents.ON_MAX_REACHED_LEVEL_INCREASE);
        EventManager.NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, (SabotageableActor)null!);
        EventManager.NotifyEvent(MissionEvents.ON_REACHED_MAX_LEVEL_CHANGE, 4);
        Assert.Equal(1, h.Store.GetInt("TOTAL_SABOTAGE", -1));
        // The first number is 3, although the maximum level of a new game reads 1 at start-up, so
        // do not take it for the level reached before.
        Assert.Equal([(3, 4)], levels);
        Assert.Equal(4, h.Store.GetInt("MAX_REACHED_LEVEL", -1));
    }

    // ---- meteorites ----

    [Fact]
    public void A_collected_meteorite_stays_gone_on_the_next_attempt_and_after_a_restart()
    {
        // There is no using here because Restart disposes this harness itself.
        var h = Game();
        // Each set bit is a meteorite still lying in the level. With 0b1010 there is one at
        // position 1 and one at position 3. The value must be stored before the level starts,
        // since that is when the manager takes it up.
        PlayerPrefsManager.SetMeteoriteLocationIDs(0, 0b1010);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_STARTED);
        var picks = Record(AchievementEvents.ON_METEORITE_PICKED_UP);

        EventManager.NotifyCollectibleItemPickedEvent(CollectibleType.METEORITE, CollectibleInteractableActor.MeteoriteIDStart + 1);
        // The disk carries offset 3, the same as the remaining meteorite. Bit 3 must survive,
        // which proves that the item's type is checked and not just its offset.
        EventManager.NotifyCollectibleItemPickedEvent(CollectibleType.DISK, CollectibleInteractableActor.CollectibleDiskIDStart + 3);
        Assert.Equal([(0, 1)], picks);
        Assert.Equal(0b1000, PlayerPrefsManager.GetMeteoriteLocationIDs(0));

        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        // Picking position 1 turned 0b1010 into 0b1000. A new attempt must work from that reduced
        // value, or the meteorite could be collected and counted again.
        Assert.Equal(0b1000, Manager.CurrentLevelMeteoriteBitmap);
        Assert.Equal(1, Manager.GetMeteoritePickCount());

        using var again = Restart(h);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_STARTED);
        Assert.Equal(0b1000, Manager.CurrentLevelMeteoriteBitmap);
        Assert.Equal(1, Manager.GetMeteoritePickCount());
    }

    // ---- tracks ----

    [Fact]
    public void The_kill_that_reaches_the_requirement_unlocks_once_and_the_next_does_not()
    {
        // Nine stored kills leave the first tier one short, so the first Kill reaches 10 and
        // unlocks. The second makes 11, still on the same unclaimed tier, and must not announce it
        // again.
        using var h = Game(Track("PersistentAchievementTrack", "KILL", "ON_MAX_KILL_COUNT_INCREASE", 10, 20), s => s.SetInt("TOTAL_KILL", 9));
        var unlocked = new List<AchievementBase>();
        EventManager.AddListener<AchievementBase>(AchievementEvents.ON_ACHIEVEMENT_UNLOCKED, unlocked.Add);
        var track = (AchievementTrack)AchievementBase.dict[0];
        Assert.False(track.IsCompleted);

        Kill();
        Assert.Equal([track], unlocked);
        Assert.True(track.IsCompleted);
        Assert.Equal(1, Manager.GetNumberOfAchievementsReadyToRedeem());
        Kill();
        Assert.Single(unlocked);
    }

    [Fact]
    public void Claiming_a_resetting_track_past_its_requirement_keeps_no_surplus()
    {
        // Two equal tiers are accepted for a resetting track, because progress starts again after
        // each claim. The tracks without a class in the broken data below must have rising
        // amounts.
        using var h = Game(Track("ResettingAchievementTrack", "KILL", "ON_MAX_KILL_COUNT_INCREASE", 10, 10), s => s.SetInt("TOTAL_KILL", 13));
        var track = (AchievementTrack)AchievementBase.dict[0];
        Assert.Equal(13, track.CurrentProgressAmount);

        track.Complete(null);

        Assert.Equal(1, h.Store.GetInt("TOTAL_KILL_LEVEL", -1));
        // Claiming cuts the counter back from 13 to 10, the amount the claimed tier used up, so
        // the next tier starts at 0 and not at 3. Store and manager must agree, or the surplus
        // would return after a restart.
        Assert.Equal(10, h.Store.GetInt("TOTAL_KILL", -1));
        Assert.Equal(10, Manager.GetKillCount());
        Assert.Equal(0, track.CurrentProgressAmount);
        Assert.False(track.IsCompleted);
    }

    [Theory]
    [InlineData(0, 0.2f, 0.937f, 0.4f)]      // orange when empty
    [InlineData(5, 0.5f, 0.898f, 0.898f)]    // yellow at half
    [InlineData(10, 1f, 0f, 0.9098f)]        // green when full
    public void The_progress_colour_runs_from_orange_through_yellow_to_green(int kills, float fraction, float red, float green)
    {
        using var h = Game(Track("PersistentAchievementTrack", "KILL", "ON_MAX_KILL_COUNT_INCREASE", 10), s => s.SetInt("TOTAL_KILL", kills));
        var track = (AchievementTrack)AchievementBase.dict[0];
        Assert.Equal(kills / 10f, track.ProgressPercentage, 3);
        // The first row's 0.2 is turned into 0 here, so that row checks the colour of an empty
        // bar. The other rows pass their fraction unchanged.
        var c = AchievementTrack.ProgressColor(fraction == 0.2f ? 0f : fraction);
        Assert.Equal(red, c.R, 3);
        Assert.Equal(green, c.G, 3);
    }

    [Fact]
    public void The_nearest_gameplay_track_above_the_threshold_is_chosen_and_the_earlier_wins_a_tie()
    {
        string json = """
            { "achievements": [
              { "identifier": "KILL", "listenEventName": "ON_MAX_KILL_COUNT_INCREASE", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "isRelatedToGamePlay": true, "tiers": [ { "requiredAmount": 10, "chips": 5 } ] },
              { "identifier": "SABOTAGE", "listenEventName": "ON_MAX_SABOTAGE_COUNT_INCREASE", "descriptionKey": "UI_ACHIEVEMENT_PERFORM_SABOTAGE", "isRelatedToGamePlay": true, "tiers": [ { "requiredAmount": 10, "chips": 5 } ] },
              { "identifier": "WATCH_AD", "listenEventName": "ON_WATCHED_REWARDED_AD", "descriptionKey": "UI_ACHIEVEMNT_WATCH_REWARDED_AD", "tiers": [ { "requiredAmount": 10, "chips": 5 } ] }
            ] }
            """;
        // Kills and sabotage both stand at 8 of 10, which makes the tie. The ad track is nearer at
        // 9 of 10 but is not marked as related to gameplay, so it must not be chosen.
        using var h = Game(json, s => { s.SetInt("TOTAL_KILL", 8); s.SetInt("TOTAL_SABOTAGE", 8); s.SetInt("WATCHED_AD_COUNT", 9); });
        var list = AchievementBase.dict;
        Assert.Same(list[0], Manager.GetMostFinishedGameplayRelatedTrackHasPercentageGreaterThan(0.7f));
        EventManager.NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, (SabotageableActor)null!);
        // Sabotage is now at 0.9 against 0.8 for kills and wins. One more brings it to 10 of 10,
        // which takes it out of the choice and leaves kills as the nearest.
        Assert.Same(list[1], Manager.GetMostFinishedGameplayRelatedTrackHasPercentageGreaterThan(0.7f));
        EventManager.NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, (SabotageableActor)null!);
        // a completed track waits to be claimed, so it is not shown again
        Assert.Same(list[0], Manager.GetMostFinishedGameplayRelatedTrackHasPercentageGreaterThan(0.7f));
        // Kills at 0.8 are below this threshold and sabotage is complete, so nothing qualifies and
        // the result is null.
        Assert.Null(Manager.GetMostFinishedGameplayRelatedTrackHasPercentageGreaterThan(0.9f));
    }

    // ---- prizes ----

    [Fact]
    public void A_chip_prize_of_25_flies_from_the_claim_button_and_credits_25_once()
    {
        // Ten stored kills make the first tier claimable from the start, so the slot shows its
        // prize and an active button as soon as the window opens.
        using var h = Game(Track("PersistentAchievementTrack", "KILL", "ON_MAX_KILL_COUNT_INCREASE", 10, 20), s => s.SetInt("TOTAL_KILL", 10));
        var window = (UIAchievementWindow)Managers.UIManager!.GetCanvas(CanvasSignatures.MENU_CANVAS)!.GetWindow(WindowSignatures.ACHIEVEMENT_WINDOW)!;
        var slot = window.Slots[0]!;
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.ACHIEVEMENT_WINDOW);
        h.Frames(2);
        Assert.Equal("x25", slot.PrizeText!.Text);
        Assert.True(slot.ClaimButton!.Interactable);
        Assert.True(slot.IsBouncing);
        var money = Record(EconomyEvents.MONEY_CHANGED);
        int before = Managers.EconomyManager!.CurrentMoney;

        slot.OnClaimButtonClicked();
        // The credit comes with the chip animation and not with the click. Waiting for the money
        // event as well stops the loop from ending before the flight has begun, and the 30 further
        // frames would expose a second credit.
        h.RunUntil(() => UIChipAnimation.Instance is { IsFlying: false } && money.Count > 0, 600);
        h.Frames(30);

        Assert.Equal([(before + 25, 25)], money);
        Assert.Equal(1, Manager.GetLevelForAchievementTrack(Id.KILL));
        Assert.False(slot.ClaimButton.Interactable);
        Assert.False(slot.IsBouncing);
        // A persistent track keeps its total after a claim: the same 10 kills now count towards
        // the tier of 20. A resetting track would start again from 0.
        Assert.Equal("10/20", slot.AchievementProgressText!.Text);
    }

    [Fact]
    public void An_item_prize_claimed_twice_gives_the_item_once_and_a_gifted_hat_survives_a_restart()
    {
        var h = Game();
        // The prize names its item only by type and selection; prizeItem below is the catalogue
        // entry found from them.
        var prize = new ItemPrize { Type = CustomizableBodyType.HAT, SelectionID = 1 };
        var gifts = new List<(CustomizablePartInfo, bool)>();
        EventManager.AddListener<CustomizablePartInfo, bool>(CustomizationEvents.ON_ITEM_PURCHASED, (i, g) => gifts.Add((i, g)));
        int money = Managers.EconomyManager!.CurrentMoney;
        int worn = CharacterCustomization.Instance!.GetSelectedIDForBodyPart(CustomizableBodyType.HAT);

        prize.Claim(null);
        prize.Claim(null);

        // The second claim finds the hat already owned and raises no event. The flag true marks a
        // gift, which is why the balance stays the same, and the hat worn before stays on.
        Assert.Equal([(prize.prizeItem!, true)], gifts);
        Assert.True(prize.prizeItem!.IsPurchased);
        Assert.Equal(money, Managers.EconomyManager.CurrentMoney);
        Assert.Equal(worn, CharacterCustomization.Instance.GetSelectedIDForBodyPart(CustomizableBodyType.HAT));
        Assert.Equal(1, Manager.GetHatBuyCount());

        using var again = Restart(h);
        // The hat is looked up afresh, so ownership here comes from the flushed store and not from
        // the object used before the restart.
        Assert.True(CustomizablePartInfo.Find(CustomizableBodyType.HAT, 1)!.IsPurchased);
    }

    // ---- data ----

    [Theory]
    [InlineData("""{ "achievements": [ { "identifier": "KILL", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "tiers": [] } ] }""", "achievements[0].tiers")]
    [InlineData("""{ "achievements": [ { "identifier": "KILL", "descriptionKey": "NO_SUCH_PHRASE", "tiers": [ { "requiredAmount": 1, "chips": 5 } ] } ] }""", "achievements[0].descriptionKey")]
    [InlineData("""{ "achievements": [ { "identifier": "KILL", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "tiers": [ { "requiredAmount": 5, "chips": 5 }, { "requiredAmount": 5, "chips": 5 } ] } ] }""", "achievements[0].tiers[1].requiredAmount")]
    [InlineData("""{ "achievements": [ { "identifier": "KILL", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "tiers": [ { "requiredAmount": 5, "item": { "type": "HAT", "selectionID": 0 } } ] } ] }""", "achievements[0].tiers[0].item")]
    [InlineData("""{ "achievements": [ { "identifier": "KILL", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "tiers": [ { "requiredAmount": 5, "item": { "type": "SET", "selectionID": 1 } } ] } ] }""", "achievements[0].tiers[0].item.type")]
    [InlineData("""{ "achievements": [ { "identifier": "KILL", "listenEventName": "MONEY_CHANGED", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "tiers": [ { "requiredAmount": 5, "chips": 5 } ] } ] }""", "achievements[0].listenEventName")]
    [InlineData("""{ "achievements": [ { "identifer": "KILL" } ] }""", "identifer")]
    public void Broken_achievement_data_is_refused_naming_the_file_and_the_field(string json, string field)
    {
        // Loading needs no booted game. Each row breaks one rule, such as an empty tier list, an
        // unknown phrase or amounts that do not rise, and expects the path with its index: in the
        // pair 5 and 5 the second tier, tiers[1], is blamed.
        using var h = new GameHarness(boot: false);
        var e = Assert.Throws<AchievementDataException>(() => AchievementData.Load([("bad.json", json)], ItemCatalogue.LoadDefault()));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_achievements_fill_the_window_and_the_menu_badge_counts_the_claimable_ones()
    {
        using var h = Game(seed: s => { s.SetInt("TOTAL_SABOTAGE", 3); s.SetInt("TOTAL_SPENT_CHIP", 250); });
        var list = AchievementBase.dict;
        Assert.InRange(list.Count, 1, AchievementData.MaxAchievements);
        Assert.All(list, a => Assert.True(a.IsInitialised, a.ToString()));
        // The two seeded totals each complete the current tier of one shipped track. Changing the
        // shipped amounts can change this number.
        Assert.Equal(2, Manager.GetNumberOfAchievementsReadyToRedeem());
        var menu = (UIMenuWindow)Managers.UIManager!.GetCanvas(CanvasSignatures.MENU_CANVAS)!.GetWindow(WindowSignatures.MAIN_MENU_WINDOW)!;
        menu.Open();
        Assert.True(menu.AchievementBadge!.ActiveSelf);
        Assert.True(UIWindowLinks.WindowExists(CanvasSignatures.MENU_CANVAS, WindowSignatures.ACHIEVEMENT_WINDOW));
    }

    // ---- screens ----

    [Theory]
    [InlineData(8, true)]
    [InlineData(6, false)]
    public void The_tracker_slides_in_after_a_level_loads_only_above_70_percent_and_then_releases_the_HUD(int kills, bool shows)
    {
        // 8 of 10 lies above the 70 percent limit and 6 of 10 below it. In the second case nothing
        // is loaded, nothing slides, and no event to release the HUD is sent.
        using var h = Game(Track("PersistentAchievementTrack", "KILL", "ON_MAX_KILL_COUNT_INCREASE", 10), s => s.SetInt("TOTAL_KILL", kills));
        var tracker = QuietDeck.Engine.Scenes.World.FindFirst<UIIngameAchievementTrackManager>()!;
        int unblocked = 0;
        EventManager.AddListener(UIEvents.UNBLOCK_HUD, () => unblocked++);

        EventManager.NotifyEvent(UIEvents.MOVE_ACHIEVEMENT_TRACK_INFO);
        Assert.Equal(shows, tracker.IsSliding);
        Assert.Equal(shows ? AchievementBase.dict[0] : null, tracker.Trackers[0].Loaded);
        // After 60 frames the panel rests at its end position, and 120 frames later it must be
        // back at the start. Changing the slide or hold times affects both checks.
        h.Frames(60);
        if (shows) Assert.Equal(tracker.EndPosition, tracker.Position);
        h.Frames(120);
        Assert.False(tracker.IsSliding);
        Assert.Equal(tracker.StartPosition, tracker.Position);
        // The HUD is released once per showing. A missing event would leave it blocked, and one
        // without a showing could release a block held by something else.
        Assert.Equal(shows ? 1 : 0, unblocked);
        if (shows) Assert.Equal("8/10", tracker.Trackers[0].ProgressText!.Text);
    }

    [Fact]
    public void The_unlock_notice_fades_in_stays_and_fades_out_and_a_newer_unlock_restarts_it()
    {
        // Both tracks need a single action, so one event unlocks each. One pays chips and the
        // other an item, which lets the replacement also check that the reward display switches.
        string json = """
            { "achievements": [
              { "identifier": "KILL", "listenEventName": "ON_MAX_KILL_COUNT_INCREASE", "descriptionKey": "UI_ACHIEVEMENT_KILL_TARGET", "tiers": [ { "requiredAmount": 1, "chips": 5 } ] },
              { "identifier": "SABOTAGE", "listenEventName": "ON_MAX_SABOTAGE_COUNT_INCREASE", "descriptionKey": "UI_ACHIEVEMENT_PERFORM_SABOTAGE", "tiers": [ { "requiredAmount": 1, "item": { "type": "CHEST", "selectionID": 9 } } ] }
            ] }
            """;
        using var h = Game(json);
        var notice = QuietDeck.Engine.Scenes.World.FindFirst<UIAchievementNotification>()!;
        Kill();
        Assert.Same(AchievementBase.dict[0], notice.Shown);
        Assert.Equal("Eliminate 1 targets", notice.AchievementDescription!.Text);
        Assert.Equal("x5", notice.RewardAmountText!.Text);
        h.Frames(60);
        // The notice is fully visible when the second unlock arrives, so a low opacity one frame
        // later can only come from the fade starting again.
        Assert.Equal(1f, notice.Opacity);

        EventManager.NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, (SabotageableActor)null!);
        Assert.Same(AchievementBase.dict[1], notice.Shown);
        h.Frames(1);
        Assert.True(notice.Opacity < 0.2f, "the newer unlock fades in from the start");
        // An item prize hides the amount text left by the chip prize and shows the item's picture
        // instead.
        Assert.False(notice.RewardAmountText.Enabled);
        Assert.True(notice.RewardItemGraphic!.Enabled);
        h.Frames(60 * 4);
        Assert.False(notice.IsShowing);
        Assert.Equal(0f, notice.Opacity);
    }
}
