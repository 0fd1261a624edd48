/*
 * Checks how keys and stick move the player: the reports sent, the speed, the facing and the
 * contact with a wall. Each test sets input on the headless backend, runs frames, and reads the
 * outcome from the joystick's event, the physics body or the model's scale.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class JoystickMovementTests
{
    [Fact]
    public void Releasing_the_stick_reports_one_stop_and_holding_it_at_rest_reports_nothing()
    {
        using var f = new PlayerFixture();
        var reports = new List<Vector3>();
        f.Joystick.OnMoveProcessed += (v, _, _) => reports.Add(v);

        f.Frames(5);
        Assert.Empty(reports);

        f.Harness.Backend.PressKey(Key.D);
        f.Frames(5);
        Assert.Equal(5, reports.Count);
        Assert.All(reports, r => Assert.Equal(Vector3.UnitX, r));

        f.Harness.Backend.ReleaseKey(Key.D);
        f.Frames(10);
        // Five frames of holding gave five reports. Ten frames after the release add just one, the
        // zero vector that tells listeners to stop.
        Assert.Equal(6, reports.Count);
        Assert.Equal(Vector3.Zero, reports[^1]);
        Assert.Equal(Vector2.Zero, f.Body.Velocity);
        Assert.Equal(0f, f.Player.m_Animator!.GetFloat(AnimationParameters.SPEED_KEY));
    }

    [Fact]
    public void A_full_diagonal_stick_never_exceeds_the_top_speed()
    {
        using var f = new PlayerFixture();
        // This input has length 1.41, so without a limit on the length the player would go about
        // 41% too fast on diagonals.
        f.Harness.Backend.Next.LeftStick = new Vector2(1f, 1f);
        var start = f.Body.Position;
        f.Frames(60);
        float max = PlayerFixture.Tuning.m_MaxSpeed;
        Assert.Equal(max, f.Body.Velocity.Length(), 3);
        // one second of travel, give or take the first frame's start
        Assert.InRange(Vector2.Distance(start, f.Body.Position), max * 0.9f, max * 1.01f);
    }

    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.W, 1f)] // purely vertical keeps the facing it had (right)
    [InlineData(Key.D, 1f)]
    public void Facing_follows_the_horizontal_input_only(Key key, float expectedScaleX)
    {
        using var f = new PlayerFixture();
        f.Harness.Backend.PressKey(key);
        f.Frames(3);
        // Facing is the sign of the model's X scale, so -1 is the figure mirrored to the left.
        Assert.Equal(expectedScaleX, f.Player.m_SkeletonTransform!.LocalScale.X);
    }

    [Fact]
    public void The_body_cannot_pass_a_wall_and_slides_along_it()
    {
        using var f = new PlayerFixture();
        var wall = new SceneObject("Wall", new Vector2(2f, 0f)) { Layer = LayerIDs.COLLISION_LAYER };
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 20f);
        f.Frames(1);

        // D pushes into the wall and W along it, so the body must lose only the first part of its
        // motion.
        f.Harness.Backend.PressKey(Key.D);
        f.Harness.Backend.PressKey(Key.W);
        f.Frames(120);

        // The wall is 0.5 wide around x 2, so its near face is at 1.75. The body's centre plus its
        // radius may pass that by 0.02 at most.
        float wallFace = 2f - 0.25f;
        Assert.True(f.Body.Position.X + PlayerFixture.Tuning.m_BodyRadius <= wallFace + 0.02f, $"x = {f.Body.Position.X}");
        Assert.True(f.Body.Position.Y > 2f, $"did not slide: y = {f.Body.Position.Y}");
    }
}
