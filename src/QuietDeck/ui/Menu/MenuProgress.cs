using System.Collections;
using QuietDeck.Core;
using QuietDeck.Level;

namespace QuietDeck.UI;

/// <summary>
/// What the menu reads of the player's progress, in displayed level numbers (wave − 19). Read
/// from the mission manager and scene controller; before they exist, from the saved progress and
/// the level data, so the menu never shows a wrong number while the game starts.
/// </summary>
public static class MenuProgress
{
    static int s_FallbackMaxLevelID = -1;

    static MissionManager? Mission => Managers.MissionManager;
    static SceneController? Scenes => Managers.SceneController;

    /// <summary>Wave of the next normal level to play.</summary>
    public static int CurrentWave => Mission?.CurrentWave ?? StoredOrFirst(PlayerPrefsManager.GetLoadedWave());

    /// <summary>Highest wave unlocked.</summary>
    public static int MaxLevelSoFar => Mission?.MaxLevelSoFar ?? StoredOrFirst(PlayerPrefsManager.GetMaxProgress());

    /// <summary>Highest normal wave that exists.</summary>
    public static int MaxLevelID => Scenes?.MaxLevelID ?? FallbackMaxLevelID();

    /// <summary>Number the play button shows: the wave play will start, so a finished game shows level 1 again.</summary>
    public static int NextLevelNumber
    {
        get
        {
            int wave = CurrentWave;
            if (wave > MaxLevelID) wave = LevelInfoStart;
            return wave - LevelInfoOffset;
        }
    }

    public static int LevelCount => MaxLevelID - LevelInfoOffset;

    public static bool IsReached(int levelNumber) => levelNumber >= 1 && MaxLevelSoFar - LevelInfoOffset >= levelNumber;

    public static bool Exists(int levelNumber) => levelNumber >= 1 && MaxLevelID - LevelInfoOffset >= levelNumber;

    /// <summary>Whether level <paramref name="levelNumber"/> (1-based) was skipped; marks are kept by level ID.</summary>
    public static bool IsSkipped(int levelNumber)
    {
        int id = LevelInfo.LevelIDOfWave(levelNumber - 1);
        return id >= 0 && PlayerPrefsManager.IsLevelSkipped(id);
    }

    internal static IEnumerator? StartGame() => Mission?.StartGame();

    internal static IEnumerator? StartFreeLevel() => Mission?.StartFreeLevel();

    /// <summary>Starts level index <paramref name="levelIndex"/>; false when there is no mission manager to do it.</summary>
    internal static bool StartFrom(int levelIndex)
    {
        var mission = Mission;
        if (mission == null) return false;
        mission.StartFrom(levelIndex);
        return true;
    }

    const int LevelInfoStart = LevelInfo.StartWaveIndex;
    const int LevelInfoOffset = LevelInfo.ReservedLevelOffsett;

    static int StoredOrFirst(int stored) => stored < LevelInfoStart ? LevelInfoStart : stored;

    // The playable levels are those in play order up to the first one without data.
    static int FallbackMaxLevelID()
    {
        if (s_FallbackMaxLevelID >= 0) return s_FallbackMaxLevelID;
        int count = 0;
        var levels = LevelInfo.cache.Levels;
        while (count < LevelInfo.WaveToLevelIDMapper.Count && levels.ContainsKey(LevelInfo.WaveToLevelIDMapper[count] - 1)) count++;
        return s_FallbackMaxLevelID = LevelInfoStart + count - 1;
    }

    static MenuProgress() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    internal static void ResetStatics() => s_FallbackMaxLevelID = -1;
}
