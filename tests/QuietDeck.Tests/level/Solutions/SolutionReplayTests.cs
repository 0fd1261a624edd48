/*
 * Replays stored solutions in child processes and checks how each one ends. The theory takes its
 * cases from Solution.Levels(), and the first case to run triggers the shared lazy batch, which
 * starts a task for each of those levels; a case then awaits just its own task. Replay launches
 * the play tool and gathers its output and exit code, and the tests that write a refused or
 * shortened solution to a temporary folder call it directly. One further test compares the solved
 * levels with the levels the game data names.
 */
using System.Collections.Concurrent;
using QuietDeck.Play.Solutions;
using QuietDeck.Testing;
using Xunit.Abstractions;

namespace QuietDeck.Tests.Level;

/// <summary>
/// Every level with a stored solution is replayed through the play tool, each in its own process (the game's
/// state is class-wide), several at once; each level is its own case and fails with its number.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SolutionReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Counted per child process from its start, so time spent queued behind the semaphore does not
    /// use it up.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in Solution.Levels()) data.Add(level);
        return data;
    }

    /// <summary>All replays start together on first use, as many at a time as there are processors.</summary>
    static readonly Lazy<IReadOnlyDictionary<int, Task<Run>>> s_Runs = new(() =>
    {
        // Half the processors, but at least one slot: 8 processors give 4 replays at once, and a
        // single one gives Math.Max(1, 0) = 1, since a semaphore starting at zero would let
        // nothing through.
        var gate = new SemaphoreSlim(Math.Max(1, Environment.ProcessorCount / 2));
        var runs = new Dictionary<int, Task<Run>>();
        foreach (var level in Solution.Levels())
            runs[level] = Task.Run(async () =>
            {
                await gate.WaitAsync();
                try { return Replay([level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--json"]); }
                finally { gate.Release(); }
            });
        return runs;
    });

    sealed record Run(bool Finished, int ExitCode, string Output);

    /// <summary>
    /// Blocks the calling thread until the child exits or the limit passes. Output lines arrive
    /// through a callback, hence the concurrent queue; the error text is appended last, so it
    /// cannot push the "won in" line from the start of Output.
    /// </summary>
    static Run Replay(IEnumerable<string> arguments)
    {
        var lines = new ConcurrentQueue<string>();
        var child = ChildProcess.Start("QuietDeck.Play.dll", ["replay", .. arguments], lines.Enqueue);
        bool finished = child.WaitForExit(Limit);
        return new Run(finished, child.ExitCode, string.Join("\n", lines.Append(child.Stderr.Trim())).Trim());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task The_solution_still_wins_the_level(int level)
    {
        // Running a single case still replays the other levels too, because the batch is built as
        // a whole.
        var run = await s_Runs.Value[level];
        output.WriteLine(run.Output);
        Assert.True(run.Finished, $"level {level}: the replay did not end within {Limit.TotalMinutes} minutes");
        Assert.True(run.ExitCode == 0, $"level {level}: its solution no longer wins: {run.Output}");
        Assert.StartsWith($"level {level}: won in ", run.Output);
        Assert.DoesNotContain("error line:", run.Output);
        // the difficulty table reads the same figures back
        var figures = run.Output.Split('\n').Select(ReplayFigures.Parse).LastOrDefault(f => f != null);
        // The figures come from the last output line that parses. No such line, a loss, zero
        // seconds or another level's number fails here.
        Assert.True(figures is { Won: true, Seconds: > 0f } && figures.Level == level, $"level {level}: no figures for the table in: {run.Output}");
    }

    [Fact]
    public void Every_level_of_the_play_order_and_every_bonus_level_has_a_solution()
    {
        var db = QuietDeck.Level.LevelDatabase.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "data"));
        var levels = Enumerable.Range(0, QuietDeck.Level.LevelInfo.WaveToLevelIDMapper.Count)
            .Select(QuietDeck.Level.LevelInfo.LevelIDOfWave)
            .Concat(db.SpecialTargetLevelInfos.Select(l => l!.LevelID));
        // Except works one way: a level without a solution is listed, while a solution for a level
        // outside this list goes unnoticed here.
        var missing = levels.Except(Solution.Levels()).ToList();
        Assert.True(missing.Count == 0, "levels without a solution: " + string.Join(", ", missing));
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
        // With the last Use step at index 10, the Take below gets 8 and keeps steps 0 to 7, so
        // that step, the two before it and whatever follows are dropped.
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
