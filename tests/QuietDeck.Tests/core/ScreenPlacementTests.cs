/*
 * Checks the UIMathUtils functions that place a pointer towards a world target. A target in view
 * gets its own point, while one outside gets the spot where the line from the start point meets
 * the screen edge. One variant works this out from a camera, the other from a viewport position
 * that the caller supplies.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class ScreenPlacementTests
{
    // The harness screen is 540 × 960; size 10 shows 20 units of height, so 48 pixels a unit.
    static Camera MakeCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        return camera;
    }

    [Theory]
    [InlineData(100f, 0f, 540f, 480f)]   // right
    [InlineData(-100f, 0f, 0f, 480f)]    // left
    [InlineData(0f, 100f, 270f, 0f)]     // up: top of the screen, y down
    [InlineData(0f, -100f, 270f, 960f)]  // down
    [InlineData(100f, 100f, 540f, 210f)] // diagonal meets the right edge first
    public void An_off_screen_targets_arrow_sits_on_the_screen_edge(float tx, float ty, float ex, float ey)
    {
        using var game = new GameHarness(boot: false);
        game.Frames(1);
        var camera = MakeCamera();
        var from = Vector3.Zero;
        var fromScreen = new Vector3(camera.WorldToScreenPoint(Vector2.Zero), 5f);

        // On the diagonal the line leaves the centre (270, 480) and reaches x = 540 after 270
        // pixels, so y is 480 - 270 = 210. Z is carried over from fromScreen, and the angle is
        // measured in world space, where y points up.
        var (point, angle) = UIMathUtils.GetScreenPositionForDirectionToTarget(from, fromScreen, new Vector3(tx, ty, 0f), camera);

        Assert.Equal(ex, point.X, 2);
        Assert.Equal(ey, point.Y, 2);
        Assert.Equal(5f, point.Z);
        Assert.Equal(MathF.Atan2(ty, tx), angle, 4);
    }

    [Fact]
    public void An_on_screen_target_gets_its_own_screen_point()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(1);
        var camera = MakeCamera();
        var fromScreen = new Vector3(camera.WorldToScreenPoint(Vector2.Zero), 0f);

        var (point, angle) = UIMathUtils.GetScreenPositionForDirectionToTarget(Vector3.Zero, fromScreen, new Vector3(2f, -1f, 0f), camera);

        // Two units right are 2 × 48 = 96 pixels, and one unit down adds 48 because screen y grows
        // downwards.
        Assert.Equal(new Vector2(270f + 96f, 480f + 48f), new Vector2(point.X, point.Y));
        Assert.Equal(MathF.Atan2(-1f, 2f), angle, 4);
    }

    [Fact]
    public void The_arrow_variant_returns_an_in_view_viewport_point_itself()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(1);
        var fromScreen = new Vector3(270f, 480f, 0f);
        var inView = new Vector3(0.25f, 0.75f, 0f);

        // A point within 0 to 1 comes back in viewport units, but an edge point is in pixels, so a
        // caller has to tell the two apart.
        Assert.Equal(inView, UIMathUtils.GetScreenPositionForDirectionArrow(Vector3.Zero, fromScreen, new Vector3(1f, 1f, 0f), inView).Point);

        var (edge, _) = UIMathUtils.GetScreenPositionForDirectionArrow(Vector3.Zero, fromScreen, new Vector3(-1f, 0f, 0f), new Vector3(-0.2f, 0.5f, 0f));
        Assert.Equal(new Vector3(0f, 480f, 0f), edge);
    }
}
