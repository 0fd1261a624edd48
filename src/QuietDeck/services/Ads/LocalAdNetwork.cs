using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.UI;

namespace QuietDeck.Services;

/// <summary>Why a load found nothing.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched rewarded ad pays, as the network names it.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A plain request; our house ads take no targeting.</summary>
public sealed class AdRequest
{
}

/// <summary>Draws the network's house ads with the game's UI; every call comes on the main thread.</summary>
public interface IHouseAdPresenter
{
    void ShowFullScreen(LocalFullScreenAd ad);
    void ShowBanner(LocalBannerView banner);
    void HideBanner(LocalBannerView banner);

    /// <summary>
    /// The back key while a full-screen ad is up: it does what the ad's close button would (nothing while that
    /// button is not offered). True when an ad was on screen and so took the key.
    /// </summary>
    bool HandleBack();
}

/// <summary>
/// Our own ad network. It serves "house ads" (the game advertising its own features), loads them
/// after a delay on a worker thread, and reports every callback from a worker thread, as an outside
/// network would; the game must therefore hand its work to the main-thread dispatcher.
/// </summary>
public static class LocalAdNetwork
{
    /// <summary>Tests switch every load to no fill; the setting "failLoads" does the same for a build.</summary>
    public static bool FailLoads { get; set; }
    /// <summary>Overrides the load delay of the settings (tests use 0).</summary>
    public static float? LoadDelayOverride { get; set; }
    /// <summary>Overrides the initialisation delay of the settings.</summary>
    public static float? InitDelayOverride { get; set; }
    public static IHouseAdPresenter? Presenter { get; set; }

    public static AdSettings Settings => AdSettings.Current;

    static volatile bool s_IsInitialized;
    static int s_Generation;

    public static bool IsInitialized => s_IsInitialized;

    /// <summary>Changes on every reset, so work begun before it never reports into the next run.</summary>
    internal static int Generation => Volatile.Read(ref s_Generation);

    /// <summary>Initialises on a worker thread; <paramref name="onComplete"/> runs there.</summary>
    public static Task Initialize(Action onComplete)
    {
        float delay = InitDelayOverride ?? Settings.InitDelaySeconds;
        int generation = Generation;
        return Task.Run(async () =>
        {
            if (delay > 0f) await Task.Delay(TimeSpan.FromSeconds(delay)).ConfigureAwait(false);
            if (generation != Generation) return;
            s_IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    internal static float LoadDelay => LoadDelayOverride ?? Settings.LoadDelaySeconds;

    internal static bool ShouldFail(string adUnitId, out string reason)
    {
        if (!IsInitialized) { reason = "network not initialised"; return true; }
        if (string.IsNullOrWhiteSpace(adUnitId)) { reason = "invalid ad unit id"; return true; }
        if (FailLoads || Settings.FailLoads) { reason = "no fill"; return true; }
        reason = "";
        return false;
    }

    /// <summary>Pixels per canvas unit for the current window, scaled as the HUD the banner runs under.</summary>
    public static float PixelsPerCanvasUnit() =>
        QuietDeck.UI.UIHUDLayout.Scale(QuietDeck.Engine.Input.Input.ScreenWidth, QuietDeck.Engine.Input.Input.ScreenHeight);

    static LocalAdNetwork() => ServiceResets.Register(ResetStatics);

    public static void ResetStatics()
    {
        FailLoads = false;
        LoadDelayOverride = null;
        InitDelayOverride = null;
        Presenter = null;
        s_IsInitialized = false;
        Interlocked.Increment(ref s_Generation);
    }
}

/// <summary>Common life of a network ad object: load on a worker thread, report in order from a worker thread.</summary>
public abstract class LocalAd
{
    const int k_None = 0, k_Loading = 1, k_Loaded = 2, k_Showing = 3, k_Spent = 4, k_Destroyed = 5;

    readonly object m_Lock = new();
    Task m_Reports = Task.CompletedTask;
    int m_State;

    readonly int m_Generation = LocalAdNetwork.Generation;

    protected LocalAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Hooks a unit's handlers to the callbacks every ad object has.</summary>
    internal void AddHandlers(EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failedToLoad,
        EventHandler<EventArgs> opening, EventHandler<EventArgs> closed)
    {
        OnAdLoaded += loaded;
        OnAdFailedToLoad += failedToLoad;
        OnAdOpening += opening;
        OnAdClosed += closed;
    }

    /// <summary>Unhooks what <see cref="AddHandlers"/> hooked, so a replaced ad no longer reaches its unit.</summary>
    internal void RemoveHandlers(EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failedToLoad,
        EventHandler<EventArgs> opening, EventHandler<EventArgs> closed)
    {
        OnAdLoaded -= loaded;
        OnAdFailedToLoad -= failedToLoad;
        OnAdOpening -= opening;
        OnAdClosed -= closed;
    }

    public bool IsLoaded() { lock (m_Lock) return m_State == k_Loaded || (this is LocalBannerView && m_State == k_Showing); }
    public bool IsDestroyed { get { lock (m_Lock) return m_State == k_Destroyed; } }

    public void LoadAd(AdRequest request)
    {
        lock (m_Lock)
        {
            if (m_State == k_Destroyed || m_State == k_Loading) return;
            m_State = k_Loading;
        }
        float delay = LocalAdNetwork.LoadDelay;
        Task.Run(async () =>
        {
            if (delay > 0f) await Task.Delay(TimeSpan.FromSeconds(delay)).ConfigureAwait(false);
            bool failed = LocalAdNetwork.ShouldFail(AdUnitId, out string reason);
            lock (m_Lock)
            {
                if (m_State != k_Loading) return;
                m_State = failed ? k_None : k_Loaded;
            }
            if (failed) Report(h => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(reason)));
            else
            {
                OnLoadedOnWorker();
                Report(_ => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
        });
    }

    protected virtual void OnLoadedOnWorker() { }

    /// <summary>Moves a loaded ad on screen; false when it was not loaded.</summary>
    protected bool BeginShow()
    {
        lock (m_Lock)
        {
            if (m_State != k_Loaded) return false;
            m_State = k_Showing;
        }
        Report(_ => OnAdOpening?.Invoke(this, EventArgs.Empty));
        return true;
    }

    protected void EndShow()
    {
        lock (m_Lock)
        {
            if (m_State != k_Showing) return;
            m_State = k_Spent;
        }
        Report(_ => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>On screen now (full-screen ads); not loaded any more, but not to be replaced either.</summary>
    public bool IsShowing { get { lock (m_Lock) return m_State == k_Showing; } }

    public virtual void Destroy()
    {
        lock (m_Lock) m_State = k_Destroyed;
    }

    /// <summary>Raises a callback on a worker thread, after the ones raised before it.</summary>
    protected void Report(Action<LocalAd> raise)
    {
        lock (m_Lock)
            m_Reports = m_Reports.ContinueWith(_ =>
            {
                if (m_Generation == LocalAdNetwork.Generation) raise(this);
            }, TaskScheduler.Default);
    }
}

/// <summary>A full-screen house ad: an interstitial or a rewarded ad. The screen that draws it ends it.</summary>
public abstract class LocalFullScreenAd : LocalAd
{
    static int s_Creative;

    protected LocalFullScreenAd(string adUnitId) : base(adUnitId) { }

    public abstract bool IsRewarded { get; }
    /// <summary>Real seconds before the close button works (interstitial) or before the reward is earned (rewarded).</summary>
    public abstract float CountdownSeconds { get; }
    /// <summary>Which of the game's features the ad shows.</summary>
    public int Creative { get; private set; }
    public bool RewardEarned { get; private set; }
    /// <summary>Closed before the end: this showing can no longer pay.</summary>
    public bool Forfeited { get; private set; }

    public void Show()
    {
        if (!BeginShow()) return;
        Creative = s_Creative++;
        var presenter = LocalAdNetwork.Presenter;
        // Without a screen to draw on there is nothing to watch.
        if (presenter == null) { Close(); return; }
        presenter.ShowFullScreen(this);
    }

    /// <summary>The screen reports that the ad was watched to the end.</summary>
    public void CompleteWatch()
    {
        if (!IsRewarded || RewardEarned || Forfeited || !IsShowing) return;
        RewardEarned = true;
        OnWatched();
    }

    /// <summary>
    /// The player chose to leave before the end. From here on the showing pays nothing, whatever the
    /// countdown does while the screen says so; <see cref="Close"/> follows.
    /// </summary>
    public void Forfeit()
    {
        if (!IsShowing || RewardEarned) return;
        Forfeited = true;
    }

    protected virtual void OnWatched() { }

    /// <summary>The player closed the ad.</summary>
    public void Close() => EndShow();

    internal static void ResetCreatives() => s_Creative = 0;
}

public sealed class LocalInterstitialAd(string adUnitId) : LocalFullScreenAd(adUnitId)
{
#pragma warning disable CS0067 // house ads never leave the game, but the handler shape stays the network's
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
#pragma warning restore CS0067
    public override bool IsRewarded => false;
    public override float CountdownSeconds => LocalAdNetwork.Settings.InterstitialCloseDelaySeconds;
}

public sealed class LocalRewardedAd(string adUnitId) : LocalFullScreenAd(adUnitId)
{
    public event EventHandler<AdReward>? OnUserEarnedReward;
    public override bool IsRewarded => true;
    public override float CountdownSeconds => LocalAdNetwork.Settings.RewardedWatchSeconds;

    protected override void OnWatched() => Report(_ => OnUserEarnedReward?.Invoke(this, new AdReward("chips", 1)));
}

/// <summary>A full-width strip at the bottom of the screen; it shows itself once loaded.</summary>
public sealed class LocalBannerView(string adUnitId) : LocalAd(adUnitId)
{
#pragma warning disable CS0067
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
#pragma warning restore CS0067

    volatile bool m_Visible;

    public bool IsVisible => m_Visible;

    /// <summary>The strip's height in window pixels; 0 until loaded.</summary>
    public float GetHeightInPixels() => IsLoaded() && !IsDestroyed ? LocalAdNetwork.Settings.BannerHeight * LocalAdNetwork.PixelsPerCanvasUnit() : 0f;

    protected override void OnLoadedOnWorker()
    {
        m_Visible = true;
        ThreadDispatcher.AddAction(() => { if (m_Visible && !IsDestroyed) LocalAdNetwork.Presenter?.ShowBanner(this); });
    }

    public void Show()
    {
        if (!IsLoaded() || IsDestroyed) return;
        m_Visible = true;
        LocalAdNetwork.Presenter?.ShowBanner(this);
    }

    public void Hide()
    {
        m_Visible = false;
        LocalAdNetwork.Presenter?.HideBanner(this);
    }

    public override void Destroy()
    {
        m_Visible = false;
        base.Destroy();
        LocalAdNetwork.Presenter?.HideBanner(this);
    }
}
