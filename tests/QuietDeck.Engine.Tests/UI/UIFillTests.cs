/*
 * Checks the geometry of partly filled shapes on a 100 by 100 square, without any engine state.
 * Radial fills come back as a polygon written into a caller's buffer, with the centre first and
 * the rim points after it in sweep order; linear fills come back as a smaller rectangle. Near and
 * Path compare points with a small tolerance, since the results are floating point.
 */
using System.Numerics;
using QuietDeck.Engine.UI;

namespace QuietDeck.Engine.Tests.UI;

public class UIFillTests
{
    static readonly RectF Square = new(0, 0, 100, 100);

    [Theory]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.4f, -1f)] // ends mid-edge: only the end point is checked
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    public void Radial_fill_on_a_square_covers_the_swept_part(float amount, float areaFraction)
    {
        // The buffer has room for the largest fan, and Radial returns how many points it wrote;
        // the slots beyond that count mean nothing, hence the slice.
        Span<Vector2> pts = stackalloc Vector2[UIFill.MaxRadialPoints];
        int n = UIFill.Radial(Square, amount, FillOrigin.RadialTop, clockwise: true, ellipse: false, pts);
        var poly = pts[..n];
        Near(new Vector2(50, 50), poly[0]);
        Near(new Vector2(50, 100), poly[1]); // starts at the top middle
        // A negative fraction marks a row without an area check.
        if (areaFraction >= 0)
            Assert.Equal(areaFraction * 10000f, UIFill.Area(poly), 1);
        // The last rim point lies on the square's edge in the swept direction (clockwise from the top).
        var end = poly[^1] - new Vector2(50, 50);
        float angle = MathF.Atan2(end.Y, end.X) * 180f / MathF.PI;
        // The sweep starts at 90 degrees and runs clockwise, so angles fall: a quarter ends at 0
        // and three quarters at -180.
        float expected = 90f - 360f * amount;
        // Wraps the difference into -180 to 180, since Atan2 may name the same direction
        // differently. For 0.75 it gives 180 against the expected -180; the raw 360 becomes 0.
        float diff = ((angle - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(diff) < 0.01f, $"end at {angle}, expected {expected}");
    }

    [Fact]
    public void Radial_fill_passes_corners_in_sweep_order_and_empty_fill_draws_nothing()
    {
        Span<Vector2> pts = stackalloc Vector2[UIFill.MaxRadialPoints];
        int n = UIFill.Radial(Square, 0.5f, FillOrigin.RadialTop, true, false, pts);
        // Half a turn clockwise passes both right-hand corners and ends at the bottom middle.
        Path([new(50, 50), new(50, 100), new(100, 100), new(100, 0), new(50, 0)], pts[..n]);
        n = UIFill.Radial(Square, 0.25f, FillOrigin.RadialTop, clockwise: false, false, pts);
        // The other direction mirrors the path: over the top left corner to the middle of the left
        // edge.
        Path([new(50, 50), new(50, 100), new(0, 100), new(0, 50)], pts[..n]);
        // An amount of zero yields no points at all, not even the centre.
        Assert.Equal(0, UIFill.Radial(Square, 0f, FillOrigin.RadialTop, true, false, pts));
    }

    [Fact]
    public void Radial_fill_on_a_circle_stays_on_the_rim()
    {
        Span<Vector2> pts = stackalloc Vector2[UIFill.MaxRadialPoints];
        int n = UIFill.Radial(Square, 1f, FillOrigin.RadialRight, true, ellipse: true, pts);
        // Starts at 1 because point 0 is the centre, not on the rim.
        for (int i = 1; i < n; i++) Assert.Equal(50f, Vector2.Distance(pts[i], new Vector2(50, 50)), 2);
        // A polygon with its corners on the circle covers slightly less than the true 7854, so 2
        // percent (about 157) is allowed.
        Assert.Equal(MathF.PI * 2500f, UIFill.Area(pts[..n]), 0.02f * MathF.PI * 2500f);
    }

    /// <summary>
    /// Right and Top keep the far edge fixed and move the near one: 0.3 from the right starts at x
    /// 70. Amounts are clamped to 0 to 1, so -1 gives width 0 while the height stays 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0, 0, 30, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 70, 0, 30, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f, 0, 0, 100, 60)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f, 0, 40, 100, 60)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 0, 0, 100, 100)] // clamped
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -1f, 0, 0, 0, 100)]
    public void Linear_fill_shrinks_from_its_origin(FillMethod m, FillOrigin o, float amount, float x, float y, float w, float h)
    {
        var got = UIFill.Linear(Square, m, o, amount);
        Assert.True(got.ApproximatelyEquals(new RectF(x, y, w, h)), got.ToString());
    }

    static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    static void Path(Vector2[] expected, ReadOnlySpan<Vector2> actual)
    {
        // Comparing lengths first makes an extra or missing point fail clearly and keeps the loop
        // within both sequences.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], actual[i]);
    }
}
