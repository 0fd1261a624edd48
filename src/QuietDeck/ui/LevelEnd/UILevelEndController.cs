/*
 * Takes the player from the end of a level to the main menu, a retry or the end-game screen.
 * Mission events open the won or lost window that Bind supplied, and button clicks then pick the
 * way out. On a win, claim and decline both raise a chip animation event whose second callback
 * leaves the level. On a loss, a rewarded video resumes the attempt, or a restart runs after a
 * possible interstitial. Flags shared by the handlers drop late or repeated choices, and opening a
 * window clears its flags. Bind and Awake must both have run before a button is pressed.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.WorldObjects;
using QuietDeck.Localization;
using QuietDeck.Progression;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>What the level-end screens need from the HUD they cover; the HUD canvas implements it.</summary>
public interface ILevelEndHost
{
    /// <summary>The HUD's chip counter; chip flights end there.</summary>
    UIRect? MainCurrencyDisplay { get; }
    /// <summary>Targets eliminated in the level that just ended.</summary>
    int LevelKillCount { get; }
    /// <summary>
    /// Opening the lost screen calls the hiding half of this group and CloseAdditiveLevelLost the
    /// restoring half. The restoring calls also come when nothing was disabled, for example on each
    /// win, so an implementation has to accept them unpaired.
    /// </summary>
    void DisableInputElements();
    void EnableInputElements();
    void HideArrows();
    void RevealArrows();
    void SetTutorialLayer(bool visible);
    /// <summary>Closes the pause (settings) window if it is open.</summary>
    void CloseSettingsWindow();
    /// <summary>Clears the HUD's target slots for the next level.</summary>
    void ResetStatus();
}

/// <summary>
/// The HUD's level-end part: opens the won and lost screens over the HUD on the game's events, pays the
/// reward through chip flights and leaves the finished level by the player's choice. Each reward is
/// paid once per won screen, and each way out runs once, however fast the buttons are pressed.
/// </summary>
public sealed class UILevelEndController : Component
{
    /// <summary>
    /// Seconds the won screen is up before NextLevelButton appears. DefaultWonChipButton declines
    /// in the same way and can be pressed from the start.
    /// </summary>
    public const float DeclineDelay = 2.5f;
    public const float RestartDelay = 2f;

    UILevelWonWindow? m_LevelWonWindow;
    UILevelLostWindow? m_LevelLostWindow;
    UIRect? m_MainCurrencyDisplay;
    /// <summary>
    /// Set by the claim's first chip callback. From then on a decline leaves without paying,
    /// whereas m_RewardTaken alone makes a decline do nothing.
    /// </summary>
    bool m_RewardedWatched;
    // a reward (plain or multiplied) is on its way for this won screen
    bool m_RewardTaken;
    // a restart or a continue is under way for this lost screen
    bool m_LeavingLost;
    Routine? m_DeclineRoutine, m_RestartRoutine;
    /// <summary>
    /// Reused for each opening instead of made anew; the earlier routine is stopped before the next
    /// one starts, so two routines don't share a wait.
    /// </summary>
    readonly WaitForSecondsRealtime m_DeclineWait = new(DeclineDelay);
    readonly WaitForSecondsRealtime m_RestartWait = new(RestartDelay);

    /// <summary>
    /// Null until Awake fills them; Decline hands the main menu one to AfterInterstitial.
    /// </summary>
    Action m_DefaultNextLevelAction = null!, m_DefaultMainMenuAction = null!;
    readonly Action m_OnDecline, m_OnClaim, m_OnContinue, m_OnRestart, m_OnLanguage;

    public UILevelEndController()
    {
        m_OnDecline = DefaultGainWithMainMenu;
        m_OnClaim = WatchAdToDoubleMoney;
        m_OnContinue = WatchAdToContinue;
        m_OnRestart = RestartLevel;
        m_OnLanguage = RefreshTexts;
    }

    public static UILevelEndController? Instance { get; private set; }

    /// <summary>The HUD the screens cover; when unset, the HUD canvas if it offers the host part.</summary>
    public ILevelEndHost? Host { get; set; }

    public UILevelWonWindow? LevelWonWindow => m_LevelWonWindow;
    public UILevelLostWindow? LevelLostWindow => m_LevelLostWindow;
    public bool RewardedWatched => m_RewardedWatched;

    /// <summary>
    /// Looked up on each use, so a host set later or a replaced HUD canvas is picked up. It is null
    /// when neither is there, and callers then skip the HUD steps.
    /// </summary>
    ILevelEndHost? CurrentHost => Host ?? Managers.UIManager?.HUDCanvas as ILevelEndHost;
    UIRect? Wallet => CurrentHost?.MainCurrencyDisplay ?? m_MainCurrencyDisplay ?? m_LevelWonWindow?.Wallet;

    /// <summary>
    /// Call once for a pair of windows: a second call with the same pair would attach each handler
    /// twice. The five buttons must already exist. NextLevelButton and DefaultWonChipButton share
    /// one handler, which pays the plain reward and goes to the main menu.
    /// </summary>
    public void Bind(UILevelWonWindow won, UILevelLostWindow lost)
    {
        m_LevelWonWindow = won;
        m_LevelLostWindow = lost;
        won.NextLevelButton!.Clicked += m_OnDecline;
        won.DefaultWonChipButton!.Clicked += m_OnDecline;
        won.TripleChipButton!.Clicked += m_OnClaim;
        lost.ContinueButton!.Clicked += m_OnContinue;
        lost.RestartButton!.Clicked += m_OnRestart;
    }

    protected override void Awake()
    {
        // The first live controller keeps the slot; a later one takes it only if the holder has
        // been destroyed.
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        m_DefaultMainMenuAction = () => PayPlainReward(ProceedToMainMenu);
        m_DefaultNextLevelAction = () => PayPlainReward(ProceedToNextLevel);
    }

    protected override void Start()
    {
        this.Listen(MissionEvents.ON_GAME_WON, OnGameWon);
        this.Listen(MissionEvents.ON_GAME_LOST, OpenAdditiveLevelLost);
        this.Listen<Vector3, IInteractable>(InteractionEvents.ON_FORBIDDEN_INTERACTION, OnForbiddenInteraction);
        this.Listen<string>(MissionEvents.ON_LEVEL_FAIL_REASON_TEXT_CHANGE, SetFailReason);
        LocalizationManager.LanguageSet += OnLanguageSet;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep a reference to this controller and go on
        // calling it after its destruction.
        LocalizationManager.LanguageSet -= OnLanguageSet;
        if (Instance == this) Instance = null;
    }

    void OnLanguageSet(int _) => m_OnLanguage();

    // ---- events ----

    void OnGameWon()
    {
        if (m_LevelWonWindow?.KillCountText is { } kills) kills.Text = "x" + (CurrentHost?.LevelKillCount ?? 0);
        OpenAdditiveLevelWon();
    }

    /// <summary>
    /// Only prepares the reason text; the lost screen itself opens on ON_GAME_LOST. A missing
    /// translation leaves the reason empty.
    /// </summary>
    void OnForbiddenInteraction(Vector3 position, IInteractable interactable)
    {
        if (interactable == null) return;
        SetFailReason(LocalizationManager.GetTranslation(interactable.FailTextKey) ?? "");
    }

    void SetFailReason(string text)
    {
        if (m_LevelLostWindow?.LevelFailReasonText is { } reason) reason.Text = text ?? "";
    }

    // ---- won ----

    public void OpenAdditiveLevelWon()
    {
        var won = m_LevelWonWindow;
        if (won == null) return;
        int wave = LevelFlow.StartWave;
        // Waves from 20000 up are special target levels. Wave 25 is reported as level 6 (25 - 19)
        // but logged as wave end 5 (25 - 20); wave 20003 has special target index 3.
        if (!LevelFlow.IsSpecialTargetLevel)
        {
            LevelAnalyticsReport.Complete(LevelFlow.LevelNumber);
            AnalyticsManager.LogEvent(AnalyticsManager.LevelEndEvent(wave));
            Log.Info("Wave end " + (wave - LevelFlow.FirstWave));
        }
        else
        {
            AnalyticsManager.LogEvent(AnalyticsManager.SpecialTargetLevelCompleteEvent(wave));
            Log.Info("Special target level end " + LevelFlow.SpecialTargetIndex);
            // the next bonus level is up, paid for with the claimed quests
            Managers.MiniQuestManager?.OnSpecialTargetQuestLevelFinished();
        }
        // Runs even if no lost screen is open, which also gives the HUD its input and arrows back.
        // It must come before the next line, because closing stops the level-end music.
        CloseAdditiveLevelLost();
        Managers.AudioManager?.PlayLevelEndMusic(won: true);

        won.X3Button?.StartBounce();
        m_RewardedWatched = false;
        m_RewardTaken = false;
        won.NextLevelButton!.SceneObject.SetActive(false);
        won.ClaimButtonBorder?.SceneObject.SetActive(true);
        if (won.DefaultWonChipImage != null) won.DefaultWonChipImage.Enabled = true;
        won.DefaultWonChipButton!.Interactable = true;
        if (won.ChipImage != null) won.ChipImage.Enabled = true;
        won.TripleChipButton!.Interactable = true;
        SetClaimColour(EndScreenKit.ClaimYellow);
        won.Open();
        // A routine left from an earlier won screen would otherwise show the button too early on
        // this one.
        StopRoutine(m_DeclineRoutine);
        m_DeclineRoutine = StartRoutine(ShowAfter(m_DeclineWait, won.NextLevelButton.SceneObject));
        RefreshTexts();
        EventManager.NotifyEvent(UIEvents.UNBLOCK_HUD);
    }

    static IEnumerator ShowAfter(WaitForSecondsRealtime wait, SceneObject obj)
    {
        yield return wait;
        obj.SetActive(true);
    }

    void SetClaimColour(Color color)
    {
        if (m_LevelWonWindow == null) return;
        if (m_LevelWonWindow.ClaimChipAmountText != null) m_LevelWonWindow.ClaimChipAmountText.Color = color;
        if (m_LevelWonWindow.ClaimButtonBorder != null) m_LevelWonWindow.ClaimButtonBorder.Color = color;
    }

    /// <summary>
    /// A special target level is priced by its index, so wave 20003 asks for the reward of index 3;
    /// other levels take the current level's gain.
    /// </summary>
    static int PlainReward => LevelFlow.IsSpecialTargetLevel ? EconomyManager.SpecialTargetLevelRewardFunction(LevelFlow.SpecialTargetIndex) : EconomyManager.CurrentLevelGain;

    static int ClaimReward => LevelFlow.IsSpecialTargetLevel
        ? EconomyManager.RewardedClaimMultiplier * EconomyManager.SpecialTargetLevelRewardFunction(LevelFlow.SpecialTargetIndex)
        : EconomyManager.CurrentLevelClaimGain;

    /// <summary>The claim, decline and gain texts in the menu language.</summary>
    public void RefreshTexts()
    {
        var won = m_LevelWonWindow;
        if (won == null) return;
        if (won.ClaimChipAmountText != null) won.ClaimChipAmountText.Text = EndScreenKit.WithValue(LocalizationKey.UI_CLAIM, ClaimReward);
        if (won.ChipGainedText != null) won.ChipGainedText.Text = EndScreenKit.WithValue(LocalizationKey.UI_WON, PlainReward);
        won.Localizator?.UpdateLocalization();
    }

    /// <summary>The multiplied claim: a video, then the claim reward flies to the wallet.</summary>
    public void WatchAdToDoubleMoney()
    {
        // The flag is tested but not set here. It is set when the reward is earned, so a video
        // that earns nothing leaves both the claim and the decline open.
        if (m_RewardTaken) return;
        LevelFlow.Play(AudioClips.BUTTON1);
        UIDependencies.Ads.ShowRewarded(OnClaimRewardEarned);
    }

    void OnClaimRewardEarned()
    {
        // a decline may have started the plain reward while the video was up
        if (m_RewardTaken) return;
        m_RewardTaken = true;
        var won = m_LevelWonWindow;
        RetireOffers(keepClaim: true);
        EventManager.NotifyEvent(MissionEvents.ON_AD_WATCHED_TO_MULTIPLY_REWARD);
        // The first callback marks the claim as paid out and dims its plate; the second leaves the
        // level. Nothing else here leaves on its own, so the handler of this event has to call the
        // second one.
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION, new ChipAnimationInfo(won?.ChipSpawnPoint, Wallet, EconomyManager.CurrentLevelClaimGain,
            () =>
            {
                SetClaimColour(Color.White);
                m_RewardedWatched = true;
                if (won?.ChipImage != null) won.ChipImage.Enabled = false;
                if (won?.TripleChipButton != null) won.TripleChipButton.Interactable = false;
                AnalyticsManager.LogEvent(LevelFlow.IsSpecialTargetLevel ? AnalyticsEvent.c_specialTargetLevelEnd_Claimx3 : AnalyticsEvent.c_levelEnd_Claimx3);
            },
            () =>
            {
                Managers.AudioManager?.PlayMenuMusic();
                ProceedToMainMenu();
            }));
    }

    /// <summary>
    /// Differs from DefaultGainWithMainMenu only in playing no button sound; it ends in the main
    /// menu too.
    /// </summary>
    public void DefaultGainWithNextLevel() => Decline(playSound: false);

    public void DefaultGainWithMainMenu() => Decline(playSound: true);

    void Decline(bool playSound)
    {
        // Must be tested before m_RewardTaken, which is also true after a claim; the other way
        // round, a press after the claim would be ignored instead of leaving.
        if (m_RewardedWatched)
        {
            ProceedToMainMenu();
            if (playSound) LevelFlow.Play(AudioClips.BUTTON1);
            return;
        }
        // the reward is already flying (or a claim is being paid): one payment per screen
        if (m_RewardTaken) return;
        // Set before the interstitial, since the payment may run only after the ad and a second
        // press in between must not queue another.
        m_RewardTaken = true;
        // the screen that comes back after the interstitial only shows the chips flying home
        RetireOffers(keepClaim: false);
        AnalyticsManager.LogEvent(LevelFlow.IsSpecialTargetLevel ? AnalyticsEvent.c_specialTargetLevelEnd_noThanks : AnalyticsEvent.c_levelEnd_noThanks);
        if (playSound) LevelFlow.Play(AudioClips.BUTTON1);
        LevelFlow.AfterInterstitial(m_DefaultMainMenuAction);
    }

    /// <summary>
    /// Once a reward is chosen nothing on the won screen can be pressed again or comes back later:
    /// the offers go (the claim plate stays while its own chips leave from it).
    /// </summary>
    void RetireOffers(bool keepClaim)
    {
        var won = m_LevelWonWindow;
        if (won == null) return;
        // Without this the pending routine would bring NextLevelButton back: a press on
        // DefaultWonChipButton after 1 second would be followed by the button 1.5 seconds later.
        StopRoutine(m_DeclineRoutine);
        m_DeclineRoutine = null;
        won.X3Button?.StopBounce();
        won.NextLevelButton?.SceneObject.SetActive(false);
        if (won.TripleChipButton != null) won.TripleChipButton.Interactable = false;
        if (won.DefaultWonChipButton != null) won.DefaultWonChipButton.Interactable = false;
        if (!keepClaim) won.ClaimButtonBorder?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Starts the flight from the plain chip image and passes the way out along as the second
    /// callback, so the level is left from there and not when this method returns.
    /// </summary>
    void PayPlainReward(Action then)
    {
        var won = m_LevelWonWindow;
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION, new ChipAnimationInfo(won?.DefaultWonChipImage?.GetComponent<UIRect>(), Wallet, EconomyManager.CurrentLevelGain,
            () =>
            {
                if (won?.DefaultWonChipImage != null) won.DefaultWonChipImage.Enabled = false;
                if (won?.DefaultWonChipButton != null) won.DefaultWonChipButton.Interactable = false;
            },
            () =>
            {
                Managers.AudioManager?.PlayMenuMusic();
                then();
            }));
    }

    // ---- lost ----

    public void OpenAdditiveLevelLost()
    {
        var lost = m_LevelLostWindow;
        if (lost == null) return;
        int wave = LevelFlow.StartWave;
        if (!LevelFlow.IsSpecialTargetLevel)
        {
            LevelAnalyticsReport.Fail(LevelFlow.LevelNumber);
            AnalyticsManager.LogEvent(AnalyticsManager.LevelEndEvent(wave));
            Log.Info("Wave end " + (wave - LevelFlow.FirstWave));
        }
        else Log.Info("Special target level end " + LevelFlow.SpecialTargetIndex);

        Managers.AudioManager?.PlayLevelEndMusic(won: false);
        // Makes the two ways out usable again; the flag is still set if the previous lost screen
        // was left by a restart or a continue.
        m_LeavingLost = false;
        lost.RestartButton!.SceneObject.SetActive(false);
        lost.ContinueBounce?.StartBounce();
        var host = CurrentHost;
        host?.DisableInputElements();
        host?.SetTutorialLayer(false);
        host?.HideArrows();
        host?.CloseSettingsWindow();
        lost.Open();
        host?.CloseSettingsWindow();
        StopRoutine(m_RestartRoutine);
        m_RestartRoutine = StartRoutine(ShowAfter(m_RestartWait, lost.RestartButton.SceneObject));
        EventManager.NotifyEvent(UIEvents.UNBLOCK_HUD);
    }

    /// <summary>
    /// Doesn't ask whether the window is open. OpenAdditiveLevelWon and RestartStep count on that
    /// to get the HUD input, arrows and tutorial layer back in either case.
    /// </summary>
    public void CloseAdditiveLevelLost()
    {
        var lost = m_LevelLostWindow;
        if (lost == null) return;
        Managers.AudioManager?.StopLevelEndMusic();
        lost.ContinueBounce?.StopBounce();
        StopRoutine(m_RestartRoutine);
        lost.Close();
        var host = CurrentHost;
        host?.EnableInputElements();
        host?.RevealArrows();
        host?.SetTutorialLayer(true);
    }

    /// <summary>
    /// Restores nothing on the HUD, because opening the won screen disables nothing there.
    /// </summary>
    public void CloseAdditiveLevelWon()
    {
        Managers.AudioManager?.StopLevelEndMusic();
        m_LevelWonWindow?.X3Button?.StopBounce();
        StopRoutine(m_DeclineRoutine);
        m_LevelWonWindow?.Close();
    }

    /// <summary>
    /// Closes just the windows that are open. With neither open, the level-end music and the HUD
    /// input are left as they are.
    /// </summary>
    public void CloseAdditiveWindows()
    {
        CurrentHost?.CloseSettingsWindow();
        if (m_LevelLostWindow is { IsOpen: true }) CloseAdditiveLevelLost();
        if (m_LevelWonWindow is { IsOpen: true }) CloseAdditiveLevelWon();
    }

    /// <summary>The continue offer: a video, then the same attempt resumes.</summary>
    public void WatchAdToContinue()
    {
        if (m_LeavingLost) return;
        LevelFlow.Play(AudioClips.BUTTON1);
        UIDependencies.Ads.ShowRewarded(OnContinueRewardEarned);
    }

    void OnContinueRewardEarned()
    {
        // The video may finish after a restart was chosen or the window was closed; the reward is
        // then dropped, so a level being restarted isn't resumed as well.
        if (m_LeavingLost || m_LevelLostWindow is not { IsOpen: true }) return;
        m_LeavingLost = true;
        AnalyticsManager.LogEvent(AnalyticsEvent.c_levelFailed_continue);
        EventManager.NotifyEvent(MissionEvents.ON_AD_WATCHED_TO_CONTINUE);
        LevelFlow.Unpause();
        CloseAdditiveLevelLost();
    }

    public void RestartLevel()
    {
        if (m_LeavingLost) return;
        // Set before the interstitial, so neither a second press nor a late continue reward can
        // act while the ad is up.
        m_LeavingLost = true;
        LevelFlow.Play(AudioClips.LEVEL_START);
        AnalyticsManager.LogEvent(AnalyticsEvent.c_levelFailed_restart);
        LevelFlow.AfterInterstitial(RestartStep);
    }

    /// <summary>
    /// Tells listeners first, then closes the windows and clears the target slots, and restarts the
    /// mission last, so the new attempt begins with a clean HUD.
    /// </summary>
    void RestartStep()
    {
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        CloseAdditiveWindows();
        CloseAdditiveLevelLost();
        CurrentHost?.ResetStatus();
        UIDependencies.Mission.RestartLevel();
    }

    // ---- leaving ----

    public void ProceedToNextLevel()
    {
        // With a highest level ID of 60, finishing wave 60 raises the event that shows
        // UIEndGameWindow, and no level is loaded. Without a scene controller the limit is
        // int.MaxValue, so ordinary waves go on to the next level.
        if (LevelFlow.StartWave == LevelFlow.MaxLevelID)
        {
            EventManager.NotifyEvent(MissionEvents.ON_GAME_FINISHED);
            CloseAdditiveWindows();
            CurrentHost?.ResetStatus();
            return;
        }
        LevelFlow.Play(AudioClips.LEVEL_START);
        CloseAdditiveWindows();
        CurrentHost?.ResetStatus();
        UIDependencies.Mission.LoadNextLevel();
    }

    public void ProceedToMainMenu()
    {
        // The open won window is what tells a finished last level from leaving it unfinished,
        // which goes to the menu as usual. The test has to come before CloseAdditiveWindows, which
        // closes that window.
        if (LevelFlow.StartWave == LevelFlow.MaxLevelID && m_LevelWonWindow is { IsOpen: true })
        {
            EventManager.NotifyEvent(MissionEvents.ON_GAME_FINISHED);
            CloseAdditiveWindows();
            CurrentHost?.ResetStatus();
            return;
        }
        CloseAdditiveWindows();
        CurrentHost?.ResetStatus();
        UIDependencies.Mission.ReturnToMainMenu();
        // Needed here as well as in the chip callbacks: a decline after a paid claim comes
        // straight to this method, and closing the won screen has just stopped the level-end
        // music.
        Managers.AudioManager?.PlayMenuMusic();
    }

    static UILevelEndController() => World.OnReset(ResetStatics);

    /// <summary>
    /// Clears the slot on a world reset, so the next controller to wake can take it.
    /// </summary>
    internal static void ResetStatics() => Instance = null;
}
