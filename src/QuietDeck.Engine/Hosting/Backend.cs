using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Engine.Hosting;

/// <summary>Measures lines of text for layout, in the fonts the text will be drawn with.</summary>
public interface ITextMeasure
{
    /// <summary>Width in pixels of one line of text in the given font and size.</summary>
    float MeasureText(string text, float size, int fontId);
}

/// <summary>What a headless host measures with: a rough width, half the size per character.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public static readonly EstimatedTextMeasure Instance = new();

    public float MeasureText(string text, float size, int fontId) => text.Length * size * 0.5f;
}

/// <summary>What a host platform supplies: devices in, pixels out, and text measured in its fonts.</summary>
public interface IPlatformBackend : ITextMeasure
{
    /// <summary>Fills the snapshot with this frame's device state.</summary>
    void PollInput(InputSnapshot snapshot);
    /// <summary>Draws the render list and presents.</summary>
    void Present(DrawList list);
    /// <summary>True when the window was closed.</summary>
    bool CloseRequested { get; }
    /// <summary>Waits so the frame rate stays near the target; a headless backend returns at once.</summary>
    void WaitForNextFrame(int targetFrameRate);
}

/// <summary>A backend with a real window, which the host may resize, capture and unpace.</summary>
public interface IWindowBackend : IPlatformBackend, IDisposable
{
    /// <summary>Saves the next presented frame as a PNG file.</summary>
    void RequestScreenshot(string path);
    void SetWindowSize(int width, int height);
    /// <summary>Whether presenting waits to keep the target frame rate (off to measure a frame's own cost).</summary>
    bool FramePacing { get; set; }
}

/// <summary>Engine-wide systems stepped by the frame loop (physics registers here).</summary>
public interface IFixedStepSystem
{
    /// <summary>One physics step, followed by its trigger callbacks.</summary>
    void FixedStep(float dt);
}

/// <summary>Work at the start of every frame, before the game (audio streaming, dispatcher drains).</summary>
public interface IFrameStartSystem
{
    void FrameStart();
}

/// <summary>The UI event system: sees the input before the game and may consume the pointer.</summary>
public interface IUiInputSystem
{
    void ProcessInput(InputSnapshot snapshot);
}
