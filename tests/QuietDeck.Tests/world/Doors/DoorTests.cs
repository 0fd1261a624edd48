/*
 * Checks that doors and room exits really open and close the way for agents, by asking the
 * navigation world for a path and not just reading flags. Corridor installs a narrow walkable
 * strip, the object is placed across its middle, and Passable looks for a route from one end to
 * the other before and after use. The navigation world is static, so a test installs it first and
 * clears it in a finally block.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Navigation;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.WorldObjects;
using Setup = QuietDeck.WorldObjects.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class DoorTests
{
    /// <summary>
    /// Given both to the test user and to CanInteract, so the two refer to the same kind of user.
    /// </summary>
    static readonly int Anyone = 1;

    /// <summary>A corridor from x −6 to 6, one unit wide either side of y 0, that the thing at x 0 may close.</summary>
    static void Corridor() =>
        NavWorld.Current = new NavWorldBuilder { AgentRadius = 0.2f }.AddWalkableRect(new Vector2(-6f, -1f), new Vector2(6f, 1f)).Build();

    /// <summary>
    /// Start and goal lie on opposite sides of x 0, so the route has to cross the object. A partial
    /// path that stops at the obstacle counts as blocked, hence the status check.
    /// </summary>
    static bool Passable()
    {
        var path = new NavPath();
        return NavWorld.Current!.CalculatePath(new Vector2(-4f, 0f), new Vector2(4f, 0f), path) && path.Status == NavPathStatus.Complete;
    }

    [Fact]
    public void A_door_blocks_agents_while_shut_opens_once_and_shuts_by_itself()
    {
        using var game = new GameHarness(boot: false);
        Corridor();
        try
        {
            var root = WorldKit.Root();
            // The size of 2 in y covers the corridor from -1 to 1, leaving no gap to walk round,
            // and the door stays open for 1 s.
            var record = WorldKit.Record(1, ShipObjectKind.Door, Vector2.Zero, new Vector2(0.5f, 2f)) with { m_ActiveDuration = 1f };
            var obj = WorldKit.Place(root, ShipPieceKind.Door, record);
            Setup.DecorateDoor(obj, record);
            var door = obj.GetComponent<Door>()!;
            // The door starts shut, but it needs these frames to cut the path.
            game.Frames(2);
            Assert.False(Passable());

            var user = new TestInstigator(Anyone);
            door.OnInteract(user);
            game.Frames(1);
            Assert.True(door.IsActive);
            Assert.True(Passable());
            Assert.False(door.m_Collider!.Enabled);
            Assert.Equal(1, user.Completed); // told once, not once per step of the use
            Assert.False(door.CanInteract(Anyone));

            // Together with the frame already run this is 66 frames or 1.1 s, just past the open
            // time of 1 s.
            game.Frames(65);
            Assert.False(door.IsActive);
            Assert.False(Passable());
            Assert.True(door.m_Collider.Enabled);
        }
        finally { NavWorld.Current = null; }
    }

    [Fact]
    public void A_closed_use_once_exit_opens_its_passage_and_sight_once_and_then_refuses()
    {
        using var game = new GameHarness(boot: false);
        Corridor();
        try
        {
            var root = WorldKit.Root();
            // Passage and vision blocker span the full corridor width, so while the exit is closed
            // there is neither a way round it nor a view past it.
            var record = WorldKit.Record(7, ShipObjectKind.RoomExit, Vector2.Zero, new Vector2(1f, 2f)) with
            {
                m_Passage = new Rect(-0.5f, -1f, 0.5f, 1f),
                m_VisionBlocker = new Rect(-0.5f, -1f, 0.5f, 1f),
            };
            var obj = WorldKit.Place(root, ShipPieceKind.RoomExit, record);
            Setup.DecorateRoomExit(obj, record);
            var exit = obj.GetComponent<RoomExit>()!;
            game.Frames(2);
            // Closed makes the exit start shut and once limits it to a single use. Init comes
            // after the first frames, so more are run before the path is tested.
            exit.Init(WorldKit.Data(closed: true, once: true));
            game.Frames(2);
            Assert.False(Passable());
            Assert.True(exit.m_VisionBlocker!.Enabled);

            int greyed = 0;
            // Counts how often the interact button is told to grey out; the single use must raise
            // that event exactly once.
            EventManager.AddListener(InteractionEvents.DISABLE_INTERACT_BUTTON, () => greyed++);
            exit.OnInteract(new TestInstigator(Anyone));
            game.Frames(2);
            Assert.True(Passable());
            Assert.False(exit.m_VisionBlocker.Enabled);
            Assert.Equal(1, greyed);
            Assert.False(exit.CanInteract(Anyone));
        }
        finally { NavWorld.Current = null; }
    }
}
