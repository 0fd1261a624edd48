/*
 * Checks the tutorial data of the levels without booting a game. The first two tests walk the
 * table in TutorialGame.Levels and look each level up through LevelAt, once for its rules and once
 * for its texts. The last one feeds small hand-made levels from LevelTestJson to the parser and
 * expects a refusal that names the file and the field.
 */
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.Tutorial;

namespace QuietDeck.Tests.Tutorial;

public sealed class TutorialDataTests
{
    /// <summary>
    /// Turns a play index into a level ID and looks it up; a failed lookup fails the test with the
    /// cache's own error text.
    /// </summary>
    static LevelInfo LevelAt(int index) => LevelInfo.cache.TryGetLevel(LevelInfo.LevelIDOfWave(index), out var level, out var error)
        ? level! : throw new Xunit.Sdk.XunitException(error ?? "no level");

    [Fact]
    public void Every_tutorial_mode_rules_one_level_of_the_first_part_of_the_play_order()
    {
        var modes = Enumerable.Range(0, 10).Select(i => LevelAt(i).GameMode).ToList();
        foreach (var (mode, index) in TutorialGame.Levels)
        {
            Assert.Equal(mode, modes[index]);
            Assert.True(LevelAt(index).IsTutorial, mode);
            Assert.NotNull(LevelAt(index).Tutorial);
        }
        // Distinct comes before the count, so one mode used on two levels counts once: the first
        // ten levels must hold exactly nine different tutorial modes.
        Assert.Equal(9, modes.Distinct().Count(m => m != LevelContent.DefaultGameModeTemplate));
    }

    [Fact]
    public void Every_text_a_tutorial_level_names_is_a_phrase_with_english_and_turkish()
    {
        var table = LocalizationInfoAsset.LoadDefault();
        foreach (var (mode, index) in TutorialGame.Levels)
        {
            var t = LevelAt(index).Tutorial!;
            // Gathers keys from the block itself, its tasks and its camera targets; a missing list
            // adds nothing, and empty keys are dropped because they name no phrase.
            var keys = t.Keys.Concat(t.tasks?.SelectMany(k => new[] { k.taskTextKey, k.inRangeTaskTestKey }) ?? [])
                .Concat(t.cameraTargets?.Select(c => c.textWhileOnTarget) ?? []).Where(k => k.Length > 0);
            foreach (var key in keys)
            {
                Assert.True(table.PhraseInfoDict.TryGetValue(key, out var phrase), $"{mode}: {key}");
                Assert.False(string.IsNullOrEmpty(phrase!.english_en_us.RawTranslation), key);
                Assert.False(string.IsNullOrEmpty(phrase.turkish_tr_tr.RawTranslation), key);
            }
        }
    }

    [Theory]
    [InlineData("""{ "tasks": [ { "taskType": "COUNT", "taskTextKey": "K" } ] }""", "m_Tutorial.tasks[0].taskType")]
    [InlineData("""{ "tasks": [ { "taskType": "KILL", "ID": 1 } ] }""", "m_Tutorial.tasks[0].taskTextKey")]
    [InlineData("""{ "cameraTargets": [ { "waitTime": -1 } ] }""", "m_Tutorial.cameraTargets[0].waitTime")]
    [InlineData("""{ "vulnerabilityPoints": [ [0, 0] ] }""", "m_Tutorial.vulnerabilityPoints")]
    [InlineData("""{ "handPoints": [ [0, 0] ] }""", "handPoints")]
    public void A_bad_tutorial_block_is_refused_naming_the_file_and_field(string block, string field)
    {
        string json = LevelTestJson(block);
        // The path is only a label handed to ParseLevel along with the text, and it has to come
        // back in the message.
        var e = Assert.Throws<LevelDataException>(() => LevelInfo.cache.ParseLevel(json, "levels/level_0.json"));
        Assert.Contains("levels/level_0.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Wraps the block in a small level with a start point and one agent, leaving the tutorial
    /// block as the part that varies between rows.
    /// </summary>
    static string LevelTestJson(string tutorial) =>
        """{ "m_ID": 0, "m_StartPoint": [-9, -1.5], "m_Agents": [ { "ID": 1, "info": "target_red", "startPosition": [6.5, -1.5], "lookDirection": [-1, 0] } ], "m_Tutorial": """
        + tutorial + " }";
}
