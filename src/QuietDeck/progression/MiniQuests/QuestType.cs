/*
 * Groups mini quests by kind, so QuestDraw can exclude a whole kind at once.
 */
namespace QuietDeck.Progression;

/// <summary>What a mini quest counts.</summary>
public enum QuestType
{
    KILL = 0,
    LEVEL = 1,
    SABOTAGE = 2,
    DISK = 3,
    KILL_PINK = 4,
    WATCH_REWARDED = 5,
    CHANGE_HAT = 6,
    FINISH_LEVEL_WITHOUT_DYING = 7,
    VENT = 8,
}
