/*
 * Doubles for the platform services, which record calls or give preset answers, and a helper that
 * waits for their results. The Firebase and Facebook doubles answer from a pool thread, so a test
 * has to wait with Dispatch.Until before it checks what came of a call.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Services;

namespace QuietDeck.Tests.Services;

/// <summary>Service doubles that record what the game hands them.</summary>
internal sealed class FakeFirebase(IRemoteConfigService remoteConfig, DependencyStatus status = DependencyStatus.Available) : IFirebaseService, IFirebaseApp
{
    public List<(string Name, int Id)> Events { get; } = new();
    public string Name => "[DEFAULT]";
    public IRemoteConfigService RemoteConfig => remoteConfig;
    public IFirebaseApp DefaultInstance => this;
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);
    public void LogEvent(string name, int id) => Events.Add((name, id));
}

internal sealed class FakeFacebook(bool initSucceeds = true) : IFacebookSdk
{
    public bool InitSucceeds { get; set; } = initSucceeds;
    public bool IsInitialized { get; set; }
    public int InitCalls { get; private set; }
    public int Activations { get; private set; }
    public List<(string Name, int Id)> Events { get; } = new();

    public void Init(Action onInitComplete)
    {
        // Counted on the caller's thread, so a test can read it as soon as Init returns.
        InitCalls++;
        // InitSucceeds is read when this work runs, not when Init is called. IsInitialized is set
        // before the callback, so the callback sees the final state.
        Task.Run(() => { IsInitialized = InitSucceeds; onInitComplete(); });
    }

    public void ActivateApp() => Activations++;
    public void LogAppEvent(string name, int id) => Events.Add((name, id));
}

internal sealed class FakeAttribution : IAttributionSdk
{
    public AttributionConfig? Config { get; private set; }
    public List<AttributionEvent> Events { get; } = new();
    public void Start(AttributionConfig config) => Config = config;
    public void TrackEvent(AttributionEvent attributionEvent) => Events.Add(attributionEvent);
}

internal sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    /// <summary>
    /// Reports success without opening anything.
    /// </summary>
    public bool Open(string url) { Opened.Add(url); return true; }
}

/// <summary>
/// The queue is drained on the waiting thread, before each look at the condition. Until returns
/// false on a timeout instead of throwing, so callers assert its result.
/// </summary>
internal static class Dispatch
{
    /// <summary>Drains the main-thread queue until the condition holds (service callbacks land there).</summary>
    public static bool Until(Func<bool> condition, int timeoutMs = 5000) =>
        SpinWait.SpinUntil(() => { ThreadDispatcher.Drain(); return condition(); }, timeoutMs);
}
