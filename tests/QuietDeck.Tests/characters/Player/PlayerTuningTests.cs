/*
 * Checks that the player tuning file loads with usable values, and that bad JSON is refused with a
 * message a data author can act on.
 */
using QuietDeck.Characters;
using QuietDeck.Level;

namespace QuietDeck.Tests.Characters;

public sealed class PlayerTuningTests
{
    [Fact]
    public void The_shipped_tuning_reads_and_gives_a_reach_beyond_the_body()
    {
        // Reads the copy in the data folder beside the test binaries, so that file must be there
        // when the tests run.
        var t = PlayerTuning.Load(Path.Combine(AppContext.BaseDirectory, "data", PlayerTuning.DataFile));
        Assert.True(t.m_ReachRadius > t.m_BodyRadius);
        Assert.Contains(InteractionPrivilege.DEFAULT, t.m_InteractionPrivileges);
    }

    /// <summary>
    /// The privilege index counts from zero: DOOR is accepted at 0, so KEYCARD is reported at [1].
    /// </summary>
    [Theory]
    [InlineData("""{ "m_MaxSpeed": -1 }""", "m_MaxSpeed = -1")]
    [InlineData("""{ "m_BodyRadius": 0.5, "m_ReachRadius": 0.4 }""", "m_ReachRadius = 0.4")]
    [InlineData("""{ "m_InteractionPrivileges": [ "DOOR", "KEYCARD" ] }""", "m_InteractionPrivileges[1] = \"KEYCARD\"")]
    [InlineData("""{ "m_MaxSpeeed": 3 }""", "m_MaxSpeeed")]
    public void A_bad_value_is_reported_with_file_field_and_value(string json, string expected)
    {
        var e = Assert.Throws<LevelDataException>(() => PlayerTuning.Parse(json, "characters/player.json"));
        Assert.StartsWith("characters/player.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
