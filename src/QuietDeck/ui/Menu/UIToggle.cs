/*
 * Holds an on/off state and mirrors it in an image colour and a knob position. A click reaches
 * OnToggle through the UIButton hooked up in Start; it flips the state, redraws and publishes the
 * new value under the bound event name. Values arriving on that event go through SetState, which
 * only stores and redraws, so a publish cannot loop back into another publish.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// An on/off switch bound to one boolean event: a click flips it and publishes the new state; the
/// event, whoever publishes it (the saved switches at start-up, for one), sets it without publishing.
/// </summary>
public sealed class UIToggle : Component
{
    string m_Event = "";
    UIImage? m_ToggleImage;
    bool m_IsOn;
    Color m_OnSprite = UIFactory.Teal;
    Color m_OffSprite = UIFactory.Track;
    UIRect? m_Knob;
    AudioClips m_AudioEnum = AudioClips.CLICK;
    public int eventChoiceIndex;

    /// <summary>
    /// Each handler is kept as one delegate, so the removal calls pass the same one that was added.
    /// </summary>
    readonly Action<bool> m_OnEvent;
    readonly Action m_OnClicked;
    UIButton? m_Button;
    bool m_Subscribed;

    public UIToggle()
    {
        m_OnEvent = SetState;
        m_OnClicked = OnToggle;
    }

    public string Event => m_Event;
    public bool IsOn => m_IsOn;
    /// <summary>
    /// The picture is redrawn on assignment, so parts may be attached before or after the state is
    /// set.
    /// </summary>
    public UIImage? ToggleImage { get => m_ToggleImage; set { m_ToggleImage = value; ShowState(); } }
    public UIRect? Knob { get => m_Knob; set { m_Knob = value; ShowState(); } }
    public AudioClips AudioEnum { get => m_AudioEnum; set => m_AudioEnum = value; }

    /// <summary>Binds the switch to its event; set once, when the switch is built.</summary>
    public void Bind(string eventName)
    {
        // Must run before m_Event changes, because Unsubscribe removes the listener by the name
        // still stored there.
        Unsubscribe();
        m_Event = eventName ?? "";
        Subscribe();
    }

    /// <summary>Replaces the event the switch publishes and follows.</summary>
    public void UpdateEventCode(string newEvent) => Bind(newEvent);

    protected override void Awake() => Subscribe();

    protected override void Start()
    {
        m_Button = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Button.Clicked -= m_OnClicked;
        m_Button.Clicked += m_OnClicked;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (m_Button != null) m_Button.Clicked -= m_OnClicked;
    }

    public void OnToggle()
    {
        if (Managers.AudioManager is { SoundEnabled: true } audio)
        {
            if (audio.GetAudioClip(m_AudioEnum) == null) Log.Info("NULL");
            else audio.Play2D(m_AudioEnum);
        }
        m_IsOn = !m_IsOn;
        ShowState();
        if (m_Event.Length > 0) EventManager.NotifyEvent(m_Event, m_IsOn);
    }

    void SetState(bool isOn)
    {
        m_IsOn = isOn;
        ShowState();
    }

    void ShowState()
    {
        if (m_ToggleImage != null) m_ToggleImage.Color = m_IsOn ? m_OnSprite : m_OffSprite;
        if (m_Knob != null)
        {
            // Half the free width of the track less a margin of 8: a track 120 wide with a knob 40
            // wide gives 32, so the knob rests at +32 when on and -32 when off. Without a parent
            // rectangle it stays centred.
            float travel = m_Knob.Transform.Parent?.SceneObject.GetComponent<UIRect>() is { } track
                ? (track.SizeDelta.X - m_Knob.SizeDelta.X) * 0.5f - 8f : 0f;
            m_Knob.AnchoredPosition = new Vector2(m_IsOn ? travel : -travel, 0f);
            if (m_Knob.GetComponent<UIImage>() is { } knob) knob.Color = m_IsOn ? UIFactory.Text : UIFactory.MutedText;
        }
    }

    void Subscribe()
    {
        // An empty name means unbound. The flag keeps Bind followed by Awake from listening twice.
        if (m_Subscribed || m_Event.Length == 0) return;
        EventManager.AddListener(m_Event, m_OnEvent);
        m_Subscribed = true;
    }

    void Unsubscribe()
    {
        if (!m_Subscribed) return;
        EventManager.RemoveListener(m_Event, m_OnEvent);
        m_Subscribed = false;
    }
}
