using System.Collections;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.UI;

namespace QuietDeck.Services;

/// <summary>
/// Owns one unit per ad format, keeps each loaded by polling every five seconds, paces interstitials
/// and pays a rewarded ad only when the network reports the reward earned. Network callbacks arrive on
/// the network's threads and only queue work on the main-thread dispatcher.
/// </summary>
public sealed class AdManager : Component
{
    const float k_PollSeconds = 5f;
    const float k_DefaultInterstitialCap = 30f;

    static volatile bool s_IsInitialized;
    static AdManager? instance;

    /// <summary>Raised (on the main thread) when a banner has loaded.</summary>
    public static event Action? BannerAdLoaded;

    /// <summary>Seconds between two interstitials: the remote configuration's once it is up, 30 until then.</summary>
    public static float InterstitialCap =>
        FirebaseRemoteConfigController.IsAvailable ? FirebaseRemoteConfigController.InterstitialCap : k_DefaultInterstitialCap;

    public bool UseTestAds;
    public InsterstitialAdUnit insterstitialAdUnit = null!;
    public BannerAdUnit bannerAdUnit = null!;
    public RewardedAdUnit rewardedAdUnit = null!;
    readonly WaitForSecondsRealtime waiter = new(k_PollSeconds);
    readonly Action m_OnQuit;

    public AdManager() => m_OnQuit = OnApplicationQuit;

    public static AdManager? Instance => instance;
    public static bool IsInitialized => s_IsInitialized;

    public int BannerViewHeightInPixels
    {
        get
        {
            var view = bannerAdUnit?.bannerView;
            return view == null ? 0 : (int)MathF.Ceiling(view.GetHeightInPixels());
        }
    }

    public BannerAdUnit BannerAd => bannerAdUnit;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        UseTestAds = false;
        instance = this;
        insterstitialAdUnit = new InsterstitialAdUnit(this);
        bannerAdUnit = new BannerAdUnit(this);
        rewardedAdUnit = new RewardedAdUnit(this);
        LocalAdNetwork.Presenter ??= new HouseAdPresenter();
        Application.Quitting += m_OnQuit;

        int generation = LocalAdNetwork.Generation;
        LocalAdNetwork.Initialize(() =>
        {
            if (generation != LocalAdNetwork.Generation) return;
            s_IsInitialized = true;
            ThreadDispatcher.AddAction(static () => { });
        });
        StartRoutine(Poll());
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Application.Quitting -= m_OnQuit;
    }

    IEnumerator Poll()
    {
        while (true)
        {
            if (IsInitialized && Managers.IsInit)
            {
                // An ad that is on screen, or closed but not yet reported closed, is no longer "loaded";
                // replacing it would unhook the reports still on their way (its reward, its close).
                if (!insterstitialAdUnit.IsAdLoaded() && !insterstitialAdUnit.HasRequestedAd && !insterstitialAdUnit.IsBusy) insterstitialAdUnit.RequestAd();
                if (!bannerAdUnit.IsAdLoaded && !bannerAdUnit.HasRequestedAd) bannerAdUnit.RequestAd();
                if (!rewardedAdUnit.IsAdLoaded() && !rewardedAdUnit.HasRequestedAd && !rewardedAdUnit.IsBusy) rewardedAdUnit.RequestAd();
            }
            yield return waiter;
        }
    }

    public void ShowInterstitial(Action? callback)
    {
        if (IsInitialized) insterstitialAdUnit.Show(callback);
        else callback?.Invoke();
    }

    public void ShowRewarded(Action? callback)
    {
        if (IsInitialized) rewardedAdUnit.Show(callback);
    }

    /// <summary>
    /// The back key goes to a full-screen ad while one is up, and to nothing else until its close has been
    /// handled: under an ad it must not reach the screens below (closing the pause window under an interstitial
    /// shown on the way home would start the level behind it). True when the ad took it.
    /// </summary>
    public bool HandleBack()
    {
        if (LocalAdNetwork.Presenter?.HandleBack() == true) return true;
        return insterstitialAdUnit.IsBusy || rewardedAdUnit.IsBusy;
    }

    public void ShowBanner()
    {
        if (IsInitialized && bannerAdUnit.AdAvailable) bannerAdUnit.Show();
    }

    public void HideBanner()
    {
        if (IsInitialized && bannerAdUnit.AdAvailable) bannerAdUnit.Hide();
    }

    void OnApplicationQuit()
    {
        insterstitialAdUnit.DestroyAd();
        bannerAdUnit.DestroyAd();
    }

    internal static void RaiseBannerAdLoaded() => BannerAdLoaded?.Invoke();

    /// <summary>Plays time in seconds, the clock interstitial pacing runs on.</summary>
    internal static float PlayTime => Time.Elapsed;

    static AdManager() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        s_IsInitialized = false;
        instance = null;
        BannerAdLoaded = null;
        LocalFullScreenAd.ResetCreatives();
    }
}

public sealed class InsterstitialAdUnit(AdManager adManager)
{
    public bool HasRequestedAd;
    public readonly AdManager adManager = adManager;
    public LocalInterstitialAd? interstitial;
    public float lastShownTime;
    Action? m_IntersitialCallback;

    public string AdUnitId => adManager.UseTestAds ? adUnitTestId : adUnitId;
    public static string adUnitId => LocalAdNetwork.Settings.Interstitial.adUnitId;
    public static string adUnitTestId => LocalAdNetwork.Settings.Interstitial.adUnitTestId;

    bool m_AwaitingClose;

    public bool IsAdLoaded() => interstitial != null && interstitial.IsLoaded();
    public bool IsShowing => interstitial != null && interstitial.IsShowing;
    /// <summary>Shown and its close not handled yet.</summary>
    public bool IsBusy => m_AwaitingClose || IsShowing;

    /// <summary>Whether a request now would show: loaded, and the cap has passed since the last one opened.</summary>
    public bool IsDue => IsAdLoaded() && AdManager.PlayTime - lastShownTime >= AdManager.InterstitialCap;

    public void Show(Action? callback)
    {
        if (IsDue)
        {
            m_IntersitialCallback = callback;
            m_AwaitingClose = true;
            interstitial!.Show();
        }
        else callback?.Invoke();
    }

    public void RequestAd()
    {
        HasRequestedAd = true;
        if (interstitial != null)
        {
            Detach(interstitial);
            interstitial.Destroy();
        }
        interstitial = new LocalInterstitialAd(AdUnitId);
        interstitial.AddHandlers(HandleLoaded, HandleFailedToLoad, HandleOpening, HandleClosed);
        interstitial.OnAdLeavingApplication += HandleLeavingApplication;
        interstitial.LoadAd(new AdRequest());
    }

    void Detach(LocalInterstitialAd ad)
    {
        ad.RemoveHandlers(HandleLoaded, HandleFailedToLoad, HandleOpening, HandleClosed);
        ad.OnAdLeavingApplication -= HandleLeavingApplication;
    }

    public void DestroyAd()
    {
        interstitial?.Destroy();
    }

    void HandleLoaded(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() => HasRequestedAd = false);
    void HandleFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => ThreadDispatcher.AddAction(() => HasRequestedAd = false);
    void HandleOpening(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() => lastShownTime = AdManager.PlayTime);

    void HandleClosed(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() =>
    {
        m_AwaitingClose = false;
        var callback = m_IntersitialCallback;
        m_IntersitialCallback = null;
        callback?.Invoke();
        RequestAd();
    });

    void HandleLeavingApplication(object? sender, EventArgs e) { }
}

public sealed class BannerAdUnit(AdManager adManager)
{
    public bool HasRequestedAd;
    public bool IsAdLoaded;
    public readonly AdManager adManager = adManager;
    public LocalBannerView? bannerView;

    public string AdUnitId => adManager.UseTestAds ? adUnitTestId : adUnitId;
    public static string adUnitId => LocalAdNetwork.Settings.Banner.adUnitId;
    public static string adUnitTestId => LocalAdNetwork.Settings.Banner.adUnitTestId;

    public bool AdAvailable => bannerView != null;

    public void Show() => bannerView?.Show();
    public void Hide() => bannerView?.Hide();

    public void RequestAd()
    {
        HasRequestedAd = true;
        if (bannerView != null)
        {
            Detach(bannerView);
            bannerView.Destroy();
        }
        bannerView = new LocalBannerView(AdUnitId);
        bannerView.AddHandlers(HandleLoaded, HandleFailedToLoad, HandleOpening, HandleClosed);
        bannerView.OnAdLeavingApplication += HandleLeavingApplication;
        bannerView.LoadAd(new AdRequest());
    }

    void Detach(LocalBannerView view)
    {
        view.RemoveHandlers(HandleLoaded, HandleFailedToLoad, HandleOpening, HandleClosed);
        view.OnAdLeavingApplication -= HandleLeavingApplication;
    }

    public void DestroyAd()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        IsAdLoaded = false;
        UIManager.Instance?.AdjustTransformsToInitialSetup();
    }

    void HandleLoaded(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() =>
    {
        AdManager.RaiseBannerAdLoaded();
        HasRequestedAd = false;
        IsAdLoaded = true;
        UIManager.Instance?.AdjustPartsForBanner();
    });

    void HandleFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => ThreadDispatcher.AddAction(() =>
    {
        HasRequestedAd = false;
        IsAdLoaded = false;
        UIManager.Instance?.AdjustTransformsToInitialSetup();
    });

    void HandleOpening(object? sender, EventArgs e) { }

    void HandleClosed(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() =>
    {
        UIManager.Instance?.AdjustTransformsToInitialSetup();
        RequestAd();
    });

    void HandleLeavingApplication(object? sender, EventArgs e) { }
}

public sealed class RewardedAdUnit(AdManager adManager)
{
    public bool HasRequestedAd;
    public readonly AdManager adManager = adManager;
    public LocalRewardedAd? rewarded;
    public float lastShownTime;
    Action? rewardedCallback;

    public string AdUnitId => adManager.UseTestAds ? adUnitTestId : adUnitId;
    public static string adUnitId => LocalAdNetwork.Settings.Rewarded.adUnitId;
    public static string adUnitTestId => LocalAdNetwork.Settings.Rewarded.adUnitTestId;

    bool m_AwaitingClose;

    public bool IsAdLoaded() => rewarded != null && rewarded.IsLoaded();
    public bool IsShowing => rewarded != null && rewarded.IsShowing;
    /// <summary>Shown and its close not handled yet: its reward may still be on the way.</summary>
    public bool IsBusy => m_AwaitingClose || IsShowing;

    public void Show(Action? callback)
    {
        if (!IsAdLoaded()) return;
        rewardedCallback = callback;
        m_AwaitingClose = true;
        QuietDeck.Engine.Audio.Audio.Output.MasterVolume = 0f;
        rewarded!.Show();
    }

    public void RequestAd()
    {
        HasRequestedAd = true;
        if (rewarded != null) Detach(rewarded);
        rewarded = new LocalRewardedAd(AdUnitId);
        rewarded.AddHandlers(HandleLoaded, HandleFailedToLoad, HandleOpening, HandleClosed);
        rewarded.OnUserEarnedReward += HandleEarnedReward;
        rewarded.LoadAd(new AdRequest());
    }

    void Detach(LocalRewardedAd ad)
    {
        ad.RemoveHandlers(HandleLoaded, HandleFailedToLoad, HandleOpening, HandleClosed);
        ad.OnUserEarnedReward -= HandleEarnedReward;
    }

    public void DestroyAd() { }

    void HandleLoaded(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() => HasRequestedAd = false);
    void HandleFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => ThreadDispatcher.AddAction(() => HasRequestedAd = false);
    void HandleOpening(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() => lastShownTime = AdManager.PlayTime);

    void HandleEarnedReward(object? sender, AdReward e) => ThreadDispatcher.AddAction(() =>
    {
        // Taken before running, so one watch never pays twice.
        var callback = rewardedCallback;
        rewardedCallback = null;
        callback?.Invoke();
    });

    // The network reports a watch to the end before the close, so a reward due has been paid by now.
    void HandleClosed(object? sender, EventArgs e) => ThreadDispatcher.AddAction(() =>
    {
        m_AwaitingClose = false;
        rewardedCallback = null;
        RequestAd();
        QuietDeck.Engine.Audio.Audio.Output.MasterVolume = 1f;
    });
}
