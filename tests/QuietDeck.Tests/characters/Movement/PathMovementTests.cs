/*
 * Checks that a path mover on an object without a navigation agent answers queries with false or
 * -1, so a caller can ask before any agent exists.
 */
using QuietDeck.Characters;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class PathMovementTests
{
    [Fact]
    public void A_mover_without_an_agent_answers_false_and_minus_one()
    {
        using var h = new GameHarness();
        var mover = new SceneObject("Crew").AddComponent<PathBasedMovement>();
        h.Frames(1);
        Assert.False(mover.HasPath);
        Assert.False(mover.IsOnNavmesh);
        Assert.Equal(-1f, mover.StoppingDistance);
        Assert.Equal(-1f, mover.RemainingDistance);
    }
}
