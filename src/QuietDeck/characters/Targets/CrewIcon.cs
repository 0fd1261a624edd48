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

    /// <summary>White body, dark outline and visor; tinted by the HUD.</summary>
    static Texture Silhouette_()
    {
        if (s_Silhouette != null) return s_Silhouette;
        var t = new Texture("crew-icon", Size, Size) { Smooth = true };
        var ink = CrewPalette.Outline;
        var visor = CrewPalette.Visor;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float fx = (x + 0.5f) / Size, fy = (y + 0.5f) / Size;
                // bean body: a capsule from the feet to the head
                float dx = (fx - 0.5f) / 0.3f;
                float top = 0.32f, bottom = 0.9f;
                float cy = fy < top ? (fy - top) / 0.3f : fy > bottom ? (fy - bottom) / 0.08f : 0f;
                float body = dx * dx + cy * cy;
                float vdx = (fx - 0.58f) / 0.2f, vdy = (fy - 0.36f) / 0.1f;
                Color c = Engine.Color.Clear;
                if (body <= 1.25f) c = ink;
                if (body <= 1f) c = Engine.Color.White;
                if (vdx * vdx + vdy * vdy <= 1f) c = visor;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return s_Silhouette = t;
    }
}
