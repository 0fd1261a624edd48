using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Characters;

/// <summary>
/// The looks of vision cones, by the names crew kinds give in their data. A watching cone is
/// patterned and has a solid rim; a harmless one is a plain wash with a dashed rim, so the two
/// read apart without relying on hue.
/// </summary>
public static class VisionMaterials
{
    public const string DEFAULT = "VisionDefault";
    public const string NEUTRAL = "VisionNeutral";
    public const string TARGET = "VisionTarget";
    public const string BLACK = "VisionBlack";

    static readonly Dictionary<string, Material> s_Fills = new(StringComparer.Ordinal);
    static Material? s_SolidRim, s_DashedRim;

    /// <summary>The fill of a named look; null for an unknown or empty name (the cone keeps its own).</summary>
    public static Material? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_Fills.TryGetValue(name, out var m)) return m;
        m = name switch
        {
            DEFAULT => new Material(DEFAULT) { Color = new Color(0.85f, 0.9f, 1f), Alpha = 0.16f },
            NEUTRAL => new Material(NEUTRAL) { Color = new Color(1f, 0.78f, 0.25f), Alpha = 0.3f, Pattern = FillPattern.Hatch, PatternScale = 0.5f },
            TARGET => new Material(TARGET) { Color = new Color(1f, 0.35f, 0.3f), Alpha = 0.3f, Pattern = FillPattern.Stripes, PatternScale = 0.45f },
            BLACK => new Material(BLACK) { Color = new Color(0.55f, 0.1f, 0.75f), Alpha = 0.38f, Pattern = FillPattern.Hatch, PatternScale = 0.28f },
            _ => null,
        };
        if (m != null) s_Fills[name] = m;
        return m;
    }

    public static bool IsKnown(string? name) => name is DEFAULT or NEUTRAL or TARGET or BLACK;

    /// <summary>The rim that goes with a fill: solid for patterned (watching) looks, dashed otherwise.</summary>
    public static Material RimFor(Material? fill)
    {
        bool watching = fill != null && fill.Pattern != FillPattern.None;
        if (watching)
            return s_SolidRim ??= new Material("VisionRimSolid") { Color = Color.White, Alpha = 0.7f };
        return s_DashedRim ??= new Material("VisionRimDashed")
        {
            Color = Color.White,
            Alpha = 0.45f,
            MainTexture = PatternTextures.Dashes("vision-rim-dashes", 0.5f),
        };
    }

    public static Color RimColor(Material? fill) => fill == null ? Color.White : new Color(fill.Color.R, fill.Color.G, fill.Color.B);
}
