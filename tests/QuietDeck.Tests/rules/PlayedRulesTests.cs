using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.Tests.Rules;

/// <summary>The win, the catch and the watchers as a player meets them in shipped levels.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayedRulesTests
{
    const int TwoTargetLevel = 11;     // two plain targets and a rotating neutral
    const int WatchedLevel = 44;       // one target, a neutral beside it and one on patrol
    const int WatchingTargetLevel = 66; // a plain target, a target that watches, a rotating neutral

    static readonly Vector2 FromLeft = new(-0.5f, 0f);
    /// <summary>The middle of a wide open room of the ship, far from its walls.</summary>
    static readonly Vector3 OpenFloor = new(-10f, 3.5f, 0f);

    [Fact]
    public void A_two_target_level_is_not_won_after_the_first_kill_and_is_won_after_the_second()
    {
        using var p = new RulesPlay(TwoTargetLevel);
        RulesPlay.SendWatchersAway();
        var targets = p.Mode.Enemies.ToList();
        Assert.Equal(2, targets.Count);

        p.Kill(targets[0], FromLeft);
        p.Seconds(DefaultGameMode.WinDelay + 1f);
        Assert.False(targets[0].IsAlive);
        Assert.Equal(1, p.Mode.RemainingEnemyCount());
        Assert.Equal(0, p.Game.Count(MissionEvents.ON_LEVEL_CLEARED));
        Assert.Equal(0, p.Game.Count(MissionEvents.ON_GAME_WON));
        Assert.False(RulesPlay.Screens.LevelWonWindow.IsOpen);
        Assert.False(p.Game.Mission.IsPaused);

        p.Kill(targets[1], FromLeft);
        p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_GAME_WON) == 1, "the second kill never won the level");
        Assert.Equal(1, p.Game.Count(MissionEvents.ON_LEVEL_CLEARED));
        Assert.True(RulesPlay.Screens.LevelWonWindow.IsOpen);
        Assert.Equal(0, p.Caught);
        // the won level is on disk at once
        Assert.Equal(p.Game.Mission.CurrentWave, p.Harness.Store.GetInt(PlayerPrefsManager.PROGRESS_KEY, 0));
        Assert.False(p.Harness.Store.HasUnflushedChanges, "the won level was written but not flushed");
    }

    [Fact]
    public void A_kill_in_sight_of_a_watcher_opens_the_level_lost_window_with_the_reason()
    {
        using var p = new RulesPlay(WatchedLevel);
        var target = p.Mode.Enemies.Single();
        var watcher = p.KillInSightOfAWatcher(target);
        p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_GAME_LOST) == 1, "the catch never lost the level");
        Assert.Equal(1, p.Caught);
        Assert.True(watcher.IsAlertShown);
        var lost = RulesPlay.Screens.LevelLostWindow;
        Assert.True(lost.IsOpen);
        Assert.False(RulesPlay.Screens.LevelWonWindow.IsOpen);
        Assert.Equal(LocalizationManager.GetTranslation(target.FailTextKey), lost.LevelFailReasonText!.Text);
        Assert.Equal("You were seen killing!", lost.LevelFailReasonText.Text);
        Assert.True(p.Game.Mission.IsPaused, "the player's input must be blocked behind the lost window");
        // the victim was caught dying: its death never clears the level behind the lost screen
        p.Seconds(2f);
        Assert.Equal(0, p.Game.Count(MissionEvents.ON_LEVEL_CLEARED));
    }

    [Fact]
    public void A_dead_watcher_never_catches()
    {
        using var p = new RulesPlay(WatchingTargetLevel);
        RulesPlay.SendWatchersAway();
        var watcher = p.Mode.Enemies.Single(t => t.DetectsPlayer);
        var other = p.Mode.Enemies.Single(t => !t.DetectsPlayer);
        var look = -Vector3.UnitX;
        RulesPlay.Hold(watcher, watcher.Transform.Position.ToVector3(), look);
        p.Harness.Frames(1);

        p.Kill(watcher, new Vector2(-0.5f, 0f)); // the victim never reports its own killer
        p.Seconds(1f);
        Assert.False(watcher.IsAlive);
        Assert.Equal(0, p.Caught);

        // the next kill happens right where the dead one was looking
        var spot = watcher.Transform.Position.ToVector3() + look * 2.5f;
        RulesPlay.Hold(other, spot, Vector3.UnitY);
        p.Harness.Frames(2);
        Assert.True(watcher.Vision!.IsInRange(spot), "the kill must happen inside the dead watcher's cone");
        p.Kill(other, new Vector2(0.5f, 0f));
        p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_GAME_WON) == 1, "the level was never won");
        Assert.Equal(0, p.Caught);
        Assert.Equal(0, p.Game.Count(MissionEvents.ON_GAME_LOST));
    }

    /// <summary>
    /// The player kills from below, so the five points stand apart: 0 right, 1 left, 2 below right,
    /// 3 below left, 4 the victim. A watcher with a short cone stands just inside its reach of one point only.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_point_of_a_kill_alone_gets_the_player_caught(int point)
    {
        using var p = new RulesPlay(WatchedLevel);
        var target = p.Mode.Enemies.Single();
        var watcher = RulesPlay.KeepOneWatcher();
        RulesPlay.Hold(target, OpenFloor, Vector3.UnitY);
        p.Harness.Frames(2);

        var below = new Vector2(0f, -0.9f);
        var at = target.Transform.Position + below;
        var victim = target.Transform.Position.ToVector3();
        var player = at.ToVector3();
        var r = new Vector3(PlayerInteraction.ForbiddenSpread, 0f, 0f);
        Vector3[] points = [player + r, player - r, player - Vector3.UnitY + r, player - Vector3.UnitY - r, victim];
        // away from the other points, so the cone's reach ends just past this one
        Vector3[] away = [new(1f, 0.3f, 0f), new(-1f, 0.3f, 0f), new(0.6f, -0.8f, 0f), new(-0.6f, -0.8f, 0f), Vector3.UnitY];
        var outward = Vector3.Normalize(away[point]);
        // a short cone keeps the whole set-up clear of the room's walls
        watcher.Vision!.UpdateSize(2f);
        var eyeOffset = watcher.Vision!.VisionTransform.Position - watcher.Transform.Position;
        var eye = points[point] + outward * (watcher.Vision.Size - 0.05f);
        // a little off the cone's axis: a point dead on it can round out of the cone (see docs/testing.md)
        var look = Vector3.Transform(-outward, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f));
        RulesPlay.Hold(watcher, eye - eyeOffset.ToVector3(), look);
        p.Harness.Frames(2);
        for (int i = 0; i < points.Length; i++)
            Assert.True(watcher.Vision.IsInRange(points[i]) == (i == point), $"point {i} must be {(i == point ? "inside" : "outside")} the cone");

        p.ForbiddenPoints.Clear();
        p.Kill(target, below);
        Assert.Equal(points, p.ForbiddenPoints);
        p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_GAME_LOST) == 1, $"point {point} never reached the watcher");
        Assert.Equal(1, p.Caught);
    }

    [Fact]
    public void After_a_restart_one_catch_loses_the_level_once()
    {
        using var p = new RulesPlay(WatchedLevel);
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            p.KillInSightOfAWatcher(p.Mode.Enemies.Single());
            p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_GAME_LOST) >= attempt, $"attempt {attempt} was never lost");
            p.Seconds(1f);
            Assert.Equal(attempt, p.Game.Count(MissionEvents.ON_GAME_LOST));
            if (attempt == 2) break;

            p.Seconds(QuietDeck.UI.UILevelEndController.RestartDelay);
            int started = p.Game.Count(MissionEvents.ON_LEVEL_STARTED), loads = p.Game.Count(LoadingEvents.ON_LOADING_FINISHED);
            RulesPlay.Screens.Controller.RestartLevel();
            p.Game.RunUntil(() => (p.Game.Count(MissionEvents.ON_LEVEL_STARTED) > started || p.Game.Count(LoadingEvents.ON_LOADING_FINISHED) > loads)
                                  && !p.Game.Mission.IsPaused && p.Mode.Enemies.Count == 1, "the restart never brought the level back");
        }
    }

    [Fact]
    public void A_skipped_level_is_won_with_the_player_held_still()
    {
        using var p = new RulesPlay(TwoTargetLevel);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        Assert.Equal(1, p.Game.Count(MissionEvents.ON_GAME_WON));
        Assert.True(p.Game.Mission.IsPaused);
        Assert.True(RulesPlay.Screens.LevelWonWindow.IsOpen);
    }
}
