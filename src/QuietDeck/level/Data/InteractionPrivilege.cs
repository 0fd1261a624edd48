namespace QuietDeck.Level;

/// <summary>Access marks; a list of them is combined into a bit set (OR of 1 &lt;&lt; value).</summary>
public enum InteractionPrivilege
{
    DEFAULT = 0,
    DOOR = 1,
    ADMIN = 2,
    O2 = 3,
    RADIOACTIVE = 4,
    LOCKED = 5,
    NOOP = 6,
    NPC_ONLY = 7,
    COUNT = 8,
}
