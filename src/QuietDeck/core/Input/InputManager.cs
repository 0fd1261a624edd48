using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// Movement input for the player: the on-screen stick, and on the desktop WASD, the arrow keys and
/// the gamepad's left stick. Space, E and the gamepad's south button press the interaction button.
/// </summary>
public sealed class InputManager : Component
{
    IJoystickControl? m_Joystick;
    bool m_JoystickEnabled = true;

    /// <summary>UI objects that belong to the joystick and go with it; entries 0 and 1 are consulted per frame.</summary>
    public readonly List<SceneObject> m_JoystickRelatedImages = new();

    /// <summary>
    /// Whether the interaction button accepts a press. The HUD's button sets this; the keys then obey
    /// the same greying-out as a tap on it. Without a button every press goes through.
    /// </summary>
    public Func<bool>? InteractionAvailable { get; set; }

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
            if (m_Joystick != null && !m_Joystick.IsNull())
            {
                var raw = m_Joystick.Input;
                input.X += m_Joystick.SnapX ? SnapFloat(raw.X) : raw.X;
                input.Y += m_Joystick.SnapY ? SnapFloat(raw.Y) : raw.Y;
            }
            return new Vector2(Math.Clamp(input.X, -1f, 1f), Math.Clamp(input.Y, -1f, 1f));
        }
    }

    protected override void Awake() => Adopt(World.FindFirst<IJoystickControl>());

    /// <summary>The HUD's joystick registers here when it is created after the manager.</summary>
    public void SetJoystick(IJoystickControl? joystick)
    {
        Adopt(joystick);
        if (joystick != null) joystick.Enabled = m_JoystickEnabled;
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

        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.E) || Input.GetButtonDown(GamepadButton.South))
            PressInteractionButton();
        if (Input.GetKeyDown(DebugViewKey)) QuietDeck.Engine.Rendering.DebugView.Toggle();
    }

    /// <summary>Shows and hides the debug view (colliders, walkable area, paths) in every build.</summary>
    public Key DebugViewKey { get; set; } = Key.F3;

    void PressInteractionButton()
    {
        if (!(InteractionAvailable?.Invoke() ?? true)) return;
        EventManager.NotifyInputEvent(InputButtonEvents.INTERACTION_COMMAND, InputEvents.INTERACTION_COMMAND, ButtonTriggerType.CLICK);
    }

    static Vector2 KeyboardInput()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) x -= 1f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) x += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) y -= 1f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) y += 1f;
        var v = new Vector2(x, y);
        // Diagonals as fast as a full stick push, not faster.
        return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
    }
}
