using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// The menu canvas, on screen outside a level: the main menu, settings, the level list and the
/// ads offer over a starfield, with sparkles popping up while it is open.
/// </summary>
public sealed class UIDefaultCanvas : UICanvasBase
{
    public const int CanvasOrder = 100;

    Routine? m_SparkleSpawnRoutine;
    IUIPopup? m_MoneyGainPopup;
    UIMenuSparkles? m_Sparkles;
    Canvas? m_DrawCanvas;

    public UIMenuWindow MenuWindow { get; private set; } = null!;
    public UISettingsWindow SettingsWindow { get; private set; } = null!;
    public UILevelListWindow LevelListWindow { get; private set; } = null!;
    public UIAdsRemovalWindow AdsRemovalWindow { get; private set; } = null!;
    public UIAchievementWindow AchievementWindow { get; private set; } = null!;
    public UICustomizationWindow CustomizationWindow { get; private set; } = null!;
    public UIStoreWindow StoreWindow { get; private set; } = null!;
    public UIMenuSparkles? Sparkles => m_Sparkles;
    public bool IsSparkling => m_SparkleSpawnRoutine is { IsDone: false, IsStopped: false };

    /// <summary>The menu's money offer; the UI manager's main money popup when none is set.</summary>
    public IUIPopup? MoneyGainPopup { get => m_MoneyGainPopup; set => m_MoneyGainPopup = value; }

    /// <summary>
    /// Builds the menu canvas and the loading cover and makes the menu the first screen. Called
    /// once while the main scene is built, after the UI manager exists.
    /// </summary>
    public static UIDefaultCanvas Create()
    {
        // the first screen needs taps before any other screen exists
        if (EngineLoop.UiInput == null) UIEventSystem.Install();
        var obj = new SceneObject("MenuCanvas");
        UIFactory.Canvas(obj, CanvasOrder);
        var canvas = obj.AddComponent<UIDefaultCanvas>();
        canvas.CanvasSignature = CanvasSignatures.MENU_CANVAS;
        canvas.DefaultWindowSignature = WindowSignatures.MAIN_MENU_WINDOW;
        canvas.Build();
        if (Managers.UIManager is { } ui)
        {
            ui.StartingCanvas = canvas;
            ui.RectTransformsToAdjust = [.. ui.RectTransformsToAdjust, .. canvas.LevelListWindow.BannerSensitive];
        }
        UISceneLoader.Create();
        return canvas;
    }

    void Build()
    {
        var sky = UIFactory.Element("Sky", Transform);
        sky.Stretch();
        sky.AddComponent<UIMenuBackdrop>();

        MenuWindow = Window<UIMenuWindow>("MainMenuWindow", WindowSignatures.MAIN_MENU_WINDOW);
        // No store that sells ads removal exists yet.
        MenuWindow.Build((IAchievementProgress?)Managers.AchievementManager ?? IAchievementProgress.None, IAdsRemovalStore.None);
        WalletTransform = MenuWindow.AddWallet(OpenMoneyGainPopup).Chip;
        SettingsWindow = Window<UISettingsWindow>("SettingsWindow", WindowSignatures.SETTINGS_WINDOW);
        SettingsWindow.Build();
        LevelListWindow = Window<UILevelListWindow>("LevelListWindow", WindowSignatures.LEVEL_LIST_WINDOW);
        LevelListWindow.Build();
        AdsRemovalWindow = Window<UIAdsRemovalWindow>("AdsRemovalWindow", UIAdsRemovalWindow.Signature);
        AdsRemovalWindow.Build(IAdsRemovalStore.None);
        AchievementWindow = UIAchievementWindow.Create(Transform);
        CustomizationWindow = UICustomizationWindow.Create(Transform);
        StoreWindow = UIStoreWindow.Create(Transform);
        MenuWindow.SettingsWindow = SettingsWindow;

        // above the windows, and never in the way of a tap
        var sparkles = UIFactory.Element("Sparkles", Transform);
        sparkles.Stretch();
        m_Sparkles = sparkles.AddComponent<UIMenuSparkles>();
    }

    T Window<T>(string name, string signature) where T : UIWindowBase, new()
    {
        var obj = new SceneObject(name, Transform);
        obj.AddComponent<UIRect>().Stretch();
        obj.AddComponent<CanvasGroup>();
        var window = obj.AddComponent<T>();
        window.WindowSignature = signature;
        return window;
    }

    protected override void Start()
    {
        // A first screen set up elsewhere under the same signature takes the place of this one.
        if (Managers.UIManager?.StartingCanvas is { } first && first != this && first.CanvasSignature == CanvasSignature)
            SceneObject.SetActive(false);
    }

    public override void Open()
    {
        base.Open();
        StopRoutine(m_SparkleSpawnRoutine);
        m_SparkleSpawnRoutine = StartRoutine(SpawnSparkles());
        Managers.AudioManager?.PlayMenuMusic();
    }

    public override void Close()
    {
        base.Close();
        StopRoutine(m_SparkleSpawnRoutine);
        m_SparkleSpawnRoutine = null;
        m_Sparkles?.Clear();
    }

    public void OpenMoneyGainPopup()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        (m_MoneyGainPopup ?? Managers.UIManager?.MainMoneyGainPopup)?.Show();
    }

    IEnumerator SpawnSparkles()
    {
        var wait = new WaitForSecondsRealtime(2f);
        while (true)
        {
            // margins scale with the screen: 100 of 1080 across, 200 of 1920 down
            m_DrawCanvas ??= GetComponent<Canvas>();
            var size = m_DrawCanvas?.Size ?? new Vector2(1080, 1920);
            if (size.X <= 0f || size.Y <= 0f) size = new Vector2(1080, 1920);
            float mx = size.X / 1080f * 100f, my = size.Y / 1920f * 200f;
            var random = GameRandom.Shared;
            float x = mx + (float)random.NextDouble() * MathF.Max(0f, size.X - 2f * mx);
            float y = my + (float)random.NextDouble() * MathF.Max(0f, size.Y - 2f * my);
            m_Sparkles?.Spawn(new Vector2(x, y));
            wait.Seconds = 2f + 2f * (float)random.NextDouble();
            yield return wait;
        }
    }
}
