/*
 * Runs MissionManager inside a booted game and checks what losing, winning, replaying and pausing
 * do to the waves, the stored progress, the cameras and the clock. Most tests seed or read the
 * key-value store, start a level through LevelGame and then either act it out with the player or
 * raise the win event directly on the bus. The current wave and the highest unlocked wave are
 * separate values, each with its own key, and many checks are about which of them may move. The
 * managers, event bus, clock and store are reached through statics, so the classes share one test
 * collection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class MissionManagerTests
{
    /// <summary>
    /// Both keys are written in the callback that runs before Boot, so the game starts up with this
    /// progress already stored.
    /// </summary>
    static LevelGame WithProgress(int current, int max) => new(_ =>
    {
        KeyValueStore.Current.SetInt(PlayerPrefsManager.PROGRESS_KEY, current);
        KeyValueStore.Current.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, max);
    });

    /// <summary>
    /// The default of -1 lets a key that was never written fail a comparison with a wave number.
    /// </summary>
    static int Stored(string key) => KeyValueStore.Current.GetInt(key, -1);

    [Fact]
    public void Caught_by_a_watcher_loses_the_level_pauses_it_and_shows_the_death_camera()
    {
        using var g = new LevelGame();
        g.Play(25); // one target a few steps from an idle watcher
        // Targets are left out because one of them could otherwise be picked as its own witness.
        var watcher = Managers.ObjectManager!.Agents.First(a => a.SceneObject.ActiveInHierarchy && a.DetectsPlayer && !a.IsTarget);
        var target = g.Mode.Enemies[0];
        var look = new Vector2(watcher.LookDirection.X, watcher.LookDirection.Y);
        // Places the target 2.5 units along the watcher's line of sight. With a watcher at (0, 0)
        // looking along (1, 0), the target stands at (2.5, 0) and KillWithKeys puts the player at
        // (2, 0), in front of the watcher.
        target.PathBasedMovement!.Teleport(new Vector3(watcher.Transform.Position + look * 2.5f, 0f));
        g.Harness.Frames(2);

        g.KillWithKeys(target);
        g.RunUntil(() => g.Count(MissionEvents.ON_GAME_LOST) == 1, "the watcher never caught the player", 300);

        Assert.Equal(1, g.Count(MissionEvents.ON_PLAYER_CAUGHT));
        Assert.Equal(0, g.Count(MissionEvents.ON_GAME_WON));
        Assert.True(g.Mission.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        var cameras = g.Mission.m_CameraController!;
        Assert.True(cameras.m_DeathCamera!.Enabled);
        Assert.False(cameras.m_MainCamera!.Enabled);
        // Wave 25 was started on a fresh game, so neither starting nor losing it may raise the
        // maximum above the first wave, 20.
        Assert.Equal(20, g.Mission.MaxLevelSoFar);

        // restarting reloads the level in the running scene: loading events, but no scene ones
        int sceneLoads = g.Count(LoadingEvents.ON_SCENE_LOADING_STARTED) + g.Count(LoadingEvents.ON_SCENE_LOADING_FINISHED);
        // Taken before the restart, so the wait below ends on the load that the restart causes and
        // not on the first one.
        int loads = g.Count(LoadingEvents.ON_LOADING_FINISHED);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        g.Mission.RestartLevel();
        g.RunUntil(() => g.Count(LoadingEvents.ON_LOADING_FINISHED) == loads + 1, "the restart never finished");
        Assert.Equal(sceneLoads, g.Count(LoadingEvents.ON_SCENE_LOADING_STARTED) + g.Count(LoadingEvents.ON_SCENE_LOADING_FINISHED));
        Assert.True(cameras.m_MainCamera.Enabled);
        Assert.False(cameras.m_DeathCamera.Enabled);
        // the level is the sabotage lesson: its camera tour holds the controls a while before play resumes
        g.RunUntil(() => !g.Mission.IsPaused, "the restarted level never resumed");
        Assert.Equal(25, g.Scenes.CurrentSceneData.startWave);
        Assert.Equal(1, g.Mode.RemainingEnemyCount());
    }

    [Fact]
    public void After_a_continue_the_target_whose_kill_was_seen_is_in_reach_again()
    {
        using var g = new LevelGame();
        g.Play(25);
        var watcher = Managers.ObjectManager!.Agents.First(a => a.SceneObject.ActiveInHierarchy && a.DetectsPlayer && !a.IsTarget);
        var target = g.Mode.Enemies[0];
        var look = new Vector2(watcher.LookDirection.X, watcher.LookDirection.Y);
        target.PathBasedMovement!.Teleport(new Vector3(watcher.Transform.Position + look * 2.5f, 0f));
        g.Harness.Frames(2);
        g.KillWithKeys(target);
        g.RunUntil(() => g.Count(MissionEvents.ON_GAME_LOST) == 1, "the watcher never caught the player", 300);
        var hands = g.Player.GetComponentInChildren<QuietDeck.Characters.PlayerInteraction>()!;
        // A kill that is seen leaves the target alive but drops it from the player's reach, which
        // is the state the continue has to undo.
        Assert.True(target.IsAlive);
        Assert.Null(hands.m_TargetEnemyInteraction);

        EventManager.NotifyEvent(MissionEvents.ON_AD_WATCHED_TO_CONTINUE);
        g.Mission.UnpauseGame();
        g.Harness.Frames(2);

        // The test moves neither the player nor the target after the continue, so the interaction
        // has to find the target again without anyone leaving and re-entering its range.
        Assert.Same(target, hands.m_TargetEnemyInteraction);
        Assert.True(QuietDeck.UI.UIHUDBuilder.Current!.InteractionButton.IsInteractable);
    }

    [Fact]
    public void A_kill_refused_while_paused_keeps_the_target_in_reach()
    {
        using var g = new LevelGame();
        g.Play(25);
        var target = g.Mode.Enemies[0];
        var body = g.Player.GetComponent<QuietDeck.Engine.Physics.Rigidbody2D>()!;
        body.Position = target.Transform.Position + new Vector2(-0.5f, 0f);
        g.Harness.Frames(3);
        var hands = g.Player.GetComponentInChildren<QuietDeck.Characters.PlayerInteraction>()!;
        Assert.Same(target, hands.m_TargetEnemyInteraction);

        g.Mission.PauseGame();
        // Called directly instead of through a key press, so it is OnInteract itself that has to
        // refuse while the game is paused.
        hands.OnInteract();
        Assert.True(target.IsAlive);
        Assert.Same(target, hands.m_TargetEnemyInteraction);

        g.Mission.UnpauseGame();
        hands.OnInteract();
        // The same press goes through now (in this level a watcher sees it).
        g.RunUntil(() => !target.IsAlive || g.Count(MissionEvents.ON_PLAYER_CAUGHT) == 1, "the kill after the pause never happened", 120);
    }

    [Fact]
    public void Replaying_an_older_level_moves_the_current_wave_past_it_but_not_the_maximum()
    {
        using var g = WithProgress(29, 29); // ten levels unlocked
        g.Play(22);
        // The win is raised on the bus without a kill, because only the handling of the progress
        // is under test here.
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        Assert.Equal(29, g.Mission.MaxLevelSoFar);
        Assert.Equal(29, Stored(PlayerPrefsManager.MAX_PROGRESS_KEY));
        // The current wave becomes the one after the wave played, 22 + 1 = 23, even though it
        // stood at 29 before. The maximum stays at 29, so no change of it is announced.
        Assert.Equal(23, g.Mission.CurrentWave);
        Assert.Equal(23, Stored(PlayerPrefsManager.PROGRESS_KEY));
        Assert.Empty(g.MaxLevelChanges);
    }

    [Fact]
    public void Winning_the_last_level_unlocks_past_it_and_the_play_button_replays_it()
    {
        using var g = new LevelGame();
        // MaxLevelID is used as a wave number here: it is turned into an index by subtracting
        // StartWaveIndex and is compared with startWave below.
        int last = g.Scenes.MaxLevelID;
        g.Mission.StartFrom(last - MissionManager.StartWaveIndex);
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1, "the last level never started");
        // Read after the level has started and before the win, so the later comparison shows that
        // the win itself stored nothing under this key.
        int progress = Stored(PlayerPrefsManager.PROGRESS_KEY);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);

        // The maximum may point one past the last level, which marks the last one as won. The
        // current wave may not, since there is no level there to play.
        Assert.Equal(last + 1, Stored(PlayerPrefsManager.MAX_PROGRESS_KEY));
        Assert.Equal(last, g.Mission.CurrentWave);
        Assert.Equal(progress, Stored(PlayerPrefsManager.PROGRESS_KEY));

        g.Mission.ReturnToMainMenu();
        // StartGame is a routine and does its work only when StartRoutine runs it. It plays the
        // current wave, which is why that has to remain a playable one.
        g.Mission.StartRoutine(g.Mission.StartGame());
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 2, "the replay never started");
        Assert.Equal(last, g.Scenes.CurrentSceneData.startWave);

        // start over from the end-of-game window: wave 20 with everything still unlocked
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        g.Mission.ResetGame();
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 3, "the reset never loaded a level");
        Assert.Equal(20, g.Scenes.CurrentSceneData.startWave);
        Assert.Equal(20, Stored(PlayerPrefsManager.PROGRESS_KEY));
        Assert.Equal(last + 1, g.Mission.MaxLevelSoFar);
    }

    [Fact]
    public void A_won_special_target_level_leaves_the_waves_alone_and_play_goes_on_with_the_normal_level()
    {
        using var g = WithProgress(24, 24);
        // The argument is an index into the special levels, and index 0 is played as wave 20000.
        g.Mission.StartRoutine(g.Mission.StartSpecialTargetLevel(0));
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1, "the special level never started");
        Assert.Equal(20000, g.Scenes.CurrentSceneData.startWave);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);

        // A special wave number must not leak into the normal progress: counting on from 20000
        // would leave the player on a wave outside the normal list.
        Assert.Equal((24, 24), (g.Mission.CurrentWave, g.Mission.MaxLevelSoFar));
        Assert.Equal(24, Stored(PlayerPrefsManager.PROGRESS_KEY));
        Assert.Equal(24, Stored(PlayerPrefsManager.MAX_PROGRESS_KEY));

        g.Mission.ReturnToMainMenu();
        g.Mission.StartRoutine(g.Mission.StartGame());
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 2, "the normal level never started");
        Assert.Equal(24, g.Scenes.CurrentSceneData.startWave);
    }

    [Fact]
    public void A_free_level_replays_a_won_level_and_moves_no_progress()
    {
        using var g = WithProgress(27, 27);
        g.Mission.StartRoutine(g.Mission.StartFreeLevel());
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1, "the free level never started");
        int played = g.Scenes.CurrentSceneData.startWave;
        // With 27 as the highest unlocked wave, the won ones are 20 to 26. Wave 27 is unlocked but
        // not yet won, so it must not be picked.
        Assert.InRange(played, 20, 26);

        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        Assert.Equal((27, 27), (g.Mission.CurrentWave, g.Mission.MaxLevelSoFar));
        Assert.Equal(27, Stored(PlayerPrefsManager.PROGRESS_KEY));
    }

    /// <summary>
    /// Waves count from 20, so a maximum of 23 means four levels unlocked and 24 means five. The
    /// two rows sit on either side of the threshold.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void The_interstitial_is_due_from_level_five_unlocked(int max, bool due)
    {
        using var g = WithProgress(max, max);
        Assert.Equal(due, g.Mission.ShouldShowIntersititial);
    }

    [Fact]
    public void Pausing_always_announces_itself_and_unpausing_only_when_paused()
    {
        using var g = new LevelGame();
        int paused = 0, unpaused = 0;
        EventManager.AddListener(MissionEvents.ON_GAME_PAUSED, () => paused++);
        EventManager.AddListener(MissionEvents.ON_GAME_UNPAUSED, () => unpaused++);
        g.Play(20);
        // Play has already caused this one, since a level start ends by unpausing the game.
        Assert.Equal(1, unpaused);
        g.Mission.UnpauseGame();
        Assert.Equal(1, unpaused);
        g.Mission.PauseGame();
        g.Mission.PauseGame();
        // The second call came while the game was already paused and was announced all the same.
        Assert.Equal(2, paused);
        g.Mission.UnpauseGame();
        // Blocking input also sets IsPaused, but it leaves the clock running and raises no pause
        // event. Code that reads IsPaused therefore cannot conclude that time has stopped.
        g.Mission.BlockInput();
        Assert.True(g.Mission.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, paused);
    }
}
