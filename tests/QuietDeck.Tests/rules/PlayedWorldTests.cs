using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Rules;

/// <summary>The ship's lasers and vents in played levels.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayedWorldTests
{
    const int LaserLevel = 77;   // one laser barrier, 2 s on and 3 s off
    const int VentLevel = 11;    // vents open, and a neutral to stand by them

    static Vent VentById(int id) => World.FindAll<Vent>().Single(v => v.ID == id && v.SceneObject.ActiveInHierarchy);

    static PlayerInteraction Hands(RulesPlay p) => p.Game.Player.GetComponentInChildren<PlayerInteraction>()!;

    /// <summary>Walks up to the vent and climbs in with the use key.</summary>
    static void Enter(RulesPlay p, Vent vent)
    {
        p.StepUpTo(vent.Transform.Position + new Vector2(-0.5f, 0f), from: vent.Transform.Position + new Vector2(-2.5f, 0f));
        Assert.Same(vent, Hands(p).m_TargetInteraction);
        p.Harness.Backend.TapKey(Key.Space);
        Assert.True(p.Harness.RunUntil(() => Player.IsInVent && vent.IsCurrent, 300), "the player never got into the vent");
        Assert.Same(vent, Hands(p).m_CurrentVent);
        Assert.True(vent.IsCurrent);
    }

    [Theory]
    [InlineData(0.2f, true)]    // the body overlaps the beam
    [InlineData(0.7f, false)]   // a step off it: the hands reach it, the body does not
    public void A_live_beam_burns_the_body_it_touches_not_a_player_a_step_away(float off, bool burned)
    {
        using var p = new RulesPlay(LaserLevel);
        var laser = World.FindAll<LaserDevice>().Single(l => l.m_InUse);
        Assert.True(p.Harness.RunUntil(() => laser.IsDeadly, 600), "the beam never came on");
        // The beam crosses the bridge shaft at y 9.5.
        p.PlacePlayer(new Vector2(-1f, 9.5f - off));
        p.Harness.Frames(6);
        Assert.Equal(burned, !p.Game.Player.IsAlive);
    }

    [Fact]
    public void A_laser_gauge_fills_through_every_picture_while_it_charges_and_empties_while_the_beam_is_on()
    {
        using var p = new RulesPlay(LaserLevel);
        var laser = World.FindAll<LaserDevice>().Single(l => l.m_InUse);
        // from the first frame of a charge with an empty gauge
        Assert.True(p.Harness.RunUntil(() => !laser.m_IsActive && laser.m_DeviceBody!.Fill == 0f, 600), "the laser never started charging");
        var shown = new List<(bool Beam, float Fill)>();
        bool beamDrawnWhileDeadly = true;
        for (int frame = 0; frame < 290; frame++)
        {
            var now = (laser.m_IsActive, laser.m_DeviceBody!.Fill);
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
            Assert.Equal(laser.m_DeviceBody.Fill, laser.m_TargetBody!.Fill);
            if (laser.IsDeadly) beamDrawnWhileDeadly &= laser.m_LaserMesh!.Enabled && laser.m_LaserSkeleton!.Enabled;
            p.Harness.Frames(1);
        }
        Assert.True(beamDrawnWhileDeadly, "a deadly beam must be drawn");
        // a picture a quarter of the charge (3 s) or the beam (2 s): full as the beam comes, empty as it goes
        Assert.Equal([(false, 0f), (false, 0.25f), (false, 0.5f), (false, 0.75f), (true, 1f), (true, 0.75f), (true, 0.5f), (true, 0.25f)], shown);

        // once it has closed, nothing of the beam is drawn and it cannot kill
        p.Harness.RunUntil(() => !laser.m_IsActive && !laser.IsDeadly && laser.m_DeviceBody!.Fill > 0f, 600);
        Assert.False(laser.m_LaserMesh!.Enabled);
        Assert.False(laser.m_LaserSkeleton!.Enabled);
    }

    [Fact]
    public void After_a_vent_change_the_hands_report_the_new_vent_so_a_watcher_by_the_old_one_sees_nothing()
    {
        using var p = new RulesPlay(VentLevel);
        var watcher = RulesPlay.KeepOneWatcher();
        RulesPlay.Hold(watcher, new Vector3(-9f, -6f, 0f), Vector3.UnitY); // away from the vents for now
        var from = VentById(29);
        var to = VentById(25);
        Enter(p, from);

        // while the player is inside, a watcher takes up its post looking at the hatch just used
        var post = from.Position - new Vector3(3f, 0f, 0f);
        RulesPlay.Hold(watcher, post, Vector3.UnitX);
        p.Harness.Frames(2);
        Assert.True(watcher.Vision!.IsInRange(from.Position));
        Assert.False(watcher.Vision.IsInRange(to.Position));

        from.m_Connections.Single(c => c.m_TargetVent == to).OnPointerClick(); // the arrow tapped
        p.Harness.Frames(2);
        Assert.Same(to, Hands(p).m_CurrentVent);

        p.ForbiddenPoints.Clear();
        p.Harness.Backend.TapKey(Key.Space); // climb out
        p.Harness.Frames(1);
        Assert.Equal(5, p.ForbiddenPoints.Count);
        Assert.Equal(to.Position, p.ForbiddenPoints[4]);
        p.Harness.Frames(60);
        Assert.Equal(0, p.Caught);
        Assert.Null(Hands(p).m_CurrentVent);
        Assert.True(p.Game.Player.CanMove, "the player must walk again once out of the vent");
    }

    [Fact]
    public void Climbing_into_a_vent_in_sight_of_a_watcher_loses_the_level_with_the_vent_reason()
    {
        using var p = new RulesPlay(VentLevel);
        var watcher = RulesPlay.KeepOneWatcher();
        var vent = VentById(29);
        RulesPlay.Hold(watcher, vent.Position - new Vector3(3f, 0f, 0f), Vector3.UnitX);
        p.Harness.Frames(2);
        p.StepUpTo(vent.Transform.Position + new Vector2(-0.5f, 0f), from: vent.Transform.Position + new Vector2(-2.5f, 0f));
        p.Harness.Backend.TapKey(Key.Space);
        p.Game.RunUntil(() => RulesPlay.Screens.LevelLostWindow.IsOpen, "the catch at the vent never lost the level");
        Assert.Equal(1, p.Caught);
        Assert.Equal(QuietDeck.Localization.LocalizationManager.GetTranslation(QuietDeck.Localization.LocalizationKey.UI_FAIL_TEXT_VENT),
            RulesPlay.Screens.LevelLostWindow.LevelFailReasonText!.Text);
    }

    [Theory]
    [InlineData(25, Key.Up, 22)]
    [InlineData(25, Key.W, 22)]
    [InlineData(25, Key.Down, 29)]
    [InlineData(25, Key.S, 29)]
    [InlineData(27, Key.Right, 28)]
    [InlineData(27, Key.D, 28)]
    [InlineData(28, Key.Left, 27)]
    [InlineData(28, Key.A, 27)]
    [InlineData(25, Key.Left, 25)]  // no arrow that way
    [InlineData(22, Key.Down, 25)]  // one press moves one vent, though the next one leads on downward
    public void A_direction_key_inside_a_vent_takes_the_arrow_that_way(int start, Key key, int arrives)
    {
        using var p = new RulesPlay(VentLevel);
        RulesPlay.SendWatchersAway();
        var vent = VentById(start);
        Enter(p, vent);
        p.Harness.Backend.TapKey(key);
        p.Harness.Frames(3);
        var now = Hands(p).m_CurrentVent!;
        Assert.Equal(arrives, now.ID);
        Assert.True(now.IsCurrent);
        Assert.Equal(now.Transform.Position, p.Game.Player.Transform.Position);
        // the arrows of the vent the player is in point at their vents
        foreach (var arrow in now.m_Connections)
        {
            Assert.True(arrow.IsShown && arrow.IsClickable);
            var toward = Vector2.Normalize(arrow.m_TargetVent!.Transform.Position - now.Transform.Position);
            var placed = arrow.Transform.Position - now.Transform.Position;
            Assert.True(Vector2.Dot(Vector2.Normalize(placed), toward) > 0.99f, $"the arrow to vent {arrow.m_TargetVent.ID} points elsewhere");
        }
    }
}
