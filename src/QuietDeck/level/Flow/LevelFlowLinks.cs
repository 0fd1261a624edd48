using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.UI;

namespace QuietDeck.Level;

/// <summary>
/// Plugs the level flow into the UI, the hands and the audio, which still wait for it: the
/// in-game flag, the scene loader of the UI and the pause of the hands. Every link reads the
/// registry when it is used, so the order in which the managers are created does not matter.
/// </summary>
public static class LevelFlowLinks
{
    /// <summary>Connects the links.</summary>
    public static void Connect()
    {
        UIManager.IsInGame = static () => Managers.MissionManager?.InGame ?? false;
        UIManager.SceneLoader = static name => Managers.SceneController?.FindAndLoadScene(name, true) ?? Empty();

        InteractionComponent.IsGamePaused = IsGamePaused;
        GamePause.PauseGameHandler = static () =>
        {
            if (Managers.MissionManager is { } mission) mission.PauseGame();
            else QuietDeck.Engine.Time.TimeScale = 0f;
        };
    }

    /// <summary>The audio manager hears whether a level is on screen; it exists once the registry is filled.</summary>
    public static void ConnectAudio()
    {
        if (Managers.AudioManager is { } audio) audio.IsInGame = static () => Managers.MissionManager?.InGame ?? false;
    }

    // Outside a level the mission manager pauses nothing, so there the clock decides.
    static bool IsGamePaused() => Managers.MissionManager?.IsPlayPaused ?? QuietDeck.Engine.Time.TimeScale == 0f;

    static System.Collections.IEnumerator Empty() { yield break; }
}
