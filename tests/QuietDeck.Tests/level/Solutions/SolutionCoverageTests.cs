using QuietDeck.Play.Solutions;

namespace QuietDeck.Tests.Level;

/// <summary>Every level a player can reach has a stored solution (the robustness tests replay them all to a win).</summary>
[Collection(GameCollection.Name)]
public sealed class SolutionCoverageTests
{
    [Fact]
    public void Every_level_of_the_play_order_and_every_bonus_level_has_a_solution()
    {
        var db = QuietDeck.Level.LevelDatabase.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "data"));
        var levels = Enumerable.Range(0, QuietDeck.Level.LevelInfo.WaveToLevelIDMapper.Count)
            .Select(QuietDeck.Level.LevelInfo.LevelIDOfWave)
            .Concat(db.SpecialTargetLevelInfos.Select(l => l!.LevelID));
        var missing = levels.Except(Solution.Levels()).ToList();
        Assert.True(missing.Count == 0, "levels without a solution: " + string.Join(", ", missing));
    }
}
