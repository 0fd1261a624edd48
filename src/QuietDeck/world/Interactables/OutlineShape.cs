using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A highlight drawn as a line round its shape, nothing inside: the plain shape renderer draws its
/// outline as the shape grown behind the fill, which without a fill is a solid blob over the object.
/// </summary>
public sealed class OutlineShape : ShapeRenderer
{
    public OutlineShape() => Filled = false;

    public override void Draw(DrawList list)
    {
        float width = OutlineWidth;
        if (width <= 0f || OutlineColor.A <= 0f) return;
        var m = LocalToWorld.Of(Transform);
        var center = m.Apply(Offset);
        var size = new Vector2(Size.X * MathF.Abs(m.Scale.X), Size.Y * MathF.Abs(m.Scale.Y));
        if (Kind == ShapeKind.Circle)
        {
            float r = size.X * 0.5f;
            list.AddRing(center, r - width * 0.5f, r + width * 0.5f, OutlineColor);
            return;
        }
        Span<Vector2> pts = stackalloc Vector2[Shapes.RoundedRectPoints];
        int n = Shapes.RoundedRect(size, Kind == ShapeKind.RoundedRect ? CornerRadius : 0f, pts);
        Shapes.ToWorld(pts[..n], new LocalToWorld(center, m.Rotation, Vector2.One));
        Shapes.Polyline(list, pts[..n], true, width, OutlineColor, false);
    }
}
