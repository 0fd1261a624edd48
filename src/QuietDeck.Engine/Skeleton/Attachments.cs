using System.Numerics;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Engine.Skeleton;

/// <summary>Something a slot draws, in its bone's space.</summary>
public abstract class Attachment
{
    public string Name { get; }
    protected Attachment(string name) { Name = name; }
    public override string ToString() => Name;
}

/// <summary>
/// Vector art made of convex parts, each a filled polygon with an optional outline behind it.
/// Shapes are turned into polygons when added, so drawing only transforms points.
/// All outlines of the attachment are drawn before its fills, so parts of one piece share one silhouette.
/// </summary>
public sealed class ShapeAttachment : Attachment
{
    internal readonly struct Part
    {
        public readonly Vector2[] Fill;
        public readonly Vector2[]? Outline;
        public readonly Color FillColor;
        public readonly Color OutlineColor;
        /// <summary>
        /// The most pixels a bone unit may cover on screen for this part's chords to stay within
        /// half a pixel of its curves; infinite for straight-sided parts.
        /// </summary>
        public readonly float MaxPixelsPerUnit;
        /// <summary>The same part with half as many points on its curves, down to the fewest; null when there is none.</summary>
        public readonly Part[]? Coarser;
        public Part(Vector2[] fill, Vector2[]? outline, Color fillColor, Color outlineColor, float curveRadius = 0f, int segments = 0, Part[]? coarser = null)
        {
            Fill = fill; Outline = outline; FillColor = fillColor; OutlineColor = outlineColor; Coarser = coarser;
            float sag = 1f - MathF.Cos(MathF.PI / Math.Max(3, segments));
            MaxPixelsPerUnit = curveRadius > 0f && segments > 0 ? 0.5f / (sag * curveRadius) : float.PositiveInfinity;
        }

        public int VertexCount => (Fill.Length - 2) * 3 + (Outline != null ? (Outline.Length - 2) * 3 : 0);

        /// <summary>
        /// The coarsest version whose chords stay within half a pixel of the curves when a bone
        /// unit is <paramref name="pixelsPerUnit"/> pixels on screen.
        /// </summary>
        public Part AtScale(float pixelsPerUnit)
        {
            if (Coarser == null) return this;
            // Coarser runs from fine to coarse.
            for (int i = Coarser.Length - 1; i >= 0; i--)
                if (Coarser[i].MaxPixelsPerUnit >= pixelsPerUnit) return Coarser[i];
            return this;
        }
    }

    /// <summary>The fewest points per full turn a round part is drawn with.</summary>
    public const int MinSegments = 8;

    readonly List<Part> m_Parts = new(2);
    int m_VertexCount;

    /// <summary>Outline colour and width used by the parts that follow; width 0 draws none.</summary>
    public Color OutlineColor { get; set; }
    public float OutlineWidth { get; set; }
    /// <summary>Points per full circle for round shapes (at the finest; small on screen, fewer are drawn).</summary>
    public int Segments { get; set; } = 20;

    internal IReadOnlyList<Part> Parts => m_Parts;
    /// <summary>Triangle vertices this attachment emits at its finest.</summary>
    public int VertexCount => m_VertexCount;

    public ShapeAttachment(string name, Color outlineColor = default, float outlineWidth = 0f) : base(name)
    {
        OutlineColor = outlineColor;
        OutlineWidth = outlineWidth;
    }

    ShapeAttachment Add(Vector2[] fill, Vector2[]? outline, Color color) => Add(new Part(fill, outline, color, OutlineColor));

    ShapeAttachment Add(Part part)
    {
        m_Parts.Add(part);
        m_VertexCount += part.VertexCount;
        return this;
    }

    /// <summary>
    /// Adds a round part built by <paramref name="build"/> (segments per full turn → fill, outline)
    /// at this attachment's segments and at every halving of them down to the fewest.
    /// </summary>
    ShapeAttachment AddRound(float curveRadius, Func<int, (Vector2[] Fill, Vector2[]? Outline)> build, Color color)
    {
        int top = Math.Max(MinSegments, Segments);
        var coarser = new List<Part>();
        for (int n = top / 2; n >= MinSegments; n /= 2)
        {
            var (f, o) = build(n);
            coarser.Add(new Part(f, o, color, OutlineColor, curveRadius, n));
        }
        var (fill, outline) = build(top);
        return Add(new Part(fill, outline, color, OutlineColor, curveRadius, top, coarser.Count > 0 ? coarser.ToArray() : null));
    }

    bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    /// <summary>A convex polygon, corners in order (either winding).</summary>
    public ShapeAttachment Polygon(Color color, params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException($"attachment '{Name}': a polygon needs 3 points", nameof(points));
        var fill = (Vector2[])points.Clone();
        return Add(fill, HasOutline ? Inflate(fill, OutlineWidth) : null, color);
    }

    public ShapeAttachment Circle(Vector2 center, float radius, Color color)
        => Ellipse(center, radius, radius, 0f, color);

    public ShapeAttachment Ellipse(Vector2 center, float radiusX, float radiusY, float rotation, Color color)
    {
        float grow = HasOutline ? OutlineWidth : 0f;
        return AddRound(MathF.Max(radiusX, radiusY) + grow, n => (EllipsePoints(center, radiusX, radiusY, rotation, n),
            HasOutline ? EllipsePoints(center, radiusX + OutlineWidth, radiusY + OutlineWidth, rotation, n) : null), color);
    }

    /// <summary>A rectangle with round corners; rotation in degrees about its centre.</summary>
    public ShapeAttachment RoundedRect(Vector2 center, Vector2 size, float radius, Color color, float rotation = 0f)
    {
        float corner = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        if (corner <= 0f)
        {
            var fill = RoundedRectPoints(center, size, 0f, rotation, Segments);
            return Add(fill, HasOutline ? RoundedRectPoints(center, size + new Vector2(OutlineWidth * 2), OutlineWidth, rotation, Segments) : null, color);
        }
        float grow = HasOutline ? OutlineWidth : 0f;
        return AddRound(corner + grow, n => (RoundedRectPoints(center, size, radius, rotation, n),
            HasOutline ? RoundedRectPoints(center, size + new Vector2(OutlineWidth * 2), radius + OutlineWidth, rotation, n) : null), color);
    }

    /// <summary>A stadium from one end centre to the other.</summary>
    public ShapeAttachment Capsule(Vector2 from, Vector2 to, float radius, Color color)
    {
        float grow = HasOutline ? OutlineWidth : 0f;
        return AddRound(radius + grow, n => (CapsulePoints(from, to, radius, n),
            HasOutline ? CapsulePoints(from, to, radius + OutlineWidth, n) : null), color);
    }

    /// <summary>A straight stroke with square ends.</summary>
    public ShapeAttachment Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return this;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        return Polygon(color, from + n, to + n, to - n, from - n);
    }

    static int ArcSegments(int segments, float sweepDegrees) => Math.Max(2, (int)MathF.Ceiling(Math.Max(MinSegments, segments) * sweepDegrees / 360f));

    static Vector2[] EllipsePoints(Vector2 c, float rx, float ry, float rotation, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var p = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            pts[i] = c + (rotation != 0 ? MathUtil.Rotate(p, rotation) : p);
        }
        return pts;
    }

    static Vector2[] RoundedRectPoints(Vector2 c, Vector2 size, float radius, float rotation, int segments)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        int per = radius > 0 ? ArcSegments(segments, 90f) : 0;
        var pts = new Vector2[(per + 1) * 4];
        int k = 0;
        Span<Vector2> corners = [new(half.X - radius, half.Y - radius), new(-half.X + radius, half.Y - radius),
                                 new(-half.X + radius, -half.Y + radius), new(half.X - radius, -half.Y + radius)];
        for (int q = 0; q < 4; q++)
        {
            for (int i = 0; i <= per; i++)
            {
                float a = (q * 90f + (per == 0 ? 0 : i * 90f / per)) * MathUtil.Deg2Rad;
                var p = corners[q] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                pts[k++] = c + (rotation != 0 ? MathUtil.Rotate(p, rotation) : p);
            }
        }
        return pts;
    }

    static Vector2[] CapsulePoints(Vector2 from, Vector2 to, float radius, int segments)
    {
        var d = to - from;
        float angle = d.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(d.Y, d.X);
        int per = ArcSegments(segments, 180f);
        var pts = new Vector2[(per + 1) * 2];
        int k = 0;
        for (int i = 0; i <= per; i++)
        {
            float a = angle - MathF.PI / 2 + i * MathF.PI / per;
            pts[k++] = to + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        for (int i = 0; i <= per; i++)
        {
            float a = angle + MathF.PI / 2 + i * MathF.PI / per;
            pts[k++] = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>A convex polygon grown outward by <paramref name="width"/> (mitred, limited at sharp corners).</summary>
    static Vector2[] Inflate(Vector2[] pts, float width)
    {
        int n = pts.Length;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = pts[i]; var b = pts[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float side = area >= 0 ? 1f : -1f; // outward normal side for this winding
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n]; var cur = pts[i]; var next = pts[(i + 1) % n];
            var n0 = Normal(cur - prev, side); var n1 = Normal(next - cur, side);
            var bis = n0 + n1;
            float len = bis.Length();
            if (len < 1e-6f) { result[i] = cur + n0 * width; continue; }
            bis /= len;
            float cos = MathF.Max(Vector2.Dot(bis, n0), 0.35f);
            result[i] = cur + bis * (width / cos);
        }
        return result;
    }

    static Vector2 Normal(Vector2 edge, float side)
    {
        float len = edge.Length();
        if (len < 1e-9f) return Vector2.Zero;
        return new Vector2(edge.Y, -edge.X) / len * side;
    }
}

/// <summary>A generated texture drawn as a quad in its bone's space.</summary>
public sealed class TextureAttachment : Attachment
{
    public Texture Texture { get; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>Corners in bone space: bottom-left, bottom-right, top-right, top-left.</summary>
    internal readonly Vector2[] Corners = new Vector2[4];

    public TextureAttachment(string name, Texture texture, Vector2 center, Vector2 size, float rotation = 0f) : base(name)
    {
        Texture = texture;
        var h = size * 0.5f;
        Span<Vector2> c = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        for (int i = 0; i < 4; i++) Corners[i] = center + (rotation != 0 ? MathUtil.Rotate(c[i], rotation) : c[i]);
    }
}
