using System.Numerics;
using QuietDeck.Engine.Physics;
using static QuietDeck.Engine.Tests.Physics.PhysicsScene;

namespace QuietDeck.Engine.Tests.Physics;

[Collection("World")]
public sealed class RaycastTests
{
    const int CollisionMask = 1 << Collision;

    // A wall whose near face is at x = 4.5, seen from the origin along +x.
    [Theory]
    [InlineData(7f, true)]     // the point behind the wall, ray exactly as long as the distance to it
    [InlineData(4.5f, true)]   // ends exactly on the near face
    [InlineData(4.49f, false)] // stops short of the wall
    [InlineData(3f, false)]    // a point in front of the wall: the wall behind it does not hide it
    public void Ray_length_against_a_wall(float length, bool blocked)
    {
        _ = new PhysicsScene();
        Box("wall", new Vector2(5, 0), new Vector2(1, 4));
        Assert.Equal(blocked, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, length, CollisionMask, out _));
    }

    [Fact]
    public void First_hit_reports_point_normal_distance_and_fraction()
    {
        _ = new PhysicsScene();
        Box("far", new Vector2(8, 0), new Vector2(1, 4));
        var near = Box("near", new Vector2(5, 0), new Vector2(1, 4));
        // direction need not be unit length
        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0), 10f, CollisionMask, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Point.X, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(0.45f, hit.Fraction, 4);

        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, CollisionMask, all));
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.Collider.Name));
        Assert.Equal(7.5f, all[1].Distance, 4);

        Assert.True(Physics2D.Linecast(new Vector2(0, 0), new Vector2(6, 0), CollisionMask, out var line));
        Assert.Same(near, line.Collider);
        Assert.False(Physics2D.Linecast(new Vector2(0, 3), new Vector2(9, 3), CollisionMask, out _));
    }

    [Fact]
    public void Only_masked_layers_and_solid_colliders_block()
    {
        _ = new PhysicsScene();
        Box("crew", new Vector2(2, 0), new Vector2(1, 1), layer: Npc);
        Box("vent", new Vector2(3, 0), new Vector2(1, 1), layer: Collision, trigger: true);
        var wall = Box("wall", new Vector2(5, 0), new Vector2(1, 1), layer: Collision);

        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, CollisionMask, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << Laser, out _));
        Assert.Equal("crew", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, (1 << Npc) | CollisionMask, out hit) ? hit.Collider.Name : null);
        Assert.Equal("vent", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, CollisionMask, out hit, includeTriggers: true) ? hit.Collider.Name : null);

        // a layer changed at run time counts from then on
        wall.SceneObject.Layer = Npc;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, CollisionMask, out _));
    }

    [Fact]
    public void Disabled_and_rotated_blockers()
    {
        _ = new PhysicsScene();
        // a thin box turned 45 degrees across the diagonal from the origin to (6, 6)
        var blocker = Box("exit blocker", new Vector2(3, 3), new Vector2(0.2f, 4), rotation: 45f);
        var target = new Vector2(6, 6);
        Assert.True(Physics2D.Linecast(Vector2.Zero, target, CollisionMask, out _));
        // unturned it would block y = 4.8 and miss x = 1.8; turned, it is the other way round
        Assert.False(Physics2D.Linecast(new Vector2(0, 4.8f), new Vector2(6, 4.8f), CollisionMask, out _));
        Assert.True(Physics2D.Linecast(new Vector2(1.8f, 0), new Vector2(1.8f, 6), CollisionMask, out _));

        blocker.Enabled = false;
        Assert.False(Physics2D.Linecast(Vector2.Zero, target, CollisionMask, out _));
        blocker.Enabled = true;
        Assert.True(Physics2D.Linecast(Vector2.Zero, target, CollisionMask, out _));
        blocker.SceneObject.SetActive(false);
        Assert.False(Physics2D.Linecast(Vector2.Zero, target, CollisionMask, out _));
    }

    [Fact]
    public void A_blocker_changed_while_switched_off_comes_back_as_it_is_now()
    {
        var scene = new PhysicsScene();
        var blocker = Box("beam", new Vector2(3, 0), new Vector2(1, 4));
        bool Blocks(float y) => Physics2D.Linecast(new Vector2(0, y), new Vector2(6, y), CollisionMask, out _);
        Assert.True(Blocks(0));

        // moved and shrunk while off
        blocker.Enabled = false;
        blocker.Transform.Position = new Vector2(3, 10);
        blocker.Size = new Vector2(1, 1);
        blocker.Enabled = true;
        scene.Steps(1);
        Assert.False(Blocks(0));
        Assert.True(Blocks(10));
        Assert.False(Blocks(10.8f));

        // off and on again unchanged, then turned into a trigger while off
        blocker.Enabled = false;
        blocker.Enabled = true;
        Assert.True(Blocks(10));
        blocker.Enabled = false;
        blocker.IsTrigger = true;
        blocker.Enabled = true;
        Assert.False(Blocks(10));

        // destroyed while off: gone for good
        blocker.Enabled = false;
        QuietDeck.Engine.Scenes.SceneObject.DestroyImmediate(blocker.SceneObject);
        Assert.False(Physics2D.Linecast(new Vector2(0, 10), new Vector2(6, 10), CollisionMask, out _, includeTriggers: true));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_once()
    {
        _ = new PhysicsScene();
        var wall = Box("wall", new Vector2(0, 0), new Vector2(2, 2));
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 5f, CollisionMask, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(0f, hit.Distance);

        Physics2D.QueriesStartInColliders = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 5f, CollisionMask, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]   // no direction
    [InlineData(1f, 0f, 0f)]   // no length
    [InlineData(1f, 0f, -3f)]  // negative length
    public void Degenerate_rays_hit_nothing_outside_colliders(float dx, float dy, float length)
    {
        _ = new PhysicsScene();
        Box("wall", new Vector2(1, 0), new Vector2(1, 1));
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(dx, dy), length, Physics2D.AllLayers, out _));
    }

    // A fan answers each ray as the ray alone would: from open floor, from inside a wall, through triggers and other layers.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(2.6f, -0.4f, false)] // right by a turned wall
    [InlineData(5f, 0f, false)]      // inside the wall: every ray stops at once
    public void A_fan_of_rays_reaches_as_far_as_each_ray_alone(float x, float y, bool triggers)
    {
        _ = new PhysicsScene();
        Box("wall", new Vector2(5, 0), new Vector2(1, 4));
        Box("turned", new Vector2(0, 3), new Vector2(4, 0.5f), rotation: 30f);
        Box("vent", new Vector2(-2, 0), new Vector2(1, 1), trigger: true);
        Box("crew", new Vector2(0, -2), new Vector2(1, 1), layer: Npc);
        Circle("pillar", new Vector2(-3, -3), 0.75f, Collision);
        var origin = new Vector2(x, y);
        const int n = 48;
        var dirs = new Vector2[n];
        var lengths = new float[n];
        var reach = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 3 + 1); // not all unit length
            lengths[i] = i % 5 == 0 ? 2f : 6f;
        }

        Physics2D.RaycastFan(origin, dirs, lengths, CollisionMask, reach, triggers);

        int stopped = 0;
        for (int i = 0; i < n; i++)
        {
            float alone = Physics2D.Raycast(origin, dirs[i], lengths[i], CollisionMask, out var hit, triggers) ? hit.Distance : lengths[i];
            Assert.Equal(alone, reach[i]);
            if (reach[i] < lengths[i]) stopped++;
        }
        Assert.InRange(stopped, 1, n); // the walls are in reach of some rays
    }

    [Fact]
    public void Infinite_length_reaches_far_walls()
    {
        _ = new PhysicsScene();
        Box("far wall", new Vector2(900, 0), new Vector2(1, 1));
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, CollisionMask, out var hit));
        Assert.Equal(899.5f, hit.Distance, 2);
    }
}
