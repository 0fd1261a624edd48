using QuietDeck.Core;

namespace QuietDeck.Level;

/// <summary>The audio manager hears whether a level is on screen; it exists once the registry is filled.</summary>
public static class LevelFlowLinks
{
    public static void ConnectAudio()
    {
        if (Managers.AudioManager is { } audio) audio.IsInGame = static () => Managers.MissionManager?.InGame ?? false;
    }
}
