/*
 * Holds one frame of device state and gives game code a static view of it. The frame loop clears
 * the snapshot's edges, lets the backend fill it and passes it to Input.SetFrame, after which the
 * getters read that same object. UI input runs next and may set PointerConsumed, which hides
 * pointer down and pressed from the game until the next SetFrame.
 */
using System.Numerics;

namespace QuietDeck.Engine.Input;

/// <summary>Keys the game and the desktop host read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Sizes the snapshot's key arrays, which are indexed by enum value, so new keys must go before
    /// it.
    /// </summary>
    Count
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Select, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count
}

/// <summary>
/// What the devices said this frame. The backend fills one instance per frame; a test scripts it.
/// Pointer coordinates are window pixels with y down.
/// </summary>
public sealed class InputSnapshot
{
    readonly bool[] m_Down = new bool[(int)Key.Count];
    readonly bool[] m_Pressed = new bool[(int)Key.Count];
    readonly bool[] m_Released = new bool[(int)Key.Count];
    readonly bool[] m_PadDown = new bool[(int)GamepadButton.Count];
    readonly bool[] m_PadPressed = new bool[(int)GamepadButton.Count];

    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;
    public float ScrollDelta;
    public Vector2 LeftStick;
    public bool GamepadConnected;
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    /// <summary>
    /// Starts true because the loop pauses the application whenever a snapshot is unfocused or
    /// minimised.
    /// </summary>
    public bool Focused = true;
    public bool Minimized;
    public bool QuitRequested;

    /// <summary>
    /// Key.None has a slot of its own, but Key.Count lies past the end and throws.
    /// </summary>
    public bool IsDown(Key k) => m_Down[(int)k];
    public bool WasPressed(Key k) => m_Pressed[(int)k];
    public bool WasReleased(Key k) => m_Released[(int)k];
    public bool IsDown(GamepadButton b) => m_PadDown[(int)b];
    public bool WasPressed(GamepadButton b) => m_PadPressed[(int)b];

    /// <summary>
    /// Replaces all three flags, so a second call in the same frame drops an earlier edge: pressed
    /// then released leaves only the release.
    /// </summary>
    public void SetKey(Key k, bool down, bool pressed, bool released)
    {
        m_Down[(int)k] = down; m_Pressed[(int)k] = pressed; m_Released[(int)k] = released;
    }

    /// <summary>
    /// Buttons keep no release edge, unlike keys.
    /// </summary>
    public void SetButton(GamepadButton b, bool down, bool pressed)
    {
        m_PadDown[(int)b] = down; m_PadPressed[(int)b] = pressed;
    }

    /// <summary>Forgets this-frame edges (pressed/released), keeping what is held.</summary>
    public void ClearEdges()
    {
        // Without this an edge would repeat on later frames. Scroll is an amount per frame, so it
        // goes too, while held keys, pointer position and stick stay.
        Array.Clear(m_Pressed); Array.Clear(m_Released); Array.Clear(m_PadPressed);
        PointerPressed = PointerReleased = false;
        ScrollDelta = 0;
        QuitRequested = false;
    }

    /// <summary>
    /// Copies array contents, so the source can clear its edges afterwards without touching this
    /// snapshot. A new field must be added here, or scripted headless input loses it.
    /// </summary>
    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.m_Down, m_Down, m_Down.Length);
        Array.Copy(other.m_Pressed, m_Pressed, m_Pressed.Length);
        Array.Copy(other.m_Released, m_Released, m_Released.Length);
        Array.Copy(other.m_PadDown, m_PadDown, m_PadDown.Length);
        Array.Copy(other.m_PadPressed, m_PadPressed, m_PadPressed.Length);
        PointerPosition = other.PointerPosition; PointerDown = other.PointerDown;
        PointerPressed = other.PointerPressed; PointerReleased = other.PointerReleased;
        ScrollDelta = other.ScrollDelta; LeftStick = other.LeftStick; GamepadConnected = other.GamepadConnected;
        ScreenWidth = other.ScreenWidth; ScreenHeight = other.ScreenHeight;
        Focused = other.Focused; Minimized = other.Minimized; QuitRequested = other.QuitRequested;
    }
}

/// <summary>The current frame's input, read by game code. UI input can consume the pointer first.</summary>
public static class Input
{
    static InputSnapshot s_Current = new();

    /// <summary>
    /// Registers Reset with the world, so an engine-stage reset also clears input.
    /// </summary>
    static Input() => Scenes.World.OnReset(Reset, Scenes.ResetStage.Engine);

    public static InputSnapshot Current => s_Current;

    /// <summary>Set by the UI when a pointer event hit a UI element this frame; the game then ignores the pointer.</summary>
    public static bool PointerConsumed { get; set; }

    public static Vector2 PointerPosition => s_Current.PointerPosition;
    public static bool PointerDown => s_Current.PointerDown && !PointerConsumed;
    public static bool PointerPressed => s_Current.PointerPressed && !PointerConsumed;
    /// <summary>
    /// Not masked by PointerConsumed, so game code that took a press still sees the release over
    /// UI.
    /// </summary>
    public static bool PointerReleased => s_Current.PointerReleased;
    public static int ScreenWidth => s_Current.ScreenWidth;
    public static int ScreenHeight => s_Current.ScreenHeight;

    public static bool GetKey(Key k) => s_Current.IsDown(k);
    public static bool GetKeyDown(Key k) => s_Current.WasPressed(k);
    public static bool GetKeyUp(Key k) => s_Current.WasReleased(k);
    public static bool GetButton(GamepadButton b) => s_Current.IsDown(b);
    public static bool GetButtonDown(GamepadButton b) => s_Current.WasPressed(b);
    public static Vector2 LeftStick => s_Current.LeftStick;

    /// <summary>
    /// Keeps the reference, not a copy, so later writes to the snapshot show through the getters.
    /// Must run before UI input, since it clears the consumed flag.
    /// </summary>
    internal static void SetFrame(InputSnapshot snapshot)
    {
        s_Current = snapshot;
        PointerConsumed = false;
    }

    public static void Reset()
    {
        // A new object leaves the loop's own snapshot untouched; getters return defaults until the
        // next SetFrame.
        s_Current = new InputSnapshot();
        PointerConsumed = false;
    }
}
