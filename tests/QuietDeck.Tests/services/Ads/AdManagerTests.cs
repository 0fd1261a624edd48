/*
 * Runs the booted game against the local ad network and checks what the player gets from rewarded,
 * interstitial and banner ads: payouts, muted sound, pacing, back key handling and room for the
 * banner. AdFixture writes the static settings and network overrides first, then boots and runs
 * start-up; a test then shows ads, steps frames and asserts. A frame stands for 1/60 s of game
 * time and drives the countdowns, while worker-thread reports need real time, so Pump and Settle
 * sleep between frames. A check right after a Show call covers what happens synchronously; what
 * the network reports later is waited for with Pump.
 */
using System.Diagnostics;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;
using QuietDeck.UI;

namespace QuietDeck.Tests.Services.Ads;

/// <summary>A booted game whose network answers at once; its callbacks still come from worker threads.</summary>
sealed class AdFixture : IDisposable
{
    public readonly GameHarness Game = new(boot: false);

    /// <summary>
    /// The order matters: the settings and overrides are static and must be in place before the
    /// game boots and starts up. beforeStartup runs between the two steps, when the managers exist
    /// but start-up has not run.
    /// </summary>
    public AdFixture(bool initialise = true, bool failLoads = false, Action? beforeStartup = null)
    {
        AdSettings.Current = AdSettings.Parse("""
            {
              "interstitial": { "adUnitId": "test.interstitial", "adUnitTestId": "test.interstitial.t" },
              "banner": { "adUnitId": "test.banner", "adUnitTestId": "test.banner.t" },
              "rewarded": { "adUnitId": "test.rewarded", "adUnitTestId": "test.rewarded.t" },
              "bannerHeight": 150, "interstitialCloseDelaySeconds": 1, "rewardedWatchSeconds": 5
            }
            """, "test");
        LocalAdNetwork.LoadDelayOverride = 0f;
        // With initialise false, a delay of 3600 outlasts the test, so AdManager stays
        // uninitialised throughout.
        LocalAdNetwork.InitDelayOverride = initialise ? 0f : 3600f;
        LocalAdNetwork.FailLoads = failLoads;
        Game.Boot();
        beforeStartup?.Invoke();
        Game.RunStartup();
    }

    public AdManager Ads => AdManager.Instance!;
    /// <summary>
    /// The cast throws if another presenter type is installed, so the test without initialisation
    /// uses a pattern match instead.
    /// </summary>
    public HouseAdPresenter Presenter => (HouseAdPresenter)LocalAdNetwork.Presenter!;

    /// <summary>Frames with real pauses between them, so worker-thread reports can land.</summary>
    public bool Pump(Func<bool> condition, int timeoutMs = 10000)
    {
        // The limit is wall-clock time, not game time. The condition is tested before each frame,
        // so one that already holds costs no frame, and once more after the timeout, so a report
        // landing in the last frame still counts. A timeout returns false and leaves the assertion
        // to the caller.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            Game.Loop.Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Runs a fixed number of paused frames. It serves checks that something did not happen, where
    /// Pump would have no condition to wait for: a late payout gets its chance to arrive before the
    /// count is asserted.
    /// </summary>
    public void Settle(int frames = 20)
    {
        for (int i = 0; i < frames; i++) { Game.Loop.Frame(); Thread.Sleep(1); }
    }

    /// <summary>
    /// Loaded ads alone are not enough: the two full-screen units must also have no request
    /// outstanding, so a test starts from a settled state. The banner is checked for loading only.
    /// </summary>
    public void WaitForLoads() => Assert.True(Pump(() =>
        AdManager.IsInitialized && Ads.rewardedAdUnit.IsAdLoaded() && Ads.insterstitialAdUnit.IsAdLoaded()
        && Ads.bannerAdUnit.IsAdLoaded && !Ads.rewardedAdUnit.HasRequestedAd && !Ads.insterstitialAdUnit.HasRequestedAd), "ads never loaded");

    public void Dispose() => Game.Dispose();
}

[Collection(GameCollection.Name)]
public sealed class AdManagerTests
{
    /// <summary>
    /// The tests read 0 as muted by an open ad and 1 as given back.
    /// </summary>
    static float Volume => QuietDeck.Engine.Audio.Audio.Output.MasterVolume;

    /// <summary>
    /// The sound must be off as soon as ShowRewarded returns, before any frame runs. After the
    /// early close, the volume's return marks the end of the ad, and Settle then leaves time for a
    /// wrong payout to show up. The last check covers the replacement ad, which loads without the
    /// test asking for it.
    /// </summary>
    [Fact]
    public void Rewarded_closed_early_pays_nothing_and_gives_the_sound_back()
    {
        using var f = new AdFixture();
        f.WaitForLoads();
        int paid = 0;
        f.Ads.ShowRewarded(() => paid++);
        Assert.Equal(0f, Volume);
        var screen = f.Presenter.Current;
        Assert.NotNull(screen);

        f.Game.Frames(120); // two of the five seconds
        screen!.Close();
        Assert.True(f.Pump(() => Volume == 1f), "volume never came back");
        f.Settle();
        Assert.Equal(0, paid);
        Assert.Null(f.Presenter.Current);
        Assert.True(f.Pump(() => f.Ads.rewardedAdUnit.IsAdLoaded()), "no new rewarded ad after closing");
    }

    /// <summary>
    /// The callback stores thread ids instead of counting, so the final comparison with a
    /// one-element list proves both that it ran once and that it ran on the thread that steps the
    /// frames.
    /// </summary>
    [Fact]
    public void Rewarded_watched_to_the_end_pays_exactly_once_on_the_main_thread()
    {
        using var f = new AdFixture();
        f.WaitForLoads();
        int mainThread = Environment.CurrentManagedThreadId;
        var payThreads = new List<int>();
        f.Ads.ShowRewarded(() => payThreads.Add(Environment.CurrentManagedThreadId));
        var screen = f.Presenter.Current!;

        // 290 frames plus the 5 of Settle make 295, or about 4.92 s, just short of the 300 frames
        // that the video lasts.
        f.Game.Frames(290);
        f.Settle(5);
        Assert.Empty(payThreads); // 4.9 s is not the end
        Assert.True(f.Pump(() => payThreads.Count > 0), "the reward never came");
        // Earning the reward does not end the ad: the sound stays off until the screen is closed.
        Assert.Equal(0f, Volume);

        screen.Close();
        Assert.True(f.Pump(() => Volume == 1f));
        f.Settle();
        Assert.Equal(new[] { mainThread }, payThreads);
    }

    /// <summary>What the player does with the close button of a rewarded ad, in frames of 1/60 s from its opening.</summary>
    public enum CloseTiming { TapAt2s, PressAt4_5sReleaseAt5_5s, TapAfterTheEnd }

    // The video lasts 5 s. Every ad of a run must end the same way for the same taps, however the
    // close and the countdown's end fall in a frame, and however late the network's reports land.
    [Theory]
    [InlineData(CloseTiming.TapAt2s, false)]
    [InlineData(CloseTiming.PressAt4_5sReleaseAt5_5s, false)]
    [InlineData(CloseTiming.TapAfterTheEnd, true)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end_and_the_same_way_every_time(CloseTiming timing, bool pays)
    {
        using var f = new AdFixture();
        // Three ads run in one fixture, so a state left over from one ad would show in the next.
        // Each pass begins by waiting for the replacement.
        for (int ad = 0; ad < 3; ad++)
        {
            f.WaitForLoads();
            int paid = 0;
            f.Ads.ShowRewarded(() => paid++);
            var screen = f.Presenter.Current!;
            // This frame counts towards the timings below: 1 + 119 = 120 frames is 2 s, 1 + 269 =
            // 270 is 4.5 s, and 1 + 320 = 321 is about 5.35 s.
            f.Game.Frames(1);

            switch (timing)
            {
                case CloseTiming.TapAt2s:
                    f.Game.Frames(119);
                    Tap(f, screen, holdFrames: 1);
                    break;
                case CloseTiming.PressAt4_5sReleaseAt5_5s:
                    f.Game.Frames(269);
                    // Pressed at frame 270 and held for 60, the button is released at frame 330,
                    // or 5.5 s. The end of the video would fall inside the hold, yet the expected
                    // result is still a forfeit.
                    Tap(f, screen, holdFrames: 60);
                    break;
                case CloseTiming.TapAfterTheEnd:
                    f.Game.Frames(320);
                    // Gives the reward report time to land, since the status text is checked next.
                    f.Settle(5);
                    Assert.Equal(T(LocalizationKey.HOUSE_AD_REWARD_EARNED), screen.StatusText);
                    Tap(f, screen, holdFrames: 1);
                    break;
            }

            if (!pays)
            {
                // the early close says so, and only then goes
                Assert.True(screen.IsForfeiting);
                Assert.Equal(T(LocalizationKey.HOUSE_AD_REWARD_FORFEIT), screen.StatusText);
                Assert.False(screen.IsDestroyed);
                Assert.True(f.Ads.rewardedAdUnit.IsBusy); // not replaced while its close is on the way
            }
            Assert.True(f.Pump(() => screen.IsDestroyed && Volume == 1f), "the ad never went");
            // Ten more frames let a late or second payout arrive before the exact count is
            // checked.
            f.Settle(10);
            Assert.Equal(pays ? 1 : 0, paid);
            Assert.False(f.Ads.rewardedAdUnit.IsBusy);
        }
    }

    static string T(string key) => LocalizationManager.GetTranslation(key)!;

    /// <summary>A real press and release on the close button where it stands now.</summary>
    static void Tap(AdFixture f, UIHouseAdScreen screen, int holdFrames)
    {
        // The position is worked out at the moment of the press, from the button's current layout,
        // and converted from canvas to screen units. The frame after the release lets the game
        // process it, so a tap takes holdFrames + 1 frames.
        var at = screen.GetComponent<Canvas>()!.CanvasToScreen(screen.CloseControl.LayoutRect().Rect.Center);
        f.Game.Backend.PointerDown(at.X, at.Y);
        f.Game.Frames(holdFrames);
        f.Game.Backend.PointerUp();
        f.Game.Frames(1);
    }

    /// <summary>The back key, or the gamepad's east button, for one frame.</summary>
    static void Back(AdFixture f, bool gamepad = false)
    {
        if (gamepad) f.Game.Backend.Next.SetButton(QuietDeck.Engine.Input.GamepadButton.East, true, true);
        else f.Game.Backend.TapKey(QuietDeck.Engine.Input.Key.Escape);
        f.Game.Frames(1);
        // Clearing the button gives the release a frame of its own, so that the next call is a new
        // press. After the Escape key it has nothing to clear.
        f.Game.Backend.Next.SetButton(QuietDeck.Engine.Input.GamepadButton.East, false, false);
        f.Game.Frames(1);
    }

    /// <summary>
    /// The listener counts back events that get past the ads and must still read 0 at the end. The
    /// interstitial's last showing is set 31 s into the past, beyond the 30 s cap, so that it may
    /// open at all.
    /// </summary>
    [Fact]
    public void Back_under_a_full_screen_ad_works_its_close_button_and_reaches_nothing_below()
    {
        using var f = new AdFixture();
        f.WaitForLoads();
        int backs = 0;
        EventManager.AddListener(UIEvents.ON_BACK_BUTTON_CLICKED, () => backs++);

        // an interstitial: during its countdown back does nothing at all; then it closes the ad as its button would
        f.Ads.insterstitialAdUnit.lastShownTime = Time.Elapsed - 31f;
        int continued = 0;
        f.Ads.ShowInterstitial(() => continued++);
        var interstitial = f.Presenter.Current!;
        Back(f);
        Assert.False(interstitial.IsDestroyed);
        // Back has already used 2 frames, so 70 more make 72, past the 60 frames of the one-second
        // close delay.
        f.Game.Frames(70);
        Back(f, gamepad: true);
        Assert.True(interstitial.IsDestroyed);
        Assert.True(f.Pump(() => continued == 1), "the game never went on after the ad");

        // a rewarded ad: back during the video forfeits it, and the notice that follows keeps the key too
        f.WaitForLoads();
        int paid = 0;
        f.Ads.ShowRewarded(() => paid++);
        var rewarded = f.Presenter.Current!;
        f.Game.Frames(60);
        Back(f);
        Assert.True(rewarded.IsForfeiting);
        // This second press meets the forfeit notice rather than the video.
        Back(f);
        Assert.True(f.Pump(() => rewarded.IsDestroyed && !f.Ads.rewardedAdUnit.IsBusy), "the rewarded ad never went");
        f.Settle();
        Assert.Equal(0, paid);
        Assert.Equal(0, backs);
    }

    /// <summary>
    /// The two cases sit just either side of the 30 s cap. An interstitial held back runs its
    /// callback at once, so the game goes on; one that opens keeps the callback until it is closed.
    /// </summary>
    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30.1f, true)]
    public void Interstitials_are_paced_by_the_cap(float secondsSinceLast, bool shows)
    {
        using var f = new AdFixture();
        f.WaitForLoads();
        var unit = f.Ads.insterstitialAdUnit;
        unit.lastShownTime = Time.Elapsed - secondsSinceLast;
        int continued = 0;

        f.Ads.ShowInterstitial(() => continued++);
        Assert.Equal(shows ? 0 : 1, continued);
        Assert.Equal(shows, f.Presenter.Current != null);
        if (!shows) return;

        // opening records the play time, so the next request right after is held back
        Assert.True(f.Pump(() => MathF.Abs(unit.lastShownTime - Time.Elapsed) < 1f));
        var screen = f.Presenter.Current!;
        screen.Close();
        Assert.NotNull(f.Presenter.Current); // the countdown has not run out yet
        // 70 frames outlast the one-second close delay, so the same Close call that had no effect
        // before now works.
        f.Game.Frames(70);
        screen.Close();
        Assert.True(f.Pump(() => continued == 1));
        // The next ad must be loaded first, so that the cap, and not a missing ad, is what holds
        // back the second request.
        Assert.True(f.Pump(() => unit.IsAdLoaded()));
        f.Ads.ShowInterstitial(() => continued++);
        Assert.Equal(2, continued);
        Assert.Null(f.Presenter.Current);
    }

    /// <summary>
    /// An interstitial request must run its callback even when no ad can open, or the game would
    /// wait for good. A rewarded request neither pays nor mutes.
    /// </summary>
    [Fact]
    public void Before_initialisation_interstitials_continue_and_the_rest_do_nothing()
    {
        using var f = new AdFixture(initialise: false);
        f.Settle();
        Assert.False(AdManager.IsInitialized);
        int continued = 0, paid = 0;
        f.Ads.ShowInterstitial(() => continued++);
        f.Ads.ShowRewarded(() => paid++);
        f.Ads.ShowBanner();
        Assert.Equal(1, continued);
        Assert.Equal(0, paid);
        Assert.Equal(1f, Volume);
        Assert.Null(LocalAdNetwork.Presenter is HouseAdPresenter p ? p.Current : null);
    }

    [Fact]
    public void Without_fill_requests_clear_and_ads_fall_through()
    {
        using var f = new AdFixture(failLoads: true);
        // Waiting for the rewarded object as well matters, because cleared request flags alone
        // could also mean that nothing was requested yet.
        Assert.True(f.Pump(() => AdManager.IsInitialized && f.Ads.rewardedAdUnit.rewarded != null
            && !f.Ads.rewardedAdUnit.HasRequestedAd && !f.Ads.insterstitialAdUnit.HasRequestedAd && !f.Ads.bannerAdUnit.HasRequestedAd));
        Assert.False(f.Ads.bannerAdUnit.IsAdLoaded);
        Assert.Equal(0, f.Ads.BannerViewHeightInPixels);

        int continued = 0, paid = 0;
        f.Ads.ShowInterstitial(() => continued++);
        f.Ads.ShowRewarded(() => paid++);
        Assert.Equal(1, continued);
        Assert.Equal(0, paid);
        Assert.Equal(1f, Volume);
        Assert.Null(f.Presenter.Current);
    }

    [Fact]
    public void Unit_ids_come_from_the_settings_and_switch_with_test_ads()
    {
        using var f = new AdFixture();
        Assert.Equal("test.rewarded", f.Ads.rewardedAdUnit.AdUnitId);
        // The switch takes effect on units that already exist: the id is read again with no reload
        // in between.
        f.Ads.UseTestAds = true;
        Assert.Equal("test.banner.t", f.Ads.bannerAdUnit.AdUnitId);

        var shipped = AdSettings.LoadDefault();
        Assert.False(string.IsNullOrEmpty(shipped.Interstitial.adUnitId));
        Assert.NotEqual(shipped.Interstitial.adUnitId, shipped.Interstitial.adUnitTestId);
        Assert.Equal("", AdSettings.Parse("""{ "banner": { "adUnitId": "" } }""", "bad").Banner.adUnitId);
    }

    /// <summary>
    /// The elements are registered before start-up, because the banner opens during it and moves
    /// what is listed then. With a bannerHeight of 150, Y goes from 200 to 350 and from -40 to 110.
    /// </summary>
    [Fact]
    public void Banner_moves_the_listed_elements_up_once_and_back_exactly()
    {
        UIRect? a = null, b = null;
        using var f = new AdFixture(beforeStartup: () =>
        {
            a = new SceneObject("A").AddComponent<UIRect>();
            a.AnchoredPosition = new Vector2(10, 200);
            b = new SceneObject("B").AddComponent<UIRect>();
            b.AnchoredPosition = new Vector2(0, -40);
            Managers.UIManager!.RectTransformsToAdjust = [a, b];
        });
        var ui = Managers.UIManager!;
        Assert.True(f.Pump(() => a!.AnchoredPosition.Y > 200f), "the banner never made room");
        // 150 canvas units on any window size
        Assert.Equal(new Vector2(10, 350), a!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 110), b!.AnchoredPosition);
        Assert.True(f.Game.Log.Contains("Move Amount165"));
        Assert.NotNull(f.Presenter.BannerFor(f.Ads.bannerAdUnit.bannerView!));

        // Adjusting again while the banner is up must not add a second 150, which would put the
        // first element at 500.
        ui.AdjustPartsForBanner();
        f.Settle(3);
        Assert.Equal(new Vector2(10, 350), a.AnchoredPosition);

        f.Ads.bannerAdUnit.DestroyAd();
        f.Settle(3);
        Assert.Equal(new Vector2(10, 200), a.AnchoredPosition);
        Assert.Equal(new Vector2(0, -40), b.AnchoredPosition);
        Assert.False(ui.IsBannerAdjusted);
    }
}
