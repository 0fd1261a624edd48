/*
 * Builds two pages, general settings and key bindings, and drives both by mouse and keyboard.
 * Build must run before anything else here, as it creates the controls and fills one list of rows
 * for each page; m_Focus is an index into the list of the page on show. Refresh loads the stored
 * values and opens the component to key presses, and Commit ends that and writes changed volumes.
 * In between, Update turns presses into row actions, or hands the pressed key to Bind while a slot
 * waits for one. Slider changes reach the audio manager at once, whereas the window size goes out
 * as an event.
 */
using System.Globalization;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The settings a desktop player expects, below the three switches of the settings window: music and
/// sound volume, fullscreen, window size, the on-screen stick, the language, and a controls page with two key slots
/// per action, a reset to the defaults and a message line that says why a key was refused.
/// Arrow keys move between rows (left and right change a value or pick a slot), Enter or Space acts;
/// everything is also a mouse target. Every text is a phrase and follows a language change at once.
/// </summary>
public sealed class UIDesktopSettings : Component, ILanguageChangeListener
{
    const float k_RowHeight = 104f;
    const float k_KeyRowHeight = 112f;
    const float k_VolumeStep = 0.1f;

    /// <summary>One focusable row: its highlight, what Enter does, what left/right (−1/+1) do.</summary>
    sealed record Row(UIImage Highlight, Action? Activate, Action<int>? Adjust, Action<bool>? ShowFocus = null);

    readonly List<Row> m_GeneralRows = new();
    readonly List<Row> m_KeyRows = new();
    readonly MenuTexts m_Texts = new();
    /// <summary>
    /// Indexed by the action's number and the slot. The loops cast 0 to Length − 1 to GameAction,
    /// so its values must run from 0 without gaps.
    /// </summary>
    readonly (UIImage Cap, UIText Label)[,] m_Caps = new (UIImage, UIText)[Enum.GetValues<GameAction>().Length, KeyBindings.SlotCount];

    SceneObject m_GeneralPage = null!;
    SceneObject m_KeysPage = null!;
    SceneObject? m_SwitchesPanel;
    UISlider m_MusicSlider = null!, m_SoundSlider = null!;
    UIText m_MusicValue = null!, m_SoundValue = null!, m_SizeValue = null!, m_Message = null!;
    /// <summary>
    /// The phrase behind the message line, kept so that a language change can write it anew; null
    /// while the line is empty.
    /// </summary>
    PhraseText? m_Said;
    int m_SizeIndex;
    /// <summary>
    /// On the controls page the action rows come first and in action order, so there this index is
    /// also the action's number.
    /// </summary>
    int m_Focus;
    int m_KeySlot;
    /// <summary>
    /// Set when the player moves a volume slider; tells Commit that there is something to write.
    /// </summary>
    bool m_VolumesDirty;
    /// <summary>
    /// True while Refresh loads the sliders, so that their change events are not taken for the
    /// player's own changes.
    /// </summary>
    bool m_Refreshing;
    bool m_Open;

    (GameAction Action, int Slot)? m_Capturing;
    /// <summary>
    /// Set by Bind to hold back the release of the keys until the next Update.
    /// </summary>
    bool m_ReleaseCaptureNextFrame;

    public bool KeysPageOpen => m_KeysPage.ActiveSelf;
    public string Message => m_Message.Text;
    public (GameAction Action, int Slot)? Capturing => m_Capturing;
    public UISlider MusicSlider => m_MusicSlider;
    public UISlider SoundSlider => m_SoundSlider;
    public int WindowSizeIndex => m_SizeIndex;
    public UILanguageText[] LanguageButtons { get; private set; } = [];

    /// <summary>The caption of a key slot as shown.</summary>
    public string CapText(GameAction action, int slot) => m_Caps[(int)action, slot].Label.Text;

    /// <summary>Builds both pages into the settings column; <paramref name="switches"/> are the window's own toggles, reachable by keys too.</summary>
    public void Build(Transform column, SceneObject switchesPanel, IReadOnlyList<UIToggle> switches)
    {
        m_SwitchesPanel = switchesPanel;
        // These rows go in before the panel's own, matching their place higher up on the screen,
        // so that Down walks the rows in the order they are seen.
        foreach (var toggle in switches)
        {
            var track = toggle.ToggleImage!;
            var t = toggle;
            // A switch has two states, so left and right do the same as Enter and the direction is
            // dropped. Focus shows on the track's outline, as its fill belongs to the switch.
            m_GeneralRows.Add(new Row(track, () => t.OnToggle(), _ => t.OnToggle(),
                focused => track.OutlineColor = focused ? UIFactory.Amber : UIFactory.Ink));
        }

        var general = UIFactory.PanelImage("DesktopPanel", column, 48f);
        // Seven rows, index 0 to 6, give 7 × 104 + 60 = 788 units, from −951 down to −1739 in the
        // column. Another row needs a higher factor here and a new centre.
        general.LayoutRect().Place(MenuArt.Top, new Vector2(0, -1345), new Vector2(900, 7 * k_RowHeight + 60), MenuArt.Center);
        m_GeneralPage = general.SceneObject;
        var g = general.Transform;
        (m_MusicSlider, m_MusicValue) = SliderRow(g, 0, LocalizationKey.UI_MUSIC_VOLUME);
        (m_SoundSlider, m_SoundValue) = SliderRow(g, 1, LocalizationKey.UI_SOUND_VOLUME);
        SwitchRow(g, 2, LocalizationKey.UI_FULLSCREEN, SettingsEvents.ON_FULLSCREEN_CHANGED);
        m_SizeValue = ChoiceRow(g, 3, LocalizationKey.UI_WINDOW_SIZE, StepSize);
        SwitchRow(g, 4, LocalizationKey.UI_ONSCREEN_STICK, SettingsEvents.ON_STICK_SHOWN_CHANGED);
        ButtonRow(g, m_GeneralRows, 5, k_RowHeight, "Controls", LocalizationKey.UI_CONTROLS, OpenKeysPage);
        LanguageRow(g, 6);

        BuildKeysPage(column);
        // Comes last because it switches both page objects and redraws the focus over both row
        // lists.
        ShowPage(keys: false);
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public bool Exists => !IsDestroyed;

    /// <summary>Labels, values, key names and the message line in the new language.</summary>
    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        m_Texts.Refresh();
        // Percent, size and key captions are composed from values, so m_Texts does not hold them
        // and they are written again here.
        ShowPercent(m_MusicValue, m_MusicSlider.Value);
        ShowPercent(m_SoundValue, m_SoundSlider.Value);
        ShowSize();
        ShowKeys();
        if (m_Said != null) m_Message.Text = m_Said.Text;
    }

    void BuildKeysPage(Transform column)
    {
        int actions = Enum.GetValues<GameAction>().Length;
        var page = UIFactory.PanelImage("KeysPanel", column, 48f);
        // Three rows follow the actions: message, reset and done. With 5 actions the height is 8 ×
        // 112 + 60 = 956; placing the centre half the height below −300 keeps the top edge at −300
        // for any count.
        float height = (actions + 3) * k_KeyRowHeight + 60;
        page.LayoutRect().Place(MenuArt.Top, new Vector2(0, -300 - height * 0.5f), new Vector2(980, height), MenuArt.Center);
        m_KeysPage = page.SceneObject;
        var p = page.Transform;

        for (int a = 0; a < actions; a++)
        {
            var action = (GameAction)a;
            // RowY gives the row's centre below the panel's top: 30 of margin, half a row, then a
            // full row per index. At height 112 that is −86 for row 0 and −198 for row 1.
            float y = RowY(a, k_KeyRowHeight);
            var highlight = RowHighlight(p, y, k_KeyRowHeight, 920);
            var label = UIFactory.Label("Label", p, "", 44, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
            label.Wrap = false;
            m_Texts.Add(label, KeyBindings.ActionPhrase(action).Key);
            label.LayoutRect().Place(MenuArt.TopLeft, new Vector2(60, y), new Vector2(420, k_KeyRowHeight), new Vector2(0, 0.5f));
            for (int s = 0; s < KeyBindings.SlotCount; s++)
            {
                // A copy for the click handler: a for variable is shared by all passes, so the
                // handler would otherwise see its value after the loop.
                int slot = s;
                // Slots are laid out from the right edge: the last one is centred at −170 and each
                // earlier one 240 further left, so two slots sit at −410 and −170.
                var (cap, text) = MenuArt.Button("Slot" + s, p, UIFactory.Track, UIFactory.Text, MenuArt.TopRight,
                    new Vector2(-60 - 110 - (KeyBindings.SlotCount - 1 - s) * 240, y), new Vector2(220, 88), 40, 20);
                // Focus moves to the clicked slot first, so the keyboard carries on from there.
                // ShowFocus is called here as well because StartCapture returns early without an
                // input manager.
                cap.AddComponent<UIButton>().OnClickWithSound(() => { m_Focus = (int)action; m_KeySlot = slot; ShowFocus(); StartCapture(action, slot); });
                m_Caps[a, s] = (cap, text);
            }
            // Left and right stop at the first and last slot instead of wrapping, and the chosen
            // slot is kept when the focus moves to another action.
            m_KeyRows.Add(new Row(highlight, () => StartCapture(action, m_KeySlot), d => { m_KeySlot = Math.Clamp(m_KeySlot + d, 0, KeyBindings.SlotCount - 1); ShowFocus(); }));
        }

        var message = UIFactory.Label("Message", p, "", 38, UIFactory.MutedText);
        message.Wrap = true;
        // The message takes up a drawn row but adds none to m_KeyRows, so the focus goes from the
        // last action straight to the reset button.
        message.LayoutRect().Place(MenuArt.TopLeft, new Vector2(60, RowY(actions, k_KeyRowHeight)), new Vector2(860, k_KeyRowHeight), new Vector2(0, 0.5f));
        m_Message = message;
        ButtonRow(p, m_KeyRows, actions + 1, k_KeyRowHeight, "Reset to defaults", LocalizationKey.UI_RESET_KEYS, ResetKeys);
        ButtonRow(p, m_KeyRows, actions + 2, k_KeyRowHeight, "Done", LocalizationKey.UI_DONE, () => ShowPage(keys: false));
    }

    // ---- rows ----

    static float RowY(int index, float rowHeight) => -30 - rowHeight * 0.5f - index * rowHeight;

    static UIImage RowHighlight(Transform panel, float y, float rowHeight, float width = 840)
    {
        // Starts fully transparent; SetFocused tints it while its row has the focus.
        var h = UIFactory.Image("Focus", panel, Color.Clear, UIShape.RoundedRect, 24f);
        h.RaycastTarget = false;
        h.LayoutRect().Place(MenuArt.Top, new Vector2(0, y), new Vector2(width, rowHeight - 12), MenuArt.Center);
        return h;
    }

    UIText RowLabel(Transform panel, float y, string key)
    {
        var label = UIFactory.Label("Label", panel, "", 48, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        label.Wrap = false;
        label.LayoutRect().Place(MenuArt.TopLeft, new Vector2(70, y), new Vector2(420, k_RowHeight), new Vector2(0, 0.5f));
        return m_Texts.Add(label, key);
    }

    (UISlider, UIText) SliderRow(Transform panel, int index, string key)
    {
        float y = RowY(index, k_RowHeight);
        var highlight = RowHighlight(panel, y, k_RowHeight);
        RowLabel(panel, y, key);
        var track = UIFactory.Image("Slider", panel, UIFactory.Track, UIShape.RoundedRect, 18f);
        track.OutlineWidth = 5f;
        track.OutlineColor = UIFactory.Ink;
        track.LayoutRect().Place(MenuArt.TopRight, new Vector2(-190, y), new Vector2(280, 36), new Vector2(1, 0.5f));
        var fill = UIFactory.Image("Fill", track.Transform, UIFactory.Teal, UIShape.RoundedRect, 18f);
        fill.RaycastTarget = false;
        fill.LayoutRect().Stretch();
        var slider = track.AddComponent<UISlider>();
        slider.Fill = fill;
        var value = UIFactory.Label("Value", panel, "", 44, UIFactory.Amber, TextAnchor.MiddleRight, bold: true);
        value.Wrap = false;
        value.LayoutRect().Place(MenuArt.TopRight, new Vector2(-60, y), new Vector2(120, k_RowHeight), new Vector2(1, 0.5f));
        slider.ValueChanged += v => OnVolumeChanged(value, v);
        // Rounding to tenths brings a dragged value back onto the steps: 0.34 plus one step is
        // 0.44, which becomes 0.4, and 0.36 becomes 0.5. Enter has no action on a slider row.
        m_GeneralRows.Add(new Row(highlight, null, d => slider.Value = MathF.Round((slider.Value + d * k_VolumeStep) * 10f) / 10f));
        return (slider, value);
    }

    void SwitchRow(Transform panel, int index, string key, string eventName)
    {
        float y = RowY(index, k_RowHeight);
        var highlight = RowHighlight(panel, y, k_RowHeight);
        RowLabel(panel, y, key);
        var toggle = Switch(panel, new Vector2(-70, y), 80f, eventName);
        m_GeneralRows.Add(new Row(highlight, () => toggle.OnToggle(), _ => toggle.OnToggle()));
    }

    /// <summary>An on/off switch at the right of a panel row, bound to its event.</summary>
    internal static UIToggle Switch(Transform panel, Vector2 position, float height, string eventName)
    {
        var track = UIFactory.Image("Switch", panel, UIFactory.Track, UIShape.RoundedRect, height * 0.5f);
        track.OutlineWidth = 6f;
        track.OutlineColor = UIFactory.Ink;
        // The sizes follow from the height: 80 gives a track of 156.8 by 80 and a knob 59.2
        // across.
        track.LayoutRect().Place(MenuArt.TopRight, position, new Vector2(height * 1.96f, height), new Vector2(1, 0.5f));
        var knob = UIFactory.Image("Knob", track.Transform, UIFactory.MutedText, UIShape.Circle);
        knob.RaycastTarget = false;
        var knobRect = knob.LayoutRect().Place(MenuArt.Center, Vector2.Zero, new Vector2(height * 0.74f, height * 0.74f));
        track.AddComponent<UIButton>();
        var toggle = track.AddComponent<UIToggle>();
        toggle.ToggleImage = track;
        toggle.Knob = knobRect;
        toggle.Bind(eventName);
        return toggle;
    }

    UIText ChoiceRow(Transform panel, int index, string key, Action<int> step)
    {
        float y = RowY(index, k_RowHeight);
        var highlight = RowHighlight(panel, y, k_RowHeight);
        RowLabel(panel, y, key);
        var value = UIFactory.Label("Value", panel, "", 44, UIFactory.Amber, bold: true);
        value.Wrap = false;
        value.LayoutRect().Place(MenuArt.TopRight, new Vector2(-150, y), new Vector2(260, k_RowHeight), new Vector2(1, 0.5f));
        for (int d = -1; d <= 1; d += 2)
        {
            // Copied for the click handler, which would otherwise see the loop variable's final
            // value.
            int direction = d;
            // The value text covers −410 to −150 from the right edge. Arrows 84 wide, centred at
            // −460 and −100, leave 8 units free on either side of it.
            var arrow = MenuArt.RoundButton(d < 0 ? "Smaller" : "Larger", panel, MenuArt.TopRight, new Vector2(d < 0 ? -460 : -100, y), 84);
            MenuArt.Chevron(arrow.Transform, 70, d, UIFactory.Text);
            arrow.AddComponent<UIButton>().OnClickWithSound(() => step(direction));
        }
        m_GeneralRows.Add(new Row(highlight, () => step(1), step));
        return value;
    }

    /// <summary>The language buttons; left and right pick the other language from the keys.</summary>
    void LanguageRow(Transform panel, int index)
    {
        float y = RowY(index, k_RowHeight);
        var highlight = RowHighlight(panel, y, k_RowHeight);
        RowLabel(panel, y, LocalizationKey.UI_LANGUAGE);
        LanguageButtons = UILanguageChoice.BuildButtons(panel, y);
        var buttons = LanguageButtons;
        void Step(int direction)
        {
            // FindIndex gives −1 when no button has the menu language; Math.Max then counts from
            // the first button.
            int current = Array.FindIndex(buttons, b => b.Language == LocalizationManager.MenuLanguage);
            // Adding the length keeps the sum from going negative: with two buttons, a step left
            // from 0 gives (0 − 1 + 2) % 2 = 1. The step goes through the button's own OnClick, so
            // keys and mouse take the same path.
            buttons[(Math.Max(0, current) + direction + buttons.Length) % buttons.Length].OnClick();
        }
        m_GeneralRows.Add(new Row(highlight, () => Step(1), Step));
    }

    void ButtonRow(Transform panel, List<Row> rows, int index, float rowHeight, string name, string key, Action press)
    {
        float y = RowY(index, rowHeight);
        var (image, label) = MenuArt.Button(name, panel, UIFactory.Teal, UIFactory.InkText, MenuArt.Top, new Vector2(0, y), new Vector2(520, rowHeight - 24), 42);
        m_Texts.Add(label, key);
        image.AddComponent<UIButton>().OnClickWithSound(press);
        // Focus is shown on the outline. Without this handler SetFocused would write its tint, or
        // transparency, over the button's fill.
        rows.Add(new Row(image, press, null, focused => image.OutlineColor = focused ? UIFactory.Amber : UIFactory.Ink));
    }

    // ---- values ----

    /// <summary>Shows the stored values; called when the settings window opens.</summary>
    public void Refresh()
    {
        // From here on Update reacts to key presses, until Commit.
        m_Open = true;
        m_Refreshing = true;
        m_MusicSlider.Value = PlayerPrefsManager.MusicVolume;
        m_SoundSlider.Value = PlayerPrefsManager.SoundVolume;
        ShowPercent(m_MusicValue, m_MusicSlider.Value);
        ShowPercent(m_SoundValue, m_SoundSlider.Value);
        m_Refreshing = false;
        // Sliders and store agree at this point, so closing without a change writes nothing.
        m_VolumesDirty = false;
        var (w, h, _, _) = PlayerPrefsManager.WindowPlacement;
        // Without a positive stored width and height the default size is shown; otherwise the
        // listed size nearest to the stored one.
        m_SizeIndex = w > 0 && h > 0 ? WindowSizes.Nearest(w, h) : WindowSizes.Default;
        ShowSize();
        ShowKeys();
        m_Said = null;
        m_Message.Text = "";
        m_Texts.Refresh();
        ShowPage(keys: false);
    }

    /// <summary>Stores what is still pending and stops waiting for a key; called when the window closes.</summary>
    public void Commit()
    {
        m_Open = false;
        // Done before the early return, so the keys are released even when no volume has changed.
        StopCapture();
        if (!m_VolumesDirty) return;
        PlayerPrefsManager.SetVolumes(m_MusicSlider.Value, m_SoundSlider.Value);
        m_VolumesDirty = false;
    }

    /// <summary>
    /// Covers being switched off without a call to Commit. A second Commit writes nothing, as the
    /// first cleared the dirty flag.
    /// </summary>
    protected override void OnDisable() => Commit();

    void OnVolumeChanged(UIText label, float value)
    {
        ShowPercent(label, value);
        if (m_Refreshing) return;
        // Heard at once; written to the store when the window closes, not on every step of a drag.
        m_VolumesDirty = true;
        // Both volumes are passed whichever slider moved, so both slider fields must be set before
        // a change gets this far.
        Managers.AudioManager?.SetVolumes(m_MusicSlider.Value, m_SoundSlider.Value);
    }

    static void ShowPercent(UIText label, float value) =>
        label.Text = new PhraseText(LocalizationKey.UI_PERCENT, ("VALUE", (int)MathF.Round(value * 100f))).Text;

    void StepSize(int direction)
    {
        // Wraps at both ends: from index 0 a step of −1 gives Count − 1.
        m_SizeIndex = (m_SizeIndex + direction + WindowSizes.All.Count) % WindowSizes.All.Count;
        ShowSize();
        // The choice leaves as an event carrying the index into WindowSizes.All; nothing is stored
        // or resized here.
        EventManager.NotifyEvent(SettingsEvents.ON_WINDOW_SIZE_CHANGED, m_SizeIndex);
    }

    void ShowSize()
    {
        var (w, h) = WindowSizes.All[m_SizeIndex];
        m_SizeValue.Text = new PhraseText(LocalizationKey.UI_WINDOW_SIZE_VALUE, ("WIDTH", w), ("HEIGHT", h)).Text;
    }

    void ShowKeys()
    {
        var bindings = Managers.InputManager?.Bindings;
        for (int a = 0; a < m_Caps.GetLength(0); a++)
            for (int s = 0; s < KeyBindings.SlotCount; s++)
            {
                // Without an input manager there are no bindings to read, so the default keys are
                // shown.
                var key = bindings?.Get((GameAction)a, s) ?? KeyBindings.Default((GameAction)a, s);
                m_Caps[a, s].Label.Text = KeyBindings.KeyName(key);
            }
        ShowFocus();
    }

    void ResetKeys()
    {
        // A slot still waiting for a key would otherwise take the next press and change the fresh
        // defaults.
        StopCapture();
        Managers.InputManager?.Bindings.ResetToDefaults();
        ShowKeys();
        Say(new PhraseText(LocalizationKey.UI_KEYS_RESET_DONE), UIFactory.MutedText);
    }

    // ---- pages and focus ----

    public void OpenKeysPage() => ShowPage(keys: true);

    void ShowPage(bool keys)
    {
        // Leaving or reopening a page gives up a pending key, so no slot waits unseen.
        StopCapture();
        m_GeneralPage.SetActive(!keys);
        m_KeysPage.SetActive(keys);
        // The window's own switches sit above the general panel and make way for the controls page.
        m_SwitchesPanel?.SetActive(!keys);
        m_Focus = 0;
        m_KeySlot = 0;
        if (keys) Say(new PhraseText(LocalizationKey.UI_KEYS_HELP), UIFactory.MutedText);
        // Must follow the SetActive calls, because KeysPageOpen reads the page's active flag and
        // with it decides which list gets the focus.
        ShowFocus();
    }

    List<Row> Rows => KeysPageOpen ? m_KeyRows : m_GeneralRows;

    void ShowFocus()
    {
        var rows = Rows;
        // Math.Clamp throws when its upper bound is below the lower one, as it would be with no
        // rows.
        if (rows.Count == 0) return;
        m_Focus = Math.Clamp(m_Focus, 0, rows.Count - 1);
        var other = KeysPageOpen ? m_GeneralRows : m_KeyRows;
        // Clears the hidden page too, so that it does not come back with an old highlight.
        foreach (var row in other) SetFocused(row, false);
        for (int i = 0; i < rows.Count; i++) SetFocused(rows[i], i == m_Focus);
        for (int a = 0; a < m_Caps.GetLength(0); a++)
            for (int s = 0; s < KeyBindings.SlotCount; s++)
            {
                // The pattern does not match null, so with no capture running every cap gets its
                // normal colours.
                bool capturing = m_Capturing is var (ca, cs) && (int)ca == a && cs == s;
                bool focused = KeysPageOpen && a == m_Focus && s == m_KeySlot;
                m_Caps[a, s].Cap.Color = capturing ? UIFactory.Amber : UIFactory.Track;
                m_Caps[a, s].Label.Color = capturing ? UIFactory.InkText : UIFactory.Text;
                m_Caps[a, s].Cap.OutlineColor = focused ? UIFactory.Amber : UIFactory.Ink;
            }
    }

    static void SetFocused(Row row, bool focused)
    {
        if (row.ShowFocus != null) row.ShowFocus(focused);
        else row.Highlight.Color = focused ? UIFactory.Teal.WithAlpha(0.16f) : Color.Clear;
    }

    // ---- waiting for a key ----

    void StartCapture(GameAction action, int slot)
    {
        // Without an input manager there is nothing to bind to, so the slot does not start
        // waiting.
        if (Managers.InputManager is not { } input) return;
        // Choosing another slot while one is waiting simply replaces it.
        m_Capturing = (action, slot);
        m_ReleaseCaptureNextFrame = false;
        input.CapturingKeys = true;
        Say(new PhraseText(LocalizationKey.UI_KEY_PRESS_NEW, ("ACTION", KeyBindings.ActionPhrase(action).Lower())), UIFactory.Amber);
        ShowFocus();
    }

    void StopCapture()
    {
        m_Capturing = null;
        // Releases the keys at once, unlike Bind, which waits a frame because a key has just gone
        // down.
        if (Managers.InputManager is { } input) input.CapturingKeys = false;
        m_ReleaseCaptureNextFrame = false;
        // OnDisable can lead here before Build, when ShowFocus would fail on pages that are still
        // null.
        if (m_KeyRows.Count > 0) ShowFocus();
    }

    void Say(PhraseText message, Color color)
    {
        m_Said = message;
        m_Message.Text = message.Text;
        m_Message.Color = color;
    }

    /// <summary>Binds the key pressed while waiting; the result shows on the message line.</summary>
    public void Bind(Key key)
    {
        if (m_Capturing is not var (action, slot) || Managers.InputManager is not { } input) return;
        // Cleared before the attempt, so a refused key ends the wait as well and the player has to
        // pick the slot again.
        m_Capturing = null;
        // The others keep ignoring the keys until the next frame, so this press does nothing else.
        m_ReleaseCaptureNextFrame = true;
        // Backspace empties the slot, and so cannot itself be bound this way.
        var target = key == Key.Backspace ? Key.None : key;
        if (input.Bindings.TryBind(action, slot, target, out var refusal))
        {
            Say(target == Key.None
                ? new PhraseText(LocalizationKey.UI_KEY_ONE_KEY, ("ACTION", KeyBindings.ActionPhrase(action)))
                : new PhraseText(LocalizationKey.UI_KEY_BOUND, ("ACTION", KeyBindings.ActionPhrase(action)), ("KEY", KeyBindings.KeyLabel(target))), UIFactory.Teal);
        }
        else Say(refusal!, UIFactory.Alarm);
        // Runs after success and refusal alike: it rewrites the captions and, through ShowFocus,
        // takes the waiting colour off the cap.
        ShowKeys();
    }

    protected override void Update()
    {
        // Bind sets the flag in one Update and this clears it in the next, when the bound key no
        // longer counts as just pressed. A new capture begun in between keeps the keys held.
        if (m_ReleaseCaptureNextFrame)
        {
            m_ReleaseCaptureNextFrame = false;
            if (m_Capturing == null && Managers.InputManager is { } input) input.CapturingKeys = false;
        }
        if (!m_Open) return;
        if (m_Capturing != null)
        {
            // Tries the keys between None and Count in enum order and takes the first one that
            // went down. The Enter that started the wait is not caught, as it was handled in an
            // earlier Update.
            for (var k = Key.None + 1; k < Key.Count; k++)
                if (Input.GetKeyDown(k)) { Bind(k); return; }
            // While a slot waits, no press may move the focus or work a row.
            return;
        }

        var rows = Rows;
        // Rows wrap: Down on the last goes to 0, and Up on 0 goes to Count − 1. The else chain
        // lets one action through per frame, and a row without the matching action ignores the
        // key.
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Tab)) { m_Focus = (m_Focus + 1) % rows.Count; ShowFocus(); }
        else if (Input.GetKeyDown(Key.Up)) { m_Focus = (m_Focus - 1 + rows.Count) % rows.Count; ShowFocus(); }
        else if (Input.GetKeyDown(Key.Left)) rows[m_Focus].Adjust?.Invoke(-1);
        else if (Input.GetKeyDown(Key.Right)) rows[m_Focus].Adjust?.Invoke(1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) rows[m_Focus].Activate?.Invoke();
    }
}
