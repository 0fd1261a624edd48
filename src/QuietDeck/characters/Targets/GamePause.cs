using QuietDeck.Core;
using QuietDeck.Engine;

namespace QuietDeck.Characters;

/// <summary>
/// How crew members pause the game when they catch the player. The mission manager plugs in
/// here; until it does, the clock itself is paused, which is what the mission manager would do.
/// </summary>
public static class GamePause
{
    public static Action? PauseGameHandler { get; set; }

    /// <summary>Same answer the hands use, so a catch and a refused use agree on what paused means.</summary>
    public static bool IsPaused => InteractionComponent.IsGamePaused?.Invoke() ?? Time.TimeScale == 0f;

    public static void PauseGame()
    {
        if (PauseGameHandler != null) { PauseGameHandler(); return; }
        Time.TimeScale = 0f;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
    }

    static GamePause() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    public static void ResetStatics() => PauseGameHandler = null;
}
