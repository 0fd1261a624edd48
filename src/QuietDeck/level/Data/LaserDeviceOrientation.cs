namespace QuietDeck.Level;

/// <summary>Picks the laser pool: side lasers for horizontal beams, front lasers for vertical ones.</summary>
public enum LaserDeviceOrientation
{
    HORIZONTAL = 0,
    VERTICAL = 1,
}
