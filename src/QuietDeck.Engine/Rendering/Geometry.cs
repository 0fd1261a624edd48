using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>Local-to-world mapping of one transform, computed once per draw instead of per vertex.</summary>
public readonly struct LocalToWorld
{
    public readonly Vector2 Position;
    public readonly Vector2 Scale;
    public readonly float Cos, Sin, Rotation;

    public LocalToWorld(Vector2 position, float rotation, Vector2 scale)
    {
        Position = position; Scale = scale; Rotation = rotation;
        (Sin, Cos) = MathF.SinCos(rotation * MathUtil.Deg2Rad);
    }

    public static LocalToWorld Of(Transform t) => new(t.Position, t.Rotation, t.LossyScale);

    public Vector2 Apply(Vector2 local)
    {
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        return new Vector2(Position.X + x * Cos - y * Sin, Position.Y + x * Sin + y * Cos);
    }
}

/// <summary>Outlines of shapes as point lists: what the backend fans into triangles, and what a rotated shape is built from.</summary>
public static class Shapes
{
    /// <summary>
    /// Points on a circle of this radius in pixels so that no chord strays more than half a
    /// pixel from the arc, kept within [<paramref name="min"/>, <paramref name="max"/>].
    /// </summary>
    public static int CircleSegments(float radiusPixels, int min, int max)
    {
        if (!(radiusPixels > 1f)) return min;
        float halfStep = MathF.Acos(1f - MathF.Min(1f, 0.5f / radiusPixels));
        return (int)Math.Clamp(MathF.Ceiling(MathF.PI / halfStep), min, max);
    }

    public const int CornerSegments = 6;
    /// <summary>Points <see cref="RoundedRect"/> writes at most.</summary>
    public const int RoundedRectPoints = 4 * (CornerSegments + 1);

    /// <summary>A rounded rectangle's outline, counter-clockwise, centred on the origin. Returns the point count.</summary>
    public static int RoundedRect(Vector2 size, float radius, Span<Vector2> dst)
        => RoundedRect(Vector2.Zero, size, radius, CornerSegments, dst);

    /// <summary>Points <see cref="RoundedRect(Vector2, Vector2, float, int, Span{Vector2})"/> writes at most.</summary>
    public static int RoundedRectPointCount(int cornerSegments) => 4 * (cornerSegments + 1);

    /// <summary>
    /// A rounded rectangle's outline around <paramref name="center"/> with <paramref name="cornerSegments"/>
    /// chords a corner, counter-clockwise when y points up. Returns the point count.
    /// </summary>
    public static int RoundedRect(Vector2 center, Vector2 size, float radius, int cornerSegments, Span<Vector2> dst)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        if (radius <= 1e-5f)
        {
            dst[0] = center + new Vector2(hx, -hy); dst[1] = center + new Vector2(hx, hy);
            dst[2] = center + new Vector2(-hx, hy); dst[3] = center + new Vector2(-hx, -hy);
            return 4;
        }
        int n = 0;
        Span<Vector2> centers = [new(hx - radius, -hy + radius), new(hx - radius, hy - radius), new(-hx + radius, hy - radius), new(-hx + radius, -hy + radius)];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -90f + corner * 90f;
            for (int s = 0; s <= cornerSegments; s++)
            {
                float a = (start + 90f * s / cornerSegments) * MathUtil.Deg2Rad;
                dst[n++] = center + centers[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    /// <summary>A regular polygon approximating a circle, counter-clockwise from +x. Returns the point count.</summary>
    public static int Circle(float radius, int segments, Span<Vector2> dst)
    {
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i * step);
            dst[i] = new Vector2(c, s) * radius;
        }
        return segments;
    }

    /// <summary>Maps local points to world in place.</summary>
    public static void ToWorld(Span<Vector2> points, in LocalToWorld m)
    {
        for (int i = 0; i < points.Length; i++) points[i] = m.Apply(points[i]);
    }

    /// <summary>Emits a thick polyline as quads (plus round joints when <paramref name="joints"/>).</summary>
    public static void Polyline(DrawList list, ReadOnlySpan<Vector2> points, bool closed, float width, Color color, bool joints)
    {
        int n = points.Length;
        if (n < 2) return;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++) list.AddLine(points[i], points[(i + 1) % n], width, color);
        if (!joints) return;
        for (int i = closed ? 0 : 1; i < (closed ? n : n - 1); i++) list.AddCircle(points[i], width * 0.5f, color);
    }
}
