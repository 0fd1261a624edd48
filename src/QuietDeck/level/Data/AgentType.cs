namespace QuietDeck.Level;

/// <summary>Declared for level data; no behaviour reads it.</summary>
public enum AgentType
{
    SMALL = 1,
    MEDIUM = 2,
    BIG = 3,
    COUNT = 4,
}
