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
    UIImage? m_HUDBlocker;
    UIWindowBase? m_SettingsWindow;
    UIHUDWindow? m_MainWindow;
    UIRect? m_TutorialCanvas;
    IUIPopup? m_MoneyGainPopup;
    int m_LevelKillCount;

    public UIHUDCanvas()
    {
        m_CanvasSignature = CanvasSignatures.HUD_CANVAS;
        m_DefaultWindowSignature = WindowSignatures.HUD_WINDOW;
    }

    public UIImage? HUDBlocker { get => m_HUDBlocker; set => m_HUDBlocker = value; }
    public UIWindowBase? SettingsWindow { get => m_SettingsWindow; set => m_SettingsWindow = value; }
    public UIHUDWindow? MainWindow { get => m_MainWindow; set => m_MainWindow = value; }
    /// <summary>The tutorials' layer over the play controls; hidden while a level-end screen shows.</summary>
    public UIRect? TutorialCanvas { get => m_TutorialCanvas; set => m_TutorialCanvas = value; }
    public IUIPopup? MoneyGainPopup { get => m_MoneyGainPopup; set => m_MoneyGainPopup = value; }
    /// <summary>The balance in the top bar.</summary>
    public UIWallet? Wallet { get; set; }

    /// <summary>The level-end screens laid over this canvas; leaving the level for the menu goes through them.</summary>
    public UILevelEndController? LevelEnd { get; set; }

    public bool IsPauseWindowOpen => m_SettingsWindow?.IsOpen ?? false;
    public bool IsLevelWonWindowOpen => GetWindow(WindowSignatures.LEVEL_WON_WINDOW)?.IsOpen ?? false;
    public bool IsLevelLostWindowOpen => GetWindow(WindowSignatures.LEVEL_LOST_WINDOW)?.IsOpen ?? false;
    public bool IsBlocked => m_HUDBlocker != null && m_HUDBlocker.Enabled;

    protected override void Start()
    {
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        this.Listen(MissionEvents.ON_PLAYER_CAUGHT, static () => { });
        this.Listen(UIEvents.BLOCK_HUD, () => SetBlocker(true));
        this.Listen(UIEvents.UNBLOCK_HUD, () => SetBlocker(false));
        this.Listen<QuietDeck.Characters.TargetNPC>(MissionEvents.ON_TARGET_KILLED, _ => m_LevelKillCount++);
        this.Listen(MissionEvents.ON_LEVEL_STARTED, () => m_LevelKillCount = 0);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    // What the level-end screens ask of the HUD they cover.
    // The HUD shows no wallet of its own during play, so chip flights end at the won screen's counter.
    public UIRect? MainCurrencyDisplay => null;
    public int LevelKillCount => m_LevelKillCount;
    public void DisableInputElements() => m_MainWindow?.DisableInputElements();
    public void EnableInputElements() => m_MainWindow?.EnableInputElements();
    public void HideArrows() => m_MainWindow?.HideArrows();
    public void RevealArrows() => m_MainWindow?.RevealArrows();
    public void SetTutorialLayer(bool visible) => m_TutorialCanvas?.SceneObject.SetActive(visible);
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
        UIDependencies.PlaySound(AudioClips.PAUSE);
        m_SettingsWindow?.Open();
        UIDependencies.Mission.PauseGame();
    }

    public void CloseSettingsMenu()
    {
        UIDependencies.Audio.StopMenuMusic();
        m_SettingsWindow?.Close();
        UIDependencies.Mission.UnpauseGame();
    }

    public void OnBackToHome()
    {
        UIDependencies.PlaySound(AudioClips.BUTTON1);
        LevelFlow.AfterInterstitial(ProceedToMainMenu);
    }

    /// <summary>
    /// Closes the pause and leaves the level through the level-end flow (which also clears the slots
    /// and starts the menu music). A HUD built without its end screens leaves through the mission manager.
    /// </summary>
    public void ProceedToMainMenu()
    {
        m_SettingsWindow?.Close();
        if (LevelEnd != null)
        {
            LevelEnd.ProceedToMainMenu();
            return;
        }
        m_MainWindow?.ResetStatus();
        UIDependencies.Mission.ReturnToMainMenu();
    }

    public void OpenCustomizationWindow() => OpenMenuWindow(WindowSignatures.CUSTOMIZATION_WINDOW);

    public void OpenAchievementsWindow() => OpenMenuWindow(WindowSignatures.ACHIEVEMENT_WINDOW);

    public void OpenSettingsWindow() => OpenMenuWindow(WindowSignatures.SETTINGS_WINDOW);

    static void OpenMenuWindow(string window)
    {
        UIDependencies.PlaySound(AudioClips.BUTTON1);
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_WINDOW_TRANSITION, CanvasSignatures.MENU_CANVAS, window);
    }

    public void OpenMoneyGainPopup()
    {
        if (IsLevelWonWindowOpen) return;
        UIDependencies.PlaySound(AudioClips.CLICK);
        (m_MoneyGainPopup ?? Managers.UIManager?.HUDMoneyGainPopup)?.Show();
    }

    public void PlayButtonSound() => UIDependencies.PlaySound(AudioClips.BUTTON1);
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
