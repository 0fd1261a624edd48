using System.Collections.Concurrent;
using QuietDeck.Play.Solutions;
using QuietDeck.Testing;
using Xunit.Abstractions;

namespace QuietDeck.Tests;

/// <summary>
/// Every level with a stored solution is replayed through the play tool, in a few processes at once (the game's
/// state is class-wide, so the replays stay out of this one), each replaying its share of the levels in turn on
/// a freshly booted game; each level is its own case and fails with its number.
/// </summary>
[Collection(SolutionReplaysCollection.Name)]
public sealed class SolutionReplayTests(ITestOutputHelper output)
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    /// <summary>A process's share of the replays may take this much longer than one level.</summary>
    static readonly TimeSpan BatchLimit = TimeSpan.FromMinutes(10);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in Solution.Levels()) data.Add(level);
        return data;
    }

    /// <summary>
    /// All replays start together on first use, in one process for every two processors; each process takes every
    /// n-th level, so the long late levels are spread over them.
    /// </summary>
    static readonly Lazy<IReadOnlyDictionary<int, Task<Run>>> s_Runs = new(() =>
    {
        var levels = Solution.Levels().ToList();
        int processes = Math.Clamp(Environment.ProcessorCount / 2, 1, levels.Count);
        var runs = new Dictionary<int, Task<Run>>();
        for (int p = 0; p < processes; p++)
        {
            var share = levels.Where((_, i) => i % processes == p).ToList();
            var batch = Task.Run(() => ReplayEach(share));
            foreach (int level in share) runs[level] = batch.ContinueWith(t => t.Result[level], TaskScheduler.Default);
        }
        return runs;
    });

    sealed record Run(bool Finished, int ExitCode, string Output);

    static Run Replay(IEnumerable<string> arguments)
    {
        var lines = new ConcurrentQueue<string>();
        var child = ChildProcess.Start("QuietDeck.Play.dll", ["replay", .. arguments], lines.Enqueue);
        bool finished = child.WaitForExit(Limit);
        return new Run(finished, child.ExitCode, string.Join("\n", lines.Append(child.Stderr.Trim())).Trim());
    }

    /// <summary>One process replaying <paramref name="levels"/> in turn; each level's lines, up to its end line, are its run.</summary>
    static Dictionary<int, Run> ReplayEach(IReadOnlyList<int> levels)
    {
        var lines = new ConcurrentQueue<string>();
        var child = ChildProcess.Start("QuietDeck.Play.dll",
            ["replay-each", .. levels.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)), "--json"], lines.Enqueue);
        bool finished = child.WaitForExit(BatchLimit);
        var runs = new Dictionary<int, Run>();
        var block = new List<string>();
        foreach (var line in lines)
        {
            if (line.StartsWith(SolutionCommands.EndOfLevel, StringComparison.Ordinal)
                && line[SolutionCommands.EndOfLevel.Length..].Split(": exit ") is [var id, var code]
                && int.TryParse(id, System.Globalization.CultureInfo.InvariantCulture, out int level))
            {
                runs[level] = new Run(true, int.Parse(code, System.Globalization.CultureInfo.InvariantCulture), string.Join("\n", block).Trim());
                block.Clear();
            }
            else block.Add(line);
        }
        // A level the process never reached (it stopped or hung before) carries what the process said last.
        string rest = string.Join("\n", block.Append(child.Stderr.Trim())).Trim();
        foreach (int level in levels)
            if (!runs.ContainsKey(level)) runs[level] = new Run(finished, finished ? child.ExitCode : -1, rest);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task The_solution_still_wins_the_level(int level)
    {
        var run = await s_Runs.Value[level];
        output.WriteLine(run.Output);
        Assert.True(run.Finished, $"level {level}: the replay did not end within {Limit.TotalMinutes} minutes");
        Assert.True(run.ExitCode == 0, $"level {level}: its solution no longer wins: {run.Output}");
        Assert.StartsWith($"level {level}: won in ", run.Output);
        Assert.DoesNotContain("error line:", run.Output);
        // the difficulty table reads the same figures back
        var figures = run.Output.Split('\n').Select(ReplayFigures.Parse).LastOrDefault(f => f != null);
        Assert.True(figures is { Won: true, Seconds: > 0f } && figures.Level == level, $"level {level}: no figures for the table in: {run.Output}");
    }

    [Fact]
    public void A_solution_for_a_level_neither_in_the_play_order_nor_a_bonus_level_is_refused_by_file_and_field()
    {
        var dir = Directory.CreateTempSubdirectory("solutions");
        try
        {
            string file = Path.Combine(dir.FullName, Solution.FileName(200));
            new Solution { Level = 200, Steps = [new SolutionStep(60, System.Numerics.Vector2.UnitX)] }.Save(file);
            var run = Replay(["200", file]);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("solutions/level_200.json: level: 200 is neither in the play order nor a bonus level", run.Output);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_solution_cut_short_fails_with_the_level_and_what_happened()
    {
        var good = Solution.Load(Solution.PathOf(110));
        var dir = Directory.CreateTempSubdirectory("solutions");
        try
        {
            // The last kill's presses dropped: the walk is still there, the second target stays alive.
            var cut = new Solution { Level = 110, Steps = good.Steps.Take(good.Steps.FindLastIndex(s => s.Use) - 2).ToList() };
            string file = Path.Combine(dir.FullName, Solution.FileName(110));
            cut.Save(file);
            var run = Replay(["110", file]);
            Assert.True(run.Finished);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("level 110: NOT WON: the inputs ran out after ", run.Output);
            Assert.Contains("closest call", run.Output);
        }
        finally { dir.Delete(recursive: true); }
    }
}
