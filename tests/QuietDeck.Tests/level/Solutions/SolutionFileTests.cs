/*
 * Checks the stored solution format from both ends: broken files must be refused with a message
 * that names the file and field, and steps joined by SolutionWriter must survive Save and Load. It
 * also covers the listing of a solutions folder and the geometry that measures how far a point
 * lies from a vision cone. The file tests work in a temporary folder that belongs to one test
 * instance and is deleted in Dispose.
 */
using System.Numerics;
using QuietDeck.Play.Solutions;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class SolutionFileTests : IDisposable
{
    /// <summary>
    /// The argument is only a prefix, and the real folder name gets a random ending. The
    /// "solutions/" in the expected messages is therefore not taken from this path.
    /// </summary>
    readonly DirectoryInfo m_Dir = Directory.CreateTempSubdirectory("solutions");

    public void Dispose() => m_Dir.Delete(recursive: true);

    /// <summary>
    /// The default name matters, because the loader compares the level in the file with the number
    /// in the file name: 13 inside level_12.json is refused.
    /// </summary>
    string Write(string json, string name = "level_12.json")
    {
        string path = Path.Combine(m_Dir.FullName, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The expected texts are compared as prefixes, so a row may stop before the end of the
    /// message. Stick [1, 1] has length 1.414, over the limit of 1, and tap [600, 10] lies past a
    /// width of 540 although the file gives no screen size.
    /// </summary>
    [Theory]
    [InlineData("{", "solutions/level_12.json: not valid JSON")]
    [InlineData("[]", "solutions/level_12.json: must hold an object")]
    [InlineData("""{"steps": [{"frames": 1}]}""", "solutions/level_12.json: level: must be a whole number")]
    [InlineData("""{"level": 13, "steps": [{"frames": 1}]}""", "solutions/level_12.json: level: 13 does not match the file name")]
    [InlineData("""{"level": 12}""", "solutions/level_12.json: steps: must be a list of at least one step")]
    [InlineData("""{"level": 12, "steps": [{"frames": 1}, 3]}""", "solutions/level_12.json: steps[1]: must be an object")]
    [InlineData("""{"level": 12, "steps": [{"frames": 0}]}""", "solutions/level_12.json: steps[0].frames: must be a whole number of at least 1")]
    [InlineData("""{"level": 12, "steps": [{"frames": 2.5}]}""", "solutions/level_12.json: steps[0].frames: must be a whole number")]
    [InlineData("""{"level": 12, "steps": [{"frames": 1, "stick": [1, 1]}]}""", "solutions/level_12.json: steps[0].stick: longer than a full push")]
    [InlineData("""{"level": 12, "steps": [{"frames": 1, "stick": [1]}]}""", "solutions/level_12.json: steps[0].stick: must be [x, y]")]
    [InlineData("""{"level": 12, "steps": [{"frames": 1, "use": "yes"}]}""", "solutions/level_12.json: steps[0].use: must be true or false")]
    [InlineData("""{"level": 12, "steps": [{"frames": 1, "tap": [600, 10]}]}""", "solutions/level_12.json: steps[0].tap: outside the 540×960 screen")]
    [InlineData("""{"level": 12, "steps": [{"frames": 1, "jump": true}]}""", "solutions/level_12.json: steps[0].jump: unknown field")]
    [InlineData("""{"level": 12, "screen": [540], "steps": [{"frames": 1}]}""", "solutions/level_12.json: screen: must be [width, height]")]
    public void A_broken_file_is_refused_naming_the_file_and_the_field(string json, string message)
    {
        var e = Assert.Throws<SolutionException>(() => Solution.Load(Write(json)));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_by_name() =>
        Assert.StartsWith("solutions/level_99.json: cannot be read", Assert.Throws<SolutionException>(() => Solution.Load(Path.Combine(m_Dir.FullName, "level_99.json"))).Message);

    [Fact]
    public void Frames_with_the_same_input_join_into_one_step_and_come_back_from_the_file_unchanged()
    {
        var writer = new SolutionWriter();
        // A diagonal push has length 1 almost exactly, so rounding its parts up would break the
        // limit that the loader enforces: 0.7072 twice gives about 1.0001.
        var right = SolutionWriter.Quantize(new Vector2(0.70710678f, 0.70710678f));
        writer.Add(Vector2.Zero, false, null);
        writer.Add(right, false, null);
        writer.Add(right, false, null);
        writer.Add(right, true, null);              // a press starts a step even with the same stick
        writer.Add(Vector2.Zero, false, new Vector2(100f, 200f));
        writer.Add(Vector2.Zero, false, null);
        // The tap opens the last step, and the frame after it joins because its stick and use are
        // the same and it has no tap of its own.
        Assert.Equal([1, 2, 1, 2], writer.Steps.Select(s => s.Frames));
        Assert.True(right.Length() <= 1f);

        var solution = new Solution { Level = 12, Note = "plan: walk 1 2", Steps = writer.Steps.ToList() };
        string path = Path.Combine(m_Dir.FullName, "level_12.json");
        solution.Save(path);
        var back = Solution.Load(path);
        Assert.Equal(solution.Steps, back.Steps);
        Assert.Equal("plan: walk 1 2", back.Note);
        // The joined steps must still add up to the six frames added: 1 + 2 + 1 + 2.
        Assert.Equal(6, back.TotalFrames);
    }

    [Fact]
    public void The_data_folder_lists_its_levels_in_order()
    {
        // The bodies are empty objects, so the listing has to work from file names alone. Sorted
        // as text, level_20 would come before level_3; the expected order is by number.
        foreach (var name in new[] { "level_20.json", "level_3.json", "notes.txt", "level_x.json" }) Write("{}", name);
        Assert.Equal([3, 20], Solution.Levels(m_Dir.FullName));
    }

    /// <summary>
    /// The cone reaches 45° to either side of +x. For (0, 3) the nearest side is a line at 45°, so
    /// the distance is 3 × sin 45° = 2.121. The point (3, 2.5) lies 3.905 from the eye at about
    /// 39.8°, inside both limits, so it reads 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f)]      // inside, on the axis
    [InlineData(6f, 0f, 2f)]      // beyond the reach, on the axis
    [InlineData(-3f, 0f, 3f)]     // behind the eye
    [InlineData(0f, 3f, 2.121f)]  // beside the eye, outside a 90° cone: to its nearer straight side
    [InlineData(3f, 2.5f, 0f)]    // inside, off the axis
    public void A_point_is_measured_to_the_nearest_part_of_a_cone(float x, float y, float margin)
    {
        // eye at the origin looking along +x, 90° wide, 4 units long
        Assert.Equal(margin, CloseCallMeter.ToSector(new Vector2(x, y), Vector2.Zero, Vector2.UnitX, 90f, 4f), 3);
    }
}
