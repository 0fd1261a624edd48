namespace QuietDeck.Desktop.Rendering;

/// <summary>A corner of a triangle being clipped: position in pixels, texture coordinate, colour (0–255).</summary>
internal struct ClipVertex
{
    public float X, Y, U, V, R, G, B, A;

    public ClipVertex(float x, float y, float u = 0f, float v = 0f, float r = 255f, float g = 255f, float b = 255f, float a = 255f)
    {
        X = x; Y = y; U = u; V = v; R = r; G = g; B = b; A = a;
    }

    static ClipVertex Lerp(in ClipVertex p, in ClipVertex q, float t) => new(
        p.X + (q.X - p.X) * t, p.Y + (q.Y - p.Y) * t, p.U + (q.U - p.U) * t, p.V + (q.V - p.V) * t,
        p.R + (q.R - p.R) * t, p.G + (q.G - p.G) * t, p.B + (q.B - p.B) * t, p.A + (q.A - p.A) * t);

    /// <summary>Where the edge p→q crosses the line x = at (vertical) or y = at.</summary>
    internal static ClipVertex Cross(in ClipVertex p, in ClipVertex q, bool vertical, float at)
    {
        float a = vertical ? p.X : p.Y, b = vertical ? q.X : q.Y;
        var v = Lerp(p, q, (at - a) / (b - a));
        // Exactly on the line, whatever the rounding.
        if (vertical) v.X = at; else v.Y = at;
        return v;
    }
}

/// <summary>
/// Cuts triangles to the target's rectangle before they reach the software rasteriser, which
/// clips a primitive crossing the edge of the target on a slow path whose cost grows with the
/// whole draw call it sits in.
/// </summary>
internal static class TriangleClip
{
    /// <summary>Most corners a triangle cut by four edges can have.</summary>
    public const int MaxCorners = 7;

    /// <summary>Whether all three points lie beyond the same edge of [0, w] x [0, h], so nothing of the triangle shows.</summary>
    public static bool AllOutside(float x0, float y0, float x1, float y1, float x2, float y2, float w, float h)
        => (x0 < 0f && x1 < 0f && x2 < 0f) || (x0 > w && x1 > w && x2 > w)
        || (y0 < 0f && y1 < 0f && y2 < 0f) || (y0 > h && y1 > h && y2 > h);

    public static bool Inside(float x, float y, float w, float h) => x >= 0f && x <= w && y >= 0f && y <= h;

    /// <summary>
    /// The part of triangle a, b, c inside [0, w] x [0, h], as a convex polygon in
    /// <paramref name="output"/> (at least <see cref="MaxCorners"/> long), corners in order;
    /// returns how many (0 when nothing is left).
    /// </summary>
    public static int Clip(in ClipVertex a, in ClipVertex b, in ClipVertex c, float w, float h, Span<ClipVertex> output)
    {
        Span<ClipVertex> scratch = stackalloc ClipVertex[MaxCorners];
        output[0] = a; output[1] = b; output[2] = c;
        int n = 3;
        n = Edge(output, n, scratch, vertical: true, at: 0f, keepAbove: true);
        n = Edge(scratch, n, output, vertical: true, at: w, keepAbove: false);
        n = Edge(output, n, scratch, vertical: false, at: 0f, keepAbove: true);
        n = Edge(scratch, n, output, vertical: false, at: h, keepAbove: false);
        return n;
    }

    // One pass of Sutherland–Hodgman: keeps the corners on one side of a line.
    static int Edge(ReadOnlySpan<ClipVertex> input, int count, Span<ClipVertex> output, bool vertical, float at, bool keepAbove)
    {
        int n = 0;
        if (count == 0) return 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref input[i];
            ref readonly var q = ref input[(i + 1) % count];
            float pv = vertical ? p.X : p.Y, qv = vertical ? q.X : q.Y;
            bool pIn = keepAbove ? pv >= at : pv <= at;
            bool qIn = keepAbove ? qv >= at : qv <= at;
            if (pIn) output[n++] = p;
            if (pIn != qIn && n < MaxCorners) output[n++] = ClipVertex.Cross(p, q, vertical, at);
        }
        return n;
    }
}
