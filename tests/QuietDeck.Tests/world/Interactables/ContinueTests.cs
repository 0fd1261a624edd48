/*
 * Raises the lost and continue events around doors, vents, repairs and sabotage to see that timers
 * stop and then run on. The tests share one pattern: start something timed, lose, wait two
 * seconds, check that nothing moved, continue, and wait long enough for it to end. Frames count as
 * a sixtieth of a second, so the waits decide what is proved.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.WorldObjects;
using Setup = QuietDeck.WorldObjects.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

/// <summary>A lost level stops every object's timers; a continue must hand the objects back usable.</summary>
[Collection(GameCollection.Name)]
public sealed class ContinueTests
{
    /// <summary>
    /// Only the events are raised; no mission runs, so the objects must react to the events by
    /// themselves.
    /// </summary>
    static void Lose() => EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
    static void Continue() => EventManager.NotifyEvent(MissionEvents.ON_AD_WATCHED_TO_CONTINUE);

    [Fact]
    public void A_door_or_vent_open_when_the_player_was_caught_shuts_again_after_a_continue()
    {
        using var game = new GameHarness(boot: false);
        var root = WorldKit.Root();
        var doorRecord = WorldKit.Record(1, ShipObjectKind.Door, Vector2.Zero, new Vector2(0.5f, 2f)) with { m_ActiveDuration = 1f };
        var doorObj = WorldKit.Place(root, ShipPieceKind.Door, doorRecord);
        Setup.DecorateDoor(doorObj, doorRecord);
        var door = doorObj.GetComponent<Door>()!;
        var vent = WorldKit.Vent(root, WorldKit.Record(2, ShipObjectKind.Vent, new Vector2(5f, 0f)) with { m_ActiveDuration = 1f });
        game.Frames(2);
        var user = new TestInstigator(1);
        door.OnInteract(user);
        vent.OnInteract(user);
        game.Frames(1);

        Lose();
        // Two seconds is twice the active time, so a timer still running would have shut the door
        // by now.
        game.Frames(120);
        Assert.True(door.IsActive); // the loss froze it open
        Assert.False(door.CanInteract(1));

        Continue();
        // 70 frames are about 1.17 s, enough for the whole active time even if it starts again
        // from zero.
        game.Frames(70);
        Assert.False(door.IsActive);
        Assert.True(door.m_Collider!.Enabled);
        Assert.True(door.CanInteract(1));
        Assert.False(vent.IsActive);
        Assert.True(vent.CanInteract(1));
    }

    /// <summary>
    /// Counts completions, so the test can tell a repair finished once from one reported twice or
    /// not at all.
    /// </summary>
    sealed class Repairman : IAIInteractionOwner
    {
        public int Done;
        public void OnInteractionComplete(IInteractable interactable) => Done++;
    }

    [Fact]
    public void A_repairman_caught_mid_repair_finishes_it_after_a_continue()
    {
        using var game = new GameHarness(boot: false);
        var root = WorldKit.Root();
        // The meltdown is set to 30 s, far beyond the few seconds this test runs, so that only the
        // 1 s repair can end the sabotage.
        var console = WorldKit.Console<SabotageableActor>(root,
            WorldKit.Record(3, ShipObjectKind.Console, Vector2.Zero) with { m_RequiredTimeToUnuse = 1f, m_MeltdownTime = 30f });
        var owner = new Repairman();
        var hands = new SceneObject("Crew").AddComponent<AIInteraction>();
        hands.m_Owner = owner;
        game.Frames(2);
        console.Init(WorldKit.Data(WorldKit.Info([], [])));
        console.OnInteract(new TestInstigator(1)); // sabotaged
        Assert.True(console.IsSabotaged);

        hands.Interact(console);
        // A third of a second into a repair of one second, so the loss falls in the middle of it.
        game.Frames(20);
        Lose();
        game.Frames(120);
        Assert.True(console.IsSabotaged);
        Assert.Equal(0, owner.Done);

        Continue();
        // 80 frames are about 1.33 s, which covers the full repair whether it resumes or begins
        // again.
        game.Frames(80);
        Assert.False(console.IsSabotaged);
        Assert.Equal(1, owner.Done);
        Assert.False(hands.IsInteracting);
    }

    [Fact]
    public void A_sabotaged_console_keeps_counting_to_its_meltdown_after_a_continue()
    {
        using var game = new GameHarness(boot: false);
        var console = WorldKit.Console<SabotageableActor>(WorldKit.Root(),
            WorldKit.Record(3, ShipObjectKind.Console, Vector2.Zero) with { m_MeltdownTime = 1f });
        game.Frames(2);
        console.Init(WorldKit.Data(WorldKit.Info([], [InteractionPrivilege.NOOP])));
        console.OnInteract(new TestInstigator(1));
        // Half of the 1 s countdown is used up before the loss.
        game.Frames(30);
        Lose();
        game.Frames(120);
        Assert.False(console.IsMeltdowned);
        Continue();
        // 40 frames are about 0.67 s: too short for a fresh 1 s countdown, but enough with the 0.5
        // s already spent. The time from before the loss must therefore be kept.
        game.Frames(40);
        Assert.True(console.IsMeltdowned);
    }
}
