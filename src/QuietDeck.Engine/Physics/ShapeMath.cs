/*
 * Holds collider shapes in world space and the geometry behind contact checks. A WorldShape is a
 * plain value made by its Box or Circle factory, and Kind says which of its fields count.
 * ShapeMath answers yes or no for points and pairs, while Penetration also gives the direction and
 * distance that part a pair. Both pick a routine by the two kinds and share no state, so calls can
 * come in any order.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace QuietDeck.Engine.Physics;

internal enum ShapeKind : byte { Box, Circle }

/// <summary>A collider's shape placed in the world: an oriented box or a circle.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector2 Center;
    /// <summary>The box's local +x axis (cos, sin); +y is its perpendicular.</summary>
    public Vector2 AxisX;
    /// <summary>
    /// Half sizes along AxisX and AxisY; a circle leaves them zero. They must not be negative,
    /// because the clamps to the range -h to h rely on that.
    /// </summary>
    public Vector2 HalfExtents;
    public float Radius;

    /// <summary>
    /// The axis is stored as given and must have unit length: the projections below use dot
    /// products with it directly as distances.
    /// </summary>
    public static WorldShape Box(Vector2 center, Vector2 halfExtents, Vector2 axisX)
        => new() { Kind = ShapeKind.Box, Center = center, HalfExtents = halfExtents, AxisX = axisX };

    public static WorldShape Circle(Vector2 center, float radius)
        => new() { Kind = ShapeKind.Circle, Center = center, Radius = radius, AxisX = Vector2.UnitX };

    /// <summary>
    /// AxisX turned a quarter turn counter-clockwise, so (1, 0) gives (0, 1).
    /// </summary>
    public readonly Vector2 AxisY => new(-AxisX.Y, AxisX.X);

    public readonly Bounds2D Bounds
    {
        get
        {
            if (Kind == ShapeKind.Circle) return new(Center - new Vector2(Radius), Center + new Vector2(Radius));
            // Each half extent adds its axis's share of the world direction. Half extents (2, 1)
            // with AxisX (0, 1) give ex = 1 and ey = 2, the box lying on its side.
            float ex = MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisX.Y) * HalfExtents.Y;
            float ey = MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisX.X) * HalfExtents.Y;
            var e = new Vector2(ex, ey);
            return new(Center - e, Center + e);
        }
    }
}

/// <summary>
/// Exact overlap tests. Shapes overlap when they share interior (touching edges do not);
/// a point on an edge is inside.
/// </summary>
internal static class ShapeMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector2 ToLocal(in WorldShape box, Vector2 p)
    {
        var d = p - box.Center;
        // Projecting the offset on both axes undoes the box's rotation, so callers can compare
        // with plain half extents. With AxisX (0, 1), the offset (0, 3) becomes (3, 0).
        return new Vector2(d.X * box.AxisX.X + d.Y * box.AxisX.Y, -d.X * box.AxisX.Y + d.Y * box.AxisX.X);
    }

    public static bool ContainsPoint(in WorldShape s, Vector2 p)
    {
        if (s.Kind == ShapeKind.Circle) return Vector2.DistanceSquared(s.Center, p) <= s.Radius * s.Radius;
        var l = ToLocal(s, p);
        return MathF.Abs(l.X) <= s.HalfExtents.X && MathF.Abs(l.Y) <= s.HalfExtents.Y;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Circle)
        {
            if (b.Kind == ShapeKind.Circle)
            {
                float r = a.Radius + b.Radius;
                return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
            }
            // Swapping the arguments needs no correction, since overlap is symmetric.
            return BoxCircle(b, a);
        }
        return b.Kind == ShapeKind.Circle ? BoxCircle(a, b) : BoxBox(a, b);
    }

    static bool BoxCircle(in WorldShape box, in WorldShape circle)
    {
        var l = ToLocal(box, circle.Center);
        // The point of the box nearest to the circle's centre, in the box's own axes.
        var c = Vector2.Clamp(l, -box.HalfExtents, box.HalfExtents);
        // A centre inside the box gives distance zero, which passes the first test unless the
        // radius is zero too; the second test still counts such a circle when it lies strictly
        // inside.
        return Vector2.DistanceSquared(l, c) < circle.Radius * circle.Radius
            || (MathF.Abs(l.X) < box.HalfExtents.X && MathF.Abs(l.Y) < box.HalfExtents.Y);
    }

    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        var ax = a.AxisX; var ay = a.AxisY; var bx = b.AxisX; var by = b.AxisY;
        // Separating axis test: two boxes are apart exactly when a gap shows along one of their
        // four face directions, so the first gap ends the search.
        return ProjectionsOverlap(d, ax, a, b) && ProjectionsOverlap(d, ay, a, b) && ProjectionsOverlap(d, bx, a, b) && ProjectionsOverlap(d, by, a, b);
    }

    /// <summary>True when the projections of both boxes on <paramref name="axis"/> overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool ProjectionsOverlap(Vector2 d, Vector2 axis, in WorldShape a, in WorldShape b)
    {
        // Half the length of each box's shadow on the axis.
        float ra = a.HalfExtents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        // a hair of slack so that exactly adjacent boxes (shared edge) do not count as overlapping
        return MathF.Abs(Vector2.Dot(d, axis)) < ra + rb - 1e-6f;
    }
}

/// <summary>
/// Finds the shortest push that parts two shapes. The order of arguments sets the sign of the
/// normal, and normal and depth mean something only when the result is true: a box pair that misses
/// can leave values from axes already tried.
/// </summary>
internal static class Penetration
{
    /// <summary>
    /// How far <paramref name="self"/> sinks into <paramref name="other"/>: the unit normal points from
    /// <paramref name="other"/> towards <paramref name="self"/>, and moving self by normal × depth separates them.
    /// </summary>
    public static bool Compute(in WorldShape self, in WorldShape other, out Vector2 normal, out float depth)
    {
        if (self.Kind == ShapeKind.Circle)
        {
            if (other.Kind == ShapeKind.Circle) return CircleCircle(self, other, out normal, out depth);
            return CircleBox(self, other, out normal, out depth);
        }
        if (other.Kind == ShapeKind.Circle)
        {
            // CircleBox points its normal from the box to the circle, but here self is the box, so
            // the normal is flipped.
            bool hit = CircleBox(other, self, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(self, other, out normal, out depth);
    }

    static bool CircleCircle(in WorldShape a, in WorldShape b, out Vector2 normal, out float depth)
    {
        var d = a.Center - b.Center;
        float r = a.Radius + b.Radius;
        float dist2 = d.LengthSquared();
        if (dist2 >= r * r) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(dist2);
        // Centres that coincide give no direction, so +x stands in and the depth stays near the
        // full sum of radii.
        normal = dist > 1e-7f ? d / dist : Vector2.UnitX;
        depth = r - dist;
        return true;
    }

    static bool CircleBox(in WorldShape circle, in WorldShape box, out Vector2 normal, out float depth)
    {
        var d = circle.Center - box.Center;
        var ax = box.AxisX; var ay = box.AxisY;
        var l = new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, ay));
        var h = box.HalfExtents;
        var clamped = Vector2.Clamp(l, -h, h);
        Vector2 nl;
        // Equality also covers a centre exactly on an edge, so the other branch starts from a
        // nonzero difference.
        if (clamped == l)
        {
            // centre inside the box: leave by the nearest face
            float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y);
            // The whole circle has to leave, hence the added radius. Half extents (2, 1), centre
            // (1.5, 0) and radius 0.5 give dx = 0.5, dy = 1, normal +x and depth 1.
            if (dx < dy) { nl = new Vector2(l.X < 0 ? -1 : 1, 0); depth = dx + circle.Radius; }
            else { nl = new Vector2(0, l.Y < 0 ? -1 : 1); depth = dy + circle.Radius; }
        }
        else
        {
            var diff = l - clamped;
            float dist2 = diff.LengthSquared();
            if (dist2 >= circle.Radius * circle.Radius) { normal = default; depth = 0; return false; }
            float dist = MathF.Sqrt(dist2);
            nl = diff / dist;
            depth = circle.Radius - dist;
        }
        // Turns the local normal back into world space.
        normal = ax * nl.X + ay * nl.Y;
        return true;
    }

    static bool BoxBox(in WorldShape a, in WorldShape b, out Vector2 normal, out float depth)
    {
        var d = a.Center - b.Center;
        // Starts at the maximum so that the first overlapping axis replaces it; on a tie the
        // earlier axis stays.
        depth = float.MaxValue;
        normal = default;
        if (!Axis(d, a.AxisX, a, b, ref normal, ref depth)) return false;
        if (!Axis(d, a.AxisY, a, b, ref normal, ref depth)) return false;
        if (!Axis(d, b.AxisX, a, b, ref normal, ref depth)) return false;
        if (!Axis(d, b.AxisY, a, b, ref normal, ref depth)) return false;
        return true;
    }

    static bool Axis(Vector2 d, Vector2 axis, in WorldShape a, in WorldShape b, ref Vector2 normal, ref float depth)
    {
        float ra = a.HalfExtents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        float dp = Vector2.Dot(d, axis);
        // With ra = rb = 1 and dp = -1.5 the overlap is 0.5, and self leaves along -axis because
        // it lies on that side.
        float overlap = ra + rb - MathF.Abs(dp);
        if (overlap <= 0f) return false;
        if (overlap < depth) { depth = overlap; normal = dp < 0 ? -axis : axis; }
        return true;
    }
}
