using System.Text.Json;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Services;

/// <summary>One analytics controller: a service's side of <see cref="AnalyticsManager.LogEvent"/>.</summary>
public interface IAnalyticsController
{
    void Init();
    void LogEvent(AnalyticsEvent analyticsEvent);
}

/// <summary>One entry of the authored event list.</summary>
public sealed record EventInfo(AnalyticsEvent analyticsEvent);

/// <summary>
/// The authored list of the events the controllers know (services/analytics_events.json). It should hold
/// every event the game logs; an event missing from it is not sent.
/// </summary>
public sealed class AnalyticsEvents
{
    public const string DataFile = "services/analytics_events.json";

    public readonly List<EventInfo> eventInfos;

    public AnalyticsEvents(IEnumerable<EventInfo> infos) => eventInfos = infos.ToList();

    public IReadOnlyList<EventInfo> EventInfos => eventInfos;

    static readonly Dictionary<string, AnalyticsEvent> s_ByName =
        Enum.GetValues<AnalyticsEvent>().ToDictionary(e => e.ToString(), StringComparer.Ordinal);

    static AnalyticsEvents? s_Default;
    static readonly object s_Lock = new();

    /// <summary>The list of the run, read on first use; tests may set their own.</summary>
    public static AnalyticsEvents Default
    {
        get { lock (s_Lock) return s_Default ??= Load(Path.Combine(AppContext.BaseDirectory, "data", DataFile), DataFile); }
        set { lock (s_Lock) s_Default = value; }
    }

    static AnalyticsEvents() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        lock (s_Lock) s_Default = null;
    }

    public static AnalyticsEvents Load(string path, string displayName)
    {
        try { return Parse(File.ReadAllText(path), displayName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{displayName}: cannot be read ({e.Message})");
            return new AnalyticsEvents([]);
        }
    }

    /// <summary>Reads the list; an unknown name or a repeated event is reported with its place and skipped.</summary>
    public static AnalyticsEvents Parse(string json, string file)
    {
        var list = new List<EventInfo>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("eventInfos", out var infos)
                || infos.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{file}: eventInfos = (missing) must be a list of events");
                return new AnalyticsEvents(list);
            }
            var seen = new HashSet<AnalyticsEvent>();
            int i = 0;
            foreach (var entry in infos.EnumerateArray())
            {
                string field = $"eventInfos[{i++}].analyticsEvent";
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("analyticsEvent", out var value)
                    || value.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"{file}: {field} = {(entry.ValueKind == JsonValueKind.Object ? "(missing)" : entry.GetRawText())} must be an event name");
                    continue;
                }
                string name = value.GetString()!;
                if (!s_ByName.TryGetValue(name, out var ev) || ev == AnalyticsEvent.None)
                {
                    Log.Error($"{file}: {field} = \"{name}\" is not an analytics event");
                    continue;
                }
                if (!seen.Add(ev))
                {
                    Log.Error($"{file}: {field} = \"{name}\" is listed twice");
                    continue;
                }
                list.Add(new EventInfo(ev));
            }
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: {ServiceJson.Field(e.Path)} cannot be read ({ServiceJson.Reason(e)})");
        }
        return new AnalyticsEvents(list);
    }
}

/// <summary>
/// Hands every analytics event to each controller found on its scene object and below. Callers anywhere in
/// the game use <see cref="LogEvent"/>; the number ranges below turn a wave or an item into its event.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const int ColorStart = 5000;
    public const int HatStart = 5100;
    public const int ChestStart = 5200;
    public const int LegsStart = 5300;
    public const int BackStart = 5400;
    public const int SetStart = 5500;
    public const int LevelStart = 120;
    public const int LevelEnd = 250;
    public const int ClaimLevelAchievementStart = 400;
    public const int ClaimKillAchievementStart = 420;
    public const int ClaimSabotageAchievementStart = 440;
    public const int ClaimSpentChipAchievementStart = 480;
    public const int ClaimMaxEarnAchievementStart = 500;
    public const int ClaimSetBuyCountAchievementStart = 520;
    public const int ClaimItemBuyCountAchievementStart = 540;
    public const int ClaimWatchAdCountAchievementStart = 560;
    public const int ClaimCollectMeteoriteAchievementStart = 590;
    public const int SkipLevelStart = 2000;
    public const int SpecialTargetLevelCompleteStart = 30000;

    static List<IAnalyticsController>? s_Controllers;

    /// <summary>Filled once when the manager is created and kept for the run.</summary>
    public static List<IAnalyticsController> analyticsControllers => s_Controllers ??= new();

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(analyticsControllers);
    }

    protected override void Start()
    {
        foreach (var controller in analyticsControllers) controller.Init();
    }

    public static void LogEvent(AnalyticsEvent analyticsEvent)
    {
        var controllers = analyticsControllers;
        for (int i = 0; i < controllers.Count; i++) controllers[i].LogEvent(analyticsEvent);
    }

    /// <summary>First claim event of an achievement track (its identifier's number), or −1 when its claims
    /// log nothing.</summary>
    public static int GetClaimStartForAchievementType(int trackIdentifier) => trackIdentifier switch
    {
        0 => ClaimLevelAchievementStart,          // LEVEL
        1 => ClaimKillAchievementStart,           // KILL
        2 => ClaimSabotageAchievementStart,       // SABOTAGE
        4 => ClaimSpentChipAchievementStart,      // SPENT_CHIP
        5 => ClaimMaxEarnAchievementStart,        // MAX_EARN
        12 => ClaimSetBuyCountAchievementStart,   // SET_BUY
        13 => ClaimItemBuyCountAchievementStart,  // ITEM_BUY
        14 => ClaimCollectMeteoriteAchievementStart, // COLLECT_METEORITE
        15 => ClaimWatchAdCountAchievementStart,  // WATCH_AD
        _ => -1,
    };

    // ---- ids of the numbered ranges (waves as in the level data: regular from 20, special 20000 + k) ----

    public static AnalyticsEvent LevelStartEvent(int wave) => (AnalyticsEvent)(LevelStart + (wave - 20));
    public static AnalyticsEvent LevelEndEvent(int wave) => (AnalyticsEvent)(LevelEnd + (wave - 20));
    public static AnalyticsEvent SkipLevelEvent(int wave) => (AnalyticsEvent)(SkipLevelStart + (wave - 20));
    public static AnalyticsEvent SpecialTargetLevelStartEvent(int wave) => (AnalyticsEvent)wave;
    public static AnalyticsEvent SpecialTargetLevelCompleteEvent(int wave) =>
        (AnalyticsEvent)(SpecialTargetLevelCompleteStart + (wave - 20000));

    /// <summary>A claim of tier <paramref name="tierIndex"/>; <see cref="AnalyticsEvent.None"/> for a track without claim events.</summary>
    public static AnalyticsEvent AchievementClaimEvent(int trackIdentifier, int tierIndex)
    {
        int start = GetClaimStartForAchievementType(trackIdentifier);
        return start < 0 ? AnalyticsEvent.None : (AnalyticsEvent)(start + tierIndex);
    }

    static AnalyticsManager() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics() => s_Controllers = null;
}
