/*
 * Tests which trigger reports a physics step delivers, to whom and in what order. A test
 * constructs a PhysicsScene, places overlapping colliders, attaches TriggerLog components and
 * steps the world, then compares the shared list of strings. Contacts are worked out during a
 * step, so changes such as disabling a collider show in the log only after the next one. Clearing
 * the log between steps isolates the reports of the step that follows.
 */
using System.Numerics;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using static QuietDeck.Engine.Tests.Physics.PhysicsScene;

namespace QuietDeck.Engine.Tests.Physics;

/// <summary>
/// World and Physics2D hold static state, so the shared collection keeps xUnit from running these
/// tests in parallel with the others that use it.
/// </summary>
[Collection("World")]
public sealed class TriggerTests
{
    /// <summary>
    /// Puts one log on each collider's object, all writing to a single list, so the order between
    /// objects can be checked. Attach before stepping, or the enters of earlier steps are missed.
    /// </summary>
    static List<string> Listen(params Collider2D[] colliders)
    {
        var log = new List<string>();
        foreach (var c in colliders) c.SceneObject.AddComponent(new TriggerLog(log));
        return log;
    }

    [Fact]
    public void Enter_stay_and_exit_of_a_body_walking_through_a_zone()
    {
        var scene = new PhysicsScene();
        var zone = Box("zone", new Vector2(2, 0), new Vector2(1, 1), layer: Laser, trigger: true);
        var player = PlayerBody(new Vector2(0, 0));
        var log = Listen(zone, player.GetComponent<Collider2D>()!);

        // The zone spans x = 1.5 to 2.5, widened on both sides by the player's radius of 0.3.
        // Forty steps carry the player to x = 4, well past the exit.
        player.Velocity = new Vector2(5, 0); // 0.1 per step: touches from x = 1.2 to 2.8
        scene.Steps(40);

        Assert.Equal(1, log.Count(e => e == "zone:enter:player"));
        Assert.Equal(1, log.Count(e => e == "player:enter:zone"));
        Assert.Equal(1, log.Count(e => e == "player:exit:zone"));
        int enter = log.IndexOf("player:enter:zone"), exit = log.IndexOf("player:exit:zone");
        // both sides hear every step of the contact, and nothing outside it
        int stays = log.Count(e => e == "player:stay:zone");
        // The contact is 1.6 units wide, about 16 steps at 0.1 each. The first of them reports an
        // enter instead of a stay, which leaves about 15; the range absorbs rounding at the two
        // edges.
        Assert.InRange(stays, 14, 16);
        Assert.Equal(stays, log.Count(e => e == "zone:stay:player"));
        Assert.All(log.Take(enter), e => Assert.DoesNotContain("stay", e));
        Assert.All(log.Skip(exit + 1), e => Assert.DoesNotContain("zone", e));
    }

    [Fact]
    public void Within_a_step_all_enters_come_before_stays_before_exits()
    {
        var scene = new PhysicsScene();
        var a = Box("a", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var b = Box("b", new Vector2(1.5f, 0), new Vector2(1, 1), trigger: true);
        var c = Box("c", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        // a moving trigger without a body (a crew member's reach)
        var hand = Circle("hand", new Vector2(0.75f, 0), 0.4f, Npc, trigger: true);
        // Only the hand listens, so the boxes' own side of each contact stays out of the exact
        // lists below.
        var log = Listen(hand);
        // The hand covers x = 0.35 to 1.15, which overlaps a (up to 0.5) and b (from 1.0) but not
        // c.
        scene.Steps(1);
        Assert.Equal(new[] { "hand:enter:a", "hand:enter:b" }, log);

        log.Clear();
        // Now it covers 1.85 to 2.65: still on b (up to 2.0), newly on c (from 2.5) and clear of
        // a. One step therefore yields all three kinds of report.
        hand.Transform.Position = new Vector2(2.25f, 0);
        scene.Steps(1);
        Assert.Equal(new[] { "hand:enter:c", "hand:stay:b", "hand:exit:a" }, log);
        _ = (a, b, c);
    }

    [Fact]
    public void Disabled_collider_exits_next_step_and_enters_again_when_enabled()
    {
        var scene = new PhysicsScene();
        var laser = Box("laser", new Vector2(0, 0), new Vector2(0.15f, 3), layer: Laser, trigger: true);
        var player = PlayerBody(new Vector2(0, 0));
        var log = Listen(laser, player.GetComponent<Collider2D>()!);
        scene.Steps(2);
        log.Clear();

        laser.Enabled = false;
        // Switching the collider off reports nothing by itself; the exit waits for the next step.
        Assert.Empty(log);
        scene.Steps(1);
        Assert.Equal(new[] { "laser:exit:player", "player:exit:laser" }, log);
        log.Clear();
        // The exit is reported once, and further steps without contact stay silent.
        scene.Steps(3);
        Assert.Empty(log);

        laser.Enabled = true;
        scene.Steps(1);
        // Sorting makes the check independent of which side is told first.
        Assert.Equal(new[] { "laser:enter:player", "player:enter:laser" }, log.Order());
    }

    [Fact]
    public void Deactivated_or_destroyed_objects_leave_their_contacts()
    {
        var scene = new PhysicsScene();
        var vent = Box("vent", Vector2.Zero, new Vector2(1, 1), layer: Collision, trigger: true);
        var crew = Circle("crew", Vector2.Zero, 0.3f, Enemy);
        var pickup = Circle("pickup", new Vector2(0.2f, 0), 0.2f, Npc, trigger: true);
        var log = Listen(vent, crew, pickup);
        scene.Steps(1);
        log.Clear();

        crew.SceneObject.SetActive(false); // an inactive object hears nothing itself
        SceneObject.Destroy(pickup.SceneObject);
        scene.Steps(1); // the pickup goes at the end of this frame, after its step
        // The pickup still exists during this step and overlaps the vent, so stays are logged as
        // well; the filter keeps just the exits caused by the crew.
        Assert.Equal(new[] { "pickup:exit:crew", "vent:exit:crew" }, log.Where(e => e.Contains("exit")).Order());
        Assert.DoesNotContain(log, e => e.StartsWith("crew:"));
        log.Clear();
        scene.Steps(1);
        // The pickup's own log went with its object, so only the vent's side of the exit is heard.
        Assert.Equal(new[] { "vent:exit:pickup" }, log);
    }

    [Fact]
    public void Trigger_pairs_report_to_every_listener_of_both_objects_and_the_body_above()
    {
        var scene = new PhysicsScene();
        var log = new List<string>();
        var player = PlayerBody(new Vector2(0, 0));
        var reach = new SceneObject("reach", player.Transform) { Layer = Player };
        var hands = reach.AddComponent<BoxCollider2D>();
        hands.Size = new Vector2(1, 1);
        hands.IsTrigger = true;
        reach.AddComponent(new TriggerLog(log));
        player.SceneObject.AddComponent(new TriggerLog(log));
        // Its left edge is at x = 0.35: inside the hands, which reach 0.5, but beyond the player's
        // circle of radius 0.3. The player's enter can therefore only come through the child
        // collider attached to its body.
        var console = Box("console", new Vector2(0.6f, 0), new Vector2(0.5f, 0.5f), layer: Collision, trigger: true);
        console.SceneObject.AddComponent(new TriggerLog(log));
        console.SceneObject.AddComponent(new TriggerLog(log));

        scene.Steps(1);
        // One contact gives two entries because the console carries two logs.
        Assert.Equal(2, log.Count(e => e == "console:enter:reach"));
        Assert.Equal(1, log.Count(e => e == "reach:enter:console"));
        Assert.Equal(1, log.Count(e => e == "player:enter:console"));
        Assert.Same(player, hands.AttachedRigidbody);
        // the reach rides on the body: the player's own circle and its hands never touch each other
        Assert.DoesNotContain(log, e => e.Contains("reach:enter:player") || e.Contains("player:enter:reach"));
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_report()
    {
        var scene = new PhysicsScene();
        Physics2D.IgnoreLayerCollision(Player, Laser);
        // Asked with the layers swapped: the ignore setting belongs to the pair, not to an order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(Laser, Player));
        var laser = Box("laser", Vector2.Zero, new Vector2(1, 1), layer: Laser, trigger: true);
        // The zone is the control: its report shows that the player does hear triggers while the
        // laser is ignored.
        var zone = Box("zone", Vector2.Zero, new Vector2(1, 1), layer: Collision, trigger: true);
        var player = PlayerBody(Vector2.Zero);
        var log = Listen(player.GetComponent<Collider2D>()!);
        scene.Steps(1);
        Assert.Equal(new[] { "player:enter:zone" }, log);

        Physics2D.IgnoreLayerCollision(Player, Laser, false);
        // Nothing has moved; the overlap was there all along, so the enter comes from lifting the
        // ignore alone.
        scene.Steps(1);
        Assert.Contains("player:enter:laser", log);
        _ = (laser, zone);
    }

    [Fact]
    public void Listener_that_throws_does_not_stop_the_others()
    {
        var scene = new PhysicsScene();
        var zone = Box("zone", Vector2.Zero, new Vector2(1, 1), trigger: true);
        // Added ahead of the log on the same object, so a dispatch in component order meets the
        // exception first and must still go on to the log.
        zone.SceneObject.AddComponent<Thrower>();
        var log = Listen(zone);
        Circle("crew", Vector2.Zero, 0.3f, Enemy);
        scene.Steps(1);
        Assert.Equal(new[] { "zone:enter:crew" }, log);
    }

    sealed class Thrower : Component, ITriggerListener2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }
}
