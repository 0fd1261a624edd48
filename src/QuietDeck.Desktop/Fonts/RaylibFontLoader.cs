using Raylib_cs;

namespace QuietDeck.Desktop.Fonts;

/// <summary>One weight of a typeface rasterised at several base sizes.</summary>
public sealed class FontSet
{
    readonly SortedList<int, Font> m_BySize = new();

    public InterWeight Weight { get; }

    internal FontSet(InterWeight weight) => Weight = weight;

    internal void Add(int baseSize, Font font) => m_BySize[baseSize] = font;

    public IEnumerable<int> BaseSizes => m_BySize.Keys;

    /// <summary>
    /// The rasterisation to draw <paramref name="pixelSize"/> text with: the smallest base size not
    /// below it (scaling down stays sharp under bilinear filtering), else the largest.
    /// </summary>
    public Font ForSize(float pixelSize)
    {
        foreach (var (size, font) in m_BySize)
            if (size >= pixelSize) return font;
        return m_BySize.Values[^1];
    }

    internal IEnumerable<Font> All => m_BySize.Values;
}

/// <summary>
/// Uploads the Inter fonts to the GPU. Needs an open window: Raylib creates the glyph atlas textures here.
/// </summary>
public static class RaylibFontLoader
{
    public static readonly int[] DefaultBaseSizes = [32, 64];

    public static readonly InterWeight[] DefaultWeights = [InterWeight.Regular, InterWeight.SemiBold, InterWeight.Bold];

    // Beyond the Latin blocks: punctuation, arrows and marks the screens use.
    const string Symbols = "•…–—‘’‚“”„€™←↑→↓★☆✓✗∞≤≥−";

    /// <summary>
    /// ASCII, Latin-1 and Latin Extended-A (which holds ğ Ğ ş Ş ı İ), plus <see cref="Symbols"/>.
    /// Raylib draws characters missing from the list as '?', so everything a phrase can hold must be here.
    /// </summary>
    public static int[] GameCodepoints()
    {
        var codepoints = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        for (int c = 0x100; c <= 0x17F; c++) codepoints.Add(c);
        foreach (var rune in Symbols.EnumerateRunes()) codepoints.Add(rune.Value);
        return [.. codepoints.Distinct()];
    }

    /// <summary>The codepoints of <paramref name="wanted"/> the font has glyphs for.</summary>
    public static int[] SupportedCodepoints(byte[] ttf, IEnumerable<int> wanted)
    {
        var info = TrueTypeInfo.Parse(ttf);
        return [.. wanted.Where(info.HasGlyph)];
    }

    /// <summary>Rasterises one font at one base size with bilinear filtering, so it scales smoothly.</summary>
    public static Font Load(byte[] ttf, int baseSize, int[] codepoints)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", ttf, baseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
            throw new InvalidOperationException($"Raylib could not load the font at {baseSize} px.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Loads every given Inter weight at every base size.</summary>
    public static IReadOnlyDictionary<InterWeight, FontSet> LoadInter(IEnumerable<InterWeight>? weights = null, IEnumerable<int>? baseSizes = null)
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Fonts can only be loaded once the window is open.");

        var result = new Dictionary<InterWeight, FontSet>();
        var wanted = GameCodepoints();
        foreach (var weight in weights ?? DefaultWeights)
        {
            var ttf = InterFontData.Get(weight);
            var codepoints = SupportedCodepoints(ttf, wanted);
            var set = new FontSet(weight);
            foreach (var size in baseSizes ?? DefaultBaseSizes)
                set.Add(size, Load(ttf, size, codepoints));
            result[weight] = set;
        }
        return result;
    }

    public static void Unload(IReadOnlyDictionary<InterWeight, FontSet> fonts)
    {
        foreach (var set in fonts.Values)
            foreach (var font in set.All)
                Raylib.UnloadFont(font);
    }
}
