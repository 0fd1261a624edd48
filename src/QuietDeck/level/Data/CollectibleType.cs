/*
 * Collectible kinds, numbered explicitly so reordering keeps values.
 */
namespace QuietDeck.Level;

public enum CollectibleType
{
    /// <summary>
    /// Zero, so also the enum's default.
    /// </summary>
    DISK = 0,
    METEORITE = 1,
    KEY = 2,
}
