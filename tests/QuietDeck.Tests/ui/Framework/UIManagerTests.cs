/*
 * Tests how UIManager moves between canvases and windows, what it keeps for the back button, and
 * when a back press goes to a popup, the pause window or the quit. UIFixture swaps the booted HUD
 * for small canvases made of counting windows, hands them to the manager and only then runs the
 * start-up. The tests send UI events or press buttons, then read Screen, BackHistory and the
 * counters. Managers, events and Application are static, so each test disposes its fixture before
 * the next one builds its own.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Framework;

/// <summary>
/// Counts its openings and refreshes, so a test can tell a window that was opened again from one
/// that was merely left on screen. Refresh still runs the base behaviour after counting.
/// </summary>
sealed class CountingWindow : UIWindowBase
{
    public int Opens, Refreshes;
    public override void Open() { Opens++; Show(); }
    public override void Close() => Hide();
    public override void Refresh() { Refreshes++; base.Refresh(); }
}

/// <summary>
/// Maps the settings menu onto two windows: opening it switches to the pause window and closing it
/// returns to the HUD window. The in-level back test sees the menu's state through that switch.
/// </summary>
sealed class HudCanvas : UICanvasBase, IUISettingsMenuHost
{
    public void OpenSettingsMenu() => OpenWindow(WindowSignatures.PAUSE_WINDOW);
    public void CloseSettingsMenu() => OpenWindow(WindowSignatures.HUD_WINDOW);
}

/// <summary>
/// Shown rises only through Show. A test that sets IsOpen directly gets an open popup with the
/// count untouched, and so can tell an offer made by the manager from a state it arranged itself.
/// </summary>
sealed class FakePopup : IUIPopup
{
    public bool IsOpen { get; set; }
    public int Shown;
    public void Show() { Shown++; IsOpen = true; }
    public void Close() => IsOpen = false;
}

/// <summary>A menu, an inventory and a HUD canvas built in code before the start-up runs.</summary>
sealed class UIFixture : IDisposable
{
    public readonly GameHarness Game = new();
    /// <summary>
    /// Keyed by canvas and window together, as in "MENU_CANVAS/STORE_WINDOW", so equal window names
    /// under two canvases would not collide.
    /// </summary>
    public readonly Dictionary<string, CountingWindow> Windows = new();
    public readonly FakePopup MoneyPopup = new();
    public bool InGame { get => Managers.MissionManager!.InGame; set => Managers.MissionManager!.InGame = value; }

    public UIManager UI => Managers.UIManager!;

    public UIFixture()
    {
        // Counting stand-ins take the place of the booted game's HUD and its level-end screens.
        SceneObject.DestroyImmediate(UIHUDBuilder.Current!.Canvas.SceneObject);
        var menu = Canvas<UISimpleCanvas>(CanvasSignatures.MENU_CANVAS, WindowSignatures.MAIN_MENU_WINDOW,
            WindowSignatures.MAIN_MENU_WINDOW, WindowSignatures.STORE_WINDOW, WindowSignatures.SETTINGS_WINDOW);
        Canvas<UISimpleCanvas>(CanvasSignatures.INVENTORY_CANVAS, WindowSignatures.CUSTOMIZATION_WINDOW,
            WindowSignatures.CUSTOMIZATION_WINDOW, WindowSignatures.ACHIEVEMENT_WINDOW);
        var hud = Canvas<HudCanvas>(CanvasSignatures.HUD_CANVAS, WindowSignatures.HUD_WINDOW,
            WindowSignatures.HUD_WINDOW, WindowSignatures.PAUSE_WINDOW, WindowSignatures.LEVEL_WON_WINDOW);
        // These three must be set before RunStartup, because the start-up itself opens the
        // starting canvas on its default window.
        UI.StartingCanvas = menu;
        UI.HUDCanvas = hud;
        UI.MainMoneyGainPopup = MoneyPopup;
        Game.RunStartup();
    }

    /// <summary>
    /// Builds one canvas object with a child object for each window name and files every window in
    /// Windows. The default window has to be repeated in the list, since only listed names get an
    /// object. The type must have a parameterless constructor because it is added as a component.
    /// </summary>
    T Canvas<T>(string signature, string defaultWindow, params string[] windows) where T : UICanvasBase, new()
    {
        var obj = new SceneObject(signature);
        obj.AddComponent<QuietDeck.Engine.UI.Canvas>();
        var canvas = obj.AddComponent<T>();
        canvas.CanvasSignature = signature;
        canvas.DefaultWindowSignature = defaultWindow;
        foreach (var w in windows)
        {
            var wobj = new SceneObject(w, obj.Transform);
            wobj.AddComponent<UIRect>().Stretch();
            var window = wobj.AddComponent<CountingWindow>();
            window.WindowSignature = w;
            Windows[signature + "/" + w] = window;
        }
        return canvas;
    }

    /// <summary>
    /// Usable only once the start-up has opened a canvas; before that ActiveCanvas may be null and
    /// this would throw.
    /// </summary>
    public (string, string) Screen => (UI.ActiveCanvas!.CanvasSignature, UI.ActiveCanvas.ActiveWindow!.WindowSignature);

    public void Back() => EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);

    public void Dispose()
    {
        // IsQuitting is static and the back test ends with it true, so the application state is
        // reset along with the harness to keep it out of the next test.
        Application.Reset();
        Game.Dispose();
    }
}

[Collection(GameCollection.Name)]
public sealed class UIManagerTests
{
    [Fact]
    public void Start_up_opens_the_starting_canvas_on_its_default_window_and_hides_the_rest()
    {
        using var f = new UIFixture();
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.MAIN_MENU_WINDOW), f.Screen);
        Assert.True(f.UI.IsReady());
        Assert.True(f.Windows["MENU_CANVAS/MAIN_MENU_WINDOW"].IsOpen);
        Assert.False(f.Windows["MENU_CANVAS/STORE_WINDOW"].IsOpen);
        // A canvas is hidden through its Canvas component, so that flag is checked and not the
        // object's active state.
        Assert.False(f.UI.GetCanvas(CanvasSignatures.HUD_CANVAS)!.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void Back_walks_the_history_across_canvas_and_window_transitions_then_quits()
    {
        using var f = new UIFixture();
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.STORE_WINDOW);
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_WINDOW_TRANSITION, CanvasSignatures.INVENTORY_CANVAS, WindowSignatures.ACHIEVEMENT_WINDOW);
        Assert.Equal((CanvasSignatures.INVENTORY_CANVAS, WindowSignatures.ACHIEVEMENT_WINDOW), f.Screen);
        // The history holds the screens left behind, oldest first. The screen now showing is not
        // in it, so two steps away from the main menu give two entries.
        Assert.Equal(new[] { ("MENU_CANVAS", "MAIN_MENU_WINDOW"), ("MENU_CANVAS", "STORE_WINDOW") }, f.UI.BackHistory);

        f.Back();
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.STORE_WINDOW), f.Screen);
        Assert.True(f.Game.Log.Contains("Canvas: MENU_CANVAS Window: MAIN_MENU_WINDOW"));
        Assert.Equal(0, f.MoneyPopup.Shown);

        // leaving the store from the menu offers the money popup, then goes back
        f.Back();
        // One back press does both things: it shows the popup and still takes the last entry off
        // the history. The earlier press did not show it, because it led into the store and not
        // out of it.
        Assert.Equal(1, f.MoneyPopup.Shown);
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.MAIN_MENU_WINDOW), f.Screen);
        Assert.Empty(f.UI.BackHistory);

        // the open popup takes the next back, the history nothing
        f.Back();
        Assert.False(f.MoneyPopup.IsOpen);
        // The history is already empty here, so without the popup taking the press this back would
        // have quit.
        Assert.False(Application.IsQuitting);

        // the device back key on the root screen quits
        f.Game.Backend.TapKey(Key.Escape);
        f.Game.Frames(1);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void Asking_for_the_active_window_reopens_it_without_a_history_entry()
    {
        using var f = new UIFixture();
        var main = f.Windows["MENU_CANVAS/MAIN_MENU_WINDOW"];
        // The start-up has already opened this window, so the counts are taken as a baseline and
        // the checks are on the difference.
        int opens = main.Opens, refreshes = main.Refreshes;
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.MAIN_MENU_WINDOW);
        Assert.Equal(opens + 1, main.Opens);
        Assert.Equal(refreshes + 1, main.Refreshes);
        Assert.Empty(f.UI.BackHistory);

        // the same canvas by canvas-and-window still records and still closes and reopens
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_WINDOW_TRANSITION, CanvasSignatures.MENU_CANVAS, WindowSignatures.SETTINGS_WINDOW);
        // The second extra opening comes from the canvas being reopened on the main menu before
        // the settings window replaces it, so the count rises although the player ends up
        // elsewhere.
        Assert.Equal(opens + 2, main.Opens);
        Assert.Single(f.UI.BackHistory);
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.SETTINGS_WINDOW), f.Screen);
    }

    [Fact]
    public void In_a_level_back_toggles_pause_and_does_nothing_on_a_level_end_window()
    {
        using var f = new UIFixture();
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.STORE_WINDOW);
        f.InGame = true;
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        // Going to the store had recorded the main menu, so an empty list shows that entering the
        // HUD in a level drops the older entries and adds none.
        Assert.Empty(f.UI.BackHistory);

        f.Back();
        Assert.Equal((CanvasSignatures.HUD_CANVAS, WindowSignatures.PAUSE_WINDOW), f.Screen);
        f.Back();
        Assert.Equal((CanvasSignatures.HUD_CANVAS, WindowSignatures.HUD_WINDOW), f.Screen);

        // Opened on the canvas directly, without a transition event. The back press that follows
        // must neither pause, nor leave the window, nor quit.
        f.UI.ActiveCanvas!.OpenWindow(WindowSignatures.LEVEL_WON_WINDOW);
        f.Back();
        Assert.Equal((CanvasSignatures.HUD_CANVAS, WindowSignatures.LEVEL_WON_WINDOW), f.Screen);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void Popups_are_skipped_while_the_volume_is_zero()
    {
        using var f = new UIFixture();
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.SETTINGS_WINDOW);
        // Set by hand, so the popup is open before the back press without having been offered.
        f.MoneyPopup.IsOpen = true;
        QuietDeck.Engine.Audio.Audio.Output.MasterVolume = 0f;
        f.Back();
        Assert.True(f.MoneyPopup.IsOpen);
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.MAIN_MENU_WINDOW), f.Screen);

        QuietDeck.Engine.Audio.Audio.Output.MasterVolume = 1f;
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.SETTINGS_WINDOW);
        f.Back();
        Assert.False(f.MoneyPopup.IsOpen);
        // With the volume up, the same open popup takes the press. The entry recorded by the
        // second visit to the settings is therefore still there, while at zero volume the press
        // went past the popup and used the entry up.
        Assert.Single(f.UI.BackHistory);
    }

    [Fact]
    public void Unknown_signatures_are_logged_and_leave_the_player_where_they_were()
    {
        using var f = new UIFixture();
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.STORE_WINDOW);

        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, "NO_SUCH_WINDOW");
        Assert.Contains("Window signature: NO_SUCH_WINDOW does not exist under canvas: MENU_CANVAS", f.Game.Log.Errors);
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.STORE_WINDOW), f.Screen);
        Assert.True(f.Windows["MENU_CANVAS/STORE_WINDOW"].IsOpen);

        EventManager.NotifyEvent(UIEvents.UI_CANVAS_WINDOW_TRANSITION, "NO_SUCH_CANVAS", WindowSignatures.HUD_WINDOW);
        Assert.Contains("Specified Canvas:NO_SUCH_CANVAS is not found", f.Game.Log.Errors);
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.STORE_WINDOW), f.Screen);
        Assert.True(f.UI.ActiveCanvas!.GetComponent<Canvas>()!.Enabled);
        // Only the valid step to the store is recorded; neither failed request leaves an entry
        // that a later back press would follow.
        Assert.Single(f.UI.BackHistory);
    }

    [Fact]
    public void Transition_and_back_buttons_publish_their_events()
    {
        using var f = new UIFixture();
        var obj = new SceneObject("Button");
        var button = obj.AddComponent<UITransitionButton>()
            .Configure(ButtonTransitionType.WINDOW, UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.STORE_WINDOW);
        int extra = 0;
        button.AdditionalAction.Add(() => extra++);
        var silent = obj.AddComponent<UITransitionButton>()
            .Configure(ButtonTransitionType.NONE, UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.SETTINGS_WINDOW);
        var back = obj.AddComponent<UIBackButton>();
        // The buttons were added after the start-up, so a frame passes before they are pressed.
        f.Game.Frames(1);

        button.Press();
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.STORE_WINDOW), f.Screen);
        Assert.Equal(1, extra);
        // The NONE type publishes nothing even though an event and a window are configured, so the
        // store stays open.
        silent.Press();
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.STORE_WINDOW), f.Screen);
        back.Press();
        Assert.Equal((CanvasSignatures.MENU_CANVAS, WindowSignatures.MAIN_MENU_WINDOW), f.Screen);

        button.DisableButton();
        button.Press();
        // A disabled button skips its additional action too: the count stays at 1 from the first
        // press.
        Assert.Equal(1, extra);
    }
}
