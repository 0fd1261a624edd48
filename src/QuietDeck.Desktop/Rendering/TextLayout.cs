using System.Numerics;
using System.Text;
using QuietDeck.Engine.Hosting;
using Raylib_cs;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// Lines of text in the loaded fonts: their width for the game's layout, and where each glyph of
/// a line goes on screen, as Raylib lays a line out. A steady frame allocates nothing here.
/// </summary>
internal sealed unsafe class TextLayout : ITextMeasure
{
    readonly FontTable m_Fonts;
    // Text is encoded into this buffer instead of letting the binding allocate per call.
    byte[] m_Buffer = new byte[512];
    // Raylib looks glyphs up by a linear search; the fonts here hold a few hundred.
    readonly Dictionary<(nint Font, int Codepoint), int> m_GlyphIndex = new();

    internal TextLayout(FontTable fonts) => m_Fonts = fonts;

    /// <summary>Width in pixels of one line of text (the headless estimate while no window is open).</summary>
    public float MeasureText(string text, float size, int fontId)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        if (!Raylib.IsWindowReady()) return EstimatedTextMeasure.Instance.MeasureText(text, size, fontId);
        var font = m_Fonts.For(fontId, size);
        Encode(text);
        fixed (byte* p = m_Buffer) return Raylib.MeasureTextEx(font, (sbyte*)p, size, m_Fonts.Spacing(size)).X;
    }

    /// <summary>The glyphs of <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/>, in pixels.</summary>
    internal Glyphs Place(string text, Vector2 topLeft, float size, int fontId)
        => new(this, m_Fonts.For(fontId, size), text, topLeft, size, m_Fonts.Spacing(size));

    /// <summary>Forgets the glyph look-ups (the fonts were unloaded).</summary>
    internal void Clear() => m_GlyphIndex.Clear();

    int GlyphIndex(Font font, int codepoint)
    {
        var key = ((nint)font.Glyphs, codepoint);
        if (!m_GlyphIndex.TryGetValue(key, out int index))
        {
            index = Raylib.GetGlyphIndex(font, codepoint);
            m_GlyphIndex[key] = index;
        }
        return index;
    }

    /// <summary>Writes the text as null-terminated UTF-8 into the reused buffer.</summary>
    void Encode(string text)
    {
        if (Encoding.UTF8.GetMaxByteCount(text.Length) + 1 > m_Buffer.Length)
        {
            int exact = Encoding.UTF8.GetByteCount(text) + 1;
            if (exact > m_Buffer.Length) m_Buffer = new byte[Math.Max(exact, m_Buffer.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, m_Buffer);
        m_Buffer[n] = 0;
    }

    /// <summary>One glyph on screen: its quad and the part of the font's atlas it shows, in texels.</summary>
    internal readonly record struct PlacedGlyph(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

    /// <summary>The visible glyphs of a line, one at a time (spaces and line breaks only move the pen).</summary>
    internal ref struct Glyphs
    {
        readonly TextLayout m_Layout;
        readonly Font m_Font;
        StringRuneEnumerator m_Runes;
        readonly float m_Scale, m_Size, m_Spacing, m_Pad, m_X0;
        float m_X, m_Y;

        internal Glyphs(TextLayout layout, Font font, string text, Vector2 topLeft, float size, float spacing)
        {
            m_Layout = layout;
            m_Font = font;
            // A font that failed to load shows nothing.
            m_Runes = font.BaseSize > 0 && font.GlyphCount > 0 ? text.EnumerateRunes() : "".EnumerateRunes();
            m_Scale = font.BaseSize > 0 ? size / font.BaseSize : 0f;
            m_Size = size;
            m_Spacing = spacing;
            m_Pad = font.GlyphPadding;
            m_X0 = m_X = MathF.Round(topLeft.X);
            m_Y = MathF.Round(topLeft.Y);
            Current = default;
        }

        /// <summary>The atlas the glyphs sample.</summary>
        public readonly Texture2D Atlas => m_Font.Texture;
        public PlacedGlyph Current { get; private set; }
        public readonly Glyphs GetEnumerator() => this;

        public bool MoveNext()
        {
            while (m_Runes.MoveNext())
            {
                int cp = m_Runes.Current.Value;
                if (cp == '\n') { m_X = m_X0; m_Y += m_Size + 2f; continue; }
                int index = m_Layout.GlyphIndex(m_Font, cp);
                var glyph = m_Font.Glyphs[index];
                var rec = m_Font.Recs[index];
                float x = m_X, k = m_Scale, pad = m_Pad;
                m_X += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * k + m_Spacing;
                if (cp == ' ' || cp == '\t') continue;
                float gx = x + (glyph.OffsetX - pad) * k, gy = m_Y + (glyph.OffsetY - pad) * k;
                float gw = (rec.Width + 2f * pad) * k, gh = (rec.Height + 2f * pad) * k;
                Current = new PlacedGlyph(gx, gy, gx + gw, gy + gh,
                    rec.X - pad, rec.Y - pad, rec.X + rec.Width + pad, rec.Y + rec.Height + pad);
                return true;
            }
            return false;
        }
    }
}
