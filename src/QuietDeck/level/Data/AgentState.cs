namespace QuietDeck.Level;

/// <summary>The first behaviour state of a crew member, as level data names it.</summary>
public enum AgentState
{
    IDLE = 0,
    PATROL = 1,
    ROTATE = 2,
    FOLLOW = 3,
    WANDER = 4,
    COUNT = 5,
}
