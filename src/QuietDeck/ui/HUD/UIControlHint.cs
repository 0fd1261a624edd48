using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// A small key cap on a HUD control naming what presses it on the device used last: the bound key on the
/// keyboard, the button on a gamepad; with touch or mouse it is hidden and the control speaks for itself.
/// Redrawn when the device, a binding or the language changes, never per frame.
/// </summary>
public sealed class UIControlHint : Component, ILanguageChangeListener
{
    const float k_Height = 64f;
    const float k_FontSize = 34f;

    GameAction[] m_Actions = [];
    UIRect m_Cap = null!;
    UIText m_Label = null!;
    UIText? m_Caption;
    string? m_CaptionKey;
    bool m_Listening;

    /// <summary>The text on the cap; empty while hidden.</summary>
    public string Text => m_Cap.SceneObject.ActiveSelf ? m_Label.Text : "";
    public IReadOnlyList<GameAction> Actions => m_Actions;

    /// <summary>
    /// A cap for <paramref name="actions"/> (several share one cap, their distinct controls side by side),
    /// centred on <paramref name="anchor"/> of <paramref name="parent"/> plus <paramref name="offset"/>;
    /// with <paramref name="captionKey"/>, a phrase beside it saying what the keys do.
    /// </summary>
    public static UIControlHint Attach(Transform parent, Vector2 anchor, Vector2 offset, string? captionKey, params GameAction[] actions)
    {
        var root = UIFactory.Element("ControlHint", parent);
        root.Place(anchor, offset, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var hint = root.AddComponent<UIControlHint>();
        hint.m_Actions = actions;

        // In the look of the HUD's panels: a dark track-coloured cap with the ink outline and bold light text.
        var cap = UIFactory.Image("Cap", root.Transform, UIFactory.Track, UIShape.RoundedRect, 16f);
        cap.OutlineWidth = 5f;
        cap.OutlineColor = UIFactory.Ink;
        cap.RaycastTarget = false;
        hint.m_Cap = cap.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(k_Height, k_Height));
        hint.m_Label = UIFactory.Label("Key", cap.Transform, "", k_FontSize, UIFactory.Text, bold: true);
        hint.m_Label.Wrap = false;
        hint.m_Label.LayoutRect().Stretch();
        if (captionKey != null)
        {
            hint.m_CaptionKey = captionKey;
            hint.m_Caption = UIFactory.Label("Caption", cap.Transform, "", k_FontSize, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
            hint.m_Caption.Wrap = false;
            hint.m_Caption.LayoutRect().Place(new Vector2(1f, 0.5f), new Vector2(20f, 0f), new Vector2(360f, k_Height), new Vector2(0f, 0.5f));
        }
        return hint;
    }

    protected override void Start()
    {
        this.Listen<InputDevice>(SettingsEvents.ON_INPUT_DEVICE_CHANGED, _ => Refresh());
        this.Listen(SettingsEvents.ON_KEY_BINDINGS_CHANGED, Refresh);
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        m_Listening = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (m_Listening) LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
    }

    public bool Exists => !IsDestroyed;

    public void OnLanguageChanged()
    {
        if (!IsDestroyed) Refresh();
    }

    /// <summary>Reads the prompts again from the input manager.</summary>
    public void Refresh()
    {
        string text = Prompt(m_Actions);
        bool shown = text.Length > 0;
        if (m_Cap.SceneObject.ActiveSelf != shown) m_Cap.SceneObject.SetActive(shown);
        if (!shown) return;
        m_Label.Text = text;
        // Wide enough for a word ("Space", "Left stick"), square for a single sign.
        m_Cap.SizeDelta = new Vector2(MathF.Max(k_Height, 0.6f * k_FontSize * text.Length + 32f), k_Height);
        if (m_Caption != null) m_Caption.Text = LocalizationManager.GetTranslation(m_CaptionKey) ?? "";
    }

    /// <summary>The distinct prompts of the actions, in order, one space apart ("W A S D", or one "Left stick").</summary>
    public static string Prompt(IReadOnlyList<GameAction> actions)
    {
        string text = "";
        var seen = new List<string>(actions.Count);
        foreach (var action in actions)
        {
            string prompt = ControlPrompts.For(action);
            if (prompt.Length == 0 || seen.Contains(prompt)) continue;
            seen.Add(prompt);
            text = text.Length == 0 ? prompt : text + " " + prompt;
        }
        return text;
    }
}

/// <summary>Shows the hint of the vent arrows while the player is inside a vent, where the move keys pick the way.</summary>
public sealed class UIVentHint : Component
{
    UIControlHint? m_Hint;

    /// <summary>The move keys' hint with its caption at the bottom middle of <paramref name="window"/>, hidden until a vent is entered.</summary>
    public static UIControlHint Build(Transform window)
    {
        var hint = UIControlHint.Attach(window, new Vector2(0.5f, 0f), new Vector2(-120f, UIHUDLayout.UseButtonBottom), LocalizationKey.UI_HINT_PICK_A_WAY,
            GameAction.MoveUp, GameAction.MoveLeft, GameAction.MoveDown, GameAction.MoveRight);
        window.SceneObject.AddComponent<UIVentHint>().m_Hint = hint;
        hint.SceneObject.SetActive(false);
        return hint;
    }

    protected override void Start()
    {
        this.Listen<QuietDeck.WorldObjects.Vent>(VentEvents.ON_ENTERED_VENT, _ => Show(true));
        this.Listen<QuietDeck.WorldObjects.Vent>(VentEvents.ON_EXITED_VENT, _ => Show(false));
        this.Listen(MissionEvents.ON_LEVEL_STARTED, () => Show(false));
    }

    void Show(bool shown)
    {
        if (m_Hint is { IsDestroyed: false } hint && hint.SceneObject.ActiveSelf != shown) hint.SceneObject.SetActive(shown);
    }
}
