/*
 * Turns taps, holds and context changes on HUD buttons into input events for the command router.
 * The base class holds a pair of event codes, and its subclasses publish them with a click, down
 * or up trigger. The context button adds a state machine driven by range and vent events: each
 * handler sets interactability, picture, action index and caption, then resizes the picture to
 * match. It also registers with the input manager, which can ask whether the button is available
 * and have a refused press explained. Start must run before any of this reacts, since it makes the
 * subscriptions that OnDestroy takes down.
 */
using QuietDeck.Core;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.WorldObjects;

namespace QuietDeck.UI;

/// <summary>An on-screen button that reports through the command router instead of acting itself.</summary>
public abstract class UIBaseInputButton : Component
{
    protected string m_InputEventCode = InputButtonEvents.INTERACTION_COMMAND;
    protected string m_ActionEventCode = InputEvents.INTERACTION_COMMAND;
    protected int eventChoiceIndex;

    public string InputEventCode => m_InputEventCode;
    public string ActionCode => m_ActionEventCode;

    /// <summary>
    /// Both codes change together because Publish sends them as a pair. The action code is derived
    /// by suffix, so "JUMP" gives "JUMP" and "JUMP_CONCRETE".
    /// </summary>
    public void UpdateEventCode(string newEventCode)
    {
        m_InputEventCode = newEventCode;
        m_ActionEventCode = newEventCode + "_CONCRETE";
    }

    protected void Publish(ButtonTriggerType trigger) =>
        EventManager.NotifyInputEvent(m_InputEventCode, m_ActionEventCode, trigger);
}

/// <summary>Reports a tap, only while its button accepts presses.</summary>
public class UIClickedInputButton : UIBaseInputButton
{
    protected UIButton? m_ClickedButton;
    readonly Action m_OnClick;

    public UIClickedInputButton() => m_OnClick = Click;

    public UIButton? ClickedButton { get => m_ClickedButton; set => m_ClickedButton = value; }

    protected override void Start()
    {
        // A button assigned beforehand wins over the lookup. With neither, the component stays
        // unsubscribed, though a direct call to Click still publishes.
        m_ClickedButton ??= GetComponent<UIButton>();
        if (m_ClickedButton == null) return;
        // Removing an absent handler does nothing, so remove-then-add leaves one subscription even
        // if Start runs again; a doubled one would publish each tap twice.
        m_ClickedButton.Clicked -= m_OnClick;
        m_ClickedButton.Clicked += m_OnClick;
    }

    protected override void OnDestroy()
    {
        if (m_ClickedButton != null) m_ClickedButton.Clicked -= m_OnClick;
    }

    /// <summary>What a tap does; a greyed-out button publishes nothing.</summary>
    public void Click()
    {
        // Only a button that exists and is not interactable refuses. The refusal goes to the hook,
        // which subclasses override to give feedback.
        if (m_ClickedButton != null && !m_ClickedButton.Interactable)
        {
            OnRefusedClick();
            return;
        }
        Publish(ButtonTriggerType.CLICK);
    }

    /// <summary>A tap on the button while it is greyed out.</summary>
    protected virtual void OnRefusedClick() { }
}

/// <summary>Reports press and release, whatever the button's state, so a hold never sticks.</summary>
public sealed class UIPressedInputButton : UIBaseInputButton
{
    UIButton? m_Button;
    readonly Action m_OnDown, m_OnUp;

    public UIPressedInputButton()
    {
        m_OnDown = PointerDown;
        m_OnUp = PointerUp;
    }

    protected override void Start()
    {
        // Unlike the click variant, a missing button is created here, so the press and release
        // events have a source.
        m_Button = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Button.Down -= m_OnDown; m_Button.Down += m_OnDown;
        m_Button.Up -= m_OnUp; m_Button.Up += m_OnUp;
    }

    protected override void OnDestroy()
    {
        if (m_Button == null) return;
        m_Button.Down -= m_OnDown;
        m_Button.Up -= m_OnUp;
    }

    public void PointerDown() => Publish(ButtonTriggerType.DOWN);

    public void PointerUp() => Publish(ButtonTriggerType.UP);
}

/// <summary>
/// The context button: its picture and caption follow what is in reach, it greys out when nothing
/// usable is, and inside a vent it offers the way out.
/// </summary>
public sealed class UIInteractionInputButton : UIClickedInputButton, ILanguageChangeListener, IInteractionButton
{
    static readonly Color Usable = new(1f, 1f, 1f, 1f);
    static readonly Color Greyed = new(1f, 1f, 1f, 0.5f);
    /// <summary>
    /// Room for a caption in SetCaption, which takes a letter as 0.62 of the font size. Nine
    /// letters keep size 42, since 236 / (0.62 * 9) is about 42.3; ten drop to about 38.1.
    /// </summary>
    const float k_CaptionWidth = 236f;

    UIHUDIcon? m_InteractionImage;
    UIButton? m_InteractionButton;
    HUDIconKind m_DefaultSprite = HUDIconKind.Hand;
    HUDIconKind m_VentExit = HUDIconKind.VentExit;
    UIText? m_ButtonText;
    /// <summary>
    /// Indexed by the numeric value of InteractableActorType, like the phrases below, so a new or
    /// reordered enum value needs both tables changed in step.
    /// </summary>
    HUDIconKind[] m_ActionSpriteMatchup = DefaultSprites();
    string[] m_ActionLocalizatorTextMatchup = DefaultPhrases();
    /// <summary>
    /// Index of the caption on show, kept so that a language change can translate it again without
    /// a new range event.
    /// </summary>
    int m_CurentActionIndex;

    /// <summary>
    /// Untinted colours, from which SetInteractable computes each tint; Start replaces these
    /// defaults with the colours of the assigned picture and caption.
    /// </summary>
    Color m_PictureColor = UIFactory.Ink, m_CaptionColor = UIFactory.InkText;
    readonly Action<Vent> m_OnVentEntered, m_OnVentExited;
    readonly Action m_OnDisable, m_OnEnable;

    public UIInteractionInputButton()
    {
        m_OnVentEntered = _ => OnVentEntered();
        m_OnVentExited = _ => OnVentExited();
        m_OnDisable = () => SetInteractable(false);
        m_OnEnable = () => SetInteractable(true);
    }

    /// <summary>One picture per kind of object, indexed by <see cref="InteractableActorType"/>.</summary>
    public static HUDIconKind[] DefaultSprites() =>
    [
        HUDIconKind.Door,   // WORLD_OBJECT: doors, exits, obstacles
        HUDIconKind.Knife,  // ENEMY
        HUDIconKind.Wrench, // SABOTAGEABLE
        HUDIconKind.Hand,   // NPC
        HUDIconKind.Grate,  // VENT
        HUDIconKind.Map,    // GENERAL_USABLE: the wall map
        HUDIconKind.Hand,   // PICKUPABLE
    ];

    /// <summary>One caption per kind of object; entry 0 is also the idle caption.</summary>
    public static string[] DefaultPhrases() =>
    [
        LocalizationKey.UI_USE,
        LocalizationKey.UI_KILL,
        LocalizationKey.UI_SABOTAGE,
        LocalizationKey.UI_USE,
        LocalizationKey.UI_VENT,
        HUDPhraseKeys.UI_MAP,
        LocalizationKey.UI_PICKUP,
    ];

    public UIHUDIcon? InteractionImage { get => m_InteractionImage; set => m_InteractionImage = value; }
    /// <summary>
    /// Sets the inherited field too, so the button that gets greyed out is also the one whose
    /// clicks are heard and checked.
    /// </summary>
    public UIButton? InteractionButton { get => m_InteractionButton; set => m_InteractionButton = m_ClickedButton = value; }
    public UIText? ButtonText { get => m_ButtonText; set => m_ButtonText = value; }
    public int CurrentActionIndex => m_CurentActionIndex;
    public HUDIconKind CurrentPicture => m_InteractionImage?.Kind ?? HUDIconKind.None;
    /// <summary>
    /// Without a button this is false, which also makes IsAvailable false for the input manager.
    /// </summary>
    public bool IsInteractable => m_InteractionButton?.Interactable ?? false;

    protected override void Start()
    {
        m_InteractionButton ??= GetComponent<UIButton>();
        m_ClickedButton ??= m_InteractionButton;
        base.Start();
        // Read before the listeners below are attached: once SetInteractable has run, the picture
        // may carry the grey tint, and that would become the new base colour.
        if (m_InteractionImage != null) m_PictureColor = m_InteractionImage.Color;
        if (m_ButtonText != null) m_CaptionColor = m_ButtonText.Color;

        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        m_CurentActionIndex = 0;
        if (m_InteractionImage != null) m_InteractionImage.Kind = m_DefaultSprite;
        SetCaption(0);
        Resize();

        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, OnEntersRange);
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, OnExitsRange);
        this.Listen(VentEvents.ON_ENTERED_VENT, m_OnVentEntered);
        this.Listen(VentEvents.ON_EXITED_VENT, m_OnVentExited);
        this.Listen(InteractionEvents.DISABLE_INTERACT_BUTTON, m_OnDisable);
        this.Listen(InteractionEvents.ENABLE_INTERACT_BUTTON, m_OnEnable);

        // The desktop keys obey the same greying-out as a tap, and are told why just the same.
        Managers.InputManager?.RegisterInteractionButton(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
        Managers.InputManager?.UnregisterInteractionButton(this);
    }

    bool IInteractionButton.IsAvailable => !IsDestroyed && IsActiveAndEnabled && IsInteractable;

    void IInteractionButton.OnRefused()
    {
        if (!IsDestroyed && IsActiveAndEnabled) OnRefusedClick();
    }

    /// <summary>Says in a notice why the object in reach will not be used; nothing when none is.</summary>
    protected override void OnRefusedClick()
    {
        // Stays silent while paused, and also when there is no player, no object in range or no
        // reason key for the refusal.
        if (GamePause.IsPaused) return;
        var hands = Managers.SpawnManager?.m_CurrentPlayer?.Hands;
        if (hands == null || hands.CurrentInteractionInRange is not { } target) return;
        if (InteractionRefusal.ReasonKey(target, hands) is not { } key) return;
        string? text = LocalizationManager.GetTranslation(key);
        if (!string.IsNullOrEmpty(text)) EventManager.NotifySpawnNotificationEvent(text, false);
    }

    void OnEntersRange(InteractableActorType type, bool canInteract)
    {
        int index = (int)type;
        // The unsigned cast covers both bounds in one test, as -1 becomes 4294967295. An unknown
        // type leaves the button exactly as it was.
        if ((uint)index >= (uint)m_ActionSpriteMatchup.Length) return;
        SetInteractable(canInteract);
        if (m_InteractionImage != null) m_InteractionImage.Kind = m_ActionSpriteMatchup[index];
        m_CurentActionIndex = index;
        SetCaption(index);
        Resize();
    }

    /// <summary>
    /// Neither argument is read: an exit event greys the button and restores the idle picture and
    /// caption whatever type it names.
    /// </summary>
    void OnExitsRange(InteractableActorType type, bool canInteract)
    {
        SetInteractable(false);
        m_CurentActionIndex = 0;
        if (m_InteractionImage != null) m_InteractionImage.Kind = m_DefaultSprite;
        SetCaption(0);
        Resize();
    }

    /// <summary>
    /// The caption is the one used for a vent in reach; only the picture differs, coming from its
    /// own field instead of the table.
    /// </summary>
    void OnVentEntered()
    {
        SetInteractable(true);
        m_CurentActionIndex = (int)InteractableActorType.VENT;
        if (m_InteractionImage != null) m_InteractionImage.Kind = m_VentExit;
        SetCaption(m_CurentActionIndex);
        Resize();
    }

    /// <summary>
    /// The button stays usable and keeps the vent caption, while the picture changes from the exit
    /// sign back to the table's vent entry.
    /// </summary>
    void OnVentExited()
    {
        SetInteractable(true);
        m_CurentActionIndex = (int)InteractableActorType.VENT;
        if (m_InteractionImage != null) m_InteractionImage.Kind = m_ActionSpriteMatchup[m_CurentActionIndex];
        SetCaption(m_CurentActionIndex);
        Resize();
    }

    /// <summary>
    /// Tints start from the stored base colours, not the current ones, so repeated calls do not add
    /// up: a base alpha of 0.8 greys to 0.4 and stays there.
    /// </summary>
    void SetInteractable(bool interactable)
    {
        if (m_InteractionButton != null) m_InteractionButton.Interactable = interactable;
        var tint = interactable ? Usable : Greyed;
        if (m_InteractionImage != null) m_InteractionImage.Color = m_PictureColor * tint;
        if (m_ButtonText != null) m_ButtonText.Color = m_CaptionColor * tint;
    }

    void SetCaption(int index)
    {
        if (m_ButtonText == null || (uint)index >= (uint)m_ActionLocalizatorTextMatchup.Length) return;
        string? text = LocalizationManager.GetTranslation(m_ActionLocalizatorTextMatchup[index], LocalizedStringFormat.UPPER_CASE);
        // A missing translation leaves the previous caption and font size in place instead of
        // blanking the button.
        if (string.IsNullOrEmpty(text)) return;
        m_ButtonText.Text = text;
        // Long captions (other languages) shrink to stay inside the button.
        m_ButtonText.FontSize = MathF.Min(42f, k_CaptionWidth / (0.62f * MathF.Max(1, text.Length)));
    }

    /// <summary>
    /// Must follow a change of Kind, because the natural size depends on the picture.
    /// </summary>
    void Resize()
    {
        if (m_InteractionImage?.GetComponent<UIRect>() is { } rect) rect.SizeDelta = UIHUDIcon.NaturalSize(m_InteractionImage.Kind);
    }

    public void OnLanguageChanged()
    {
        // The listener can be called after destruction, when the caption must no longer be
        // touched. The picture needs no update, as it does not depend on language.
        if (IsDestroyed) return;
        SetCaption(m_CurentActionIndex);
    }
}
