using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;

namespace QuietDeck.Characters;

/// <summary>
/// What the HUD needs to show a crew member: a silhouette drawn once, its suit colour, and
/// whether it is a black agent (the HUD marks those with more than colour).
/// </summary>
public readonly record struct CrewIcon(Texture? Silhouette, Color Tint, ColorType Color, bool IsBlackAgent)
{
    const int Size = 32;
    static Texture? s_Silhouette;

    public static CrewIcon For(ColorType color, int colorId)
    {
        var tint = (uint)colorId < (uint)CrewPalette.Suits.Length ? CrewPalette.Suits[colorId].Color : Engine.Color.White;
        return new CrewIcon(Silhouette_(), tint, color, color == ColorType.BLACK);
    }

    /// <summary>The deckhand in white with a dark outline and glass plate (two eyes); tinted by the HUD.</summary>
    static Texture Silhouette_()
    {
        if (s_Silhouette != null) return s_Silhouette;
        var t = new Texture("crew-icon", Size, Size) { Smooth = true };
        var ink = CrewPalette.Outline;
        var glass = CrewPalette.Visor;
        const float rim = 0.05f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float fx = (x + 0.5f) / Size, fy = (y + 0.5f) / Size;
                // signed distances: negative inside
                float head = Length(fx - 0.5f, fy - 0.33f) - 0.26f;
                float suit = RoundedBox(fx - 0.5f, fy - 0.7f, 0.25f, 0.2f, 0.1f);
                float plate = RoundedBox(fx - 0.52f, fy - 0.34f, 0.17f, 0.1f, 0.08f);
                float eye = MathF.Min(Length(fx - 0.45f, fy - 0.34f), Length(fx - 0.6f, fy - 0.34f)) - 0.045f;
                Color c = Engine.Color.Clear;
                if (MathF.Min(head, suit) <= rim) c = ink;
                if (MathF.Min(head, suit) <= 0f) c = Engine.Color.White;
                if (plate <= 0f) c = glass;
                if (eye <= 0f) c = Engine.Color.White;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return s_Silhouette = t;
    }

    static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    static float RoundedBox(float x, float y, float halfWidth, float halfHeight, float radius)
    {
        float dx = MathF.Max(MathF.Abs(x) - halfWidth + radius, 0f);
        float dy = MathF.Max(MathF.Abs(y) - halfHeight + radius, 0f);
        return Length(dx, dy) - radius;
    }
}
