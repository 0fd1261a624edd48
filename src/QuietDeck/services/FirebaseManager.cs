using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>
/// Brings Firebase up before the first frame. Until its dependency check succeeds Firebase is off: no
/// analytics to it and no remote configuration fetch. The check finishes on a worker thread; its outcome
/// is applied on the main thread.
/// </summary>
public sealed class FirebaseManager : Component
{
    /// <summary>The service's default app; none until the dependency check has succeeded.</summary>
    public static IFirebaseApp? FirebaseApp { get; private set; }

    /// <summary>Raised once Firebase is up.</summary>
    public static event Action? Initialized;

    protected override void Start()
    {
        var firebase = PlatformServices.Firebase;
        firebase.CheckAndFixDependenciesAsync().ContinueWith(
            task => ThreadDispatcher.AddAction(() => OnDependencyCheck(firebase, task)),
            TaskScheduler.Default);
    }

    static void OnDependencyCheck(IFirebaseService firebase, Task<DependencyStatus> task)
    {
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
            return;
        }
        FirebaseApp = firebase.DefaultInstance;
        Initialized?.Invoke();
    }

    static FirebaseManager() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        FirebaseApp = null;
        Initialized = null;
    }
}
