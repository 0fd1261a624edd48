/*
 * Pins down how play order indexes, level IDs, special waves and skip marks relate. An index from
 * 0 to 125 leads to a level ID, and one outside that range gives -1 or no key.
 */
using QuietDeck.Level;

namespace QuietDeck.Tests.level;

public sealed class WaveToLevelIDMapperTests
{
    [Theory]
    [InlineData(0, 0)]    // wave 20: the first level, shown as level 1
    [InlineData(4, 6)]    // wave 24
    [InlineData(5, 7)]    // wave 25
    [InlineData(29, 114)]
    [InlineData(125, 108)]
    [InlineData(-1, -1)]
    [InlineData(126, -1)]
    public void Level_index_maps_to_level_id(int levelIndex, int expectedId) =>
        Assert.Equal(expectedId, LevelInfo.LevelIDOfWave(levelIndex));

    [Fact]
    public void Mapper_is_a_permutation_of_all_126_level_ids()
    {
        // The table holds 1 to 126 while level IDs start at 0, so the round trip below is what
        // checks the IDs themselves.
        Assert.Equal(Enumerable.Range(1, 126), LevelInfo.WaveToLevelIDMapper.Order());
        for (int id = 0; id <= LevelInfo.MaxNormalLevelID; id++)
            Assert.Equal(id, LevelInfo.LevelIDOfWave(LevelInfo.WaveOfLevelID(id)));
    }

    [Theory]
    [InlineData(20003, true)]
    [InlineData(20000, true)]
    [InlineData(19999, false)]
    [InlineData(20, false)]
    public void Special_target_waves_start_at_20000(int wave, bool special) =>
        Assert.Equal(special, LevelInfo.IsSpecialTargetLevel(wave));

    /// <summary>
    /// The rows fit 32 marks per key: ID 44 is 32 + 12, so second key, bit 12; ID 125 is 96 + 29,
    /// so fourth key, bit 29.
    /// </summary>
    [Theory]
    [InlineData(5, "LEVEL_KEY_1", 7)]     // wave 25 → level ID 7
    [InlineData(0, "LEVEL_KEY_1", 0)]
    [InlineData(10, "LEVEL_KEY_2", 12)]   // level ID 44
    [InlineData(64, "LEVEL_KEY_4", 29)]   // level ID 125, the highest
    public void Skipped_mark_lives_in_the_key_and_bit_of_the_level_id(int levelIndex, string key, int bit) =>
        Assert.Equal((key, bit), LevelInfo.GetSkippedKeyAndBit(levelIndex));

    [Fact]
    public void Skipped_mark_of_an_index_outside_the_table_is_nowhere() =>
        Assert.Equal((null, -1), LevelInfo.GetSkippedKeyAndBit(126));
}
