using System.Collections;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.UI;

namespace QuietDeck.Level;

/// <summary>
/// The player's way through the waves and the flow of one level: start, pause, restart, next
/// level, back to the menu and starting over after the last level. Winning and losing are the
/// game mode's to decide; this records the result.
/// </summary>
public sealed class MissionManager : ManagerBase<MissionManager>, IGameManager
{
    public const int StartWaveIndex = LevelInfo.StartWaveIndex;
    public const int ReservedLevelOffsett = LevelInfo.ReservedLevelOffsett;
    public const int SpecialTargetLevelsStart = LevelInfo.SpecialTargetLevelsStart;
    const int k_InterstitialFromMaxLevel = 23;

    public int m_StartWave = StartWaveIndex;
    int m_CurrentWave = StartWaveIndex;
    int m_MaxLevelSoFar = StartWaveIndex;
    bool m_IsPaused = true;
    public CameraController? m_CameraController;
    public bool InGame;

    bool m_Subscribed;
    Routine? m_NextLevelRoutine;
    bool m_IsFreeLevel;

    public int CurrentWave => m_CurrentWave;
    public int MaxLevelSoFar => m_MaxLevelSoFar;
    public bool IsPaused => m_IsPaused;
    /// <summary>Whether play is paused or its input blocked; outside a level nothing is paused here, so there the clock decides.</summary>
    public bool IsPlayPaused => InGame ? m_IsPaused : Time.TimeScale == 0f;
    /// <summary>A replay of a level already won, which moves no progress.</summary>
    public bool IsFreeLevel => m_IsFreeLevel;
    public bool ShouldShowIntersititial => m_MaxLevelSoFar > k_InterstitialFromMaxLevel;

    public static bool IsSpecialTargetLevel(int wave) => wave > SpecialTargetLevelsStart - 1;

    static SceneController? Scenes => Managers.SceneController;
    int MaxLevelID => Scenes?.MaxLevelID ?? StartWaveIndex;
    int PlayedWave => Scenes?.CurrentSceneData.startWave ?? 0;

    protected override void Awake()
    {
        base.Awake();
        m_CameraController ??= SceneObject.GetComponentInChildren<CameraController>(includeInactive: true);
    }


    public IEnumerator Init()
    {
        m_Status = ManagerStatus.LOADING;
        int max = PlayerPrefsManager.GetMaxProgress();
        m_MaxLevelSoFar = max == -1 ? StartWaveIndex : max;
        int wave = PlayerPrefsManager.GetLoadedWave();
        m_CurrentWave = wave == -1 ? StartWaveIndex : wave;
        Log.Info("Mission Manager Started");
        if (!m_Subscribed)
        {
            this.Listen(MissionEvents.ON_GAME_LOST, PauseGame);
            this.Listen(MissionEvents.ON_GAME_WON, OnGameWon);
            m_Subscribed = true;
        }
        yield return null;
        m_Status = ManagerStatus.STARTED;
    }

    void OnGameWon()
    {
        PauseGame();
        // A free level is a replay of a level already won: nothing to unlock, nothing to advance.
        if (m_IsFreeLevel) return;
        int played = PlayedWave;
        bool normal = !IsSpecialTargetLevel(played);
        if (normal && played >= m_MaxLevelSoFar)
        {
            m_MaxLevelSoFar = played + 1;
            PlayerPrefsManager.UpdateMaxProgress(m_MaxLevelSoFar);
            EventManager.NotifyEvent(MissionEvents.ON_REACHED_MAX_LEVEL_CHANGE, m_MaxLevelSoFar - ReservedLevelOffsett);
        }
        if (played == MaxLevelID) return;
        if (normal && played >= m_StartWave)
        {
            Managers.UIManager?.ShowPopupController();
            m_CurrentWave++;
        }
        PlayerPrefsManager.UpdateCurrentWave(m_CurrentWave);
    }

    // ---- pause -------------------------------------------------------------------------------

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        m_IsPaused = true;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
    }

    public void UnpauseGame()
    {
        if (!m_IsPaused) return;
        Time.TimeScale = 1f;
        m_IsPaused = false;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
    }

    /// <summary>Stops held commands while the game keeps running.</summary>
    public void BlockInput() => m_IsPaused = true;

    // ---- starting ------------------------------------------------------------------------------

    public IEnumerator StartGame()
    {
        if (m_CurrentWave >= MaxLevelID + 1) m_CurrentWave = m_StartWave;
        yield return PlayLevel(m_CurrentWave, free: false);
    }

    public void StartFrom(int waveIndex)
    {
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        m_CurrentWave = waveIndex + m_StartWave;
        StartRoutine(StartGame());
    }

    public IEnumerator StartSpecialTargetLevel(int index)
    {
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        yield return PlayLevel(SpecialTargetLevelsStart + index, free: false);
    }

    /// <summary>
    /// Replays a level already won, picked at random, without touching the progress: neither the
    /// current wave nor the maximum moves, and the win handler leaves them alone for a free level.
    /// With nothing won yet the current level is played.
    /// </summary>
    public IEnumerator StartFreeLevel()
    {
        int highestWon = Math.Min(m_MaxLevelSoFar - 1, MaxLevelID);
        int wave = highestWon >= m_StartWave ? GameRandom.Shared.Next(m_StartWave, highestWon + 1) : Math.Min(m_CurrentWave, MaxLevelID);
        yield return PlayLevel(wave, free: true);
    }

    /// <summary>Into a level: the menu music stops, the level loads, play resumes a frame later and the start is announced.</summary>
    IEnumerator PlayLevel(int wave, bool free)
    {
        StopMusicForLevel();
        InGame = true;
        m_IsFreeLevel = free;
        if (Scenes != null) yield return Scenes.FindAndLoadScene(wave, true);
        yield return null;
        UnpauseGame();
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_STARTED);
    }

    /// <summary>A level has no music: every way into one stops the menu theme and the last level's end music.</summary>
    static void StopMusicForLevel()
    {
        Managers.AudioManager?.StopMenuMusic();
        Managers.AudioManager?.StopLevelEndMusic();
    }

    public void LoadNextLevel()
    {
        StopMusicForLevel();
        UnpauseGame();
        m_IsFreeLevel = false;
        int wave = m_CurrentWave;
        int played = PlayedWave;
        if (played < m_StartWave) wave = played + 1;
        StopRoutine(m_NextLevelRoutine);
        m_NextLevelRoutine = StartRoutine(LoadAndAnnounce(wave));
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        m_CameraController?.SwitchToMainCamera();
    }

    IEnumerator LoadAndAnnounce(int wave)
    {
        if (Scenes != null) yield return Scenes.FindAndLoadScene(wave, true);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_STARTED);
    }

    public void RestartLevel()
    {
        StopMusicForLevel();
        UnpauseGame();
        if (Scenes != null) StartRoutine(Scenes.FindAndLoadScene(PlayedWave, true));
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        m_CameraController?.SwitchToMainCamera();
    }

    public void ReturnToMainMenu()
    {
        Scenes?.UnloadCurrentScene();
        m_CameraController?.SwitchToMainCamera();
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.MENU_CANVAS);
        InGame = false;
        m_IsFreeLevel = false;
        UnpauseGame();
    }

    public void ResetGame()
    {
        m_CurrentWave = m_StartWave;
        LoadNextLevel();
        PlayerPrefsManager.UpdateCurrentWave(m_CurrentWave);
    }

    public void ShowIntersitialAd(Action callback)
    {
        var ads = Managers.AdManager;
        if (ads != null) ads.ShowInterstitial(callback);
        else callback?.Invoke();
    }

    // ---- development aids ----------------------------------------------------------------------

    public void IncreaseLevelTest()
    {
        if (m_CurrentWave < MaxLevelID) m_CurrentWave++;
    }

    public void DecreaseLevelTest()
    {
        if (m_CurrentWave > m_StartWave) m_CurrentWave--;
    }

    protected override void Update()
    {
        // Development aids only (--dev): B stands in for the interaction button while testing without the HUD.
        if (DevMode.KeyDown(Key.B))
            EventManager.NotifyInputEvent(InputButtonEvents.INTERACTION_COMMAND, InputEvents.INTERACTION_COMMAND, ButtonTriggerType.CLICK);
        // F trips the player as a live beam would, to reach the level-lost screens quickly.
        if (DevMode.KeyDown(Key.F) && InGame && !m_IsPaused && Managers.SpawnManager?.m_CurrentPlayer is { IsDestroyed: false, IsAlive: true } player)
            player.Fry();
        // V takes down every target left as the player's kills would, to reach the level-won screens quickly.
        if (DevMode.KeyDown(Key.V) && InGame && !m_IsPaused && Managers.SpawnManager is { m_CurrentPlayer: { IsDestroyed: false, IsAlive: true } killer, m_CurrentGameMode: { } mode })
        {
            // A copy: the targets leave the list as their deaths are announced.
            foreach (var target in mode.Enemies.ToArray())
                if (target is { IsDestroyed: false, IsAlive: true }) target.OnActorDie(killer.Hands);
        }
    }

    /// <summary>No snapshot: the progress lives in the store.</summary>
    public object? GetData() => null;

    public IEnumerator UpdateData(object? data) { yield break; }
}
