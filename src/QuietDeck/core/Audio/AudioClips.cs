namespace QuietDeck.Core;

/// <summary>
/// Index into the clip table: the effects first, then the ambience loops the ship's emitters name, then the
/// music. <see cref="COUNT"/> is the size of the table and stands for "no clip".
/// </summary>
public enum AudioClips
{
    BUTTON1 = 0,
    CLICK = 1,
    PAUSE = 2,
    LEVEL_START = 3,
    DOOR_CLOSE = 4,
    DOOR_OPEN = 5,
    ELECTRICITY = 6,
    COMPUTER_LOOP = 7,
    SABOTAGE = 8,
    FOOTSTEP = 9,
    KILL = 10,
    COIN = 11,
    VENT_OPEN = 12,
    VENT_CLOSE = 13,
    ALIEN_SPEAK = 14,
    MUMBLE_1 = 15,
    MUMBLE_2 = 16,
    MUMBLE_3 = 17,
    ENGINE_HUM = 18,
    REACTOR_HUM = 19,
    COMPUTER_ROOM = 20,
    ELECTRIC_HUM = 21,
    MENU_THEME = 22,
    STORY_THEME = 23,
    LEVEL_WON = 24,
    LEVEL_LOST = 25,
    COUNT = 26,
}

public static class AudioClipNames
{
    /// <summary>
    /// Reads a clip name as data writes it (the enum name, exact case). Numbers and <see cref="AudioClips.COUNT"/>
    /// are refused: data names a clip, it does not count.
    /// </summary>
    public static bool TryParse(string? name, out AudioClips clip)
    {
        clip = AudioClips.COUNT;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        if (!Enum.TryParse(name, ignoreCase: false, out AudioClips parsed) || parsed == AudioClips.COUNT || !Enum.IsDefined(parsed)) return false;
        clip = parsed;
        return true;
    }
}
