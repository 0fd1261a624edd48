/*
 * Checks the paths NavWorld.CalculatePath finds, without any agent. Each test builds a world from
 * walkable and blocked shapes, runs a query into a NavPath and compares its status, end and
 * corners with positions worked out by hand. Blocked shapes and floor edges are taken as grown by
 * the agent radius, so expected corners lie 0.3 away from the real ones. AssertCleanPath covers
 * the general shape of a path, and ShipLike supplies a larger seeded world for the repeatability
 * test and for the agent tests.
 */
using System.Numerics;
using QuietDeck.Engine.Navigation;
using static QuietDeck.Engine.Tests.Navigation.NavTestWorlds;

namespace QuietDeck.Engine.Tests.Navigation;

public class NavWorldPathTests
{
    [Fact]
    public void Path_around_a_wall_turns_exactly_at_its_two_grown_corners()
    {
        var (world, walls) = RoomWithWall();
        var path = new NavPath();

        Assert.True(world.CalculatePath(new Vector2(2f, 1f), new Vector2(8f, 1f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(4, path.CornerCount);
        Assert.Equal(new Vector2(2f, 1f), path.Corners[0]);
        Assert.Equal(new Vector2(8f, 1f), path.Corners[3]);
        // The wall's top left corner (4.5, 4) moves out by the radius on both axes: 4.5 - 0.3 =
        // 4.2 and 4 + 0.3 = 4.3. On the right side 5.5 + 0.3 gives 5.8.
        Assert.True(Vector2.Distance(path.Corners[1], new Vector2(4.2f, 4.3f)) < 1e-3f, $"{path.Corners[1]}");
        Assert.True(Vector2.Distance(path.Corners[2], new Vector2(5.8f, 4.3f)) < 1e-3f, $"{path.Corners[2]}");
        AssertCleanPath(path.Corners, walls);
    }

    [Fact]
    public void Open_line_of_sight_gives_a_single_segment()
    {
        var (world, _) = RoomWithWall();
        var path = new NavPath();

        // At y = 5 the line passes above the grown wall top at 4.3, so nothing forces a bend.
        Assert.True(world.CalculatePath(new Vector2(1f, 5f), new Vector2(9f, 5f), path));

        Assert.Equal(new[] { new Vector2(1f, 5f), new Vector2(9f, 5f) }, path.Corners);
    }

    [Fact]
    public void Cluttered_room_paths_are_clean_in_every_direction()
    {
        // Crates of several sizes, one rotated; paths between opposite corners must wind cleanly.
        var walls = new (Vector2, Vector2)[]
        {
            (new(3f, 1f), new(4f, 6f)), (new(6f, 4f), new(7f, 9f)), (new(9f, 1f), new(10f, 5f)),
            (new(11.5f, 6f), new(13f, 7f)), (new(1f, 7.5f), new(5f, 8f)),
        };
        var b = new NavWorldBuilder { AgentRadius = Radius }.AddWalkableRect(Vector2.Zero, new Vector2(14f, 10f));
        foreach (var (mn, mx) in walls) b.AddBlockedRect(mn, mx);
        var world = b.Build();
        var path = new NavPath();
        // All 36 ordered pairs are tried, including a point to itself, which must also be complete
        // and end at the goal. They share one NavPath, so each query has to replace the corners of
        // the last one.
        var ends = new Vector2[] { new(1f, 1f), new(13f, 9f), new(1f, 9f), new(13f, 1f), new(5f, 5f), new(8f, 2f) };

        foreach (var from in ends)
            foreach (var to in ends)
            {
                Assert.True(world.CalculatePath(from, to, path), $"{from} -> {to}");
                Assert.Equal(NavPathStatus.Complete, path.Status);
                Assert.Equal(to, path.End);
                AssertCleanPath(path.Corners, walls);
            }
    }

    [Fact]
    public void Path_through_a_corridor_between_rooms_hugs_its_mouths()
    {
        var world = TwoRooms();
        var path = new NavPath();

        Assert.True(world.CalculatePath(new Vector2(1f, 5.5f), new Vector2(15f, 0.5f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The walls meet the corridor at (6, 4) and (10, 2); grown by the radius those corners move inward.
        Assert.Equal(4, path.CornerCount);
        Assert.True(Vector2.Distance(path.Corners[1], new Vector2(5.7f, 3.7f)) < 1e-3f, $"{path.Corners[1]}");
        // Here the solid part lies to the left and below, so the radius is added on both axes: 10
        // + 0.3 and 2 + 0.3. At the other mouth it lies to the right and above, and is subtracted.
        Assert.True(Vector2.Distance(path.Corners[2], new Vector2(10.3f, 2.3f)) < 1e-3f, $"{path.Corners[2]}");
    }

    [Fact]
    public void Path_around_a_rotated_box_clears_it_and_has_no_stair_steps()
    {
        var box = (Center: new Vector2(5f, 3f), Size: new Vector2(1f, 4f), Rot: 30f);
        var world = new NavWorldBuilder { AgentRadius = Radius }
            .AddWalkableRect(Vector2.Zero, new Vector2(10f, 6.5f))
            .AddBlockedBox(box.Center, box.Size, box.Rot)
            .Build();
        var path = new NavPath();

        Assert.True(world.CalculatePath(new Vector2(2f, 3f), new Vector2(8f, 3f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Start and goal plus one or two bends. A path that followed the slanted side in small
        // steps would have more corners.
        Assert.InRange(path.CornerCount, 3, 4);
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.Corners[i - 1];
            var c = path.Corners[i];
            for (int s = 0; s <= 200; s++)
            {
                var p = Vector2.Lerp(a, c, s / 200f);
                // Turns the point into the box's own frame, where the box is upright with half
                // sizes 0.5 and 2. dx and dy are how far the point lies outside on each axis, and
                // 0 within it: local (0.8, 1) gives dx 0.3, dy 0 and a distance of 0.3.
                var local = MathUtil.Rotate(p - box.Center, -box.Rot);
                float dx = MathF.Max(0f, MathF.Abs(local.X) - box.Size.X / 2), dy = MathF.Max(0f, MathF.Abs(local.Y) - box.Size.Y / 2);
                // Allows 0.1 of slack, so a clearance down to 0.2 passes on the slanted sides.
                Assert.True(MathF.Sqrt(dx * dx + dy * dy) >= Radius - 0.1f, $"{p} too close to the rotated box");
            }
        }
    }

    /// <summary>
    /// Each row pairs a goal with the point where the path should end: 4.5 - 0.3 = 4.2 beside the
    /// wall, and 0 + 0.3 = 0.3 above the floor edge.
    /// </summary>
    public static TheoryData<Vector2, Vector2> UnreachableGoals => new()
    {
        // inside the wall, nearest free point is beside its left face at the same height
        { new Vector2(4.7f, 2f), new Vector2(4.2f, 2f) },
        // beyond the floor, nearest free point is on the grown floor edge
        { new Vector2(2f, -3f), new Vector2(2f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_point(Vector2 goal, Vector2 nearest)
    {
        var (world, walls) = RoomWithWall();
        var path = new NavPath();

        // The result is true even though the goal cannot be reached; only the status tells a
        // partial path from a complete one.
        Assert.True(world.CalculatePath(new Vector2(2f, 1f), goal, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(Vector2.Distance(path.End, nearest) < 0.01f, $"ended at {path.End}");
        AssertCleanPath(path.Corners, walls);
    }

    [Fact]
    public void Destination_in_a_separate_area_ends_at_the_nearest_reachable_point()
    {
        // An island room east of the main room; the goal is inside it, so the path stops at the main room's east edge.
        var world = new NavWorldBuilder { AgentRadius = Radius }
            .AddWalkableRect(Vector2.Zero, new Vector2(5f, 5f))
            .AddWalkableRect(new Vector2(7f, 0f), new Vector2(12f, 5f))
            .Build();
        var path = new NavPath();

        Assert.True(world.CalculatePath(new Vector2(1f, 1f), new Vector2(9f, 4f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The main room ends at x = 5, less the radius 0.3 is 4.7. The goal's y = 4 lies within
        // the room's grown range, so it is kept.
        Assert.True(Vector2.Distance(path.End, new Vector2(4.7f, 4f)) < 0.01f, $"ended at {path.End}");
    }

    [Fact]
    public void A_closed_door_cuts_off_the_room_behind_it_until_it_opens()
    {
        // Two rooms joined by one doorway; a door obstacle fills it.
        var world = new NavWorldBuilder { AgentRadius = Radius }
            .AddWalkableRect(Vector2.Zero, new Vector2(10f, 5f))
            .AddBlockedRect(new Vector2(4.9f, 0f), new Vector2(5.1f, 2f))
            .AddBlockedRect(new Vector2(4.9f, 3f), new Vector2(5.1f, 5f))
            .Build();
        // Spans x 4.9..5.1 and y 2..3, exactly the gap between the two wall pieces.
        var door = new NavObstacle(new Vector2(5f, 2.5f), new Vector2(0.2f, 1f), enabled: true);
        world.AddObstacle(door);
        var path = new NavPath();
        var goal = new Vector2(8f, 2.5f);

        Assert.True(world.CalculatePath(new Vector2(1f, 1f), goal, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(path.End.X < 5f, $"ended at {path.End}");

        door.Enabled = false;
        // Only Enabled changed since the last query and the world was not stepped, so
        // CalculatePath must notice the change itself.
        Assert.True(world.CalculatePath(new Vector2(1f, 1f), goal, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // Closing the door again shows that opening it did not remove it for good.
        door.Enabled = true;
        Assert.True(world.CalculatePath(new Vector2(1f, 1f), goal, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Theory]
    [InlineData(4.9f, 2f, true)]   // inside the wall, less than the snap distance from free floor
    [InlineData(-5f, 2f, false)]   // far off the floor
    public void Start_off_the_area_is_pulled_on_or_rejected(float x, float y, bool expected)
    {
        var (world, _) = RoomWithWall();
        var path = new NavPath();

        bool found = world.CalculatePath(new Vector2(x, y), new Vector2(8f, 1f), path);

        Assert.Equal(expected, found);
        if (expected)
        {
            // The first corner is the start after it was pulled onto the mesh, not the point
            // passed in.
            Assert.True(world.IsOnMesh(path.Corners[0]));
            Assert.Equal(NavPathStatus.Complete, path.Status);
        }
        else
        {
            Assert.Equal(NavPathStatus.Invalid, path.Status);
            // The rejected query leaves no corners, so a caller that ignores the result finds an
            // empty path.
            Assert.Equal(0, path.CornerCount);
        }
    }

    [Fact]
    public void Same_queries_give_the_same_corners_on_separately_built_worlds()
    {
        // Builds its own world and random sequence from fixed seeds, so both runs ask the same
        // questions and any difference comes from building or searching.
        static List<Vector2> Run()
        {
            var world = ShipLike(seed: 7);
            var path = new NavPath();
            var all = new List<Vector2>();
            var rng = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                var a = new Vector2((float)rng.NextDouble() * 60f, (float)rng.NextDouble() * 40f);
                var b = new Vector2((float)rng.NextDouble() * 60f, (float)rng.NextDouble() * 40f);
                // The result is not checked because random points may lie off the area; the status
                // stored below records a failure too.
                world.CalculatePath(a, b, path);
                all.AddRange(path.Corners);
                // Closes each query with a marker that holds its status. NaN cannot be taken for a
                // real coordinate, so corners that move from one query to the next also show up.
                all.Add(new Vector2((int)path.Status, float.NaN));
            }
            return all;
        }

        var first = Run();
        var second = Run();

        // 40 entries are markers, so more than 80 means over 40 real corners. Failed queries alone
        // could not pass.
        Assert.True(first.Count > 80);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].X, second[i].X);
            // Comparing bits lets the NaN markers match each other and holds real coordinates to
            // the exact same value.
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].Y), BitConverter.SingleToInt32Bits(second[i].Y));
        }
    }

    /// <summary>A 60 x 40 deck cut into rooms by walls with door gaps, plus crates.</summary>
    internal static NavWorld ShipLike(int seed)
    {
        var b = new NavWorldBuilder().AddWalkableRect(Vector2.Zero, new Vector2(60f, 40f));
        var rng = new Random(seed);
        // Five walls at x = 10 to 50, each 0.4 thick, with door gaps at y 8..10 and 28..30.
        for (int x = 10; x < 60; x += 10)
        {
            b.AddBlockedRect(new Vector2(x - 0.2f, 0f), new Vector2(x + 0.2f, 8f));
            b.AddBlockedRect(new Vector2(x - 0.2f, 10f), new Vector2(x + 0.2f, 28f));
            b.AddBlockedRect(new Vector2(x - 0.2f, 30f), new Vector2(x + 0.2f, 40f));
        }
        for (int i = 0; i < 40; i++)
        {
            // Centres fall in x 1..59 and y 1..39. The order of the random draws is part of the
            // layout: an added or moved call changes every later crate for the same seed.
            var c = new Vector2(1f + (float)rng.NextDouble() * 58f, 1f + (float)rng.NextDouble() * 38f);
            // Sides run from 0.5 up to 1.5, and every fifth crate, 8 of the 40, is turned by 45
            // degrees.
            b.AddBlockedBox(c, new Vector2(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble()), i % 5 == 0 ? 45f : 0f);
        }
        return b.Build();
    }
}
