/*
 * Plays one level from start to win with key input, then checks the events, saved progress and
 * paused state that follow. LevelGame counts and times the events, and RunUntil advances frames
 * until a condition holds or fails with the given message.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class LevelFlowTests
{
    [Fact]
    public void Wave_20_started_like_the_play_button_is_won_by_killing_every_target_with_the_keys()
    {
        using var g = new LevelGame();
        g.Mission.StartRoutine(g.Mission.StartGame());
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1 && !g.Mission.IsPaused, "the play button did not start the level");
        Assert.Equal(20, g.Scenes.CurrentSceneData.startWave);
        Assert.True(g.Mode.EnemyCount > 0);

        // Killed targets leave Enemies, and changing a collection while looping over it throws, so
        // the loop runs over a copy.
        foreach (var target in g.Mode.Enemies.ToArray())
        {
            g.KillWithKeys(target);
            g.RunUntil(() => !g.Mode.Enemies.Contains(target), "a target survived the kill");
        }
        g.RunUntil(() => g.Count(MissionEvents.ON_GAME_WON) == 1, "the level was never won");

        Assert.Equal(1, g.Count(MissionEvents.ON_LEVEL_CLEARED));
        // The win follows the clear by 0.8 seconds, compared to two decimals.
        Assert.Equal(0.8, g.At(MissionEvents.ON_GAME_WON) - g.At(MissionEvents.ON_LEVEL_CLEARED), 2);
        // Winning wave 20 stores 21; the fallback -1 would expose a missing save.
        Assert.Equal(21, KeyValueStore.Current.GetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, -1));
        Assert.Equal(21, KeyValueStore.Current.GetInt(PlayerPrefsManager.PROGRESS_KEY, -1));
        Assert.Equal([2], g.MaxLevelChanges);
        Assert.True(g.Mission.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        // Further frames must not announce the win again.
        g.Harness.Frames(120);
        Assert.Equal(1, g.Count(MissionEvents.ON_GAME_WON));
    }
}
