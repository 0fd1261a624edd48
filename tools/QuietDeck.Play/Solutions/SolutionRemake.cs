/*
 * Works in three passes over one list of levels: pick the IDs, read each stored note for a plan,
 * then run the plans as child processes and copy back the results. The children write only to a
 * temporary folder, so a stored solution stays as it was until its replacement exists. Bad
 * arguments throw before that folder is made.
 */
using System.Globalization;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Makes stored solutions again from the plans in their notes, after a level has changed: each plan is played
/// in a child process, and a solution is replaced only when its plan still wins.
/// </summary>
public static class SolutionRemake
{
    /// <summary>
    /// Matched by exact case at the start of a note; the rest is the plan, so "plan: abc" gives
    /// "abc".
    /// </summary>
    public const string PlanPrefix = "plan: ";

    public static int Run(IReadOnlyList<string> which, int jobs)
    {
        string folder = Solution.SourceFolder;
        var levels = new List<int>();
        if (which is ["all"]) levels.AddRange(Solution.Levels(folder));
        else
            foreach (var w in which)
            {
                // NumberStyles.None takes digits only, so "-5", "+5" or " 5" is refused.
                if (!int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    throw new ArgumentException($"'{w}' is not a level ID (or 'all')");
                levels.Add(id);
            }
        if (levels.Count == 0) throw new ArgumentException("no solutions to remake in " + Solution.Folder);

        var scratch = Directory.CreateTempSubdirectory("quietdeck-remake");
        try
        {
            var plans = new List<(int Level, string Plan)>();
            int failed = 0, remade = 0;
            foreach (var level in levels)
            {
                string? plan = null;
                try
                {
                    var note = Solution.Load(Solution.PathOf(level, folder)).Note;
                    if (note.StartsWith(PlanPrefix, StringComparison.Ordinal)) plan = note[PlanPrefix.Length..];
                    else Console.WriteLine($"level {level}: left as it is: its note holds no plan (\"{note}\")");
                }
                catch (SolutionException e)
                {
                    // An unreadable solution counts as failed, but the other levels still go on.
                    Console.Error.WriteLine($"level {level}: FAILED: {e.Message}");
                    failed++;
                }
                if (plan != null) plans.Add((level, plan));
            }

            var runs = ChildRuns.Run(plans.Select(p => new[]
            {
                "plan", p.Level.ToString(CultureInfo.InvariantCulture), Solution.PathOf(p.Level, scratch.FullName), p.Plan,
            }).ToList(), jobs);
            // Results are matched to plans by position, so both lists must keep the same order.
            for (int i = 0; i < plans.Count; i++)
            {
                var (level, _) = plans[i];
                var made = Solution.PathOf(level, scratch.FullName);
                // Exit code 0 alone is not enough: the copy needs the file too.
                if (runs[i].ExitCode == 0 && File.Exists(made))
                {
                    File.Copy(made, Solution.PathOf(level, folder), overwrite: true);
                    Console.WriteLine($"level {level}: remade: {runs[i].Lines.LastOrDefault()}");
                    remade++;
                }
                else
                {
                    Console.Error.WriteLine($"level {level}: FAILED, the stored solution is kept: {runs[i].Reason}");
                    failed++;
                }
            }
            // Levels without a plan count in the total only: three levels, one without a plan and
            // two remade, print "2 of 3 remade, 0 failed" and return 0.
            Console.WriteLine($"{remade} of {levels.Count} remade, {failed} failed");
            return failed == 0 ? 0 : 1;
        }
        finally { scratch.Delete(recursive: true); }
    }
}
