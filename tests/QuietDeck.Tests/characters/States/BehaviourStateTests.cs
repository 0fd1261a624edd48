/*
 * Runs crew members in a small navigable world and watches what each behaviour state makes them
 * do: patrol, follow, repair a console, turn on the spot and wander. A test spawns an NPC in a
 * starting state, steps the world frame by frame and reads the agent's state, its path and its
 * position. Changes that happen between two frames are found by comparing a flag with its value
 * from the frame before. Decisions come on ticks spaced several frames apart, so the waits are
 * chosen to span at least one tick.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Level;
using QuietDeck.Core;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class BehaviourStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own world,
    /// and Dispose closes it afterwards.
    /// </summary>
    readonly CrewWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Three points on the x axis, 6 units apart, so a full crossing from A to C is 12 units.
    /// </summary>
    static readonly Vector3 A = new(-6f, 0f, 0f), B = new(0f, 0f, 0f), C = new(6f, 0f, 0f);

    /// <summary>
    /// Measures in the plane only; z is dropped.
    /// </summary>
    static float Distance(TargetNPC npc, Vector3 p) => Vector2.Distance(npc.Transform.Position, new Vector2(p.X, p.Y));

    [Fact]
    public void Patrol_walks_the_route_back_and_forth_pausing_at_each_point()
    {
        var route = new[] { A, B, C };
        var npc = m_World.Spawn(CrewWorld.Kind(wait: 1f), A, Vector3.UnitX, AgentState.PATROL, route);
        var agent = npc.Agent!;

        var arrivals = new List<int>();
        var departures = new List<float>();
        var turnsWhileWalking = new List<(int from, int to, bool turning)>();
        bool wasFinished = false;
        float arrivedAt = 0f;
        int lastPoint = 0;
        // Ends at the sixth arrival, or after 30 s of game time so that a stuck patrol fails the
        // asserts instead of looping on.
        for (int frame = 0; frame < 60 * 30 && arrivals.Count < 6; frame++)
        {
            m_World.Frames(1);
            if (agent.finishedPatrol && !wasFinished)
            {
                arrivals.Add(agent.patrolIndex);
                arrivedAt = Time.Elapsed;
                // Kept because patrolIndex already names the next point by the time the departure
                // is seen.
                lastPoint = agent.patrolIndex;
                Assert.True(Distance(npc, route[agent.patrolIndex]) <= 1.05f, $"arrived far from point {agent.patrolIndex}");
            }
            else if (!agent.finishedPatrol && wasFinished)
            {
                departures.Add(Time.Elapsed - arrivedAt);
                turnsWhileWalking.Add((lastPoint, agent.patrolIndex, npc.IsMakingTurn));
            }
            // Has to come last: the two branches above recognise an arrival or a departure by the
            // flag differing from the previous frame.
            wasFinished = agent.finishedPatrol;
        }

        Assert.Equal([0, 1, 2, 1, 0, 1], arrivals);
        // The loop stops on the sixth arrival, so five pauses are measured, one for each leg
        // listed below.
        Assert.All(departures, pause => Assert.True(pause > 1f, $"paused only {pause} s"));
        // the first leg away from either end is "making a turn", the others are not
        Assert.Equal([(0, 1, true), (1, 2, false), (2, 1, true), (1, 0, false), (0, 1, true)], turnsWhileWalking);
    }

    [Fact]
    public void Patrol_with_one_point_guards_it_and_with_none_stands()
    {
        // Starts 12 units from its only point, so it has to walk there and then stay on index 0.
        var single = m_World.Spawn(CrewWorld.Kind(wait: 0.2f), A, Vector3.UnitX, AgentState.PATROL, [C]);
        var none = m_World.Spawn(CrewWorld.Kind(wait: 0.2f), B, Vector3.UnitX, AgentState.PATROL, []);
        m_World.Seconds(6f);

        Assert.Equal(0, single.Agent!.patrolIndex);
        Assert.True(Distance(single, C) <= 1.05f);
        Assert.True(Distance(none, B) < 0.01f);
    }

    [Fact]
    public void Follower_hurries_on_the_second_turn_of_its_leader_only()
    {
        var leader = m_World.Spawn(CrewWorld.Kind(wait: 0.5f, walkSpeed: 3f), A, Vector3.UnitX, AgentState.PATROL, [A, B, C]);
        // Starts 2 units behind the leader, at x = -8.
        var follower = m_World.Spawn(CrewWorld.Kind(walkSpeed: 3f), A - new Vector3(2f, 0f, 0f), Vector3.UnitX, AgentState.FOLLOW);
        follower.SetFollowTarget(leader);
        var speed = follower.PathBasedMovement!.m_Agent!.Agent;

        var hurriedOn = new List<(int index, int direction)>();
        float hurriedSince = -1f, longestHurry = 0f;
        bool hurrying = false;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            m_World.Frames(1);
            // An exact comparison, so a hurry counts only while the agent carries the CatchUpSpeed
            // value itself.
            bool now = speed.Speed == FollowTargetCharacterState.CatchUpSpeed;
            if (now && !hurrying)
            {
                hurriedOn.Add((leader.Agent!.patrolIndex, leader.Agent.changePatrol));
                hurriedSince = Time.Elapsed;
            }
            // Only a hurry that has ended is measured; one still running when the 25 s are up is
            // left out.
            if (!now && hurrying) longestHurry = MathF.Max(longestHurry, Time.Elapsed - hurriedSince);
            hurrying = now;
        }

        // legs: A→B (first turn, ignored), B→C, C→B (second turn: hurry), B→A, A→B (hurry again)
        Assert.True(hurriedOn.Count >= 2, $"hurried {hurriedOn.Count} times");
        // Each pair is the point the leader is heading for and its direction along the route: (1,
        // -1) is C→B and (1, 1) is A→B. Both head for B, so the direction is what tells them
        // apart.
        Assert.Equal((1, -1), hurriedOn[0]);
        Assert.Equal((1, 1), hurriedOn[1]);
        // 1.3 s without re-targeting, then back to normal speed (3) half a second later
        Assert.InRange(longestHurry, 1.75f, 1.95f);
    }

    [Fact]
    public void FixConsole_replans_until_it_arrives_then_repairs_and_returns_to_its_behaviour()
    {
        var consoleObject = new QuietDeck.Engine.Scenes.SceneObject("Console");
        consoleObject.Transform.Position = new Vector2(8f, 0f);
        var console = consoleObject.AddComponent<StubConsole>();
        var npc = m_World.Spawn(CrewWorld.Kind(walkSpeed: 3f), new Vector3(-4f, 0f, 0f), Vector3.UnitX, AgentState.ROTATE);
        var mover = npc.PathBasedMovement!;
        m_World.Frames(2);

        npc.FixTarget(console);
        Assert.True(npc.Agent!.StateMachine.InState(FixConsoleState.Instance));
        m_World.Seconds(0.5f);
        Assert.True(mover.HasPath);

        // the path is lost on the way: the next tick plans again
        mover.Stop();
        Assert.False(mover.HasPath);
        // A quarter of a second is enough for the next tick to notice the missing path and plan a
        // new one.
        m_World.Seconds(0.25f);
        Assert.True(mover.HasPath);

        // The walk is 12 units at speed 3, about 4 s, so the 10 s limit leaves ample room for the
        // interruption.
        Assert.True(m_World.Game.RunUntil(() => console.Uses == 1, 60 * 10), "never started the repair");
        Assert.True(Distance(npc, new Vector3(8f, 0f, 0f)) <= 1.05f);
        // The navigation agent is switched off for the length of the repair and comes back on when
        // the console finishes.
        Assert.False(mover.m_Agent!.Enabled);
        Assert.True(npc.Agent.fixingTarget);

        // No frame is run after this call, so the return to the earlier state has to happen within
        // the completion itself.
        console.Finish();
        Assert.True(mover.m_Agent.Enabled);
        Assert.True(npc.Agent.StateMachine.InState(RotateState.Instance));
        Assert.Same(FixConsoleState.Instance, npc.Agent.StateMachine.PreviousState);
    }

    [Fact]
    public void Rotate_first_walks_back_to_its_spot_then_turns()
    {
        var spot = new Vector3(-5f, 0f, 0f);
        var npc = m_World.Spawn(CrewWorld.Kind(walkSpeed: 3f, rotate: 5f), spot, Vector3.UnitX, AgentState.ROTATE);
        var agent = npc.Agent!;
        m_World.Frames(3);
        Assert.NotEqual(Vector3.UnitX, agent.lookDirection); // turning on its spot

        // Puts the NPC 8 units from its spot, roughly 2.7 s of walking at speed 3, well inside the
        // 6 s watched below.
        npc.PathBasedMovement!.Teleport(new Vector3(3f, 0f, 0f));
        agent.ChangeState(RotateState.Instance);
        var heldLook = agent.lookDirection;
        bool turnedAwayFromSpot = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            m_World.Frames(1);
            // The first change of look ends the watch; the distance at that moment tells whether
            // the turning began too early.
            if (agent.lookDirection != heldLook)
            {
                turnedAwayFromSpot = Distance(npc, spot) > 1.05f;
                break;
            }
        }
        Assert.False(turnedAwayFromSpot);
        Assert.True(Distance(npc, spot) <= 1.05f);
        // Needed because a loop that ran out without any turn would also leave turnedAwayFromSpot
        // false.
        Assert.NotEqual(heldLook, agent.lookDirection);
    }

    [Fact]
    public void Wander_draws_around_the_world_origin_and_keeps_walking_when_nothing_is_walkable_near()
    {
        // Stands about 28 units from the origin, so a destination within 3 units of the origin
        // cannot have been drawn around the NPC itself.
        var npc = m_World.Spawn(CrewWorld.Kind(), new Vector3(20f, 20f, 0f), Vector3.UnitX, AgentState.WANDER);
        npc.Agent!.WanderRadius = 3f;
        var mover = npc.PathBasedMovement!.m_Agent!.Agent;
        m_World.Frames(2); // ticks fall just after each half second
        for (int i = 0; i < 8; i++)
        {
            m_World.Seconds(0.5f);
            Assert.True(mover.HasPath);
            Assert.True(mover.Destination.Length() <= 3f + 0.01f, $"destination {mover.Destination} not around the origin");
        }

        // an origin far off the deck: no point is found, and the last walk goes on
        QuietDeck.Engine.Navigation.NavWorld.Current = new QuietDeck.Engine.Navigation.NavWorldBuilder()
            .AddWalkableRect(new Vector2(10f, 10f), new Vector2(30f, 30f)).Build();
        // The remembered destination must survive a full second, which spans two half-second ticks
        // that find no point.
        var before = mover.Destination;
        m_World.Seconds(1f);
        Assert.Equal(before, mover.Destination);
    }

    [Fact]
    public void A_wanderer_placed_again_walks_the_same_way_whatever_else_drew_random_numbers()
    {
        List<Vector2> Walk(int otherDraws)
        {
            var npc = m_World.Spawn(CrewWorld.Kind(), new Vector3(1f, 1f, 0f), Vector3.UnitX, AgentState.WANDER);
            npc.Agent!.WanderRadius = 3f;
            // Moves the shared generator on by a different amount in each run, 0 and then 17
            // draws; the walks may not depend on it.
            for (int i = 0; i < otherDraws; i++) GameRandom.Shared.Next();
            var mover = npc.PathBasedMovement!.m_Agent!.Agent;
            // The walks it chose, in order (ticks fall at other moments of the clock the second time).
            var seen = new List<Vector2>();
            for (int frame = 0; frame < 4 * 60; frame++)
            {
                m_World.Frames(1);
                // Records a destination only when it differs from the last one, so the list holds
                // chosen walks and not frames.
                if (mover.HasPath && (seen.Count == 0 || seen[^1] != mover.Destination)) seen.Add(mover.Destination);
            }
            // Removes the first wanderer so the second one starts from the same place without it.
            QuietDeck.Engine.Scenes.SceneObject.Destroy(npc.SceneObject);
            return seen;
        }
        // Four seconds give about eight ticks, but their timing differs between the runs, so only
        // the first five walks are compared.
        Assert.Equal(Walk(0).Take(5), Walk(17).Take(5));
    }
}
