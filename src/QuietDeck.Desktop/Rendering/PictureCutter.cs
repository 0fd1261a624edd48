using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace QuietDeck.Desktop.Rendering;

/// <summary>A rectangle of a picture, in its pixels (y down), and what its pixels are like.</summary>
internal readonly record struct PicturePart(int X0, int Y0, int X1, int Y1, PictureCutter.Kind Kind);

/// <summary>
/// Cuts an RGBA picture into rectangles of tiles that are fully opaque, fully clear or mixed, so
/// the opaque ones can be drawn without blending and the clear ones not at all. Tiles of a kind
/// join into runs along each row of tiles, and a run grows downwards while the next row has the
/// same run. Buffers are kept between pictures.
/// </summary>
internal sealed class PictureCutter
{
    public enum Kind : byte { Clear, Opaque, Mixed }

    public const int TileSize = 8;

    Kind[] m_Row = [];
    byte[] m_Seen = [];
    readonly List<(int X0, int X1, Kind Kind, int Y0)> m_Open = new();
    readonly List<(int X0, int X1, Kind Kind, int Y0)> m_Next = new();

    /// <summary>
    /// Replaces <paramref name="parts"/> with the picture's opaque and mixed rectangles. The pixels
    /// come bottom row first when <paramref name="bottomUp"/> (as a render texture holds them).
    /// </summary>
    public void Cut(ReadOnlySpan<byte> rgba, int w, int h, List<PicturePart> parts, bool bottomUp = true)
    {
        if (rgba.Length < w * h * 4) throw new ArgumentException($"{w}x{h} pixels need {w * h * 4} bytes, got {rgba.Length}", nameof(rgba));
        parts.Clear();
        int cols = (w + TileSize - 1) / TileSize, rows = (h + TileSize - 1) / TileSize;
        if (m_Row.Length < cols) { m_Row = new Kind[cols]; m_Seen = new byte[cols]; }
        m_Open.Clear();
        for (int ty = 0; ty <= rows; ty++)
        {
            m_Next.Clear();
            if (ty < rows)
            {
                ClassifyRow(rgba, w, h, ty, cols, bottomUp);
                for (int x = 0; x < cols;)
                {
                    var kind = m_Row[x];
                    int x1 = x + 1;
                    while (x1 < cols && m_Row[x1] == kind) x1++;
                    if (kind != Kind.Clear)
                    {
                        int y0 = ty;
                        int open = FindOpen(x, x1, kind);
                        if (open >= 0)
                        {
                            y0 = m_Open[open].Y0;
                            m_Open.RemoveAt(open);
                        }
                        m_Next.Add((x, x1, kind, y0));
                    }
                    x = x1;
                }
            }
            // Whatever did not go on into this row ends above it.
            foreach (var p in m_Open)
                parts.Add(new PicturePart(p.X0 * TileSize, p.Y0 * TileSize, Math.Min(w, p.X1 * TileSize), Math.Min(h, ty * TileSize), p.Kind));
            m_Open.Clear();
            m_Open.AddRange(m_Next);
        }
    }

    int FindOpen(int x0, int x1, Kind kind)
    {
        for (int i = 0; i < m_Open.Count; i++)
            if (m_Open[i].X0 == x0 && m_Open[i].X1 == x1 && m_Open[i].Kind == kind) return i;
        return -1;
    }

    void ClassifyRow(ReadOnlySpan<byte> rgba, int w, int h, int ty, int cols, bool bottomUp)
    {
        // Per tile: 1 seen a clear pixel, 2 a covered one, 4 one partly covered (or a mix).
        var seen = m_Seen.AsSpan(0, cols);
        seen.Clear();
        int y0 = ty * TileSize, y1 = Math.Min(h, y0 + TileSize);
        int whole = w / TileSize;
        var alphaMask = Vector256.Create(0xFF000000u);
        for (int y = y0; y < y1; y++)
        {
            var row = MemoryMarshal.Cast<byte, uint>(rgba.Slice((bottomUp ? h - 1 - y : y) * w * 4, w * 4));
            // A tile's row of pixels at once: alpha is the top byte of each.
            for (int c = 0; c < whole; c++)
            {
                var alpha = Vector256.Create(row.Slice(c * TileSize, TileSize)) & alphaMask;
                seen[c] |= alpha == Vector256<uint>.Zero ? (byte)1 : alpha == alphaMask ? (byte)2 : (byte)4;
            }
            for (int x = whole * TileSize; x < w; x++)
            {
                uint a = row[x] >> 24;
                seen[x / TileSize] |= a == 0 ? (byte)1 : a == 255 ? (byte)2 : (byte)4;
            }
        }
        for (int c = 0; c < cols; c++)
            m_Row[c] = seen[c] switch { 1 => Kind.Clear, 2 => Kind.Opaque, _ => Kind.Mixed };
    }
}
