using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class ListenerLifetimeTests
{
    [Fact]
    public void A_crew_member_destroyed_mid_level_and_the_level_itself_leave_no_listener_on_the_bus()
    {
        using var g = new LevelGame();
        // A first level and the way back bring up whatever subscribes once for the whole run; the
        // crew stays pooled (and listening) between levels.
        g.Play(MissionManager.StartWaveIndex);
        g.Mission.ReturnToMainMenu();
        g.Harness.Frames(3);
        int atMenu = EventManager.ListenerCount;

        g.Play(MissionManager.StartWaveIndex);
        int inLevel = EventManager.ListenerCount;
        var crew = g.Mode.Enemies[0];
        SceneObject.Destroy(crew.SceneObject);
        g.Harness.Frames(2);
        int dropped = inLevel - EventManager.ListenerCount;
        Assert.True(dropped > 0, "the destroyed crew member still listens");

        g.Mission.ReturnToMainMenu();
        g.Harness.Frames(3);
        Assert.Equal(atMenu - dropped, EventManager.ListenerCount);
    }
}
