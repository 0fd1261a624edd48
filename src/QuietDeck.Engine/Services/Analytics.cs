namespace QuietDeck.Engine.Services;

/// <summary>Result of the Firebase dependency check; anything but <see cref="Available"/> keeps Firebase off.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The service's app object; its remote configuration answers the game's tuning reads.</summary>
public interface IFirebaseApp
{
    string Name { get; }
    IRemoteConfigService RemoteConfig { get; }
}

/// <summary>The Firebase platform: the dependency check, its default app and its analytics.</summary>
public interface IFirebaseService
{
    /// <summary>Completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app; usable for remote configuration reads before the check has finished.</summary>
    IFirebaseApp DefaultInstance { get; }

    /// <summary>One analytics event without parameters. <paramref name="id"/> is the game's event number, kept
    /// in the record only; the service receives the name.</summary>
    void LogEvent(string name, int id);
}

/// <summary>The social SDK's app events.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs once it is over, on any thread,
    /// whether or not it succeeded (read <see cref="IsInitialized"/>).</summary>
    void Init(Action onInitComplete);

    void ActivateApp();

    /// <summary>One app event with no value to sum and no parameters.</summary>
    void LogAppEvent(string name, int id);
}

/// <summary>Attribution SDK log levels.</summary>
public enum AttributionLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}

public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}

public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, bool AllowSuppressLogLevel)
{
    public AttributionLogLevel LogLevel { get; init; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; init; }
    public bool EventBufferingEnabled { get; init; }
    public bool LaunchDeferredDeeplink { get; init; } = true;
}

/// <summary>A prepared attribution event; the token is what the service counts.</summary>
public sealed record AttributionEvent(string EventToken, int Id);

public interface IAttributionSdk
{
    void Start(AttributionConfig config);
    void TrackEvent(AttributionEvent attributionEvent);
}

/// <summary>The engine's own level analytics: start, completion and failure by level name.</summary>
public interface ILevelAnalytics
{
    void LevelStart(string levelName);
    void LevelComplete(string levelName);
    void LevelFail(string levelName);
}

// ---- local stand-ins ------------------------------------------------------------------------------

/// <summary>Firebase on the desktop: the check succeeds (or answers a set status) after a delay on a worker
/// thread; analytics events are recorded once the check has come back available.</summary>
public sealed class LocalFirebase : LocalServiceBase, IFirebaseService
{
    public const string ServiceName = "firebase";

    readonly ServiceEventLog m_Log;
    readonly DependencyStatus m_Status;
    readonly LocalFirebaseApp m_App;

    public LocalFirebase(ServiceEventLog log, IRemoteConfigService remoteConfig, DependencyStatus status = DependencyStatus.Available)
    {
        m_Log = log;
        m_Status = status;
        m_App = new LocalFirebaseApp("[DEFAULT]", remoteConfig);
    }

    public IFirebaseApp DefaultInstance => m_App;

    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        await BeginStart(() => m_Status == DependencyStatus.Available).ConfigureAwait(false);
        return m_Status;
    }

    public void LogEvent(string name, int id)
    {
        if (IsReady) m_Log.Record(ServiceName, name, id);
    }

    sealed record LocalFirebaseApp(string Name, IRemoteConfigService RemoteConfig) : IFirebaseApp;
}

/// <summary>The social SDK on the desktop: initialisation completes on a worker thread.</summary>
public sealed class LocalFacebookSdk : LocalServiceBase, IFacebookSdk
{
    public const string ServiceName = "facebook";
    public const string ActivateAppEventName = "fb_mobile_activate_app";

    readonly ServiceEventLog m_Log;
    readonly Func<bool> m_InitSucceeds;

    public LocalFacebookSdk(ServiceEventLog log, Func<bool>? initSucceeds = null)
    {
        m_Log = log;
        m_InitSucceeds = initSucceeds ?? (() => true);
    }

    public bool IsInitialized => IsReady;

    public void Init(Action onInitComplete)
    {
        BeginStart(m_InitSucceeds).ContinueWith(_ => onInitComplete(), TaskScheduler.Default);
    }

    public void ActivateApp()
    {
        if (IsReady) m_Log.Record(ServiceName, ActivateAppEventName, null);
    }

    public void LogAppEvent(string name, int id)
    {
        if (IsReady) m_Log.Record(ServiceName, name, id);
    }
}

/// <summary>The attribution SDK on the desktop: started with a token, it comes up on a worker thread and
/// records tracked events from then on.</summary>
public sealed class LocalAttributionSdk : LocalServiceBase, IAttributionSdk
{
    public const string ServiceName = "adjust";

    readonly ServiceEventLog m_Log;
    int m_Started;

    public LocalAttributionSdk(ServiceEventLog log) => m_Log = log;

    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        if (Interlocked.Exchange(ref m_Started, 1) == 1) return;
        Config = config;
        // The real SDK refuses to start without a token and says so.
        if (string.IsNullOrWhiteSpace(config.AppToken))
        {
            Log.Error("Attribution: missing app token, not started");
            return;
        }
        _ = BeginStart(() => true);
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (IsReady) m_Log.Record(ServiceName, attributionEvent.EventToken, attributionEvent.Id);
    }
}

/// <summary>The engine's level analytics on the desktop; it starts coming up when created.</summary>
public sealed class LocalLevelAnalytics : LocalServiceBase, ILevelAnalytics
{
    public const string ServiceName = "level";

    readonly ServiceEventLog m_Log;

    public LocalLevelAnalytics(ServiceEventLog log, TimeSpan? startDelay = null)
    {
        m_Log = log;
        Ready = BeginStart(() => true, startDelay);
    }

    /// <summary>Completes when the service is up.</summary>
    public Task<bool> Ready { get; }

    public void LevelStart(string levelName) => Record(levelName, "start");
    public void LevelComplete(string levelName) => Record(levelName, "complete");
    public void LevelFail(string levelName) => Record(levelName, "fail");

    void Record(string levelName, string kind)
    {
        if (IsReady) m_Log.Record(ServiceName, levelName, null, kind);
    }
}
