using System.Collections;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Localization;

namespace QuietDeck.Core;

/// <summary>
/// The start-up object on the main scene's root. It fills the registry of long-lived managers,
/// loads the saved progress and runs the start-up routine that waits for the managers to be ready.
/// </summary>
public sealed class Managers : Component
{
    const float k_PollInterval = 0.1f;

    // Registry slots: filled once, in the creation step, and never changed afterwards. Every one
    // is needed: a slot left empty is logged as an error that names it.
    public static InputManager? InputManager { get; private set; }
    public static CommandManager? CommandManager { get; private set; }
    public static AudioManager? AudioManager { get; private set; }
    public static QuietDeck.Progression.EconomyManager? EconomyManager { get; private set; }
    public static QuietDeck.Customization.CharacterCustomization? CharacterCustomizationManager { get; private set; }
    public static QuietDeck.UI.UIManager? UIManager { get; private set; }
    public static QuietDeck.Services.AdManager? AdManager { get; private set; }
    public static QuietDeck.Level.MissionManager? MissionManager { get; private set; }
    public static QuietDeck.Level.SceneController? SceneController { get; private set; }
    public static QuietDeck.Level.SpawnManager? SpawnManager { get; private set; }
    public static QuietDeck.Level.ObjectManager? ObjectManager { get; private set; }
    public static QuietDeck.Progression.AchievementManager? AchievementManager { get; private set; }
    public static QuietDeck.Progression.MiniQuestManager? MiniQuestManager { get; private set; }

    /// <summary>False from creation until the start-up routine has finished.</summary>
    public static bool IsInit { get; private set; }

    readonly List<IGameManager> managers = new();

    /// <summary>The managers the start-up waits for, in start order.</summary>
    public IReadOnlyList<IGameManager> StartupManagers => managers;

    protected override void Awake()
    {
        IsInit = false;

        // frame pacing: no vertical sync, sixty frames a second
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;

        _ = QuietDeck.Services.FacebookManager.InitAsync();
        QuietDeck.Services.LocalNotificationManager.Init();

        PlayerPrefsManager.Subscribe();

        managers.Clear();
        FillRegistry();

        CharacterCustomizationManager?.Setup();
        PlayerPrefsManager.LoadAll();
        // reads the achievement values the load has just defaulted
        AchievementManager?.Init();

        AddStartupManager(CommandManager);
        AddStartupManager(ObjectManager);
        AddStartupManager(MissionManager);
        AddStartupManager(EconomyManager);
        AddStartupManager(CharacterCustomizationManager);
        AddStartupManager(UIManager);

        PickFirstLanguage();

        StartRoutine(StartUp());
    }

    protected override void Start() => PlayerPrefsManager.LoadLater();

    void FillRegistry()
    {
        CommandManager = SceneObject.GetComponent<CommandManager>();
        InputManager = SceneObject.GetComponentInChildren<InputManager>(includeInactive: true);
        AudioManager = SceneObject.GetComponentInChildren<AudioManager>(includeInactive: true);
        EconomyManager = SceneObject.GetComponentInChildren<QuietDeck.Progression.EconomyManager>(includeInactive: true);
        CharacterCustomizationManager = SceneObject.GetComponentInChildren<QuietDeck.Customization.CharacterCustomization>(includeInactive: true);
        UIManager = SceneObject.GetComponentInChildren<QuietDeck.UI.UIManager>(includeInactive: true);
        AdManager = SceneObject.GetComponentInChildren<QuietDeck.Services.AdManager>(includeInactive: true);
        MissionManager = SceneObject.GetComponentInChildren<QuietDeck.Level.MissionManager>(includeInactive: true);
        SceneController = SceneObject.GetComponentInChildren<QuietDeck.Level.SceneController>(includeInactive: true);
        SpawnManager = SceneObject.GetComponentInChildren<QuietDeck.Level.SpawnManager>(includeInactive: true);
        ObjectManager = SceneObject.GetComponentInChildren<QuietDeck.Level.ObjectManager>(includeInactive: true);
        AchievementManager = SceneObject.GetComponentInChildren<QuietDeck.Progression.AchievementManager>(includeInactive: true);
        MiniQuestManager = SceneObject.GetComponentInChildren<QuietDeck.Progression.MiniQuestManager>(includeInactive: true);

        RequireSlot(InputManager, nameof(InputManager));
        RequireSlot(CommandManager, nameof(CommandManager));
        RequireSlot(AudioManager, nameof(AudioManager));
        RequireSlot(EconomyManager, nameof(EconomyManager));
        RequireSlot(CharacterCustomizationManager, nameof(CharacterCustomizationManager));
        RequireSlot(UIManager, nameof(UIManager));
        RequireSlot(AdManager, nameof(AdManager));
        RequireSlot(MissionManager, nameof(MissionManager));
        RequireSlot(SceneController, nameof(SceneController));
        RequireSlot(SpawnManager, nameof(SpawnManager));
        RequireSlot(ObjectManager, nameof(ObjectManager));
        RequireSlot(AchievementManager, nameof(AchievementManager));
        RequireSlot(MiniQuestManager, nameof(MiniQuestManager));
    }

    static void RequireSlot(Component? manager, string slot)
    {
        if (manager == null) Log.Error($"The {slot} is missing from the Managers hierarchy: the game needs it and its slot stays empty");
    }

    void AddStartupManager(IGameManager? manager)
    {
        // A manager missing from the hierarchy cannot become ready; waiting for it would hang the start-up.
        if (manager != null) managers.Add(manager);
        else Log.Error("Start-up manager missing from the Managers hierarchy");
    }

    static void PickFirstLanguage()
    {
        LocalizationManager.LanguageStore = PlayerPrefsLanguageStore.Shared;
        if (KeyValueStore.Current.HasKey(PlayerPrefsManager.SELECTED_LANGUAGE_KEY)) return;
        int device = LanguageCodes.FromIsoCode(Application.DeviceLanguage);
        LocalizationManager.MenuLanguage = DeviceLanguage.FirstStartLanguage(device);
    }

    IEnumerator StartUp()
    {
        var wait = new WaitForSeconds(k_PollInterval);

        QuietDeck.Engine.Audio.Audio.Output.MasterVolume = 0f;
        Time.TimeScale = 1f;
        yield return wait;

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_STARTED);
        // One manager starts a frame, within the first wait: their first steps together made one long frame.
        int started = 0;
        if (managers.Count > 0) StartRoutine(managers[started++].Init());

        // The check comes before each wait, so one more wait follows the poll that found all ready.
        int readyCount = 0;
        while (readyCount < managers.Count)
        {
            int ready = 0;
            for (int i = 0; i < managers.Count; i++)
                if (managers[i].IsReady()) ready++;
            if (ready > readyCount) readyCount = ready;
            if (started == managers.Count)
            {
                yield return wait;
                continue;
            }
            double end = Time.ElapsedPrecise + k_PollInterval;
            while (started < managers.Count)
            {
                yield return null;
                StartRoutine(managers[started++].Init());
            }
            float left = (float)(end - Time.ElapsedPrecise);
            if (left > 0f) yield return new WaitForSeconds(left);
        }

        // the quests read the reached level and fill the menu's slots, so they wait for both
        MiniQuestManager?.Init();
        // The first-run story: shown from where the player left it, or gone at once when it was seen.
        (World.FindFirst<QuietDeck.Tutorial.UIInitialStory>(includeInactive: true) ?? QuietDeck.Tutorial.UIInitialStory.Create()).Init();

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        QuietDeck.Engine.Audio.Audio.Output.MasterVolume = 1f;
        IsInit = true;
        QuietDeck.Level.ShipSceneBuilder.PrepareAhead();
    }

    static Managers() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        IsInit = false;
        InputManager = null;
        CommandManager = null;
        AudioManager = null;
        EconomyManager = null;
        CharacterCustomizationManager = null;
        UIManager = null;
        AdManager = null;
        MissionManager = null;
        SceneController = null;
        SpawnManager = null;
        ObjectManager = null;
        AchievementManager = null;
        MiniQuestManager = null;
    }
}
