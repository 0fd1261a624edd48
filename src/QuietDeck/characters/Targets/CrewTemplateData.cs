/*
 * Holds the tuning a crew member is built from and reads it from JSON. LoadAll goes through the
 * matching files and hands each text to Parse, which reads it into the nullable File class, checks
 * it and builds the result. A field absent from the JSON stays null in File, so Parse can tell it
 * from a zero: required fields throw, optional ones get a fallback. Properties can be set only
 * during initialization, so one instance can serve many builds.
 */
using System.Numerics;
using QuietDeck.Level;

namespace QuietDeck.Characters;

/// <summary>
/// Tuning of the crew member template: body and reach, the hands' privileges, walking and the
/// cone it has before a kind is applied. Read from data/characters/crew_*.json.
/// </summary>
public sealed class CrewTemplateData
{
    public const string Folder = "characters";

    public string Name { get; init; } = "";
    /// <summary>The body box; the player's hands must touch it to kill.</summary>
    public Vector2 BodySize { get; init; }
    public Vector2 BodyOffset { get; init; }
    public IReadOnlyList<InteractionPrivilege> InteractionPrivileges { get; init; } = [];
    public float MaxSpeed { get; init; }
    public float AgentRadius { get; init; }
    public bool StopIfNotReachable { get; init; }
    public float VisionFov { get; init; }
    public float VisionSize { get; init; }
    public int StepCount { get; init; }
    public Vector2 EyeOffset { get; init; }
    public Vector2 AlertMarkOffset { get; init; }
    public float ModelScale { get; init; }
    public IReadOnlyList<Vector3> PatrolPoints { get; init; } = [];

    /// <summary>The shipped template, used when no file can be read (tests without the data folder).</summary>
    public static CrewTemplateData Default { get; } = new()
    {
        Name = "crew_member",
        BodySize = new Vector2(0.9f, 1.3f),
        BodyOffset = new Vector2(0f, 0.55f),
        InteractionPrivileges = [InteractionPrivilege.DEFAULT, InteractionPrivilege.DOOR, InteractionPrivilege.NPC_ONLY],
        MaxSpeed = 2f,
        AgentRadius = 0.5f,
        // A crew member that stops short of its goal drops the path, so standing states (turning,
        // facing) know the walk is over.
        StopIfNotReachable = true,
        VisionFov = 60f,
        VisionSize = 4f,
        StepCount = 24,
        EyeOffset = Vector2.Zero,
        AlertMarkOffset = new Vector2(0f, 2.1f),
        ModelScale = 1f,
    };

    internal sealed class File
    {
        public string? m_Description { get; set; }
        /// <summary>
        /// Vectors are read with three components; Parse drops Z from the sizes and offsets, while
        /// patrol points keep it.
        /// </summary>
        public Vector3? m_BodySize { get; set; }
        public Vector3? m_BodyOffset { get; set; }
        public List<InteractionPrivilege>? m_InteractionPrivileges { get; set; }
        public float? m_MaxSpeed { get; set; }
        public float? m_AgentRadius { get; set; }
        public bool? m_StopIfNotReachable { get; set; }
        public float? m_VisionFov { get; set; }
        public float? m_VisionSize { get; set; }
        public int? m_StepCount { get; set; }
        public Vector3? m_EyeOffset { get; set; }
        public Vector3? m_AlertMarkOffset { get; set; }
        public float? m_ModelScale { get; set; }
        public List<Vector3>? m_PatrolPoints { get; set; }
    }

    /// <summary>Every crew_*.json of the data folder's characters/ by name (file name without extension).</summary>
    public static Dictionary<string, CrewTemplateData> LoadAll(string dataFolder)
    {
        var result = new Dictionary<string, CrewTemplateData>(StringComparer.Ordinal);
        var dir = Path.Combine(dataFolder, Folder);
        // A missing folder is no error: the empty result makes CrewTemplate.Data fall back to
        // Default.
        if (!Directory.Exists(dir)) return result;
        // Sorting fixes the order of loading, so with several bad files the same one is reported
        // each time.
        foreach (var path in Directory.GetFiles(dir, "crew_*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            // Built with a forward slash on any platform; Parse uses it only to name the file, not
            // to open it.
            string rel = Folder + "/" + Path.GetFileName(path);
            // An exception here ends the whole load, and the files already parsed are not
            // returned.
            result[name] = Parse(System.IO.File.ReadAllText(path), rel, name);
        }
        return result;
    }

    /// <summary>Parses and validates one file; errors name the file, the field and the value.</summary>
    public static CrewTemplateData Parse(string json, string file, string name)
    {
        var f = DataJson.Read<File>(json, file);
        var body = Need(file, "m_BodySize", f.m_BodySize);
        // Written as a negated test so that NaN, which fails any comparison, is refused as well. Z
        // is not checked, since it is dropped below.
        if (!(body.X > 0 && body.Y > 0)) throw LevelDataException.Field(file, "m_BodySize", body, "must be positive in x and y");
        var privileges = f.m_InteractionPrivileges ?? throw LevelDataException.Missing(file, "m_InteractionPrivileges");
        // COUNT is itself a defined enum value, so IsDefined alone would let it through. An empty
        // list passes; a missing one has already thrown.
        for (int i = 0; i < privileges.Count; i++)
            if (!Enum.IsDefined(privileges[i]) || privileges[i] == InteractionPrivilege.COUNT)
                throw LevelDataException.Field(file, $"m_InteractionPrivileges[{i}]", (int)privileges[i], "is not a privilege");
        float fov = Need(file, "m_VisionFov", f.m_VisionFov);
        // A full circle of 360 is accepted, while 0, 361 and NaN are refused.
        if (!(fov > 0 && fov <= 360)) throw LevelDataException.Field(file, "m_VisionFov", fov, "must be in (0, 360]");
        int steps = Need(file, "m_StepCount", f.m_StepCount);
        if (steps < 1) throw LevelDataException.Field(file, "m_StepCount", steps, "must be at least 1");
        // Fallbacks for absent optional fields are set here and are not taken from Default:
        // without m_StopIfNotReachable the result is false, although Default has true. A missing
        // scale becomes 1, missing offsets become zero and a missing route becomes empty.
        return new CrewTemplateData
        {
            Name = name,
            BodySize = new Vector2(body.X, body.Y),
            BodyOffset = ToPlane(f.m_BodyOffset),
            InteractionPrivileges = privileges,
            MaxSpeed = Positive(file, "m_MaxSpeed", Need(file, "m_MaxSpeed", f.m_MaxSpeed)),
            AgentRadius = Positive(file, "m_AgentRadius", Need(file, "m_AgentRadius", f.m_AgentRadius)),
            StopIfNotReachable = f.m_StopIfNotReachable ?? false,
            VisionFov = fov,
            VisionSize = Positive(file, "m_VisionSize", Need(file, "m_VisionSize", f.m_VisionSize)),
            StepCount = steps,
            EyeOffset = ToPlane(f.m_EyeOffset),
            AlertMarkOffset = ToPlane(f.m_AlertMarkOffset),
            ModelScale = Positive(file, "m_ModelScale", f.m_ModelScale ?? 1f),
            PatrolPoints = f.m_PatrolPoints ?? [],
        };
    }

    /// <summary>
    /// Drops the depth, so (0, 2.1, 5) becomes (0, 2.1).
    /// </summary>
    static Vector2 ToPlane(Vector3? v) => v is { } p ? new Vector2(p.X, p.Y) : Vector2.Zero;

    /// <summary>
    /// The struct constraint makes the parameter a true Nullable, so only an absent value throws; a
    /// written 0 passes and is left to the range checks.
    /// </summary>
    static T Need<T>(string file, string field, T? value) where T : struct =>
        value ?? throw LevelDataException.Missing(file, field);

    /// <summary>
    /// Zero, negatives and NaN fail the comparison, and positive infinity fails IsFinite.
    /// </summary>
    static float Positive(string file, string field, float value) =>
        value > 0 && float.IsFinite(value) ? value : throw LevelDataException.Field(file, field, value, "must be positive");
}
