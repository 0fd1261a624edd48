using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class ListenerLifetimeTests
{
    [Fact]
    public void Characters_and_world_objects_destroyed_mid_level_leave_no_listener_on_the_bus()
    {
        using var game = new GameHarness();
        NavWorld.Current = new NavWorldBuilder().AddWalkableRect(new Vector2(-30f, -30f), new Vector2(30f, 30f)).Build();
        try
        {
            game.Frames(1);
            int before = EventManager.ListenerCount;

            var player = PlayerTemplate.Build(PlayerFixture.Tuning);
            var crew = CrewTemplate.Build(CrewTemplateData.Default);
            crew.GetComponent<TargetNPC>()!.Init(new AgentData(0, -1, CrewWorld.Kind(), new Vector3(5f, 0f, 0f), [], AgentState.IDLE, Vector3.UnitX, -1));
            var door = PlayerFixture.PlaceObject<CountingActor>(new Vector2(-5f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
            var records = new SceneObject("Records").AddComponent<CollectibleRecords>();
            var line = LineRenderManager.Create(null);
            game.Frames(2);
            Assert.True(EventManager.ListenerCount > before);

            SceneObject.Destroy(player);
            SceneObject.Destroy(crew);
            SceneObject.Destroy(door.SceneObject);
            SceneObject.Destroy(records.SceneObject);
            SceneObject.Destroy(line.SceneObject);
            game.Frames(1);
            Assert.Equal(before, EventManager.ListenerCount);
        }
        finally { NavWorld.Current = null; }
    }
}
