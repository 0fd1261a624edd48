using System.Numerics;

namespace QuietDeck.Engine.Rendering;

public enum ShapeKind : byte { Circle, Rect, RoundedRect, Polygon }

/// <summary>
/// A vector shape with a fill and a thick outline. The outline is drawn as the shape grown by
/// <see cref="OutlineWidth"/> behind the fill, which keeps corners round and outlines even.
/// </summary>
public class ShapeRenderer : Renderer
{
    const int MaxPoints = 64;

    public ShapeKind Kind { get; set; } = ShapeKind.Rect;
    /// <summary>Width and height (rects) or diameter (circles: X), in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public float CornerRadius { get; set; } = 0.15f;
    /// <summary>Convex outline for <see cref="ShapeKind.Polygon"/>, in local units, up to 64 points.</summary>
    public Vector2[] Points { get; set; } = [];
    public bool Filled { get; set; } = true;
    public Color FillColor { get; set; } = Color.White;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public Material? Material { get; set; }
    public Vector2 Offset { get; set; }

    public override void Draw(DrawList list)
    {
        var m = LocalToWorld.Of(Transform);
        var tint = Material?.Tint ?? Color.White;
        bool additive = Material?.Blend == BlendMode.Additive;
        if (additive) list.SetBlend(BlendMode.Additive);
        float scale = MathF.Min(MathF.Abs(m.Scale.X), MathF.Abs(m.Scale.Y));
        float outline = OutlineWidth * scale;
        if (outline > 0f) Emit(list, m, outline, OutlineColor * tint);
        if (Filled) Emit(list, m, 0f, FillColor * tint);
        if (additive) list.SetBlend(BlendMode.Alpha);
    }

    void Emit(DrawList list, in LocalToWorld m, float grow, Color color)
    {
        if (color.A <= 0f) return;
        var center = m.Apply(Offset);
        var size = new Vector2(Size.X * MathF.Abs(m.Scale.X), Size.Y * MathF.Abs(m.Scale.Y)) + new Vector2(grow * 2f);
        switch (Kind)
        {
            case ShapeKind.Circle:
                list.AddCircle(center, size.X * 0.5f, color);
                break;
            case ShapeKind.Rect:
                list.AddRect(center, size, color, m.Rotation);
                break;
            case ShapeKind.RoundedRect:
            {
                float r = CornerRadius * MathF.Min(MathF.Abs(m.Scale.X), MathF.Abs(m.Scale.Y)) + grow;
                if (MathUtil.Repeat(m.Rotation + 0.005f, 180f) < 0.01f)
                {
                    list.AddRoundedRect(center, size, r, color);
                    break;
                }
                Span<Vector2> pts = stackalloc Vector2[Shapes.RoundedRectPoints];
                int n = Shapes.RoundedRect(size, r, pts);
                Shapes.ToWorld(pts[..n], new LocalToWorld(center, m.Rotation, Vector2.One));
                list.AddConvexPolygon(pts[..n], color);
                break;
            }
            case ShapeKind.Polygon:
            {
                int n = Math.Min(Points.Length, MaxPoints);
                if (n < 3) break;
                Span<Vector2> pts = stackalloc Vector2[n];
                for (int i = 0; i < n; i++) pts[i] = m.Apply(Points[i] + Offset);
                if (grow > 0f)
                {
                    // A thick closed stroke with round joints grows the polygon by half its width on each side.
                    Shapes.Polyline(list, pts, true, grow * 2f, color, true);
                }
                list.AddConvexPolygon(pts, color);
                break;
            }
        }
    }
}
