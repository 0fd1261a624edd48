using System.Text.Json;
using QuietDeck.Engine;

namespace QuietDeck.Services;

/// <summary>Production and test unit id of one ad format.</summary>
public sealed record AdUnitIds(string adUnitId, string adUnitTestId);

/// <summary>
/// The ad units and the behaviour of our local ad network, read from the game's data
/// (services/ads.json) so no unit id sits in the code. A missing or bad file is logged and leaves
/// every id empty: the network then refuses to load and the game runs without ads.
/// </summary>
public sealed class AdSettings
{
    public const string DataFile = "services/ads.json";

    public AdUnitIds Interstitial { get; init; } = new("", "");
    public AdUnitIds Banner { get; init; } = new("", "");
    public AdUnitIds Rewarded { get; init; } = new("", "");
    /// <summary>Seconds the network takes to initialise.</summary>
    public float InitDelaySeconds { get; init; } = 0.5f;
    /// <summary>Seconds a load takes before it reports.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;
    /// <summary>Every load reports no fill (to try the game's no-fill paths).</summary>
    public bool FailLoads { get; init; }
    /// <summary>Banner strip height in canvas units of the 1080x1920 reference.</summary>
    public float BannerHeight { get; init; } = 150f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelaySeconds { get; init; } = 3f;
    /// <summary>Real seconds a rewarded ad must stay on screen to pay.</summary>
    public float RewardedWatchSeconds { get; init; } = 5f;

    static AdSettings? s_Current;
    static readonly object s_Lock = new();

    /// <summary>The settings of the run, read on first use; tests set their own.</summary>
    public static AdSettings Current
    {
        get { lock (s_Lock) return s_Current ??= LoadDefault(); }
        set { lock (s_Lock) s_Current = value; }
    }

    static AdSettings() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        lock (s_Lock) s_Current = null;
    }

    public static AdSettings LoadDefault() => Load(Path.Combine(AppContext.BaseDirectory, "data", DataFile), DataFile);

    public static AdSettings Load(string path, string displayName)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{displayName}: cannot be read ({e.Message})");
            return new AdSettings();
        }
        return Parse(json, displayName);
    }

    public static AdSettings Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            return new AdSettings
            {
                Interstitial = Ids(root, "interstitial", file),
                Banner = Ids(root, "banner", file),
                Rewarded = Ids(root, "rewarded", file),
                InitDelaySeconds = Seconds(root, "initDelaySeconds", 0.5f, file),
                LoadDelaySeconds = Seconds(root, "loadDelaySeconds", 1.5f, file),
                FailLoads = root.TryGetProperty("failLoads", out var f) && f.ValueKind == JsonValueKind.True,
                BannerHeight = Seconds(root, "bannerHeight", 150f, file),
                InterstitialCloseDelaySeconds = Seconds(root, "interstitialCloseDelaySeconds", 3f, file),
                RewardedWatchSeconds = Seconds(root, "rewardedWatchSeconds", 5f, file),
            };
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: cannot be read ({e.Message})");
            return new AdSettings();
        }
    }

    static AdUnitIds Ids(JsonElement root, string format, string file)
    {
        if (!root.TryGetProperty(format, out var unit) || unit.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: {format} is missing");
            return new AdUnitIds("", "");
        }
        return new AdUnitIds(Text(unit, format, "adUnitId", file), Text(unit, format, "adUnitTestId", file));
    }

    static string Text(JsonElement unit, string format, string field, string file)
    {
        if (unit.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
            return v.GetString()!;
        Log.Error($"{file}: {format}.{field} = {(unit.TryGetProperty(field, out var raw) ? raw.GetRawText() : "(missing)")} is not an ad unit id");
        return "";
    }

    static float Seconds(JsonElement root, string field, float fallback, string file)
    {
        if (!root.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float s) && s >= 0f && float.IsFinite(s)) return s;
        Log.Error($"{file}: {field} = {v.GetRawText()} must be a number of at least 0");
        return fallback;
    }
}
