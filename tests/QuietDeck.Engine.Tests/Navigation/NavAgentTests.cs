/*
 * Checks how a NavAgent moves through a NavWorld: following corners, accelerating and braking,
 * stopping, warping, and re-planning when obstacles change. Tests build a small world, put an
 * agent in it with Place, set a destination and advance time with Run or single calls to Step.
 * Position, velocity and path status change as the world steps, so most checks come after a known
 * number of steps. The last test queries paths directly and shows that an obstacle leaves no trace
 * once disabled.
 */
using System.Numerics;
using QuietDeck.Engine.Navigation;
using static QuietDeck.Engine.Tests.Navigation.NavTestWorlds;

namespace QuietDeck.Engine.Tests.Navigation;

public class NavAgentTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The agent joins the world before it is warped, and the warp is asserted so that a start off
    /// the mesh fails here and not in a later check. With acceleration 20, speed 3 is reached in
    /// 0.15 s, or 9 steps.
    /// </summary>
    static NavAgent Place(NavWorld world, Vector2 at, float speed = 3f)
    {
        var agent = new NavAgent { Speed = speed, Acceleration = 20f };
        world.AddAgent(agent);
        Assert.True(agent.Warp(at));
        return agent;
    }

    static void Run(NavWorld world, float seconds)
    {
        // Rounds before the cast because the float quotient can fall just under a whole number,
        // and truncating it would lose a step. Half a second gives 30 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) world.Step(Dt);
    }

    [Fact]
    public void Agent_follows_its_corners_to_the_destination_and_drops_the_path()
    {
        var (world, walls) = RoomWithWall();
        var agent = Place(world, new Vector2(2f, 1f));

        Assert.True(agent.SetDestination(new Vector2(8f, 1f)));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // Read before any step, so it is the whole planned length: about 3.97 + 1.6 + 3.97 = 9.53
        // units over the wall.
        float planned = agent.RemainingDistance;

        var trail = new List<Vector2> { agent.Position };
        // The limit of 600 steps, or 10 s, ends the loop for an agent that never arrives; the
        // assert after it then fails.
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            world.Step(Dt);
            trail.Add(agent.Position);
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
        }

        Assert.False(agent.HasPath);
        Assert.Equal(new Vector2(8f, 1f), agent.Position);
        world.Step(Dt);
        Assert.Equal(Vector2.Zero, agent.Velocity);   // the step after arriving reports rest
        float walked = 0f;
        for (int i = 1; i < trail.Count; i++) walked += Vector2.Distance(trail[i - 1], trail[i]);
        Assert.InRange(walked, planned - 0.05f, planned + 1e-3f);   // sampled once a step, corners are cut a little
        foreach (var p in trail)
            foreach (var (mn, mx) in walls)
                Assert.True(DistanceToBox(p, mn, mx) >= Radius - 0.02f, $"{p} in the wall");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_brakes_to_halt_at_the_stopping_distance(float stopping)
    {
        var world = new NavWorldBuilder().AddWalkableRect(Vector2.Zero, new Vector2(20f, 4f)).Build();
        var agent = Place(world, new Vector2(1f, 2f), speed: 4f);
        // Replaces the 20 set by Place. From speed 4, braking at 6 takes 4² / (2 * 6) = 1.33
        // units, so the walk of 12.5 or 14 units leaves room to reach full speed first.
        agent.Acceleration = 6f;
        agent.StoppingDistance = stopping;
        agent.SetDestination(new Vector2(15f, 2f));

        float top = 0f, previous = 0f;
        bool braked = false;
        for (int i = 0; i < 600; i++)
        {
            world.Step(Dt);
            float v = agent.Velocity.Length();
            top = MathF.Max(top, v);
            // Bounds only the gain, at 6 / 60 = 0.1 per step; a loss of speed is noted as braking
            // and has no limit here.
            Assert.True(v - previous <= agent.Acceleration * Dt + 1e-3f, "speeds up faster than the acceleration");
            if (v < previous - 1e-3f) braked = true;
            previous = v;
        }

        Assert.Equal(4f, top, 2);
        Assert.True(braked);
        Assert.Equal(Vector2.Zero, agent.Velocity);
        Assert.Equal(15f - stopping, agent.Position.X, 2);
        // Resting 1.5 short at x = 13.5 keeps the path, while reaching the destination itself
        // drops it.
        Assert.Equal(stopping > 0f, agent.HasPath);
    }

    [Fact]
    public void Stopped_agent_halts_keeping_its_path_and_resumes()
    {
        var world = new NavWorldBuilder().AddWalkableRect(Vector2.Zero, new Vector2(20f, 4f)).Build();
        var agent = Place(world, new Vector2(1f, 2f));
        agent.SetDestination(new Vector2(15f, 2f));
        Run(world, 1f);

        agent.IsStopped = true;
        // One second is ample to brake from speed 3, so any change over the next half second would
        // be drift.
        Run(world, 1f);
        var held = agent.Position;
        Run(world, 0.5f);

        Assert.Equal(held, agent.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Run(world, 10f);
        Assert.Equal(new Vector2(15f, 2f), agent.Position);
    }

    [Fact]
    public void Agent_placed_beside_a_wall_is_pulled_onto_the_walkable_area()
    {
        var (world, _) = RoomWithWall();
        var agent = new NavAgent();
        world.AddAgent(agent);

        Assert.True(agent.Warp(new Vector2(4.4f, 2f)));   // closer to the wall than the radius

        Assert.True(agent.IsOnNavMesh);
        // The wall's left face is at x = 4.5 and the radius is 0.3, so the nearest allowed x is
        // 4.2.
        Assert.Equal(4.2f, agent.Position.X, 3);
        Assert.False(agent.Warp(new Vector2(30f, 30f)));
        // A failed warp also takes the agent off the mesh, and from there SetDestination is
        // refused.
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector2(8f, 1f)));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Obstacle_closing_the_corridor_turns_the_path_partial_and_opening_it_lets_the_agent_through()
    {
        var world = TwoRooms();
        // Covers x 7.75..8.25 and y 1.5..4.5, more than the corridor's y 2..4, so no gap is left
        // once it is enabled.
        var gate = new NavObstacle(new Vector2(8f, 3f), new Vector2(0.5f, 3f), enabled: false);
        world.AddObstacle(gate);
        var agent = Place(world, new Vector2(1f, 3f));
        Assert.True(agent.SetDestination(new Vector2(15f, 3f)));
        Run(world, 0.5f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        gate.Enabled = true;
        world.Step(Dt);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The destination is now the nearest reachable point: the gate's left face at 7.75 less
        // the radius 0.3 is 7.45.
        Assert.True(Vector2.Distance(agent.Destination, new Vector2(7.45f, 3f)) < 0.06f, $"{agent.Destination}");
        Assert.False(world.IsOnMesh(new Vector2(8f, 3f)));
        Run(world, 4f);
        Assert.True(agent.Position.X < 7.5f, $"walked into the closed gate: {agent.Position}");

        gate.Enabled = false;
        world.Step(Dt);

        // The agent still knows the goal it was asked for; one step after the gate opens it plans
        // to (15, 3) again without a new SetDestination.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Run(world, 6f);
        Assert.Equal(new Vector2(15f, 3f), agent.Position);
    }

    [Fact]
    public void Obstacle_dropped_on_the_path_makes_the_agent_walk_around_it()
    {
        var world = new NavWorldBuilder().AddWalkableRect(Vector2.Zero, new Vector2(20f, 8f)).Build();
        var agent = Place(world, new Vector2(1f, 4f));
        var bystander = Place(world, new Vector2(1f, 1f));
        agent.SetDestination(new Vector2(19f, 4f));
        bystander.SetDestination(new Vector2(19f, 1f));
        Run(world, 0.5f);
        // A copy, so a later re-plan cannot change what is compared.
        var bystanderCorners = bystander.Corners.ToArray();

        var box = new NavObstacle(new Vector2(10f, 4f), new Vector2(2f, 2f));
        world.AddObstacle(box);
        world.Step(Dt);

        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // A straight path has two corners, so three or more show a detour around the box.
        Assert.True(agent.Corners.Count >= 3);
        var (mn, mx) = (new Vector2(9f, 3f), new Vector2(11f, 5f));
        for (int i = 1; i < agent.Corners.Count; i++)
            Assert.True(SegmentDistanceToBox(agent.Corners[i - 1], agent.Corners[i], mn, mx) >= Radius - 0.02f);
        Assert.Equal(bystanderCorners, bystander.Corners);   // its path does not cross the box: no re-plan

        Run(world, 10f);
        Assert.Equal(new Vector2(19f, 4f), agent.Position);
    }

    [Fact]
    public void Toggling_an_obstacle_rebuilds_the_same_mesh()
    {
        var world = PathTestsShip();
        var path = new NavPath();
        // Kept apart from path, because the later queries overwrite the path they are given.
        var before = new NavPath();
        var from = new Vector2(2f, 20f);
        var to = new Vector2(58f, 21f);
        world.CalculatePath(from, to, before);
        int polygons = world.PolygonCount;

        // on the middle of the path's second leg
        var o = new NavObstacle((before.Corners[1] + before.Corners[2]) / 2, new Vector2(2f, 2f), 20f);
        // No Step follows: the query itself must take the new obstacle into account.
        world.AddObstacle(o);
        world.CalculatePath(from, to, path);
        Assert.NotEqual(before.Corners, path.Corners);

        o.Enabled = false;
        world.CalculatePath(from, to, path);
        // The corners must match exactly, not just closely, so switching an obstacle on and off
        // may not shift the mesh at all.
        Assert.Equal(before.Corners, path.Corners);
        Assert.Equal(polygons, world.PolygonCount);
    }

    static NavWorld PathTestsShip() => NavWorldPathTests.ShipLike(seed: 11);
}
