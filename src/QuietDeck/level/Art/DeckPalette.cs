/*
 * Holds the fixed colours the deck's renderers draw with and picks the floor colours of a section.
 * Renderers read the fields directly and derive shades through Scale or a changed alpha.
 * ForSection depends only on the section's IsRoom and m_Name, so the same section gets the same
 * tint each time.
 */
using QuietDeck.Engine;

namespace QuietDeck.Level.Art;

/// <summary>The deck's colours, from the art language; rooms get a faint tint so each reads as its own place.</summary>
public static class DeckPalette
{
    public static readonly Color Void = Color.FromHex("#0F1A2B");
    public static readonly Color Floor = Color.FromHex("#1B2A40");
    public static readonly Color Seam = Color.FromHex("#223450");
    public static readonly Color WallBody = Color.FromHex("#32476B");
    public static readonly Color WallTop = Color.FromHex("#4A6490");
    public static readonly Color WallCap = Color.FromHex("#27395A");
    public static readonly Color Ink = Color.FromHex("#0A1220");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color TealDark = Color.FromHex("#1A7F78");
    public static readonly Color Amber = Color.FromHex("#FFB547");
    public static readonly Color AmberDark = Color.FromHex("#C27C1A");
    public static readonly Color Alarm = Color.FromHex("#FF5A5F");
    public static readonly Color Sight = Color.FromHex("#9FD8FF");
    public static readonly Color Vent = Color.FromHex("#5C6F8F");
    public static readonly Color VentSlat = Color.FromHex("#22304A");
    public static readonly Color PanelEdge = Color.FromHex("#3C5580");
    public static readonly Color Text = Color.FromHex("#EAF2FF");
    public static readonly Color Muted = Color.FromHex("#8EA3C2");

    /// <summary>Plate and seam colours of a section's floor.</summary>
    public readonly record struct FloorTint(Color Plate, Color Seam);

    public static readonly FloorTint Corridor = new(Color.FromHex("#1A283D"), Color.FromHex("#213149"));

    /// <summary>The floor of a section, chosen by what the room is: warm near the engines, cool where it is clean.</summary>
    public static FloorTint ForSection(ShipSection section)
    {
        // Comes before the name tests, so a corridor keeps the corridor tint even if its name
        // contains a room word.
        if (!section.IsRoom) return Corridor;
        // Invariant lower case keeps the matches below independent of the player's system
        // language.
        string n = section.m_Name.ToLowerInvariant();
        // The tests look for fragments anywhere in the name, and the first hit wins, so their
        // order matters: "Water Storage" gets the water tint, not the storage one.
        if (n.Contains("reactor")) return new(Color.FromHex("#2A2533"), Color.FromHex("#3A2F38"));
        if (n.Contains("med")) return new(Color.FromHex("#183241"), Color.FromHex("#1F4150"));
        if (n.Contains("green")) return new(Color.FromHex("#19302F"), Color.FromHex("#213F3B"));
        if (n.Contains("water")) return new(Color.FromHex("#172B47"), Color.FromHex("#1E3859"));
        if (n.Contains("electric")) return new(Color.FromHex("#262A38"), Color.FromHex("#33364A"));
        if (n.Contains("storage")) return new(Color.FromHex("#222936"), Color.FromHex("#2C3445"));
        if (n.Contains("observ")) return new(Color.FromHex("#1F2143"), Color.FromHex("#292C56"));
        if (n.Contains("bridge")) return new(Color.FromHex("#1A2948"), Color.FromHex("#22355A"));
        if (n.Contains("comms")) return new(Color.FromHex("#1C2C40"), Color.FromHex("#263A52"));
        return new(Floor, Seam);
    }

    /// <summary>
    /// Multiplies red, green and blue and keeps alpha, so see-through colours stay as see-through.
    /// Factors below 1 darken and above 1 lighten, such as 1.25 for the vent's highlight; the
    /// results are not clamped here.
    /// </summary>
    public static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
