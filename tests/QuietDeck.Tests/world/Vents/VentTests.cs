/*
 * Takes a player through two linked vents and checks the order of the events, which vent's arrows
 * can be used, the hatch colours, being seen, and taps on the arrows. TwoVents puts one vent where
 * the player stands, and a frame must run before the player's hands pick it as their target. Use
 * then sends the interaction command, and RecordVentEvents, called once the scene is ready, logs
 * what follows.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.UI;
using QuietDeck.WorldObjects;
using Setup = QuietDeck.WorldObjects.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class VentTests
{
    static (Vent A, Vent B) TwoVents(float activeA = 2f)
    {
        var root = WorldKit.Root();
        // Two seconds keep this vent active past the 45 frames (0.75 s) of the entry, which the
        // refused second use depends on.
        var a = WorldKit.Record(1, ShipObjectKind.Vent, Vector2.Zero) with { m_Connections = [2], m_ActiveDuration = activeA };
        var b = WorldKit.Record(2, ShipObjectKind.Vent, new Vector2(8f, 0f)) with { m_Connections = [1], m_ActiveDuration = 0.3f };
        // Placed first, then decorated, as the ship scene does.
        var objA = WorldKit.Place(root, ShipPieceKind.Vent, a);
        var objB = WorldKit.Place(root, ShipPieceKind.Vent, b);
        // Each vent names the other in its connections, so both objects exist before either is
        // decorated.
        Setup.DecorateVent(objA, a);
        Setup.DecorateVent(objB, b);
        return (objA.GetComponent<Vent>()!, objB.GetComponent<Vent>()!);
    }

    /// <summary>
    /// Entries are the event's string value and the vent's ID. The strings differ from the
    /// constants' names: ON_ENTERED_VENT is logged as ON_VENT_ENTERED.
    /// </summary>
    static List<string> RecordVentEvents()
    {
        var log = new List<string>();
        foreach (var name in new[]
        {
            VentEvents.ON_VENT_INTERACTION, VentEvents.ON_ENTERED_VENT, VentEvents.ON_ENTERING_VENT_FINISHED,
            VentEvents.ON_CHANGED_VENT, VentEvents.ON_EXITED_VENT, VentEvents.ON_EXITING_VENT_FINISHED,
        })
            EventManager.AddListener<Vent>(name, v => log.Add($"{name}:{v.ID}"));
        EventManager.AddListener(MissionEvents.ON_PLAYER_CAUGHT, () => log.Add(MissionEvents.ON_PLAYER_CAUGHT));
        return log;
    }

    // The use button, as the command router hands it to the player's hands.
    static void Use() => EventManager.NotifyEvent(InputEvents.INTERACTION_COMMAND);

    /// <summary>
    /// All is true for an empty array, so the length check stops a vent without connections from
    /// passing. Arrows in a mixed state satisfy neither Shown nor Hidden.
    /// </summary>
    static bool Shown(Vent v) => v.m_Connections.Length > 0 && v.m_Connections.All(p => p.IsShown && p.IsClickable);
    static bool Hidden(Vent v) => v.m_Connections.Length > 0 && v.m_Connections.All(p => !p.IsShown && !p.IsClickable);

    [Fact]
    public void Enter_travel_and_exit_run_in_order_with_the_arrows_of_the_current_vent_only()
    {
        using var f = new PlayerFixture();
        var (a, b) = TwoVents();
        f.Frames(2);
        Assert.Same(a, f.Hands.m_TargetInteraction);
        Assert.True(Hidden(a) && Hidden(b));
        var log = RecordVentEvents();

        Use();
        f.Frames(45);
        // The hands answer the hatch's notice while it is being delivered, so their event is logged first.
        Assert.Equal(["ON_VENT_ENTERED:1", "ON_VENT_INTERACTION:1", "ON_ENTERING_VENT_FINISHED:1"], log);
        Assert.True(Shown(a) && Hidden(b));
        Assert.Equal(VentGrateArt.HatchCurrent, WorldTint.Get(a.m_Sprite));

        // Still active from the entry: using it again does nothing.
        Use();
        f.Frames(2);
        // The count is still the three entry events, so the refused use announced nothing.
        Assert.Equal(3, log.Count);

        // The arrow toward B lies to the right.
        f.Harness.Backend.TapKey(Key.Right);
        f.Frames(1);
        Assert.Equal("ON_VENT_CHANGED:2", log[^1]);
        // One frame after the key the player is already at B: travel is a jump with no movement
        // between the vents.
        Assert.Equal(new Vector2(8f, 0f), f.Player.Transform.Position);
        Assert.True(Hidden(a) && Shown(b));
        Assert.Equal(VentGrateArt.HatchIdle, WorldTint.Get(a.m_Sprite));
        Assert.Equal(VentGrateArt.HatchCurrent, WorldTint.Get(b.m_Sprite));

        // B has not been used yet, so unlike A it accepts this use at once and lets the player
        // out.
        Use();
        f.Frames(45);
        Assert.Equal(["ON_VENT_ENTERED:1", "ON_VENT_INTERACTION:1", "ON_ENTERING_VENT_FINISHED:1", "ON_VENT_CHANGED:2",
            "ON_VENT_EXITED:2", "ON_VENT_INTERACTION:2", "ON_EXITING_VENT_FINISHED:2"], log);
        Assert.True(Hidden(a) && Hidden(b));
        Assert.Equal(VentGrateArt.HatchIdle, WorldTint.Get(b.m_Sprite));
        Assert.Equal(8f, f.Player.Transform.Position.X, 3);
        // Leaving puts the player VentExitStep above the hatch and not back on its centre.
        Assert.Equal(Player.VentExitStep, f.Player.Transform.Position.Y, 3);
        Assert.False(Player.IsInVent);
    }

    [Fact]
    public void Using_a_vent_in_view_of_a_watcher_is_caught_before_the_hatch_opens()
    {
        using var f = new PlayerFixture();
        var (a, _) = TwoVents();
        var watcher = CrewTemplate.Build(CrewTemplateData.Default).GetComponent<TargetNPC>()!;
        // Stands four units to the right and faces left, so the player at the origin is in its
        // view.
        watcher.Init(new AgentData(0, -1, CrewWorld.Kind(killable: false, detects: true), new Vector3(4f, 0f, 0f),
            [], AgentState.IDLE, -Vector3.UnitX, -1));
        f.Frames(2);
        var log = RecordVentEvents();

        Use();
        f.Frames(1);
        // Only the first entry is checked: being caught must come ahead of every vent event, and
        // what follows it is left open.
        Assert.Equal(MissionEvents.ON_PLAYER_CAUGHT, log[0]);
    }

    [Fact]
    public void Arrows_take_taps_through_the_camera_only_while_shown_and_not_disabled()
    {
        using var f = new PlayerFixture(startup: true);
        var (a, b) = TwoVents();
        // The level's own camera, the one the arrows hit-test through.
        var cam = Camera.Main!;
        f.Frames(1);
        var arrow = a.m_Connections[0];
        // Stands 1.7 out from its vent toward the target, pointing at it.
        Assert.Equal(new Vector2(VentPath.ArrowDistance, 0f), arrow.Transform.Position);
        // Worked out once, so all taps land on the same point and only the arrow's state can
        // change the outcome.
        var screen = cam.WorldToScreenPoint(arrow.Transform.Position);
        int changes = 0;
        EventManager.AddListener<Vent>(VentEvents.ON_CHANGED_VENT, _ => changes++);

        // Press and release fall in separate frames, so the input is read once with the pointer
        // down and once with it up.
        void Tap()
        {
            f.Harness.Backend.PointerDown(screen.X, screen.Y);
            f.Frames(1);
            f.Harness.Backend.PointerUp();
            f.Frames(1);
        }

        Tap();
        Assert.Equal(0, changes); // not inside: hidden and untappable

        // Called directly on the vent, which shows its arrows without running the player's entry.
        a.PlayerEntered();
        // inside a vent the stick is off, so its area lets the taps through to the arrows
        Managers.InputManager!.DisableJoystick();
        // The argument is an index into the vent's connections. A disabled arrow stays visible, so
        // the tap below fails on clickability alone.
        a.DisablePaths([0]);
        Assert.True(arrow.IsShown);
        Tap();
        Assert.Equal(0, changes);

        a.EnablePaths([0]);
        Tap();
        Assert.Equal(1, changes);
        Assert.True(b.IsCurrent);

        // Enabling a hidden arrow leaves it unclickable.
        a.EnablePaths([0]);
        // A's arrow is hidden by now because the tap made B the current vent.
        Assert.False(arrow.IsClickable);
    }
}
