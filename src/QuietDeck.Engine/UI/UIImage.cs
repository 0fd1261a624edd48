/*
 * Draws an image by working out its tinted colour, laying an optional outline, and then drawing
 * the whole shape or the part that UIFill computes. DrawUI works in canvas units and picks the
 * fill path. DrawShape converts to screen pixels, applies rotation and chooses the draw-list call.
 * Radial fills skip DrawShape and send their own polygon. Corner radii are passed in pixels while
 * rectangles stay in canvas units until DrawShape, so the two must not be mixed.
 */
using System.Numerics;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Engine.UI;

public enum UIShape : byte { Rect, RoundedRect, Circle, Polygon }

/// <summary>
/// A filled UI shape or texture with an optional outline and a partial fill (bars, radial timers).
/// The outline is the shape grown by <see cref="OutlineWidth"/>, drawn behind the fill.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public UIShape Shape { get; set; } = UIShape.Rect;
    /// <summary>Corner radius in canvas units for rounded rects.</summary>
    public float CornerRadius { get; set; } = 24f;
    /// <summary>Convex outline for <see cref="UIShape.Polygon"/>, in 0..1 of the rect (0,0 bottom-left).</summary>
    public Vector2[] Points { get; set; } = [];
    public Texture? Texture { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>
    /// UIFill clamps this to 0..1, and at 0 a linear or radial fill draws nothing. It has no effect
    /// while FillMethod is None.
    /// </summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>
    /// Left and Bottom share the value 0, so the default suits both linear directions. A radial
    /// fill given this value starts at the top.
    /// </summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var color = FinalColor(rect);
        var r = rect.Rect;
        // Converts canvas lengths to pixels. The smaller axis scale is used because a corner
        // radius is one number even when the scale is uneven.
        float s = ctx.Scale * MathF.Min(rect.LossyScale.X, rect.LossyScale.Y);
        if (OutlineWidth > 0f && FillMethod == FillMethod.None)
        {
            // Group opacity fades the outline, but StateTint does not touch it. It is drawn before
            // the fill's alpha test, so a transparent image can still show its outline.
            var oc = new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, OutlineColor.A * rect.EffectiveAlpha);
            if (oc.A > 0f)
            {
                float g = OutlineWidth * MathF.Min(rect.LossyScale.X, rect.LossyScale.Y);
                // The radius grows by the outline width to keep the corners concentric. With
                // CornerRadius 24, OutlineWidth 4 and s at 1.5, it is 36 + 6 = 42 pixels.
                DrawShape(ctx, rect, new RectF(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g), CornerRadius * s + OutlineWidth * s, oc, null);
            }
        }
        if (color.A <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.None:
                DrawShape(ctx, rect, r, CornerRadius * s, color, Texture);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                var part = UIFill.Linear(r, FillMethod, FillOrigin, FillAmount);
                if (part.Width <= 0 || part.Height <= 0) break;
                // The shape is fitted to the filled part, so a rounded bar keeps round corners at
                // any length. The full rectangle goes along only for cropping the texture.
                DrawShape(ctx, rect, part, CornerRadius * s, color, Texture, r);
                break;
            }
            case FillMethod.Radial360:
            {
                Span<Vector2> pts = stackalloc Vector2[UIFill.MaxRadialPoints];
                // Only Circle sweeps along an ellipse; the other shapes use the rectangle's edge.
                // A full ellipse takes 72 steps, which makes 73 rim points plus the centre, 74 in
                // all and within the buffer.
                int n = UIFill.Radial(r, FillAmount, FillOrigin, FillClockwise, Shape == UIShape.Circle, pts);
                if (n < 3) break;
                for (int i = 0; i < n; i++) pts[i] = ctx.ToScreen(pts[i]);
                ctx.List.AddConvexPolygon(pts[..n], color);
                break;
            }
        }
    }

    void DrawShape(UIDrawContext ctx, UIRect rect, RectF r, float radiusPx, Color color, Texture? texture, RectF? full = null)
    {
        var list = ctx.List;
        var center = ctx.ScreenCenter(r);
        var size = ctx.ScreenSize(r);
        float rot = -rect.Rotation;
        // The pivot belongs to the whole element, so an outline or a partly filled bar turns
        // together with it and not about its own centre.
        if (rect.Rotation != 0f)
        {
            // Turn about the pivot: move the centre, then rotate the shape itself.
            var pivot = ctx.ToScreen(rect.PivotPosition);
            center = pivot + MathUtil.Rotate(center - pivot, rot);
        }
        if (texture != null)
        {
            float u0 = 0, v0 = 0, u1 = texture.Width, v1 = texture.Height;
            // For a 200 by 100 texture, a quarter filled from the left gives u 0 to 50. A quarter
            // filled from the bottom gives v 75 to 100, the lowest rows.
            if (full is RectF f && f.Width > 0 && f.Height > 0)
            {
                // Crop the texture to the filled part; texture rows run top-down.
                u0 = (r.X - f.X) / f.Width * texture.Width;
                u1 = (r.X + r.Width - f.X) / f.Width * texture.Width;
                v0 = (f.Y + f.Height - (r.Y + r.Height)) / f.Height * texture.Height;
                v1 = (f.Y + f.Height - r.Y) / f.Height * texture.Height;
            }
            list.AddTexture(texture, center, size, color, rot, u0, v0, u1, v1);
            // Shape and corner radius have no effect on a textured image.
            return;
        }
        switch (Shape)
        {
            case UIShape.Rect:
                list.AddRect(center, size, color, rot);
                break;
            case UIShape.Circle:
                // The smaller side sets the radius, so the circle fits inside an uneven rectangle.
                // Its own rotation would not show, and the centre has already been turned about
                // the pivot.
                list.AddCircle(center, MathF.Min(size.X, size.Y) * 0.5f, color);
                break;
            case UIShape.RoundedRect:
                if (rot == 0f) list.AddRoundedRect(center, size, radiusPx, color);
                else
                {
                    Span<Vector2> pts = stackalloc Vector2[Shapes.RoundedRectPoints];
                    int n = Shapes.RoundedRect(size, radiusPx, pts);
                    // Screen y is down, so a screen-space turn uses the negated angle.
                    Shapes.ToWorld(pts[..n], new LocalToWorld(center, rot, Vector2.One));
                    list.AddConvexPolygon(pts[..n], color);
                }
                break;
            case UIShape.Polygon:
            {
                // The cap bounds the stack buffer, so points after the 64th are not drawn. Fewer
                // than three enclose no area.
                int n = Math.Min(Points.Length, 64);
                if (n < 3) break;
                Span<Vector2> pts = stackalloc Vector2[n];
                // In a 100 by 40 pixel rectangle, point (0,0) maps to (-50, 20) from the centre,
                // which is the lower left on screen.
                for (int i = 0; i < n; i++)
                {
                    // Normalised points, y up, mapped into the screen rectangle.
                    var q = new Vector2((Points[i].X - 0.5f) * size.X, -(Points[i].Y - 0.5f) * size.Y);
                    pts[i] = center + (rot == 0f ? q : MathUtil.Rotate(q, rot));
                }
                list.AddConvexPolygon(pts, color);
                break;
            }
        }
    }
}
