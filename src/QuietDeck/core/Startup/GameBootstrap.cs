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

    static GameBootstrap() => World.OnReset(static () => Root = null);

    public static void Boot()
    {
        Log.Info("Quiet Deck starting");
        StartWarmUp();
        ThreadDispatcher.Init();
        QuietDeck.WorldObjects.WorldObjects.Register();
        QuietDeck.Level.LevelContent.Register();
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
        Root.AddComponent<QuietDeck.Progression.AchievementManager>();
        Root.AddComponent<QuietDeck.Progression.MiniQuestManager>();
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
}
