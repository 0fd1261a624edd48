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
        var wanted = GameCharacters.Codepoints();
        foreach (var weight in weights ?? DefaultWeights)
        {
            var ttf = InterFontData.Get(weight);
            var codepoints = GameCharacters.SupportedCodepoints(ttf, wanted);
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
