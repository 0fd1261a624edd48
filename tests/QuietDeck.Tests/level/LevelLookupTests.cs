/*
 * Checks the static LevelInfo lookups against the shipped data: from a wave index or wave number
 * to its level, and from there to the collectible lists. The constructor places the loaded
 * database in LevelInfo.cache and Dispose takes it out again, so no other test finds it there.
 * xUnit creates the class anew for each test, which gives each its own log.
 */
using QuietDeck.Engine;
using QuietDeck.Level;

namespace QuietDeck.Tests.level;

[Collection(GameCollection.Name)]
public sealed class LevelLookupTests : IClassFixture<ShippedLevelData>, IDisposable
{
    readonly ShippedLevelData m_Data;
    readonly MemoryLogSink m_Log = new();

    public LevelLookupTests(ShippedLevelData data)
    {
        m_Data = data;
        LevelInfo.cache = data.Database;
        Log.SetSinks(m_Log);
    }

    public void Dispose()
    {
        LevelInfo.cache = null!;
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void Waves_find_their_level_assets_through_the_mapper()
    {
        Assert.Equal(0, LevelInfo.GetLevelOfWave(0)!.LevelID);
        Assert.Equal(6, LevelInfo.GetLevelOfWave(4)!.LevelID);
        Assert.Equal(0, LevelInfo.GetLevelOfWaveNumber(20)!.LevelID);
        Assert.Equal(LevelInfo.GetLevelOfWave(5)!.MeteoriteIDs, LevelInfo.GetMeteoriteIDs(5));
    }

    [Fact]
    public void Special_waves_use_the_special_list_by_index()
    {
        Assert.Same(m_Data.Database.SpecialTargetLevelInfos[2], LevelInfo.GetLevelOfWaveNumber(20002));
        Assert.Same(m_Data.Database.SpecialTargetLevelInfos[4], LevelInfo.GetLevelOfWaveNumber(20004));
        Assert.Null(LevelInfo.GetLevelOfWaveNumber(20005));   // five bonus levels
        // Only the index past the end was logged; the two valid lookups added nothing.
        Assert.Single(m_Log.Errors);
    }

    [Fact]
    public void All_126_levels_are_shipped_in_play_order()
    {
        int[] start = [0, 1, 2, 3, 6, 7, 77, 97, 9, 111, 44, 11, 65, 19, 68, 24, 74, 60, 78, 110, 8, 66, 4, 5, 115, 69, 112, 113, 10, 114];
        for (int k = 0; k < start.Length; k++)
            Assert.Equal(start[k], LevelInfo.GetLevelOfWave(k)?.LevelID);
        // A wave without a level becomes -1, which would break the comparison with 0..125 below.
        // That comparison also rules out duplicates.
        var ids = Enumerable.Range(0, 126).Select(k => LevelInfo.GetLevelOfWave(k)?.LevelID ?? -1).ToArray();
        Assert.Equal(Enumerable.Range(0, 126), ids.Order());
        Assert.Equal(108, ids[125]);
        Assert.Null(LevelInfo.GetLevelOfWave(126));
    }

    [Fact]
    public void Collectible_lists_of_a_missing_level_are_empty_not_a_crash()
    {
        // One index lies past the last wave and the other below zero.
        Assert.Empty(LevelInfo.GetDiskIDs(200));
        Assert.Empty(LevelInfo.GetPinkAgentIDs(-3));
    }
}
