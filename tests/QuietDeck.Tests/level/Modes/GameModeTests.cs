/*
 * Checks the rules for skipping, clearing and winning a level, and the size of the tutorial hand.
 * The level tests seed the progress, start a level through LevelGame and then raise events on the
 * bus or make a real kill, counting the recorded events to see what was accepted and what was
 * ignored. The hand test needs no game and only sets the static camera size.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class GameModeTests
{
    const int Wave = 26; // level ID 77, one target, default rules

    /// <summary>
    /// Marks are kept by level ID and not by wave: wave 26 is index 6, which maps to level ID 77.
    /// </summary>
    static bool Skipped(int wave) => PlayerPrefsManager.IsLevelSkipped(LevelInfo.LevelIDOfWave(wave - 20));

    static LevelGame At(int current, int max) => new(_ =>
    {
        KeyValueStore.Current.SetInt(PlayerPrefsManager.PROGRESS_KEY, current);
        KeyValueStore.Current.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, max);
    });

    [Fact]
    public void Skipping_the_highest_level_marks_it_wins_at_once_and_a_real_win_clears_the_mark()
    {
        using var g = At(Wave, Wave);
        g.Play(Wave);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        // The second skip arrives when the level is already won and has to be ignored, or the
        // counts below would be 2.
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        Assert.True(Skipped(Wave));
        Assert.Equal(1, g.Count(MissionEvents.ON_LEVEL_CLEARED));
        Assert.Equal(1, g.Count(MissionEvents.ON_GAME_WON));
        Assert.Equal(Wave + 1, g.Mission.CurrentWave);

        g.Mission.ReturnToMainMenu();
        g.Play(Wave); // from the level list
        var target = g.Mode.Enemies[0];
        // The mark goes only with a win that was earned, so this one comes from a kill and not
        // from an event raised by the test.
        g.KillWithKeys(target);
        g.RunUntil(() => g.Count(MissionEvents.ON_GAME_WON) == 2, "the replay was never won");
        Assert.False(Skipped(Wave));
    }

    [Theory]
    [InlineData(Wave, Wave + 3)] // an older level
    [InlineData(20000, Wave)]    // a special target level
    public void Skipping_anything_but_the_highest_normal_level_leaves_the_marks_alone(int played, int max)
    {
        using var g = At(Wave, max);
        if (played >= 20000)
        {
            g.Mission.StartRoutine(g.Mission.StartSpecialTargetLevel(played - 20000));
            g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1, "the level never started");
        }
        else g.Play(played);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        Assert.Equal(1, g.Count(MissionEvents.ON_GAME_WON));
        // Asks about the normal wave 26 in both rows, since a special level must not mark the
        // player's current level either.
        Assert.False(Skipped(Wave));
    }

    [Fact]
    public void Only_registered_targets_count_and_a_lost_level_cannot_follow_a_cleared_one()
    {
        using var g = new LevelGame();
        g.Play(Wave);
        Assert.Equal(1, g.Mode.EnemyCount);

        // a crew member taken from the pool after the scene was counted is no target of the level
        var late = Managers.ObjectManager!.AvaliableTargetNPC;
        late.SceneObject.SetActive(true);
        late.Init(g.Scenes.CurrentSceneData.info!.Agents[0]);
        // The kill is reported for an agent that is active and initialised like a target but was
        // never registered, so the remaining count must not fall.
        EventManager.NotifyTargetKilled(late);
        Assert.Equal(1, g.Mode.RemainingEnemyCount());
        Assert.Equal(0, g.Count(MissionEvents.ON_LEVEL_CLEARED));

        EventManager.NotifyTargetKilled(g.Mode.Enemies[0]);
        Assert.Equal(1, g.Count(UIEvents.BLOCK_HUD));
        Assert.Equal(1, g.Count(MissionEvents.ON_LEVEL_CLEARED));
        Assert.True(g.Mission.IsPaused); // input blocked, the clock still running
        EventManager.NotifyEvent(MissionEvents.ON_GAME_END_CONDITION); // a laser in the last moment
        g.RunUntil(() => g.Count(MissionEvents.ON_GAME_WON) == 1, "the win never came");
        Assert.Equal(0, g.Count(MissionEvents.ON_GAME_LOST));
    }

    /// <summary>
    /// The scale falls in a straight line from 0.7 at size 7.5 to 0.3 at size 17. Halfway, at
    /// 12.25, it is 0.5, and sizes beyond either end keep the value of that end.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 0.7f)]
    [InlineData(12.25f, 0.5f)]
    [InlineData(17f, 0.3f)]
    [InlineData(30f, 0.3f)]
    [InlineData(5f, 0.7f)]
    public void The_tutorial_hand_shrinks_as_the_camera_widens(float cameraSize, float maxScale)
    {
        SceneController.CameraSize = cameraSize;
        try
        {
            Assert.Equal(maxScale, DefaultGameMode.MaxHandScale, 4);
            // The smaller end of the hand's range is half the larger, for instance 0.25 at size
            // 12.25.
            Assert.Equal(maxScale / 2f, DefaultGameMode.MinHandScale, 4);
        }
        finally { SceneController.ResetStatics(); }
    }
}
