namespace QuietDeck.Core;

/// <summary>Index into the sound-effect table.</summary>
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
    COUNT = 18,
}
