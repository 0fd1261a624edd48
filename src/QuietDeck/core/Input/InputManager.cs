using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// Movement input for the player: the on-screen stick, and on the desktop the bound movement keys
/// (WASD and the arrows unless rebound) and the gamepad's left stick. The use keys (Space and E) and
/// the gamepad's south button press the interaction button. Also the fullscreen and debug-view keys,
/// and which device the player used last.
/// </summary>
public sealed class InputManager : Component
{
    IJoystickControl? m_Joystick;
    bool m_JoystickEnabled = true;
    bool m_StickShown = true;
    InputDevice m_LastDevice = InputDevice.Keyboard;
    IInteractionButton? m_InteractionButton;

    /// <summary>The player's keys, read from the store when the manager is created.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>
    /// Set while a settings screen waits for a key to bind: the bound keys then do nothing, so the
    /// key the player presses only lands in the binding.
    /// </summary>
    public bool CapturingKeys { get; set; }

    /// <summary>The device of the last input: decides whether hints show keys, gamepad buttons or the on-screen controls.</summary>
    public InputDevice LastDevice => m_LastDevice;

    /// <summary>Whether the on-screen stick is drawn and takes touches; the keys and the gamepad move the player either way.</summary>
    public bool StickShown => m_StickShown;

    /// <summary>UI objects that belong to the joystick and go with it; entries 0 and 1 are consulted per frame.</summary>
    public readonly List<SceneObject> m_JoystickRelatedImages = new();

    /// <summary>The use button the keys and the gamepad press; without one every press goes through.</summary>
    public IInteractionButton? InteractionButton => m_InteractionButton;

    public IJoystickControl? Joystick => m_Joystick;
    public bool IsJoystickEnabled => m_JoystickEnabled;

    /// <summary>(horizontal, vertical), each −1..1. Zero while the joystick is disabled.</summary>
    public Vector2 MovementInput
    {
        get
        {
            if (!m_JoystickEnabled) return Vector2.Zero;
            // The backend already applies the gamepad stick's dead zone.
            var input = KeyboardInput() + Input.LeftStick;
            if (m_StickShown && m_Joystick != null && !m_Joystick.IsNull())
            {
                var raw = m_Joystick.Input;
                input.X += m_Joystick.SnapX ? SnapFloat(raw.X) : raw.X;
                input.Y += m_Joystick.SnapY ? SnapFloat(raw.Y) : raw.Y;
            }
            return new Vector2(Math.Clamp(input.X, -1f, 1f), Math.Clamp(input.Y, -1f, 1f));
        }
    }

    protected override void Awake()
    {
        Bindings.Load();
        Adopt(World.FindFirst<IJoystickControl>());
        this.Listen<bool>(SettingsEvents.ON_STICK_SHOWN_CHANGED, SetStickShown);
        Action<bool> onPause = OnApplicationPause;
        Application.PauseChanged += onPause;
        OnTeardown(() => Application.PauseChanged -= onPause);
    }

    /// <summary>
    /// The window lost focus (or was minimised) during play: the game pauses behind the pause window,
    /// which is what the player finds on return.
    /// </summary>
    void OnApplicationPause(bool paused)
    {
        if (!paused || Managers.MissionManager is not { InGame: true, IsPaused: false }) return;
        var ui = Managers.UIManager;
        var hud = ui?.HUDCanvas ?? ui?.GetCanvas(QuietDeck.UI.CanvasSignatures.HUD_CANVAS);
        if (hud is not QuietDeck.UI.IUISettingsMenuHost host || ui!.ActiveCanvas != hud) return;
        if (hud.IsWindowOpen(QuietDeck.UI.WindowSignatures.PAUSE_WINDOW) ||
            hud.IsWindowOpen(QuietDeck.UI.WindowSignatures.LEVEL_LOST_WINDOW) ||
            hud.IsWindowOpen(QuietDeck.UI.WindowSignatures.LEVEL_WON_WINDOW)) return;
        host.OpenSettingsMenu();
    }

    /// <summary>The HUD's joystick registers here when it is created after the manager.</summary>
    public void SetJoystick(IJoystickControl? joystick)
    {
        Adopt(joystick);
        if (joystick != null) joystick.Enabled = m_JoystickEnabled;
        ShowStick();
    }

    /// <summary>The HUD's use button registers here when it starts.</summary>
    public void RegisterInteractionButton(IInteractionButton button) => m_InteractionButton = button;

    /// <summary>A button going away; a newer one that registered since stays.</summary>
    public void UnregisterInteractionButton(IInteractionButton button)
    {
        if (ReferenceEquals(m_InteractionButton, button)) m_InteractionButton = null;
    }

    /// <summary>Shows or hides the on-screen stick (the stored setting arrives through its event).</summary>
    public void SetStickShown(bool shown)
    {
        m_StickShown = shown;
        ShowStick();
    }

    void ShowStick()
    {
        if (m_Joystick is Component { IsDestroyed: false } stick && stick.SceneObject.ActiveSelf != m_StickShown)
            stick.SceneObject.SetActive(m_StickShown);
    }

    void Adopt(IJoystickControl? joystick)
    {
        m_Joystick = joystick;
        // A stick that names its own images replaces the list; otherwise the set-up list stays.
        if (joystick == null || joystick.RelatedImages.Count == 0) return;
        m_JoystickRelatedImages.Clear();
        m_JoystickRelatedImages.AddRange(joystick.RelatedImages);
    }

    public void DisableJoystick() => SetJoystickEnabled(false);

    public void EnableJoystick() => SetJoystickEnabled(true);

    void SetJoystickEnabled(bool enabled)
    {
        // The desktop keys follow the joystick, so the flag holds even before a stick exists.
        m_JoystickEnabled = enabled;
        if (m_Joystick == null || m_Joystick.IsNull()) return;
        m_Joystick.Enabled = enabled;
        for (int i = 0; i < m_JoystickRelatedImages.Count; i++)
        {
            var image = m_JoystickRelatedImages[i];
            if (!image.IsNull()) image.SetActive(enabled);
        }
    }

    /// <summary>A snapped axis: −1, 0 or 1 by sign.</summary>
    public static float SnapFloat(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;

    protected override void Update()
    {
        if (m_JoystickRelatedImages.Count >= 2 && QuietDeck.Characters.Player.IsInVent)
        {
            var image0 = m_JoystickRelatedImages[0];
            var image1 = m_JoystickRelatedImages[1];
            if (!image1.ActiveInHierarchy && image0.ActiveSelf) DisableJoystick();
        }

        TrackDevice();
        if (CapturingKeys) return;
        if (Bindings.WasPressed(GameAction.Use) || Input.GetButtonDown(GamepadButton.South))
            PressInteractionButton();
        if (Bindings.WasPressed(GameAction.Fullscreen))
            EventManager.NotifyEvent(SettingsEvents.ON_FULLSCREEN_CHANGED, !PlayerPrefsManager.Fullscreen);
        if (Bindings.WasPressed(GameAction.DebugView))
        {
            // One key for both halves: the world's colliders and paths, and the window's readout.
            QuietDeck.Engine.Rendering.DebugView.Toggle();
            EventManager.NotifyEvent(SettingsEvents.ON_DEBUG_VIEW_TOGGLED);
        }
    }

    void TrackDevice()
    {
        var device = m_LastDevice;
        var frame = Input.Current;
        if (frame.PointerPressed) device = InputDevice.Pointer;
        else if (AnyKeyPressed(frame)) device = InputDevice.Keyboard;
        else if (frame.LeftStick != Vector2.Zero || AnyButtonPressed(frame)) device = InputDevice.Gamepad;
        if (device == m_LastDevice) return;
        m_LastDevice = device;
        EventManager.NotifyEvent(SettingsEvents.ON_INPUT_DEVICE_CHANGED, device);
    }

    static bool AnyKeyPressed(InputSnapshot frame)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (frame.WasPressed(k)) return true;
        return false;
    }

    static bool AnyButtonPressed(InputSnapshot frame)
    {
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (frame.WasPressed(b)) return true;
        return false;
    }

    void PressInteractionButton()
    {
        if (m_InteractionButton is { IsAvailable: false } button)
        {
            button.OnRefused();
            return;
        }
        EventManager.NotifyInputEvent(InputButtonEvents.INTERACTION_COMMAND, InputEvents.INTERACTION_COMMAND, ButtonTriggerType.CLICK);
    }

    Vector2 KeyboardInput()
    {
        float x = 0f, y = 0f;
        if (CapturingKeys) return Vector2.Zero;
        if (Bindings.IsDown(GameAction.MoveLeft)) x -= 1f;
        if (Bindings.IsDown(GameAction.MoveRight)) x += 1f;
        if (Bindings.IsDown(GameAction.MoveDown)) y -= 1f;
        if (Bindings.IsDown(GameAction.MoveUp)) y += 1f;
        var v = new Vector2(x, y);
        // Diagonals as fast as a full stick push, not faster.
        return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
    }
}
