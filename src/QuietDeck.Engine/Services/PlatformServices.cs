using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Services;

/// <summary>The local date and time; injectable so date rules can be tested on a fixed day.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
}

public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}

/// <summary>
/// The outside services the game talks to. Each slot answers a local stand-in until the host (or a test)
/// puts another in place; the stand-ins write to the state folder and read the config folder.
/// </summary>
public static class PlatformServices
{
    static readonly object s_Lock = new();
    static ServiceEventLog? s_EventLog;
    static IRemoteConfigService? s_RemoteConfig;
    static IFirebaseService? s_Firebase;
    static IFacebookSdk? s_Facebook;
    static IAttributionSdk? s_Attribution;
    static ILevelAnalytics? s_LevelAnalytics;
    static INotificationService? s_Notifications;
    static IUrlOpener? s_UrlOpener;
    static IClock? s_Clock;

    public static ServiceEventLog EventLog
    {
        get { lock (s_Lock) return s_EventLog ??= new ServiceEventLog(Path.Combine(AppPaths.StateDir, ServiceEventLog.FileName)); }
        set { lock (s_Lock) s_EventLog = value; }
    }

    public static IRemoteConfigService RemoteConfig
    {
        get { lock (s_Lock) return s_RemoteConfig ??= new LocalRemoteConfig(Path.Combine(AppPaths.ConfigDir, LocalRemoteConfig.FileName)); }
        set { lock (s_Lock) s_RemoteConfig = value; }
    }

    public static IFirebaseService Firebase
    {
        get { var log = EventLog; var rc = RemoteConfig; lock (s_Lock) return s_Firebase ??= new LocalFirebase(log, rc); }
        set { lock (s_Lock) s_Firebase = value; }
    }

    public static IFacebookSdk Facebook
    {
        get { var log = EventLog; lock (s_Lock) return s_Facebook ??= new LocalFacebookSdk(log); }
        set { lock (s_Lock) s_Facebook = value; }
    }

    public static IAttributionSdk Attribution
    {
        get { var log = EventLog; lock (s_Lock) return s_Attribution ??= new LocalAttributionSdk(log); }
        set { lock (s_Lock) s_Attribution = value; }
    }

    /// <summary>Starts coming up on first use; read it once at start so early reports are not lost.</summary>
    public static ILevelAnalytics LevelAnalytics
    {
        get { var log = EventLog; lock (s_Lock) return s_LevelAnalytics ??= new LocalLevelAnalytics(log); }
        set { lock (s_Lock) s_LevelAnalytics = value; }
    }

    public static INotificationService Notifications
    {
        get { lock (s_Lock) return s_Notifications ??= new LocalNotificationService(); }
        set { lock (s_Lock) s_Notifications = value; }
    }

    public static IUrlOpener UrlOpener
    {
        get { lock (s_Lock) return s_UrlOpener ??= new LogUrlOpener(); }
        set { lock (s_Lock) s_UrlOpener = value; }
    }

    public static IClock Clock
    {
        get { lock (s_Lock) return s_Clock ??= SystemClock.Instance; }
        set { lock (s_Lock) s_Clock = value; }
    }

    /// <summary>Forgets every service; the next read builds fresh stand-ins (tests).</summary>
    public static void Reset()
    {
        lock (s_Lock)
        {
            s_EventLog = null;
            s_RemoteConfig = null;
            s_Firebase = null;
            s_Facebook = null;
            s_Attribution = null;
            s_LevelAnalytics = null;
            s_Notifications = null;
            s_UrlOpener = null;
            s_Clock = null;
        }
    }
}
