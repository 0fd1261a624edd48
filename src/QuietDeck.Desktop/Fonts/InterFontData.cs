using System.Reflection;

namespace QuietDeck.Desktop.Fonts;

public enum InterWeight
{
    Thin,
    Light,
    Regular,
    Medium,
    SemiBold,
    Bold,
}

/// <summary>
/// The Inter typeface (SIL Open Font License 1.1). The build embeds the font package's assembly in
/// this one; the TrueType files are read out of its resource pack on first use.
/// </summary>
public static class InterFontData
{
    /// <summary>Name under which the build embeds the font package's assembly.</summary>
    public const string EmbeddedAssemblyName = "QuietDeck.Desktop.Fonts.Inter.dll";

    static readonly Lazy<IReadOnlyDictionary<string, byte[]>> s_Files = new(ReadFontFiles);

    public static byte[] Regular => Get(InterWeight.Regular);
    public static byte[] SemiBold => Get(InterWeight.SemiBold);
    public static byte[] Bold => Get(InterWeight.Bold);

    /// <summary>Paths of the font files in the pack ("/Assets/Inter-Regular.ttf", ...).</summary>
    public static IReadOnlyCollection<string> FontFiles => (IReadOnlyCollection<string>)s_Files.Value.Keys;

    /// <summary>The TrueType bytes of one weight. Callers must not change the array.</summary>
    public static byte[] Get(InterWeight weight)
    {
        string path = $"/Assets/Inter-{weight}.ttf";
        return s_Files.Value.TryGetValue(path, out var data)
            ? data
            : throw new InvalidDataException($"The Inter font pack has no \"{path}\".");
    }

    static IReadOnlyDictionary<string, byte[]> ReadFontFiles()
    {
        using var stream = typeof(InterFontData).Assembly.GetManifestResourceStream(EmbeddedAssemblyName)
            ?? throw new InvalidDataException(
                $"\"{EmbeddedAssemblyName}\" is not embedded in {typeof(InterFontData).Assembly.GetName().Name}; restore the Avalonia.Fonts.Inter package and rebuild.");
        var image = new byte[stream.Length];
        stream.ReadExactly(image);
        return ExtractFonts(image);
    }

    /// <summary>The .ttf files of an Inter package assembly image, by pack path.</summary>
    public static IReadOnlyDictionary<string, byte[]> ExtractFonts(byte[] assemblyImage) =>
        AvaloniaResourceReader.ReadFiles(assemblyImage)
            .Where(f => f.Key.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(f => f.Key, f => f.Value, StringComparer.Ordinal);
}
