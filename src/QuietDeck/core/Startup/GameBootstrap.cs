using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.UI;

namespace QuietDeck.Core;

/// <summary>
/// Builds the main scene: the dispatcher first (so service callbacks have somewhere to land),
/// then the start-up object and the first screen. The same path runs in the window and headless.
/// </summary>
public static class GameBootstrap
{
    public const string MainSceneName = "Main";

    public static SceneObject? Root { get; private set; }

    public static void Boot()
    {
        Log.Info("Quiet Deck starting");
        StartWarmUp();
        ThreadDispatcher.Init();
        QuietDeck.WorldObjects.WorldObjects.Register();
        Root = new SceneObject("Managers");
        // Services first: the notification manager sets up before the start-up publishes the saved switches.
        QuietDeck.Services.ServiceObjects.Build(Root.Transform);
        // The managers are created before the start-up object, whose creation step fills the registry from them.
        Root.AddComponent<CommandManager>();
        Root.AddComponent<InputManager>();
        Root.AddComponent<PlayerPrefsManager>();
        Root.AddComponent<AudioManager>();
        Root.AddComponent<QuietDeck.Progression.EconomyManager>();
        Root.AddComponent<QuietDeck.Customization.CharacterCustomization>();
        Root.AddComponent<QuietDeck.UI.UIManager>();
        Root.AddComponent<QuietDeck.Services.AdManager>();
        Root.AddComponent<QuietDeck.Level.SceneController>();
        Root.AddComponent<QuietDeck.Level.ObjectManager>();
        Root.AddComponent<QuietDeck.Level.SpawnManager>();
        new SceneObject("Cameras", Root.Transform).AddComponent<QuietDeck.Level.CameraController>();
        Root.AddComponent<QuietDeck.Level.MissionManager>();
        Root.AddComponent<Managers>();
        UIDefaultCanvas.Create();
        UISystemNotice.Create();
        // The HUD and the screens that end a level exist before the UI manager initialises its canvases.
        var hud = UIHUDBuilder.Build();
        LevelEndScreens.Build(hud.Canvas.SceneObject);
        ConnectServices();
    }

    /// <summary>
    /// The synthesized sounds and the level files take most of a cold start. They are built on
    /// worker threads while the scene is set up; whoever needs one first waits for it (both are
    /// thread-safe and built once a process), and a failure shows again on that first use.
    /// </summary>
    static void StartWarmUp()
    {
        _ = Task.Run(static () => SoundDesign.WarmUp());
        _ = Task.Run(static () => QuietDeck.Level.LevelInfo.cache);
    }

    /// <summary>Links between subsystems that only meet at start-up.</summary>
    static void ConnectServices()
    {
        QuietDeck.Services.AdManager.InterstitialCap = static () =>
            QuietDeck.Services.FirebaseRemoteConfigController.IsAvailable
                ? QuietDeck.Services.FirebaseRemoteConfigController.InterstitialCap
                : 30f;
        Managers.EconomyManager?.ListenToPurchases<QuietDeck.Customization.CustomizablePartInfo>(static item => item.Price);
    }

    /// <summary>Every class-wide value of the game back to a fresh process (tests call this after World.Reset).</summary>
    public static void ResetStatics()
    {
        Root = null;
        ThreadDispatcher.ResetStatics();
        Managers.ResetStatics();
        SingletonResets.ResetAll();
        PlayerPrefsManager.ResetStatics();
        CommandManager.ResetStatics();
        InputManager.ResetStatics();
        EventManager.ResetForTests();
        QuietDeck.Characters.CharacterStatics.ResetStatics();
        QuietDeck.WorldObjects.WorldObjects.ResetStatics();
        QuietDeck.Characters.AgentBase<QuietDeck.Characters.TargetNPCAgent>.ResetStatics();
        QuietDeck.Characters.GamePause.ResetStatics();
        QuietDeck.Characters.CrewTemplate.ResetStatics();
        QuietDeck.Services.ServiceObjects.ResetStatics();
        QuietDeck.Localization.LocalizationManager.Reset();
        QuietDeck.Localization.Localizator.ResetStatics();
        QuietDeck.Progression.EconomyManager.ResetStatics();
        QuietDeck.Customization.CharacterCustomization.ResetStatics();
        QuietDeck.UI.UIManager.ResetStatics();
        QuietDeck.Services.AdManager.ResetStatics();
        QuietDeck.UI.MenuProgress.ResetStatics();
        QuietDeck.UI.UISceneLoader.ResetStatics();
        QuietDeck.UI.UIAdsRemovalWindow.ResetStatics();
        QuietDeck.UI.UIMenuWindow.ResetStatics();
        QuietDeck.UI.UIMoneyCounter.ResetStatics();
        QuietDeck.UI.UIChipAnimation.ResetStatics();
        QuietDeck.UI.UILevelEndController.ResetStatics();
        QuietDeck.UI.UILevelLostWindow.ResetStatics();
        QuietDeck.Level.SceneController.ResetStatics();
        QuietDeck.Level.SpawnManager.ResetStatics();
        QuietDeck.UI.UIJoystickHandChanger.ResetStatics();
        QuietDeck.UI.UIHUDWindow.ResetStatics();
        QuietDeck.UI.UIHUDCanvas.ResetStatics();
        QuietDeck.UI.UIHUDBuilder.ResetStatics();
        QuietDeck.UI.LevelEndScreens.ResetStatics();
    }
}
