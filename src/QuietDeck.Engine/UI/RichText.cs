/*
 * Turns tagged text into a flat list of single-style runs in one left-to-right scan. Parse buffers
 * plain characters and emits them as a run just before the style changes, and once more at the
 * end. Opening a color or size saves the outer value on a stack, and closing restores it, while
 * TryColor and TrySize decide whether a value is understood. Strip joins the texts of the same
 * runs, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace QuietDeck.Engine.UI;

/// <summary>One stretch of text in a single style.</summary>
public readonly record struct RichRun(string Text, Color Color, float Size, int FontId);

/// <summary>
/// Parses the tags texts use: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a few names), &lt;size=N&gt;, &lt;b&gt;,
/// each closed by its &lt;/tag&gt;. Tags nest; a tag that is not understood stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>Font id for bold text.</summary>
    public const int BoldFont = 1;

    public static List<RichRun> Parse(string text, Color color, float size, int fontId)
    {
        var runs = new List<RichRun>();
        Parse(text, color, size, fontId, runs);
        return runs;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public static void Parse(string text, Color color, float size, int fontId, List<RichRun> runs)
    {
        // Separate stacks, and a counter for bold, let tags of different kinds close in any order.
        var colors = new Stack<Color>(); var sizes = new Stack<float>();
        int bold = 0;
        var sb = new StringBuilder();
        Color curColor = color; float curSize = size;

        void Flush()
        {
            // Adjacent tags leave nothing buffered, so no empty run is added.
            if (sb.Length == 0) return;
            runs.Add(new RichRun(sb.ToString(), curColor, curSize, bold > 0 ? BoldFont : fontId));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // A '<' with no '>' after it also gives -1 and is kept as plain text.
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0) { sb.Append(ch); i++; continue; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            // Flush reads the current style, so it has to run before each change.
            if (tag.SequenceEqual("b")) { Flush(); bold++; }
            else if (tag.SequenceEqual("/b")) { if (bold > 0) { Flush(); bold--; } else handled = false; }
            else if (tag.StartsWith("color=") && TryColor(tag[6..], out var c)) { Flush(); colors.Push(curColor); curColor = c; }
            else if (tag.SequenceEqual("/color")) { if (colors.Count > 0) { Flush(); curColor = colors.Pop(); } else handled = false; }
            else if (tag.StartsWith("size=") && TrySize(tag[5..], size, out var sz)) { Flush(); sizes.Push(curSize); curSize = sz; }
            else if (tag.SequenceEqual("/size")) { if (sizes.Count > 0) { Flush(); curSize = sizes.Pop(); } else handled = false; }
            else handled = false;
            // Only the '<' is consumed, so a tag inside the rejected stretch still counts: in
            // "<<b>" the first '<' is text and the second opens bold.
            if (!handled) { sb.Append(ch); i++; continue; }
            i = close + 1;
        }
        Flush();
    }

    static bool TrySize(ReadOnlySpan<char> s, float baseSize, out float size)
    {
        s = s.Trim('"');
        // Percentages use the size given to Parse, not the enclosing tag's: with 40, "150%" gives
        // 60 at any depth.
        if (s.EndsWith("%") && float.TryParse(s[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct > 0)
        { size = baseSize * pct / 100f; return true; }
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0) return true;
        size = 0; return false;
    }

    static bool TryColor(ReadOnlySpan<char> s, out Color c)
    {
        s = s.Trim('"');
        c = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits get an opaque alpha byte: FF8000 becomes FF8000FF.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            c = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (s.ToString().ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.FromBytes(255, 0, 0); return true;
            case "green": c = Color.FromBytes(0, 255, 0); return true;
            case "blue": c = Color.FromBytes(0, 0, 255); return true;
            case "yellow": c = Color.FromBytes(255, 255, 0); return true;
            case "orange": c = Color.FromBytes(255, 165, 0); return true;
            default: return false;
        }
    }

    /// <summary>The text with every understood tag removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        // Color and size don't affect which tags are accepted, so any positive size works.
        foreach (var r in Parse(text, Color.White, 1, 0)) sb.Append(r.Text);
        return sb.ToString();
    }
}
