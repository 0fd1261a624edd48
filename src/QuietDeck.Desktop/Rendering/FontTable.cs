using QuietDeck.Desktop.Fonts;
using QuietDeck.Engine;
using Raylib_cs;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// The fonts the render list's font ids name: Inter in three weights, each rasterised at a few
/// base sizes, or Raylib's built-in font (ASCII only) when those cannot be loaded.
/// </summary>
internal sealed class FontTable : IDisposable
{
    // By font id: rasterised base sizes ascending, and the fonts at those sizes.
    int[][] m_Sizes = [];
    Font[][] m_Fonts = [];
    IReadOnlyDictionary<InterWeight, FontSet>? m_Loaded;
    bool m_UseDefault = true;

    /// <summary>True when the Inter fonts were loaded.</summary>
    public bool HasGameFonts => !m_UseDefault;

    /// <summary>Loads the fonts; needs the open window. On failure the built-in font stands in.</summary>
    public void Load()
    {
        try
        {
            m_Loaded = RaylibFontLoader.LoadInter();
            // In font id order.
            var order = new[] { InterWeight.Regular, InterWeight.Bold, InterWeight.SemiBold };
            m_Sizes = new int[order.Length][];
            m_Fonts = new Font[order.Length][];
            for (int i = 0; i < order.Length; i++)
            {
                var set = m_Loaded[order[i]];
                var sizes = set.BaseSizes.ToArray();
                m_Sizes[i] = sizes;
                m_Fonts[i] = sizes.Select(s => set.ForSize(s)).ToArray();
            }
            m_UseDefault = false;
            m_WhiteTexels.Clear();
            foreach (var fonts in m_Fonts)
                foreach (var font in fonts)
                    StampWhite(font.Texture);
        }
        catch (Exception e)
        {
            Log.Error($"Game fonts unavailable, drawing with the built-in font: {e.Message}");
            m_UseDefault = true;
        }
    }

    /// <summary>The font to draw <paramref name="pixelSize"/> text in: the smallest base size not below it, else the largest.</summary>
    public Font For(int fontId, float pixelSize)
    {
        if (m_UseDefault) return Raylib.GetFontDefault();
        if ((uint)fontId >= (uint)m_Fonts.Length) fontId = RaylibRenderer.RegularFont;
        var sizes = m_Sizes[fontId];
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i] >= pixelSize) return m_Fonts[fontId][i];
        return m_Fonts[fontId][^1];
    }

    readonly Dictionary<uint, System.Numerics.Vector2> m_WhiteTexels = new();

    /// <summary>
    /// By atlas texture: the texture coordinates of a texel that is plain opaque white. Shapes
    /// drawn between glyphs sample it and stay in the glyphs' draw call instead of starting one
    /// on the default texture (the software rasteriser pays tens of microseconds a call).
    /// </summary>
    public IReadOnlyDictionary<uint, System.Numerics.Vector2> WhiteTexels => m_WhiteTexels;

    // The atlas's bottom-right 3 x 3 texels, which Raylib keeps out of the glyphs' packing for
    // just this, are made white here; shapes sample the middle one, so filtering reads white only.
    unsafe void StampWhite(Texture2D atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < 3 || atlas.Height < 3) return;
        var white = stackalloc ushort[9];
        for (int i = 0; i < 9; i++) white[i] = 0xFFFF;
        Raylib.UpdateTextureRec(atlas, new Rectangle(atlas.Width - 3, atlas.Height - 3, 3, 3), white);
        m_WhiteTexels[atlas.Id] = new System.Numerics.Vector2((atlas.Width - 1.5f) / atlas.Width, (atlas.Height - 1.5f) / atlas.Height);
    }

    /// <summary>Extra space between glyphs: the built-in font needs some, Inter none.</summary>
    public float Spacing(float size) => m_UseDefault ? size / 10f : 0f;

    public void Dispose()
    {
        if (m_Loaded != null) { RaylibFontLoader.Unload(m_Loaded); m_Loaded = null; }
        m_Sizes = [];
        m_Fonts = [];
        m_WhiteTexels.Clear();
        m_UseDefault = true;
    }
}
