using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Physics;
using QuietDeck.Level;
using QuietDeck.Tests.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class ClearableObstacleTests
{
    const int ObstacleID = 30;
    static readonly int SabotageLureWave = MissionManager.StartWaveIndex + LevelInfo.WaveOfLevelID(7);

    static Obstacle Find() => World.FindAll<Obstacle>().Single(o => o.ID == ObstacleID);

    /// <summary>
    /// The ship's blockage across the service passage: shown and solid only in the level that lists it,
    /// it stops the player walking into it until a use clears it; every other level has no trace of it.
    /// </summary>
    [Fact]
    public void The_level_that_lists_the_obstacle_blocks_the_passage_until_the_player_clears_it()
    {
        using var g = new LevelGame();
        g.Play(SabotageLureWave);
        g.Harness.Frames(2);
        var obstacle = Find();
        Assert.True(obstacle.IsPlaced);
        Assert.True(obstacle.m_Collider!.IsActiveAndEnabled && obstacle.m_ObsetacleSprite!.IsActiveAndEnabled);
        Assert.All(obstacle.m_Sprite, s => Assert.Equal(ObstacleArt.FrameBlocked, s.FillColor));

        var body = g.Player.GetComponent<Rigidbody2D>()!;
        body.Position = new Vector2(12.2f, -14.5f);
        g.Harness.Backend.Next.LeftStick = -Vector2.UnitX;
        g.Harness.Frames(40);
        Assert.True(body.Position.X > 11.3f + PlayerTuning.Default.m_BodyRadius - 0.05f, $"through the blockage: {body.Position}");

        obstacle.InteractImpl(null);
        Assert.False(obstacle.m_Collider.IsActiveAndEnabled);
        Assert.All(obstacle.m_Sprite, s => Assert.Equal(ObstacleArt.FrameCleared, s.FillColor));
        Assert.False(obstacle.CanInteract(InteractableInfo.Combine([InteractionPrivilege.DEFAULT])), "use-once: cleared for good");
        g.Harness.Backend.Next.LeftStick = -Vector2.UnitX;
        g.Harness.Frames(40);
        Assert.True(body.Position.X < 10f, $"still stopped after clearing: {body.Position}");

        // the next level does not list it: nothing shows, blocks or offers a use
        g.Play(SabotageLureWave + 1);
        g.Harness.Frames(2);
        obstacle = Find();
        Assert.False(obstacle.IsPlaced);
        Assert.False(obstacle.m_Collider!.IsActiveAndEnabled || obstacle.m_UseTrigger!.IsActiveAndEnabled || obstacle.m_Obstacle!.IsActiveAndEnabled);
        Assert.All(obstacle.m_Sprite, s => Assert.False(s.Enabled));
    }
}
