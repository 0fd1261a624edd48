using System.Diagnostics.CodeAnalysis;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>Shared by the controllers: an id missing from a table is a gap in the authored list, not a reason to stop.</summary>
internal static class AnalyticsTables
{
    internal static void ReportMissing(string service, AnalyticsEvent id) =>
        Log.Error($"Analytics event {(int)id} has no entry in the {service} event table; not sent");

    /// <summary>Services that take the event by name get the enum's own name.</summary>
    internal static void FillNames(AnalyticsEvents? events, Dictionary<AnalyticsEvent, string> names)
    {
        if (events == null) return;
        foreach (var info in events.eventInfos)
            names.TryAdd(info.analyticsEvent, info.analyticsEvent.ToString());
    }

    internal static bool TryFind<T>(Dictionary<AnalyticsEvent, T> table, string service, AnalyticsEvent id, [MaybeNullWhen(false)] out T entry)
    {
        if (table.TryGetValue(id, out entry)) return true;
        ReportMissing(service, id);
        return false;
    }
}

/// <summary>Sends events to Firebase analytics once Firebase is up; earlier ones are dropped.</summary>
public sealed class FirebaseAnalyticsController : Component, IAnalyticsController
{
    public AnalyticsEvents? analyticsEvents;
    public readonly Dictionary<AnalyticsEvent, string> eventDict = new();

    public void Init() => AnalyticsTables.FillNames(analyticsEvents, eventDict);

    public void LogEvent(AnalyticsEvent analyticsEvent)
    {
        if (FirebaseManager.FirebaseApp == null) return;
        if (!AnalyticsTables.TryFind(eventDict, "Firebase", analyticsEvent, out var name)) return;
        PlatformServices.Firebase.LogEvent(name, (int)analyticsEvent);
    }
}

/// <summary>Sends app events to the social SDK while it reports itself initialised.</summary>
public sealed class FacebookAnalyticsController : Component, IAnalyticsController
{
    public AnalyticsEvents? analyticsEvents;
    public readonly Dictionary<AnalyticsEvent, string> eventDict = new();

    public void Init() => AnalyticsTables.FillNames(analyticsEvents, eventDict);

    public void LogEvent(AnalyticsEvent analyticsEvent)
    {
        var sdk = PlatformServices.Facebook;
        if (!sdk.IsInitialized) return;
        if (!AnalyticsTables.TryFind(eventDict, "Facebook", analyticsEvent, out var name)) return;
        sdk.LogAppEvent(name, (int)analyticsEvent);
    }
}

/// <summary>Starts the attribution SDK before the first frame and tracks prepared events through it.</summary>
public sealed class AdjustController : Component, IAnalyticsController
{
    public string appToken = string.Empty;
    /// <summary>1 verbose, 2 debug, 3 info, 4 warn, 5 error, 6 assert, 7 suppress.</summary>
    public int logLevel = 3;
    /// <summary>0 sandbox, 1 production.</summary>
    public int environment;
    public bool eventBuffering;
    public bool sendInBackground;
    public bool launchDeferredDeeplink = true;
    public AnalyticsEvents? analyticsEvents;
    public readonly Dictionary<AnalyticsEvent, AttributionEvent> eventDict = new();

    /// <summary>Takes the token, level, environment and flags from the game's settings.</summary>
    public void Configure(AdjustSettings settings)
    {
        appToken = settings.appToken;
        logLevel = settings.logLevel;
        environment = settings.environment;
        eventBuffering = settings.eventBuffering;
        sendInBackground = settings.sendInBackground;
        launchDeferredDeeplink = settings.launchDeferredDeeplink;
    }

    public void Init()
    {
        if (analyticsEvents != null)
            foreach (var info in analyticsEvents.eventInfos)
                eventDict.TryAdd(info.analyticsEvent, new AttributionEvent(info.analyticsEvent.ToString(), (int)info.analyticsEvent));

        var config = new AttributionConfig(appToken, (AttributionEnvironment)environment, AllowSuppressLogLevel: logLevel == 7)
        {
            LogLevel = (AttributionLogLevel)logLevel,
            SendInBackground = sendInBackground,
            EventBufferingEnabled = eventBuffering,
            LaunchDeferredDeeplink = launchDeferredDeeplink,
        };
        PlatformServices.Attribution.Start(config);
    }

    public void LogEvent(AnalyticsEvent analyticsEvent)
    {
        if (!AnalyticsTables.TryFind(eventDict, "Adjust", analyticsEvent, out var prepared)) return;
        PlatformServices.Attribution.TrackEvent(prepared);
    }
}
