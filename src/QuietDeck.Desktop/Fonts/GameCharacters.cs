namespace QuietDeck.Desktop.Fonts;

/// <summary>The characters the game's texts may hold, and which of them a font can draw.</summary>
public static class GameCharacters
{
    // Beyond the Latin blocks: punctuation, arrows and marks the screens use.
    const string Symbols = "•…–—‘’‚“”„€™←↑→↓★☆✓✗∞≤≥−";

    /// <summary>
    /// ASCII, Latin-1 and Latin Extended-A (which holds ğ Ğ ş Ş ı İ), plus <see cref="Symbols"/>.
    /// Characters missing from the list are drawn as '?', so everything a phrase can hold must be here.
    /// </summary>
    public static int[] Codepoints()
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
}
