/*
 * Builds a markdown page from fresh replays of the stored level solutions. Run lists the levels in
 * play order, lets ChildRuns replay those that have a solution, parses what each child printed and
 * joins figures, failure and note by level ID into rows. Markdown turns the rows into text alone,
 * with Chart drawing the win times and Table listing the details. A row with neither figures nor
 * failure had no solution to replay; a row with a failure counts as not won even when it also
 * carries figures.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using QuietDeck.Level;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// The difficulty table: every stored solution replayed (each in a child process, several at once), then per
/// level in play order its note, the mechanics its data uses, the solution's length and its closest call, and a
/// text chart of the win times, written as a markdown page.
/// </summary>
public static class DifficultyTable
{
    /// <summary>
    /// Levels on one chart line. Chart also pads shorter lines to this width so the columns after
    /// the bars line up.
    /// </summary>
    const int Block = 16;
    /// <summary>
    /// Lowest to highest; Chart takes its number of steps from the length, and each bar is a single
    /// char, so an index picks a whole glyph.
    /// </summary>
    static readonly string Bars = "▁▂▃▄▅▆▇█";

    /// <summary>A level of the table: where it is played and what its replay came to (none without a solution).</summary>
    public sealed record Row(string Shown, LevelInfo Level, string Note, ReplayFigures? Figures, string? Failure);

    /// <summary>
    /// Returns 0 when no replay failed, else 1. A level without a solution is no failure.
    /// </summary>
    public static int Run(string file, int jobs)
    {
        var db = LevelInfo.cache;
        string folder = Solution.SourceFolder;
        var solved = Solution.Levels(folder).ToHashSet();
        var order = new List<(string Shown, LevelInfo Level)>();
        for (int k = 0; k < LevelInfo.WaveToLevelIDMapper.Count; k++)
            if (db.TryGetLevel(LevelInfo.LevelIDOfWave(k), out var level, out _)) order.Add(((k + 1).ToString(CultureInfo.InvariantCulture), level));
        // Empty slots are skipped but keep their number, so B3 may follow B1. Markdown tells bonus
        // levels from normal ones by this B alone.
        for (int i = 0; i < db.SpecialTargetLevelInfos.Count; i++)
            if (db.SpecialTargetLevelInfos[i] is { } bonus) order.Add(("B" + (i + 1).ToString(CultureInfo.InvariantCulture), bonus));

        // ChildRuns stores each result at the index of its arguments, so runs[i] belongs to
        // replayed[i] whatever order the children end in.
        var replayed = order.Where(o => solved.Contains(o.Level.LevelID)).ToList();
        var runs = ChildRuns.Run(replayed.Select(o => new[]
        {
            "replay", o.Level.LevelID.ToString(CultureInfo.InvariantCulture), Solution.PathOf(o.Level.LevelID, folder), "--json",
        }).ToList(), jobs);
        var results = new Dictionary<int, (ReplayFigures? Figures, string? Failure)>();
        for (int i = 0; i < replayed.Count; i++)
        {
            // A child may print other lines too; the last one that parses as figures counts, and
            // null means none did.
            var figures = runs[i].Lines.Select(ReplayFigures.Parse).LastOrDefault(f => f != null);
            // A win needs both the figures and a zero exit code; otherwise the child's own reason
            // is kept.
            string? failure = figures is { Won: true } && runs[i].ExitCode == 0 ? null : runs[i].Reason;
            results[replayed[i].Level.LevelID] = (figures, failure);
        }

        var notes = Notes();
        var rows = order.Select(o =>
        {
            // A level that was not replayed gets the default pair, both null.
            var r = results.GetValueOrDefault(o.Level.LevelID);
            return new Row(o.Shown, o.Level, notes.GetValueOrDefault(o.Level.LevelID, ""), r.Figures, r.Failure);
        }).ToList();
        // Written even when replays failed, so the page shows which levels were not won.
        File.WriteAllText(file, Markdown(rows));

        int failing = rows.Count(r => r.Failure != null);
        Console.WriteLine($"{file}: {rows.Count} levels, {replayed.Count} solutions replayed, {failing} not won");
        foreach (var r in rows.Where(r => r.Failure != null)) Console.Error.WriteLine($"level {r.Level.LevelID}: {r.Failure}");
        return failing == 0 ? 0 : 1;
    }

    /// <summary>Each level file's one-line design note, by level ID.</summary>
    static Dictionary<int, string> Notes()
    {
        var notes = new Dictionary<int, string>();
        var dir = Path.Combine(AppContext.BaseDirectory, "data", LevelDatabase.LevelsFolder);
        foreach (var path in Directory.GetFiles(dir, "*.json"))
        {
            // A file whose root is no object or whose m_ID is no integer is passed over as well; a
            // missing note becomes empty text.
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject o && o["m_ID"] is JsonValue id && id.TryGetValue(out int levelId))
                    notes[levelId] = o["m_Note"]?.GetValue<string>() ?? "";
            }
            catch (System.Text.Json.JsonException) { /* the level check reports broken files */ }
        }
        return notes;
    }

    public static string Markdown(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        sb.Append("# Levels\n\n");
        sb.Append("Made by `QuietDeck.Play table docs/levels.md` from replays of the stored solutions (`src/QuietDeck/data/solutions`); ");
        sb.Append("run it again after a level or a solution changes instead of editing this page.\n\n");
        sb.Append("**Win** is the seconds from the level's first frame to the win, **steps** the solution's input steps, **closest** ");
        sb.Append("the nearest the player came to a catching cone or a live beam (units; 0 = stood in one while unseen behind a wall); ");
        sb.Append("mechanics are read from the level data, vents from the replay.\n\n");

        var normal = rows.Where(r => !r.Shown.StartsWith('B')).ToList();
        var bonus = rows.Where(r => r.Shown.StartsWith('B')).ToList();
        // One scale for normal and bonus levels, so bars compare across all chart lines.
        float max = rows.Select(r => r.Figures?.Seconds ?? 0f).DefaultIfEmpty(0f).Max();
        sb.Append("## The curve\n\nSeconds to win, one column a level, in eighths of the longest win (").Append(Bars[0]).Append(" quickest … ").Append(Bars[^1]);
        sb.Append($" {max:0} s; · no solution, x not won); then the block's mean and longest win and its closest call.\n\n```\nlevels    wins              mean    max  closest\n");
        // With 40 levels the lines are 1–16, 17–32 and 33–40.
        for (int start = 0; start < normal.Count; start += Block)
            Chart(sb, $"{start + 1,3}–{Math.Min(start + Block, normal.Count),3}", normal.Skip(start).Take(Block).ToList(), max);
        if (bonus.Count > 0) Chart(sb, "bonus  ", bonus, max);
        sb.Append("```\n\n");

        sb.Append("## In play order\n\n");
        Table(sb, normal);
        if (bonus.Count > 0)
        {
            sb.Append("\n## Bonus levels\n\n");
            Table(sb, bonus);
        }
        return sb.ToString();
    }

    static void Chart(StringBuilder sb, string label, IReadOnlyList<Row> rows, float max)
    {
        sb.Append(label).Append("   ");
        // With a longest win of 80 s, 30 s gives 30 / 80 * 8 = 3, the fourth bar. The longest win
        // itself gives 8 and is clamped to the last bar, 7; the small floor avoids dividing by
        // zero.
        foreach (var r in rows)
            sb.Append(r.Figures?.Seconds is { } s && r.Failure == null ? Bars[Math.Clamp((int)(s / Math.Max(max, 1e-3f) * Bars.Length), 0, Bars.Length - 1)]
                : r.Failure != null ? 'x' : '·');
        // Five levels are followed by 13 spaces, a full line of 16 by two.
        sb.Append(' ', Block - rows.Count + 2);
        var won = rows.Where(r => r.Failure == null && r.Figures?.Seconds != null).Select(r => r.Figures!).ToList();
        if (won.Count == 0) { sb.Append('\n'); return; }
        sb.Append($"{won.Average(f => f.Seconds!.Value),6:0.0} {won.Max(f => f.Seconds!.Value),6:0.0}");
        // NaN marks a line where no win has a closest call; its last column stays blank.
        var closest = won.Where(f => f.Closest != null).Select(f => f.Closest!.Value).DefaultIfEmpty(float.NaN).Min();
        sb.Append(float.IsNaN(closest) ? "\n" : $"  {closest,7:0.00}\n");
    }

    static void Table(StringBuilder sb, IReadOnlyList<Row> rows)
    {
        sb.Append("| # | ID | Note | Mechanics | Win (s) | Steps | Closest |\n|---:|---:|---|---|---:|---:|---:|\n");
        foreach (var r in rows)
        {
            var f = r.Figures;
            string win = r.Failure != null ? "**not won**" : f?.Seconds is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) : "—";
            // Figures without a closest distance mean nothing was watching. Kind looks for phrases
            // such as CloseCallMeter composes, the particular ones first: "when the kill happened"
            // also contains " when " and would otherwise be labelled "use". Rewording them there
            // changes the labels here.
            string closest = f == null ? "—" : f.Closest is { } c ? c.ToString("0.00", CultureInfo.InvariantCulture) + " " + Kind(f.ClosestCall) : "unwatched";
            sb.Append($"| {r.Shown} | {r.Level.LevelID} | {Cell(r.Note)} | {string.Join(", ", LevelMechanics.Of(r.Level, f?.Vents ?? []))} | {win} | {(f == null ? "—" : f.Steps.ToString(CultureInfo.InvariantCulture))} | {closest} |\n");
        }
    }

    /// <summary>What came close, in a word: a beam, a black agent's look, or the forbidden action a watcher nearly saw.</summary>
    static string Kind(string call) =>
        call.Contains("beam", StringComparison.Ordinal) ? "beam"
        : call.Contains("when the kill", StringComparison.Ordinal) ? "kill"
        : call.Contains("when the sabotage", StringComparison.Ordinal) ? "sabotage"
        : call.Contains(" vent", StringComparison.Ordinal) ? "vent"
        : call.Contains(" when ", StringComparison.Ordinal) ? "use"
        : "black agent";

    /// <summary>
    /// A bare pipe would start a new cell and a line break would end the table row: "a|b" becomes
    /// "a\|b".
    /// </summary>
    static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
}
