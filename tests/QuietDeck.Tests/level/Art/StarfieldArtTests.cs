/*
 * Measures the starfield by the number of vertices it adds to a draw list for views of different
 * sizes, since that count shows both coverage and cost without a screen.
 */
using System.Numerics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level.Art;

namespace QuietDeck.Tests.Level.Art;

public sealed class StarfieldArtTests
{
    static int VerticesFor(float orthographicSize)
    {
        var list = new DrawList
        {
            WorldView = new CameraView { Center = new Vector2(3f, -2f), OrthographicSize = orthographicSize, ScreenWidth = 540, ScreenHeight = 960 },
        };
        new StarfieldArt().Draw(list);
        return list.VertexCount;
    }

    [Fact]
    public void The_stars_cover_a_normal_view_and_a_huge_view_costs_nothing_per_frame()
    {
        int normal = VerticesFor(7.5f), widest = VerticesFor(17f);
        Assert.True(normal > 0);
        Assert.True(widest > normal);
        // a view of thousands of tiles would loop over every one of them each frame; it draws nothing instead
        Assert.Equal(0, VerticesFor(1000f));
        // These sizes go beyond what an integer tile count can hold.
        Assert.Equal(0, VerticesFor(1e30f));
        Assert.Equal(0, VerticesFor(float.PositiveInfinity));
        // NaN makes every ordered comparison false, so a plain "larger than the limit" check would
        // let it through.
        Assert.Equal(0, VerticesFor(float.NaN));
    }
}
