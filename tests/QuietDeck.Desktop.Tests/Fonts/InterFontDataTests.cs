/*
 * Checks the embedded Inter fonts and the reader that unpacks them. InterFontDataTests takes fonts
 * from InterFontData and asks TrueTypeInfo and GameCharacters whether the needed glyphs are there;
 * it also looks into the built assembly to see what was embedded. AvaloniaResourcePackTests needs
 * no font: it builds tiny packs with Pack and feeds them to ParsePack, both well formed and
 * damaged.
 */
using System.Buffers.Binary;
using System.Text;
using QuietDeck.Desktop.Fonts;

namespace QuietDeck.Desktop.Tests.Fonts;

/// <summary>The fonts come out of the embedded package assembly; no window is needed for any of this.</summary>
public sealed class InterFontDataTests
{
    const string TurkishLetters = "ğĞşŞıİçÇöÖüÜ";

    [Theory]
    [InlineData(InterWeight.Regular)]
    [InlineData(InterWeight.SemiBold)]
    [InlineData(InterWeight.Bold)]
    public void Each_weight_is_a_TrueType_font_with_Turkish_glyphs(InterWeight weight)
    {
        var ttf = InterFontData.Get(weight);

        // A lower bound that catches a stub or a cut-off file before the glyph checks.
        Assert.True(ttf.Length > 100_000, $"{weight} is only {ttf.Length} bytes");
        Assert.True(TrueTypeInfo.HasFontSignature(ttf));
        var font = TrueTypeInfo.Parse(ttf);
        foreach (var letter in TurkishLetters + "AZaz09{}!?€…")
            Assert.True(font.HasGlyph(letter), $"{weight} has no glyph for '{letter}'");
        // A CJK ideograph: Inter has none, so the map really answers per character.
        Assert.False(font.HasGlyph(0x4E00));
        // A font that drew both letters with one glyph would pass the loop above, so the glyph
        // numbers are compared too.
        Assert.NotEqual(font.GlyphIndex('ı'), font.GlyphIndex('i'));
    }

    [Fact]
    public void The_pack_holds_all_six_weights_as_distinct_files()
    {
        Assert.Equal(6, InterFontData.FontFiles.Count);
        Assert.Contains("/Assets/Inter-Regular.ttf", InterFontData.FontFiles);
        Assert.NotEqual(InterFontData.Regular, InterFontData.Bold);
        // Get must hand out the very object the property holds, not an equal copy.
        Assert.Same(InterFontData.Regular, InterFontData.Get(InterWeight.Regular));
    }

    [Fact]
    public void The_build_embeds_the_package_assembly_and_not_the_pack_itself()
    {
        var ownImage = File.ReadAllBytes(typeof(InterFontData).Assembly.Location);

        var embedded = AvaloniaResourceReader.ReadManifestResource(ownImage, InterFontData.EmbeddedAssemblyName);
        Assert.NotNull(embedded);
        // Windows executables and .NET assemblies begin with these two letters, so the resource is
        // a whole assembly.
        Assert.Equal("MZ", Encoding.ASCII.GetString(embedded, 0, 2));
        Assert.Null(AvaloniaResourceReader.ReadManifestResource(ownImage, AvaloniaResourceReader.ResourceName));
        Assert.Throws<InvalidDataException>(() => AvaloniaResourceReader.ReadFiles(ownImage));
    }

    [Fact]
    public void The_codepoint_list_covers_the_Latin_blocks_and_the_font_has_all_of_them()
    {
        var wanted = GameCharacters.Codepoints();
        Assert.Equal(wanted.Length, wanted.Distinct().Count());

        var kept = GameCharacters.SupportedCodepoints(InterFontData.Regular, wanted).ToHashSet();
        // Range takes a start and a count: 94 from 0x21 ends at 0x7E, 95 from 0xA1 ends at 0xFF
        // and 128 from 0x100 ends at 0x17F. The two spaces, 0x20 and 0xA0, are left out.
        var latin = Enumerable.Range(0x21, 0x7E - 0x20).Concat(Enumerable.Range(0xA1, 0x5F)).Concat(Enumerable.Range(0x100, 0x80));
        // Soft hyphen has no drawing and ŉ is a deprecated letter Inter leaves out.
        int[] notDrawn = [0xAD, 0x149];
        // Joins the missing codepoints into one text, so a failure lists them, for example as
        // U+0141.
        Assert.Equal("", string.Join(" ", latin.Where(c => !notDrawn.Contains(c) && !kept.Contains(c)).Select(c => $"U+{c:X4}")));
        foreach (var letter in TurkishLetters) Assert.Contains((int)letter, kept);
    }
}

public sealed class AvaloniaResourcePackTests
{
    /// <summary>
    /// Lays out a pack as the index length, the index and then the file data. The index holds the
    /// version, the file count and, for each file, path, offset and size. OffsetOverride writes a
    /// false offset in order to build a damaged pack.
    /// </summary>
    static byte[] Pack(int version, params (string Path, byte[] Data, int? OffsetOverride)[] files)
    {
        var index = new MemoryStream();
        // Disposing the writer flushes it before the index length is read; leaveOpen keeps the
        // stream usable after that.
        using (var writer = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(version);
            writer.Write(files.Length);
            int offset = 0;
            foreach (var (path, data, offsetOverride) in files)
            {
                writer.Write(path);
                writer.Write(offsetOverride ?? offset);
                writer.Write(data.Length);
                // Offsets count from the end of the index: files of 3, 2 and 0 bytes start at 0, 3
                // and 5. The empty one thus starts right at the end of the data and must still be
                // accepted.
                offset += data.Length;
            }
        }
        var pack = new MemoryStream();
        var length = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, (int)index.Length);
        pack.Write(length);
        index.WriteTo(pack);
        foreach (var file in files) pack.Write(file.Data);
        return pack.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Files_are_cut_at_their_offsets_after_the_index(int version)
    {
        var files = AvaloniaResourceReader.ParsePack(Pack(version,
            ("/Assets/a.ttf", [1, 2, 3], null),
            ("/Assets/ğ.ttf", [4, 5], null),
            ("/empty", [], null)));

        Assert.Equal([1, 2, 3], files["/Assets/a.ttf"]);
        Assert.Equal([4, 5], files["/Assets/ğ.ttf"]);
        Assert.Empty(files["/empty"]);
    }

    [Fact]
    public void A_damaged_pack_is_refused()
    {
        // Versions 1 and 2 are read in the test above; 3 is unknown.
        Assert.Throws<InvalidDataException>(() => AvaloniaResourceReader.ParsePack(Pack(3, ("/a", [1], null))));
        // Two bytes from offset 1 would end at 3, but the data is only 2 bytes long.
        Assert.Throws<InvalidDataException>(() => AvaloniaResourceReader.ParsePack(Pack(2, ("/a", [1, 2], 1))));
        // The length field claims an index far longer than the four bytes that follow it.
        Assert.Throws<InvalidDataException>(() => AvaloniaResourceReader.ParsePack([0xFF, 0xFF, 0, 0, 2, 0, 0, 0]));
    }
}
