using System.Diagnostics;

namespace QuietDeck.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet (`-- probe`): how long the start-up and the level starts
/// take in this process, then ten minutes of play of the busiest level frame by frame, with every
/// frame that allocated, to find what to chase before a full run.
/// </summary>
internal static class Probe
{
    /// <summary>`-- menu-probe`: a minute at the menu after the start-up, with every frame that allocated.</summary>
    public static void RunMenu()
    {
        var game = GameSession.Start();
        game.Frames(600);
        var watch = Stopwatch.StartNew();
        var (allocating, total) = CountAllocations(game, 3600, "menu frame", shown: 20);
        Console.WriteLine($"3600 menu frames: {watch.Elapsed.TotalMilliseconds / 3600:F3} ms a frame, {allocating} allocated, {total} bytes in all");
        game.Stop();
    }

    /// <summary>Runs the frames, printing the first <paramref name="shown"/> that allocated; how many did and how much.</summary>
    static (int Allocating, long Total) CountAllocations(GameSession game, int frames, string label, int shown = int.MaxValue)
    {
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Loop.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes <= 0) continue;
            allocating++;
            total += bytes;
            if (allocating <= shown) Console.WriteLine($"{label} {i}: {bytes} bytes");
        }
        return (allocating, total);
    }

    public static void Run()
    {
        var watch = Stopwatch.StartNew();
        var game = GameSession.Start();
        Console.WriteLine($"boot to menu: {watch.Elapsed.TotalMilliseconds:F1} ms");
        watch.Restart();
        game.Play(GameSession.BusiestLevelID);
        Console.WriteLine($"first start of level {GameSession.BusiestLevelID}: {watch.Elapsed.TotalMilliseconds:F1} ms");
        watch.Restart();
        game.Play(GameSession.BusiestLevelID);
        Console.WriteLine($"second start: {watch.Elapsed.TotalMilliseconds:F1} ms");
        game.Frames(3600);
        Console.WriteLine($"crew {GameSession.Crew().Count}, level running: {GameSession.LevelRunning}");

        const int frames = 36000;
        int collections = GC.CollectionCount(0);
        watch.Restart();
        var (allocating, total) = CountAllocations(game, frames, "frame");
        watch.Stop();
        Console.WriteLine($"{frames} frames: {watch.Elapsed.TotalMilliseconds / frames:F3} ms a frame, {allocating} allocated, {total} bytes in all");
        Console.WriteLine($"level running: {GameSession.LevelRunning}, collections meanwhile: {GC.CollectionCount(0) - collections}");
        game.Stop();
    }
}
