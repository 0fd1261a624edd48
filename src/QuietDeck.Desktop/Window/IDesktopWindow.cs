using QuietDeck.Engine.Hosting;

namespace QuietDeck.Desktop.Window;

/// <summary>Where the window is on the desktop and how large, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>The desktop window beyond what the engine needs: placement, fullscreen, title, driver name.</summary>
public interface IDesktopWindow : IWindowBackend
{
    /// <summary>The OpenGL vendor, renderer and version, as the driver reports them.</summary>
    string GraphicsDriver { get; }

    /// <summary>The windowed placement (kept while fullscreen, so it can be stored and restored).</summary>
    WindowPlacement Placement { get; }

    /// <summary>Moves and sizes the window; a position off every monitor is ignored and the desktop places it.</summary>
    void Place(int? x, int? y, int width, int height);

    bool Fullscreen { get; set; }

    string Title { get; set; }

    /// <summary>Lines drawn at the top left over the frame (the debug view); null draws nothing.</summary>
    string? DebugText { get; set; }
}
