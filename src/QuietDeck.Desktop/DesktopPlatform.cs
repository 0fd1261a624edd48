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

    public static IWindowBackend OpenWindow(string title = "Quiet Deck", int width = 540, int height = 960) =>
        new RaylibBackend(title, width, height);

    /// <param name="fallbackClock">Time in seconds for voices while the device gives none.</param>
    public static IAudioOutput OpenAudio(Func<double>? fallbackClock = null) => new RaylibAudioOutput(fallbackClock);
}
