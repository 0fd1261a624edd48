using QuietDeck.Desktop.Audio;
using QuietDeck.Desktop.Window;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Hosting;

namespace QuietDeck.Desktop;

/// <summary>
/// The desktop backend as hosts see it: a window and a sound output behind the engine's interfaces,
/// so nothing outside this project depends on the graphics library.
/// </summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Whether a window can open. Ask before <see cref="OpenWindow"/>: without a display the graphics
    /// library ends the process instead of failing.
    /// </summary>
    public static bool HasDisplay(out string reason) => DisplayCheck.HasDisplay(out reason);

    public static IDesktopWindow OpenWindow(string title = "Quiet Deck", int width = 540, int height = 960) =>
        new RaylibBackend(title, width, height);

    /// <summary>
    /// Draws a frame's list in a window from <see cref="OpenWindow"/> the plain way (in list order,
    /// nothing cached), depth sorted, and depth sorted with the static groups cached (as the game
    /// draws; the cached pictures made both in one frame and, as the game makes them, over frames),
    /// and counts the pixels where each differs from the plain picture (the worse of the two cached). Depth sorting must
    /// give the same picture; a cached group may sit a fraction of a pixel off, moving a few of its
    /// edge pixels by one.
    /// </summary>
    public static (int DepthDiffering, int CacheDiffering, int Total) CompareDrawPaths(IWindowBackend window, QuietDeck.Engine.Rendering.DrawList list)
        => window is RaylibBackend raylib ? raylib.CompareDrawPaths(list) : throw new ArgumentException("not a desktop window", nameof(window));

    /// <param name="fallbackClock">Time in seconds for voices while the device gives none.</param>
    public static IAudioOutput OpenAudio(Func<double>? fallbackClock = null) => new RaylibAudioOutput(fallbackClock);
}
