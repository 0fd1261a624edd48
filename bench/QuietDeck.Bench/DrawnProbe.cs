using System.Diagnostics;
using QuietDeck.Desktop;

namespace QuietDeck.Bench;

/// <summary>
/// `-- drawn-probe [frames] [screenshot.png]`: the drawn frame of the busiest level timed with a
/// Stopwatch frame by frame (median and quartiles, the process's CPU time a frame, which counts
/// the software rasteriser's threads, the main thread's alone, and the bytes allocated on the main
/// thread and on all), to try a change in seconds before a full BenchmarkDotNet run. Needs a display.
/// </summary>
internal static class DrawnProbe
{
    // CPU time of the calling thread: steadier than the clock on a shared machine.
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out Timespec time);

    struct Timespec { public long Seconds, Nanoseconds; }

    static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    public static void Run(string[] args)
    {
        if (!DesktopPlatform.HasDisplay(out var reason)) { Console.WriteLine("no display: " + reason); return; }
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 2000;
        var game = GameSession.StartDrawnBusiestLevel(out var window);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        double thread0 = ThreadCpuMs();
        var times = new double[frames];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long all0 = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.Loop.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;
        double allBytes = (GC.GetTotalAllocatedBytes(true) - all0) / (double)frames;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double thread = (ThreadCpuMs() - thread0) / frames;
        if (args.Length > 2) { window.RequestScreenshot(args[2]); game.Frames(1); }
        Array.Sort(times);
        Console.WriteLine($"drawn frame over {frames}: median {times[frames / 2]:F2} ms, quartiles {times[frames / 4]:F2}–{times[frames * 3 / 4]:F2} ms, " +
                          $"process CPU {cpu:F1} ms a frame (this thread {thread:F2}), {bytes:F1} bytes allocated a frame ({allBytes:F1} on all threads), level running: {GameSession.LevelRunning}");
        game.Stop();
        window.Dispose();
    }
}
