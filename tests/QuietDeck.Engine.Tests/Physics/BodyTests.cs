/*
 * Checks how Rigidbody2D bodies move, collide and keep in step with their transforms. PhysicsScene
 * supplies the helpers and layers; each test creates one first, adds boxes and a body, sets a
 * velocity and runs fixed steps of 0.02 s. Results are read from the transform, from the body, or
 * from Physics2D queries, which show where the collider really is. The last test measures memory
 * and finds that steps and queries allocate nothing after a warm-up.
 */
using System.Numerics;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using static QuietDeck.Engine.Tests.Physics.PhysicsScene;

namespace QuietDeck.Engine.Tests.Physics;

[Collection("World")]
public sealed class BodyTests
{
    const float Radius = 0.3f;

    [Theory]
    [InlineData(5f, 1f)]      // walking speed into a wall
    [InlineData(50f, 1f)]     // ten times that: a whole unit per step
    [InlineData(50f, 0.1f)]   // and into a wall thinner than one step's travel
    public void Player_driven_into_a_wall_stops_at_its_face(float speed, float thickness)
    {
        var scene = new PhysicsScene();
        float face = 3f;
        // Centred half a thickness behind the face, so the near side is at x = 3 for both
        // thicknesses.
        Box("wall", new Vector2(face + thickness / 2, 0), new Vector2(thickness, 6));
        var player = PlayerBody(Vector2.Zero);

        float maxX = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            // Set again before each step because contact takes the speed away; this keeps the
            // player pressing on the wall.
            player.Velocity = new Vector2(speed, 0);
            scene.Steps(1);
            maxX = MathF.Max(maxX, player.Transform.Position.X);
        }
        // The centre should stop at 3 - 0.3 = 2.7. The largest x of all steps is checked as well
        // as the last, so going into the wall and being pushed back out also fails.
        Assert.InRange(maxX, face - Radius - 0.05f, face - Radius + 0.01f);
        Assert.InRange(player.Transform.Position.X, face - Radius - 0.05f, face - Radius + 0.01f);
        Assert.Equal(0f, player.Transform.Position.Y, 3);
        Assert.InRange(player.Velocity.X, -0.01f, 0.5f); // no bounce back
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    public void Pushed_diagonally_it_slides_along_a_wall_of_several_boxes_without_drag(float speed)
    {
        var scene = new PhysicsScene();
        // a wall at x = 1 built from boxes of one unit, as the ship's walls are
        for (int i = -2; i < 60; i++) Box($"wall{i}", new Vector2(1.5f, i + 0.5f), new Vector2(1, 1));
        var player = PlayerBody(new Vector2(0.5f, 0));

        // Divided by the root of 2 so the push has length speed, not 1.41 times that.
        var push = new Vector2(speed, speed) / MathF.Sqrt(2);
        // The fast case covers 35.36 * 20 * 0.02 = 14.1 units, well short of the wall's end at y =
        // 60.
        int steps = speed > 10 ? 20 : 50;
        for (int i = 0; i < steps; i++)
        {
            player.Velocity = push;
            scene.Steps(1);
            Assert.True(player.Transform.Position.X <= 1f - Radius + 0.01f, $"crossed the wall at step {i}");
        }
        // the part of the push along the wall is kept whole
        float expected = push.Y * steps * Time.FixedDeltaTime;
        // Catching on the seams between boxes would cost distance, so at most 3 percent may be
        // missing.
        Assert.InRange(player.Transform.Position.Y, expected * 0.97f, expected * 1.01f);
        Assert.Equal(0f, player.Transform.Rotation);
    }

    [Fact]
    public void Body_writes_back_to_its_transform_and_follows_teleports()
    {
        var scene = new PhysicsScene();
        var player = PlayerBody(Vector2.Zero);
        player.Velocity = new Vector2(1, 2);
        scene.Steps(10);
        // 10 steps of 0.02 s at velocity (1, 2) give (0.2, 0.4).
        Assert.Equal(0.2f, player.Transform.Position.X, 4);
        Assert.Equal(0.4f, player.Transform.Position.Y, 4);

        player.Transform.Position = new Vector2(10, 10); // a spawn or a vent exit
        player.Velocity = Vector2.Zero;
        scene.Steps(1);
        Assert.Equal(new Vector2(10, 10), player.Position);
        // Asks the physics world and not the transform, which shows that the collider was moved
        // too.
        Assert.True(Physics2D.OverlapPoint(new Vector2(10, 10), 1 << Player) != null);
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_leaves_no_velocity()
    {
        var scene = new PhysicsScene();
        var o = new SceneObject("door", Vector2.Zero) { Layer = Collision };
        o.AddComponent<BoxCollider2D>();
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.MovePosition(new Vector2(0, 2));
        scene.Steps(1);
        Assert.Equal(2f, o.Transform.Position.Y, 4);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        // Two more steps show that the move was used up by the first one and does not repeat.
        scene.Steps(2);
        Assert.Equal(2f, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_collider_added_before_its_body_still_rides_on_it_and_returns_to_its_own_when_the_body_goes()
    {
        var scene = new PhysicsScene();
        var o = new SceneObject("crew", Vector2.Zero) { Layer = Enemy };
        var circle = o.AddComponent<CircleCollider2D>();
        var rb = o.AddComponent<Rigidbody2D>();
        Assert.Same(rb, circle.AttachedRigidbody);
        rb.Velocity = new Vector2(5, 0);
        scene.Steps(10);
        // 5 * 10 * 0.02 = 1 unit, so the circle must have been carried to x = 1.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1, 0), 1 << Enemy));

        // Disabling the body detaches the collider, which from then on follows the transform of
        // its own object.
        rb.Enabled = false;
        Assert.Null(circle.AttachedRigidbody);
        o.Transform.Position = new Vector2(-4, 0); // moved by its walker now
        scene.Steps(1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-4, 0), 1 << Enemy));
        // The old place must be empty, or the circle would be found in two spots.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0), 1 << Enemy));
    }

    [Fact]
    public void Ignored_layers_let_a_body_through()
    {
        var scene = new PhysicsScene();
        Physics2D.IgnoreLayerCollision(Player, Npc);
        Box("crew", new Vector2(1, 0), new Vector2(0.5f, 2), layer: Npc);
        var player = PlayerBody(Vector2.Zero);
        for (int i = 0; i < 25; i++) { player.Velocity = new Vector2(5, 0); scene.Steps(1); }
        // 5 * 25 * 0.02 = 2.5, the full free distance, straight through the box at x 0.75..1.25.
        Assert.Equal(2.5f, player.Transform.Position.X, 3);
    }

    [Fact]
    public void Steps_and_queries_allocate_nothing()
    {
        var scene = new PhysicsScene();
        for (int i = 0; i < 50; i++) Box($"wall{i}", new Vector2(i, 5), new Vector2(1, 0.2f));
        for (int i = 0; i < 10; i++) Box($"zone{i}", new Vector2(i * 3, 0), new Vector2(1, 1), layer: Laser, trigger: true);
        var player = PlayerBody(Vector2.Zero);
        player.SceneObject.AddComponent<TriggerLogSilent>();
        var colliders = new List<Collider2D>();
        var hits = new List<RaycastHit2D>();
        void Work(int i)
        {
            // Swings 4 units right and back every 80 steps while pushing up towards the boxes at y
            // = 5, so the steps include contacts.
            player.Velocity = new Vector2(i % 80 < 40 ? 5 : -5, 3);
            PhysicsWorld2D.Current.FixedStep(Time.FixedDeltaTime);
            Physics2D.Raycast(player.Transform.Position, Vector2.UnitY, 8f, 1 << Collision, out _);
            Physics2D.RaycastAll(Vector2.Zero, new Vector2(1, 1), 20f, Physics2D.AllLayers, hits, true);
            Physics2D.OverlapBox(player.Transform.Position, new Vector2(4, 4), 0f, 1 << Laser, colliders);
            Physics2D.OverlapCircle(player.Transform.Position, 1f, Physics2D.AllLayers, colliders);
        }
        // Warm-up: the lists grow to the size they need and first-time work is done before the
        // count starts.
        for (int i = 0; i < 200; i++) Work(i);
        // Counts this thread only, so other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) Work(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        _ = scene;
    }

    sealed class TriggerLogSilent : Component, ITriggerListener2D
    {
        public int Count;
        public void OnTriggerStay2D(Collider2D other) => Count++;
    }
}
