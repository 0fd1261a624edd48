/*
 * Ties the game window to stored preferences, settings events and the frame loop. The constructor
 * restores the saved placement, then subscribes to the events and registers for frame starts; from
 * there the handlers change the window and FrameStart refreshes the debug text. Dispose undoes the
 * registrations and, if asked to remember, saves the placement, so it has to run while the window
 * can still report one.
 */
using System.Globalization;
using QuietDeck.Core;
using QuietDeck.Desktop.Window;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.App;

/// <summary>
/// The window between runs and the settings that act on it: puts it where the player left it, follows
/// the fullscreen and window-size settings and the debug-view key, and stores its placement on exit.
/// </summary>
sealed class WindowKeeper : IDisposable, IFrameStartSystem
{
    readonly IDesktopWindow m_Window;
    readonly bool m_Remember;
    /// <summary>
    /// The handlers are kept in fields so that Dispose removes the same delegate instances the
    /// constructor added.
    /// </summary>
    readonly Action<bool> m_OnFullscreen;
    readonly Action<int> m_OnWindowSize;
    readonly Action m_OnDebugView;
    bool m_DebugView;
    /// <summary>
    /// Advances only while the debug view is on, because the test that increments it
    /// short-circuits. Every fifteenth frame refreshes the text, four times a second at 60 fps.
    /// </summary>
    int m_DebugFrames;

    public WindowKeeper(IDesktopWindow window, bool remember, FrameTimeReadout? frameTimes = null)
    {
        m_Window = window;
        m_Remember = remember;
        m_OnFullscreen = on => m_Window.Fullscreen = on;
        m_OnWindowSize = ApplySize;
        m_OnDebugView = () =>
        {
            m_DebugView = !m_DebugView;
            if (frameTimes != null) frameTimes.Visible = m_DebugView;
            // FrameStart stops writing once the view is off, so the last text has to be cleared
            // here.
            if (!m_DebugView) m_Window.DebugText = null;
        };
        if (remember)
        {
            var (w, h, x, y) = PlayerPrefsManager.WindowPlacement;
            // A stored width or height of zero or less leaves the window where it opened.
            if (w > 0 && h > 0) m_Window.Place(x, y, w, h);
        }
        EventManager.AddListener(SettingsEvents.ON_FULLSCREEN_CHANGED, m_OnFullscreen);
        EventManager.AddListener(SettingsEvents.ON_WINDOW_SIZE_CHANGED, m_OnWindowSize);
        EventManager.AddListener(SettingsEvents.ON_DEBUG_VIEW_TOGGLED, m_OnDebugView);
        EngineLoop.AddFrameStartSystem(this);
    }

    void ApplySize(int index)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends of the range.
        if ((uint)index >= (uint)WindowSizes.All.Count) return;
        var (w, h) = WindowSizes.All[index];
        // The current position is passed back, so only the size changes.
        var p = m_Window.Placement;
        m_Window.Place(p.X, p.Y, w, h);
        PlayerPrefsManager.SetWindowSize(w, h);
    }

    public void FrameStart() => UpdateDebugText();

    void UpdateDebugText()
    {
        // A few times a second is enough to read, and keeps the text from being rebuilt every frame.
        if (!m_DebugView || m_DebugFrames++ % 15 != 0) return;
        // Unscaled time gives the real frame rate whatever the game's time scale; a zero step
        // shows 0 fps instead of dividing by it.
        float dt = Time.UnscaledDeltaTime;
        m_Window.DebugText = string.Create(CultureInfo.InvariantCulture,
            $"debug view (F3)\n{(dt > 0 ? 1f / dt : 0f):0} fps, {dt * 1000f:0.0} ms\n" +
            $"components {World.ComponentCount}, routines {Routines.ActiveCount}\n" +
            $"window {m_Window.Placement.Width}x{m_Window.Placement.Height}{(m_Window.Fullscreen ? " fullscreen" : "")}\n" +
            $"input {Managers.InputManager?.LastDevice}{(DevMode.Enabled ? ", development aids on" : "")}");
    }

    public void Dispose()
    {
        EventManager.RemoveListener(SettingsEvents.ON_FULLSCREEN_CHANGED, m_OnFullscreen);
        EventManager.RemoveListener(SettingsEvents.ON_WINDOW_SIZE_CHANGED, m_OnWindowSize);
        EventManager.RemoveListener(SettingsEvents.ON_DEBUG_VIEW_TOGGLED, m_OnDebugView);
        EngineLoop.RemoveFrameStartSystem(this);
        // The listeners are already gone by now, whether or not the placement is stored.
        if (!m_Remember) return;
        var p = m_Window.Placement;
        PlayerPrefsManager.SetWindowPlacement(p.Width, p.Height, p.X, p.Y);
        Log.Info($"Window kept at {p.X},{p.Y} {p.Width}x{p.Height}{(p.Fullscreen ? ", fullscreen" : "")}");
    }
}
