using QuietDeck.Core;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Plays a stored solution in the window, at the real frame rate, so a level can be watched (and screenshots
/// taken) as its solution wins it: the headless replay, shown.
/// </summary>
public static class SolutionWatch
{
    public static int Run(int level, string? file)
    {
        var solution = Solution.Load(file ?? Solution.PathOf(level));
        SolutionReplay.WaveOf(level);   // a level in neither list is refused before a window opens
        using var window = PlayWindow.TryOpen($"Quiet Deck — level {level}, its solution");
        if (window == null) return 1;
        // The opening story would cover the level: it counts as seen (the headless replay runs under it unseen).
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, int.MaxValue);
        var result = SolutionReplay.Run(solution, window: new ReplayWindow(window), store: store, framesAfterEnd: 2 * Solution.FrameRate);
        Console.WriteLine(result.Summary);
        return result.Won ? 0 : 1;
    }
}
