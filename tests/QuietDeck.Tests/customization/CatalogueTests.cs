/*
 * Checks the customization catalogue: prices, ownership, locks and affordability, how purchases
 * reach the saved bit maps, and what slots and listeners get to see. Each test starts with a reset
 * world and an empty memory store loaded through PlayerPrefsManager. CustomizablePartInfo.Init
 * fills a static cache, either from the default catalogue or from a given list, and reads
 * ownership from the saved bits, so those bits must be stored before it runs. Small helpers set
 * progress, tiers and balance, and RecordingSlot remembers which elements of a slot were switched
 * on.
 */
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Tests.Customization;

[Collection(GameCollection.Name)]
public sealed class CatalogueTests : IDisposable
{
    readonly MemoryKeyValueStore m_Store;

    public CatalogueTests()
    {
        // LoadAll comes last because it has to read from the store that Reset has just put in
        // place. m_Store is that same store, so tests can look at the raw keys.
        World.Reset();
        m_Store = KeyValueStore.Reset();
        PlayerPrefsManager.LoadAll();
    }

    // The catalogue reads the saved progress and, with no economy running, the saved balance.
    static void Wave(int wave) => PlayerPrefsManager.UpdateCurrentWave(wave);
    /// <summary>
    /// Tiers and chips are written straight to the current store, without going through the
    /// manager's own methods.
    /// </summary>
    static void ClaimedTier(int track, int tier) => KeyValueStore.Current.SetInt(PlayerPrefsManager.AchievementLevelKeys[track], tier);
    static void Money(int chips) => KeyValueStore.Current.SetInt(PlayerPrefsManager.OWNED_MONEY_KEY, chips);

    public void Dispose()
    {
        World.Reset();
    }

    /// <summary>
    /// The rows come from a linear price per category. Hats cost 100 + 50 × order, so order 3 gives
    /// 250, and chests cost 70 + 40 × order, so order 2 gives 150.
    /// </summary>
    [Theory]
    [InlineData(CustomizableBodyType.HAT, 3, 250)]
    [InlineData(CustomizableBodyType.HAT, 0, 100)]
    [InlineData(CustomizableBodyType.CHEST, 0, 70)]
    [InlineData(CustomizableBodyType.CHEST, 2, 150)]
    [InlineData(CustomizableBodyType.LEG, 2, 120)]
    [InlineData(CustomizableBodyType.BACK, 1, 110)]
    [InlineData(CustomizableBodyType.BODY, 1, 200)]
    public void Price_follows_the_category_function_of_the_order(CustomizableBodyType type, int order, int expected)
    {
        CustomizablePartInfo item = type switch
        {
            CustomizableBodyType.HAT => new CustomizableHatInfo(),
            CustomizableBodyType.CHEST => new CustomizableChestInfo(),
            CustomizableBodyType.LEG => new CustomizableLegInfo(),
            CustomizableBodyType.BACK => new CustomizableBackInfo(),
            _ => new CustomizableColourInfo(),
        };
        item.orderID = order;
        item.priceFunctionX = 999; // not read by the category classes
        Assert.Equal(expected, item.Price);

        // The base class does use the two price fields, as X + Y × order: 5 + 7 × 3 = 26.
        var plain = new CustomizablePartInfo { priceFunctionX = 5, priceFunctionY = 7, orderID = 3 };
        Assert.Equal(26, plain.Price);
    }

    [Fact]
    public void Set_costs_four_fifths_of_the_parts_not_yet_owned()
    {
        // 250 + 110 + 120 + 130, the hat owned: 360 × 0.8
        var set = Items.Set(0, Items.Hat(0, 3, owned: true), Items.Chest(0, 1, -1, -1), Items.Leg(0, 2), Items.Back(0, 2));
        Assert.Equal(288, set.Price);
        Assert.False(set.IsPurchased);

        // Nothing has to be recalculated by hand: the price is worked out from the current flags
        // of the parts, so giving up the hat raises it at once.
        set.hatInfo!.purchased = false;
        Assert.Equal(488, set.Price); // 610 × 0.8

        foreach (var p in new CustomizablePartInfo[] { set.hatInfo, set.chestInfo!, set.legInfo!, set.backInfo! }) p.purchased = true;
        Assert.Equal(0, set.Price);
        // A set counts as owned as soon as all four of its parts are.
        Assert.True(set.IsPurchased);
    }

    [Fact]
    public void Fresh_install_owns_exactly_the_first_item_of_each_owned_category()
    {
        CustomizablePartInfo.Init();
        foreach (var type in new[] { CustomizableBodyType.HAT, CustomizableBodyType.CHEST, CustomizableBodyType.LEG, CustomizableBodyType.BACK, CustomizableBodyType.BODY })
        {
            var list = CustomizablePartInfo.GetCachedParts(type);
            Assert.True(list.Count > 1, $"{type} has items");
            Assert.True(list[0].IsPurchased, $"{type} first item owned");
            // Only the first item may be owned, and the next line confirms that the list is in
            // ascending order, so "first" means the lowest order.
            Assert.All(list.Skip(1), i => Assert.False(i.IsPurchased));
            Assert.Equal(list.Select(i => i.orderID).OrderBy(o => o), list.Select(i => i.orderID));
        }
        Assert.All(CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET), s => Assert.False(s.IsPurchased));
        // Sleeves have no list of their own. The answer is an empty list, so callers can loop over
        // it without a null check.
        Assert.Empty(CustomizablePartInfo.GetCachedParts(CustomizableBodyType.FRONT_ARM));
    }

    [Fact]
    public void Init_sorts_by_order_keeping_load_order_on_ties_and_reads_the_saved_bits()
    {
        // Saved before Init, because ownership is read while the cache is filled. Row 0 holds the
        // hats.
        PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(0, 7);
        // b and c tie on order 1, so b must stay ahead of c as loaded. The item with selection ID
        // -1 has no bit to save and still counts as owned.
        var a = Items.Hat(4, 2); var b = Items.Hat(7, 1); var c = Items.Hat(9, 1); var first = Items.Hat(-1, 0);
        CustomizablePartInfo.Init([a, b, c, first]);
        Assert.Equal(new[] { first, b, c, a }, CustomizablePartInfo.GetCachedParts(CustomizableBodyType.HAT));
        Assert.True(first.purchased);
        Assert.True(b.purchased);   // bit 7 was saved
        Assert.False(c.purchased);
        Assert.False(a.purchased);
    }

    /// <summary>
    /// ID 40 needs the second key: 40 - 32 = 8, hence bit 8 of PURCHASED_BACK_KEY_2. The other IDs
    /// are below 32 and set their own bit in the first key.
    /// </summary>
    [Theory]
    [InlineData(CustomizableBodyType.HAT, 5, "PURCHASED_HEAD_KEY_1", 1 << 5)]
    [InlineData(CustomizableBodyType.CHEST, 11, "PURCHASED_CHEST_KEY_1", 1 << 11)]
    [InlineData(CustomizableBodyType.LEG, 0, "PURCHASED_LEG_KEY_1", 1)]
    [InlineData(CustomizableBodyType.BACK, 40, "PURCHASED_BACK_KEY_2", 1 << 8)]
    [InlineData(CustomizableBodyType.BODY, 17, "PURCHASED_COLOR_KEY_1", 1 << 17)]
    public void Purchase_sets_the_bit_of_its_category_and_is_charged(CustomizableBodyType type, int sel, string key, int bits)
    {
        CustomizablePartInfo item = type switch
        {
            CustomizableBodyType.HAT => new CustomizableHatInfo(),
            CustomizableBodyType.CHEST => new CustomizableChestInfo(),
            CustomizableBodyType.LEG => new CustomizableLegInfo(),
            CustomizableBodyType.BACK => new CustomizableBackInfo(),
            _ => new CustomizableColourInfo(),
        };
        item.selectionID = sel;
        var heard = new List<(CustomizablePartInfo, bool)>();
        EventManager.AddListener<CustomizablePartInfo, bool>(CustomizationEvents.ON_ITEM_PURCHASED, (i, g) => heard.Add((i, g)));

        // Null is a valid slot here: the purchase is recorded and announced without anything to
        // repaint.
        item.Purchase(null);

        Assert.True(item.purchased);
        Assert.Equal(bits, m_Store.GetInt(key, 0));
        // Goes through all fifteen keys, so a bit written to a wrong category or a wrong key
        // number is noticed.
        foreach (var other in new[] { "HEAD", "CHEST", "LEG", "BACK", "COLOR" }.SelectMany(f => new[] { 1, 2, 3 }.Select(n => $"PURCHASED_{f}_KEY_{n}")))
            if (other != key) Assert.Equal(0, m_Store.GetInt(other, 0));
        Assert.Equal([(item, false)], heard);
    }

    [Fact]
    public void A_purchase_survives_a_restart()
    {
        // A new GUID for each run keeps runs on the same machine from sharing a file.
        string file = Path.Combine(Path.GetTempPath(), $"qd-items-{Guid.NewGuid():N}.db");
        try
        {
            using (var store = SqliteKeyValueStore.Open(file))
            {
                // The manager reaches the store through this static property, so it must point to
                // the file before LoadAll reads from it.
                KeyValueStore.Current = store;
                PlayerPrefsManager.LoadAll();
                CustomizablePartInfo.Init();
                CustomizablePartInfo.GetCachedParts(CustomizableBodyType.HAT)[3].Purchase(null);
                // No set key is involved: a set's purchase is saved as the bits of its four parts,
                // and after the restart the set is owned because they are.
                CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET)[1].Purchase(null);
            }

            // World reset, reopened file, LoadAll and Init together play the restart, with the
            // file carrying the purchases across.
            World.Reset();
            using (var store = SqliteKeyValueStore.Open(file))
            {
                KeyValueStore.Current = store;
                PlayerPrefsManager.LoadAll();
                CustomizablePartInfo.Init();
                var hats = CustomizablePartInfo.GetCachedParts(CustomizableBodyType.HAT);
                Assert.True(hats[3].IsPurchased);
                // Holds only while the third hat is not part of the set bought above, so a change
                // to the catalogue can break this line.
                Assert.False(hats[2].IsPurchased);
                Assert.True(CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET)[1].IsPurchased);
                Assert.False(CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET)[2].IsPurchased);
            }
        }
        finally
        {
            // Puts a fresh store in place first, because the current one has been disposed by its
            // using block.
            KeyValueStore.Reset();
            File.Delete(file);
        }
    }

    [Fact]
    public void Set_purchase_is_announced_before_its_parts_are_marked_then_marks_and_saves_all_four()
    {
        var set = Items.Cowboy();
        // A different ID for the chest gives it bit 3, while the other three parts set bit 0 in
        // their own keys.
        set.chestInfo!.selectionID = 3;
        int priceHeard = -1;
        bool partsOwnedWhenHeard = true;
        EventManager.AddListener<CustomizablePartInfo, bool>(CustomizationEvents.ON_ITEM_PURCHASED, (i, g) =>
        {
            // The listener reads the price during the event. Owned parts drop out of a set's
            // price, so marking them before the announcement would make it read 0.
            priceHeard = i.Price;
            partsOwnedWhenHeard = ((CustomizableSetInfo)i).hatInfo!.purchased;
        });

        // Taken before the purchase, since the price is 0 once all parts are owned.
        int expected = set.Price;
        set.Purchase(null);

        Assert.Equal(expected, priceHeard);
        Assert.False(partsOwnedWhenHeard);
        Assert.True(set.IsPurchased);
        Assert.Equal(1, m_Store.GetInt("PURCHASED_HEAD_KEY_1", 0));
        Assert.Equal(1 << 3, m_Store.GetInt("PURCHASED_CHEST_KEY_1", 0));
        Assert.Equal(1, m_Store.GetInt("PURCHASED_LEG_KEY_1", 0));
        Assert.Equal(1, m_Store.GetInt("PURCHASED_BACK_KEY_1", 0));
        Assert.Equal(0, m_Store.GetInt("PURCHASED_COLOR_KEY_1", 0));
    }

    /// <summary>
    /// The limits differ in kind. Wave 20 is the first level, so level 5 opens at wave 20 + 5 - 1 =
    /// 24. An achievement tier must exceed the required one, while a count of bonus levels only has
    /// to reach it. The lambdas run inside the test, after the constructor has reset the store.
    /// </summary>
    public static TheoryData<string, Action<CustomizablePartInfo>, bool> Locks => new()
    {
        { "level 5 at wave 23", i => { i.levelToUnlock = 5; Wave(23); }, true },
        { "level 5 at wave 24", i => { i.levelToUnlock = 5; Wave(24); }, false },
        { "track tier 1 claimed, needs more than 1", i => { i.achievementForUnlock = 4; i.requiredAchievementLevel = 1; ClaimedTier(4, 1); }, true },
        { "track tier 2 claimed, needs more than 1", i => { i.achievementForUnlock = 4; i.requiredAchievementLevel = 1; ClaimedTier(4, 2); }, false },
        { "one bonus level of two", i => { i.requiredSpecialTargetLevel = 2; PlayerPrefsManager.SetSpecialTargetQuestLevel(1); }, true },
        { "two bonus levels of two", i => { i.requiredSpecialTargetLevel = 2; PlayerPrefsManager.SetSpecialTargetQuestLevel(2); }, false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Locked_items_show_the_lock_instead_of_a_price(string _, Action<CustomizablePartInfo> arrange, bool locked)
    {
        // Far beyond any level used here, so only the condition set up by the row can lock the
        // item. Rows about levels overwrite it in arrange.
        Wave(200);
        var item = Items.Hat(2, 1);
        arrange(item);
        var slot = new RecordingSlot();
        item.UpdateSlotGeneralInformation(slot);
        Assert.Equal(locked, slot.Is(PartSlotElement.LockImage));
        Assert.Equal(!locked, slot.Is(PartSlotElement.CoinImage));
        // A hat of order 1 costs 100 + 50 = 150. A locked slot never receives an amount, so it
        // stays null.
        Assert.Equal(locked ? null : "x 150", slot.Amount);
    }

    [Fact]
    public void Availability_asks_the_achievement_first_then_bonus_levels_then_chips()
    {
        Money(0);
        // Tier 3 exceeds the required 2, which is what redeems the item while the balance is 0.
        ClaimedTier(1, 3);
        var byTrack = new CustomizableHatInfo { achievementForUnlock = 1, requiredAchievementLevel = 2 };
        Assert.True(byTrack.IsAvailable); // no chips needed to redeem it

        PlayerPrefsManager.SetSpecialTargetQuestLevel(1);
        // The balance is still 0, so the bonus level count alone decides between these two items.
        Assert.False(new CustomizableHatInfo { requiredSpecialTargetLevel = 2 }.IsAvailable);
        Assert.True(new CustomizableHatInfo { requiredSpecialTargetLevel = 1 }.IsAvailable);

        // Has no unlock condition, so chips decide. Order 0 costs 100, and a balance of exactly
        // that is enough.
        var plain = new CustomizableHatInfo { orderID = 0 };
        Money(99);
        Assert.False(plain.IsAvailable);
        Money(100);
        Assert.True(plain.IsAvailable);
    }

    /// <summary>
    /// The three items for sale cost 100, 110 and 120, so the running totals are 100, 210 and 330.
    /// Even 100000 chips give no more than 3, because owned and locked items are not counted.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(99, 0)]
    [InlineData(209, 1)] // 100, then 110 does not fit
    [InlineData(210, 2)]
    [InlineData(100000, 3)]
    public void Affordable_count_takes_the_cheapest_first(int money, int expected)
    {
        // Wave 20 is the first level, which keeps the last hat in the list locked until level 5.
        Wave(20);
        Money(money);
        CustomizablePartInfo.Init(
        [
            Items.Hat(-1, 0), Items.Hat(1, 0),           // first owned; second costs 100
            Items.Back(-1, 0), Items.Back(2, 1),         // 110
            Items.Leg(-1, 0), Items.Leg(3, 2),           // 120
            new CustomizableHatInfo { selectionID = 4, orderID = 1, levelToUnlock = 5 }, // locked by level
        ]);
        var cc = new CharacterCustomization();
        Assert.Equal(expected, cc.GetNumberOfPurchasableCustomizationItems(money));
    }

    /// <summary>
    /// Each row alters one hat of order 3, priced 100 + 3 × 50 = 250, and names the elements that
    /// must be on and those that must be off. An element in neither list is not checked, such as
    /// NoneImage for the item on sale.
    /// </summary>
    public static TheoryData<string, Action<CustomizablePartInfo>, PartSlotElement[], PartSlotElement[], string?> Paintings => new()
    {
        // nothing is worn, so the none item is the one in use
        { "none item", i => i.selectionID = -1,
            [PartSlotElement.NoneImage, PartSlotElement.TickImage], [PartSlotElement.LockImage, PartSlotElement.CoinImage, PartSlotElement.CoinAmountText, PartSlotElement.ItemGraphic], null },
        { "owned", i => i.purchased = true,
            [PartSlotElement.ItemGraphic], [PartSlotElement.NoneImage, PartSlotElement.CoinImage, PartSlotElement.LockImage, PartSlotElement.CoinAmountText, PartSlotElement.TickImage], null },
        { "for sale", _ => { },
            [PartSlotElement.ItemGraphic, PartSlotElement.CoinImage, PartSlotElement.CoinAmountText], [PartSlotElement.TickImage, PartSlotElement.LockImage], "x 250" },
        { "owned beats level lock", i => { i.purchased = true; i.levelToUnlock = 99; },
            [PartSlotElement.ItemGraphic], [PartSlotElement.LockImage], null },
    };

    [Theory]
    [MemberData(nameof(Paintings))]
    public void Slot_painting_follows_the_first_matching_rule(string _, Action<CustomizablePartInfo> arrange,
        PartSlotElement[] shown, PartSlotElement[] hidden, string? amount)
    {
        var item = Items.Hat(2, 3);
        arrange(item);
        var slot = new RecordingSlot();
        item.UpdateSlotGeneralInformation(slot);
        Assert.True(slot.Button);
        Assert.All(shown, e => Assert.True(slot.Is(e), $"{e} shown"));
        Assert.All(hidden, e => Assert.False(slot.Is(e), $"{e} hidden"));
        Assert.Equal(amount, slot.Amount);
        // Tick and background go together: colour 1 for the item in use, colour 0 for the others.
        Assert.Equal(CustomizablePartInfo.rarityColours[slot.Is(PartSlotElement.TickImage) ? 1 : 0], slot.Background);
    }

    [Fact]
    public void A_free_item_shows_no_coin()
    {
        var set = Items.Set(0, Items.Hat(0, 0, true), Items.Chest(0, 0, -1, -1, true), Items.Leg(0, 0, true), Items.Back(0, 0, true));
        set.hatInfo!.purchased = true;
        var slot = new RecordingSlot();
        // A set reaches price 0 when its parts are owned, and then it also counts as owned.
        // Calling this step directly tests the price display apart from the ownership rule.
        set.UpdatePurchasable(slot, set.Price);
        Assert.False(slot.Is(PartSlotElement.CoinImage));
        Assert.False(slot.Is(PartSlotElement.CoinAmountText));
    }

    [Fact]
    public void Selecting_a_jacket_always_announces_both_sleeves_before_the_chest()
    {
        var events = new List<(CustomizableBodyType, int)>();
        EventManager.AddListener<CustomizableBodyType, int>(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, (t, i) => events.Add((t, i)));
        // Front sleeve 3 and back sleeve 2 travel with the chest, so one selection sends three
        // events. The chest comes last, so a listener that reacts to it has already been told both
        // sleeves.
        var jacket = Items.Chest(6, 5, 3, 2, owned: true);

        jacket.OnSelect(new RecordingSlot());
        jacket.OnSelect(null); // again, though nothing listens to keep it worn here
        var hat = Items.Hat(-1, 0, owned: true);
        hat.OnSelect(null);   // the hat selection is already −1: nothing to announce

        var once = new[] { (CustomizableBodyType.FRONT_ARM, 3), (CustomizableBodyType.BACK_ARM, 2), (CustomizableBodyType.CHEST, 6) };
        // The second selection is announced in full again, and the hat adds nothing because its ID
        // equals the current selection.
        Assert.Equal(once.Concat(once), events);
    }

    [Fact]
    public void Clicking_an_unowned_item_asks_for_the_purchase_and_an_owned_one_is_worn()
    {
        var triggers = new List<(CustomizablePartInfo, IPartSlot)>();
        EventManager.AddListener<CustomizablePartInfo, IPartSlot>(CustomizationEvents.ON_ITEM_PURCHASE_TRIGGER, (i, s) => triggers.Add((i, s)));
        var sets = new List<CustomizableSetInfo>();
        EventManager.AddListener<CustomizableSetInfo>(CustomizationEvents.ON_FULL_SET_CHANGE, sets.Add);

        var slot = new RecordingSlot();
        var set = Items.Cowboy();
        // No part is owned yet, so the click only raises the request with the item and its slot.
        // The set must not be worn at this point.
        set.OnClicked(slot);
        Assert.Equal([(set, (IPartSlot)slot)], triggers);
        Assert.Empty(sets);

        // Marking the parts directly makes the set owned without a purchase event, so the next
        // click takes the other path and wears it.
        foreach (var p in new CustomizablePartInfo[] { set.hatInfo!, set.chestInfo!, set.legInfo!, set.backInfo! }) p.purchased = true;
        set.OnClicked(slot);
        Assert.Equal([set], sets);
        Assert.True(slot.Is(PartSlotElement.TickImage));
        Assert.Equal(CustomizablePartInfo.rarityColours[1], slot.Background);
    }

    /// <summary>
    /// An ID is the base of its category plus the selection ID: 5100 for hats, 5200 chests, 5300
    /// legs, 5400 backs and 5500 sets, so hat 3 gives 5103. Colours count differently: selection 1
    /// is 5000, not 5001.
    /// </summary>
    [Theory]
    [InlineData(CustomizableBodyType.HAT, 3, 5103)]
    [InlineData(CustomizableBodyType.CHEST, 0, 5200)]
    [InlineData(CustomizableBodyType.LEG, 11, 5311)]
    [InlineData(CustomizableBodyType.BACK, 12, 5412)]
    [InlineData(CustomizableBodyType.BODY, 1, 5000)]
    [InlineData(CustomizableBodyType.SET, 7, 5507)]
    public void Purchase_analytics_ids(CustomizableBodyType type, int sel, int id)
    {
        CustomizablePartInfo item = type switch
        {
            CustomizableBodyType.HAT => new CustomizableHatInfo(),
            CustomizableBodyType.CHEST => new CustomizableChestInfo(),
            CustomizableBodyType.LEG => new CustomizableLegInfo(),
            CustomizableBodyType.BACK => new CustomizableBackInfo(),
            CustomizableBodyType.BODY => new CustomizableColourInfo(),
            _ => new CustomizableSetInfo(),
        };
        item.selectionID = sel;
        Assert.Equal(id, item.PurchaseAnalyticsID);
        // C# casts any int to an enum without a check, so this makes sure that the computed number
        // really is a member of AnalyticsEvent.
        Assert.True(Enum.IsDefined((QuietDeck.Services.AnalyticsEvent)id));
    }
}
