using System.Numerics;

namespace QuietDeck.Engine.Navigation;

/// <summary>A rotated box: centre, half extents and the rotation as cosine and sine.</summary>
internal readonly struct NavBox
{
    public readonly Vector2 Center;
    public readonly Vector2 Half;
    public readonly float Cos;
    public readonly float Sin;

    public NavBox(Vector2 center, Vector2 size, float rotationDegrees)
    {
        Center = center;
        Half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        // Snap quarter turns so axis-aligned boxes stay exactly axis-aligned.
        float r = rotationDegrees % 360f;
        if (r < 0) r += 360f;
        if (r == 0f) { Cos = 1f; Sin = 0f; }
        else if (r == 90f) { Cos = 0f; Sin = 1f; }
        else if (r == 180f) { Cos = -1f; Sin = 0f; }
        else if (r == 270f) { Cos = 0f; Sin = -1f; }
        else (Sin, Cos) = MathF.SinCos(r * MathUtil.Deg2Rad);
    }

    /// <summary>Whether the point lies strictly inside the box grown by <paramref name="inflate"/> on every side.</summary>
    public bool Contains(Vector2 p, float inflate)
    {
        float dx = p.X - Center.X, dy = p.Y - Center.Y;
        float lx = dx * Cos + dy * Sin;
        float ly = -dx * Sin + dy * Cos;
        return MathF.Abs(lx) < Half.X + inflate && MathF.Abs(ly) < Half.Y + inflate;
    }

    public void Bounds(float inflate, out Vector2 min, out Vector2 max)
    {
        float hx = Half.X + inflate, hy = Half.Y + inflate;
        float ex = MathF.Abs(Cos) * hx + MathF.Abs(Sin) * hy;
        float ey = MathF.Abs(Sin) * hx + MathF.Abs(Cos) * hy;
        min = new Vector2(Center.X - ex, Center.Y - ey);
        max = new Vector2(Center.X + ex, Center.Y + ey);
    }

    /// <summary>Whether the segment passes through the inside of the box grown by <paramref name="inflate"/>.</summary>
    public bool SegmentHits(Vector2 a, Vector2 b, float inflate)
    {
        static Vector2 Local(in NavBox box, Vector2 p)
        {
            float dx = p.X - box.Center.X, dy = p.Y - box.Center.Y;
            return new Vector2(dx * box.Cos + dy * box.Sin, -dx * box.Sin + dy * box.Cos);
        }
        var la = Local(this, a);
        var d = Local(this, b) - la;
        float hx = Half.X + inflate, hy = Half.Y + inflate;
        float t0 = 0f, t1 = 1f;
        if (!Slab(la.X, d.X, hx, ref t0, ref t1) || !Slab(la.Y, d.Y, hy, ref t0, ref t1)) return false;
        return t1 - t0 > 1e-6f;
    }

    static bool Slab(float p, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return p > -h && p < h;
        float ta = (-h - p) / d, tb = (h - p) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 < t1;
    }
}
