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
        catch (Exception e) when (e is SolutionException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
