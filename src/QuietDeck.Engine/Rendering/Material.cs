using System.Numerics;

namespace QuietDeck.Engine.Rendering;

/// <summary>A fill pattern laid over a colour, so two areas can be told apart without relying on hue.</summary>
public enum FillPattern : byte { None, Stripes, Hatch, Dots }

/// <summary>How a renderer's pixels look: tint, opacity, blending, an optional texture or pattern.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplies the colour's own alpha.</summary>
    public float Alpha { get; set; } = 1f;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public FillPattern Pattern { get; set; }
    /// <summary>World units one repeat of the pattern covers.</summary>
    public float PatternScale { get; set; } = 0.35f;
    /// <summary>Direction of stripes in degrees.</summary>
    public float PatternAngle { get; set; } = 45f;
    /// <summary>Tiling texture (lines) or stretched texture (meshes).</summary>
    public Texture? MainTexture { get; set; }
    /// <summary>Shift of the texture in texture lengths; animating it scrolls the texture.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Material(string name = "material") { Name = name; }

    public Color Tint => new(Color.R, Color.G, Color.B, Color.A * Alpha);

    /// <summary>The texture that draws the pattern, or none.</summary>
    public Texture? PatternTexture => PatternTextures.Get(Pattern);

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>White pattern tiles; the renderer's colour tints them. Made once, on first use.</summary>
public static class PatternTextures
{
    const int Size = 32;
    static Texture? s_Stripes, s_Hatch, s_Dots;

    /// <summary>Alpha of the pattern's gaps; strong enough to read, soft enough to keep the colour.</summary>
    public const float GapAlpha = 0.4f;

    public static Texture? Get(FillPattern p) => p switch
    {
        FillPattern.Stripes => s_Stripes ??= Make("pattern-stripes", (x, y) => x < Size / 2),
        FillPattern.Hatch => s_Hatch ??= Make("pattern-hatch", (x, y) => x < Size / 4 || y < Size / 4),
        FillPattern.Dots => s_Dots ??= Make("pattern-dots", (x, y) =>
        {
            float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
            return dx * dx + dy * dy < Size * Size / 12f;
        }),
        _ => null,
    };

    static Texture Make(string name, Func<int, int, bool> solid)
    {
        var t = new Texture(name, Size, Size) { Repeat = true, Smooth = true };
        var gap = new Color(1, 1, 1, GapAlpha);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, solid(x, y) ? Color.White : gap);
        t.Apply();
        return t;
    }

    /// <summary>A dash tile for scrolling lines: solid for <paramref name="dashFraction"/> of the width, clear after.</summary>
    public static Texture Dashes(string name, float dashFraction = 0.55f, int width = 32, int height = 8)
    {
        var t = new Texture(name, width, height) { Repeat = true, Smooth = true };
        int dash = Math.Clamp((int)MathF.Round(width * dashFraction), 1, width);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rounded dash ends so a crawl reads as soft pills, not hard bricks.
                float cx = x < dash ? MathF.Min(x + 0.5f, dash - x - 0.5f) : -1f;
                float cy = MathF.Abs(y + 0.5f - height / 2f);
                float r = height / 2f;
                bool inside = cx >= 0 && (cx >= r || (r - cx) * (r - cx) + cy * cy <= r * r);
                t.SetPixel(x, y, inside ? Color.White : Color.Clear);
            }
        t.Apply();
        return t;
    }
}
