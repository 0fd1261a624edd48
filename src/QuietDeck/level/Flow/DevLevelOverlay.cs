using System.Globalization;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Level;

/// <summary>
/// A stand-in until the menu and the HUD exist: the title prompt (Space or a tap) starts the
/// current wave, and a line of text shows the level and its result with the keys that go on.
/// Enter plays the next level after a win, R restarts, M goes back to the title.
/// </summary>
public sealed class DevLevelOverlay : Component, IScreenDrawable
{
    public const string TitleScreenName = "TitleScreen";

    enum Phase { Title, Loading, Playing, Cleared, Won, Lost, Finished }

    Phase m_Phase = Phase.Title;
    SceneObject? m_Title;
    string m_LevelText = "";
    string m_StateText = "";
    bool m_WonLastLevel;

    readonly Action m_OnLoadingStarted, m_OnLoadingFinished, m_OnLevelStarted, m_OnCleared, m_OnWon, m_OnLost, m_OnContinue;

    public DevLevelOverlay()
    {
        m_OnLoadingStarted = () => { if (m_Phase != Phase.Title) SetPhase(Phase.Loading); };
        m_OnLoadingFinished = OnLoadingFinished;
        m_OnLevelStarted = () => SetPhase(Phase.Playing);
        m_OnCleared = () => SetPhase(Phase.Cleared);
        m_OnWon = OnWon;
        m_OnLost = () => SetPhase(Phase.Lost);
        m_OnContinue = () => SetPhase(Phase.Playing);
    }

    public int Order => 900;
    public bool Visible => IsActiveAndEnabled && m_Phase != Phase.Title;
    public string LevelText => m_LevelText;
    public string StateText => m_StateText;

    static MissionManager? Mission => Managers.MissionManager;

    protected override void OnEnable() => RenderSystem.AddScreenDrawable(this);
    protected override void OnDisable() => RenderSystem.RemoveScreenDrawable(this);

    protected override void Start()
    {
        EventManager.AddListener(LoadingEvents.ON_LOADING_STARTED, m_OnLoadingStarted);
        EventManager.AddListener(LoadingEvents.ON_LOADING_FINISHED, m_OnLoadingFinished);
        EventManager.AddListener(MissionEvents.ON_LEVEL_STARTED, m_OnLevelStarted);
        EventManager.AddListener(MissionEvents.ON_LEVEL_CLEARED, m_OnCleared);
        EventManager.AddListener(MissionEvents.ON_GAME_WON, m_OnWon);
        EventManager.AddListener(MissionEvents.ON_GAME_LOST, m_OnLost);
        EventManager.AddListener(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, m_OnContinue);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(LoadingEvents.ON_LOADING_STARTED, m_OnLoadingStarted);
        EventManager.RemoveListener(LoadingEvents.ON_LOADING_FINISHED, m_OnLoadingFinished);
        EventManager.RemoveListener(MissionEvents.ON_LEVEL_STARTED, m_OnLevelStarted);
        EventManager.RemoveListener(MissionEvents.ON_LEVEL_CLEARED, m_OnCleared);
        EventManager.RemoveListener(MissionEvents.ON_GAME_WON, m_OnWon);
        EventManager.RemoveListener(MissionEvents.ON_GAME_LOST, m_OnLost);
        EventManager.RemoveListener(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, m_OnContinue);
    }

    void OnLoadingFinished()
    {
        var scenes = Managers.SceneController;
        if (scenes == null || !scenes.IsSceneLoaded) return;
        int wave = scenes.CurrentSceneData.startWave;
        m_LevelText = MissionManager.IsSpecialTargetLevel(wave)
            ? "Special target level " + (wave - MissionManager.SpecialTargetLevelsStart + 1).ToString(CultureInfo.InvariantCulture)
            : "Level " + (wave - MissionManager.ReservedLevelOffsett).ToString(CultureInfo.InvariantCulture);
        if (Mission is { } mission)
            m_LevelText += "   (current " + (mission.CurrentWave - MissionManager.ReservedLevelOffsett).ToString(CultureInfo.InvariantCulture) + ")";
        if (m_Phase == Phase.Loading) SetPhase(Phase.Loading);
    }

    void OnWon()
    {
        var scenes = Managers.SceneController;
        m_WonLastLevel = scenes != null && scenes.CurrentSceneData.startWave == scenes.MaxLevelID;
        SetPhase(Phase.Won);
    }

    void SetPhase(Phase phase)
    {
        m_Phase = phase;
        m_StateText = phase switch
        {
            Phase.Loading => "Loading...",
            Phase.Playing => "R restart   M menu",
            Phase.Cleared => "Cleared!",
            Phase.Won => m_WonLastLevel ? "Won the last level!   Enter: finish   M menu" : "Won!   Enter: next level   R replay   M menu",
            Phase.Lost => "Caught!   R restart   M menu",
            Phase.Finished => "Every level done.   Enter: start over   M menu",
            _ => "",
        };
    }

    protected override void Update()
    {
        var mission = Mission;
        if (mission == null || !Managers.IsInit) return;

        if (m_Phase == Phase.Title)
        {
            if ((Input.GetKeyDown(Key.Space) || Input.PointerPressed) && TitleIsTheScreen()) StartCurrentWave(mission);
            return;
        }

        if (Input.GetKeyDown(Key.M) && m_Phase != Phase.Loading)
        {
            mission.ReturnToMainMenu();
            ShowTitle(true);
            m_Phase = Phase.Title;
            return;
        }

        switch (m_Phase)
        {
            case Phase.Won when Input.GetKeyDown(Key.Enter):
                if (m_WonLastLevel)
                {
                    EventManager.NotifyEvent(MissionEvents.ON_GAME_FINISHED);
                    SetPhase(Phase.Finished);
                }
                else mission.LoadNextLevel();
                break;
            case Phase.Finished when Input.GetKeyDown(Key.Enter):
                mission.ResetGame();
                break;
            case Phase.Playing or Phase.Lost or Phase.Won when Input.GetKeyDown(Key.R):
                EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
                mission.RestartLevel();
                break;
        }

#if DEBUG
        if (Input.GetKeyDown(Key.F2)) mission.DecreaseLevelTest();
        if (Input.GetKeyDown(Key.F3)) mission.IncreaseLevelTest();
#endif
    }

    // Only the bare title answers the prompt: once a menu canvas is up, or a player walks about
    // outside a level, the key belongs to them.
    bool TitleIsTheScreen()
    {
        if (Managers.UIManager?.ActiveCanvas != null) return false;
        if (QuietDeck.Characters.Character.Main != null) return false;
        m_Title ??= SceneObject.Find(TitleScreenName);
        return m_Title != null && m_Title.ActiveInHierarchy;
    }

    void StartCurrentWave(MissionManager mission)
    {
        ShowTitle(false);
        SetPhase(Phase.Loading);
        mission.StartRoutine(mission.StartGame());
    }

    void ShowTitle(bool show)
    {
        m_Title ??= SceneObject.Find(TitleScreenName);
        m_Title?.SetActive(show);
    }

    public void DrawScreen(DrawList list)
    {
        float u = MathF.Min(list.ScreenWidth / 540f, list.ScreenHeight / 960f);
        float size = 20f * u;
        var shadow = Color.Black.WithAlpha(0.6f);
        var pos = new Vector2(12f * u, 10f * u);
        list.AddText(m_LevelText, pos + new Vector2(u, u), size, shadow);
        list.AddText(m_LevelText, pos, size, Color.White);
        pos.Y += size * 1.3f;
        list.AddText(m_StateText, pos + new Vector2(u, u), size * 0.85f, shadow);
        list.AddText(m_StateText, pos, size * 0.85f, new Color(0.95f, 0.85f, 0.4f));
    }
}
