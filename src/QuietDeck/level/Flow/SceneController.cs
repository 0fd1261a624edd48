using System.Collections;
using System.Globalization;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Services;

namespace QuietDeck.Level;

/// <summary>
/// Loads the level scene, keeps the record of the level being played, fixes the camera size and
/// runs the level population before the level is reported ready.
/// </summary>
public sealed class SceneController : ManagerBase<SceneController>
{
    public const float DefaultCameraSize = 7.5f;
    const float k_InitialCameraSize = 7f;
    const float k_LoadingDelay = 0.2f;

    /// <summary>Camera half-height every level uses; kept across levels.</summary>
    public static float CameraSize = k_InitialCameraSize;
    public static readonly float MinCameraSize = 7.5f;
    public static readonly float MaxCameraSize = 17f;

    /// <summary>Special target level descriptions, by index.</summary>
    public List<LevelInfo?> m_SpecialTargetLevelInfos = new();
    /// <summary>Known scenes; the last entry's start wave is the highest normal wave.</summary>
    public List<SceneData> m_SceneDatas = new();
    public CameraRig? m_VirtualCamera;
    bool m_IsSceneLoaded;
    SceneData m_CurrentScene = Empty;
    /// <summary>Development read-out of the camera size.</summary>
    public string cameraSizeText = "";

    readonly WaitForSeconds m_LoadingWait = new(k_LoadingDelay);
    readonly List<SceneOperation> m_Operations = new(2);

    static readonly SceneData Empty = new(null!, 0, 0, null, Array.Empty<string>());

    public int MaxLevelID => m_SceneDatas.Count > 0 ? m_SceneDatas[m_SceneDatas.Count - 1].startWave : LevelInfo.StartWaveIndex - 1;
    public SceneData CurrentSceneData => m_CurrentScene;
    /// <summary>The per-level collectible IDs of the level data, as the progress store reads them.</summary>
    public ILevelCollectibleSource LevelCollectibles => m_LevelCollectibles ??= new LevelDataCollectibleSource(this);
    ILevelCollectibleSource? m_LevelCollectibles;
    public bool IsSceneLoaded => m_IsSceneLoaded;

    /// <summary>The loaded level scene, or none.</summary>
    public Scene? LoadedScene => m_IsSceneLoaded && m_CurrentScene.sceneName != null ? SceneManager.GetSceneByName(m_CurrentScene.sceneName) : null;

    protected override void Awake()
    {
        base.Awake();
        CameraSize = k_InitialCameraSize;
        RefreshCameraSizeText();
        if (m_SceneDatas.Count == 0) FillFromLevelData();
    }

    /// <summary>The scene list and special levels as the level data holds them: one scene up to the last playable wave.</summary>
    void FillFromLevelData()
    {
        var db = LevelInfo.cache;
        int count = 0;
        while (count < LevelInfo.WaveToLevelIDMapper.Count && db.TryGetLevel(LevelInfo.LevelIDOfWave(count), out _, out _)) count++;
        // A hole in the play order ends the game there, so no level is unlocked that cannot be loaded.
        if (db.Levels.Keys.Count(static id => id <= LevelInfo.MaxNormalLevelID) > count)
            Log.Info("Levels end at level index " + count.ToString(CultureInfo.InvariantCulture) + ": the next one has no level file");
        m_SceneDatas.Add(new SceneData(SceneData.LevelSceneName, LevelInfo.StartWaveIndex + count - 1, 0, null, Array.Empty<string>()));
        m_SpecialTargetLevelInfos.Clear();
        m_SpecialTargetLevelInfos.AddRange(db.SpecialTargetLevelInfos);
    }

    void RefreshCameraSizeText() => cameraSizeText = "Camera Size " + CameraSize.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>Level description of a wave number: normal waves through the play order, special ones by index.</summary>
    public LevelInfo? GetLevelInfo(int wave)
    {
        if (!MissionManager.IsSpecialTargetLevel(wave)) return LevelInfo.GetLevelOfWave(wave - LevelInfo.StartWaveIndex);
        int index = wave - LevelInfo.SpecialTargetLevelsStart;
        return index < m_SpecialTargetLevelInfos.Count ? m_SpecialTargetLevelInfos[index] : null;
    }

    /// <summary>Record of the last scene of that name; an empty record when none matches.</summary>
    public SceneData GetSceneData(string sceneName)
    {
        for (int i = m_SceneDatas.Count - 1; i >= 0; i--)
            if (m_SceneDatas[i].sceneName == sceneName) return m_SceneDatas[i];
        return Empty;
    }

    // ---- loading a level ---------------------------------------------------------------------

    /// <summary>Loads and populates the level of a wave; done once "ON_LOADING_FINISHED" is out.</summary>
    public IEnumerator FindAndLoadScene(int wave, bool responsibleForLoading)
    {
        if (!MissionManager.IsSpecialTargetLevel(wave))
        {
            LevelAnalyticsReport.Start(wave - LevelInfo.ReservedLevelOffsett);
            AnalyticsManager.LogEvent(AnalyticsManager.LevelStartEvent(wave));
            Log.Info("Wave start " + (wave - LevelInfo.StartWaveIndex).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            AnalyticsManager.LogEvent(AnalyticsManager.SpecialTargetLevelStartEvent(wave));
            Log.Info("Special target level start " + (wave - LevelInfo.SpecialTargetLevelsStart).ToString(CultureInfo.InvariantCulture));
        }

        var info = GetLevelInfo(wave);
        var record = SceneData.ForWave(wave, info);

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_STARTED);
        yield return m_LoadingWait;

        Managers.ObjectManager?.DeactivateLevelSpecificObjects();
        QuietDeck.Customization.CharacterCustomization.Instance?.UpdateCachedSkin(0);

        AssignCameraSize();

        if (record.sceneName != m_CurrentScene.sceneName) yield return LoadNewScene(record);
        else m_CurrentScene = record;

        if (info == null) Log.Error("No level description for wave " + wave.ToString(CultureInfo.InvariantCulture));
        var spawner = Managers.SpawnManager;
        if (spawner != null && info != null) yield return spawner.SpawnRoutine(wave);

        m_VirtualCamera = FindVirtualCamera();
        var player = spawner?.CurrentPlayerTransform;
        if (m_VirtualCamera != null)
        {
            m_VirtualCamera.Follow = player;
            m_VirtualCamera.LensOrthoSize = CameraSize;
            if (player != null) m_VirtualCamera.SnapToTarget();
        }
        else Log.Error("The level scene has no follow camera");

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        if (info != null && !info.IsTutorial) EventManager.NotifyEvent(UIEvents.MOVE_ACHIEVEMENT_TRACK_INFO);
    }

    /// <summary>
    /// The stored size, else the remote one (then stored for good), else the default for this start only. Every
    /// size is held to the camera's bounds before it is used or stored: a huge one would stall every frame, and a
    /// stored one would do so on every start.
    /// </summary>
    internal void AssignCameraSize()
    {
        float size;
        if (KeyValueStore.Current.HasKey(PlayerPrefsManager.ASSIGNED_CAMERA_SIZE_KEY))
        {
            float stored = PlayerPrefsManager.AssignedCameraSize;
            size = ClampCameraSize(stored);
            if (BitConverter.SingleToInt32Bits(size) != BitConverter.SingleToInt32Bits(stored))
            {
                Log.Error($"Stored camera size {stored.ToString(CultureInfo.InvariantCulture)} is outside {MinCameraSize.ToString(CultureInfo.InvariantCulture)}..{MaxCameraSize.ToString(CultureInfo.InvariantCulture)}; using {size.ToString(CultureInfo.InvariantCulture)}");
                PlayerPrefsManager.SetAssignedCameraSize(size);
            }
        }
        else if (FirebaseRemoteConfigController.IsAvailable && RemoteSize() is float remote)
        {
            size = remote;
            PlayerPrefsManager.SetAssignedCameraSize(size);
        }
        else
        {
            size = DefaultCameraSize;
        }

        if (MathF.Abs(size - CameraSize) < 1e-5f) return;
        CameraSize = size;
        RefreshCameraSizeText();
        EventManager.NotifyEvent(CameraEvents.ON_CAMERA_SIZE_ASSINGED, size);
    }

    /// <summary>A size within <see cref="MinCameraSize"/>..<see cref="MaxCameraSize"/>; the default for one that is not a number.</summary>
    public static float ClampCameraSize(float size) =>
        float.IsNaN(size) ? DefaultCameraSize : Math.Clamp(size, MinCameraSize, MaxCameraSize);

    static float? RemoteSize()
    {
        float v = FirebaseRemoteConfigController.CameraOrthographicSize;
        float size = ClampCameraSize(v);
        if (size != v)
            Log.Error($"Remote camera size {v.ToString(CultureInfo.InvariantCulture)} is outside {MinCameraSize.ToString(CultureInfo.InvariantCulture)}..{MaxCameraSize.ToString(CultureInfo.InvariantCulture)}; using {size.ToString(CultureInfo.InvariantCulture)}");
        return size;
    }

    static CameraRig? FindVirtualCamera() => World.FindFirst<CameraRig>(includeInactive: true);

    IEnumerator LoadNewScene(SceneData record)
    {
        m_Operations.Clear();
        if (m_IsSceneLoaded && LoadedScene is { } old) m_Operations.Add(SceneManager.UnloadSceneAsync(old));
        m_Operations.Add(SceneManager.LoadSceneAsync(record.sceneName));
        m_CurrentScene = record;
        yield return LoadSceneRoutine(m_Operations);
        m_IsSceneLoaded = true;
    }

    IEnumerator LoadSceneRoutine(List<SceneOperation> operations)
    {
        EventManager.NotifyEvent(LoadingEvents.ON_SCENE_LOADING_STARTED);
        while (true)
        {
            int done = 0;
            for (int i = 0; i < operations.Count; i++)
                if (operations[i].IsDone) done++;
            if (done == operations.Count) break;
            yield return null;
        }
        EventManager.NotifyEvent(LoadingEvents.ON_SCENE_LOADING_FINISHED);
    }

    /// <summary>Loads a scene by name when it is not the current one; no population follows.</summary>
    public IEnumerator FindAndLoadScene(string sceneName, bool responsibleForLoading)
    {
        var record = GetSceneData(sceneName);
        if (record.sceneName != m_CurrentScene.sceneName) yield return LoadNewScene(record);
    }

    // ---- leaving a level -------------------------------------------------------------------

    /// <summary>Tears the level down (back to the menu).</summary>
    public void UnloadCurrentScene()
    {
        Log.Info("Unload Scene");
        if (m_VirtualCamera != null && !m_VirtualCamera.IsDestroyed) m_VirtualCamera.Follow = null;

        // Taken before the loading event, whose listeners already let go of the mode and the player.
        var spawner = Managers.SpawnManager;
        var player = spawner?.m_CurrentPlayer;
        var mode = spawner?.m_CurrentGameMode;

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_STARTED);
        Managers.ObjectManager?.DeactivateLevelSpecificObjects();

        if (player != null) SceneObject.DestroyImmediate(player.SceneObject);
        if (mode != null)
        {
            mode.ClearTemporaryObjects();
            SceneObject.DestroyImmediate(mode.SceneObject);
        }
        if (spawner != null)
        {
            spawner.m_CurrentPlayer = null;
            spawner.m_CurrentGameMode = null;
        }

        if (LoadedScene is { } scene)
        {
            var ship = ShipScene.Current?.Ship;
            SceneManager.UnloadScene(scene);
            // The next level start builds the ship again; what it derives is made meanwhile, off this thread.
            if (ship != null) ShipPreparation.Again(ship);
        }
        m_VirtualCamera = null;

        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        m_CurrentScene = Empty;
        m_IsSceneLoaded = false;
    }

    static SceneController() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => CameraSize = k_InitialCameraSize;

    /// <summary>The level data as the progress store reads it.</summary>
    sealed class LevelDataCollectibleSource(SceneController controller) : ILevelCollectibleSource
    {
        public int NormalLevelCount => controller.MaxLevelID - LevelInfo.ReservedLevelOffsett;
        public IReadOnlyList<int> GetMeteoriteIDs(int levelIndex) => LevelInfo.GetMeteoriteIDs(levelIndex);
        public IReadOnlyList<int> GetDiskIDs(int levelIndex) => LevelInfo.GetDiskIDs(levelIndex);
        public IReadOnlyList<int> GetPinkIDs(int levelIndex) => LevelInfo.GetPinkAgentIDs(levelIndex);
    }
}
