/*
 * Tests the main menu of a booted game: the level list, settings switches, language, customization
 * button, loading cover and wallet. MenuFixture prepares the stored progress, boots the game,
 * records canvas changes and offers helpers to open windows and tap elements. A test then acts
 * through taps, keys or events and reads the widgets, the managers and the store. Stored values
 * must be written through the fixture's callback, since the game starts up inside its constructor.
 * In the level checks here waves run from 20, so wave 22 is level 3 and wave 26 is level 7.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Menu;

/// <summary>The booted game with its menu as the first screen; progress can be stored before the boot.</summary>
sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// Not booted yet, which leaves the constructor room to write to the store first.
    /// </summary>
    public readonly GameHarness Game = new(boot: false);
    /// <summary>
    /// Signatures of the canvases switched to, in order. An empty list shows that a press was
    /// refused.
    /// </summary>
    public readonly List<string> CanvasTransitions = new();
    readonly Action<string> m_OnCanvas;

    /// <summary>
    /// The order matters: stored values first, then the boot, then the listener, so that
    /// transitions are recorded from startup onwards. The 40 frames let the opening settle, and the
    /// loading cover is gone by then.
    /// </summary>
    public MenuFixture(Action<GameHarness>? before = null)
    {
        before?.Invoke(Game);
        Game.Boot();
        m_OnCanvas = CanvasTransitions.Add;
        EventManager.AddListener(UIEvents.UI_CANVAS_TRANSITION, m_OnCanvas);
        Game.RunStartup();
        Game.Frames(40);
    }

    public UIManager UI => UIManager.Instance!;
    public UIDefaultCanvas Menu => (UIDefaultCanvas)UI.GetCanvas(CanvasSignatures.MENU_CANVAS)!;
    public MissionManager Mission => MissionManager.Instance!;

    /// <summary>
    /// Goes through the transition event, as the game's own window changes do, and gives the window
    /// two frames to take effect.
    /// </summary>
    public void OpenWindow(string signature)
    {
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, signature);
        Game.Frames(2);
    }

    /// <summary>A real tap at the middle of an element, through the event system.</summary>
    public void Tap(Component target)
    {
        // Converts the element's centre from canvas to screen units using the menu canvas, so the
        // target has to be on that canvas. Press and release fall in different frames, so that the
        // event system sees both.
        Game.Frames(1);
        var rect = target.LayoutRect();
        var canvas = Menu.GetComponent<Canvas>()!;
        var p = canvas.CanvasToScreen(rect.Rect.Center);
        Game.Backend.PointerDown(p.X, p.Y);
        Game.Frames(1);
        Game.Backend.PointerUp();
        Game.Frames(2);
    }

    /// <summary>
    /// Call it before the boot. The highest wave may be 146, one past the last level, which means
    /// that all are won. The current wave is capped at 145, so 146 is stored as 145 and 26 stays
    /// 26. Skipped levels are given by number from 1 and reduced by one for the lookup, so level 5
    /// is looked up as 4.
    /// </summary>
    public static void StoreProgress(GameHarness game, int maxWave, params int[] skippedLevelNumbers)
    {
        game.Store.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, maxWave);
        game.Store.SetInt(PlayerPrefsManager.PROGRESS_KEY, Math.Min(maxWave, 145));
        foreach (var level in skippedLevelNumbers)
            PlayerPrefsManager.UpdateIsLevelSkipped(LevelInfo.LevelIDOfWave(level - 1), true);
    }

    public void Dispose()
    {
        // Application is static and outlives the fixture, so it is reset before the next test uses
        // it.
        Application.Reset();
        Game.Dispose();
    }
}

/// <summary>
/// Shares the collection with the other game tests, so that no two of them use the static managers
/// at the same time.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MenuTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_menu_showing_level_1_and_enter_plays_it()
    {
        using var f = new MenuFixture();
        Assert.Same(f.Menu, f.UI.ActiveCanvas);
        Assert.Same(f.Menu.MenuWindow, f.Menu.ActiveWindow);
        Assert.True(f.Menu.MenuWindow.IsOpen);
        Assert.Equal("LEVEL 1", f.Menu.MenuWindow.LevelText!.Text);
        Assert.True(f.Menu.IsSparkling);
        Assert.False(UISceneLoader.IsCovering);

        f.Game.Backend.TapKey(Key.Enter);
        f.Game.Frames(1);
        // Exactly one transition, so Enter neither fires twice nor passes through another canvas.
        Assert.Equal([CanvasSignatures.HUD_CANVAS], f.CanvasTransitions);
        Assert.True(f.Mission.InGame);
    }

    [Fact]
    public void Level_list_marks_reached_skipped_and_locked_levels_and_starts_only_reached_ones()
    {
        // level 7 reached (wave 26), level 5 skipped
        using var f = new MenuFixture(g => MenuFixture.StoreProgress(g, 26, 5));
        f.OpenWindow(WindowSignatures.LEVEL_LIST_WINDOW);
        var list = f.Menu.LevelListWindow;
        var slots = list.LevelSlots;

        // Slots count from 0, so the seven reached levels are slots 0 to 6 and the most recent,
        // level 7, is slot 6. Skipped level 5 is slot 4 and stays pressable.
        for (int i = 0; i < 7; i++) Assert.True(slots[i].IsPressable, $"level {i + 1} pressable");
        Assert.All(slots.Skip(7), s => Assert.False(s.IsPressable));
        Assert.True(slots[6].ShowsLastLevel);
        // Counting the marks makes sure that no second slot carries one.
        Assert.Equal(1, slots.Count(s => s.ShowsLastLevel));
        Assert.True(slots[4].ShowsSkipped);
        Assert.Equal(UILevelSlot.LevelSkippedColor, slots[4].TileColor);
        Assert.Equal(1, slots.Count(s => s.ShowsSkipped));
        Assert.Equal(UILevelSlot.DefaultColor, slots[3].TileColor);
        Assert.Equal(UILevelSlot.ButtonDisabledColor, slots[7].TileColor);
        Assert.True(slots[7].ShowsLock);
        Assert.False(slots[6].ShowsLock);

        // a locked level refuses the tap
        f.Tap(slots[9]);
        Assert.Empty(f.CanvasTransitions);
        Assert.False(f.Mission.InGame);

        // a reached one starts at its wave
        f.Tap(slots[2]);
        Assert.Equal([CanvasSignatures.HUD_CANVAS], f.CanvasTransitions);
        // Slot 2 is level 3, which starts at wave 20 + 2.
        Assert.Equal(22, f.Mission.CurrentWave);
        Assert.True(f.Mission.InGame);
    }

    [Fact]
    public void All_levels_make_six_pages_and_the_final_level_keeps_its_ring()
    {
        // every level won: the most recent is "127", which does not exist, so only the final ring shows
        using var f = new MenuFixture(g => MenuFixture.StoreProgress(g, 146));
        Assert.Equal(145, MenuProgress.MaxLevelID);
        f.OpenWindow(WindowSignatures.LEVEL_LIST_WINDOW);
        var list = f.Menu.LevelListWindow;
        Assert.Equal("24", list.LevelSlots[23].NumberText);
        Assert.False(list.CanGoPrevious);
        Assert.True(list.CanGoNext);
        // The first page ends at 24 and holds neither the most recent level nor the final one, so
        // no ring may show.
        Assert.DoesNotContain(list.LevelSlots, s => s.ShowsLastLevel);

        for (int page = 1; page <= 5; page++)
        {
            f.Game.Backend.TapKey(Key.Right);
            f.Game.Frames(1);
            Assert.Equal(page, list.CurrentPageIndex);
        }
        // Five full pages of 24 cover levels 1 to 120. The sixth starts at 121 and holds six
        // levels, which puts level 126, the final one, in slot 5.
        Assert.Equal("121", list.LevelSlots[0].NumberText);
        Assert.True(list.LevelSlots[5].IsVisible);
        Assert.True(list.LevelSlots[5].ShowsLastLevel);
        // The 18 spare slots must lose everything the page before had shown in them, not just
        // their visibility.
        Assert.All(list.LevelSlots.Skip(6), s => Assert.False(s.IsVisible || s.IsPressable || s.ShowsLastLevel || s.ShowsSkipped));
        Assert.True(list.CanGoPrevious);
        Assert.False(list.CanGoNext);

        // the next-page control stays in range and the list reopens on the first page
        list.LoadNextWindow();
        Assert.Equal(5, list.CurrentPageIndex);
        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
        f.OpenWindow(WindowSignatures.LEVEL_LIST_WINDOW);
        Assert.Equal(0, list.CurrentPageIndex);
    }

    [Fact]
    public void Settings_switches_show_the_stored_states_and_publish_their_events()
    {
        // Only music is stored, as off. The other two have no stored value and must come up on.
        using var f = new MenuFixture(g => g.Store.SetInt(PlayerPrefsManager.MUSIC_ENABLED_KEY, 0));
        var settings = f.Menu.SettingsWindow;
        Assert.False(settings.MusicToggle.IsOn);
        Assert.True(settings.SoundToggle.IsOn);
        Assert.True(settings.NotificationsToggle.IsOn);

        var heard = new List<(string, bool)>();
        Action<bool> music = v => heard.Add(("music", v)), notifications = v => heard.Add(("notifications", v));
        EventManager.AddListener(UIToggleEvents.ON_MUSIC_STATE_CHANGED, music);
        EventManager.AddListener(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, notifications);

        f.OpenWindow(WindowSignatures.SETTINGS_WINDOW);
        f.Tap(settings.MusicToggle);
        f.Tap(settings.NotificationsToggle);
        // One event for each tap, with the new state: music was off and turns on, notifications
        // were on and turn off.
        Assert.Equal([("music", true), ("notifications", false)], heard);
        Assert.True(settings.MusicToggle.IsOn);
        Assert.Equal(1, f.Game.Store.GetInt(PlayerPrefsManager.MUSIC_ENABLED_KEY, -1));
        Assert.Equal(0, f.Game.Store.GetInt(PlayerPrefsManager.NOTIFICATIONS_ENABLED_KEY, -1));

        // another publisher moves the switch without an echo
        heard.Clear();
        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, false);
        Assert.False(settings.SoundToggle.IsOn);
        Assert.Empty(heard);

        // back returns to the menu rather than quitting
        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
        Assert.Same(f.Menu.MenuWindow, f.Menu.ActiveWindow);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void The_language_switch_toggles_english_and_turkish_and_redraws_the_menu()
    {
        // Wave 22 gives level 3, so the label has a number that must survive the change of
        // language.
        using var f = new MenuFixture(g => MenuFixture.StoreProgress(g, 22));
        var menu = f.Menu.MenuWindow;
        Assert.Equal(LanguageCodes.English, LocalizationManager.MenuLanguage);
        Assert.Equal("LEVEL 3", menu.LevelText!.Text);
        Assert.Equal("EN", menu.LanguageText!.Text);

        f.Tap(menu.LanguageText);
        Assert.Equal(LanguageCodes.Turkish, LocalizationManager.MenuLanguage);
        Assert.Equal("BÖLÜM 3", menu.LevelText.Text);
        Assert.Equal("TR", menu.LanguageText.Text);
        Assert.Equal("OYNA", menu.PlayButton!.GetComponentInChildren<UIText>()!.Text);
        // The settings window has not been opened here, yet its texts must already be in the new
        // language.
        Assert.Equal("Müzik", MenuTextOf(f.Menu.SettingsWindow, LocalizationKey.UI_MUSIC));

        menu.ChangeLanguage();
        Assert.Equal(LanguageCodes.English, LocalizationManager.MenuLanguage);
        Assert.Equal("LEVEL 3", menu.LevelText.Text);
    }

    /// <summary>
    /// Finds a text by its object name, which is the localization key and so stays the same in
    /// every language. Gives null when there is none, which fails the comparison.
    /// </summary>
    static string? MenuTextOf(Component window, string name)
    {
        var found = new List<UIText>();
        window.SceneObject.GetComponentsInChildren(found);
        return found.FirstOrDefault(t => t.Name == name)?.Text;
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void Customization_button_keeps_bouncing_from_1000_chips_after_a_visit(int chips, bool bouncing)
    {
        using var f = new MenuFixture();
        // Marks the window as visited, so that only the balance decides. The limit is inclusive:
        // 1000 chips bounce and 999 do not.
        PlayerPrefsManager.SetIsWindowOpenedBefore((int)WindowTypes.CUSTOMIZATION);
        f.Game.Frames(1);
        QuietDeck.Progression.EconomyManager.Instance!.SetCurrentMoney(chips);
        // Opened again after the balance is set, so that the menu judges the new amount.
        f.Menu.MenuWindow.Open();
        Assert.Equal(bouncing, f.Menu.MenuWindow.CustomizationBounce!.Bouncing);
        // achievements are not connected yet: their badge stays hidden
        Assert.False(f.Menu.MenuWindow.AchievementBadge!.ActiveSelf);
    }

    [Fact]
    public void Loading_cover_blocks_during_a_load_and_a_second_load_fades_in_from_where_it_was()
    {
        using var f = new MenuFixture();
        var loader = World.FindAll<UISceneLoader>().Single();
        Assert.Equal(0f, loader.Opacity);
        Assert.False(loader.Blocking);

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_STARTED);
        // Six frames are a tenth of a second, which catches the fade part of the way. The cover
        // must already block input by then.
        f.Game.Frames(6);
        Assert.True(loader.Blocking);
        float partway = loader.Opacity;
        Assert.InRange(partway, 0.05f, 0.95f);

        // paused game: the cover still moves on real time
        Time.TimeScale = 0f;
        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        f.Game.Frames(3);
        Assert.True(loader.Opacity < partway);
        // Blocking lasts until the cover has faded out completely, not just until the load ends.
        Assert.True(loader.Blocking);
        float fading = loader.Opacity;
        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_STARTED);
        f.Game.Frames(1);
        // The second fade goes on from the opacity reached. Starting over from 0 would make the
        // cover flicker.
        Assert.True(loader.Opacity >= fading);
        // The time scale is still 0, so a full fade within these 60 frames also proves that it
        // runs on real time.
        f.Game.Frames(60);
        Assert.Equal(1f, loader.Opacity);
        Assert.True(loader.Blocking);

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        f.Game.Frames(60);
        Assert.Equal(0f, loader.Opacity);
        Assert.False(loader.Blocking);
    }

    [Fact]
    public void The_settings_language_buttons_select_their_language_and_show_the_selected_one_in_its_colour()
    {
        // Sets the language before startup, because it is static and an earlier test may have left
        // another one selected.
        using var f = new MenuFixture(g => LocalizationManager.MenuLanguage = LanguageCodes.English);
        f.OpenWindow(WindowSignatures.SETTINGS_WINDOW);
        var buttons = f.Menu.SettingsWindow.LanguageButtons;
        Assert.Equal(new[] { LanguageCodes.English, LanguageCodes.Turkish }, buttons.Select(b => b.Language));
        // Reads the colour afresh on each call, so the same check works before and after a change.
        Color ColourOf(int i) => buttons[i].LanguageText!.Color;
        Assert.Equal(UILanguageText.SelectedColor, ColourOf(0));
        Assert.Equal(UILanguageText.DefaultColor, ColourOf(1));

        f.Tap(buttons[1]);
        Assert.Equal(LanguageCodes.Turkish, LocalizationManager.MenuLanguage);
        Assert.Equal(UILanguageText.DefaultColor, ColourOf(0));
        Assert.Equal(UILanguageText.SelectedColor, ColourOf(1));
        // the menu's own switch redraws them too
        f.Menu.MenuWindow.ChangeLanguage();
        Assert.Equal(UILanguageText.SelectedColor, ColourOf(0));
    }

    [Fact]
    public void The_menu_wallet_shows_the_balance_follows_it_and_opens_the_money_offer()
    {
        // The balance is stored before the boot, so the counter must show it without any event.
        using var f = new MenuFixture(g => g.Store.SetInt("OWNED_MONEY", 120));
        var wallet = f.Menu.MenuWindow.Wallet!;
        Assert.Equal("120", wallet.Counter.Text!.Text);
        Assert.Same(wallet.Chip, f.UI.WalletTransform);
        Managers.EconomyManager!.AddAmount(30);
        // The counter may take some frames to reach the new sum, so the test waits up to 120
        // frames for 120 + 30 = 150.
        Assert.True(f.Game.RunUntil(() => wallet.Counter.Text!.Text == "150", 120));

        f.Tap(wallet.AddButton!);
        Assert.True(f.UI.MainMoneyGainPopup!.IsOpen);
    }
}
