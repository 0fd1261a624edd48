/*
 * Builds the icon as a draw list, samples that list on the CPU and packs the pixels into PNG
 * bytes. Write calls Draw, which adds shapes from back to front and passes them to Rasterise; that
 * asks Inside about every sample point and blends each command over the earlier ones, so list
 * order decides what covers what. Png then wraps the finished rows in chunks, each closed by a
 * checksum from the shared CRC table. Coordinates are pixels, with y growing downwards.
 */
using System.IO.Compression;
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.UI;

namespace QuietDeck.App;

/// <summary>
/// The desktop icon: the deckhand as the screens draw it, on the deck's dark tile, rasterised on the
/// CPU (no window or display needed, so a build machine can run it) and written as a PNG.
/// </summary>
public static class IconExport
{
    public const int DefaultSize = 256;

    /// <summary>
    /// The picture is drawn before the disk is touched, so a failure in drawing leaves no file.
    /// Missing folders are created and an existing file is replaced.
    /// </summary>
    public static void Write(string path, int size = DefaultSize)
    {
        var pixels = Draw(size);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Png(pixels, size, size));
    }

    /// <summary>RGBA pixels, row by row from the top.</summary>
    public static byte[] Draw(int size)
    {
        var list = new DrawList();
        // Every measure below is a fraction of this, so the picture keeps its proportions at any
        // size.
        float s = size;
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        list.AddRoundedRect(centre, new Vector2(s * 0.94f, s * 0.94f), s * 0.2f, UIFactory.PanelEdge);
        // Drawn over the slightly larger tile, this leaves a rim of (0.94 - 0.88) / 2 = 0.03 of
        // the size, about 7.7 pixels at 256.
        list.AddRoundedRect(centre, new Vector2(s * 0.88f, s * 0.88f), s * 0.17f, UIFactory.Void);
        list.AddCircle(centre + new Vector2(0, s * 0.05f), s * 0.36f, UIFactory.Floor);
        IconFigure.Draw(list, centre + new Vector2(0, s * 0.06f), s * 0.3f, UIFactory.Alarm, 1f, look: 0.4f);
        return Rasterise(list, size);
    }

    // Four by four samples a pixel smooth the edges.
    const int k_Samples = 4;

    static byte[] Rasterise(DrawList list, int size)
    {
        // Starts fully transparent. Floats keep rounding errors from piling up while commands are
        // blended over one another.
        var rgba = new float[size * size * 4];
        foreach (ref readonly var c in list.Commands)
        {
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < k_Samples; sy++)
                for (int sx = 0; sx < k_Samples; sx++)
                {
                    // Samples sit at the centres of a four by four grid, at 0.125, 0.375, 0.625
                    // and 0.875 within the pixel.
                    var p = new Vector2(x + (sx + 0.5f) / k_Samples, y + (sy + 0.5f) / k_Samples);
                    if (Inside(c, p)) hits++;
                }
                if (hits == 0) continue;
                // Coverage scales the alpha: an opaque shape that hits 8 of the 16 samples gives
                // 0.5.
                float a = c.Color.A * hits / (k_Samples * k_Samples);
                int i = (y * size + x) * 4;
                // Source-over blending: the new colour is weighted by its alpha and what lies
                // beneath keeps the rest.
                rgba[i] = c.Color.R * a + rgba[i] * (1 - a);
                rgba[i + 1] = c.Color.G * a + rgba[i + 1] * (1 - a);
                rgba[i + 2] = c.Color.B * a + rgba[i + 2] * (1 - a);
                rgba[i + 3] = a + rgba[i + 3] * (1 - a);
            }
        }
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Zero alpha means nothing was drawn here, so the division below is skipped and the
            // colour stays black.
            float a = rgba[i + 3];
            // Stored premultiplied above; PNG wants straight alpha.
            for (int k = 0; k < 3; k++) bytes[i + k] = ToByte(a > 0 ? rgba[i + k] / a : 0);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The meaning of W depends on the kind: full width for rectangles, radius for circles,
    /// thickness for lines.
    /// </summary>
    static bool Inside(in DrawCommand c, Vector2 p)
    {
        switch (c.Kind)
        {
            case DrawKind.Rect:
                return MathF.Abs(p.X - c.X) <= c.W * 0.5f && MathF.Abs(p.Y - c.Y) <= c.H * 0.5f;
            case DrawKind.RoundedRect:
            {
                // A radius above half the shorter side is cut down, which turns the ends into half
                // circles.
                float r = MathF.Min(c.Radius, MathF.Min(c.W, c.H) * 0.5f);
                // Distance beyond the inner box whose corners are the arc centres. Along a
                // straight side one of the two is zero, so the test becomes a plain edge check.
                float dx = MathF.Max(MathF.Abs(p.X - c.X) - (c.W * 0.5f - r), 0f);
                float dy = MathF.Max(MathF.Abs(p.Y - c.Y) - (c.H * 0.5f - r), 0f);
                return dx * dx + dy * dy <= r * r;
            }
            case DrawKind.Circle:
                return Vector2.DistanceSquared(p, new Vector2(c.X, c.Y)) <= c.W * c.W;
            case DrawKind.Line:
            {
                var a = new Vector2(c.X, c.Y);
                var ab = new Vector2(c.X2, c.Y2) - a;
                // Position of the nearest point on the segment, clamped so the ends are round. A
                // line of no length uses its start point and becomes a dot.
                float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                float half = c.W * 0.5f;
                return Vector2.DistanceSquared(p, a + ab * t) <= half * half;
            }
            default:
                return false;
        }
    }

    static byte[] Png(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before the bytes are taken, since that writes the
            // last block and checksum; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, hence the slice from byte 4.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, (int)crc);
        s.Write(tail);
    }

    static readonly uint[] s_CrcTable = BuildCrcTable();

    /// <summary>
    /// Carries a running value so that several spans can be chained; the caller supplies the
    /// starting value and the final inversion.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits are shifted out from the low end, matching the right shift in Crc; the two must
            // keep the same direction.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// PNG stores integers with the high byte first: 256 becomes 0, 0, 1, 0.
    /// </summary>
    static void WriteBigEndian(byte[] into, int at, int value)
    {
        into[at] = (byte)(value >> 24); into[at + 1] = (byte)(value >> 16); into[at + 2] = (byte)(value >> 8); into[at + 3] = (byte)value;
    }
}
