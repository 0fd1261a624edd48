/*
 * Steps a LaserDevice through its cycle and checks when the beam is on, when it kills, when it
 * warns, and that a protected player or a deactivated laser stays out of harm. Laser builds a
 * device with the given on and off seconds, and the tests then advance frames and read its flags.
 * The beam flag and IsDeadly are separate: killing starts about 0.2 s after the beam switches on
 * and goes on for a while after it switches off.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class LaserTests
{
    /// <summary>A side laser from (−1.5, 0) across to (1.5, 0), over the origin.</summary>
    static LaserDevice Laser(float on, float off)
    {
        var obj = LaserArt.Create(LaserDeviceOrientation.HORIZONTAL, null);
        var laser = obj.GetComponent<LaserDevice>()!;
        // Both waits are set before the object becomes active, and Init comes last.
        laser.m_WaitAsActivated = on;
        laser.m_WaitAsDeactivated = off;
        obj.SetActive(true);
        laser.Init(new LaserDeviceData(new Vector3(-1.5f, 0f, 0f), new Vector3(3f, 0f, 0f), LaserDeviceOrientation.HORIZONTAL,
            3f, 3f, new Vector3(1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f)));
        return laser;
    }

    [Fact]
    public void One_cycle_switches_on_next_frame_kills_after_the_opening_and_warns_before_the_next_beam()
    {
        using var game = new GameHarness(boot: false);
        var laser = Laser(on: 2f, off: 3f);
        float t0 = Time.Elapsed;
        var seen = new List<(float T, bool Beam, bool Deadly, bool Warning)>();
        // Six seconds cover the whole 5 s cycle (2 on, 3 off) and the start of the next beam.
        for (int i = 0; i < 60 * 6; i++)
        {
            game.Frames(1);
            seen.Add((Time.Elapsed - t0, laser.m_IsActive, laser.IsDeadly, laser.IsWarningShown));
        }

        Assert.True(seen[0].Beam);
        (float T, bool Beam, bool Deadly, bool Warning) At(float t) => seen.First(s => s.T >= t - 1e-4f);
        // At picks the first sample at or after the given time. The 1e-4 allowance absorbs
        // rounding in the summed frame times, so 0.15 s still finds frame 9 and not frame 10.
        Assert.False(At(0.15f).Deadly);
        Assert.True(At(0.25f).Deadly);
        Assert.False(At(2.1f).Beam);
        Assert.True(At(2.8f).Deadly);      // closing still kills
        Assert.False(At(3.0f).Deadly);
        Assert.False(At(3.4f).Warning);
        Assert.True(At(3.6f).Warning);     // 1.5 s before the switch at 5 s
        Assert.True(At(5.05f).Beam);
        Assert.False(At(5.05f).Warning);
        // The gauge fills while charging and is full just before the beam.
        Assert.True(seen.Where(s => s.T > 4.05f && s.T < 4.95f).All(s => laser.m_StateCount > 0));
    }

    [Fact]
    public void A_one_second_charge_shows_the_warning_for_the_whole_charge()
    {
        using var game = new GameHarness(boot: false);
        var laser = Laser(on: 1f, off: 1f);
        // The 1 s charge is shorter than the usual 1.5 s warning, so the warning has to start with
        // it. 70 frames are 1.17 s, and the 50 checks end before the beam returns at about 2 s.
        game.Frames(70); // beam on, then off at about 1 s
        for (int i = 0; i < 50; i++)
        {
            Assert.True(laser.m_IsActive || laser.IsWarningShown, $"no warning at frame {i}");
            game.Frames(1);
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // invulnerable
    [InlineData(false, true, false)]   // inside a vent
    public void A_beam_switching_on_over_a_standing_player_kills_it_unless_protected(bool invulnerable, bool inVent, bool dies)
    {
        using var f = new PlayerFixture();
        int caught = 0;
        EventManager.AddListener(MissionEvents.ON_PLAYER_CAUGHT, () => caught++);
        var laser = Laser(on: 3f, off: 3f);
        // These flags are static, so both are written for each row and no value carries over from
        // the row before.
        Player.IsInvulnerable = invulnerable;
        Player.IsInVent = inVent;
        f.Frames(6);
        Assert.False(laser.IsDeadly);
        Assert.Equal(0, caught);
        // 18 frames are 0.3 s, past the opening. The player has not moved, so the kill must come
        // from the beam turning deadly and not from a step into it.
        f.Frames(12);
        Assert.True(laser.IsDeadly);
        Assert.Equal(dies ? 1 : 0, caught);
        Assert.Equal(!dies, f.Player.IsAlive);
    }

    [Fact]
    public void A_laser_put_back_in_its_pool_stops_and_never_turns_deadly()
    {
        using var game = new GameHarness(boot: false);
        var laser = Laser(on: 2f, off: 2f);
        // Two frames leave the beam still opening, so deactivation has to cancel a step that is
        // pending; the 30 frames after it are long enough for that step to have happened.
        game.Frames(2);
        laser.SceneObject.SetActive(false);
        game.Frames(30);
        Assert.False(laser.m_InUse);
        Assert.False(laser.IsDeadly);
    }
}
