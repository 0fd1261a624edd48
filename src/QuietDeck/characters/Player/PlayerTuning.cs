/*
 * Holds the player's sizes, speeds and privileges and rejects unusable values before a player is
 * built from them. Default loads the data file on first use and keeps the result in s_Default
 * until the world resets. Load reads the text, and Parse deserializes it and throws a
 * LevelDataException at the first value that fails a check.
 */
using QuietDeck.Level;

namespace QuietDeck.Characters;

/// <summary>The player's authored tuning (data/characters/player.json).</summary>
public sealed class PlayerTuning
{
    public const string DataFile = "characters/player.json";

    public float m_MaxSpeed { get; set; } = 3.2f;
    public float m_PathSpeed { get; set; } = 3.2f;
    public float m_BodyRadius { get; set; } = 0.32f;
    public float m_ReachRadius { get; set; } = 0.95f;
    public float m_ReachOffsetY { get; set; } = 0.25f;
    public InteractionPrivilege[] m_InteractionPrivileges { get; set; } = [InteractionPrivilege.DEFAULT];

    static PlayerTuning? s_Default;

    /// <summary>The shipped tuning, read once.</summary>
    public static PlayerTuning Default => s_Default ??= Load(Path.Combine(AppContext.BaseDirectory, "data", DataFile));

    public static PlayerTuning Load(string path)
    {
        // Reported as a LevelDataException like the other data errors. The message names DataFile,
        // whatever path was passed in.
        if (!File.Exists(path)) throw new LevelDataException($"{DataFile}: (root) = missing file cannot be read");
        return Parse(File.ReadAllText(path), DataFile);
    }

    /// <summary>Reads and checks; an error names the file, the field and the value.</summary>
    public static PlayerTuning Parse(string json, string file)
    {
        var t = DataJson.Read<PlayerTuning>(json, file);
        Positive(file, nameof(m_MaxSpeed), t.m_MaxSpeed);
        Positive(file, nameof(m_PathSpeed), t.m_PathSpeed);
        Positive(file, nameof(m_BodyRadius), t.m_BodyRadius);
        Positive(file, nameof(m_ReachRadius), t.m_ReachRadius);
        // Unlike the sizes and speeds, the offset may be zero or negative; only NaN and the
        // infinities are refused.
        if (!float.IsFinite(t.m_ReachOffsetY))
            throw new LevelDataException($"{file}: {nameof(m_ReachOffsetY)} = {t.m_ReachOffsetY} must be a finite number");
        // Checked before the loop, which would otherwise fail on a null list without naming the
        // field. An empty list passes.
        if (t.m_InteractionPrivileges == null)
            throw new LevelDataException($"{file}: {nameof(m_InteractionPrivileges)} = null must be a list");
        for (int i = 0; i < t.m_InteractionPrivileges.Length; i++)
        {
            var p = t.m_InteractionPrivileges[i];
            // COUNT is the exclusive upper bound and is itself refused.
            if (p < InteractionPrivilege.DEFAULT || p >= InteractionPrivilege.COUNT)
                throw new LevelDataException($"{file}: {nameof(m_InteractionPrivileges)}[{i}] = {p} is not a privilege");
        }
        // Equal radii fail too: 0.32 against 0.32 is refused, while the defaults 0.95 and 0.32
        // pass. The reach offset plays no part in the comparison.
        if (t.m_ReachRadius <= t.m_BodyRadius)
            throw new LevelDataException($"{file}: {nameof(m_ReachRadius)} = {t.m_ReachRadius} must be larger than m_BodyRadius ({t.m_BodyRadius})");
        return t;
    }

    static void Positive(string file, string field, float value)
    {
        // The finite check is needed beside the comparison, because NaN <= 0 is false and positive
        // infinity is greater than 0.
        if (!float.IsFinite(value) || value <= 0f)
            throw new LevelDataException($"{file}: {field} = {value} must be a positive number");
    }

    static PlayerTuning() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    /// <summary>
    /// Dropping the cached tuning makes the next use of Default read the file again.
    /// </summary>
    internal static void ResetStatics() => s_Default = null;
}
