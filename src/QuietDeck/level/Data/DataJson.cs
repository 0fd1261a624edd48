using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace QuietDeck.Level;

/// <summary>
/// The file shapes whose readers are generated at build time: reading one by reflection costs a start
/// tens of milliseconds (its metadata built and its accessors emitted) before the first value is read.
/// </summary>
[JsonSerializable(typeof(CrewFile))]
[JsonSerializable(typeof(InteractableInfoFile))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(ShipFile))]
[JsonSerializable(typeof(QuietDeck.Characters.PlayerTuning))]
[JsonSerializable(typeof(QuietDeck.Characters.CrewTemplateData.File))]
[JsonSerializable(typeof(QuietDeck.Customization.ItemFile))]
[JsonSerializable(typeof(QuietDeck.Progression.AchievementFile))]
[JsonSerializable(typeof(QuietDeck.Progression.QuestFile))]
internal sealed partial class DataJsonContext : JsonSerializerContext;

/// <summary>
/// The first read of a file shape builds its reader and compiles the generic code behind it: tens of
/// milliseconds a shape on two cores. The boot reads the catalogues (items, achievements, quests, crew
/// and player tuning); <see cref="WarmUp"/> reads their shipped files once, ahead, while the level data
/// loads on a worker, and drops what it read, so the boot finds the readers made. Nothing is logged.
/// </summary>
public static class StartupReaders
{
    /// <summary>Reads the shipped catalogue files and drops the result; a file that fails is left to its real read.</summary>
    public static void WarmUp() => WarmUp(Path.Combine(AppContext.BaseDirectory, "data"));

    internal static void WarmUp(string dataFolder)
    {
        Read<QuietDeck.Customization.ItemFile>(dataFolder, QuietDeck.Customization.ItemCatalogue.Folder, "*.json");
        Read<QuietDeck.Progression.AchievementFile>(dataFolder, QuietDeck.Progression.AchievementData.Folder, "*.json");
        Read<QuietDeck.Progression.QuestFile>(dataFolder, QuietDeck.Progression.MiniQuestData.Folder, "*.json");
        Read<QuietDeck.Characters.CrewTemplateData.File>(dataFolder, QuietDeck.Characters.CrewTemplateData.Folder, "crew_*.json");
        Read<QuietDeck.Characters.PlayerTuning>(dataFolder, Path.GetDirectoryName(QuietDeck.Characters.PlayerTuning.DataFile)!, Path.GetFileName(QuietDeck.Characters.PlayerTuning.DataFile));
    }

    /// <summary>
    /// Reads a few level files and drops them: beside the level data's own load, which reads the ship and
    /// the kinds first, the level files' reader is then made on a second core.
    /// </summary>
    public static void WarmUpLevels() =>
        Read<LevelFile>(Path.Combine(AppContext.BaseDirectory, "data"), LevelDatabase.LevelsFolder, "level_*.json", 4);

    static void Read<T>(string dataFolder, string sub, string pattern, int most = int.MaxValue) where T : class
    {
        var dir = Path.Combine(dataFolder, sub);
        if (!Directory.Exists(dir)) return;
        foreach (var path in Directory.GetFiles(dir, pattern).Order(StringComparer.Ordinal).Take(most))
        {
            // Whatever is wrong with a file is reported by its real read, with the file and the field.
            try { DataJson.Read<T>(File.ReadAllText(path), path); }
            catch (Exception) { }
        }
    }
}

/// <summary>Reading of the level, ship, crew and interactable files.</summary>
internal static class DataJson
{
    internal static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // a misspelt field would otherwise be dropped without a word
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new RectConverter());
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        // Generated readers for the file shapes: a cold start skips building them by reflection.
        // A generated reader sets every init-only property, present or not, so the records it reads
        // have plain setters: a field left out keeps its default.
        o.TypeInfoResolver = JsonTypeInfoResolver.Combine(DataJsonContext.Default, new DefaultJsonTypeInfoResolver());
        return o;
    }

    /// <summary>Deserializes, turning a parse error into "file: field = value problem".</summary>
    internal static T Read<T>(string json, string file) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new LevelDataException($"{file}: (root) = null must be an object");
        }
        catch (JsonException e)
        {
            string field = FieldOfPath(e.Path);
            string value = RawValueAt(json, e.Path) ?? "?";
            string reason = e.InnerException?.Message ?? FirstSentence(e.Message);
            throw new LevelDataException($"{file}: {field} = {value} cannot be read ({reason})");
        }
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    internal static string FieldOfPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(root)";
        var s = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return s.Replace("['", ".").Replace("']", "").TrimStart('.');
    }

    /// <summary>The raw JSON text at a path like $.m_Agents[2].ID, cut short when long.</summary>
    internal static string? RawValueAt(string json, string? path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var el = doc.RootElement;
            foreach (var step in Steps(path))
            {
                if (step.Name is { } name)
                {
                    if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty(name, out el)) return null;
                }
                else
                {
                    if (el.ValueKind != JsonValueKind.Array || step.Index >= el.GetArrayLength()) return null;
                    el = el[step.Index];
                }
            }
            var raw = el.GetRawText();
            raw = string.Join(" ", raw.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
            return raw.Length > 60 ? raw[..57] + "..." : raw;
        }
        catch (JsonException)
        {
            return null; // the text itself is not JSON; the reason says where
        }
    }

    static IEnumerable<(string? Name, int Index)> Steps(string? path)
    {
        if (string.IsNullOrEmpty(path)) yield break;
        int i = path[0] == '$' ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                yield return (path[(i + 1)..end], 0);
                i = end;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0) yield break;
                var inner = path[(i + 1)..end];
                if (inner.StartsWith('\'')) yield return (inner.Trim('\''), 0);
                else if (int.TryParse(inner, out int k)) yield return (null, k);
                else yield break;
                i = end + 1;
            }
            else yield break;
        }
    }
}

/// <summary>A point or vector written as [x, y] or [x, y, z]; z defaults to 0.</summary>
internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a point is written [x, y] or [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("a point is written [x, y] or [x, y, z]");
            v[n++] = reader.GetSingle();
        }
        if (n < 2) throw new JsonException("a point is written [x, y] or [x, y, z]");
        var p = new Vector3(v[0], v[1], n == 3 ? v[2] : 0f);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new JsonException("a point must be finite");
        return p;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        if (value.Z != 0) writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>An axis-aligned rectangle written [minX, minY, maxX, maxY].</summary>
internal sealed class RectConverter : JsonConverter<Rect>
{
    public override Rect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        const string Shape = "a rectangle is written [minX, minY, maxX, maxY] with min below max";
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(Shape);
        Span<float> v = stackalloc float[4];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= 4) throw new JsonException(Shape);
            v[n++] = reader.GetSingle();
        }
        if (n != 4 || !(v[0] < v[2]) || !(v[1] < v[3])) throw new JsonException(Shape);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Rect value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.MinX);
        writer.WriteNumberValue(value.MinY);
        writer.WriteNumberValue(value.MaxX);
        writer.WriteNumberValue(value.MaxY);
        writer.WriteEndArray();
    }
}

/// <summary>An axis-aligned rectangle on the x–y plane.</summary>
public readonly record struct Rect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Rect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X / 2, center.Y - size.Y / 2, center.X + size.X / 2, center.Y + size.Y / 2);

    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) / 2, (MinY + MaxY) / 2);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
    public bool ContainsStrict(Vector2 p) => p.X > MinX && p.X < MaxX && p.Y > MinY && p.Y < MaxY;
    public Rect Inflate(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
    public bool Overlaps(Rect o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    /// <summary>Does the segment a–b cross the inside of the rectangle (slab test)?</summary>
    public bool IntersectsSegment(Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X - MinX, ref t0, ref t1)) return false;
        if (!Clip(d.X, MaxX - a.X, ref t0, ref t1)) return false;
        if (!Clip(-d.Y, a.Y - MinY, ref t0, ref t1)) return false;
        if (!Clip(d.Y, MaxY - a.Y, ref t0, ref t1)) return false;
        return t0 < t1;
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q > 0f;
        float r = q / p;
        if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[{MinX:0.##}, {MinY:0.##}, {MaxX:0.##}, {MaxY:0.##}]");
}
