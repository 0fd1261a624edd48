using System.Numerics;
using System.Text;
using QuietDeck.Engine.Hosting;

namespace QuietDeck.Engine.UI;

public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in a UI rectangle, optionally with rich tags and word wrapping. The line layout is cached and
/// rebuilt only when the text, style or width changes, so an unchanged text costs no allocation.
/// </summary>
public sealed class UIText : UIGraphic
{
    /// <summary>A laid-out piece: one style on one line.</summary>
    public readonly record struct Piece(string Text, Color Color, float Size, int FontId, float X, float Top, int Line);

    readonly List<Piece> m_Pieces = new();
    // The last layout's strings in the order it made them: a layout that only measures again (a pulsing
    // label's scale) takes them back instead of making new ones, so it allocates nothing.
    readonly List<string> m_Strings = new();
    string? m_RunsText;
    Color m_RunsColor;
    float m_RunsSize;
    int m_RunsFont;
    bool m_RunsRich;
    int m_StringIndex;
    readonly List<(string Text, Color Color, float Size, int Font, float X)> m_Pending = new();
    readonly List<Vector2> m_Lines = new(); // width, height per line
    readonly List<RichRun> m_Runs = new();
    readonly StringBuilder m_Builder = new();
    string? m_CachedText;
    ITextMeasure? m_CachedMeasure;
    float m_CachedSize, m_CachedWidth = -1, m_CachedScale, m_CachedSpacing;
    int m_CachedFont;
    Color m_CachedColor;
    bool m_CachedRich, m_CachedWrap, m_Dirty = true;

    public string Text { get; set; } = "";
    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    /// <summary>0 regular, 1 bold (the backend's font table).</summary>
    public int FontId { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public UIText() { RaycastTarget = false; }

    public IReadOnlyList<Piece> Pieces => m_Pieces;
    public int LineCount => m_Lines.Count;
    /// <summary>Height of the laid-out text in canvas units (after a layout).</summary>
    public float TextHeight { get; private set; }
    public float TextWidth { get; private set; }

    /// <summary>
    /// Lays the text out for a width in canvas units (wrapping when enabled) at a pixel scale,
    /// measured by <paramref name="measure"/> (the headless estimate when none is given).
    /// </summary>
    public void Rebuild(float width, float pixelScale = 1f, ITextMeasure? measure = null)
    {
        pixelScale = MathF.Max(pixelScale, 1e-4f);
        measure ??= EstimatedTextMeasure.Instance;
        if (!m_Dirty && ReferenceEquals(m_CachedText, Text) && ReferenceEquals(m_CachedMeasure, measure) && m_CachedSize == FontSize && m_CachedFont == FontId && m_CachedColor == Color
            && m_CachedRich == RichText && m_CachedWrap == Wrap && m_CachedWidth == width && m_CachedScale == pixelScale && m_CachedSpacing == LineSpacing)
            return;
        m_CachedText = Text; m_CachedMeasure = measure; m_CachedSize = FontSize; m_CachedFont = FontId; m_CachedColor = Color;
        m_CachedRich = RichText; m_CachedWrap = Wrap; m_CachedWidth = width; m_CachedScale = pixelScale; m_CachedSpacing = LineSpacing;
        bool wasDirty = m_Dirty;
        m_Dirty = false;

        m_Pieces.Clear(); m_Lines.Clear();
        var text = Text ?? "";
        // The runs depend on the text and its style only; a new width or scale keeps them.
        if (wasDirty || !ReferenceEquals(m_RunsText, text) || m_RunsColor != Color || m_RunsSize != FontSize || m_RunsFont != FontId || m_RunsRich != RichText)
        {
            m_Runs.Clear();
            if (RichText) UI.RichText.Parse(text, Color, FontSize, FontId, m_Runs);
            else m_Runs.Add(new RichRun(text, Color, FontSize, FontId));
            m_RunsText = text; m_RunsColor = Color; m_RunsSize = FontSize; m_RunsFont = FontId; m_RunsRich = RichText;
        }

        float x = 0, lineMax = 0;
        int line = 0;
        var pending = m_Pending;
        pending.Clear();
        m_StringIndex = 0;
        var sb = m_Builder;
        RichRun? style = null;
        float styleX = 0;

        float Measure(string s, float size, int font) => measure.MeasureText(s, size * pixelScale, font) / pixelScale;

        void FlushPiece()
        {
            if (sb.Length == 0 || style == null) { sb.Clear(); return; }
            var r = style.Value;
            pending.Add((ReuseBuilt(sb), r.Color, r.Size, r.FontId, styleX));
            sb.Clear();
        }

        void EndLine()
        {
            FlushPiece();
            float height = (lineMax > 0 ? lineMax : FontSize) * LineSpacing;
            float top = 0;
            for (int i = 0; i < m_Lines.Count; i++) top += m_Lines[i].Y;
            foreach (var p in pending)
            {
                // Smaller runs sit on the line's baseline rather than its top.
                float max = lineMax > 0 ? lineMax : p.Size;
                m_Pieces.Add(new Piece(p.Text, p.Color, p.Size, p.Font, p.X, top + (max - p.Size) * 0.8f + (height - max) * 0.5f, line));
            }
            pending.Clear();
            // Trailing blanks do not count towards alignment.
            m_Lines.Add(new Vector2(x, height));
            line++; x = 0; lineMax = 0;
        }

        foreach (var run in m_Runs)
        {
            if (style == null || style.Value.Color != run.Color || style.Value.Size != run.Size || style.Value.FontId != run.FontId)
            {
                FlushPiece();
                style = run; styleX = x;
            }
            int i = 0;
            var s = run.Text;
            while (i < s.Length)
            {
                if (s[i] == '\n') { EndLine(); styleX = 0; i++; continue; }
                int end = i;
                while (end < s.Length && s[end] != ' ' && s[end] != '\n') end++;
                while (end < s.Length && s[end] == ' ') end++;
                var wordChars = s.AsSpan(i, end - i);
                var word = i == 0 && end == s.Length ? s : Reuse(wordChars);
                var trimmedChars = wordChars.TrimEnd(' ');
                var trimmed = trimmedChars.Length == word.Length ? word : Reuse(trimmedChars);
                float w = Measure(word, run.Size, run.FontId);
                float wTrim = Measure(trimmed, run.Size, run.FontId);
                if (Wrap && x > 0 && x + wTrim > width + 0.01f)
                {
                    EndLine();
                    styleX = 0;
                }
                if (sb.Length == 0) styleX = x;
                sb.Append(word);
                x += w;
                lineMax = MathF.Max(lineMax, run.Size);
                i = end;
            }
        }
        EndLine();
        float total = 0, widest = 0;
        foreach (var l in m_Lines) { total += l.Y; widest = MathF.Max(widest, l.X); }
        TextHeight = total; TextWidth = widest;
    }

    string Reuse(ReadOnlySpan<char> chars)
    {
        int k = m_StringIndex++;
        if (k < m_Strings.Count && chars.SequenceEqual(m_Strings[k])) return m_Strings[k];
        return Keep(k, new string(chars));
    }

    string ReuseBuilt(System.Text.StringBuilder sb)
    {
        int k = m_StringIndex++;
        if (k < m_Strings.Count && sb.Equals(m_Strings[k].AsSpan())) return m_Strings[k];
        return Keep(k, sb.ToString());
    }

    string Keep(int k, string made)
    {
        if (k < m_Strings.Count) m_Strings[k] = made;
        else m_Strings.Add(made);
        return made;
    }

    /// <summary>Forces the next draw to lay the text out again (after a font change in the backend).</summary>
    public void SetDirty() => m_Dirty = true;

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var r = rect.Rect;
        float unit = MathF.Min(rect.LossyScale.X, rect.LossyScale.Y);
        float localWidth = unit > 0 ? r.Width / unit : r.Width;
        Rebuild(localWidth, ctx.Scale * unit, ctx.Text);
        float alpha = rect.EffectiveAlpha;
        var tint = StateTint;
        int h = (int)Alignment % 3, v = (int)Alignment / 3;
        float blockTop = v switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + r.Height * 0.5f + TextHeight * unit * 0.5f,
            _ => r.Y + TextHeight * unit,
        };
        for (int i = 0; i < m_Pieces.Count; i++)
        {
            var p = m_Pieces[i];
            var line = m_Lines[p.Line];
            float lineX = h switch { 0 => 0, 1 => (localWidth - line.X) * 0.5f, _ => localWidth - line.X };
            var topLeft = new Vector2(r.X + (lineX + p.X) * unit, blockTop - p.Top * unit);
            var c = p.Color * tint;
            c = new Color(c.R, c.G, c.B, c.A * alpha);
            if (c.A <= 0f) continue;
            ctx.List.AddText(p.Text, ctx.ToScreen(topLeft), p.Size * unit * ctx.Scale, c, p.FontId);
        }
    }
}
