using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// The on-screen stick. A press anywhere in its area brings the ring under the finger; dragging
/// moves the knob, and letting go returns both and the input to rest. The mouse works as a finger.
/// It is drawn only for a player who steers with a pointer: hidden from the start and again as soon
/// as the keys or a gamepad move the player, shown from the first press in its area.
/// </summary>
public sealed class UIJoystick : UIInteractive, IJoystickControl
{
    /// <summary>Pushes smaller than this read as zero, so a snapped axis does not jitter around the centre.</summary>
    public const float DeadZone = 0.12f;

    UIRect? m_Outline, m_Handle;
    SceneObject? m_PressGlow;
    Vector2 m_RestPosition;
    Vector2 m_Centre;
    Vector2 m_Input;
    bool m_Held;
    bool m_UsedByPointer;
    CanvasGroup? m_Look;

    public bool SnapX { get; set; }
    public bool SnapY { get; set; }

    public Vector2 Input => m_Input;
    public bool IsHeld => m_Held;
    /// <summary>The last steering came from a pointer on the stick, not from the keys or a gamepad.</summary>
    public bool IsUsedByPointer => m_UsedByPointer;
    /// <summary>Whether the ring and knob are drawn this frame.</summary>
    public bool IsDrawn => m_Look == null || m_Look.Alpha > 0f;

    /// <summary>The one rule for showing the stick; a setting that hides it for good combines with it here.</summary>
    public static bool ShouldDraw(bool usedByPointer, bool held) => held || usedByPointer;

    bool IJoystickControl.Enabled
    {
        get => Interactable;
        set
        {
            Interactable = value;
            // A switched-off stick lets taps through to the world (the vent arrows lie under its area).
            if (GetComponent<UIImage>() is { } area) area.RaycastTarget = value;
            if (!value) Release();
        }
    }

    public override bool HandlesDrag => true;

    /// <summary>
    /// The ring (a child of the area, anchored at its lower-left corner), the knob inside it and the glow
    /// shown only while a finger holds the stick.
    /// </summary>
    public void Setup(UIRect outline, UIRect handle, SceneObject? pressGlow = null)
    {
        m_Outline = outline;
        m_Handle = handle;
        m_PressGlow = pressGlow;
        pressGlow?.SetActive(false);
        m_RestPosition = outline.AnchoredPosition;
        m_Look = outline.GetComponent<CanvasGroup>() ?? outline.AddComponent<CanvasGroup>();
        ApplyLook();
    }

    void ApplyLook()
    {
        if (m_Look != null) m_Look.Alpha = ShouldDraw(m_UsedByPointer, m_Held) ? 1f : 0f;
    }

    /// <summary>Where the ring sits when untouched; the side changer moves it.</summary>
    public void SetRestPosition(Vector2 anchored)
    {
        m_RestPosition = anchored;
        if (!m_Held && m_Outline != null) m_Outline.AnchoredPosition = anchored;
    }

    float Radius => m_Outline != null ? MathF.Max(1f, m_Outline.SizeDelta.X * 0.5f) : 150f;

    /// <summary>
    /// The ring (0) and the press glow (1). Inside a vent the manager switches the stick off as soon as
    /// no finger holds it, and the player switches it back on when climbing out.
    /// </summary>
    public IReadOnlyList<SceneObject> RelatedImages =>
        m_Outline != null && m_PressGlow != null ? [m_Outline.SceneObject, m_PressGlow] : [];

    protected override void Start()
    {
        Managers.InputManager?.SetJoystick(this);
    }

    protected override void Update()
    {
        // Switching the stick back on shows every image; the glow belongs to a held stick only.
        if (m_PressGlow != null && m_PressGlow.ActiveSelf != m_Held) m_PressGlow.SetActive(m_Held);
        // Steering with the keys or a gamepad while no pointer holds the stick puts it away.
        if (!m_Held && m_UsedByPointer && Managers.InputManager is { } input && input.MovementInput != Vector2.Zero)
            m_UsedByPointer = false;
        ApplyLook();
    }

    protected override void OnDestroy()
    {
        if (Managers.InputManager is { } input && ReferenceEquals(input.Joystick, this)) input.SetJoystick(null);
    }

    protected override void OnDisable() => Release();

    protected override void PointerDown(in UIPointerEvent e) => Press(e.CanvasPosition);

    protected override void Drag(in UIPointerEvent e) => MoveTo(e.CanvasPosition);

    protected override void PointerUp(in UIPointerEvent e) => Release();

    protected override void EndDrag(in UIPointerEvent e) => Release();

    /// <summary>A finger lands at a canvas point inside the area.</summary>
    public void Press(Vector2 canvasPoint)
    {
        if (!IsInteractable) return;
        m_Held = true;
        m_UsedByPointer = true;
        ApplyLook();
        m_PressGlow?.SetActive(true);
        var area = GetComponent<UIRect>();
        if (m_Outline != null && area != null)
        {
            // Keep the whole ring inside the area even for a press at its very edge.
            var r = area.Rect;
            float rad = Radius;
            var local = canvasPoint - r.Min;
            local.X = r.Width > 2 * rad ? Math.Clamp(local.X, rad, r.Width - rad) : r.Width * 0.5f;
            local.Y = r.Height > 2 * rad ? Math.Clamp(local.Y, rad, r.Height - rad) : r.Height * 0.5f;
            m_Outline.AnchoredPosition = local - OutlineAnchorOffset(area);
            m_Centre = r.Min + local;
        }
        else m_Centre = canvasPoint;
        MoveTo(canvasPoint);
    }

    /// <summary>The finger moves to a canvas point.</summary>
    public void MoveTo(Vector2 canvasPoint)
    {
        if (!m_Held) return;
        float rad = Radius;
        var d = (canvasPoint - m_Centre) / rad;
        float len = d.Length();
        if (len > 1f) d /= len;
        m_Input = new Vector2(Zone(d.X), Zone(d.Y));
        if (m_Handle != null) m_Handle.AnchoredPosition = d * rad * 0.62f;
    }

    /// <summary>The finger lifts: input and knob back to zero, the ring back to its rest.</summary>
    public void Release()
    {
        m_Held = false;
        m_PressGlow?.SetActive(false);
        m_Input = Vector2.Zero;
        if (m_Handle != null) m_Handle.AnchoredPosition = Vector2.Zero;
        if (m_Outline != null) m_Outline.AnchoredPosition = m_RestPosition;
    }

    // The ring's anchor may sit at either lower corner of the area.
    Vector2 OutlineAnchorOffset(UIRect area) => m_Outline == null ? Vector2.Zero : area.Rect.Size * m_Outline.AnchorMin;

    static float Zone(float v) => MathF.Abs(v) < DeadZone ? 0f : v;
}

public enum JoystickPosition
{
    LEFT = 0,
    RIGHT = 1,
}

/// <summary>Puts the joystick and the interaction button on the side the player prefers.</summary>
public sealed class UIJoystickHandChanger : Component
{
    /// <summary>The side in use for the rest of the run.</summary>
    public static JoystickPosition CurrentJoystickPosition = JoystickPosition.LEFT;

    UIRect? m_JoystickArea, m_InteractionButton, m_JoystickOutline, m_JoystickHandle;
    UIJoystick? m_Joystick;

    public event Action<JoystickPosition>? Changed;

    public void Setup(UIRect joystickArea, UIRect interactionButton, UIRect joystickOutline, UIRect joystickHandle, UIJoystick? joystick)
    {
        m_JoystickArea = joystickArea;
        m_InteractionButton = interactionButton;
        m_JoystickOutline = joystickOutline;
        m_JoystickHandle = joystickHandle;
        m_Joystick = joystick;
    }

    /// <summary>The stored side, applied when the HUD is built: a player who chose right keeps it.</summary>
    public void RestoreStoredPosition()
    {
        var stored = PlayerPrefsManager.GetJoystickPosition == (int)JoystickPosition.RIGHT ? JoystickPosition.RIGHT : JoystickPosition.LEFT;
        Apply(stored);
        CurrentJoystickPosition = stored;
        Changed?.Invoke(stored);
    }

    protected override void Start() => RestoreStoredPosition();

    public void ChangeJoystickPosition(int joystickPosition) => ChangeJoystickPosition((JoystickPosition)joystickPosition);

    public void ChangeJoystickPosition(JoystickPosition joystickPosition)
    {
        if (joystickPosition != JoystickPosition.RIGHT) joystickPosition = JoystickPosition.LEFT;
        Apply(joystickPosition);
        CurrentJoystickPosition = joystickPosition;
        PlayerPrefsManager.SetJoystickPosition((int)joystickPosition);
        // Outside a level there is no game mode to tell; tutorial modes move their pointing hand.
        UIDependencies.CurrentGameMode?.JoystickPositionChanged();
        Changed?.Invoke(joystickPosition);
    }

    /// <summary>The other side.</summary>
    public void Toggle() => ChangeJoystickPosition(CurrentJoystickPosition == JoystickPosition.LEFT ? JoystickPosition.RIGHT : JoystickPosition.LEFT);

    void Apply(JoystickPosition side)
    {
        bool left = side == JoystickPosition.LEFT;
        if (m_JoystickArea != null)
        {
            var a = m_JoystickArea;
            a.AnchorMin = left ? new Vector2(0f, 0f) : new Vector2(0.2481903f, 0f);
            a.AnchorMax = left ? new Vector2(0.7542911f, 0.7555019f) : new Vector2(1f, 0.7555186f);
            a.Pivot = left ? Vector2.Zero : new Vector2(1f, 0f);
            // insets: left, bottom outwards as offsets; right and top inwards
            float leftOffset = left ? 115f : 5.362183f, rightInset = left ? 5.362183f : 115f;
            a.OffsetMin = new Vector2(leftOffset, 184f);
            a.OffsetMax = new Vector2(-rightInset, -0.6586304f);
        }
        if (m_JoystickOutline != null)
        {
            var anchor = left ? Vector2.Zero : new Vector2(1f, 0f);
            m_JoystickOutline.AnchorMin = m_JoystickOutline.AnchorMax = anchor;
            var rest = left ? new Vector2(300f, 300f) : new Vector2(-300f, 300f);
            if (m_Joystick != null) m_Joystick.SetRestPosition(rest);
            else m_JoystickOutline.AnchoredPosition = rest;
        }
        if (m_InteractionButton != null)
        {
            var b = m_InteractionButton;
            var corner = left ? new Vector2(1f, 0f) : Vector2.Zero;
            b.AnchorMin = b.AnchorMax = b.Pivot = corner;
            b.AnchoredPosition = new Vector2(left ? -24f : 24f, b.AnchoredPosition.Y);
        }
    }

    static UIJoystickHandChanger() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        CurrentJoystickPosition = JoystickPosition.LEFT;
    }
}
