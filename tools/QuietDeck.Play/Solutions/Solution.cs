using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// One step of a solution: the stick held for some frames, with a press of the use key and a tap of the
/// pointer on the step's first frame.
/// </summary>
public readonly record struct SolutionStep(int Frames, Vector2 Stick, bool Use = false, Vector2? Tap = null);

/// <summary>A solution file that cannot be read; the message names the file and the field.</summary>
public sealed class SolutionException(string message) : Exception(message);

/// <summary>
/// A level's solution: the player's inputs from the level's first running frame, frame by frame at 60 frames
/// a second, run-length coded into steps. Stored as data/solutions/level_&lt;id&gt;.json.
/// </summary>
public sealed class Solution
{
    public const string Folder = "solutions";
    public const int FrameRate = 60;

    public int Level { get; init; }
    public string Note { get; init; } = "";
    /// <summary>The window size the inputs were made in (taps are screen points).</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public List<SolutionStep> Steps { get; init; } = new();

    public int TotalFrames => Steps.Sum(s => s.Frames);

    public static string FileName(int level) => $"level_{level}.json";

    /// <summary>The data folder's solutions, next to the running program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", Folder);

    /// <summary>
    /// The solutions of the source tree, found upward from the working folder and then from the program, where
    /// remade solutions go; the data folder's copy when there is no source tree.
    /// </summary>
    public static string SourceFolder
    {
        get
        {
            foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
                for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                {
                    var candidate = Path.Combine(dir.FullName, "src", "QuietDeck", "data", Folder);
                    if (Directory.Exists(candidate)) return candidate;
                }
            return DefaultFolder;
        }
    }

    public static string PathOf(int level, string? folder = null) => Path.Combine(folder ?? DefaultFolder, FileName(level));

    /// <summary>Levels with a solution file in <paramref name="folder"/>, in order.</summary>
    public static IReadOnlyList<int> Levels(string? folder = null)
    {
        folder ??= DefaultFolder;
        if (!Directory.Exists(folder)) return [];
        var levels = new List<int>();
        foreach (var file in Directory.GetFiles(folder, "level_*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name.AsSpan("level_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) levels.Add(id);
        }
        levels.Sort();
        return levels;
    }

    public static Solution Load(string path)
    {
        string name = Path.GetFileName(path);
        string where = Folder + "/" + name;
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new SolutionException($"{where}: not valid JSON ({e.Message})"); }
        catch (IOException e) { throw new SolutionException($"{where}: cannot be read ({e.Message})"); }
        if (root is not JsonObject obj) throw new SolutionException($"{where}: must hold an object");

        int level = Int(obj["level"], where + ": level", 0);
        if (name.StartsWith("level_", StringComparison.Ordinal) && name != FileName(level)) throw new SolutionException($"{where}: level: {level} does not match the file name");
        var screen = obj["screen"] as JsonArray;
        int width = 540, height = 960;
        if (obj.ContainsKey("screen"))
        {
            if (screen is not { Count: 2 }) throw new SolutionException($"{where}: screen: must be [width, height]");
            width = Int(screen[0], where + ": screen[0]", 1);
            height = Int(screen[1], where + ": screen[1]", 1);
        }
        if (obj["steps"] is not JsonArray steps || steps.Count == 0) throw new SolutionException($"{where}: steps: must be a list of at least one step");

        var list = new List<SolutionStep>(steps.Count);
        for (int i = 0; i < steps.Count; i++)
        {
            string field = $"{where}: steps[{i}]";
            if (steps[i] is not JsonObject step) throw new SolutionException($"{field}: must be an object");
            foreach (var (key, _) in step)
                if (key is not ("frames" or "stick" or "use" or "tap")) throw new SolutionException($"{field}.{key}: unknown field (frames, stick, use, tap)");
            int frames = Int(step["frames"], field + ".frames", 1);
            var stick = step.ContainsKey("stick") ? Point(step["stick"], field + ".stick") : Vector2.Zero;
            if (stick.Length() > 1.001f) throw new SolutionException($"{field}.stick: longer than a full push (length {stick.Length():0.###})");
            bool use = false;
            if (step.ContainsKey("use"))
            {
                if (step["use"] is not JsonValue v || !v.TryGetValue(out use)) throw new SolutionException($"{field}.use: must be true or false");
            }
            Vector2? tap = null;
            if (step.ContainsKey("tap"))
            {
                var t = Point(step["tap"], field + ".tap");
                if (t.X < 0 || t.Y < 0 || t.X > width || t.Y > height) throw new SolutionException($"{field}.tap: outside the {width}×{height} screen");
                tap = t;
            }
            list.Add(new SolutionStep(frames, stick, use, tap));
        }
        return new Solution
        {
            Level = level,
            Note = obj["note"]?.GetValue<string>() ?? "",
            ScreenWidth = width,
            ScreenHeight = height,
            Steps = list,
        };
    }

    static int Int(JsonNode? node, string field, int min)
    {
        if (node is not JsonValue v || !v.TryGetValue(out double d) || d != Math.Floor(d) || d < min || d > int.MaxValue)
            throw new SolutionException($"{field}: must be a whole number of at least {min}");
        return (int)d;
    }

    static Vector2 Point(JsonNode? node, string field)
    {
        if (node is JsonArray { Count: 2 } a && a[0] is JsonValue x && x.TryGetValue(out double dx) && a[1] is JsonValue y && y.TryGetValue(out double dy)
            && double.IsFinite(dx) && double.IsFinite(dy))
            return new Vector2((float)dx, (float)dy);
        throw new SolutionException($"{field}: must be [x, y]");
    }

    /// <summary>Written one step a line, so a change to a solution reads as a change to its steps.</summary>
    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"level\": {Level},\n");
        if (Note.Length > 0) sb.Append($"  \"note\": {JsonSerializer.Serialize(Note)},\n");
        sb.Append($"  \"screen\": [{ScreenWidth}, {ScreenHeight}],\n");
        sb.Append("  \"steps\": [\n");
        for (int i = 0; i < Steps.Count; i++)
        {
            var s = Steps[i];
            sb.Append("    { \"frames\": ").Append(s.Frames.ToString(CultureInfo.InvariantCulture));
            if (s.Stick != Vector2.Zero) sb.Append(", \"stick\": [").Append(F(s.Stick.X)).Append(", ").Append(F(s.Stick.Y)).Append(']');
            if (s.Use) sb.Append(", \"use\": true");
            if (s.Tap is { } t) sb.Append(", \"tap\": [").Append(F(t.X)).Append(", ").Append(F(t.Y)).Append(']');
            sb.Append(i + 1 < Steps.Count ? " },\n" : " }\n");
        }
        sb.Append("  ]\n}\n");
        File.WriteAllText(path, sb.ToString());
    }

    static string F(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Builds a solution frame by frame, joining frames with the same input into one step.</summary>
public sealed class SolutionWriter
{
    readonly List<SolutionStep> m_Steps = new();

    public IReadOnlyList<SolutionStep> Steps => m_Steps;

    /// <summary>Sticks are kept to three decimals, as the file stores them, so a replay sees what the recording played.</summary>
    public static Vector2 Quantize(Vector2 stick)
    {
        var q = new Vector2(MathF.Round(stick.X, 3), MathF.Round(stick.Y, 3));
        float len = q.Length();
        return len > 1f ? new Vector2(MathF.Round(q.X / len, 3, MidpointRounding.ToZero), MathF.Round(q.Y / len, 3, MidpointRounding.ToZero)) : q;
    }

    public void Add(Vector2 stick, bool use, Vector2? tap)
    {
        if (!use && tap == null && m_Steps.Count > 0 && m_Steps[^1].Stick == stick)
        {
            m_Steps[^1] = m_Steps[^1] with { Frames = m_Steps[^1].Frames + 1 };
            return;
        }
        m_Steps.Add(new SolutionStep(1, stick, use, tap));
    }
}
