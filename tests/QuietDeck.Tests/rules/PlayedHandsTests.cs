/*
 * Moves the player about a played level and checks which target, vent or object PlayerInteraction
 * holds, then taps Space and checks what the press did. The watchers are sent away first, so that
 * no catch ends the level midway. Frames are run after each placement, because the hands are read
 * only once the game has had time to update them. World, Player and EventManager are reached
 * through statics, and the shared xUnit collection keeps these tests from running in parallel with
 * others in it.
 */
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
        // The target is held at x -10, so the approach runs from x -12.5 to x -10.5 and ends half
        // a unit to its left.
        p.StepUpTo(target.Transform.Position + new Vector2(-0.5f, 0f), from: target.Transform.Position + new Vector2(-2.5f, 0f));
        Assert.Same(target, Hands(p).m_TargetEnemyInteraction);

        // Four units off, at x -14, the hands must let go by themselves. The press that follows
        // must then leave both targets alive, which the count of 2 confirms.
        p.PlacePlayer(target.Transform.Position + new Vector2(-4f, 0f));
        p.Harness.Frames(3);
        Assert.Null(Hands(p).m_TargetEnemyInteraction);
        p.Harness.Backend.TapKey(Key.Space);
        p.Seconds(0.5f);
        Assert.True(target.IsAlive);
        Assert.Equal(2, p.Mode.RemainingEnemyCount());
    }

    [Theory]
    [InlineData(1.2f, 0f)]    // beside the first
    [InlineData(-1.2f, 0f)]   // on the other side of the player
    [InlineData(0f, -1.2f)]   // behind
    public void After_a_kill_the_next_press_takes_the_other_target_already_in_reach(float dx, float dy)
    {
        using var p = new RulesPlay(Level);
        RulesPlay.SendWatchersAway();
        var a = p.Mode.Enemies[0];
        var b = p.Mode.Enemies[1];
        var at = new Vector3(-6f, 3.5f, 0f);
        RulesPlay.Hold(a, at, Vector3.UnitY);
        // The player will stop at x -5.5, half a unit right of the first target, so dx and dy are
        // offsets from the player. With dx 1.2 the second target stands at x -4.3, with dx -1.2 at
        // x -6.7.
        RulesPlay.Hold(b, at + new Vector3(0.5f + dx, dy, 0f), Vector3.UnitY);
        p.Harness.Frames(2);
        p.StepUpTo(new Vector2(at.X + 0.5f, at.Y), from: new Vector2(at.X + 0.5f, at.Y + 3f));
        // Both stand in reach; the use key takes the one the hands hold first, then the other.
        var first = Hands(p).m_TargetEnemyInteraction!;
        var second = ReferenceEquals(first, a) ? b : a;
        p.Harness.Backend.TapKey(Key.Space);
        p.Seconds(1f);
        Assert.False(first.IsAlive);

        // The player has not been moved since the first kill, so this press works only if the
        // hands took up the remaining target without a new approach.
        p.Harness.Backend.TapKey(Key.Space);
        p.Seconds(0.5f);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void After_a_kill_beside_a_vent_the_next_press_dives_in()
    {
        using var p = new RulesPlay(Level);
        RulesPlay.SendWatchersAway();
        var vent = World.FindAll<Vent>().Single(v => v.m_ID == 24);   // the cafeteria's
        var target = p.Mode.Enemies[0];
        var at = vent.Transform.Position;
        RulesPlay.Hold(target, new Vector3(at.X + 1.2f, at.Y, 0f), Vector3.UnitY);
        p.Harness.Frames(2);
        p.StepUpTo(at + new Vector2(0.4f, 0f), from: at + new Vector2(0.4f, 3f));
        // The player stands 0.4 from the vent and 0.8 from the target, yet the hands must hold the
        // target, so that the first press kills and the second is left for the vent.
        Assert.Same(target, Hands(p).m_TargetEnemyInteraction);
        p.Harness.Backend.TapKey(Key.Space);
        p.Seconds(1f);
        Assert.False(target.IsAlive);

        p.Harness.Backend.TapKey(Key.Space);
        p.Seconds(1f);
        Assert.True(Player.IsInVent);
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
            // The |= keeps the flag set once this console has reported, so a later event from
            // another console cannot clear it.
            EventManager.AddListener<SabotageableActor>(InteractionEvents.ON_CONSOLE_SABOTAGED, c => used |= c == thing);
        }
        else
        {
            thing = World.FindAll<CollectibleInteractableActor>().First(c => c.m_CollectibleType == CollectibleType.DISK && !c.IsPicked && c.SceneObject.ActiveInHierarchy);
            EventManager.AddListener<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, (t, _) => used |= t == CollectibleType.DISK);
        }
        var at = thing.Transform.Position;
        // The player starts 2.5 units away and is then set down at 0.5, so the object comes into
        // reach during the test rather than being there from the start.
        p.PlacePlayer(at + new Vector2(-2.5f, 0f));
        p.Harness.Frames(2);
        p.PlacePlayer(at + new Vector2(-0.5f, 0f));
        p.Harness.Frames(3);
        Assert.Same(thing, Hands(p).m_TargetInteraction);
        p.Harness.Backend.TapKey(Key.Space);
        Assert.True(p.Harness.RunUntil(() => used, 600), $"the {kind} was never used");
    }
}
