using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The canvas shown while a level is played: the play window, the pause window over it, the
/// full-screen blocker and the shortcuts to the menu's windows.
/// </summary>
public sealed class UIHUDCanvas : UICanvasBase, IUISettingsMenuHost, ILanguageChangeListener, ILevelEndHost
{
    /// <summary>Pauses play (the mission manager's PauseGame). Until it connects, the time scale stops and the pause is announced.</summary>
    public static Action? PauseGame { get; set; }

    /// <summary>Resumes play (the mission manager's UnpauseGame).</summary>
    public static Action? UnpauseGame { get; set; }

    /// <summary>Whether an interstitial is due before the menu (the mission manager's ShouldShowIntersititial).</summary>
    public static Func<bool>? ShouldShowInterstitial { get; set; }

    /// <summary>Shows the interstitial, then calls back (the mission manager's ShowIntersitialAd).</summary>
    public static Action<Action>? ShowInterstitialAd { get; set; }

    /// <summary>Leaves the level for the main menu (the level-end flow's ProceedToMainMenu).</summary>
    public static Action? ProceedToMainMenuHandler { get; set; }

    UIImage? m_HUDBlocker;
    UIWindowBase? m_SettingsWindow;
    UIHUDWindow? m_MainWindow;
    Canvas? m_TutorialCanvas;
    IUIPopup? m_MoneyGainPopup;
    bool m_Subscribed;
    int m_LevelKillCount;
    readonly Action m_OnBlock, m_OnUnblock, m_OnCaught, m_OnLevelStarted;
    readonly Action<QuietDeck.Characters.TargetNPC> m_OnKill;

    public UIHUDCanvas()
    {
        m_CanvasSignature = CanvasSignatures.HUD_CANVAS;
        m_DefaultWindowSignature = WindowSignatures.HUD_WINDOW;
        m_OnBlock = () => SetBlocker(true);
        m_OnUnblock = () => SetBlocker(false);
        m_OnCaught = static () => { };
        m_OnLevelStarted = () => m_LevelKillCount = 0;
        m_OnKill = _ => m_LevelKillCount++;
    }

    public UIImage? HUDBlocker { get => m_HUDBlocker; set => m_HUDBlocker = value; }
    public UIWindowBase? SettingsWindow { get => m_SettingsWindow; set => m_SettingsWindow = value; }
    public UIHUDWindow? MainWindow { get => m_MainWindow; set => m_MainWindow = value; }
    public Canvas? TutorialCanvas { get => m_TutorialCanvas; set => m_TutorialCanvas = value; }
    public IUIPopup? MoneyGainPopup { get => m_MoneyGainPopup; set => m_MoneyGainPopup = value; }

    public bool IsPauseWindowOpen => m_SettingsWindow?.IsOpen ?? false;
    public bool IsLevelWonWindowOpen => GetWindow(WindowSignatures.LEVEL_WON_WINDOW)?.IsOpen ?? false;
    public bool IsLevelLostWindowOpen => GetWindow(WindowSignatures.LEVEL_LOST_WINDOW)?.IsOpen ?? false;
    public bool IsBlocked => m_HUDBlocker != null && m_HUDBlocker.Enabled;

    protected override void Start()
    {
        if (m_Subscribed) return;
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        EventManager.AddListener(MissionEvents.ON_PLAYER_CAUGHT, m_OnCaught);
        EventManager.AddListener(UIEvents.BLOCK_HUD, m_OnBlock);
        EventManager.AddListener(UIEvents.UNBLOCK_HUD, m_OnUnblock);
        EventManager.AddListener(MissionEvents.ON_TARGET_KILLED, m_OnKill);
        EventManager.AddListener(MissionEvents.ON_LEVEL_STARTED, m_OnLevelStarted);
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
        if (!m_Subscribed) return;
        EventManager.RemoveListener(MissionEvents.ON_PLAYER_CAUGHT, m_OnCaught);
        EventManager.RemoveListener(UIEvents.BLOCK_HUD, m_OnBlock);
        EventManager.RemoveListener(UIEvents.UNBLOCK_HUD, m_OnUnblock);
        EventManager.RemoveListener(MissionEvents.ON_TARGET_KILLED, m_OnKill);
        EventManager.RemoveListener(MissionEvents.ON_LEVEL_STARTED, m_OnLevelStarted);
    }

    // What the level-end screens ask of the HUD they cover.
    // The HUD shows no wallet of its own during play, so chip flights end at the won screen's counter.
    public UIRect? MainCurrencyDisplay => null;
    public int LevelKillCount => m_LevelKillCount;
    public void DisableInputElements() => m_MainWindow?.DisableInputElements();
    public void EnableInputElements() => m_MainWindow?.EnableInputElements();
    public void HideArrows() => m_MainWindow?.HideArrows();
    public void RevealArrows() => m_MainWindow?.RevealArrows();
    public void SetTutorialLayer(bool visible) { if (m_TutorialCanvas != null) m_TutorialCanvas.Enabled = visible; }
    public void CloseSettingsWindow() { if (IsPauseWindowOpen) CloseSettingsMenu(); }
    public void ResetStatus() { m_MainWindow?.ResetStatus(); m_LevelKillCount = 0; }

    // The texts of this canvas are refreshed by their own localizers.
    public void OnLanguageChanged() { }

    void SetBlocker(bool on)
    {
        if (m_HUDBlocker != null) m_HUDBlocker.Enabled = on;
    }

    public void OpenSettingsMenu()
    {
        UIManager.PlaySound?.Invoke(AudioClips.PAUSE);
        m_SettingsWindow?.Open();
        if (PauseGame != null) PauseGame();
        else if (MissionManager.Instance is { } mission) mission.PauseGame();
        else
        {
            Time.TimeScale = 0f;
            EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
        }
    }

    public void CloseSettingsMenu()
    {
        Managers.AudioManager?.StopMenuMusic();
        m_SettingsWindow?.Close();
        if (UnpauseGame != null) UnpauseGame();
        else if (MissionManager.Instance is { } mission) mission.UnpauseGame();
        else
        {
            Time.TimeScale = 1f;
            EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
        }
    }

    public void OnBackToHome()
    {
        UIManager.PlaySound?.Invoke(AudioClips.BUTTON1);
        var mission = MissionManager.Instance;
        bool due = ShouldShowInterstitial?.Invoke() ?? mission?.ShouldShowIntersititial ?? false;
        if (!due) ProceedToMainMenu();
        else if (ShowInterstitialAd != null) ShowInterstitialAd(ProceedToMainMenu);
        else if (mission != null) mission.ShowIntersitialAd(ProceedToMainMenu);
        else ProceedToMainMenu();
    }

    /// <summary>
    /// Until the level-end flow connects: close the pause, clear the slots and let the mission
    /// manager leave the level (it resumes time), so the player never lands on a frozen menu.
    /// </summary>
    public void ProceedToMainMenu()
    {
        m_SettingsWindow?.Close();
        if (ProceedToMainMenuHandler != null)
        {
            ProceedToMainMenuHandler();
            return;
        }
        m_MainWindow?.ResetStatus();
        if (MissionManager.Instance is { } mission)
        {
            mission.ReturnToMainMenu();
            return;
        }
        Time.TimeScale = 1f;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.MENU_CANVAS);
    }

    public void OpenCustomizationWindow() => OpenMenuWindow(WindowSignatures.CUSTOMIZATION_WINDOW);

    public void OpenAchievementsWindow() => OpenMenuWindow(WindowSignatures.ACHIEVEMENT_WINDOW);

    public void OpenSettingsWindow() => OpenMenuWindow(WindowSignatures.SETTINGS_WINDOW);

    static void OpenMenuWindow(string window)
    {
        UIManager.PlaySound?.Invoke(AudioClips.BUTTON1);
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_WINDOW_TRANSITION, CanvasSignatures.MENU_CANVAS, window);
    }

    public void OpenMoneyGainPopup()
    {
        if (IsLevelWonWindowOpen) return;
        UIManager.PlaySound?.Invoke(AudioClips.CLICK);
        m_MoneyGainPopup?.Show();
    }

    public void PlayButtonSound() => UIManager.PlaySound?.Invoke(AudioClips.BUTTON1);

    static UIHUDCanvas() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        PauseGame = null;
        UnpauseGame = null;
        ShouldShowInterstitial = null;
        ShowInterstitialAd = null;
        ProceedToMainMenuHandler = null;
    }
}

/// <summary>The pause window: a dimmed screen with a panel that pops in on real time.</summary>
public sealed class UIPauseWindow : UIWindowBase
{
    const float k_PopDuration = 0.16f;
    UIRect? m_Panel;
    float m_PopTime = k_PopDuration;

    public UIPauseWindow() => m_WindowSignature = WindowSignatures.PAUSE_WINDOW;

    public UIRect? Panel { get => m_Panel; set => m_Panel = value; }

    /// <summary>The shortcuts to the menu's windows.</summary>
    public UIWindowLinks? Links { get; set; }

    public override void Open()
    {
        Links?.Apply();
        m_PopTime = 0f;
        Show();
    }

    public override void Close() => Hide();

    // A landscape window is too short for the whole panel: shrink it to fit rather than crop it.
    float FitScale()
    {
        var screen = GetComponent<UIRect>()?.Rect;
        if (screen is not RectF r || m_Panel == null || m_Panel.SizeDelta.X <= 0f || m_Panel.SizeDelta.Y <= 0f) return 1f;
        return MathF.Min(1f, MathF.Min((r.Height - 60f) / m_Panel.SizeDelta.Y, (r.Width - 40f) / m_Panel.SizeDelta.X));
    }

    protected override void Update()
    {
        if (m_Panel == null || !IsOpen) return;
        // The game is paused while this shows, so the pop runs on real time.
        m_PopTime = MathF.Min(k_PopDuration, m_PopTime + Time.UnscaledDeltaTime);
        float t = m_PopTime / k_PopDuration;
        float s = (0.9f + 0.1f * (1f - (1f - t) * (1f - t))) * FitScale();
        m_Panel.Scale = new System.Numerics.Vector2(s, s);
    }
}
