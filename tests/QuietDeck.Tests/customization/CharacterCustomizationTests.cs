/*
 * Checks how the chosen body parts become one composed skin, and how choices are saved, restored
 * and paid for. Most tests build a composer by hand, push ids in through UpdateSelectedBodyPart or
 * an item's OnSelect, call UpdateCachedSkin and then read CachedSkin. Expected and actual
 * attachments are compared by reference, so both sides must come from the same skeleton data. The
 * start-up and purchase tests boot a GameHarness instead and reach the code through Managers. The
 * world, the key-value store and the log are static state, reset or attached around each test.
 */
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Progression;

namespace QuietDeck.Tests.Customization;

/// <summary>
/// Tests in one xunit collection don't run in parallel, which the static world, store, log and
/// events need.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CharacterCustomizationTests : IDisposable
{
    static SkeletonData Data => CrewSkeletonFactory.Shared;
    readonly MemoryLogSink m_Log = new();

    /// <summary>
    /// xunit creates a new instance for each test, so this runs before every one and no saved
    /// selection carries over from the last.
    /// </summary>
    public CharacterCustomizationTests()
    {
        World.Reset();
        QuietDeck.Engine.Storage.KeyValueStore.Reset();
        Log.AddSink(m_Log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        World.Reset();
    }

    /// <summary>
    /// Setup is called directly, so a composer made here works without the manager start-up that
    /// the harness tests go through.
    /// </summary>
    static CharacterCustomization NewComposer()
    {
        var cc = new SceneObject("cc").AddComponent<CharacterCustomization>();
        cc.Setup();
        return cc;
    }

    /// <summary>
    /// The slot name doubles as the attachment name, so one string gives both the index and the
    /// key. Null means that nothing is worn in that slot.
    /// </summary>
    static Attachment? In(Skin skin, string slot) => skin.GetAttachment(Data.FindSlotIndex(slot), slot);
    static Attachment? Of(string skinName, string slot) => Data.FindSkin(skinName)!.GetAttachment(Data.FindSlotIndex(slot), slot);

    [Fact]
    public void Fresh_install_builds_a_white_body_with_the_knife_and_nothing_worn()
    {
        var cc = NewComposer();
        cc.UpdateCachedSkin(0);
        var skin = cc.CachedSkin!;
        Assert.Equal("cached-skin", skin.Name);
        Assert.Same(Of("skin-base colors/White", "body"), In(skin, "body"));
        Assert.Same(Of("weapon/weapon-knife", "weapon"), In(skin, "weapon"));
        // With nothing saved, only the weapon and the body colour contribute, so the clothing
        // slots must stay empty rather than fall back to item 0.
        foreach (var slot in new[] { "hat", "chest", "farm", "barm", "back", "boot-front", "boot-back" })
            Assert.Null(In(skin, slot));
    }

    [Fact]
    public void The_cached_skin_layers_weapon_colour_hat_chest_arms_back_legs_in_that_order()
    {
        var cc = NewComposer();
        // Apart from the body, the parts are selected in the reverse of the expected layer order,
        // so the order checked below can only come from the composer and not from the sequence of
        // calls.
        cc.UpdateSelectedBodyPart(CustomizableBodyType.BODY, 3);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.LEG, 2);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.BACK, 2);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.BACK_ARM, 1);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.FRONT_ARM, 2);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.CHEST, 2);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.HAT, 3);
        cc.UpdateCachedSkin(0);
        var skin = cc.CachedSkin!;

        // FindIndex gives the position of the slot's first entry, or -1 when the slot is absent.
        int FirstIndex(string slot) => skin.Entries.ToList().FindIndex(e => e.Slot == Data.FindSlotIndex(slot));
        var order = new[] { "weapon", "body", "hat", "chest", "farm", "barm", "back", "boot-front" }.Select(FirstIndex).ToArray();
        // This must come before the sort check: a missing weapon would put -1 at the front, and a
        // list such as -1, 0, 1 still counts as sorted.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);

        Assert.Same(Of("skin-base colors/blue", "body"), In(skin, "body"));
        Assert.Same(Of("Hats/hats-king_hat", "hat"), In(skin, "hat"));
        Assert.Same(Of("Jackets/jacket-king-jacket", "chest"), In(skin, "chest"));
        Assert.Same(Of("Front Arm/1arm-king-farm", "farm"), In(skin, "farm"));
        Assert.Same(Of("Back Arm/2arm-king_barm", "barm"), In(skin, "barm"));
        Assert.Same(Of("back/back-king-cape", "back"), In(skin, "back"));
        Assert.Same(Of("Boots/boots-king-boots", "boot-front"), In(skin, "boot-front"));
    }

    [Fact]
    public void Rebuilds_only_when_the_selection_changed_but_announces_every_time()
    {
        var cc = NewComposer();
        int heard = 0;
        EventManager.AddListener(CustomizationEvents.ON_CACHED_SKIN_UPDATED, () => heard++);

        // Two calls with an unchanged selection must keep the same skin object yet raise the event
        // twice, so listeners can't take the event as proof of a new skin.
        cc.UpdateCachedSkin(0);
        var first = cc.CachedSkin;
        cc.UpdateCachedSkin(0);
        Assert.Same(first, cc.CachedSkin);
        Assert.Equal(2, heard);

        cc.UpdateSelectedBodyPart(CustomizableBodyType.HAT, 1);
        cc.UpdateCachedSkin(0);
        Assert.NotSame(first, cc.CachedSkin);

        // back to the same selection as built: nothing to rebuild
        var second = cc.CachedSkin;
        cc.UpdateSelectedBodyPart(CustomizableBodyType.HAT, 1);
        cc.UpdateCachedSkin(0);
        Assert.Same(second, cc.CachedSkin);
        // One announcement per call: two before the hat, one for the rebuild with hat 1, and one
        // for the repeated hat 1 that rebuilt nothing.
        Assert.Equal(4, heard);
    }

    [Fact]
    public void A_saved_white_body_with_nothing_worn_still_gets_a_skin()
    {
        var cc = NewComposer();
        cc.UpdateSelectedBodyPart(CustomizableBodyType.BODY, 0); // equals the start value of the last build
        cc.UpdateCachedSkin(0);
        // If matching ids alone decided whether to build, this first call would be skipped and
        // CachedSkin would stay null.
        Assert.NotNull(cc.CachedSkin);
    }

    [Fact]
    public void A_full_set_dresses_hat_chest_arms_back_and_legs_and_keeps_the_colour()
    {
        var cc = NewComposer();
        // The set holds no colour, so 11 has to survive the change to the full set.
        cc.UpdateSelectedBodyPart(CustomizableBodyType.BODY, 11);
        var set = Items.Set(3, Items.Hat(4, 5), Items.Chest(6, 5, 3, 2), Items.Leg(3, 6), Items.Back(3, 7));
        EventManager.NotifyFullSetChange(set);

        // Hat 4 comes first, then front arm 3 and back arm 2 from the jacket, jacket 6 itself, 3
        // and 3 for legs and back, and colour 11 last.
        Assert.Equal([4, 3, 2, 6, 3, 3, 11], cc.GetSelectedIDs());
        Assert.True(set.IsInUse);
    }

    [Fact]
    public void A_jacket_brings_its_own_sleeves_and_one_without_leaves_none()
    {
        var cc = NewComposer();
        Items.Chest(0, 1, 0, 0, owned: true).OnSelect(null);
        cc.UpdateCachedSkin(0);
        Assert.Same(Of("Front Arm/1arm-cowboy_farm", "farm"), In(cc.CachedSkin!, "farm"));
        Assert.Same(Of("Back Arm/2arm-cowboy_barm", "barm"), In(cc.CachedSkin!, "barm"));

        // Sleeve ids of -1 must overwrite the cowboy sleeves chosen just before; if they were
        // ignored, the old arms would show under the new jacket.
        Items.Chest(11, 2, -1, -1, owned: true).OnSelect(null);
        cc.UpdateCachedSkin(0);
        Assert.Same(Of("Jackets/jackets-zombie-jacket", "chest"), In(cc.CachedSkin!, "chest"));
        Assert.Null(In(cc.CachedSkin!, "farm"));
        Assert.Null(In(cc.CachedSkin!, "barm"));
    }

    [Fact]
    public void A_missing_skin_adds_nothing_and_is_reported_once()
    {
        // This skeleton data is given no skins, so the lookup has to fail. Both calls return false
        // and leave the skin empty, but only one error naming the skin reaches the log.
        var data = new SkeletonData("bare");
        var skin = new Skin("s");
        Assert.False(SkinComposer.Add(skin, data, "Hats/nothing"));
        Assert.False(SkinComposer.Add(skin, data, "Hats/nothing"));
        Assert.Equal(0, skin.Count);
        Assert.Single(m_Log.Errors, e => e.Contains("Hats/nothing"));
    }

    [Fact]
    public void Every_skin_name_of_the_tables_exists_and_draws_something()
    {
        foreach (var name in CustomizablePartNames.All())
        {
            var skin = Data.FindSkin(name);
            Assert.True(skin != null, $"skin \"{name}\" exists");
            // A name can resolve to a skin without attachments, which would draw nothing, so
            // existence alone isn't enough.
            Assert.True(skin!.Count > 0, $"skin \"{name}\" has attachments");
        }
        // a set is one outfit: it carries what its four parts (with the jacket's sleeves) carry
        CustomizablePartInfo.Init();
        foreach (CustomizableSetInfo set in CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET))
        {
            var composed = new Skin("parts");
            set.UpdateSkin(composed, Data);
            var own = Data.FindSkin(set.OwnSkinName!)!;
            // Both lists are sorted by slot, because the parts may be layered in another order
            // than the set's own skin; only the slot and attachment pairs have to match.
            Assert.Equal(composed.Entries.Select(e => (e.Slot, e.Attachment)).OrderBy(e => e.Slot),
                own.Entries.Select(e => (e.Slot, e.Attachment)).OrderBy(e => e.Slot));
        }
    }

    [Fact]
    public void The_preview_and_the_purchase_preview_compose_as_the_windows_need()
    {
        var cc = NewComposer();
        cc.UpdateSelectedBodyPart(CustomizableBodyType.HAT, 0);
        cc.UpdateSelectedBodyPart(CustomizableBodyType.LEG, 0);

        // The preview is built from the ids passed in, not from the composer's selection: id 9
        // gives the wizard hat although hat 0 is selected above.
        var preview = CharacterCustomization.BuildPreviewSkin(Data, -1, [9, -1, -1, -1, -1, 8]);
        Assert.Equal("customized-skin", preview.Name);
        Assert.Same(Of("skin-base colors/White", "body"), In(preview, "body"));
        Assert.Same(Of("Hats/hats-wizard-hat", "hat"), In(preview, "hat"));
        Assert.Null(In(preview, "weapon"));

        // trying a pirate hat on: it replaces the worn hat, the boots stay
        var tryOn = cc.BuildPurchasePreviewSkin(Items.Hat(4, 2), Data);
        Assert.Same(Of("Hats/hats-pirate-hat", "hat"), In(tryOn, "hat"));
        Assert.Same(Of("Boots/boots-cowboy_boots", "boot-front"), In(tryOn, "boot-front"));

        // A colour goes through the same purchase preview as clothing, with id 2 giving the red
        // body.
        var colour = cc.BuildPurchasePreviewSkin(new CustomizableColourInfo { selectionID = 2 }, Data);
        Assert.Same(Of("skin-base colors/Red", "body"), In(colour, "body"));
    }

    [Fact]
    public void Start_up_restores_the_saved_look_and_the_player_wears_it()
    {
        // Booting is held back so that the store already contains the saved look when start-up
        // reads it.
        using var game = new GameHarness(boot: false);
        game.Store.SetInt("SELECTED_HEAD", 9);
        game.Store.SetInt("SELECTED_COLOR", 4);
        game.Boot();
        game.RunStartup();

        var cc = Managers.CharacterCustomizationManager!;
        Assert.Equal(ManagerStatus.STARTED, cc.GetStatus());
        Assert.Equal(9, cc.GetSelectedIDForBodyPart(CustomizableBodyType.HAT));
        Assert.Equal(4, cc.CurrentSelectedColor);
        Assert.True(CustomizablePartInfo.GetCachedParts(CustomizableBodyType.HAT).Count > 0);

        cc.RebuildIfNeeded(0);
        var worn = cc.CachedSkin!;
        Assert.Same(Of("Hats/hats-wizard-hat", "hat"), In(worn, "hat"));
        Assert.Same(Of("skin-base colors/green", "body"), In(worn, "body"));

        // a choice is saved by the store and the next rebuild wears it
        var hat = CustomizablePartInfo.Find(CustomizableBodyType.HAT, -1)!;
        hat.OnSelect(null);
        // The fallback 5 differs from -1, so this passes only if -1 was really written and not if
        // the key is missing.
        Assert.Equal(-1, game.Store.GetInt("SELECTED_HEAD", 5));
        // No rebuild is requested here directly; the back button event has to trigger it.
        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
        Assert.Null(In(cc.CachedSkin!, "hat"));
    }

    [Fact]
    public void A_bought_item_is_charged_and_a_gift_costs_nothing()
    {
        using var game = new GameHarness(boot: false);
        game.Store.SetInt("OWNED_MONEY", 1000);
        game.Boot();
        game.RunStartup();
        var economy = Managers.EconomyManager!;
        Assert.Equal(1000, economy.CurrentMoney);

        var hats = CustomizablePartInfo.GetCachedParts(CustomizableBodyType.HAT);
        hats[1].Purchase(null);
        Assert.Equal(1000 - hats[1].Price, economy.CurrentMoney);

        // Taken again after the first purchase, so the gift and the set are measured against 1000
        // minus the hat's price.
        int before = economy.CurrentMoney;
        hats[2].Gift();
        Assert.True(hats[2].IsPurchased);
        Assert.Equal(before, economy.CurrentMoney);

        var set = (CustomizableSetInfo)CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET)[0];
        // The price is read before buying, so the expected charge can't be affected by the
        // purchase itself.
        int setPrice = set.Price;
        set.Purchase(null);
        Assert.Equal(before - setPrice, economy.CurrentMoney);
    }
}
