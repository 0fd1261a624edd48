namespace QuietDeck.Level;

/// <summary>Skin colour; the value is the index into the colour skin table.</summary>
public enum ColorType
{
    NONE = -1,
    WHITE = 0,
    ORANGE = 1,
    RED = 2,
    BLUE = 3,
    GREEN = 4,
    LIGHT_BLUE = 5,
    LIGHT_GREEN = 6,
    LIGHT_ORANGE = 7,
    LIGHT_PINK = 8,
    LIGHT_YELLOW = 9,
    LILAC = 10,
    MAGENTA = 11,
    PURPLE = 12,
    ULTRAMARINE = 13,
    YELLOW = 14,
    BLACK = 15,
    GRAY = 16,
    PINK_AGENT = 17,
    PURPLE_2 = 18,
    COUNT = 19,
}
