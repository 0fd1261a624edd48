using QuietDeck.Desktop;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Plays a stored solution in the window, at the real frame rate, so a level can be watched (and screenshots
/// taken) as its solution wins it. The game sees the solution's inputs only, exactly as in the headless replay.
/// </summary>
public static class SolutionWatch
{
    public static int Run(int level, string? file)
    {
        var solution = Solution.Load(file ?? Solution.PathOf(level));
        int wave = SolutionReplay.WaveOf(level);
        if (!DesktopPlatform.HasDisplay(out var reason))
        {
            Console.Error.WriteLine("no window can open: " + reason);
            return 1;
        }
        using var window = DesktopPlatform.OpenWindow($"Quiet Deck — level {level}, its solution");
        var watching = new WatchingWindow(window);
        // The opening story would cover the level: it counts as seen (the headless replay runs under it unseen).
        var store = new QuietDeck.Engine.Storage.MemoryKeyValueStore();
        store.SetInt(QuietDeck.Core.PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, int.MaxValue);
        using var game = new PlaySession(store, watching);
        game.StartWave(wave);
        int wins = game.Wins, losses = game.Losses, frame = 0;
        bool Over() => game.Wins > wins || game.Losses > losses;
        var input = new SolutionInput();
        foreach (var step in solution.Steps)
        {
            for (int k = 0; k < step.Frames && !Over() && !window.CloseRequested; k++)
            {
                watching.Next = (step.Stick, step.Use && k == 0, k == 0 ? step.Tap : null, input);
                game.Step();
                frame++;
            }
            if (Over() || window.CloseRequested) break;
        }
        for (int k = 0; k < SolutionReplay.GraceFrames && !Over() && !window.CloseRequested; k++)
        {
            watching.Next = (default, false, null, input);
            game.Step();
        }
        // The end screen stays up a moment to be seen.
        for (int k = 0; k < 2 * Solution.FrameRate && !window.CloseRequested; k++)
        {
            watching.Next = (default, false, null, input);
            game.Step();
        }
        Console.WriteLine(game.Wins > wins ? $"level {level}: won after {frame} frames" : $"level {level}: not won");
        return game.Wins > wins ? 0 : 1;
    }

    /// <summary>The window, its own input swapped for the solution's frame.</summary>
    sealed class WatchingWindow(IWindowBackend window) : IPlatformBackend
    {
        readonly InputSnapshot m_Raw = new();
        readonly InputSnapshot m_Blank = new();
        public (System.Numerics.Vector2 Stick, bool Use, System.Numerics.Vector2? Tap, SolutionInput Input)? Next;

        public void PollInput(InputSnapshot snapshot)
        {
            m_Raw.ClearEdges();
            window.PollInput(m_Raw);
            m_Blank.ScreenWidth = m_Raw.ScreenWidth;
            m_Blank.ScreenHeight = m_Raw.ScreenHeight;
            snapshot.CopyFrom(m_Blank);
            if (Next is { } n) n.Input.Write(snapshot, n.Stick, n.Use, n.Tap);
        }

        public bool CloseRequested => window.CloseRequested;
        public void Present(DrawList list) => window.Present(list);
        public float MeasureText(string text, float size, int fontId) => window.MeasureText(text, size, fontId);
        public void WaitForNextFrame(int targetFrameRate) => window.WaitForNextFrame(targetFrameRate);
    }
}
