/*
 * Checks the ship map in two parts: which rooms it dims for a level's consoles, and how its screen
 * opens and closes. The first part passes lists of interactables straight to UIMap.LockedRooms and
 * needs no running game. The second boots a game, places a wall map in the world and uses it as a
 * player would.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.Tests.WorldObjects;
using QuietDeck.UI;
using QuietDeck.WorldObjects;
using static QuietDeck.Level.InteractionPrivilege;

namespace QuietDeck.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class UIMapTests
{
    static InteractableData Console(int id, params InteractionPrivilege[] use) => new(new InteractableInfo("test", use, []), id, false, false);

    /// <summary>
    /// Each row pairs a level's consoles with the four expected room flags. Id 15 sets the second
    /// flag and id 16 the third, while id 3 belongs to no room. LOCKED together with ADMIN does not
    /// count as locked. Of two entries for id 16 the later decides, so LOCKED then DEFAULT gives
    /// false and the reverse gives true.
    /// </summary>
    public static TheoryData<InteractableData[], bool[]> Levels => new()
    {
        { [], [false, false, false, false] },
        { [Console(3, LOCKED)], [false, false, false, false] },
        { [Console(15, LOCKED)], [false, true, false, false] },
        { [Console(14, LOCKED, ADMIN), Console(17, ADMIN)], [false, false, false, false] },
        { [Console(16, LOCKED), Console(16, DEFAULT)], [false, false, false, false] },
        { [Console(16, DEFAULT), Console(16, LOCKED)], [false, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Only_a_console_locked_by_exactly_LOCKED_dims_its_room_and_the_last_entry_wins(InteractableData[] level, bool[] locked)
    {
        Assert.Equal(locked, UIMap.LockedRooms(level));
        Assert.False(UIMap.IsLocked(null));
    }

    [Fact]
    public void The_wall_map_opens_the_map_screen_and_using_it_again_or_the_win_closes_it()
    {
        using var game = new GameHarness();
        game.RunStartup();
        var map = UIHUDBuilder.Current!.Map;
        Assert.False(map.IsShown);

        var root = WorldKit.Root();
        var record = WorldKit.Record(5, ShipObjectKind.Map, Vector2.Zero);
        var obj = WorldKit.Place(root, ShipPieceKind.Map, record);
        QuietDeck.WorldObjects.WorldObjects.DecorateMap(obj, record);
        var wallMap = obj.GetComponent<Map>()!;
        game.Frames(2);
        var user = new TestInstigator(1);

        wallMap.OnInteract(user);
        // The checks on using the wall map come one frame after the interaction.
        game.Frames(1);
        Assert.True(map.IsShown);
        game.Frames(2);
        wallMap.OnInteract(user);
        game.Frames(1);
        Assert.False(map.IsShown);

        wallMap.OnInteract(user);
        game.Frames(1);
        Assert.True(map.IsShown);
        // The win closes the screen within the event call, so no frame is run before the check.
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        Assert.False(map.IsShown);
    }
}
