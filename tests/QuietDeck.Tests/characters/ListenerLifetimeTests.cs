/*
 * Compares the number of listeners on the event bus before a player, a crew member, a door and a
 * line manager are built with the number after they are destroyed.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class ListenerLifetimeTests
{
    [Fact]
    public void Characters_and_world_objects_destroyed_mid_level_leave_no_listener_on_the_bus()
    {
        using var world = new CrewWorld();
        world.Frames(1);
        int before = EventManager.ListenerCount;

        var player = PlayerTemplate.Build(PlayerFixture.Tuning);
        var crew = world.Spawn(CrewWorld.Kind(), new Vector3(5f, 0f, 0f), Vector3.UnitX);
        var door = PlayerFixture.PlaceObject<CountingActor>(new Vector2(-5f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
        var line = LineRenderManager.Create(null);
        world.Frames(2);
        // Shows that these objects do subscribe. Without it, the last check would also pass for
        // objects that never listened.
        Assert.True(EventManager.ListenerCount > before);

        foreach (var obj in new[] { player, crew.SceneObject, door.SceneObject, line.SceneObject })
            SceneObject.Destroy(obj);
        // Gives cleanup that waits for the next frame its chance to run before the count.
        world.Frames(1);
        Assert.Equal(before, EventManager.ListenerCount);
    }
}
