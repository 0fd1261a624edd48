/*
 * Works the desktop settings window mostly by key presses and checks key binding, volumes, window
 * size, the stick switch and language. Each test opens the window through MenuFixture and walks
 * the rows with Keys, so the sequences depend on the order of the rows and on where the focus
 * starts. Results are read from the widgets, the managers and the store, which shows both what the
 * player sees and what is kept.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Menu;

[Collection(GameCollection.Name)]
public sealed class DesktopSettingsTests
{
    /// <summary>
    /// Gives each key a frame of its own, so that the menu handles one press before the next
    /// arrives.
    /// </summary>
    static void Keys(MenuFixture f, params Key[] keys)
    {
        foreach (var k in keys)
        {
            f.Game.Backend.TapKey(k);
            f.Game.Frames(1);
        }
    }

    [Fact]
    public void Keys_alone_rebind_a_key_and_a_clash_is_refused_on_screen()
    {
        using var f = new MenuFixture();
        f.OpenWindow(WindowSignatures.SETTINGS_WINDOW);
        var desk = f.Menu.SettingsWindow.DesktopSettings;

        // three switches, two volumes, fullscreen, window size, stick, then the controls button
        Keys(f, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);
        // Eight rows stand above the controls button and the focus starts on the first, so eight
        // Downs reach it and Enter opens the page.
        Assert.True(desk.KeysPageOpen);

        // move right is the fourth row; Enter waits for a key, L lands in the first slot
        Keys(f, Key.Down, Key.Down, Key.Down, Key.Enter);
        // The pair holds the action and the slot that wait for a key. The input manager has to
        // know as well, so that the next key is taken as a binding and not as a command.
        Assert.Equal((GameAction.MoveRight, 0), desk.Capturing);
        Assert.True(Managers.InputManager!.CapturingKeys);
        Keys(f, Key.L);
        Assert.Null(desk.Capturing);
        Assert.Equal("L", desk.CapText(GameAction.MoveRight, 0));
        Assert.Equal(Key.L, Managers.InputManager!.Bindings.Get(GameAction.MoveRight, 0));
        // Both slots are stored as one text, joined by a comma. Only the first was rebound, so the
        // second still holds Right.
        Assert.Equal("L,Right", f.Game.Store.GetString(PlayerPrefsManager.KEY_BINDING_KEY_PREFIX + GameAction.MoveRight));

        // W belongs to move up: refused, with the reason on the message line
        Keys(f, Key.Enter, Key.W);
        Assert.Equal("W is already used for move up.", desk.Message);
        // A refused key leaves the earlier binding in place.
        Assert.Equal("L", desk.CapText(GameAction.MoveRight, 0));

        // Escape while waiting is a key like any other, and does not close the window
        Keys(f, Key.Right, Key.Enter, Key.Escape);
        Assert.Equal("Esc is already used for back / pause.", desk.Message);
        Assert.True(f.Menu.SettingsWindow.IsOpen);
        f.Game.Frames(2);
        Assert.False(Managers.InputManager!.CapturingKeys);

        // A real tap, unlike the key presses before it. D returns both on the key cap and in the
        // live bindings.
        f.Tap(FindButton(f.Menu.SettingsWindow, "Reset to defaults"));
        Assert.Equal("D", desk.CapText(GameAction.MoveRight, 0));
        Assert.Equal(Key.D, Managers.InputManager!.Bindings.Get(GameAction.MoveRight, 0));
    }

    [Fact]
    public void Volume_steps_by_key_are_heard_at_once_and_stored_when_the_window_closes()
    {
        using var f = new MenuFixture();
        f.OpenWindow(WindowSignatures.SETTINGS_WINDOW);
        var desk = f.Menu.SettingsWindow.DesktopSettings;

        // Three Downs reach the music volume. Each Left takes off a tenth, so two bring it from 1
        // to 0.8, and one on the next row brings the sound to 0.9.
        Keys(f, Key.Down, Key.Down, Key.Down, Key.Left, Key.Left, Key.Down, Key.Left);
        Assert.Equal(0.8f, desk.MusicSlider.Value, 3);
        Assert.Equal(0.9f, desk.SoundSlider.Value, 3);
        Assert.Equal(0.8f, Managers.AudioManager!.MusicVolume, 3);
        // Moving the slider changes the audio manager only; the store has no key for it until the
        // window closes.
        Assert.False(f.Game.Store.HasKey(PlayerPrefsManager.MUSIC_VOLUME_KEY));

        f.Menu.SettingsWindow.Close();
        Assert.Equal(0.8f, f.Game.Store.GetFloat(PlayerPrefsManager.MUSIC_VOLUME_KEY), 3);
        Assert.Equal(0.9f, f.Game.Store.GetFloat(PlayerPrefsManager.SOUND_VOLUME_KEY), 3);
    }

    [Fact]
    public void The_window_size_and_stick_rows_publish_their_settings()
    {
        using var f = new MenuFixture();
        f.OpenWindow(WindowSignatures.SETTINGS_WINDOW);
        var sizes = new List<int>();
        EventManager.AddListener<int>(SettingsEvents.ON_WINDOW_SIZE_CHANGED, sizes.Add);

        Keys(f, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Left, Key.Left, Key.Down, Key.Enter);
        // The size starts at index 0: Right gives 1, Left gives 0, and another Left wraps round to
        // the last size. The remaining Down and Enter switch the stick off.
        Assert.Equal([1, 0, WindowSizes.All.Count - 1], sizes);
        Assert.False(Managers.InputManager!.StickShown);
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, f.Game.Store.GetInt(PlayerPrefsManager.SHOW_STICK_KEY, -1));
    }

    [Fact]
    public void A_language_change_redraws_the_settings_and_the_notices_at_once()
    {
        using var f = new MenuFixture();
        f.OpenWindow(WindowSignatures.SETTINGS_WINDOW);
        var window = f.Menu.SettingsWindow;
        var desk = window.DesktopSettings;
        // Posted as a phrase key with its value, not as finished text, so the notice can be worded
        // again when the language changes. PROGRESS is filled in unchanged in both languages.
        SystemNotices.Post(new PhraseText(LocalizationKey.UI_NOTICE_PROGRESS_CORRECTED, ("KEYS", "PROGRESS")));
        // Opens the controls page, goes one row down to move down and offers it W, which move up
        // already holds. That puts a refusal on screen before the language changes.
        Keys(f, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter, Key.Down, Key.Enter, Key.W);
        Assert.Equal("W is already used for move up.", desk.Message);
        Assert.True(HasLabel(window, "Window size"));
        Assert.Equal("Some saved progress was out of range and has been corrected (PROGRESS).", Notice());

        // the menu's language switch, while the controls page shows its refusal
        f.Menu.MenuWindow.ChangeLanguage();
        f.Game.Frames(1);
        Assert.Equal("W zaten “yukarı git” için kullanılıyor.", desk.Message);
        Assert.True(HasLabel(window, "Sağa git"));
        Assert.True(HasLabel(window, "Pencere boyutu"));
        Assert.False(HasLabel(window, "Window size"));
        Assert.Equal("Kayıtlı ilerlemenin bir kısmı geçerli aralığın dışındaydı ve düzeltildi (PROGRESS).", Notice());

        // back on the first page, the language row takes left and right from the keys
        Keys(f, Key.Up, Key.Up, Key.Enter);   // up from move down, round to Done
        Assert.False(desk.KeysPageOpen);
        Keys(f, Key.Up, Key.Left);            // up from the first row, round to the language
        Assert.Equal(LanguageCodes.English, LocalizationManager.MenuLanguage);
        Assert.True(HasLabel(window, "Window size"));
    }

    /// <summary>
    /// Searches inactive objects too, so the notice is found whether or not it is showing.
    /// </summary>
    static string Notice() => QuietDeck.Engine.Scenes.World.FindFirst<UISystemNotice>(includeInactive: true)!.ShownText;

    /// <summary>
    /// Includes inactive labels. A false result therefore means that no label in the window, even
    /// on a hidden page, still has the text.
    /// </summary>
    static bool HasLabel(UISettingsWindow window, string text)
    {
        var labels = new List<QuietDeck.Engine.UI.UIText>();
        window.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Any(l => l.Text == text);
    }

    /// <summary>
    /// Looks up the object's name, not its caption, and First throws if there is no such button.
    /// </summary>
    static QuietDeck.Engine.UI.UIButton FindButton(UISettingsWindow window, string name)
    {
        var buttons = new List<QuietDeck.Engine.UI.UIButton>();
        window.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.First(b => b.SceneObject.Name == name);
    }
}
