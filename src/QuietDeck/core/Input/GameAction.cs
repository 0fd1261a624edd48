namespace QuietDeck.Core;

/// <summary>What a player can bind a key to.</summary>
public enum GameAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Use,
    Back,
    Fullscreen,
    DebugView,
}

/// <summary>The device the player used last, which decides how control hints are shown.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    Pointer,
}

/// <summary>Events of the desktop settings; each carries the new value.</summary>
public static class SettingsEvents
{
    /// <summary>bool: fullscreen on.</summary>
    public const string ON_FULLSCREEN_CHANGED = "ON_FULLSCREEN_CHANGED";
    /// <summary>bool: the on-screen stick shown.</summary>
    public const string ON_STICK_SHOWN_CHANGED = "ON_STICK_SHOWN_CHANGED";
    /// <summary>int: index into <see cref="WindowSizes.All"/>.</summary>
    public const string ON_WINDOW_SIZE_CHANGED = "ON_WINDOW_SIZE_CHANGED";
    /// <summary>No payload: a binding changed or the bindings were reset.</summary>
    public const string ON_KEY_BINDINGS_CHANGED = "ON_KEY_BINDINGS_CHANGED";
    /// <summary>No payload: the debug view key was pressed.</summary>
    public const string ON_DEBUG_VIEW_TOGGLED = "ON_DEBUG_VIEW_TOGGLED";
    /// <summary><see cref="InputDevice"/>: the player switched between keyboard, gamepad and pointer.</summary>
    public const string ON_INPUT_DEVICE_CHANGED = "ON_INPUT_DEVICE_CHANGED";
}

/// <summary>The window sizes the settings offer (portrait first, as the game is laid out for it).</summary>
public static class WindowSizes
{
    public static readonly IReadOnlyList<(int Width, int Height)> All =
    [
        (540, 960), (720, 1280), (810, 1440), (960, 540), (1280, 720), (1600, 900),
    ];

    public const int Default = 0;

    /// <summary>The entry nearest to a size (a window the player resized by hand).</summary>
    public static int Nearest(int width, int height)
    {
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < All.Count; i++)
        {
            long dx = All[i].Width - width, dy = All[i].Height - height;
            long d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }
}
