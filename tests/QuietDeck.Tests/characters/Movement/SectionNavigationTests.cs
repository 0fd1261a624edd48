/*
 * Checks how a crew member finds its way between rooms whose door may be shut. Sections tell which
 * room a point lies in, and connections join sections and hold a door with a handle position for
 * each side. The follower combines them to choose between walking straight on and going to a
 * handle first. Most tests build the TwoRooms fixture, call MoveTo once and run frames until the
 * goal is reached, then look at UsedAt, which the crew's interaction event fills with the place of
 * each use.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.WorldObjects;
using QuietDeck.WorldObjects;
using Setup = QuietDeck.WorldObjects.WorldObjects;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class SectionNavigationTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.99f, 0.99f, true)]
    [InlineData(2f, 0f, false)]   // right edge
    [InlineData(-2f, 0f, false)]  // left edge
    [InlineData(0f, 1f, false)]   // top edge
    [InlineData(0f, -1f, false)]  // bottom edge
    [InlineData(2f, 1f, false)]   // corner
    [InlineData(3f, 0f, false)]
    public void A_subsection_holds_only_points_strictly_inside_its_edges(float x, float y, bool inside)
    {
        // 4 × 2 around (10, 5) offset by (−10, −5): edges at x ±2 and y ±1
        var sub = new Section.SubSection(4f, 2f, -10f, -5f);
        // Init supplies the position that the offset is added to, so it has to run before
        // IsInside. Here the sum is (0, 0), so x 1.99 is inside and x 2 is not.
        sub.Init(new Vector3(10f, 5f, 0f));
        Assert.Equal(inside, sub.IsInside(new Vector3(x, y, 0f)));
    }

    /// <summary>Two rooms 6 × 4 side by side, x −6..0 and 0..6, with a door across the whole gap at x 0.</summary>
    sealed class TwoRooms : IDisposable
    {
        public readonly GameHarness Game = new(boot: false);
        public readonly Section West, East;
        public readonly SectionConnection Link;
        public readonly Door Door;
        public readonly CustomNavMeshAgent2D Follower;
        public readonly AIInteraction Hands;
        /// <summary>
        /// Where the crew member stood at each use by its own hands. The tests read the count as
        /// well as the place.
        /// </summary>
        public readonly List<Vector2> UsedAt = new();
        public static readonly Vector3 Handle = new(-0.8f, 0f, 0f);

        /// <param name="passage">As on the ship: the door stands inside a passage x −2..2 that the door's connection
        /// joins to the west room only; the east room x 2..6 has no connection.</param>
        public TwoRooms(Vector2 start, bool passage = false)
        {
            // The walkable area is one rectangle without walls, so only the door can cut a path
            // between west and east.
            NavWorld.Current = new NavWorldBuilder { AgentRadius = 0.2f }.AddWalkableRect(new Vector2(-6f, -2f), new Vector2(6f, 2f)).Build();
            var ship = WorldKit.Root();
            // The door is 4.4 high and the strip only 4, so no gap is left at its ends to walk
            // round it.
            var record = WorldKit.Record(1, ShipObjectKind.Door, Vector2.Zero, new Vector2(0.4f, 4.4f)) with { m_ActiveDuration = 10f };
            var doorObject = WorldKit.Place(ship, ShipPieceKind.Door, record);
            Setup.DecorateDoor(doorObject, record);
            Door = doorObject.GetComponent<Door>()!;

            // With a passage the rooms are 4 wide around -4, 0 and 4 and meet at x -2 and 2.
            // Without one, two rooms 6 wide meet at x 0, right at the door.
            West = passage ? Room(ship, "West", -4f, 4f) : Room(ship, "West", -3f);
            East = passage ? Room(ship, "East", 4f, 4f) : Room(ship, "East", 3f);
            var middle = passage ? Room(ship, "Passage", 0f, 4f) : null;
            Link = new SceneObject("West-East", Vector2.Zero, ship.Transform).AddComponent<SectionConnection>();
            Link.m_Sections = [West, middle ?? East];
            // The order matches m_Sections: handle 0 is on the side of the west room, handle 1 on
            // the side of the passage or the east room.
            Link.m_DoorHandlePositions = [Handle, new Vector3(0.8f, 0f, 0f)];
            Link.m_Door = Door;
            // The link is held from both ends. A room looks for a way out among its own
            // connections, so one missing here would not be found from that side.
            West.m_Connections = [Link];
            (middle ?? East).m_Connections = [Link];

            var crew = new SceneObject("Crew", start);
            crew.AddComponent<NavMeshAgent>();
            Hands = new SceneObject("Hands", start, crew.Transform).AddComponent<AIInteraction>();
            Hands.OnInteraction += (_, _) => UsedAt.Add(crew.Transform.Position);
            Follower = crew.AddComponent<CustomNavMeshAgent2D>();
            Follower.sections = middle != null ? [West, middle, East] : [West, East];
            // Lets the new components start before a test gives the follower its first order.
            Game.Frames(2);
        }

        static Section Room(SceneObject ship, string name, float x, float width = 6f)
        {
            var room = new SceneObject(name, new Vector2(x, 0f), ship.Transform).AddComponent<Section>();
            room.m_SubSections = [new Section.SubSection(width, 4f, 0f, 0f)];
            // Has to follow the assignment, since it gives the new subsections their position. A
            // test that swaps the subsections later must call it again.
            room.InitSubsections();
            return room;
        }

        public Vector2 Position => Follower.Transform.Position;

        public void Dispose()
        {
            // The navigation world is static, so it is cleared to keep this strip out of the next
            // test.
            NavWorld.Current = null;
            Game.Dispose();
        }
    }

    [Fact]
    public void A_room_finds_the_door_toward_a_point_behind_it_and_none_for_its_own_points()
    {
        using var rooms = new TwoRooms(new Vector2(-4f, 0f));
        // The index is the asking room's place in the connection, and so also that of the handle
        // on its side. Where no connection fits, the pair is null and -1.
        Assert.Equal((rooms.Link, 0), rooms.West.GetConnectionForTargetPoint(new Vector3(4f, 1f, 0f)));
        Assert.Equal((null, -1), rooms.West.GetConnectionForTargetPoint(new Vector3(-4f, 1f, 0f)));
        Assert.Equal((null, -1), rooms.West.GetConnectionForTargetPoint(new Vector3(0f, 0f, 0f))); // on the shared edge: in neither
        Assert.Same(rooms.East, rooms.Follower.GetSectionForPoint(new Vector3(5f, -1f, 0f)));
        Assert.Null(rooms.Follower.GetSectionForPoint(new Vector3(9f, 0f, 0f)));

        // A follower standing on that edge still knows a room to route doors from, or it would stand there for good.
        rooms.Follower.Transform.Position = new Vector2(0f, 0.5f);
        Assert.NotNull(rooms.Follower.GetCurrentSection());
        // This point is well outside both rooms, so there is no room to fall back on as there is
        // on the shared edge.
        rooms.Follower.Transform.Position = new Vector2(9f, 0f);
        Assert.Null(rooms.Follower.GetCurrentSection());
    }

    [Fact]
    public void A_destination_in_the_same_room_is_walked_to_directly()
    {
        using var rooms = new TwoRooms(new Vector2(-5f, -1f));
        rooms.Follower.MoveTo(new Vector3(-1.5f, 1f, 0f));
        // False for a walk inside one room; the test with the shut door expects true.
        Assert.False(rooms.Follower.goodPath);
        Assert.True(rooms.Game.RunUntil(() => Vector2.Distance(rooms.Position, new Vector2(-1.5f, 1f)) < 0.1f, 300));
        Assert.Equal(0, rooms.Follower.index); // no corner stepping
        Assert.Empty(rooms.UsedAt);
        Assert.False(rooms.Door.IsActive);
    }

    [Fact]
    public void A_path_through_a_shut_door_stops_at_its_first_handle_uses_it_within_reach_and_goes_on()
    {
        using var rooms = new TwoRooms(new Vector2(-5f, 1f));
        var goal = new Vector2(4f, -1f);
        rooms.Follower.MoveTo(new Vector3(goal, 0f));
        // These three are checked before any frame runs: MoveTo itself has to plan the route and
        // choose the door and the handle.
        Assert.True(rooms.Follower.goodPath);
        Assert.Same(rooms.Link, rooms.Follower.connection);
        Assert.Equal(TwoRooms.Handle, rooms.Follower.doorPoint);

        // This first wait ends when the door opens, so the checks after it see the moment of use
        // and not the arrival.
        Assert.True(rooms.Game.RunUntil(() => rooms.Door.IsActive, 300), "the door was never used");
        Assert.Single(rooms.UsedAt);
        Assert.True(Vector2.Distance(rooms.UsedAt[0], new Vector2(TwoRooms.Handle.X, TwoRooms.Handle.Y)) < CustomNavMeshAgent2D.HandleReach,
            $"used from {rooms.UsedAt[0]}");

        Assert.True(rooms.Game.RunUntil(() => Vector2.Distance(rooms.Position, goal) < 0.2f, 400), $"stopped at {rooms.Position}");
        // The connection is dropped once the door is behind the follower, and the count stays at
        // one, so it did not turn back to use the door again.
        Assert.Null(rooms.Follower.connection);
        Assert.Single(rooms.UsedAt);
    }

    [Fact]
    public void From_the_far_side_the_handle_on_that_side_is_used()
    {
        using var rooms = new TwoRooms(new Vector2(5f, -1f));
        var goal = new Vector2(-4f, 1f);
        rooms.Follower.MoveTo(new Vector3(goal, 0f));
        // The start at x 5 lies in the second section of the list, so the handle expected below is
        // the second one, at x 0.8.
        Assert.Equal(1, rooms.Follower.sectionIndex);
        Assert.True(rooms.Game.RunUntil(() => Vector2.Distance(rooms.Position, goal) < 0.2f, 500), $"stopped at {rooms.Position}");
        Assert.Single(rooms.UsedAt);
        Assert.True(Vector2.Distance(rooms.UsedAt[0], new Vector2(0.8f, 0f)) < CustomNavMeshAgent2D.HandleReach, $"used from {rooms.UsedAt[0]}");
    }

    [Theory]
    [InlineData(5f, -4f, 0.8f)]   // from the room with no connection: the path ends at the door inside the passage
    [InlineData(-5f, 5f, -0.8f)]  // into it: the door's connection does not lead there, the nearest shut door is opened
    public void A_door_inside_a_passage_is_found_where_the_path_is_cut_short(float from, float to, float handleX)
    {
        // The door stands at x 0 with the passage on both sides, so either handle is inside the
        // passage: 0.8 when coming from the east, -0.8 from the west.
        using var rooms = new TwoRooms(new Vector2(from, 1f), passage: true);
        var goal = new Vector2(to, -1f);
        rooms.Follower.MoveTo(new Vector3(goal, 0f));
        Assert.True(rooms.Game.RunUntil(() => Vector2.Distance(rooms.Position, goal) < 0.2f, 600), $"stopped at {rooms.Position}");
        // Exactly one use: none would leave the door shut, and a second would mean the follower
        // went for the door again.
        Assert.Single(rooms.UsedAt);
        Assert.True(Vector2.Distance(rooms.UsedAt[0], new Vector2(handleX, 0f)) < CustomNavMeshAgent2D.HandleReach, $"used from {rooms.UsedAt[0]}");
    }

    [Fact]
    public void A_corner_in_no_room_is_walked_to_without_a_door()
    {
        // The east room shrunk to x 3..6: the strip x 0..3 lies in no room, and the door is open.
        using var rooms = new TwoRooms(new Vector2(-5f, 1f));
        // The room's centre is x 3. An offset of 1.5 moves the subsection's centre to 4.5, and a
        // width of 3 then gives the edges 3 and 6.
        rooms.East.m_SubSections = [new Section.SubSection(3f, 4f, 1.5f, 0f)];
        rooms.East.InitSubsections();
        // Opened by a test instigator and not by the crew member, so the walk depends only on how
        // the strip without a room is handled.
        rooms.Door.OnInteract(new TestInstigator(1));
        rooms.Game.Frames(2);
        var goal = new Vector2(1.5f, 1f);
        rooms.Follower.MoveTo(new Vector3(goal, 0f));
        Assert.True(rooms.Game.RunUntil(() => Vector2.Distance(rooms.Position, goal) < 0.2f, 400), $"stopped at {rooms.Position}");
        Assert.Null(rooms.Follower.connection);
    }

    [Fact]
    public void The_ships_rooms_and_doors_become_sections_joined_by_their_connections()
    {
        using var game = new GameHarness(boot: false);
        var ship = LevelInfo.cache.Ship;
        // The dictionary of actors is empty, so the test covers the rooms and their connections
        // without placed doors.
        var sections = SectionLayout.Build(ship, new SceneObject("Sections").Transform, new Dictionary<int, InteractableActor>());
        Assert.Equal(ship.Sections.Count, sections.Length);
        // A room may consist of several rectangles. Finding the centre of each one inside shows
        // that the layout kept their sizes and offsets.
        for (int i = 0; i < sections.Length; i++)
            foreach (var rect in ship.Sections[i].Rects)
                Assert.True(sections[i].IsInside(new Vector3(rect.Center, 0f)), $"{ship.Sections[i].m_Name}: its own centre is outside");

        var green = sections[ship.Sections.ToList().FindIndex(s => s.m_Name == "Green room")];
        var (door, index) = green.GetConnectionForTargetPoint(new Vector3(-15f, 2.5f, 0f)); // the west passage
        Assert.NotNull(door);
        Assert.Equal(0, index);
        Assert.Contains(green, door!.Sections);
        Assert.Equal(2, door.DoorHandlePositions.Length);
        // Counted from the rooms' side: as many sections must list a connection as its record
        // names. They are matched by the scene object's name, which ends in the record's id.
        Assert.All(ship.SectionConnections, c => Assert.Equal(c.m_Sections.Length, sections.Count(s => s.m_Connections.Any(k => k.SceneObject.Name == "SectionConnection_" + c.m_ID))));
    }

    [Fact]
    public void An_open_door_on_the_way_is_walked_through_without_a_use()
    {
        using var rooms = new TwoRooms(new Vector2(-5f, 1f));
        // This use is not the crew member's, so it does not appear in UsedAt.
        rooms.Door.OnInteract(new TestInstigator(1));
        rooms.Game.Frames(2);
        Assert.True(rooms.Door.IsActive);

        var goal = new Vector2(4f, 1.5f);
        rooms.Follower.MoveTo(new Vector3(goal, 0f));
        Assert.True(rooms.Game.RunUntil(() => Vector2.Distance(rooms.Position, goal) < 0.2f, 400), $"stopped at {rooms.Position}");
        // The list must still be empty at the goal: going to the handle of an open door would have
        // added an entry.
        Assert.Empty(rooms.UsedAt);
    }
}
