using QuietDeck.Engine.Rendering;
using QuietDeck.Level;
using QuietDeck.Tests.Level;

namespace QuietDeck.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class DebugViewTests
{
    /// <summary>F3 in a level draws the walkable area, the colliders and the walking crew's paths over the world; F3 again hides them.</summary>
    [Fact]
    public void F3_toggles_the_debug_view_in_a_level()
    {
        using var g = new LevelGame();
        g.Play(MissionManager.StartWaveIndex);
        g.Harness.Frames(30);
        static int Overlay() => RenderSystem.DrawList.Commands.ToArray().Count(c => c.SortKey >= QuietDeck.Engine.Physics.PhysicsDebugDraw.SortKey - 1 && c.SortKey < 10_000_000);
        Assert.Equal(0, Overlay());

        g.Harness.Backend.TapKey(QuietDeck.Engine.Input.Key.F3);
        g.Harness.Frames(2);
        Assert.True(DebugView.Enabled);
        // walkable rectangles, a collider outline per collider
        Assert.True(Overlay() > 100, $"{Overlay()} overlay commands");

        g.Harness.Backend.TapKey(QuietDeck.Engine.Input.Key.F3);
        g.Harness.Frames(2);
        Assert.False(DebugView.Enabled);
        Assert.Equal(0, Overlay());
    }
}
