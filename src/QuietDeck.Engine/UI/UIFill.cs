using System.Numerics;

namespace QuietDeck.Engine.UI;

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Linear fills use Left/Right or Bottom/Top; radial fills use all four.</summary>
public enum FillOrigin : byte { Left = 0, Bottom = 0, Right = 1, Top = 1, RadialTop = 2, RadialRight = 3, RadialBottom = 4, RadialLeft = 5 }

/// <summary>Geometry of partly filled images.</summary>
public static class UIFill
{
    /// <summary>Points <see cref="Radial"/> writes at most.</summary>
    public const int MaxRadialPoints = 80;

    /// <summary>The part of <paramref name="r"/> a horizontal or vertical fill covers.</summary>
    public static RectF Linear(RectF r, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        bool fromFar = origin == FillOrigin.Right; // same value as Top
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return new RectF(fromFar ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }
        if (method == FillMethod.Vertical)
        {
            float h = r.Height * amount;
            return new RectF(r.X, fromFar ? r.Y + r.Height - h : r.Y, r.Width, h);
        }
        return r;
    }

    static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.RadialRight => 0f,
        FillOrigin.RadialBottom => 270f,
        FillOrigin.RadialLeft => 180f,
        _ => 90f,
    };

    /// <summary>
    /// A pie of the rectangle (or of its inscribed ellipse) swept by <paramref name="amount"/> of a turn
    /// from the origin. Writes the centre first, then the rim in sweep order; a fan from the centre fills it.
    /// Returns the point count, 0 for an empty fill.
    /// </summary>
    public static int Radial(RectF r, float amount, FillOrigin origin, bool clockwise, bool ellipse, Span<Vector2> dst)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0 || r.Height <= 0) return 0;
        var c = r.Center;
        var half = r.Size * 0.5f;
        float start = StartAngle(origin);
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        int n = 0;
        dst[n++] = c;
        if (ellipse)
        {
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
            steps = Math.Min(steps, dst.Length - 1 - 1);
            for (int i = 0; i <= steps; i++)
            {
                float a = (start + sweep * i / steps) * MathF.PI / 180f;
                dst[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            }
            return n;
        }
        // On a rectangle the rim is straight between corners, so only the ends and the corners passed are needed.
        dst[n++] = OnRect(c, half, start);
        Span<float> corners = [MathF.Atan2(half.Y, half.X) * 180f / MathF.PI, 0, 0, 0];
        corners[1] = 180f - corners[0]; corners[2] = 180f + corners[0]; corners[3] = 360f - corners[0];
        float dir = clockwise ? -1f : 1f;
        // Walk corners in sweep order by their distance from the start along the sweep.
        Span<float> dist = stackalloc float[4];
        for (int i = 0; i < 4; i++) dist[i] = Mod360((corners[i] - start) * dir);
        for (int k = 0; k < 4; k++)
        {
            int best = -1;
            for (int i = 0; i < 4; i++)
                if (dist[i] >= 0 && (best < 0 || dist[i] < dist[best])) best = i;
            if (best < 0 || dist[best] <= 0f || dist[best] >= MathF.Abs(sweep)) break;
            dst[n++] = OnRect(c, half, corners[best]);
            dist[best] = -1;
        }
        dst[n++] = OnRect(c, half, start + sweep);
        return n;
    }

    static float Mod360(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    static Vector2 OnRect(Vector2 c, Vector2 half, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>Area of a polygon (shoelace), for checks.</summary>
    public static float Area(ReadOnlySpan<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }
}
