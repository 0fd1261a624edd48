namespace QuietDeck.Play.Solutions;

/// <summary>The play tool's solution modes: exit code 0 for a win, 1 otherwise, with the reason on the error stream.</summary>
public static class SolutionCommands
{
    /// <param name="json">After the summary line, its figures as one line of JSON.</param>
    public static int Replay(int level, string? file, bool json = false) => Guard(() =>
    {
        var result = SolutionReplay.Run(Solution.Load(file ?? Solution.PathOf(level)));
        int code = Report(result);
        if (json) Console.WriteLine(result.Json);
        return code;
    });

    /// <summary>End of one level's block in <see cref="ReplayEach"/>: the line "end of level N: exit C".</summary>
    public const string EndOfLevel = "end of level ";

    /// <summary>
    /// Replays the stored solutions of several levels one after the other in this process (each on a freshly
    /// booted game), everything on the standard output, each level's lines closed by its end line.
    /// </summary>
    public static int ReplayEach(IReadOnlyList<int> levels, bool json)
    {
        int failed = 0;
        foreach (int level in levels)
        {
            int code;
            try
            {
                var result = SolutionReplay.Run(Solution.Load(Solution.PathOf(level)));
                Console.WriteLine(result.Summary);
                foreach (var e in result.Errors) Console.WriteLine("error line: " + e);
                if (json) Console.WriteLine(result.Json);
                code = result.Won ? 0 : 1;
            }
            catch (Exception e) when (IsRefusal(e))
            {
                Console.WriteLine(e.Message);
                code = 1;
            }
            if (code != 0) failed++;
            Console.WriteLine(FormattableString.Invariant($"{EndOfLevel}{level}: exit {code}"));
        }
        return failed == 0 ? 0 : 1;
    }

    public static int Plan(int level, string file, string plan) => Guard(() =>
    {
        var (solution, played) = SolutionPlanner.Make(level, plan, Environment.GetEnvironmentVariable("QUIETDECK_TRACE") == "1" ? Console.WriteLine : null);
        if (!played.Won) return Report(played);
        solution.Save(file);
        // What was written must win on its own, without the planner reading the game.
        var replayed = SolutionReplay.Run(Solution.Load(file));
        Console.WriteLine($"{solution.Steps.Count} steps written to {file}");
        return Report(replayed);
    });

    static int Report(ReplayResult result)
    {
        (result.Won ? Console.Out : Console.Error).WriteLine(result.Summary);
        foreach (var e in result.Errors) Console.Error.WriteLine("error line: " + e);
        return result.Won ? 0 : 1;
    }

    public static int Guard(Func<int> run)
    {
        try { return run(); }
        catch (Exception e) when (IsRefusal(e))
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>What a bad solution, level or argument raises: reported as its message, not as a crash.</summary>
    static bool IsRefusal(Exception e) => e is SolutionException or ArgumentException or InvalidOperationException;
}
