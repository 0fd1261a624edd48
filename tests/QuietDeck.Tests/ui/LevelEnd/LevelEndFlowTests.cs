/*
 * Plays a booted game through its level-end screens and checks what winning, losing, skipping and
 * leaving a level do to chips, windows and ads. A test raises a mission event such as ON_GAME_WON,
 * calls the controller or a popup as a button press would, and then runs frames until the effect
 * shows. Boot creates the fixture and leaves the screens of that run in s_Built, so it has to run
 * before s_Built is read. Tests that need their own setup read LevelEndScreens.Current instead.
 * Time moves by counted frames, 60 to the second, so every wait is written as a number of frames.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Level;
using QuietDeck.Engine.Scenes;
using QuietDeck.Progression;
using QuietDeck.Tests.Services.Ads;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.LevelEnd;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because the
/// managers, EventManager and s_Built are static and shared.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelEndFlowTests
{
    /// <summary>
    /// Replaced on each Boot and not cleared afterwards, so it is only meaningful for the fixture
    /// made by the latest Boot.
    /// </summary>
    static LevelEndScreens.Built? s_Built;

    /// <summary>The booted game builds the screens with the HUD.</summary>
    static AdFixture Boot()
    {
        var f = new AdFixture();
        // Read after the fixture is constructed, so the reference belongs to the game that has
        // just started. The caller owns the returned fixture and disposes it.
        s_Built = LevelEndScreens.Current;
        return f;
    }

    /// <summary>
    /// Asks the manager on each read, so a value saved in a local beforehand can be compared with
    /// the live balance.
    /// </summary>
    static int Balance => Managers.EconomyManager!.CurrentMoney;

    /// <summary>
    /// Needs an ad on screen already. The screen is kept in a local so that Close reaches the same
    /// ad that was playing. 320 frames are about 5.3 seconds, just over the video's length.
    /// </summary>
    static void WatchToTheEnd(AdFixture f)
    {
        var screen = f.Presenter.Current!;
        f.Game.Frames(320); // past the five seconds of the video
        f.Settle(5);
        screen.Close();
        f.Settle(10);
    }

    [Fact]
    public void The_plain_claim_pays_the_reward_once_and_stores_it_when_the_first_chip_lands()
    {
        using var f = Boot();
        var built = s_Built!;
        int start = Balance;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        Assert.True(built.LevelWonWindow.IsOpen);
        // The button that declines the bigger reward is held back at first. 160 frames are about
        // 2.67 seconds, a little past its delay.
        Assert.False(built.LevelWonWindow.NextLevelButton!.SceneObject.ActiveSelf);
        f.Game.Frames(160); // 2.5 s of real time
        Assert.True(built.LevelWonWindow.NextLevelButton.SceneObject.ActiveSelf);

        built.Controller.DefaultGainWithMainMenu();
        built.Controller.DefaultGainWithMainMenu(); // a second press pays nothing more
        // The press does not pay by itself; the balance moves once a chip lands. The first change
        // must already be the whole reward, which is why the amount is checked before the flight
        // has ended.
        Assert.True(f.Game.RunUntil(() => Balance != start, 200));
        Assert.Equal(start + EconomyManager.CurrentLevelGain, Balance);
        Assert.Equal(Balance, f.Game.Store.GetInt("OWNED_MONEY", 0));
        // Checked again after the last chip, so that a payment per chip or a late one from the
        // second press would show up.
        Assert.True(f.Game.RunUntil(() => !built.ChipAnimation.IsFlying, 400));
        Assert.Equal(start + EconomyManager.CurrentLevelGain, Balance);
        Assert.False(built.LevelWonWindow.IsOpen);
    }

    [Fact]
    public void The_multiplied_claim_pays_after_a_watched_video_and_only_once()
    {
        using var f = Boot();
        // The rewarded video has to be loaded before the button asks for it.
        f.WaitForLoads();
        var built = s_Built!;
        int start = Balance;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        built.Controller.WatchAdToDoubleMoney();
        WatchToTheEnd(f);
        // The claim counts only once the watched flag is set, which takes further pumping after
        // the ad screen has closed.
        Assert.True(f.Pump(() => built.Controller.RewardedWatched, 5000));
        Assert.False(built.LevelWonWindow.TripleChipButton!.Interactable);
        Assert.True(f.Game.RunUntil(() => !built.ChipAnimation.IsFlying, 400));
        // The multiplied sum replaces the plain reward and is not added to it: a gain of 50 with a
        // multiplier of 3 would have to raise the balance by 150, not 200.
        Assert.Equal(start + EconomyManager.CurrentLevelGain * EconomyManager.RewardedClaimMultiplier, Balance);
        Assert.Equal(Balance, f.Game.Store.GetInt("OWNED_MONEY", 0));
    }

    [Fact]
    public void Skip_costs_its_price_or_opens_the_money_offer_when_chips_are_short()
    {
        using var f = Boot();
        var built = s_Built!;
        int skipped = 0;
        EventManager.AddListener(MissionEvents.ON_LEVEL_SKIPPED, () => skipped++);
        // 100 chips are less than the price of 150, so the press must take nothing, raise no skip
        // event and open the money offer over the skip popup.
        Managers.EconomyManager!.SetCurrentMoney(100);
        built.SkipPopup.Open();
        built.SkipPopup.ButtonAction();
        Assert.Equal(100, Balance);
        Assert.True(built.HUDMoneyGainPopup.IsOpen);
        Assert.Equal(0, skipped);
        built.HUDMoneyGainPopup.Close();
        Assert.True(built.SkipPopup.IsOpen);
        Assert.True(QuietDeck.Level.MissionManager.Instance!.IsPaused); // the skip offer still holds the pause

        Managers.EconomyManager.SetCurrentMoney(200);
        built.SkipPopup.ButtonAction();
        // 200 chips cover the price and leave 50. The next line pins the price itself, since 100
        // and 200 only fall on either side of it while it is 150.
        Assert.Equal(200 - UISkipPopup.Price, Balance);
        Assert.Equal(150, UISkipPopup.Price);
        Assert.Equal(1, skipped);
        Assert.False(built.SkipPopup.IsOpen);
    }

    [Fact]
    public void The_last_level_leads_to_the_end_of_game_window_whose_restart_hides_it()
    {
        using var f = Boot();
        var built = s_Built!;
        var mission = QuietDeck.Level.MissionManager.Instance!;
        while (mission.CurrentWave < QuietDeck.UI.LevelFlow.MaxLevelID) mission.IncreaseLevelTest();
        // The loop above ends only because each call raises the wave. Here the start wave is the
        // last level, so proceeding has no further level to go to.
        Assert.Equal(QuietDeck.UI.LevelFlow.MaxLevelID, QuietDeck.UI.LevelFlow.StartWave);
        Assert.False(built.EndGameWindow.IsShown);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        built.Controller.ProceedToNextLevel();
        Assert.True(built.EndGameWindow.IsShown);
        built.EndGameWindow.OnRestart();
        Assert.False(built.EndGameWindow.IsShown);
    }

    /// <summary>
    /// The ways out of a level that the theory tries. The first three may show an interstitial; the
    /// last two play a rewarded video instead. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Exit { DeclineTheReward, RestartAfterALoss, HomeFromThePause, ClaimTheMultipliedReward, ContinueAfterALoss }

    // Interstitials come only at the three exits, only once the fourth level has been won (highest
    // wave above 23), and never within the cap (30 s of play time) of the last one opening.
    [Theory]
    [InlineData(23, 100f, Exit.DeclineTheReward, false)]
    [InlineData(23, 100f, Exit.HomeFromThePause, false)]
    [InlineData(24, 100f, Exit.DeclineTheReward, true)]
    [InlineData(24, 100f, Exit.RestartAfterALoss, true)]
    [InlineData(24, 100f, Exit.HomeFromThePause, true)]
    [InlineData(24, 29.9f, Exit.DeclineTheReward, false)]
    [InlineData(24, 29.9f, Exit.RestartAfterALoss, false)]
    [InlineData(24, 29.9f, Exit.HomeFromThePause, false)]
    [InlineData(24, 30.1f, Exit.HomeFromThePause, true)]
    [InlineData(24, 100f, Exit.ClaimTheMultipliedReward, false)]
    [InlineData(24, 100f, Exit.ContinueAfterALoss, false)]
    public void Interstitials_follow_the_pacing_rules(int maxWave, float secondsSinceLast, Exit exit, bool shows)
    {
        // Progress is written before startup so that the game starts up with it. The current wave
        // is 20 in all cases, which leaves the highest wave as the only difference in progress.
        using var f = new AdFixture(beforeStartup: () =>
        {
            QuietDeck.Engine.Storage.KeyValueStore.Current.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, maxWave);
            QuietDeck.Engine.Storage.KeyValueStore.Current.SetInt(PlayerPrefsManager.PROGRESS_KEY, 20);
        });
        f.WaitForLoads();
        var built = LevelEndScreens.Current!;
        var mission = MissionManager.Instance!;
        mission.StartFrom(0);
        Assert.True(f.Pump(() => mission.InGame && !mission.IsPaused && Managers.SpawnManager!.m_CurrentPlayer != null), "the level never started");
        var unit = f.Ads.insterstitialAdUnit;
        // Set back only after the level has started, because pumping moves the clock. No frames
        // are run between here and the checks, so 29.9 stays under the 30 second cap and 30.1
        // stays over it.
        unit.lastShownTime = Time.Elapsed - secondsSinceLast;
        int rewardedShown = 0;

        switch (exit)
        {
            case Exit.DeclineTheReward:
                EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
                built.Controller.DefaultGainWithMainMenu();
                break;
            case Exit.RestartAfterALoss:
                EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
                built.Controller.RestartLevel();
                break;
            case Exit.HomeFromThePause:
                var hud = (UIHUDCanvas)Managers.UIManager!.HUDCanvas!;
                hud.OpenSettingsMenu();
                hud.OnBackToHome();
                break;
            case Exit.ClaimTheMultipliedReward:
                EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
                built.Controller.WatchAdToDoubleMoney();
                rewardedShown = 1;
                break;
            case Exit.ContinueAfterALoss:
                EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
                built.Controller.WatchAdToContinue();
                rewardedShown = 1;
                break;
        }
        // With no ad on screen this is null and both patterns are false. A rewarded exit must
        // therefore show a rewarded ad and no interstitial, and a refused interstitial must leave
        // nothing on screen.
        var screen = f.Presenter.Current;
        Assert.Equal(shows, screen is { Ad.IsRewarded: false });
        Assert.Equal(rewardedShown == 1, screen is { Ad.IsRewarded: true });
    }

    [Fact]
    public void The_end_screen_figures_wear_the_players_current_look_and_a_declined_reward_leaves_nothing_to_press()
    {
        using var f = Boot();
        var built = s_Built!;
        var customization = Managers.CharacterCustomizationManager!;
        // Builds the skin first so there is a cached one to compare. Assert.Same then demands that
        // very object on the figures, not an equal copy.
        customization.RebuildIfNeeded(0);
        var look = customization.CachedSkin;
        Assert.NotNull(look);

        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        var dancer = built.LevelWonWindow.Dancer!;
        Assert.Same(look, dancer.Figure.Worn);

        built.Controller.DefaultGainWithMainMenu();
        var won = built.LevelWonWindow;
        f.Game.Frames(200); // well past the decline's 2.5 s delay
        Assert.False(won.NextLevelButton!.SceneObject.ActiveSelf);
        Assert.False(won.TripleChipButton!.Interactable);
        Assert.False(won.DefaultWonChipButton!.Interactable);

        // The loss follows in the same game, so the figure on the lost window is held to the same
        // cached skin as the dancer.
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        Assert.Same(look, built.LevelLostWindow.Figure!.Figure.Worn);
    }

    [Fact]
    public void The_chip_skip_button_shows_after_fifteen_seconds_of_play_a_pause_holds_the_wait_and_a_loss_shows_it_at_once()
    {
        using var g = new QuietDeck.Tests.Level.LevelGame();
        g.Play(20);
        var skip = LevelEndScreens.Current!.LevelLostWindow.SkipButton!;
        Assert.False(skip.GraphicsShown);
        // 14 seconds of play, one short of the limit.
        g.Harness.Frames(14 * 60);
        Assert.False(skip.GraphicsShown);
        g.Mission.PauseGame();
        g.Harness.Frames(5 * 60); // paused time does not count
        Assert.False(skip.GraphicsShown);
        g.Mission.UnpauseGame();
        // 1.5 seconds more make 15.5 seconds of unpaused play. Had the 5 paused seconds counted,
        // the button would have shown at the check before this.
        g.Harness.Frames(90);
        Assert.True(skip.GraphicsShown);

        // a restart hides it and starts the wait again; a loss shows it without waiting
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        Assert.False(skip.GraphicsShown);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        Assert.True(skip.GraphicsShown);
        // The loss shows the button but does not end the wait that the restart began.
        Assert.True(skip.IsWaiting);
    }
}
