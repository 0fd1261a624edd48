using System.Numerics;

namespace QuietDeck.Engine.Rendering;

/// <summary>Shape a sprite draws when it has no texture.</summary>
public enum SpriteShape : byte { Rect, RoundedRect, Circle }

/// <summary>A textured or procedural quad centred on its object, sized in world units and scaled by the transform.</summary>
public class SpriteRenderer : Renderer
{
    public Texture? Texture { get; set; }
    public SpriteShape Shape { get; set; } = SpriteShape.Rect;
    /// <summary>Corner radius in world units for <see cref="SpriteShape.RoundedRect"/>.</summary>
    public float CornerRadius { get; set; } = 0.1f;
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Material? Material { get; set; }
    /// <summary>Offset from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }

    public Color FinalColor => Material == null ? Color : Color * Material.Tint;

    public override void Draw(DrawList list)
    {
        var m = LocalToWorld.Of(Transform);
        var center = m.Apply(Offset);
        var size = new Vector2(Size.X * MathF.Abs(m.Scale.X), Size.Y * MathF.Abs(m.Scale.Y));
        var color = FinalColor;
        if (color.A <= 0f) return;
        bool additive = Material?.Blend == BlendMode.Additive;
        if (additive) list.SetBlend(BlendMode.Additive);
        if (Texture != null)
        {
            bool fx = FlipX ^ (m.Scale.X < 0), fy = FlipY ^ (m.Scale.Y < 0);
            // A flip swaps the source edges; the backend mirrors on a negative source size.
            float u0 = fx ? Texture.Width : 0, u1 = fx ? 0 : Texture.Width;
            float v0 = fy ? Texture.Height : 0, v1 = fy ? 0 : Texture.Height;
            list.AddTexture(Texture, center, size, color, m.Rotation, u0, v0, u1, v1);
        }
        else
        {
            switch (Shape)
            {
                case SpriteShape.Rect:
                    list.AddRect(center, size, color, m.Rotation);
                    break;
                case SpriteShape.Circle:
                    list.AddCircle(center, MathF.Max(size.X, size.Y) * 0.5f, color);
                    break;
                case SpriteShape.RoundedRect:
                    float r = CornerRadius * MathF.Min(MathF.Abs(m.Scale.X), MathF.Abs(m.Scale.Y));
                    if (MathF.Abs(MathUtil.Repeat(m.Rotation, 180f)) < 0.01f || MathF.Abs(MathUtil.Repeat(m.Rotation, 180f) - 180f) < 0.01f)
                        list.AddRoundedRect(center, size, r, color);
                    else
                    {
                        Span<Vector2> pts = stackalloc Vector2[Shapes.RoundedRectPoints];
                        int n = Shapes.RoundedRect(size, r, pts);
                        var rot = new LocalToWorld(center, m.Rotation, Vector2.One);
                        Shapes.ToWorld(pts[..n], rot);
                        list.AddConvexPolygon(pts[..n], color);
                    }
                    break;
            }
        }
        if (additive) list.SetBlend(BlendMode.Alpha);
    }
}
