using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// Switches canvases and windows on the four transition events, keeps the back history, runs the
/// back action, and makes room for the banner. Screens never call each other; they publish events.
/// </summary>
public sealed class UIManager : ManagerBase<UIManager>, IGameManager
{
    const float k_BannerMargin = 15f;

    /// <summary>Whether the HUD shows the arrows that point at targets; set when a level starts.</summary>
    public static bool ShouldRevealTargetArrows;

    public int defaultGameFont = RichText.BoldFont;
    Component? m_TutorialAlienController;
    IUIPopup? m_RatePopupController;
    Vector2[]? m_InitialOffsetMax;
    UIRect? m_AdSpaceRectTransform;
    UIRect[] m_RectTransformsToAdjust = [];
    Canvas? m_MasterCanvas;
    UICanvasBase? m_HUDCanvas;
    IUIPopup? m_MainMoneyGainPopup;
    IUIPopup? m_HUDMoneyGainPopup;
    IUIPopup? m_SkipPopup;
    UICanvasBase? m_StartingCanvas;
    Dictionary<string, UICanvasBase> m_Canvases = new();
    UICanvasBase? m_ActiveCanvas;
    public List<(string Canvas, string Window)> BackHistory = new();
    bool m_AdInit;
    float m_MovedAmountForBannerAdjustment;

    readonly Action m_ApplyBannerRoom, m_RestoreLayout;

    public UIManager()
    {
        m_ApplyBannerRoom = ApplyBannerRoom;
        m_RestoreLayout = RestoreLayout;
    }

    // ---- configuration (what an editor would author) ----

    public Component? TutorialAlienController { get => m_TutorialAlienController; set => m_TutorialAlienController = value; }
    public IUIPopup? RatePopupController { get => m_RatePopupController; set => m_RatePopupController = value; }
    public Canvas? MasterCanvas { get => m_MasterCanvas; set => m_MasterCanvas = value; }
    public UICanvasBase? HUDCanvas { get => m_HUDCanvas; set => m_HUDCanvas = value; }
    public IUIPopup? MainMoneyGainPopup { get => m_MainMoneyGainPopup; set => m_MainMoneyGainPopup = value; }
    public IUIPopup? HUDMoneyGainPopup { get => m_HUDMoneyGainPopup; set => m_HUDMoneyGainPopup = value; }
    public IUIPopup? SkipPopup { get => m_SkipPopup; set => m_SkipPopup = value; }
    public UICanvasBase? StartingCanvas { get => m_StartingCanvas; set => m_StartingCanvas = value; }
    public UIRect? AdSpaceRectTransform { get => m_AdSpaceRectTransform; set => m_AdSpaceRectTransform = value; }

    /// <summary>The elements moved up while a banner shows; set before the start-up runs.</summary>
    public UIRect[] RectTransformsToAdjust { get => m_RectTransformsToAdjust; set => m_RectTransformsToAdjust = value ?? []; }

    public UICanvasBase? ActiveCanvas => m_ActiveCanvas;
    public UIRect? WalletTransform => m_ActiveCanvas?.WalletTransform;
    public bool IsBannerAdjusted => m_AdInit;
    public float MovedAmountForBannerAdjustment => m_MovedAmountForBannerAdjustment;

    public UICanvasBase? GetCanvas(string signature) =>
        signature != null && m_Canvases.TryGetValue(signature, out var c) ? c : null;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        m_InitialOffsetMax = null;
        BackHistory = new();
    }

    public IEnumerator Init()
    {
        m_Status = ManagerStatus.LOADING;
        yield return WaitForEndOfFrame.Instance;

        m_InitialOffsetMax = new Vector2[m_RectTransformsToAdjust.Length];
        for (int i = 0; i < m_RectTransformsToAdjust.Length; i++)
            m_InitialOffsetMax[i] = m_RectTransformsToAdjust[i]?.AnchoredPosition ?? Vector2.Zero;
        this.Listen<string, string>(UIEvents.UI_CANVAS_WINDOW_TRANSITION, OnCanvasWindowTransition);
        this.Listen<string>(UIEvents.UI_SCENE_TRANSITION, SceneTransition);
        this.Listen<string>(UIEvents.UI_CANVAS_TRANSITION, OnCanvasTransition);
        this.Listen<string>(UIEvents.UI_WINDOW_TRANSITION, OnWindowTransition);
        this.Listen(UIEvents.ON_BACK_BUTTON_CLICKED, OnBackButtonClicked);
        yield return null;

        m_Canvases = new Dictionary<string, UICanvasBase>();
        yield return InitUIObjects(m_StartingCanvas?.CanvasSignature);

        m_Status = ManagerStatus.STARTED;
    }

    /// <summary>Registers and initialises every active canvas, then opens the one under <paramref name="baseCanvas"/>.</summary>
    public IEnumerator InitUIObjects(string? baseCanvas)
    {
        var found = World.FindAll<UICanvasBase>();
        foreach (var canvas in found)
        {
            m_Canvases.TryAdd(canvas.CanvasSignature, canvas);
            yield return canvas.Init();
            canvas.Hide();
        }

        if (baseCanvas == null || !m_Canvases.TryGetValue(baseCanvas, out var first))
        {
            // Nothing authored as the first screen: open the first canvas found rather than none.
            if (baseCanvas != null) Log.Error("Specified Canvas:" + baseCanvas + " is not found");
            first = found.Count > 0 ? m_Canvases[found[0].CanvasSignature] : null;
        }
        m_ActiveCanvas = first;
        if (first == null) yield break;
        first.Open();
        first.SceneObject.SetActive(true);
    }

    // ---- transitions ----

    public void SceneTransition(string sceneSignature) =>
        StartRoutine(UIDependencies.Scenes.FindAndLoadScene(sceneSignature, true));

    /// <summary>
    /// Switches the active canvas. An unknown signature is logged and the canvas and window the
    /// player was on open again, so the screen never goes blank.
    /// </summary>
    public bool CanvasTransition(string canvasSignature)
    {
        var previous = m_ActiveCanvas;
        var previousWindow = previous?.ActiveWindow;
        previous?.Close();
        if (canvasSignature == null || !m_Canvases.TryGetValue(canvasSignature, out var next))
        {
            Log.Error("Specified Canvas:" + canvasSignature + " is not found");
            if (previous != null)
            {
                previous.Open();
                if (previousWindow != null && previous.ActiveWindow != previousWindow) previous.OpenWindow(previousWindow.WindowSignature);
            }
            return false;
        }
        m_ActiveCanvas = next;
        next.Open();
        return true;
    }

    void PushCurrent()
    {
        if (m_ActiveCanvas == null) return;
        BackHistory.Add((m_ActiveCanvas.CanvasSignature, m_ActiveCanvas.ActiveWindow?.WindowSignature ?? ""));
    }

    void OnCanvasWindowTransition(string canvas, string window)
    {
        int before = BackHistory.Count;
        PushCurrent();
        // A screen that cannot be shown leaves the player where they were, with no entry to go back to.
        if (!CanvasTransition(canvas) || !m_ActiveCanvas!.OpenWindow(window))
            DropEntriesAbove(before);
    }

    void OnCanvasTransition(string canvas)
    {
        CanvasTransition(canvas);
        BackHistory.Clear();
    }

    void OnWindowTransition(string window)
    {
        if (m_ActiveCanvas == null) return;
        int before = BackHistory.Count;
        if (m_ActiveCanvas.ActiveWindow?.WindowSignature != window) PushCurrent();
        if (!m_ActiveCanvas.OpenWindow(window)) DropEntriesAbove(before);
    }

    void DropEntriesAbove(int count)
    {
        if (BackHistory.Count > count) BackHistory.RemoveRange(count, BackHistory.Count - count);
    }

    // ---- back action ----

    void OnBackButtonClicked()
    {
        // Volume 0 means start-up or a rewarded ad on screen: popups stay as they are.
        if (QuietDeck.Engine.Audio.Audio.Output.MasterVolume != 0f)
        {
            if (m_MainMoneyGainPopup is { IsOpen: true }) { m_MainMoneyGainPopup.Close(); return; }
            if (m_HUDMoneyGainPopup is { IsOpen: true }) { m_HUDMoneyGainPopup.Close(); return; }
            if (m_SkipPopup is { IsOpen: true }) { m_SkipPopup.Close(); return; }
        }

        bool inGame = UIDependencies.Mission.InGame;
        if (BackHistory.Count > 0)
        {
            for (int i = 0; i < BackHistory.Count; i++)
                Log.Info("Canvas: " + BackHistory[i].Canvas + " Window: " + BackHistory[i].Window);
            if (!inGame && m_ActiveCanvas?.ActiveWindow?.WindowSignature == WindowSignatures.STORE_WINDOW)
                OpenMoneyGainPopup();
            var (canvas, window) = BackHistory[^1];
            CanvasTransition(canvas);
            m_ActiveCanvas?.OpenWindow(window);
            BackHistory.RemoveAt(BackHistory.Count - 1);
            return;
        }

        if (!inGame)
        {
            Application.Quit();
            return;
        }

        var hud = m_HUDCanvas ?? GetCanvas(CanvasSignatures.HUD_CANVAS);
        if (hud == null || m_ActiveCanvas != hud || hud is not IUISettingsMenuHost host) return;
        bool levelEnded = hud.IsWindowOpen(WindowSignatures.LEVEL_LOST_WINDOW) || hud.IsWindowOpen(WindowSignatures.LEVEL_WON_WINDOW);
        if (levelEnded) return;
        if (hud.IsWindowOpen(WindowSignatures.PAUSE_WINDOW)) host.CloseSettingsMenu();
        else host.OpenSettingsMenu();
    }

    public void OpenMoneyGainPopup()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        m_MainMoneyGainPopup?.Show();
    }

    public void ShowPopupController() => m_RatePopupController?.Show();

    public void ChangeUILanguage(int language) => LocalizationManager.MenuLanguage = language;

    // ---- banner room ----

    /// <summary>Moves the listed elements up by the banner's height, once per banner shown. Safe from any thread.</summary>
    public void AdjustPartsForBanner()
    {
        if (m_AdInit) return;
        if ((UIDependencies.Ads.BannerViewHeightInPixels) == 0) return;
        m_AdInit = true;
        ThreadDispatcher.AddAction(m_ApplyBannerRoom);
    }

    /// <summary>Puts the listed elements back where they were recorded. Safe from any thread.</summary>
    public void AdjustTransformsToInitialSetup()
    {
        m_AdInit = false;
        ThreadDispatcher.AddAction(m_RestoreLayout);
    }

    void ApplyBannerRoom()
    {
        // Layouts that read the banner's height (the menu's column) are made again; they do not poll it.
        UIChanges.Mark();
        float height = PixelsToCanvasUnits(UIDependencies.Ads.BannerViewHeightInPixels);
        if (m_AdSpaceRectTransform != null)
            m_AdSpaceRectTransform.SizeDelta = new Vector2(m_AdSpaceRectTransform.SizeDelta.X, height);
        m_MovedAmountForBannerAdjustment = height + k_BannerMargin;
        Log.Info("Move Amount" + m_MovedAmountForBannerAdjustment);
        for (int i = 0; i < m_RectTransformsToAdjust.Length; i++)
        {
            var r = m_RectTransformsToAdjust[i];
            if (r != null) r.AnchoredPosition += new Vector2(0f, height);
        }
        UIDependencies.CurrentGameMode?.AdsEnabled();
    }

    void RestoreLayout()
    {
        UIChanges.Mark();
        if (m_InitialOffsetMax == null) return;
        int n = Math.Min(m_InitialOffsetMax.Length, m_RectTransformsToAdjust.Length);
        for (int i = 0; i < n; i++)
            if (m_RectTransformsToAdjust[i] is { } r) r.AnchoredPosition = m_InitialOffsetMax[i];
    }

    /// <summary>The banner reports window pixels; the UI moves in canvas units of the same screen.</summary>
    float PixelsToCanvasUnits(float pixels)
    {
        var screen = new Vector2(QuietDeck.Engine.Input.Input.ScreenWidth, QuietDeck.Engine.Input.Input.ScreenHeight);
        float scale = m_MasterCanvas?.ScaleFor(screen) ?? Canvas.ComputeScale(screen, new Vector2(1080, 1920), 0.5f);
        return scale > 0f ? pixels / scale : pixels;
    }

    // ---- manager protocol ----

    object? IGameManager.GetData() => null;

    IEnumerator IGameManager.UpdateData(object? data) => throw new NotImplementedException();

    public object GetData() => throw new NotImplementedException();

    public IEnumerator UpdateData(object? data) => throw new NotImplementedException();

    static UIManager() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        ShouldRevealTargetArrows = false;
    }
}
