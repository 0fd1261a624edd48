using System.Numerics;

namespace QuietDeck.Level;

/// <summary>One level's description: crew, interactable set-up, obstacles, lasers, collectibles and the player start.</summary>
public sealed class LevelInfo
{
    /// <summary>Wave number of the first normal level.</summary>
    public const int StartWaveIndex = 20;
    /// <summary>Displayed level number = wave − this.</summary>
    public const int ReservedLevelOffsett = 19;
    /// <summary>Wave number of special target level 0.</summary>
    public const int SpecialTargetLevelsStart = 20000;
    /// <summary>Normal levels have IDs 0..MaxNormalLevelID.</summary>
    public const int MaxNormalLevelID = 125;

    internal int m_ID;
    internal bool m_IsTutorial;
    internal AgentData[] m_Agents = [];
    internal InteractableData[] m_Interactables = [];
    internal string m_GameMode = "DefaultGameMode";
    internal Vector3 m_StartPoint;
    internal string m_PlayerTemplate = "Player";
    internal int m_LevelCompleteReward;
    internal ObstacleData[] m_Obstacles = [];
    internal LaserDeviceData[] m_LaserDevices = [];
    internal int[] m_DiskIDs = [];
    internal int[] m_PinkIDs = [];
    internal int[] m_MeteoriteIDs = [];
    internal QuietDeck.Tutorial.TutorialSetup? m_Tutorial;

    public int LevelID => m_ID;
    public bool IsTutorial => m_IsTutorial;
    public IReadOnlyList<AgentData> Agents => m_Agents;
    public IReadOnlyList<InteractableData> Interactables => m_Interactables;
    /// <summary>Name of the game mode template that rules the level.</summary>
    public string GameMode => m_GameMode;
    public Vector3 StartPoint => m_StartPoint;
    /// <summary>Name of the player character template.</summary>
    public string PlayerTemplate => m_PlayerTemplate;
    public int LevelCompleteReward => m_LevelCompleteReward;
    public IReadOnlyList<ObstacleData> Obstacles => m_Obstacles;
    public IReadOnlyList<LaserDeviceData> LaserDevices => m_LaserDevices;
    public IReadOnlyList<int> DiskIDs => m_DiskIDs;
    public IReadOnlyList<int> PinkIDs => m_PinkIDs;
    public IReadOnlyList<int> MeteoriteIDs => m_MeteoriteIDs;
    /// <summary>The tutorial's authored points, texts and hands; none in a normal level.</summary>
    public QuietDeck.Tutorial.TutorialSetup? Tutorial => m_Tutorial;

    // ---- static lookup -------------------------------------------------------------------

    /// <summary>Entry k is (level ID + 1) of the level with level index k: the play order.</summary>
    public static readonly IReadOnlyList<int> WaveToLevelIDMapper =
    [
        1, 2, 3, 4, 7, 8, 78, 98, 10, 112, 45, 12, 66, 20, 69, 25, 75, 61, 79, 111, 9, 67, 5, 6, 116, 70, 113, 114, 11, 115,
        124, 13, 14, 72, 15, 16, 26, 118, 68, 81, 119, 120, 82, 17, 18, 121, 122, 91, 123, 95, 83, 19, 21, 71, 22, 23, 73, 24,
        76, 117, 125, 74, 27, 28, 126, 85, 29, 30, 86, 31, 50, 32, 62, 103, 33, 34, 88, 77, 35, 89, 36, 37, 110, 38, 39, 40,
        41, 90, 80, 42, 43, 44, 104, 46, 47, 48, 49, 51, 63, 92, 52, 53, 64, 54, 65, 55, 56, 57, 58, 59, 60, 93, 94, 96, 97,
        99, 100, 84, 101, 102, 87, 105, 106, 107, 108, 109,
    ];

    static LevelDatabase? s_Cache;
    static readonly object s_CacheLock = new();

    /// <summary>
    /// The level assets of the run, loaded from the game's data folder on first use and kept.
    /// Tests may replace it (set null to load again on next use).
    /// </summary>
    public static LevelDatabase cache
    {
        get
        {
            lock (s_CacheLock) return s_Cache ??= LevelDatabase.LoadDefault();
        }
        set
        {
            lock (s_CacheLock) s_Cache = value;
        }
    }

    /// <summary>Level ID of a level index (wave − 20), or −1 outside 0..125.</summary>
    public static int LevelIDOfWave(int wave) =>
        wave >= 0 && wave < WaveToLevelIDMapper.Count ? WaveToLevelIDMapper[wave] - 1 : -1;

    /// <summary>Level index (wave − 20) at which a level ID is played, or −1.</summary>
    public static int WaveOfLevelID(int levelId)
    {
        for (int k = 0; k < WaveToLevelIDMapper.Count; k++)
            if (WaveToLevelIDMapper[k] - 1 == levelId) return k;
        return -1;
    }

    /// <summary>The level played at level index <paramref name="wave"/>; none (logged) for a configuration error.</summary>
    public static LevelInfo? GetLevelOfWave(int wave)
    {
        int id = LevelIDOfWave(wave);
        if (id < 0)
        {
            Engine.Log.Error($"Level index {wave} is outside 0..{WaveToLevelIDMapper.Count - 1}");
            return null;
        }
        return cache.TryGetLevel(id, out var level, out _) ? level : null;
    }

    public static IReadOnlyList<int> GetMeteoriteIDs(int wave) => GetLevelOfWave(wave)?.MeteoriteIDs ?? [];
    public static IReadOnlyList<int> GetDiskIDs(int wave) => GetLevelOfWave(wave)?.DiskIDs ?? [];
    public static IReadOnlyList<int> GetPinkAgentIDs(int wave) => GetLevelOfWave(wave)?.PinkIDs ?? [];

    /// <summary>
    /// Where the skipped mark of the level at this index lives: "LEVEL_KEY_" + (ID / 32 + 1), bit ID mod 32.
    /// The store reads and writes the bit; a level index outside the table gives (null, −1).
    /// </summary>
    public static (string? Key, int Bit) GetSkippedKeyAndBit(int wave)
    {
        int id = LevelIDOfWave(wave);
        return id < 0 ? (null, -1) : SkippedKeyAndBitOfLevelID(id);
    }

    public static (string Key, int Bit) SkippedKeyAndBitOfLevelID(int levelId) =>
        ("LEVEL_KEY_" + (levelId / 32 + 1), levelId % 32);

    /// <summary>Waves above 19999 are special target levels.</summary>
    public static bool IsSpecialTargetLevel(int wave) => wave > SpecialTargetLevelsStart - 1;

    /// <summary>The level description of a wave number: normal waves through the mapper, special ones by index.</summary>
    public static LevelInfo? GetLevelOfWaveNumber(int waveNumber)
    {
        if (!IsSpecialTargetLevel(waveNumber)) return GetLevelOfWave(waveNumber - StartWaveIndex);
        int index = waveNumber - SpecialTargetLevelsStart;
        var list = cache.SpecialTargetLevelInfos;
        if (index >= list.Count || list[index] is null)
        {
            Engine.Log.Error($"Special target level {index} is not available");
            return null;
        }
        return list[index];
    }

    public override string ToString() => $"level {m_ID}";
}
