using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Rules;

/// <summary>The player's hands in a played level: what the use key reaches, and what it no longer reaches.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayedHandsTests
{
    const int Level = 11;        // two plain targets, vents open
    const int ConsoleLevel = 44; // consoles that may be sabotaged, and a disk

    static PlayerInteraction Hands(RulesPlay p) => p.Game.Player.GetComponentInChildren<PlayerInteraction>()!;

    [Fact]
    public void A_target_walked_away_from_is_out_of_reach()
    {
        using var p = new RulesPlay(Level);
        RulesPlay.SendWatchersAway();
        var target = p.Mode.Enemies[0];
        RulesPlay.Hold(target, new Vector3(-10f, 3.5f, 0f), Vector3.UnitY);
        p.Harness.Frames(2);
        p.PlacePlayer(target.Transform.Position + new Vector2(-2.5f, 0f));
        p.Harness.Frames(2);
        p.PlacePlayer(target.Transform.Position + new Vector2(-0.5f, 0f));
        p.Harness.Frames(3);
        Assert.Same(target, Hands(p).m_TargetEnemyInteraction);

        p.PlacePlayer(target.Transform.Position + new Vector2(-4f, 0f));
        p.Harness.Frames(3);
        Assert.Null(Hands(p).m_TargetEnemyInteraction);
        p.Harness.Backend.TapKey(Key.Space);
        p.Seconds(0.5f);
        Assert.True(target.IsAlive);
        Assert.Equal(2, p.Mode.RemainingEnemyCount());
    }

    [Theory]
    [InlineData("console")]
    [InlineData("disk")]
    public void Walking_up_to_an_object_and_pressing_use_uses_it(string kind)
    {
        using var p = new RulesPlay(ConsoleLevel);
        RulesPlay.SendWatchersAway();
        bool used = false;
        InteractableActor thing;
        if (kind == "console")
        {
            thing = World.FindAll<SabotageableActor>().First(c => c.SceneObject.ActiveInHierarchy && c.CanInteract(Hands(p)));
            EventManager.AddListener<SabotageableActor>(InteractionEvents.ON_CONSOLE_SABOTAGED, c => used |= c == thing);
        }
        else
        {
            thing = World.FindAll<CollectibleInteractableActor>().First(c => c.m_CollectibleType == CollectibleType.DISK && !c.IsPicked && c.SceneObject.ActiveInHierarchy);
            EventManager.AddListener<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, (t, _) => used |= t == CollectibleType.DISK);
        }
        var at = thing.Transform.Position;
        p.PlacePlayer(at + new Vector2(-2.5f, 0f));
        p.Harness.Frames(2);
        p.PlacePlayer(at + new Vector2(-0.5f, 0f));
        p.Harness.Frames(3);
        Assert.Same(thing, Hands(p).m_TargetInteraction);
        p.Harness.Backend.TapKey(Key.Space);
        Assert.True(p.Harness.RunUntil(() => used, 600), $"the {kind} was never used");
    }
}
