using QuietDeck.Characters;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class CrewLookTests
{
    /// <summary>
    /// A fresh player wears white: no crew kind may, or a by-stander reads as the player (a white
    /// repairman once did). Whatever suit the player picks later, the ring at its feet is its own.
    /// </summary>
    [Fact]
    public void Crew_and_player_are_told_apart_by_colour_and_by_the_players_ring()
    {
        var db = LevelDatabase.LoadDefault();
        var white = db.CrewKinds.Where(k => k.Value.m_TargetColor == ColorType.WHITE).Select(k => k.Key).ToList();
        Assert.True(white.Count == 0, "crew in the fresh player's white: " + string.Join(", ", white));

        using var f = new PlayerFixture();
        var ring = f.Player.Transform.Find(PlayerMarker.ObjectName)?.SceneObject.GetComponent<LineRenderer>();
        Assert.NotNull(ring);
        Assert.True(ring.IsActiveAndEnabled);
        var crew = CrewTemplate.Build(CrewTemplate.Data);
        Assert.Null(crew.Transform.Find(PlayerMarker.ObjectName));
    }
}
