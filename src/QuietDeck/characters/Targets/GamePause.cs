using QuietDeck.Core;
using QuietDeck.Engine;

namespace QuietDeck.Characters;

/// <summary>
/// What paused means to characters, and how a crew member pauses the game when it catches the
/// player. In a level the mission manager decides; outside one (or with no mission manager, as in
/// a scene built on its own) the clock does, and a catch stops the clock itself, as the mission
/// manager would.
/// </summary>
public static class GamePause
{
    /// <summary>The one answer the hands and the crew share, so a catch and a refused use agree on what paused means.</summary>
    public static bool IsPaused =>
        Managers.MissionManager?.IsPlayPaused ?? Time.TimeScale == 0f;

    public static void PauseGame()
    {
        if (Managers.MissionManager is { } mission) { mission.PauseGame(); return; }
        Time.TimeScale = 0f;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
    }
}
