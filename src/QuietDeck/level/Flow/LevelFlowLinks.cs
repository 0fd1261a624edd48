using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Progression;
using QuietDeck.Services;
using QuietDeck.UI;

namespace QuietDeck.Level;

/// <summary>
/// Plugs the level flow into the places that waited for it: the progress store's level data,
/// the pause flag the input and the hands read, the in-game flag of the UI and the audio, the
/// scene loader of the UI, the wave the economy and the rating prompt read. Every link reads the
/// registry when it is used, so the order in which the managers are created does not matter.
/// </summary>
public static class LevelFlowLinks
{
    public const string DefaultGameModeTemplate = "DefaultGameMode";

    /// <summary>Connects the links and registers the level scene and the templates a level is built from.</summary>
    public static void Connect(SceneController controller)
    {
        // A source set up before boot (a test's own level data) is kept.
        PlayerPrefsManager.LevelCollectibleSource ??= new LevelDataCollectibleSource(controller);

        UIManager.IsInGame = static () => Managers.MissionManager?.InGame ?? false;
        UIManager.SceneLoader = static name => Managers.SceneController?.FindAndLoadScene(name, true) ?? Empty();
        EconomyManager.CurrentSceneStartWave = static () => Managers.SceneController?.CurrentSceneData.startWave ?? LevelInfo.StartWaveIndex;
        RatePopupController.CurrentWave = static () => Managers.MissionManager?.CurrentWave ?? PlayerPrefsManager.GetLoadedWave();
        RatePopupController.MaxLevelID = static () => Managers.SceneController?.MaxLevelID ?? LevelInfo.StartWaveIndex;

        // Outside a level the mission manager pauses nothing, so there the clock decides.
        CommandManager.IsGamePaused = IsGamePaused;
        InteractionComponent.IsGamePaused = IsGamePaused;
        GamePause.PauseGameHandler = static () =>
        {
            if (Managers.MissionManager is { } mission) mission.PauseGame();
            else QuietDeck.Engine.Time.TimeScale = 0f;
        };

        if (!SceneManager.HasBuilder(ShipSceneBuilder.SceneName)) ShipSceneBuilder.Register();
        if (!Templates.Has(PlayerTemplate.TemplateName)) PlayerTemplate.Register();
        if (!Templates.Has(CrewTemplate.TemplateName)) CrewTemplate.Register();
        if (!Templates.Has(DefaultGameModeTemplate))
            Templates.Register(DefaultGameModeTemplate, static parent =>
            {
                var obj = new SceneObject(DefaultGameModeTemplate, parent);
                obj.AddComponent<DefaultGameMode>();
                return obj;
            });
    }

    /// <summary>The audio manager hears whether a level is on screen; it exists once the registry is filled.</summary>
    public static void ConnectAudio()
    {
        // The audio manager reads the mission manager from the registry itself.
    }

    static bool IsGamePaused() =>
        Managers.MissionManager is { InGame: true } mission ? mission.IsPaused : QuietDeck.Engine.Time.TimeScale == 0f;

    static System.Collections.IEnumerator Empty() { yield break; }

    /// <summary>The level data as the progress store reads it.</summary>
    sealed class LevelDataCollectibleSource(SceneController controller) : ILevelCollectibleSource
    {
        public int NormalLevelCount => controller.MaxLevelID - LevelInfo.ReservedLevelOffsett;
        public IReadOnlyList<int> GetMeteoriteIDs(int levelIndex) => LevelInfo.GetMeteoriteIDs(levelIndex);
        public IReadOnlyList<int> GetDiskIDs(int levelIndex) => LevelInfo.GetDiskIDs(levelIndex);
        public IReadOnlyList<int> GetPinkIDs(int levelIndex) => LevelInfo.GetPinkAgentIDs(levelIndex);
    }
}
