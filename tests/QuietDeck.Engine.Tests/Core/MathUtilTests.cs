/*
 * Compares MathUtil.Rotate at zero degrees with the rotation formula written out here, for every
 * pairing of the listed values.
 */
using System.Numerics;

namespace QuietDeck.Engine.Tests.Core;

public class MathUtilTests
{
    // An unturned node skips the trigonometry; replays depend on it giving the very same bits, signed zeros included.
    [Fact]
    public void A_turn_by_zero_gives_the_bits_of_the_full_formula()
    {
        float[] values = [-0f, 0f, 1.5f, -2.25f, 1e-30f, float.MaxValue, float.PositiveInfinity];
        foreach (float degrees in (float[])[0f, -0f])
        {
            var (s, c) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
            foreach (float x in values)
                foreach (float y in values)
                {
                    var full = new Vector2(x * c - y * s, x * s + y * c);
                    var fast = MathUtil.Rotate(new Vector2(x, y), degrees);
                    // Bits are compared because -0 and 0 are equal as numbers yet differ in sign.
                    // Infinity times the zero sine gives NaN, and that must match too.
                    Assert.Equal(BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(fast.X));
                    Assert.Equal(BitConverter.SingleToInt32Bits(full.Y), BitConverter.SingleToInt32Bits(fast.Y));
                }
        }
    }
}
