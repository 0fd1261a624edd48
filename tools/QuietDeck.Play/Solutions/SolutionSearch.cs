using System.Diagnostics;
using System.Globalization;
using QuietDeck.Core;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Looks for a winning solution of each level given: tactics (target orders, lures first or not, berths) each tried
/// in a child process, a batch at a time, until one wins or the time budget is spent. A solution is written to the
/// out folder only when the replay of the written file wins; stored solutions are never touched.
/// </summary>
public static class SolutionSearch
{
    public const float DefaultBudgetSeconds = 120f;
    const int MaxOrders = 24;
    static readonly float[] s_Berths = [0.5f, 0.25f, 1f];

    /// <summary>The tactics worth trying, the likeliest first.</summary>
    public static List<Tactic> Tactics(int targets, IReadOnlyList<int> lures)
    {
        var orders = Orders(targets);
        var list = new List<Tactic>();
        foreach (var berth in s_Berths)
        {
            foreach (var order in orders) list.Add(new Tactic(order.Select(t => ('t', t)).ToList(), berth));
            // A lure: break the console a crew member runs to repair, then the targets.
            foreach (var console in lures)
                foreach (var order in orders.Take(Math.Max(2, MaxOrders / Math.Max(1, lures.Count))))
                    list.Add(new Tactic([('s', console), .. order.Select(t => ('t', t))], berth));
        }
        return list;
    }

    /// <summary>Every order of a few targets; of many, the list's order, its reverse and its rotations.</summary>
    static List<int[]> Orders(int n)
    {
        var all = new List<int[]>();
        if (n <= 4)
        {
            void Permute(List<int> done, List<int> left)
            {
                if (left.Count == 0) { all.Add(done.ToArray()); return; }
                foreach (var t in left.ToArray())
                {
                    done.Add(t); left.Remove(t);
                    Permute(done, left);
                    left.Insert(left.Count, t); left.Sort(); done.RemoveAt(done.Count - 1);
                }
            }
            Permute([], Enumerable.Range(0, n).ToList());
            return all;
        }
        for (int r = 0; r < n && all.Count < MaxOrders; r++)
        {
            all.Add(Enumerable.Range(0, n).Select(i => (i + r) % n).ToArray());
            all.Add(Enumerable.Range(0, n).Select(i => (n - 1 - i + r) % n).ToArray());
        }
        return all;
    }

    /// <summary>What a level offers the tactics: its target count and the consoles a crew member would run to repair.</summary>
    static (int Targets, List<int> Lures) Survey(int level)
    {
        using var run = new InputDriver(level);
        int targets = run.Game.Mode?.Enemies.Count ?? 0;
        var lures = (Managers.ObjectManager?.Agents ?? []).Where(a => a.TargetFixID >= 0).Select(a => a.TargetFixID).Distinct().Order().ToList();
        return (targets, lures);
    }

    public static int Run(IReadOnlyList<int> levels, float budgetSeconds, string? outFolder, int jobs)
    {
        outFolder ??= Directory.CreateTempSubdirectory("quietdeck-solved").FullName;
        Directory.CreateDirectory(outFolder);
        Console.WriteLine($"solutions go to {outFolder}");
        var scratch = Directory.CreateTempSubdirectory("quietdeck-solve");
        int solved = 0;
        try
        {
            foreach (var level in levels)
                if (SolveOne(level, budgetSeconds, outFolder, scratch.FullName, jobs)) solved++;
        }
        finally { scratch.Delete(recursive: true); }
        Console.WriteLine($"{solved} of {levels.Count} solved");
        return solved == levels.Count ? 0 : 1;
    }

    static bool SolveOne(int level, float budgetSeconds, string outFolder, string scratch, int jobs)
    {
        var clock = Stopwatch.StartNew();
        var (targets, lures) = Survey(level);
        var tactics = Tactics(targets, lures);
        int tried = 0;
        string? bestFailure = null;
        while (tried < tactics.Count && clock.Elapsed.TotalSeconds < budgetSeconds)
        {
            var batch = tactics.Skip(tried).Take(jobs).ToList();
            // A folder an attempt: a solution file is named by its level.
            var files = batch.Select((_, i) => Solution.PathOf(level, Directory.CreateDirectory(Path.Combine(scratch, $"{level}-{tried + i}")).FullName)).ToList();
            var runs = ChildRuns.Run(batch.Select((t, i) => new[] { "solve-try", level.ToString(CultureInfo.InvariantCulture), files[i], t.ToString() }).ToList(), jobs);
            tried += batch.Count;
            // Of the batch's wins, the one that kept farthest from being caught.
            (int Index, ReplayFigures Figures)? best = null;
            for (int i = 0; i < runs.Length; i++)
            {
                var figures = runs[i].Lines.Select(ReplayFigures.Parse).LastOrDefault(f => f != null);
                if (runs[i].ExitCode == 0 && figures is { Won: true } && File.Exists(files[i]))
                {
                    if (best == null || (figures.Closest ?? float.PositiveInfinity) > (best.Value.Figures.Closest ?? float.PositiveInfinity)) best = (i, figures);
                }
                else bestFailure ??= $"{batch[i]}: {runs[i].Reason}";
            }
            if (best is { } b)
            {
                File.Copy(files[b.Index], Solution.PathOf(level, outFolder), overwrite: true);
                var summary = runs[b.Index].Lines.LastOrDefault(l => l.StartsWith("level ", StringComparison.Ordinal)) ?? "";
                Console.WriteLine($"level {level}: SOLVED by \"{batch[b.Index]}\" after {tried} attempts in {clock.Elapsed.TotalSeconds:0} s: {summary}");
                return true;
            }
        }
        Console.WriteLine($"level {level}: not solved after {tried} of {tactics.Count} attempts in {clock.Elapsed.TotalSeconds:0} s (first failure: {bestFailure ?? "none tried"})");
        return false;
    }

    /// <summary>One attempt (in a child process): written to the file only when it wins, and then its replay must win.</summary>
    public static int Try(int level, string file, string tactic)
    {
        var trace = Environment.GetEnvironmentVariable("QUIETDECK_TRACE") == "1" ? (Action<string>)Console.WriteLine : null;
        var (solution, played) = SolutionSolver.Attempt(level, Tactic.Parse(tactic), trace);
        if (!played.Won)
        {
            Console.Error.WriteLine(played.Summary);
            return 1;
        }
        solution.Save(file);
        var replayed = SolutionReplay.Run(Solution.Load(file));
        (replayed.Won ? Console.Out : Console.Error).WriteLine(replayed.Summary);
        Console.WriteLine(replayed.Json);
        if (!replayed.Won) File.Delete(file);
        return replayed.Won ? 0 : 1;
    }
}
