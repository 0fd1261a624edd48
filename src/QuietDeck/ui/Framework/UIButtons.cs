using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// Base of the game's buttons: the toolkit button on the same object reports taps, this decides
/// what a tap does. A text-based button takes the game's font; any other hides its text.
/// </summary>
public abstract class UIButtonBase : Component
{
    protected UIImage? m_ButtonBackground;
    protected bool m_IsTextBased;
    protected UIText? m_ButtonText;
    protected List<Action> m_AdditionalAction = new();

    UIButton? m_Button;
    readonly Action m_OnClicked;

    protected UIButtonBase() => m_OnClicked = Press;

    public UIImage? ButtonBackground { get => m_ButtonBackground; set => m_ButtonBackground = value; }
    public bool IsTextBased { get => m_IsTextBased; set => m_IsTextBased = value; }
    public UIText? ButtonText { get => m_ButtonText; set => m_ButtonText = value; }
    public List<Action> AdditionalAction => m_AdditionalAction;
    public bool IsEnabled => m_Button?.Interactable ?? true;

    protected override void Start()
    {
        if (m_IsTextBased)
        {
            if (m_ButtonText != null && Managers.UIManager != null) m_ButtonText.FontId = Managers.UIManager.defaultGameFont;
        }
        else if (m_ButtonText != null) m_ButtonText.SceneObject.SetActive(false);

        m_Button = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Button.Clicked -= m_OnClicked;
        m_Button.Clicked += m_OnClicked;
    }

    protected override void OnDestroy()
    {
        if (m_Button != null) m_Button.Clicked -= m_OnClicked;
    }

    public void DisableButton()
    {
        if (m_Button != null) m_Button.Interactable = false;
    }

    public void EnableButton()
    {
        if (m_Button != null) m_Button.Interactable = true;
    }

    /// <summary>What a tap does; also callable from code and tests.</summary>
    public void Press()
    {
        if (!IsEnabled) return;
        OnClicked();
    }

    protected abstract void OnClicked();

    protected void RunAdditionalActions()
    {
        for (int i = 0; i < m_AdditionalAction.Count; i++) m_AdditionalAction[i]?.Invoke();
    }
}

/// <summary>Plays its click, publishes its transition event with its target signature, then its extra actions.</summary>
public sealed class UITransitionButton : UIButtonBase
{
    AudioClips m_ClickSoundEnum = AudioClips.CLICK;
    ButtonTransitionType m_TransitionButtonType = ButtonTransitionType.WINDOW;
    string m_TransitionEventName = UIEvents.UI_WINDOW_TRANSITION;
    string m_TransitionTargetSignature = "";

    public AudioClips ClickSound { get => m_ClickSoundEnum; set => m_ClickSoundEnum = value; }
    public ButtonTransitionType TransitionButtonType { get => m_TransitionButtonType; set => m_TransitionButtonType = value; }
    public string TransitionEventName { get => m_TransitionEventName; set => m_TransitionEventName = value ?? ""; }
    public string TransitionTargetSignature { get => m_TransitionTargetSignature; set => m_TransitionTargetSignature = value ?? ""; }

    /// <summary>Sets the event and the target in one go, as screens built in code do.</summary>
    public UITransitionButton Configure(ButtonTransitionType type, string eventName, string targetSignature)
    {
        m_TransitionButtonType = type;
        TransitionEventName = eventName;
        TransitionTargetSignature = targetSignature;
        return this;
    }

    protected override void OnClicked()
    {
        UIDependencies.PlaySound(m_ClickSoundEnum);
        if (m_TransitionButtonType != ButtonTransitionType.NONE)
            EventManager.NotifyEvent(m_TransitionEventName, m_TransitionTargetSignature);
        RunAdditionalActions();
    }
}

/// <summary>The on-screen back button: same action as the device back key.</summary>
public sealed class UIBackButton : Component
{
    AudioClips m_ClickSoundEnum = AudioClips.CLICK;
    UIButton? m_Button;
    readonly Action m_OnClicked;

    public UIBackButton() => m_OnClicked = Press;

    public AudioClips ClickSound { get => m_ClickSoundEnum; set => m_ClickSoundEnum = value; }

    protected override void Start()
    {
        m_Button = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Button.Clicked -= m_OnClicked;
        m_Button.Clicked += m_OnClicked;
    }

    protected override void OnDestroy()
    {
        if (m_Button != null) m_Button.Clicked -= m_OnClicked;
    }

    public void Press()
    {
        UIDependencies.PlaySound(m_ClickSoundEnum);
        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
    }
}
