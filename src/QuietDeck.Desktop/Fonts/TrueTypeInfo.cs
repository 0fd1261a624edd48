/*
 * Looks up glyph ids directly in the bytes of a font file. Parse checks the signature, finds the
 * cmap table and picks its best supported subtable; the instance keeps the array, that subtable's
 * position and its format, and each lookup reads from them. Numbers are big-endian and go through
 * U16 and U32, which throw when a position falls outside the data. The array is not copied, so it
 * must stay unchanged while the instance is in use.
 */
using System.Buffers.Binary;

namespace QuietDeck.Desktop.Fonts;

/// <summary>
/// Just enough of a TrueType file to tell which characters it has a glyph for: the table directory
/// and the Unicode character map (formats 4 and 12).
/// </summary>
public sealed class TrueTypeInfo
{
    readonly byte[] m_Data;
    /// <summary>
    /// Counted from the start of the file, not from the cmap table.
    /// </summary>
    readonly int m_CmapSubtable;
    readonly ushort m_CmapFormat;

    TrueTypeInfo(byte[] data, int cmapSubtable, ushort format)
    {
        m_Data = data;
        m_CmapSubtable = cmapSubtable;
        m_CmapFormat = format;
    }

    /// <summary>True for the TrueType and OpenType signatures (0x00010000, "true", "OTTO").</summary>
    public static bool HasFontSignature(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) is 0x00010000u or 0x74727565u or 0x4F54544Fu;

    public static TrueTypeInfo Parse(byte[] data)
    {
        if (!HasFontSignature(data)) throw new InvalidDataException("Not a TrueType or OpenType font.");
        int cmap = FindTable(data, "cmap") ?? throw new InvalidDataException("The font has no cmap table.");

        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        ushort bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            // Records of 8 bytes follow a 4-byte table header; the offset inside each counts from
            // the start of cmap.
            int record = cmap + 4 + i * 8;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            int offset = cmap + (int)U32(data, record + 4);
            ushort format = U16(data, offset);
            // Full-repertoire maps first, then the Basic Multilingual Plane ones.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the first of equally ranked maps wins and a rank of 0 is never
            // chosen.
            if (rank > bestRank) { best = offset; bestRank = rank; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        return new TrueTypeInfo(data, best, bestFormat);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Glyph id of a character; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => m_CmapFormat == 12 ? GlyphFormat12(codepoint) : GlyphFormat4(codepoint);

    int GlyphFormat4(int c)
    {
        // Format 4 holds 16-bit codes only, so anything above 0xFFFF counts as missing.
        if (c is < 0 or > 0xFFFF) return 0;
        int t = m_CmapSubtable;
        int segCount = U16(m_Data, t + 6) / 2;
        // Four parallel arrays of 16-bit values, with 2 padding bytes after the first. With 3
        // segments they start at t + 14, t + 22, t + 28 and t + 34.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int i = 0; i < segCount; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // candidate; if it starts later, c lies in a gap.
            if (c > U16(m_Data, ends + i * 2)) continue;
            int start = U16(m_Data, starts + i * 2);
            if (c < start) return 0;
            int delta = (short)U16(m_Data, deltas + i * 2);
            int rangeAt = ranges + i * 2;
            int rangeOffset = U16(m_Data, rangeAt);
            // The sum wraps at 65536: code 65 with a delta of -29 gives glyph 36.
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            // The range offset counts from its own place in the file, so the address starts at
            // rangeAt. A stored 0 means no glyph and must not have the delta added.
            int glyph = U16(m_Data, rangeAt + rangeOffset + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int GlyphFormat12(int c)
    {
        int t = m_CmapSubtable;
        uint groups = U32(m_Data, t + 12);
        for (uint i = 0; i < groups; i++)
        {
            // Groups are 12 bytes (first code, last code, first glyph) after a 16-byte header, in
            // ascending order, so a code below the start ends the search.
            int g = t + 16 + (int)i * 12;
            uint start = U32(m_Data, g), end = U32(m_Data, g + 4);
            if ((uint)c < start) return 0;
            // Glyphs run in step with codes: a group from 0x20 with first glyph 3 maps 0x41 to 3 +
            // 33 = 36.
            if ((uint)c <= end) return (int)(U32(m_Data, g + 8) + ((uint)c - start));
        }
        return 0;
    }

    /// <summary>
    /// Scans the 16-byte directory records after the 12-byte file header and returns the table's
    /// offset from the start of the file, or null when the tag is absent.
    /// </summary>
    static int? FindTable(byte[] data, string tag)
    {
        int tables = U16(data, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
                return (int)U32(data, record + 8);
        }
        return null;
    }

    static ushort U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
