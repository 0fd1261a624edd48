/*
 * Checks that PictureCutter divides a picture into rectangles that agree with its tiles. Picture
 * paints an RGBA buffer from a grid of tile kinds, a test cuts it, and the parts are compared with
 * the same grid. Random grids test the coverage pixel by pixel; a fixed grid tests the joining of
 * tiles and the refusal of a buffer of the wrong size.
 */
using QuietDeck.Desktop.Rendering;

namespace QuietDeck.Desktop.Tests.Rendering;

public class PictureCutterTests
{
    const int T = PictureCutter.TileSize;

    /// <summary>A picture of tiles of the given kinds (rows top first); mixed tiles hold one half-covered pixel.</summary>
    static byte[] Picture(PictureCutter.Kind[,] tiles, int w, int h, bool bottomUp)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var kind = tiles[y / T, x / T];
            // A single pixel makes a tile mixed, so a cutter that only sampled some pixels would
            // be caught. The last row of tiles loses 5 pixels in the random test, so T must be at
            // least 8 for that pixel to remain.
            byte a = kind switch
            {
                PictureCutter.Kind.Opaque => 255,
                PictureCutter.Kind.Mixed => x % T == 1 && y % T == 2 ? (byte)128 : (byte)255,
                _ => 0,
            };
            // The grid is read top first in both cases; only the storage turns round. With h = 4,
            // row 0 is stored as row 3.
            int row = bottomUp ? h - 1 - y : y;
            // Only alpha is written, so the kinds must follow from alpha alone.
            rgba[(row * w + x) * 4 + 3] = a;
        }
        return rgba;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Every_pixel_of_a_covered_tile_is_in_exactly_one_part_of_its_kind(int seed, bool bottomUp)
    {
        // A fixed seed makes a failure repeatable.
        var random = new Random(seed);
        // Not a whole number of tiles across or down: the last ones are cut short.
        int cols = 9, rows = 7, w = cols * T - 3, h = rows * T - 5;
        // Next(3) is cast straight to a kind, so the kinds must have the values 0 to 2.
        var tiles = new PictureCutter.Kind[rows, cols];
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
            tiles[r, c] = (PictureCutter.Kind)random.Next(3);
        var parts = new List<PicturePart>();
        new PictureCutter().Cut(Picture(tiles, w, h, bottomUp), w, h, parts, bottomUp);

        var cover = new int[w * h];
        foreach (var p in parts)
        {
            // X1 and Y1 lie one past the last pixel, so they may equal the picture's size, but a
            // part may not be empty.
            Assert.True(p.X0 >= 0 && p.Y0 >= 0 && p.X1 <= w && p.Y1 <= h && p.X0 < p.X1 && p.Y0 < p.Y1, $"{p} leaves the picture");
            for (int y = p.Y0; y < p.Y1; y++)
            for (int x = p.X0; x < p.X1; x++)
            {
                Assert.Equal(tiles[y / T, x / T], p.Kind);
                cover[y * w + x]++;
            }
        }
        // A count of 1 rules out gaps and overlaps at once; clear tiles must not appear in the
        // parts.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            Assert.Equal(tiles[y / T, x / T] == PictureCutter.Kind.Clear ? 0 : 1, cover[y * w + x]);
    }

    [Fact]
    public void Tiles_of_a_kind_join_into_few_rectangles_and_bad_sizes_are_refused()
    {
        var O = PictureCutter.Kind.Opaque;
        var C = PictureCutter.Kind.Clear;
        var M = PictureCutter.Kind.Mixed;
        // An opaque block with a clear notch and a mixed column: four rectangles.
        var tiles = new[,]
        {
            { O, O, O, M },
            { O, O, O, M },
            { O, C, O, M },
            { O, O, O, M },
        };
        int w = 4 * T, h = 4 * T;
        var parts = new List<PicturePart>();
        var cutter = new PictureCutter();
        // The call leaves out bottomUp, so the picture is painted to suit its default.
        cutter.Cut(Picture(tiles, w, h, true), w, h, parts);
        // Only the block above the notch and the mixed column are fixed. How the tiles round the
        // notch are divided is left open, within the limit on the count.
        Assert.Contains(new PicturePart(0, 0, 3 * T, 2 * T, O), parts);
        Assert.Contains(new PicturePart(3 * T, 0, 4 * T, 4 * T, M), parts);
        Assert.True(parts.Count <= 6, string.Join(", ", parts));

        Assert.Throws<ArgumentException>(() => cutter.Cut(new byte[10], w, h, parts));
    }
}
