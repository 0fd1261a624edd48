using BenchmarkDotNet.Attributes;
using QuietDeck.Desktop;
using QuietDeck.Engine.Hosting;

namespace QuietDeck.Bench;

/// <summary>
/// One frame of the busiest level drawn in the desktop window at the phone's 540 x 960: the
/// game's update, the render list, and the desktop backend drawing and presenting it. Needs a display (Xvfb
/// will do); the benchmark program leaves it out when none answers.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class DrawnFrameBenchmarks
{
    GameSession m_Game = null!;
    IWindowBackend? m_Window;

    [GlobalSetup]
    public void Setup()
    {
        // Opening a window without a display ends the process, so ask first.
        if (!DesktopPlatform.HasDisplay(out var reason)) throw new InvalidOperationException("no display: " + reason);
        m_Game = GameSession.StartDrawnBusiestLevel(out var window);
        m_Window = window;
        if (!GameSession.LevelRunning) throw new InvalidOperationException("the player was caught standing at the level start");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool running = GameSession.LevelRunning;
        m_Game.Stop();
        m_Window?.Dispose();
        if (!running) throw new InvalidOperationException("the level was lost during the run; the figures do not hold");
    }

    readonly QuietDeck.Engine.Rendering.DrawList m_Empty = new() { ScreenWidth = GameSession.Width, ScreenHeight = GameSession.Height };

    [Benchmark]
    public void Drawn_frame_busiest_level() => m_Game.Loop.Frame();

    /// <summary>The floor: presenting an empty list in the same window (clearing and swapping, nothing drawn).</summary>
    [Benchmark]
    public void Empty_present() => m_Window!.Present(m_Empty);
}
