using System.Globalization;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>
/// Tuning values that can change without a new build. The defaults are in force from creation; once
/// Firebase is up the server's values are fetched (once per run) and activated. Reads go to the Android
/// keys on every platform.
/// </summary>
public sealed class FirebaseRemoteConfigController : Component
{
    public const string INTERSTITIAL_CAP_ANDROID = "interstitial_cap_android";
    public const string INTERSTITIAL_CAP_IOS = "interstitial_cap_ios";
    public const string RATE_SCREEN_SHOW_1_MOVES_ANDROID = "rate_screen_show_1_moves_android";
    public const string RATE_SCREEN_SHOW_2_MOVES_ANDROID = "rate_screen_show_2_moves_android";
    public const string RATE_SCREEN_SHOW_3_MOVES_ANDROID = "rate_screen_show_3_moves_android";
    public const string RATE_SCREEN_SHOW_1_MOVES_IOS = "rate_screen_show_1_moves_ios";
    public const string RATE_SCREEN_SHOW_2_MOVES_IOS = "rate_screen_show_2_moves_ios";
    public const string RATE_SCREEN_SHOW_3_MOVES_IOS = "rate_screen_show_3_moves_ios";
    public const string RATE_SCREEN_SHOW_1_LEVEL_FINISH_ANDROID = "rate_screen_show_1_level_finish_android";
    public const string RATE_SCREEN_SHOW_2_LEVEL_FINISH_ANDROID = "rate_screen_show_2_level_finish_android";
    public const string RATE_SCREEN_SHOW_3_LEVEL_FINISH_ANDROID = "rate_screen_show_3_level_finish_android";
    // Upper case, unlike the others; no default is installed for them and nothing reads them.
    public const string RATE_SCREEN_SHOW_1_LEVEL_FINISH_IOS = "RATE_SCREEN_SHOW_1_LEVEL_FINISH_IOS";
    public const string RATE_SCREEN_SHOW_2_LEVEL_FINISH_IOS = "RATE_SCREEN_SHOW_2_LEVEL_FINISH_IOS";
    public const string RATE_SCREEN_SHOW_3_LEVEL_FINISH_IOS = "RATE_SCREEN_SHOW_3_LEVEL_FINISH_IOS";
    public const string CAMERA_ORTHOGRAPHIC_SIZE = "camera_orthographic_size";

    static FirebaseRemoteConfigController? instance;

    public static FirebaseRemoteConfigController? Instance => instance;

    /// <summary>The remote configuration of Firebase's app, or of the default app while Firebase is not up.</summary>
    static IRemoteConfigService Config =>
        (FirebaseManager.FirebaseApp ?? PlatformServices.Firebase.DefaultInstance).RemoteConfig;

    /// <summary>True when Firebase is up and a controller has installed the defaults: only then can a value
    /// have come from the server.</summary>
    public static bool IsAvailable => FirebaseManager.FirebaseApp != null && instance != null && !instance.IsDestroyed;

    public static float InterstitialCap => (float)Number(INTERSTITIAL_CAP_ANDROID);
    public static int RequiredMoveCountToRateScreenForFirstTime => Count(RATE_SCREEN_SHOW_1_MOVES_ANDROID);
    public static int RequiredMoveCountToRateScreenForSecondTime => Count(RATE_SCREEN_SHOW_2_MOVES_ANDROID);
    public static int RequiredMoveCountToRateScreenForThirdTime => Count(RATE_SCREEN_SHOW_3_MOVES_ANDROID);
    public static int RequiredLevelFinishCountToRateScreenForFirstTime => Count(RATE_SCREEN_SHOW_1_LEVEL_FINISH_ANDROID);
    public static int RequiredLevelFinishCountToRateScreenForSecondTime => Count(RATE_SCREEN_SHOW_2_LEVEL_FINISH_ANDROID);
    public static int RequiredLevelFinishCountToRateScreenForThirdTime => Count(RATE_SCREEN_SHOW_3_LEVEL_FINISH_ANDROID);
    public static float CameraOrthographicSize => (float)Number(CAMERA_ORTHOGRAPHIC_SIZE);

    static readonly Dictionary<string, object> s_Defaults = BuildDefaults();
    // Each refused (key, value) is reported once a run, not on every read.
    static readonly HashSet<(string, string)> s_Refused = new();

    /// <summary>
    /// The value of a numeric key. Text that is not a finite number ("lots", true) keeps the built-in default,
    /// and the key and the value are logged and shown once, instead of reading as 0.
    /// </summary>
    static double Number(string key)
    {
        var value = Config.GetValue(key);
        if (double.TryParse(value.StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            return d;
        double fallback = DefaultNumber(key);
        Refuse(key, value.StringValue, fallback);
        return fallback;
    }

    /// <summary>A count: a whole number in int range (10.0 is ten); anything else keeps the default as for <see cref="Number"/>.</summary>
    static int Count(string key)
    {
        var value = Config.GetValue(key);
        if (double.TryParse(value.StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
            return (int)d;
        int fallback = (int)DefaultNumber(key);
        Refuse(key, value.StringValue, fallback);
        return fallback;
    }

    static double DefaultNumber(string key) =>
        s_Defaults.TryGetValue(key, out var v)
        && double.TryParse(ConfigValue.TextOf(v), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d;

    static void Refuse(string key, string value, double fallback)
    {
        lock (s_Refused)
            if (!s_Refused.Add((key, value))) return;
        Log.Error($"Remote configuration: {key} = \"{value}\" is not a number; keeping the default {fallback.ToString(CultureInfo.InvariantCulture)}");
        SystemNotices.Post(new QuietDeck.Localization.PhraseText(QuietDeck.Localization.LocalizationKey.UI_NOTICE_REMOTE_CONFIG_IGNORED));
    }

    /// <summary>The built-in defaults, in table order; integers as 32-bit ints, the camera size as text.</summary>
    public static Dictionary<string, object> BuildDefaults() => new()
    {
        [INTERSTITIAL_CAP_ANDROID] = 30,
        [INTERSTITIAL_CAP_IOS] = 30,
        [RATE_SCREEN_SHOW_1_MOVES_ANDROID] = 2,
        [RATE_SCREEN_SHOW_2_MOVES_ANDROID] = 4,
        [RATE_SCREEN_SHOW_3_MOVES_ANDROID] = 6,
        [RATE_SCREEN_SHOW_1_MOVES_IOS] = 20,
        [RATE_SCREEN_SHOW_2_MOVES_IOS] = 40,
        [RATE_SCREEN_SHOW_3_MOVES_IOS] = 60,
        [RATE_SCREEN_SHOW_1_LEVEL_FINISH_ANDROID] = 3,
        [RATE_SCREEN_SHOW_2_LEVEL_FINISH_ANDROID] = 10,
        [RATE_SCREEN_SHOW_3_LEVEL_FINISH_ANDROID] = 25,
        [CAMERA_ORTHOGRAPHIC_SIZE] = "7.5",
    };

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        _ = Config.SetDefaultsAsync(BuildDefaults());
        FirebaseManager.Initialized += OnFirebaseInitialized;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        FirebaseManager.Initialized -= OnFirebaseInitialized;
        instance = null;
    }

    void OnFirebaseInitialized() => FetchDataAsync();

    /// <summary>One fetch from the server, always asking it (no cache); nobody waits on the result.</summary>
    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        var config = Config;
        Task fetch;
        try { fetch = config.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        return fetch.ContinueWith(
            t => ThreadDispatcher.AddAction(() => OnFetchComplete(t, config)),
            TaskScheduler.Default);
    }

    internal static void OnFetchComplete(Task fetchTask, IRemoteConfigService config)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error. " + FailureReason(fetchTask));
        else
        {
            Log.Info("Fetch completed successfully!");
            _ = config.ActivateAsync();
        }

        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Fetch throttled until {0}", info.ThrottledEndTime));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                return;
            case LastFetchStatus.Success:
                _ = config.ActivateAsync();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready, last fetch time: {0}", info.FetchTime));
                return;
        }
    }

    static string FailureReason(Task fetchTask)
    {
        var e = fetchTask.Exception?.GetBaseException();
        return e == null ? "" : e is RemoteConfigFetchException && e.InnerException != null ? e.InnerException.Message : e.Message;
    }

    static FirebaseRemoteConfigController() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        lock (s_Refused) s_Refused.Clear();
    }
}
