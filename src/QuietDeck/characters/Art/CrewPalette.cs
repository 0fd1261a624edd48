/*
 * Defines the crew's colours as static data, with two helpers that derive darker and lighter
 * variants. Suits links a colour type to a skeleton skin name and a flat colour. CrewPreview walks
 * that table by index, handing SkinName to Skin.AddSkin, and paints its floor and backdrop from
 * Hull and Deck.
 */
using QuietDeck.Engine;
using QuietDeck.Level;

namespace QuietDeck.Characters;

/// <summary>Suit colours of the crew, one per <see cref="ColorType"/>, with the skin each one is stored under.</summary>
public static class CrewPalette
{
    /// <summary>
    /// SkinName is a lookup key into the skeleton data and has to match the stored spelling. It
    /// can't be derived from Type: the table has "White" but "blue", and GRAY is stored under
    /// "grey".
    /// </summary>
    public readonly record struct SuitColour(ColorType Type, string SkinName, Color Color);

    /// <summary>In <see cref="ColorType"/> order, so entry i is colour i.</summary>
    public static readonly SuitColour[] Suits =
    [
        new(ColorType.WHITE, "skin-base colors/White", Color.FromHex("#E6ECF5")),
        new(ColorType.ORANGE, "skin-base colors/Orange", Color.FromHex("#F08A2C")),
        new(ColorType.RED, "skin-base colors/Red", Color.FromHex("#D63A3F")),
        new(ColorType.BLUE, "skin-base colors/blue", Color.FromHex("#3461D9")),
        new(ColorType.GREEN, "skin-base colors/green", Color.FromHex("#2F9E57")),
        new(ColorType.LIGHT_BLUE, "skin-base colors/light-blue", Color.FromHex("#72C9F2")),
        new(ColorType.LIGHT_GREEN, "skin-base colors/light-green", Color.FromHex("#93DE7C")),
        new(ColorType.LIGHT_ORANGE, "skin-base colors/light-orange", Color.FromHex("#FFBB80")),
        new(ColorType.LIGHT_PINK, "skin-base colors/light-pink", Color.FromHex("#F6AECB")),
        new(ColorType.LIGHT_YELLOW, "skin-base colors/light-yellow", Color.FromHex("#FFEFA3")),
        new(ColorType.LILAC, "skin-base colors/lilac", Color.FromHex("#B89EE6")),
        new(ColorType.MAGENTA, "skin-base colors/magenta", Color.FromHex("#D23BB0")),
        new(ColorType.PURPLE, "skin-base colors/purple", Color.FromHex("#7B3FCB")),
        new(ColorType.ULTRAMARINE, "skin-base colors/ultramarine", Color.FromHex("#3B33B5")),
        new(ColorType.YELLOW, "skin-base colors/yellow", Color.FromHex("#F4CF24")),
        new(ColorType.BLACK, "skin-base colors/black", Color.FromHex("#2C303C")),
        new(ColorType.GRAY, "skin-base colors/grey", Color.FromHex("#8C95A6")),
        new(ColorType.PINK_AGENT, "skin-base colors/pink_agent", Color.FromHex("#FF5AA5")),
        new(ColorType.PURPLE_2, "skin-base colors/purple_2", Color.FromHex("#5A2B86")),
    ];

    public static readonly Color Outline = Color.FromHex("#0B1020");
    public static readonly Color Visor = Color.FromHex("#233A5E");
    public static readonly Color Eye = Color.FromHex("#EAF6FF");
    public static readonly Color VisorGlint = Color.FromHex("#F2FFFD");
    public static readonly Color Teal = Color.FromHex("#3DDCC4");
    public static readonly Color Amber = Color.FromHex("#FFB547");
    public static readonly Color Mist = Color.FromHex("#C9D3EA");
    public static readonly Color Hull = Color.FromHex("#1E2A47");
    /// <summary>
    /// The preview uses this for both its backdrop and the lines across its Hull plate, so changing
    /// it alters both.
    /// </summary>
    public static readonly Color Deck = Color.FromHex("#141C33");
    /// <summary>Black agents look through a red visor; pink agents through an amber one.</summary>
    public static readonly Color AgentVisor = Color.FromHex("#7A1424");
    public static readonly Color PinkAgentVisor = Color.FromHex("#7A5410");

    /// <summary>
    /// Scales the channels toward black and keeps alpha: f = 1 returns the same colour, 0 gives
    /// black, and 0.5 turns a channel of 0.8 into 0.4. The result is not clamped here, so f above 1
    /// can push a channel past 1.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    /// <summary>
    /// Moves each channel the fraction f of its remaining way to 1, keeping alpha: f = 0 changes
    /// nothing, 1 gives white, and 0.5 turns 0.2 into 0.6.
    /// </summary>
    public static Color Tint(Color c, float f) => new(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, c.A);
}
