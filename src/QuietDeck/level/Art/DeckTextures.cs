using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Level.Art;

/// <summary>
/// Textures of the deck, generated once and kept for the run: one plate pattern per floor tint
/// (a whole room is then one textured quad instead of hundreds of plates).
/// </summary>
public static class DeckTextures
{
    /// <summary>Texture pixels per world unit; plates are one unit square.</summary>
    public const int PixelsPerUnit = 64;
    /// <summary>The plate pattern repeats every this many units.</summary>
    public const int TileUnits = 4;

    static readonly Dictionary<DeckPalette.FloorTint, Texture> s_Floors = new();
    static readonly object s_Lock = new();

    public static Texture Floor(DeckPalette.FloorTint tint)
    {
        lock (s_Lock)
        {
            if (!s_Floors.TryGetValue(tint, out var tex))
            {
                tex = MakeFloor(tint);
                s_Floors[tint] = tex;
            }
            return tex;
        }
    }

    static Texture MakeFloor(DeckPalette.FloorTint tint)
    {
        int size = PixelsPerUnit * TileUnits;
        var tex = new Texture($"deck-floor-{tint.Plate}", size, size) { Repeat = true, Smooth = true };
        const float gap = 3f;        // seam width in pixels (~0.05 units)
        const float radius = 6f;     // plate corner radius in pixels
        float half = PixelsPerUnit * 0.5f;
        var bolt = DeckPalette.Scale(tint.Seam, 1.15f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int px = x / PixelsPerUnit, py = y / PixelsPerUnit;
            // Plates differ a little in shade so the floor does not read as a flat grid.
            uint h = Hash((uint)(px * 73856093) ^ (uint)(py * 19349663));
            float shade = 0.96f + (h % 1000) / 1000f * 0.07f;
            float lx = x % PixelsPerUnit + 0.5f - half, ly = y % PixelsPerUnit + 0.5f - half;
            // Signed distance to the rounded plate edge, for a soft seam.
            float qx = MathF.Abs(lx) - (half - gap * 0.5f - radius), qy = MathF.Abs(ly) - (half - gap * 0.5f - radius);
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            float plate = Math.Clamp(0.5f - outside, 0f, 1f);
            var c = Color.Lerp(tint.Seam, DeckPalette.Scale(tint.Plate, shade), plate);
            // Every third plate carries four rivets.
            if (h % 3 == 0)
            {
                float bx = MathF.Abs(lx) - (half - 9f), by = MathF.Abs(ly) - (half - 9f);
                float d = MathF.Sqrt(bx * bx + by * by);
                if (d < 2.2f) c = Color.Lerp(c, bolt, Math.Clamp(2.2f - d, 0f, 1f));
            }
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }

    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }
}
