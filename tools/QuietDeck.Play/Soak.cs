using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Play;

/// <summary>
/// Many level attempts in a row in one game, with memory, scene objects, routines and bus listeners taken at
/// the menu every <see cref="SampleEvery"/> attempts. Fails when they grow with the attempts: the first
/// samples after the warm-up against the last ones.
/// </summary>
public static class Soak
{
    public const int SampleEvery = 20;
    /// <summary>Managed memory may grow this much (or this share) past the warm-up.</summary>
    const long MemorySlack = 2 * 1024 * 1024;
    const double MemoryShare = 0.05;
    /// <summary>Scene objects and listeners: pools may still take a few more for a level seen late.</summary>
    const double CountShare = 0.02;
    const int CountSlack = 10;
    const int RoutineSlack = 5;

    readonly record struct Sample(int Attempt, long Managed, long WorkingSet, int Objects, int Components, int Routines, int Listeners);

    public static int Run(int attempts, int seed, string? sqliteFile)
    {
        SqliteKeyValueStore? sqlite = sqliteFile != null ? SqliteKeyValueStore.Open(sqliteFile) : null;
        var clock = Stopwatch.StartNew();
        using var game = new PlaySession(sqlite);
        var play = new Attempts(game, new Random(seed), progressOnly: false);
        var samples = new List<Sample>();
        Console.WriteLine($"soak: {attempts} attempts, seed {seed}, store {(sqlite != null ? "SQLite" : "in memory")}");
        Console.WriteLine(" attempt   managed KB   working set KB   objects   components   routines   listeners");
        samples.Add(Take(game, 0));
        for (int i = 1; i <= attempts; i++)
        {
            play.PlayOne();
            if (i % SampleEvery == 0 || i == attempts) samples.Add(Take(game, i));
        }
        Console.WriteLine(play.Tally);
        foreach (var where in play.Tally.StuckAt.GroupBy(w => w)) Console.WriteLine($"  stuck {where.Count()}x at {where.Key}");
        Console.WriteLine($"{game.Frame} frames, {game.Pickups} disks picked, {clock.Elapsed.TotalSeconds:F1} s");

        int result = 0;
        lock (game.Errors)
        {
            if (game.Errors.Count > 0)
            {
                Console.WriteLine($"errors logged ({game.Errors.Count}): {string.Join(" | ", game.Errors.Distinct().Take(10))}");
                result = 1;
            }
        }
        if (play.Tally.Stuck > attempts / 20)
        {
            Console.WriteLine($"too many attempts got stuck: {play.Tally.Stuck}");
            result = 1;
        }
        if (!Judge(samples, attempts)) result = 1;
        sqlite?.Dispose();
        Console.WriteLine(result == 0 ? "no growth with the number of attempts" : "FAILED");
        return result;
    }

    /// <summary>The samples after the warm-up (by default attempts 20–40) against the last two.</summary>
    static bool Judge(List<Sample> samples, int attempts)
    {
        var early = samples.Where(s => s.Attempt >= SampleEvery && s.Attempt <= 2 * SampleEvery).ToList();
        var late = samples.Where(s => s.Attempt > 0).TakeLast(2).ToList();
        if (early.Count == 0 || late.Count == 0 || late[0].Attempt <= early[^1].Attempt)
        {
            Console.WriteLine("too few attempts to compare (need more than 60)");
            return attempts < 3 * SampleEvery;
        }
        bool ok = true;
        void Check(string what, double before, double after, double allowed)
        {
            bool grew = after - before > allowed;
            Console.WriteLine($"{what}: {before:F0} -> {after:F0} (allowed +{allowed:F0}){(grew ? "  GROWS" : "")}");
            ok &= !grew;
        }
        double Avg(List<Sample> l, Func<Sample, double> f) => l.Average(f);
        double m0 = Avg(early, s => s.Managed), m1 = Avg(late, s => s.Managed);
        Check("managed KB", m0 / 1024, m1 / 1024, Math.Max(MemorySlack, m0 * MemoryShare) / 1024);
        foreach (var (name, f, slack) in new (string, Func<Sample, double>, double)[]
                 {
                     ("scene objects", s => s.Objects, CountSlack), ("components", s => s.Components, CountSlack),
                     ("bus listeners", s => s.Listeners, CountSlack), ("routines", s => s.Routines, RoutineSlack),
                 })
        {
            double a = early.Max(f), b = Avg(late, f);
            Check(name, a, b, Math.Max(slack, a * CountShare));
        }
        // the working set follows the runtime's own heap policy; reported, judged only for gross growth
        double w0 = Avg(early, s => s.WorkingSet), w1 = Avg(late, s => s.WorkingSet);
        Check("working set KB", w0 / 1024, w1 / 1024, Math.Max(64.0 * 1024 * 1024, w0 * 0.5) / 1024);
        return ok;
    }

    static Sample Take(PlaySession game, int attempt)
    {
        // always measured at the menu, the same screen each time
        if (game.Mission.InGame || game.EndOfGameShown) game.ToMenu();
        game.Frames(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var (objects, components) = PlaySession.Census();
        var s = new Sample(attempt, managed, self.WorkingSet64, objects, components, Routines.ActiveCount, BusListeners());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{s.Attempt,8} {s.Managed / 1024,12:N0} {s.WorkingSet / 1024,16:N0} {s.Objects,9} {s.Components,12} {s.Routines,10} {s.Listeners,11}"));
        return s;
    }

    /// <summary>Listeners on the event bus (read from its maps; the bus has no count of its own), or −1.</summary>
    static int BusListeners()
    {
        int total = 0;
        foreach (var name in new[] { "events", "unparametrizedEvents" })
        {
            if (typeof(EventManager).GetField(name, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is not System.Collections.IDictionary map)
                return -1;
            foreach (var chain in map.Values)
            {
                if (chain?.GetType().GetField("Listeners")?.GetValue(chain) is not Delegate[] listeners) return -1;
                total += listeners.Length;
            }
        }
        return total;
    }
}
