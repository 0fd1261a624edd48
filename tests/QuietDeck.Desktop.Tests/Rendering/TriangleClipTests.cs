/*
 * Checks the clipping of triangles to a W by H target with its origin at 0, 0. The main test
 * compares the area of the cut polygon with a known figure, another follows texture coordinates
 * and colour to the cut corners, and the last covers the quick tests AllOutside and Inside.
 */
using QuietDeck.Desktop.Rendering;

namespace QuietDeck.Desktop.Tests.Rendering;

public class TriangleClipTests
{
    const float W = 100f, H = 50f;

    /// <summary>
    /// Half the sum of the cross products of neighbouring corners. The modulus closes the polygon,
    /// and Abs makes the winding irrelevant. Only the first n entries count.
    /// </summary>
    static float Area(ReadOnlySpan<ClipVertex> p, int n)
    {
        float a = 0f;
        for (int i = 0; i < n; i++)
        {
            var q = p[(i + 1) % n];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// In the second case a triangle of 100 by 50 has an area of 2500 and loses the tip left of x =
    /// 0, 50 by 25 or 625, which leaves 1875.
    /// </summary>
    [Theory]
    // Inside: unchanged. Across one edge, a corner, every edge, and wholly outside.
    [InlineData(10f, 10f, 90f, 10f, 50f, 40f, 1200f)]
    [InlineData(-50f, 0f, 50f, 0f, 50f, 50f, 1875f)]
    [InlineData(-10f, -10f, 60f, -10f, -10f, 60f, 1250f)]
    [InlineData(-1000f, -1000f, 1000f, -1000f, 0f, 1000f, W * H)]
    [InlineData(-30f, 10f, -10f, 10f, -20f, 40f, 0f)]
    public void Keeps_exactly_the_part_on_the_target(float ax, float ay, float bx, float by, float cx, float cy, float area)
    {
        Span<ClipVertex> poly = stackalloc ClipVertex[TriangleClip.MaxCorners];
        int n = TriangleClip.Clip(new(ax, ay), new(bx, by), new(cx, cy), W, H, poly);
        // Fewer than three corners means that nothing is left to draw.
        Assert.Equal(area == 0f, n < 3);
        Assert.Equal(area, n == 0 ? 0f : Area(poly, n), 1);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(poly[i].X, 0f, W);
            Assert.InRange(poly[i].Y, 0f, H);
        }
    }

    [Fact]
    public void Cut_corners_carry_texture_coordinates_and_colours_along_the_edge()
    {
        Span<ClipVertex> poly = stackalloc ClipVertex[TriangleClip.MaxCorners];
        // u and red run with x from -100 to 100; the cut at x = 0 is their midpoint.
        var a = new ClipVertex(-100f, 10f, u: 0f, r: 0f);
        var b = new ClipVertex(100f, 10f, u: 1f, r: 200f);
        var c = new ClipVertex(100f, 40f, u: 1f, r: 200f);
        int n = TriangleClip.Clip(a, b, c, W, H, poly);
        Assert.True(n >= 3);
        for (int i = 0; i < n; i++)
        {
            // At all three corners u is (x + 100) / 200 and red is x + 100, so the same must hold
            // at a cut: 0.5 and 100 at x = 0.
            Assert.Equal((poly[i].X + 100f) / 200f, poly[i].U, 3);
            Assert.Equal(poly[i].X + 100f, poly[i].R, 2);
        }
        // Proves that a cut took place; the loop alone would also accept an uncut triangle.
        Assert.Contains(poly[..n].ToArray(), v => v.X == 0f);
    }

    [Fact]
    public void Quick_tests_agree_with_the_cut()
    {
        // All three points lie left of the target, although their y values are within it.
        Assert.True(TriangleClip.AllOutside(-3, 0, -1, 5, -2, 9, W, H));
        // Outside on different sides is not wholly outside: it may still cross the target.
        Assert.False(TriangleClip.AllOutside(-10, 25, 50, -10, 110, 25, W, H));
        // Points on the border count as inside, at both ends.
        Assert.True(TriangleClip.Inside(0, 0, W, H) && TriangleClip.Inside(W, H, W, H));
        Assert.False(TriangleClip.Inside(-0.01f, 3, W, H));
    }
}
