namespace QuietDeck.Progression;

/// <summary>The lifetime counters achievements watch; the value indexes the stored keys, so never reorder.</summary>
public enum AchievementTrackIdentifier
{
    LEVEL = 0,
    KILL = 1,
    SABOTAGE = 2,
    GAINED_CHIP = 3,
    SPENT_CHIP = 4,
    MAX_EARN = 5,
    CURRENT_CHIP = 6,
    HAT_BUY = 7,
    LEG_BUY = 8,
    /// <summary>Jackets; stored under "BACK_BUY_COUNT" (the keys of 9 and 10 are crossed and saves rely on it).</summary>
    CHEST_BUY = 9,
    /// <summary>Stored under "CHEST_BUY_COUNT".</summary>
    BACK_BUY = 10,
    COLOUR_BUY = 11,
    SET_BUY = 12,
    ITEM_BUY = 13,
    COLLECT_METEORITE = 14,
    WATCH_AD = 15,
    COUNT = 16,
}
