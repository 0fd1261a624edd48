/*
 * Starts level 20 in a game session, compares the obstacles standing in the world with the level's
 * own data, then steers the player at the first crate with a held key. The walk builds on the
 * earlier checks, since a disabled or trigger collider would not stop a body.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class ObstaclePlacementTests
{
    [Fact]
    public void A_levels_crates_show_and_stop_the_player_walking_into_them()
    {
        using var g = new LevelGame();
        g.Play(39); // level 20: two crates in the lower hall
        var level = g.Scenes.CurrentSceneData.info!;
        var placed = Managers.ObjectManager!.Obstacles.Where(o => o.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(level.Obstacles.Count, placed.Count);
        // Zip pairs by position and stops at the shorter list, so the equal counts must be proven
        // first, and the obstacles must stand in the order of the level data.
        foreach (var (data, obstacle) in level.Obstacles.Zip(placed))
        {
            var block = obstacle.GetComponent<ObstacleBlock>()!;
            Assert.Equal(new Vector2(data.center.X, data.center.Y), block.Transform.Position);
            Assert.True(block.m_Crate!.Enabled);
            Assert.Equal(new Vector2(data.size.X, data.size.Y), block.m_Crate.Size);
            Assert.True(block.m_Collider is { Enabled: true, IsTrigger: false });
            Assert.True(obstacle.Enabled);
        }

        // Walk at the first crate from its left.
        var crate = level.Obstacles[0];
        float left = crate.center.X - crate.size.X * 0.5f;
        var body = g.Player.GetComponent<Rigidbody2D>()!;
        body.Position = new Vector2(left - 1.5f, crate.center.Y);
        g.Harness.Frames(2);
        g.Harness.Backend.PressKey(Key.D);
        g.Harness.Frames(90);
        g.Harness.Backend.ReleaseKey(Key.D);
        g.Harness.Frames(1);
        // The walk starts 1.5 units left of the crate's face, so the two bounds together demand
        // that the player moved more than 0.6 units and still stopped short of the face.
        Assert.True(g.Player.Transform.Position.X < left, $"the player walked into the crate: {g.Player.Transform.Position.X} past {left}");
        Assert.True(g.Player.Transform.Position.X > left - 0.9f, "the player never walked up to the crate");
    }
}
