using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Play;
using QuietDeck.Play.Solutions;

namespace QuietDeck.Tests.Level;

/// <summary>The closest call means what would have caught the player, as the game decides a catch.</summary>
[Collection(GameCollection.Name)]
public sealed class CloseCallTests
{
    [Theory]
    [InlineData(1.5f, 0f, 0f)]        // in front of the wall: seen
    [InlineData(3f, 0f, 0.745f)]      // in the full sector, but in the wall's shadow: to the shadow's edge
    [InlineData(6f, 0f, 1.697f)]      // beyond the tip, whose middle the wall cuts (the full sector reads 1): to the nearest uncut ray's end
    [InlineData(3f, 2.5f, 0f)]        // beside the shadow: seen
    public void A_wall_between_the_eye_and_the_point_keeps_the_point_away_from_the_seen_cone(float x, float y, float margin)
    {
        using var game = new GameHarness(boot: false);
        var cone = new SceneObject("Eye").AddComponent<ConeVision>();
        cone.UpdateSize(5f);
        cone.UpdateFov(90f);
        game.Frames(1);
        var wall = new SceneObject("Wall") { Layer = LayerIDs.COLLISION_LAYER };
        wall.Transform.Position = new Vector2(2f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 1f);
        Physics2D.SyncTransforms();

        using var meter = new CloseCallMeter();
        Assert.Equal(margin, meter.ToSeen(cone, new Vector2(x, y)), 0.02f);
    }

    [Fact]
    public void Walking_through_a_watchers_cone_is_safe_and_the_kill_out_of_its_sight_is_what_counts()
    {
        // Tutorial level 2's walk crosses the watcher's cone (the old measure read 0.00 there); the kill is far from it.
        var played = SolutionReplay.Run(Solution.Load(Solution.PathOf(2)));
        Assert.True(played.Won, played.Summary);
        Assert.InRange(played.Closest.Margin, 1f, 10f);
        Assert.StartsWith("the watcher at (-14.0, -12.5) when the kill happened", played.Closest.What);
    }

    [Theory]
    [InlineData(0.3f, false)]   // the target just beyond the tip of the watcher's cone: not seen, and close
    [InlineData(-0.3f, true)]   // just inside: seen, caught
    public void A_kill_at_the_edge_of_a_watchers_cone_reads_as_near_as_it_was(float beyondTip, bool caught)
    {
        using var game = new PlaySession(null);
        game.StartWave(SolutionReplay.WaveOf(2));
        using var meter = new CloseCallMeter();
        meter.Begin();
        var watcher = Managers.ObjectManager!.Agents.Single(a => a.DetectsPlayer && !a.IsTarget);
        var target = game.Mode!.Enemies.Single();
        var eye = watcher.Vision!.VisionTransform.Position;
        var look = Vector2.Normalize(new Vector2(watcher.LookDirection.X, watcher.LookDirection.Y));
        var at = eye + look * (watcher.Vision.Size + beyondTip);
        target.PathBasedMovement!.Teleport(new Vector3(at, 0f));
        game.Frames(2);

        // From the far side, so the player's own points are farther from the eye than the target's.
        game.UseBeside(at, look);
        // A catch is told after the alert has shown a moment.
        for (int frame = 0; frame < 180 && game.Losses == 0; frame++)
        {
            game.Step();
            meter.Sample(frame);
        }

        Assert.Equal(caught, game.Losses > 0);
        Assert.Equal(caught ? 0f : beyondTip, meter.Closest.Margin, 2);
        Assert.StartsWith($"the watcher at ({eye.X:0.0}, {eye.Y:0.0}) when the kill happened", meter.Closest.What);
    }
}
