/*
 * Exercises the wardrobe window, its purchase popup and the figures that wear the result, inside a
 * menu built by MenuFixture. Most tests open the window through Open, choose a tab by number and
 * press a tile; the chosen look then travels as part-change events to the window and to Composer,
 * which builds the skins. Progress and chips are put in the store by the fixture's callback. Tests
 * that span a restart keep the store object of the first fixture and hand it to a second one.
 * Skins are checked by attachment identity, against the source skins in
 * CrewSkeletonFactory.Shared.
 */
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Engine.Storage;
using QuietDeck.Localization;
using QuietDeck.Tests.UI.Menu;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Customization;

[Collection(GameCollection.Name)]
public sealed class CustomizationWindowTests
{
    static UICustomizationWindow Window(MenuFixture f) => f.Menu.CustomizationWindow;
    static CharacterCustomization Composer => Managers.CharacterCustomizationManager!;
    static int Balance => Managers.EconomyManager!.CurrentMoney;

    static UICustomizationWindow Open(MenuFixture f)
    {
        f.OpenWindow(WindowSignatures.CUSTOMIZATION_WINDOW);
        return Window(f);
    }

    /// <summary>Presses a tile the way a tap does, once the guard after the last equip has passed.</summary>
    static void Press(MenuFixture f, UIPartSlot slot)
    {
        // Twenty frames are a third of a second, more than the quarter second in which presses
        // after an equip are ignored.
        f.Game.Frames(20);
        slot.OnButtonClick();
        f.Game.Frames(1);
    }

    /// <summary>
    /// Progress is stored 19 above the level number, so level 30 is written as 49. Both the current
    /// and the furthest progress are set.
    /// </summary>
    static void Store(GameHarness game, int level, int chips)
    {
        game.Store.SetInt(PlayerPrefsManager.PROGRESS_KEY, level + 19);
        game.Store.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, level + 19);
        game.Store.SetInt(PlayerPrefsManager.OWNED_MONEY_KEY, chips);
    }

    [Fact]
    public void The_menu_button_opens_the_wardrobe_on_the_colours_tab_and_records_the_visit()
    {
        using var f = new MenuFixture();
        var custom = f.Menu.MenuWindow.CustomizationBounce!;
        Assert.True(custom.SceneObject.ActiveInHierarchy);
        f.Tap(custom);
        var w = Window(f);
        Assert.True(w.IsOpen);
        Assert.Equal(CustomizableBodyType.BODY, w.CurrentSelectionType);
        Assert.Equal(0, w.CurrentPage);
        Assert.True(w.IsTabHighlighted(UICustomizationWindow.ColoursTab));
        // Counts the highlights over all tabs, so a second tab left lit would fail even though the
        // right one is on.
        Assert.Equal(1, Enumerable.Range(0, UICustomizationWindow.TabCount).Count(w.IsTabHighlighted));
        Assert.True(PlayerPrefsManager.GetIsWindowOpenedBefore((int)WindowTypes.CUSTOMIZATION));
        // a fresh install wears no colour, drawn as the first one: that tile is the worn one
        Assert.Same(w.Slots[0], w.SelectedSlot);
        Assert.True(w.Slots[0].IsShown(PartSlotElement.TickImage));
        Assert.Equal("idle", w.PreviewCharacter!.CurrentAnimation);
    }

    [Theory]
    [InlineData(0, 1, 8, true, false)]
    [InlineData(1, 9, 8, true, true)]
    [InlineData(2, 17, 1, false, true)]
    public void Seventeen_hats_page_as_eight_eight_and_one(int page, int firstOrder, int shown, bool next, bool previous)
    {
        using var f = new MenuFixture();
        // Replaces the item catalogue with seventeen hats. Their selection IDs wrap at 11, so hats
        // 1 and 12 share one; the assertions therefore go by orderID.
        CustomizablePartInfo.Init(Enumerable.Range(1, 17).Select(i => (CustomizablePartInfo)new CustomizableHatInfo { selectionID = i % 11, orderID = i }));
        var w = Open(f);
        w.OnCustomizedTypeChange(0);
        for (int p = 0; p < page; p++) w.NextPage();

        Assert.Equal(page, w.CurrentPage);
        var items = w.Slots.Where(s => s.Info != null).Select(s => s.Info!.orderID).ToArray();
        // Compares the order as well as the items: page 1 must read 9 to 16 from the first tile
        // on, and page 2 holds 17 alone.
        Assert.Equal(Enumerable.Range(firstOrder, shown), items);
        // Tiles after the last item of a page must not take a press, which matters most on page 2
        // with its single hat.
        Assert.All(w.Slots.Skip(shown), s => Assert.False(s.SlotButton!.Interactable));
        Assert.Equal(next, w.NextPageButton!.Interactable);
        Assert.Equal(previous, w.PreviousPageButton!.Interactable);
    }

    [Fact]
    public void The_next_page_bounce_stops_once_pressed_and_stays_stopped_after_a_restart()
    {
        IKeyValueStore store;
        using (var f = new MenuFixture())
        {
            var w = Open(f);
            w.OnCustomizedTypeChange(0); // the shipped hats fill two pages
            Assert.True(w.NextPageBounce!.IsBouncing);
            // Going back on the first page is not a press of the next button, so the bounce must
            // outlive it.
            w.PreviousPage();
            w.OnCustomizedTypeChange(1);
            Assert.True(w.NextPageBounce.IsBouncing, "it bounces on every fill with a further page");
            w.NextPage();
            Assert.False(w.NextPageBounce.IsBouncing);
            // Refilling a tab that does have a second page would start the bounce again if the
            // press had not been remembered.
            w.OnCustomizedTypeChange(0);
            Assert.False(w.NextPageBounce.IsBouncing);
            // Taken inside the using, while this fixture's store is still the current one.
            store = KeyValueStore.Current;
        }
        using (var f = new MenuFixture(game => KeyValueStore.Current = store))
        {
            var w = Open(f);
            w.OnCustomizedTypeChange(0);
            // Shows that there is a further page, so the missing bounce below can only come from
            // the remembered press.
            Assert.True(w.NextPageButton!.Interactable);
            Assert.False(w.NextPageBounce!.IsBouncing);
        }
    }

    [Theory]
    [InlineData(LanguageCodes.English)]
    [InlineData(LanguageCodes.Turkish)]
    public void A_level_locked_item_names_its_level_in_every_language(int language)
    {
        using var f = new MenuFixture();
        LocalizationManager.MenuLanguage = language;
        var hat = new CustomizableHatInfo { selectionID = 3, orderID = 4, levelToUnlock = 7 };
        // The large balance rules out the price as the reason, leaving the level as the lock to
        // report.
        var verdict = UIItemPurchasePopup.Judge(hat, 100_000);
        Assert.Equal(PurchaseLock.Level, verdict.Lock);
        string phrase = LocalizationManager.GetTranslation(LocalizationKey.UI_PURCHASE_ERROR_LEVEL)!;
        // Without the placeholder the Replace below would change nothing and the comparison would
        // prove little.
        Assert.Contains("{VALUE}", phrase);
        Assert.Equal(phrase.Replace("{VALUE}", "7"), verdict.Message);
    }

    [Fact]
    public void A_sleeve_alone_does_not_redraw_the_figure_but_the_jacket_after_it_does()
    {
        using var f = new MenuFixture();
        var w = Open(f);
        var figure = w.PreviewCharacter!;
        // Keeps the skin object itself, since a redraw is recognised by the figure getting another
        // one.
        var before = figure.Skin;

        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.FRONT_ARM, 3);
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.BACK_ARM, 2);
        Assert.Same(before, figure.Skin);
        // The sleeves are noted at once in the window's selection even though the figure is not
        // redrawn yet.
        Assert.Equal(3, w.SelectedPartIDs[(int)CustomizableBodyType.FRONT_ARM]);
        Assert.Equal(2, w.SelectedPartIDs[(int)CustomizableBodyType.BACK_ARM]);

        // The chest event has to come last: it triggers the redraw, which then picks up both
        // sleeves noted before it.
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.CHEST, 6);
        var skin = figure.Skin!;
        Assert.NotSame(before, skin);
        Assert.Equal(CharacterCustomization.PreviewSkinName, skin.Name);
        var data = CrewSkeletonFactory.Shared;
        // In reads the skin built for the preview; Of reads the source skin the part should come
        // from. In both, the slot name is also the attachment name.
        Attachment? In(string slot) => skin.GetAttachment(data.FindSlotIndex(slot), slot);
        Attachment? Of(string name, string slot) => data.FindSkin(name)!.GetAttachment(data.FindSlotIndex(slot), slot);
        // The composed skin must hold the very attachment objects of the source skins, so Same is
        // asked for and not mere equality.
        Assert.Same(Of(CustomizablePartNames.Chest[6], "chest"), In("chest"));
        Assert.Same(Of(CustomizablePartNames.FArm[3], "farm"), In("farm"));
        Assert.Same(Of(CustomizablePartNames.BArm[2], "barm"), In("barm"));
        Assert.Equal("walk", figure.CurrentAnimation);
    }

    [Fact]
    public void In_the_sets_tab_the_set_worn_is_the_selected_tile()
    {
        using var f = new MenuFixture();
        var sets = CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET);
        var worn = (CustomizableSetInfo)sets[2];
        worn.Gift();
        // The set is put on before the window opens, so the window has to work out the worn tile
        // from the composer's state and not from a press.
        Composer.UpdateFullBody(worn);
        var w = Open(f);
        w.OnCustomizedTypeChange(5);
        Assert.Equal(CustomizableBodyType.SET, w.CurrentSelectionType);
        Assert.Same(worn, w.SelectedSlot!.Info);
        // Single also fails when no tile is ticked or when a second one is.
        Assert.Single(w.Slots, s => s.IsShown(PartSlotElement.TickImage));
    }

    [Fact]
    public void Presses_within_a_quarter_second_of_an_equip_are_ignored()
    {
        using var f = new MenuFixture(game => Store(game, 30, 0));
        var w = Open(f);
        var white = w.Slots[0];
        Press(f, w.Slots[1]); // the second colour is not owned: the popup opens, nothing is worn
        w.Popup.OnPurchaseCancelled();
        var owned = w.Slots[0].Info!;
        // Sent directly instead of buying something: the part-change event is what starts the
        // guard.
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.BODY, 0);
        Assert.False(w.CanMakeSelection());
        f.Game.Frames(10); // 0.17 s
        Assert.False(w.CanMakeSelection());
        // Sixteen frames in all, about 0.27 s, which is just past the quarter second.
        f.Game.Frames(6);
        Assert.True(w.CanMakeSelection());
        Assert.Same(owned, white.Info);
    }

    /// <summary>
    /// Each row blocks a hat in one way, or in two at once to fix which reason wins: level goes
    /// before achievement, and achievement before bonus levels. Level 40 is out of reach because
    /// the test stores level 30. The chips row changes only orderID, which is enough to lift the
    /// price above the 300 chips held.
    /// </summary>
    public static TheoryData<string, Action<CustomizablePartInfo>, PurchaseLock> Blocks => new()
    {
        { "level", i => i.levelToUnlock = 40, PurchaseLock.Level },
        { "level before achievement", i => { i.levelToUnlock = 40; i.achievementForUnlock = 15; }, PurchaseLock.Level },
        { "achievement", i => i.achievementForUnlock = 15, PurchaseLock.Achievement },
        { "achievement before bonus levels", i => { i.achievementForUnlock = 15; i.requiredSpecialTargetLevel = 2; }, PurchaseLock.Achievement },
        { "bonus levels", i => i.requiredSpecialTargetLevel = 2, PurchaseLock.BonusLevel },
        { "chips", i => i.orderID = 10, PurchaseLock.Price },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_blocked_purchase_says_why_and_cannot_be_confirmed(string _, Action<CustomizablePartInfo> arrange, PurchaseLock expected)
    {
        using var f = new MenuFixture(game => Store(game, 30, 300));
        var w = Open(f);
        w.OnCustomizedTypeChange(0);
        var slot = w.Slots[2];
        var hat = slot.Info!;
        // The shipped hat may carry locks of its own, so these are all cleared before arrange adds
        // the ones under test; in the other order arrange would be undone.
        hat.purchased = false;
        hat.levelToUnlock = 0;
        hat.achievementForUnlock = null;
        hat.requiredSpecialTargetLevel = 0;
        hat.orderID = 1;
        arrange(hat);
        w.Popup.Hide();

        Press(f, slot);
        var popup = w.Popup;
        Assert.True(popup.IsOpen);
        Assert.Equal(expected, popup.Verdict.Lock);
        Assert.False(popup.ConfirmButton!.Interactable);
        Assert.False(string.IsNullOrEmpty(popup.MessageText!.Text));
        // A brace left in the text would mean that a placeholder was not filled in.
        Assert.DoesNotContain("{", popup.MessageText.Text);

        // Calls the handler past the disabled button, so the refusal must come from the handler
        // itself: no item and no charge.
        popup.OnPurchaseValidated();
        f.Game.Frames(2);
        Assert.False(hat.IsPurchased);
        Assert.Equal(300, Balance);
    }

    [Fact]
    public void The_popup_preview_dresses_the_item_over_what_is_worn()
    {
        using var f = new MenuFixture(game => Store(game, 30, 5000));
        // The hat is worn before the popup builds its skin, so it can be looked for there next to
        // the jacket that is only being tried on.
        Composer.UpdateSelectedBodyPart(CustomizableBodyType.HAT, 3);
        Composer.UpdateSelectedBodyPart(CustomizableBodyType.LEG, 2);
        var w = Open(f);
        w.OnCustomizedTypeChange(1);
        // Takes the first item not yet owned; the range check leaves out entries with a negative
        // selection ID.
        var jacket = w.Slots.First(s => s.Info is { IsPurchased: false, selectionID: >= 0 });
        Press(f, jacket);
        var skin = w.Popup.PreviewCharacter!.Skin!;
        var data = CrewSkeletonFactory.Shared;
        // The popup's skin has a name of its own, distinct from the one the wardrobe's preview
        // figure uses.
        Assert.Equal(CharacterCustomization.PurchasePreviewSkinName, skin.Name);
        Assert.Same(data.FindSkin(CustomizablePartNames.Hat[3])!.GetAttachment(data.FindSlotIndex("hat"), "hat"), skin.GetAttachment(data.FindSlotIndex("hat"), "hat"));
        Assert.Same(data.FindSkin(jacket.Info!.OwnSkinName!)!.GetAttachment(data.FindSlotIndex("chest"), "chest"), skin.GetAttachment(data.FindSlotIndex("chest"), "chest"));
        Assert.True(w.Popup.ConfirmButton!.Interactable);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_the_jacket_is_worn_after_a_restart()
    {
        IKeyValueStore store;
        int chest;
        using (var f = new MenuFixture(game => Store(game, 10, 110)))
        {
            var w = Open(f);
            w.OnCustomizedTypeChange(1);
            // The price must equal the 110 chips stored for this test, which makes the purchase
            // the edge case of having just enough. First throws if no such jacket is on the page.
            var slot = w.Slots.First(s => s.Info is { IsPurchased: false, selectionID: >= 0 } i && i.Price == 110);
            var jacket = (CustomizableChestInfo)slot.Info!;
            chest = jacket.selectionID;
            Press(f, slot);
            Assert.True(w.Popup.ConfirmButton!.Interactable);
            w.Popup.OnPurchaseValidated();
            w.Popup.OnPurchaseValidated(); // a second press charges nothing more
            f.Game.Frames(5);

            Assert.Equal(0, Balance);
            Assert.True(jacket.IsPurchased);
            Assert.Equal(chest, Composer.GetSelectedIDForBodyPart(CustomizableBodyType.CHEST));
            // The jacket brings its own sleeve, so buying it must change the front arm as well as
            // the chest.
            Assert.Equal(jacket.frontArmID, Composer.GetSelectedIDForBodyPart(CustomizableBodyType.FRONT_ARM));
            Assert.Same(slot, w.SelectedSlot);
            Assert.True(slot.IsShown(PartSlotElement.TickImage));
            Assert.Equal(chest, w.SelectedPartIDs[(int)CustomizableBodyType.CHEST]);
            store = KeyValueStore.Current;
        }
        using (var f = new MenuFixture(game => KeyValueStore.Current = store))
        {
            Assert.Equal(0, Balance);
            // Looked up afresh by ID, since the second fixture may hold other item objects than
            // the first; ownership has to come from the kept store.
            var jacket = CustomizablePartInfo.Find(CustomizableBodyType.CHEST, chest)!;
            Assert.True(jacket.IsPurchased);
            Assert.Equal(chest, Composer.GetSelectedIDForBodyPart(CustomizableBodyType.CHEST));
            // every figure of the player wears it: the shared look, which the level and the end screens put on
            var data = CrewSkeletonFactory.Shared;
            var look = CrewFigure.PlayerLook();
            // The look is the composer's cached skin object, so whoever asks for it shares one
            // skin instead of a copy.
            Assert.Same(Composer.CachedSkin, look);
            Assert.Same(data.FindSkin(jacket.OwnSkinName!)!.GetAttachment(data.FindSlotIndex("chest"), "chest"), look.GetAttachment(data.FindSlotIndex("chest"), "chest"));
            // Window is used here and not Open: the selection must already be right after the
            // restart, before the wardrobe is opened.
            Assert.Equal(chest, Window(f).SelectedPartIDs[(int)CustomizableBodyType.CHEST]);
        }
    }
}
