/*
 * Checks how crew members react to forbidden actions, to being killed and to the player's
 * presence. Each test spawns crew into a fresh CrewWorld, runs a frame or more, then either
 * broadcasts a forbidden action or lets the black agent look for itself. Results are read from the
 * world's event counters and from the alert mark on each member. Distances matter throughout: the
 * default cone reaches 5 units and opens 90 degrees, so positions are picked to fall clearly
 * inside or outside it.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Level;

namespace QuietDeck.Tests.Characters;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static event manager,
/// navigation world and player flags require.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TargetNPCTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so the counters
    /// start from zero every time.
    /// </summary>
    readonly CrewWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    static readonly Vector3 Right = Vector3.UnitX;
    static readonly Vector3 Left = -Vector3.UnitX;

    [Theory]
    [InlineData(true, false, false, false)]  // plain target: no cone, never catches
    [InlineData(false, false, true, true)]   // neutral: always watches
    [InlineData(true, true, true, true)]     // watching target
    public void Kind_decides_cone_and_watching(bool killable, bool detects, bool coneShown, bool catches)
    {
        var npc = m_World.Spawn(CrewWorld.Kind(killable: killable, detects: detects), Vector3.Zero, Right);
        m_World.Frames(1);

        Assert.Equal(coneShown, npc.Vision!.IsShown);
        Assert.Equal(killable, npc.IsTarget);
        Assert.Equal(killable, npc.CanInteract(new FakeHands()));

        var someVent = m_World.Spawn(CrewWorld.Kind(), new Vector3(0f, -10f, 0f), Right); // any forbidden object
        // The broadcast points lie 2.6 to 3.4 units ahead and at most 0.5 to the side, well within
        // the cone. Five visible points must still add up to a single catch.
        CrewWorld.BroadcastForbidden(new Vector3(3f, 0.5f, 0f), someVent, new Vector3(3f, 0f, 0f));
        Assert.Equal(catches ? 1 : 0, m_World.Caught);
        Assert.Equal(catches, npc.IsAlertShown);
    }

    [Theory]
    [InlineData(ColorType.NONE, 0)]
    [InlineData(ColorType.WHITE, 0)]
    [InlineData(ColorType.RED, 2)]
    public void Colour_none_and_white_share_the_first_skin(ColorType color, int colorId)
    {
        var npc = m_World.Spawn(CrewWorld.Kind(color: color), Vector3.Zero, Right);
        Assert.Equal(colorId, npc.ColorID);
        Assert.Equal(CrewPalette.Suits[colorId].SkinName, npc.m_SkeletonAnimation!.Skeleton!.Skin!.Name);
    }

    [Fact]
    public void Kill_in_sight_of_a_watcher_catches_the_player_and_the_victim_never_does()
    {
        // the victim watches too, and looks straight at its killer
        var victim = m_World.Spawn(CrewWorld.Kind(detects: true), new Vector3(1f, 0f, 0f), Left);
        var watcher = m_World.Spawn(CrewWorld.Kind(killable: false, detects: true), new Vector3(5f, 0f, 0f), Left);
        var player = new Vector3(0f, 0f, 0f);
        m_World.Frames(1);

        // The watcher stands 5 units from the player, so the two points on the far side, at x =
        // -0.4, are out of its reach; the near ones, 4.6 and 4.7 units away, are enough. The
        // broadcast comes before the kill because the victim must be shown to ignore it while
        // still alive and watching.
        CrewWorld.BroadcastForbidden(player, victim, new Vector3(1f, 0f, 0f));
        var hands = new FakeHands();
        victim.OnInteract(hands);

        Assert.Equal(1, m_World.Caught);
        Assert.True(watcher.IsAlertShown);
        Assert.False(victim.IsAlertShown);
        Assert.Equal(1, hands.Completed);
        Assert.False(victim.IsAlive);
        Assert.False(victim.Vision!.IsShown);
        Assert.False(victim.m_Collider!.Enabled);

        // the end condition follows a second of real time while the game stays paused
        Assert.Equal(0f, Time.TimeScale);
        // Frames keep advancing real time at time scale zero. The two steps bracket the delay:
        // nothing after 0.9 s, the event by 1.1 s.
        m_World.Seconds(0.9f);
        Assert.Equal(0, m_World.EndConditions);
        m_World.Seconds(0.2f);
        Assert.Equal(1, m_World.EndConditions);
    }

    [Fact]
    public void A_kill_nobody_sees_reports_the_target_a_tenth_of_a_second_later()
    {
        var victim = m_World.Spawn(CrewWorld.Kind(detects: true), new Vector3(1f, 0f, 0f), Left);
        var backTurned = m_World.Spawn(CrewWorld.Kind(killable: false), new Vector3(5f, 0f, 0f), Right);
        m_World.Frames(1);

        CrewWorld.BroadcastForbidden(Vector3.Zero, victim, new Vector3(1f, 0f, 0f));
        victim.OnInteract(new FakeHands());
        Assert.Equal(0, m_World.Caught);
        Assert.Equal(0, m_World.Killed);

        // Five frames are 0.083 s and seven are 0.117 s, so the report has to arrive around the
        // tenth of a second between them.
        m_World.Frames(5);
        Assert.Equal(0, m_World.Killed);
        m_World.Frames(2);
        Assert.Equal(1, m_World.Killed);
        Assert.False(backTurned.IsAlertShown);
    }

    [Fact]
    public void Of_two_watchers_only_the_first_ends_the_game()
    {
        var a = m_World.Spawn(CrewWorld.Kind(killable: false), new Vector3(4f, 0f, 0f), Left);
        var b = m_World.Spawn(CrewWorld.Kind(killable: false), new Vector3(-4f, 0f, 0f), Right);
        var victim = m_World.Spawn(CrewWorld.Kind(), new Vector3(0.5f, 0f, 0f), Right);
        m_World.Frames(1);

        CrewWorld.BroadcastForbidden(Vector3.Zero, victim, victim.Position);
        // Runs past the one-second delay of the end condition, so a second watcher that also ended
        // the game would show up in the counts.
        m_World.Seconds(1.2f);

        Assert.Equal(1, m_World.Caught);
        Assert.Equal(1, m_World.Paused);
        Assert.Equal(1, m_World.EndConditions);
        // Exclusive or: exactly one mark is shown, whichever watcher was notified first.
        Assert.True(a.IsAlertShown ^ b.IsAlertShown);
    }

    [Theory]
    [InlineData(0, true)]   // in plain sight
    [InlineData(1, false)]  // invulnerable
    [InlineData(2, false)]  // inside a vent
    [InlineData(3, false)]  // leaving a vent
    [InlineData(4, false)]  // standing behind the agent
    public void Black_agent_catches_the_player_by_sight_alone(int situation, bool caught)
    {
        var agent = m_World.Spawn(CrewWorld.Kind(color: ColorType.BLACK, killable: false, detects: true), Vector3.Zero, Right);
        // The flags are static, so every row writes all three and none can inherit a value from
        // the row before. Row 3 has the player both in the vent and leaving it.
        Player.IsInvulnerable = situation == 1;
        Player.IsInVent = situation is 2 or 3;
        Player.IsExitingVent = situation == 3;
        // Both spots are 3 units away, within reach, so in row 4 only the direction hides the
        // player. Nothing is broadcast; the agent has to notice within the three frames.
        m_World.Player(situation == 4 ? new Vector3(-3f, 0f, 0f) : new Vector3(3f, 0f, 0f));

        m_World.Frames(3);

        Assert.Equal(caught ? 1 : 0, m_World.Caught);
        Assert.Equal(caught, agent.IsAlertShown);
        Assert.Equal(caught ? 1 : 0, m_World.FailTexts.Count);
    }

    [Fact]
    public void Continue_after_a_catch_hides_the_mark_and_wakes_the_crew()
    {
        var watcher = m_World.Spawn(CrewWorld.Kind(killable: false), new Vector3(4f, 0f, 0f), Left);
        var victim = m_World.Spawn(CrewWorld.Kind(), new Vector3(0.5f, 0f, 0f), Right);
        m_World.Frames(1);
        CrewWorld.BroadcastForbidden(Vector3.Zero, victim, victim.Position);
        // A catch switches the crew off. No frame runs before the next checks, so the continue
        // event must wake them synchronously.
        Assert.False(watcher.IsInit);

        QuietDeck.Core.EventManager.NotifyEvent(QuietDeck.Core.MissionEvents.ON_AD_WATCHED_TO_CONTINUE);
        Assert.True(watcher.IsInit);
        Assert.False(watcher.IsAlertShown);
    }
}
