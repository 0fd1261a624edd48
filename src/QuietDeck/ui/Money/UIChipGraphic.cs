using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// A chip picture: an amber disc with the ink rim, a darker inner ring and an engraved diamond.
/// Drawn from shapes, so it scales to any size and allocates nothing per frame.
/// </summary>
public sealed class UIChipGraphic : UIGraphic
{
    public UIChipGraphic() { RaycastTarget = false; }

    public override void DrawUI(UIDrawContext ctx, UIRect rect) => Draw(ctx, rect, FinalColor(rect));

    /// <summary>Draws a chip filling the element's rectangle, tinted by <paramref name="tint"/>.</summary>
    public static void Draw(UIDrawContext ctx, UIRect rect, Color tint)
    {
        if (tint.A <= 0f) return;
        var r = rect.Rect;
        var c = ctx.ScreenCenter(r);
        var size = ctx.ScreenSize(r);
        float radius = MathF.Min(size.X, size.Y) * 0.5f;
        if (radius < 1f) return;
        DrawAt(ctx, c, radius, tint);
    }

    /// <summary>The chip at a screen point with a radius in pixels.</summary>
    public static void DrawAt(UIDrawContext ctx, Vector2 c, float radius, Color tint)
    {
        var list = ctx.List;
        float a = tint.A;
        list.AddCircle(c, radius, Mul(UIFactory.Ink, tint, a));
        float body = radius * 0.86f;
        list.AddCircle(c, body, Mul(UIFactory.Amber, tint, a));
        // a lighter upper half reads as a raised face
        list.AddCircle(c - new Vector2(0, body * 0.08f), body * 0.9f, Mul(Color.Lerp(UIFactory.Amber, Color.White, 0.18f), tint, a));
        list.AddCircle(c, body * 0.82f, Mul(UIFactory.Amber, tint, a));
        // edge notches, like the inlays of a gaming chip
        for (int i = 0; i < 6; i++)
        {
            float ang = i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            list.AddCircle(c + dir * body * 0.9f, body * 0.12f, Mul(UIFactory.AmberDark, tint, a));
        }
        list.AddRing(c, body * 0.56f, body * 0.66f, Mul(UIFactory.AmberDark, tint, a));
        // the engraved mark: a diamond cut into the face
        Span<Vector2> diamond = stackalloc Vector2[4];
        float d = body * 0.34f;
        diamond[0] = c + new Vector2(0, -d);
        diamond[1] = c + new Vector2(-d * 0.72f, 0);
        diamond[2] = c + new Vector2(0, d);
        diamond[3] = c + new Vector2(d * 0.72f, 0);
        list.AddConvexPolygon(diamond, Mul(UIFactory.AmberDark, tint, a));
        diamond[0] = c + new Vector2(0, -d * 0.5f);
        diamond[1] = c + new Vector2(-d * 0.36f, 0);
        diamond[2] = c + new Vector2(0, d * 0.5f);
        diamond[3] = c + new Vector2(d * 0.36f, 0);
        list.AddConvexPolygon(diamond, Mul(UIFactory.Amber, tint, a));
    }

    static Color Mul(Color c, Color tint, float alpha) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * alpha);
}
