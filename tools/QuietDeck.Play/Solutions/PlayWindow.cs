using QuietDeck.Desktop;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// The window as the game's platform, with its input taken over by the play tool: nothing of the window but its
/// size reaches the game (a replay has no focus changes, keys or mouse moves) until <see cref="Rewrite"/> puts in
/// the frame's input.
/// </summary>
public abstract class PlayWindow(IWindowBackend window) : IPlatformBackend
{
    readonly InputSnapshot m_Raw = new();
    readonly InputSnapshot m_Blank = new();

    /// <summary>The window's own input of the last frame.</summary>
    protected InputSnapshot Raw => m_Raw;

    /// <summary>Opens the window, or says on the error stream why none can open.</summary>
    public static IWindowBackend? TryOpen(string title)
    {
        if (DesktopPlatform.HasDisplay(out var reason)) return DesktopPlatform.OpenWindow(title);
        Console.Error.WriteLine("no window can open: " + reason);
        return null;
    }

    public void PollInput(InputSnapshot snapshot)
    {
        m_Raw.ClearEdges();
        window.PollInput(m_Raw);
        m_Blank.ScreenWidth = m_Raw.ScreenWidth;
        m_Blank.ScreenHeight = m_Raw.ScreenHeight;
        snapshot.CopyFrom(m_Blank);
        Rewrite(m_Raw, snapshot);
    }

    /// <summary>Writes this frame's input into <paramref name="snapshot"/> (cleared but for the window size).</summary>
    protected abstract void Rewrite(InputSnapshot raw, InputSnapshot snapshot);

    public bool CloseRequested => window.CloseRequested;
    public void Present(DrawList list) => window.Present(list);
    public float MeasureText(string text, float size, int fontId) => window.MeasureText(text, size, fontId);
    public void WaitForNextFrame(int targetFrameRate) => window.WaitForNextFrame(targetFrameRate);
}

/// <summary>The window showing a replay: each frame it takes the input the replay wrote for the headless backend.</summary>
public sealed class ReplayWindow(IWindowBackend window) : PlayWindow(window)
{
    public HeadlessBackend? Source { get; set; }

    protected override void Rewrite(InputSnapshot raw, InputSnapshot snapshot)
    {
        if (Source == null) return;
        snapshot.CopyFrom(Source.Next);
        snapshot.ScreenWidth = raw.ScreenWidth;
        snapshot.ScreenHeight = raw.ScreenHeight;
    }
}
