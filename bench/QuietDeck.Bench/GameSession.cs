using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Desktop;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;

namespace QuietDeck.Bench;

/// <summary>
/// The whole game in this process, as the host runs it: fresh statics, an in-memory store, the
/// main scene booted and the start-up finished. The loop ticks at a fixed 60 frames a second,
/// so game time never depends on how fast the machine is.
/// </summary>
internal sealed class GameSession
{
    /// <summary>The level with the most crew members of the 30 (8, tied with level 115; it also has two beams and a follower).</summary>
    public const int BusiestLevelID = 114;
    public const int Width = 540, Height = 960;

    int m_LevelsStarted;
    readonly Action m_OnLevelStarted;

    public EngineLoop Loop { get; }
    public IPlatformBackend Backend { get; }

    GameSession(IPlatformBackend backend)
    {
        Backend = backend;
        m_OnLevelStarted = () => m_LevelsStarted++;
        Loop = new EngineLoop(backend, new FixedFrameClock(1f / 60f));
    }

    /// <summary>
    /// Boots the game and runs the start-up, on a backend made after the reset (a window sets
    /// engine-wide values the reset would undo); a headless one when none is given.
    /// </summary>
    public static GameSession Start(Func<IPlatformBackend>? makeBackend = null)
    {
        World.Reset();
        KeyValueStore.Reset();
        Log.SetSinks();
        Application.DeviceLanguage = "en";
        // A new store would show the opening story over the menu and the level, and every frame
        // measured would carry the story's full-screen canvas; a player has seen it by then.
        KeyValueStore.Current.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, 3);
        // The house ads load after wall-clock delays on worker threads; without them the banner
        // is up before the level starts, instead of turning up in the middle of a measurement.
        QuietDeck.Services.LocalAdNetwork.InitDelayOverride = 0f;
        QuietDeck.Services.LocalAdNetwork.LoadDelayOverride = 0f;
        var backend = makeBackend?.Invoke();
        if (backend == null)
        {
            var headless = new HeadlessBackend { ScreenWidth = Width, ScreenHeight = Height };
            headless.Next.Focused = true;
            backend = headless;
        }
        var session = new GameSession(backend);
        GameBootstrap.Boot();
        EventManager.AddListener(MissionEvents.ON_LEVEL_STARTED, session.m_OnLevelStarted);
        session.RunUntil(static () => Managers.IsInit, 600, "the start-up never finished");
        return session;
    }

    /// <summary>
    /// The busiest level in the desktop window at the phone's size, its 60 fps pacing off so a
    /// frame costs what it costs, after ten seconds of play. Needs a display.
    /// </summary>
    public static GameSession StartDrawnBusiestLevel(out IWindowBackend window)
    {
        IWindowBackend? opened = null;
        var game = Start(() =>
        {
            opened = DesktopPlatform.OpenWindow("Quiet Deck bench", Width, Height);
            opened.FramePacing = false;
            return opened;
        });
        window = opened!;
        game.Play(BusiestLevelID);
        game.Frames(600);
        return game;
    }

    public static MissionManager Mission => Managers.MissionManager!;
    public static SpawnManager Spawner => Managers.SpawnManager!;
    public static Player Player => Spawner.m_CurrentPlayer!;

    /// <summary>Level index (wave − 20) at which a level ID is played.</summary>
    public static int IndexOf(int levelId)
    {
        int index = LevelInfo.WaveOfLevelID(levelId);
        if (index < 0) throw new InvalidOperationException($"level {levelId} is not in the play order");
        return index;
    }

    /// <summary>Starts a level the way the menu does and runs until it has started and is unpaused.</summary>
    public void Play(int levelId)
    {
        int started = m_LevelsStarted;
        Mission.StartFrom(IndexOf(levelId));
        RunUntil(() => m_LevelsStarted > started && !Mission.IsPaused, 900, $"level {levelId} never started");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    public void RunUntil(Func<bool> condition, int maxFrames, string why)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Loop.Frame();
        }
        if (!condition()) throw new InvalidOperationException(why);
    }

    /// <summary>The crew of the running level: every spawned member still in the scene.</summary>
    public static List<TargetNPC> Crew()
    {
        var list = new List<TargetNPC>();
        foreach (var t in Spawner.SpawnedAgents)
            if (t != null && !t.IsDestroyed && t.SceneObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>True while the level runs: not paused, nobody caught the player.</summary>
    public static bool LevelRunning => !Mission.IsPaused && !GamePause.IsPaused;

    public void Stop()
    {
        EventManager.RemoveListener(MissionEvents.ON_LEVEL_STARTED, m_OnLevelStarted);
        World.Reset();
    }
}
