using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Engine.Hosting;

/// <summary>
/// Draws nothing and plays nothing. Input comes from a script: set <see cref="Next"/> fields
/// (or <see cref="Script"/>) before a frame; held keys stay held until released.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    readonly InputSnapshot m_Next = new();

    /// <summary>The state the next frame will see.</summary>
    public InputSnapshot Next => m_Next;
    /// <summary>Called before each frame with the frame number, to script input.</summary>
    public Action<int, InputSnapshot>? Script { get; set; }
    public int FramesPresented { get; private set; }
    public bool CloseRequested { get; set; }
    /// <summary>Commands of the last presented frame, for tests that inspect what was drawn.</summary>
    public DrawList? LastFrame { get; private set; }

    public int ScreenWidth { get => m_Next.ScreenWidth; set => m_Next.ScreenWidth = value; }
    public int ScreenHeight { get => m_Next.ScreenHeight; set => m_Next.ScreenHeight = value; }

    public void PollInput(InputSnapshot snapshot)
    {
        Script?.Invoke(FramesPresented, m_Next);
        snapshot.CopyFrom(m_Next);
        m_Next.ClearEdges();
    }

    public void Present(DrawList list) { FramesPresented++; LastFrame = list; }
    public float MeasureText(string text, float size, int fontId) => EstimatedTextMeasure.Instance.MeasureText(text, size, fontId);
    public void WaitForNextFrame(int targetFrameRate) { }

    // Scripting helpers
    public void PressKey(Key k) => m_Next.SetKey(k, true, true, false);
    public void ReleaseKey(Key k) => m_Next.SetKey(k, false, false, true);
    public void TapKey(Key k) => m_Next.SetKey(k, m_Next.IsDown(k), true, false);
    public void PointerDown(float x, float y) { m_Next.PointerPosition = new(x, y); m_Next.PointerDown = true; m_Next.PointerPressed = true; }
    public void PointerMove(float x, float y) => m_Next.PointerPosition = new(x, y);
    public void PointerUp() { m_Next.PointerDown = false; m_Next.PointerReleased = true; }
}
