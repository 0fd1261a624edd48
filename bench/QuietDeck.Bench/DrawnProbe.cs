using System.Diagnostics;
using QuietDeck.Desktop;

namespace QuietDeck.Bench;

/// <summary>
/// `-- drawn-probe [frames] [screenshot.png]`: the drawn frame of the busiest level timed with a
/// Stopwatch frame by frame (median and quartiles, the process's CPU time a frame, which counts
/// the software rasteriser's threads, and the bytes allocated), to try a change in seconds before a full
/// BenchmarkDotNet run. Needs a display.
/// </summary>
internal static class DrawnProbe
{
    public static void Run(string[] args)
    {
        if (!DesktopPlatform.HasDisplay(out var reason)) { Console.WriteLine("no display: " + reason); return; }
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 2000;
        var game = GameSession.StartDrawnBusiestLevel(out var window);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var times = new double[frames];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.Loop.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        if (args.Length > 2) { window.RequestScreenshot(args[2]); game.Frames(1); }
        Array.Sort(times);
        Console.WriteLine($"drawn frame over {frames}: median {times[frames / 2]:F2} ms, quartiles {times[frames / 4]:F2}–{times[frames * 3 / 4]:F2} ms, " +
                          $"process CPU {cpu:F1} ms a frame, {bytes:F1} bytes allocated a frame, level running: {GameSession.LevelRunning}");
        game.Stop();
        window.Dispose();
    }
}
