using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class WallSlideTests
{
    static void Box(Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject("Wall", centre) { Layer = LayerIDs.COLLISION_LAYER };
        obj.AddComponent<BoxCollider2D>().Size = size;
    }

    static float R => PlayerFixture.Tuning.m_BodyRadius;

    /// <summary>
    /// Pushing at an angle into a long wall (face at x = 1) slides along it at the speed the stick gives
    /// along the wall; a wall built of two boxes has no seam that catches.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]      // straight in: stands, no drift
    [InlineData(60f, 0.45f)]   // 30° off the normal
    [InlineData(30f, 0.8f)]
    [InlineData(10f, 0.95f)]
    public void Pushing_into_a_wall_at_an_angle_slides_along_it(float degreesFromWall, float minShare)
    {
        using var f = new PlayerFixture();
        Box(new Vector2(1.5f, -3f), new Vector2(1f, 6f));
        Box(new Vector2(1.5f, 3f), new Vector2(1f, 6f)); // seam at y = 0, where the body meets the wall
        f.Body.Position = new Vector2(1f - R - 0.05f, -0.3f);
        f.Frames(1);
        float a = degreesFromWall * MathF.PI / 180f;
        var stick = new Vector2(MathF.Sin(a), MathF.Cos(a));
        f.Harness.Backend.Next.LeftStick = stick;
        var start = f.Body.Position;
        f.Frames(60);
        float along = f.Body.Position.Y - start.Y;
        float expected = PlayerFixture.Tuning.m_MaxSpeed * stick.Y;
        Assert.True(f.Body.Position.X + R <= 1.02f, $"through the wall: x = {f.Body.Position.X}");
        if (minShare == 0f) Assert.InRange(along, -0.02f, 0.02f);
        else Assert.True(along >= expected * minShare, $"slid {along:F2} of {expected:F2}");
    }

    /// <summary>
    /// Walking up past a box whose corner the body clips by a little: a few hundredths nudge it round
    /// the corner, on either side; a body centred on the box stays stopped.
    /// </summary>
    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(-0.03f, true)]
    [InlineData(0.08f, true)]
    [InlineData(-0.1f, true)]
    [InlineData(0.5f, false)]  // well inside the box's width: a wall, not a corner
    public void Clipping_a_box_corner_nudges_the_body_round_it(float overlap, bool passes)
    {
        using var f = new PlayerFixture();
        // box from x = -1 .. 1, y = 1 .. 2
        Box(new Vector2(0f, 1.5f), new Vector2(2f, 1f));
        // the body's edge overlaps the box's right (overlap > 0) or left (< 0) end by |overlap|
        float x = overlap > 0f ? 1f + R - overlap : -1f - R - overlap;
        if (overlap == 0.5f) x = 1f + R - 0.5f;
        f.Body.Position = new Vector2(x, 0f);
        f.Frames(1);
        f.Harness.Backend.Next.LeftStick = Vector2.UnitY;
        // a free walk over that distance takes about 44 frames
        f.Frames(50);
        bool above = f.Body.Position.Y > 2f + R;
        Assert.True(above == passes, $"at {f.Body.Position}");
        Assert.True(MathF.Abs(f.Body.Position.X - x) < 0.2f, $"pushed far sideways: {f.Body.Position}");
    }
}
