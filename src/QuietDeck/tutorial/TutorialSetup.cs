using System.Numerics;
using QuietDeck.Level;

namespace QuietDeck.Tutorial;

/// <summary>
/// The authored part of a tutorial level (the level file's "m_Tutorial"): the texts it says, the points
/// its hands show, the crew and objects it watches and its camera tour. Each tutorial mode reads the
/// fields it needs; the rest stay empty.
/// </summary>
public sealed class TutorialSetup
{
    /// <summary>Phrase keys of the scripted texts, in the order the script shows them.</summary>
    public List<string>? descriptionKey { get; set; }
    /// <summary>The task list of a task tutorial.</summary>
    public List<TaskConstructParams>? tasks { get; set; }
    /// <summary>The HUD's target arrows stay hidden in this level.</summary>
    public bool disableTargetArrows { get; set; }
    /// <summary>The points of interest of a camera tour, in order.</summary>
    public List<CameraTargetInfo>? cameraTargets { get; set; }
    /// <summary>Where the pointing hand leads: the goals of the use and marked-target lessons.</summary>
    public List<Vector3>? targetPositions { get; set; }
    /// <summary>The single goal of the first and the vent lessons.</summary>
    public Vector3? targetPosition { get; set; }
    /// <summary>The crew member a script watches (the marked target, the repairman, the patroller, the one followed).</summary>
    public int? npcID { get; set; }
    /// <summary>Where the tour's hand points while the camera rests on each tour point (sabotage lesson).</summary>
    public List<Vector3>? handLocations { get; set; }
    /// <summary>The console whose repair the sabotage lesson watches.</summary>
    public int? sabotageableID { get; set; }
    /// <summary>The repairman's post: back there with the console repaired, the sabotage must be repeated.</summary>
    public Vector3? agentInitialPosition { get; set; }
    /// <summary>The two spots where the patroller turns its back (first: facing down, second: facing right).</summary>
    public List<Vector3>? vulnerabilityPoints { get; set; }
    /// <summary>The way the patroller faces at each spot with its back to the player (default: down, then right).</summary>
    public List<Vector3>? vulnerabilityLooks { get; set; }
    /// <summary>Follow lesson: where the followed crew member must stand to end the tour.</summary>
    public Vector3? tourStop { get; set; }
    /// <summary>Follow lesson: the way it must face there (default: down).</summary>
    public Vector3? tourStopLook { get; set; }
    /// <summary>Follow lesson: the world point the closing hand shows.</summary>
    public Vector3? handPoint { get; set; }
    /// <summary>Two-target lesson: past these x values the player has set off toward a target.</summary>
    public float? leftBound { get; set; }
    public float? rightBound { get; set; }
    /// <summary>Vent lesson: the forced route.</summary>
    public VentRoute? ventRoute { get; set; }
    /// <summary>Vent lesson: where the hand points while travelling (first hop, then second hop).</summary>
    public List<Vector3>? ventHandPoints { get; set; }
    /// <summary>Black agent lesson: game seconds the camera follows the agent.</summary>
    public float? tourSeconds { get; set; }

    public IReadOnlyList<string> Keys => descriptionKey ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>The key at an index, or an empty key when the level authored fewer.</summary>
    public string Key(int index) => index >= 0 && index < Keys.Count ? Keys[index] : "";

    /// <summary>Checks the values a file can get wrong; errors name the file and the field.</summary>
    public TutorialSetup Validated(string file)
    {
        var keys = Keys;
        for (int i = 0; i < keys.Count; i++)
            if (string.IsNullOrWhiteSpace(keys[i])) throw LevelDataException.Field(file, $"m_Tutorial.descriptionKey[{i}]", keys[i], "must name a phrase");
        var t = tasks ?? [];
        for (int i = 0; i < t.Count; i++)
        {
            string at = $"m_Tutorial.tasks[{i}]";
            if (!Enum.IsDefined(t[i].taskType) || t[i].taskType == TaskType.COUNT) throw LevelDataException.Field(file, at + ".taskType", (int)t[i].taskType, "is not a task type");
            if (string.IsNullOrWhiteSpace(t[i].taskTextKey)) throw LevelDataException.Missing(file, at + ".taskTextKey");
            if (t[i].taskType != TaskType.MOVE && t[i].ID < 0) throw LevelDataException.Field(file, at + ".ID", t[i].ID, "must name a crew member or an interactable");
        }
        var c = cameraTargets ?? [];
        for (int i = 0; i < c.Count; i++)
        {
            string at = $"m_Tutorial.cameraTargets[{i}]";
            if (!Enum.IsDefined(c[i].targetType) || c[i].targetType == CameraTargetType.COUNT) throw LevelDataException.Field(file, at + ".targetType", (int)c[i].targetType, "is not a camera target type");
            if (!(c[i].waitTime >= 0f)) throw LevelDataException.Field(file, at + ".waitTime", c[i].waitTime, "must be 0 or more");
        }
        if (handLocations != null && handLocations.Count != c.Count) throw LevelDataException.Field(file, "m_Tutorial.handLocations", $"{handLocations.Count} entries", $"needs one per camera target ({c.Count})");
        if (vulnerabilityPoints != null && vulnerabilityPoints.Count != 2) throw LevelDataException.Field(file, "m_Tutorial.vulnerabilityPoints", $"{vulnerabilityPoints.Count} entries", "needs exactly two");
        if (vulnerabilityLooks != null && vulnerabilityLooks.Count != 2) throw LevelDataException.Field(file, "m_Tutorial.vulnerabilityLooks", $"{vulnerabilityLooks.Count} entries", "needs exactly two");
        if (tourSeconds is float s && !(s > 0f)) throw LevelDataException.Field(file, "m_Tutorial.tourSeconds", s, "must be above 0");
        if (ventRoute != null && (ventRoute.entry < 0 || ventRoute.middle < 0 || ventRoute.exit < 0)) throw LevelDataException.Missing(file, "m_Tutorial.ventRoute (entry, middle and exit vents)");
        return this;
    }
}

/// <summary>The vent lesson's three vents (by ship ID) and the arrows the lesson switches off at each.</summary>
public sealed class VentRoute
{
    public int entry { get; set; } = -1;
    public int middle { get; set; } = -1;
    public int exit { get; set; } = -1;
    public List<int> entryOff { get; set; } = [];
    public List<int> middleOff { get; set; } = [];
    public List<int> exitOff { get; set; } = [];
}

public enum CameraTargetType
{
    AGENT = 0,
    INTERACTABLE = 1,
    RAW_POSITION = 2,
    COUNT = 3,
}

/// <summary>One point of interest of a camera tour.</summary>
public sealed class CameraTargetInfo
{
    /// <summary>Phrase key said while the camera is on its way to and rests on this point.</summary>
    public string textWhileOnTarget { get; set; } = "";
    public CameraTargetType targetType { get; set; } = CameraTargetType.RAW_POSITION;
    /// <summary>Filled at run time: the crew member or the interactable followed.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public QuietDeck.Engine.Scenes.Transform? cameraTargetTransform { get; set; }
    public int targetID { get; set; } = -1;
    public Vector3 rawTargetPosition { get; set; }
    public float waitTime { get; set; }

    public Vector3 GetTargetPosition() =>
        cameraTargetTransform is { SceneObject.IsDestroyed: false } t ? new Vector3(t.Position, 0f) : rawTargetPosition;
}
