using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Services;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Play;

/// <summary>How an attempt ended in play.</summary>
public enum Outcome { Won, Lost, Stuck }

/// <summary>
/// The whole game booted headless on the given store, as the tests boot it, with the level flows a player
/// goes through: start a level, win it with the use key, lose it, and leave the end screens by their buttons.
/// Every flow runs frames until the game says it is done; a flow that never finishes throws.
/// </summary>
public sealed class PlaySession : IDisposable
{
    public const int LoadFrameLimit = 900;

    /// <summary>The scripted input; the frames' input when no window was given.</summary>
    public HeadlessBackend Backend { get; } = new();
    /// <summary>What the frames run on: <see cref="Backend"/>, or a window.</summary>
    public IPlatformBackend Platform { get; }
    public EngineLoop Loop { get; }
    public long Frame { get; private set; }
    public readonly List<string> Errors = new();

    /// <summary>Error lines of features not built yet (the tutorial game modes); everything else counts.</summary>
    static readonly string[] s_PendingErrorPrefixes = ["No game mode named "];

    readonly ErrorSink m_Sink;
    int m_Started, m_LoadsFinished, m_Won, m_Lost, m_Finished, m_Picked;

    public PlaySession(IKeyValueStore? store, IPlatformBackend? window = null)
    {
        Platform = window ?? Backend;
        World.Reset();
        if (store != null) KeyValueStore.Current = store;
        else KeyValueStore.Reset();
        QuietDeck.Engine.Input.Input.Reset();
        QuietDeck.Engine.Audio.Audio.Reset();
        Application.DeviceLanguage = "en";
        m_Sink = new ErrorSink(this);
        Log.SetSinks(m_Sink);
        // Ads load at once: the headless loop runs far faster than the network's real-time delays.
        LocalAdNetwork.LoadDelayOverride = 0f;
        LocalAdNetwork.InitDelayOverride = 0f;
        Loop = new EngineLoop(Platform, new FixedFrameClock(1f / 60f));
        GameBootstrap.Boot();
        EventManager.AddListener(MissionEvents.ON_LEVEL_STARTED, () => m_Started++);
        EventManager.AddListener(LoadingEvents.ON_LOADING_FINISHED, () => m_LoadsFinished++);
        EventManager.AddListener(MissionEvents.ON_GAME_WON, () => m_Won++);
        EventManager.AddListener(MissionEvents.ON_GAME_LOST, () => m_Lost++);
        EventManager.AddListener(MissionEvents.ON_GAME_FINISHED, () => m_Finished++);
        EventManager.AddListener<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, (_, _) => m_Picked++);
        Until(() => Managers.IsInit, 600, "start-up never finished");
    }

    public MissionManager Mission => Managers.MissionManager!;
    public SceneController Scenes => Managers.SceneController!;
    public GameMode? Mode => Managers.SpawnManager!.m_CurrentGameMode;
    public Player? Player => Managers.SpawnManager!.m_CurrentPlayer;
    public int Money => Managers.EconomyManager!.CurrentMoney;
    public int Pickups => m_Picked;
    public int Wins => m_Won;
    public int Losses => m_Lost;
    static LevelEndScreens.Built Screens => LevelEndScreens.Current!;
    static UILevelEndController Controller => Screens.Controller;
    static HouseAdPresenter? Ads => LocalAdNetwork.Presenter as HouseAdPresenter;
    public int FirstWave => MissionManager.StartWaveIndex;
    public int LastWave => Scenes.MaxLevelID;
    public bool WonWindowOpen => Screens.LevelWonWindow.IsOpen;
    public bool LostWindowOpen => Screens.LevelLostWindow.IsOpen;

    // ---- frames ----

    /// <summary>One frame; a full-screen ad on screen is left by its close button once it allows it (a rewarded one at its end).</summary>
    public void Step()
    {
        if (Ads?.Current is { } ad && ad.CanClose && ad.Remaining <= 0f) ad.Close();
        Loop.Frame();
        Frame++;
        // In a window the fixed clock still steps 1/60 s a frame; the wait keeps it in time with the player's hands.
        if (!ReferenceEquals(Platform, Backend)) Platform.WaitForNextFrame(60);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>
    /// Runs frames until the condition holds. Ad callbacks arrive from worker threads, so while an ad is
    /// involved the frames leave them a moment to land.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
            if (Ads?.Current != null || !AdManager.IsInitialized) Thread.Sleep(0);
        }
        return condition();
    }

    void Until(Func<bool> condition, int maxFrames, string why)
    {
        if (!RunUntil(condition, maxFrames))
            throw new InvalidOperationException($"{why} (frame {Frame}; last log: {string.Join(" | ", m_Sink.Last)})");
    }

    /// <summary>Frames with real pauses, until a worker-thread report has landed.</summary>
    bool Pump(Func<bool> condition, int timeoutMs)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    bool RewardedReady => AdManager.Instance is { } a && AdManager.IsInitialized && a.rewardedAdUnit.IsAdLoaded();

    // ---- starting ----

    /// <summary>From the level list: the wave given.</summary>
    public void StartFromList(int wave) => StartWith(() => Mission.StartFrom(wave - MissionManager.StartWaveIndex));

    /// <summary>A normal wave from the level list, a bonus wave as its quest slot starts it.</summary>
    public void StartWave(int wave)
    {
        if (!MissionManager.IsSpecialTargetLevel(wave)) StartFromList(wave);
        else StartWith(() => Mission.StartRoutine(Mission.StartSpecialTargetLevel(wave - MissionManager.SpecialTargetLevelsStart)));
    }

    /// <summary>The play button: the current wave.</summary>
    public void StartWithPlay() => StartWith(() => Mission.StartFrom(Mission.CurrentWave - MissionManager.StartWaveIndex));

    /// <summary>A replay of a level already won, moving no progress.</summary>
    public void StartFree() => StartWith(() =>
    {
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        Mission.StartRoutine(Mission.StartFreeLevel());
    });

    void StartWith(Action start)
    {
        int started = m_Started;
        start();
        Until(() => m_Started > started && !Mission.IsPaused, LoadFrameLimit, "the level never started");
    }

    /// <summary>Waits for a level already on its way (restart, next level) to be running.</summary>
    public void WaitForLevel(int startedBefore, int loadsBefore)
    {
        Until(() => (m_Started > startedBefore || m_LoadsFinished > loadsBefore) && !Mission.IsPaused && Mode is { IsInit: true },
            LoadFrameLimit, "the level never came back");
    }

    public (int Started, int Loads) Marks => (m_Started, m_LoadsFinished);

    // ---- playing ----

    /// <summary>Puts the player beside the thing (to its left, or on the side given) and presses the use key.</summary>
    public void UseBeside(Vector2 at, Vector2? side = null)
    {
        var from = side is { } s && s != Vector2.Zero ? Vector2.Normalize(s) : -Vector2.UnitX;
        var player = Player;
        if (player == null) return;
        var body = player.GetComponent<Rigidbody2D>();
        void Place(Vector2 p)
        {
            if (body != null) body.Position = p; else player.Transform.Position = p;
        }
        // out of reach first, as a player walks up: the hands pick a target when it comes into reach
        Place(at + from * 4f);
        Frames(2);
        Place(at + from * 0.5f);
        Frames(3);
        Backend.TapKey(Key.Space);
        Frames(1);
    }

    /// <summary>Picks up the disks still lying in the level (they are kept once the level is won).</summary>
    public void PickUpDisks()
    {
        foreach (var item in World.FindAll<CollectibleInteractableActor>())
        {
            if (item.m_CollectibleType != CollectibleType.DISK || item.IsPicked || !item.SceneObject.ActiveInHierarchy) continue;
            if (item.m_Handle is not { Enabled: true }) continue;
            UseBeside(item.Transform.Position);
            Frames(2);
            if (m_Lost > 0 && Mission.IsPaused) return;
        }
    }

    /// <summary>Every target killed with the use key; the level is won unless a watcher saw a kill.</summary>
    public Outcome Win()
    {
        int won = m_Won, lost = m_Lost;
        var mode = Mode;
        if (mode == null) return Outcome.Stuck;
        for (int round = 0; round < 3 && mode.Enemies.Count > 0; round++)
        {
            foreach (var target in mode.Enemies.ToArray())
            {
                UseBeside(target.Transform.Position);
                RunUntil(() => !mode.Enemies.Contains(target) || m_Lost > lost, 120);
                if (m_Lost > lost) break;
            }
            if (m_Lost > lost) break;
        }
        RunUntil(() => m_Won > won || m_Lost > lost, 300);
        return m_Won > won ? Outcome.Won : m_Lost > lost ? Outcome.Lost : Outcome.Stuck;
    }

    /// <summary>Caught: a target brought in front of a watcher and killed there. Null when the level has no watcher.</summary>
    public Outcome? LoseCaught()
    {
        var watcher = Managers.ObjectManager!.Agents.FirstOrDefault(a => a.SceneObject.ActiveInHierarchy && a.DetectsPlayer && !a.IsTarget);
        var target = Mode?.Enemies.FirstOrDefault(t => t.PathBasedMovement != null);
        if (watcher == null || target == null) return null;
        int lost = m_Lost;
        var look = new Vector2(watcher.LookDirection.X, watcher.LookDirection.Y);
        target.PathBasedMovement!.Teleport(new Vector3(watcher.Transform.Position + look * 2.5f, 0f));
        Frames(2);
        UseBeside(target.Transform.Position);
        RunUntil(() => m_Lost > lost, 300);
        return m_Lost > lost ? Outcome.Lost : null;
    }

    /// <summary>Fried: the player stands in a laser's beam until it kills. Null when the level has no laser.</summary>
    public Outcome? LoseToLaser()
    {
        var laser = World.FindAll<LaserDevice>().FirstOrDefault(l => l.m_InUse && l.SceneObject.ActiveInHierarchy && l.m_LaserCollider != null);
        var player = Player;
        if (laser == null || player == null) return null;
        int lost = m_Lost;
        var at = laser.m_LaserCollider!.Transform.Position;
        var body = player.GetComponent<Rigidbody2D>();
        if (body != null) body.Position = at; else player.Transform.Position = at;
        // a whole cycle at most, then the player's fall
        RunUntil(() => m_Lost > lost, 60 * 12);
        return m_Lost > lost ? Outcome.Lost : null;
    }

    /// <summary>The mission's loss path without a catcher: the end condition the game mode turns into a loss.</summary>
    public Outcome LoseByEndCondition()
    {
        int lost = m_Lost;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_END_CONDITION);
        RunUntil(() => m_Lost > lost, 60);
        return m_Lost > lost ? Outcome.Lost : Outcome.Stuck;
    }

    // ---- the won screen ----

    /// <summary>The plain reward, then the menu. False when the chips never landed.</summary>
    public bool ClaimPlain()
    {
        int start = Money;
        Frames(160); // the decline button shows after 2.5 s
        int finished = m_Finished;
        Controller.DefaultGainWithMainMenu();
        return RunUntil(() => (!Mission.InGame || m_Finished > finished) && !Screens.ChipAnimation.IsFlying && !WonWindowOpen, LoadFrameLimit)
               && Money > start;
    }

    /// <summary>The multiplied reward after a video watched to its end, then the menu. Falls back to the plain one without a video.</summary>
    public bool ClaimRewarded()
    {
        if (!Pump(() => RewardedReady, 3000)) return ClaimPlain();
        int start = Money, finished = m_Finished;
        Controller.WatchAdToDoubleMoney();
        if (!Pump(() => Controller.RewardedWatched, 15000)) return false;
        return RunUntil(() => (!Mission.InGame || m_Finished > finished) && !Screens.ChipAnimation.IsFlying && !WonWindowOpen, LoadFrameLimit)
               && Money > start;
    }

    /// <summary>On to the next level without a reward (on the last level: the end-of-game window).</summary>
    public void NextLevel()
    {
        var (s, l) = Marks;
        bool last = LevelFlow.StartWave == LevelFlow.MaxLevelID;
        Controller.ProceedToNextLevel();
        if (last) return;
        WaitForLevel(s, l);
    }

    /// <summary>The end-of-game window's restart: wave 20 again, everything still unlocked.</summary>
    public void RestartFromEndOfGame()
    {
        var (s, l) = Marks;
        Screens.EndGameWindow.OnRestart();
        WaitForLevel(s, l);
    }

    public bool EndOfGameShown => Screens.EndGameWindow.IsShown;

    // ---- the lost screen ----

    /// <summary>The continue offer: a video to its end, then the same attempt resumes. False without a video.</summary>
    public bool Continue()
    {
        if (!Pump(() => RewardedReady, 3000)) return false;
        Controller.WatchAdToContinue();
        return Pump(() => !LostWindowOpen && !Mission.IsPaused, 15000);
    }

    /// <summary>The restart button (it shows after 2 s); the level reloads in place.</summary>
    public void Restart()
    {
        Frames(130);
        var (s, l) = Marks;
        Controller.RestartLevel();
        WaitForLevel(s, l);
    }

    /// <summary>Out of a level, from whatever screen, back to the menu.</summary>
    public void ToMenu()
    {
        if (Screens.EndGameWindow.IsShown) RestartFromEndOfGame();
        Controller.ProceedToMainMenu();
        if (Mission.InGame) Mission.ReturnToMainMenu();
        Frames(2);
    }

    // ---- figures ----

    /// <summary>Scene objects alive in the loaded scenes (walked from their roots) and components alive.</summary>
    public static (int Objects, int Components) Census()
    {
        int objects = 0;
        var stack = new Stack<Transform>();
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            objects++;
            foreach (var child in t.Children) stack.Push(child);
        }
        return (objects, World.ComponentCount);
    }

    public void Dispose()
    {
        Log.SetSinks();
        World.Reset();
    }

    sealed class ErrorSink(PlaySession session) : ILogSink
    {
        public readonly Queue<string> Last = new();

        public void Write(LogLevel level, string message)
        {
            lock (Last)
            {
                Last.Enqueue(message);
                if (Last.Count > 8) Last.Dequeue();
            }
            if (level != LogLevel.Error) return;
            foreach (var p in s_PendingErrorPrefixes)
                if (message.StartsWith(p, StringComparison.Ordinal)) return;
            lock (session.Errors) session.Errors.Add(message);
        }
    }
}
