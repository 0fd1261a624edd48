using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>
/// Brings the social SDK up and reports app activations: once after initialisation and at every resume
/// after the first pause-or-resume notice. A failed initialisation is tried again at the next resume.
/// </summary>
public sealed class FacebookManager : Component
{
    /// <summary>Raised after each initialisation attempt with whether it succeeded.</summary>
    public static event Action<bool>? FacebookInitAttempted;

    public static bool isAppActivatedOnce;
    public static bool isFirstRun = true;

    static TaskCompletionSource<bool>? s_Pending;

    /// <summary>Starts the SDK (the start-up calls this without waiting); true when it came up.</summary>
    public static Task<bool> InitAsync()
    {
        if (isAppActivatedOnce) return Task.FromResult(true);
        var sdk = PlatformServices.Facebook;
        if (!sdk.IsInitialized)
        {
            // A second call while the first is under way waits for the same attempt.
            if (s_Pending != null) return s_Pending.Task;
            s_Pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            var pending = s_Pending.Task;
            Initialize(sdk);
            return pending;
        }
        sdk.ActivateApp();
        isAppActivatedOnce = true;
        return Task.FromResult(true);
    }

    static void Initialize(IFacebookSdk sdk) =>
        sdk.Init(() => ThreadDispatcher.AddAction(() => OnInitComplete(sdk)));

    static void OnInitComplete(IFacebookSdk sdk)
    {
        var pending = s_Pending;
        s_Pending = null;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            isAppActivatedOnce = true;
            pending?.TrySetResult(true);
            FacebookInitAttempted?.Invoke(true);
        }
        else
        {
            Log.Error("Failed to Initialize the Facebook SDK");
            pending?.TrySetResult(false);
            FacebookInitAttempted?.Invoke(false);
        }
    }

    protected override void Awake() => Application.PauseChanged += OnApplicationPause;

    protected override void OnDestroy() => Application.PauseChanged -= OnApplicationPause;

    /// <summary>The platform's pause (true) and resume (false) notices.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (isFirstRun)
        {
            isFirstRun = false;
            return;
        }
        if (paused) return;
        var sdk = PlatformServices.Facebook;
        if (!sdk.IsInitialized)
        {
            Initialize(sdk);
            return;
        }
        sdk.ActivateApp();
        isAppActivatedOnce = true;
    }

    static FacebookManager() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        FacebookInitAttempted = null;
        isAppActivatedOnce = false;
        isFirstRun = true;
        s_Pending = null;
    }
}
