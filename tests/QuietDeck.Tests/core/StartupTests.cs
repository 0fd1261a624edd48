/*
 * Checks what happens from building the harness to the first frames: the loading sequence, saved
 * switches and language, the action queue of ThreadDispatcher, both singleton bases and managers
 * without a snapshot. Where order matters, a test starts with an unbooted harness, subscribes or
 * seeds the store, calls Boot and then advances with RunStartup or Frames. Much of the state is
 * static, such as Managers, Time and Application, so the class joins GameCollection.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Localization;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class StartupTests
{
    [Fact]
    public void Loading_finishes_after_two_polls_and_one_more_wait_with_the_command_manager_started()
    {
        using var game = new GameHarness(boot: false);
        var marks = new List<(string Name, double At)>();
        // Both listeners go in before Boot so that neither event can be missed, and each notes the
        // precise time at which it was heard.
        EventManager.AddListener(LoadingEvents.ON_LOADING_STARTED, () => marks.Add(("started", Time.ElapsedPrecise)));
        EventManager.AddListener(LoadingEvents.ON_LOADING_FINISHED, () => marks.Add(("finished", Time.ElapsedPrecise)));
        game.Boot();

        // Boot creates the managers but does not finish loading: until RunStartup, IsInit is false
        // and the master volume is 0. The volume is back at 1 at the end.
        Assert.False(Managers.IsInit);
        Assert.Equal(0f, QuietDeck.Engine.Audio.Audio.Output.MasterVolume);
        Assert.Same(Managers.CommandManager, CommandManager.Instance);
        Assert.NotNull(Managers.InputManager);

        game.RunStartup();

        Assert.Equal(["started", "finished"], marks.Select(m => m.Name));
        // Only lower bounds are checked, so the frame length does not matter, and 1e-6 allows for
        // rounding in the clock.
        Assert.True(marks[0].At >= 0.1 - 1e-6, $"started at {marks[0].At}");
        // The command manager needs a frame, so the first poll misses it; one more wait follows the poll that finds it.
        Assert.True(marks[1].At - marks[0].At >= 0.2 - 1e-6, $"finished {marks[1].At - marks[0].At} s after start");
        Assert.Equal(ManagerStatus.STARTED, Managers.CommandManager!.GetStatus());
        Assert.Equal(1, game.Log.Count("Command Manager Started"));
        Assert.Equal(1f, QuietDeck.Engine.Audio.Audio.Output.MasterVolume);
        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    sealed class SwitchListener : Component
    {
        /// <summary>
        /// One list for all three events, so the order between them can be checked as well.
        /// </summary>
        public readonly List<string> Heard = new();
        protected override void Awake()
        {
            EventManager.AddListener<bool>(UIToggleEvents.ON_MUSIC_STATE_CHANGED, on => Heard.Add("music " + on));
            EventManager.AddListener<bool>(UIToggleEvents.ON_SOUND_STATE_CHANGED, on => Heard.Add("sound " + on));
            EventManager.AddListener<bool>(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, on => Heard.Add("notifications " + on));
        }
    }

    [Fact]
    public void Saved_switches_reach_listeners_created_after_the_start_up_object_before_the_first_frame()
    {
        using var game = new GameHarness(boot: false);
        game.Store.SetInt("SOUND_ENABLED", 0);
        game.Boot();
        // Created after Boot, so it would miss anything published during Boot. The list is still
        // empty here, and the first frame delivers the switches.
        var listener = new SceneObject("Toggles").AddComponent<SwitchListener>();
        Assert.Empty(listener.Heard);

        game.Frames(1);

        // Only the sound switch was stored. The other two arrive as True from their defaults,
        // which were also written to the store.
        Assert.Equal(["music True", "sound False", "notifications True"], listener.Heard);
        Assert.Equal(1, game.Store.GetInt("MUSIC_ENABLED"));
        Assert.Equal(0, game.Store.GetInt("SOUND_ENABLED"));
        Assert.True(game.Store.IsFlushed("NOTIFICATIONS_ENABLED"));
    }

    /// <summary>
    /// The device language counts only while no language is stored: "de" falls back to English, and
    /// in the last row the stored English wins over a Turkish device.
    /// </summary>
    [Theory]
    [InlineData("tr", null, LanguageCodes.Turkish)]
    [InlineData("en", null, LanguageCodes.English)]
    [InlineData("de", null, LanguageCodes.English)]
    [InlineData("tr", LanguageCodes.English, LanguageCodes.English)]
    public void First_launch_picks_the_menu_language_from_the_device_only_when_none_is_stored(string device, int? stored, int expected)
    {
        using var game = new GameHarness(boot: false);
        // Must be set before Boot, which makes the choice and writes it.
        Application.DeviceLanguage = device;
        if (stored is { } s) game.Store.SetInt("SELECTED_LANGUAGE", s);
        game.Boot();

        Assert.Equal(expected, game.Store.GetInt("SELECTED_LANGUAGE"));
        Assert.Equal(expected, LocalizationManager.MenuLanguage);
    }

    [Fact]
    public void An_action_queued_while_the_dispatcher_drains_runs_in_the_same_frame()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var ran = new List<string>();
        int frameOfFirst = -1, frameOfSecond = -1;
        ThreadDispatcher.AddAction(() =>
        {
            frameOfFirst = Time.FrameCount;
            ran.Add("first");
            // Join makes sure the second action is queued before the first one returns, that is,
            // while the dispatcher is still draining. Using another thread also shows that
            // AddAction does not block during the drain, since the test would hang here.
            var t = new Thread(() => ThreadDispatcher.AddAction(() => { frameOfSecond = Time.FrameCount; ran.Add("second"); }));
            t.Start();
            t.Join();
        });

        game.Frames(1);

        // Checked before the frame numbers, because both start at -1 and would be equal even if
        // neither action had run.
        Assert.Equal(["first", "second"], ran);
        Assert.Equal(frameOfFirst, frameOfSecond);
    }

    [Fact]
    public void A_second_dispatcher_removes_itself()
    {
        using var game = new GameHarness();
        // The booted harness already has a dispatcher, and the following frame gives the surplus
        // one time to go.
        ThreadDispatcher.Init();
        game.Frames(1);
        Assert.Single(World.FindAll<ThreadDispatcher>());
    }

    sealed class StateLike : SingletonClass<StateLike>;

    [Fact]
    public void Singleton_class_is_created_once_and_a_direct_second_construction_logs_the_error()
    {
        using var game = new GameHarness(boot: false);
        var first = StateLike.Instance;
        Assert.Same(first, StateLike.Instance);
        Assert.Empty(game.Log.Errors);

        // A direct construction does not throw. It yields a separate object and logs an error,
        // while Instance keeps pointing to the first.
        var second = new StateLike();

        Assert.NotSame(first, second);
        Assert.Same(first, StateLike.Instance);
        Assert.Equal(["Invalid Operation: Instantiating singleton twice"], game.Log.Errors);
    }

    sealed class Single : SingletonComponent<Single>;

    [Fact]
    public void Second_singleton_component_stays_alive_but_is_not_recorded()
    {
        using var game = new GameHarness(boot: false);
        var first = new SceneObject("a").AddComponent<Single>();
        var second = new SceneObject("b").AddComponent<Single>();
        game.Frames(1);

        // The first component to be added is recorded. Unlike a second dispatcher, the later one
        // is not destroyed.
        Assert.Same(first, Single.Instance);
        Assert.False(second.IsDestroyed);

        // Resetting the world also clears the static Instance, so one test's singleton does not
        // reach the next.
        World.Reset();
        Assert.Null(Single.Instance);
    }

    [Fact]
    public void Managers_without_a_snapshot_return_none_and_apply_one_at_once()
    {
        using var game = new GameHarness();
        game.RunStartup();
        foreach (IGameManager manager in new IGameManager[] { Managers.MissionManager!, Managers.ObjectManager! })
        {
            Assert.Null(manager.GetData());
            // MoveNext is false on the first call, so the update ends without waiting a frame. The
            // 42 is an arbitrary payload that both managers must accept.
            Assert.False(manager.UpdateData(42).MoveNext());
        }
    }
}
